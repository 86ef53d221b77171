/*
 * Measures menu panels at four screen sizes, from very wide to nearly square. Both tests bring a
 * panel or page on show and hand it to NoOverlaps, which lays the widgets out again for a screen
 * size before it reads their rectangles. The panel's box must lie within the screen, and its
 * buttons and sliders must keep clear of one another. The main panel is switched off before a page
 * that takes its place is measured.
 */
using Nerith.Engine.Core;
using Nerith.Engine.Maths;
using Nerith.Engine.UI;
using Nerith.Game.Content;
using Nerith.Game.Tests.Hud;

namespace Nerith.Game.Tests.Menu;

/// <summary>Every control of a menu panel or page lies on the screen, wide or square, and none over another.</summary>
[Collection("Director")]
public class MenuLayoutTests
{
    static readonly System.Numerics.Vector2[] screens = [new(1920f, 1080f), new(2560f, 1080f), new(1024f, 768f), new(1280f, 1024f)];

    static void NoOverlaps(Runtime runtime, SceneObject panel)
    {
        foreach (System.Numerics.Vector2 screen in screens) NoOverlaps(runtime, panel, screen);
    }

    static void NoOverlaps(Runtime runtime, SceneObject panel, System.Numerics.Vector2 screen)
    {
        runtime.Widgets.Layout(screen);
        // A page holds its visible box in a child named "Panel", so that child is measured when
        // there is one; otherwise the object passed in is itself the box.
        Rect box = panel.Transform.Find("Panel")?.SceneObject.RequireComponent<Widget>().ScreenRect ?? panel.RequireComponent<Widget>().ScreenRect;
        Assert.True(box.X >= 0f && box.Y >= 0f && box.XMax <= screen.X && box.YMax <= screen.Y, $"{panel.Name} {box} leaves the {screen} screen");
        var controls = new List<Widget>();
        foreach (Button b in Collect<Button>(panel)) controls.Add(b.RequireComponent<Widget>());
        foreach (Slider s in Collect<Slider>(panel)) controls.Add(s.RequireComponent<Widget>());
        // Guards against an empty pass: with no controls collected, the pair loop below would
        // assert nothing.
        Assert.True(controls.Count > 3, $"{panel.Name} has only {controls.Count} controls");
        for (int i = 0; i < controls.Count; i++)
            for (int j = i + 1; j < controls.Count; j++)
            {
                Rect a = controls[i].ScreenRect, b = controls[j].ScreenRect;
                // Two boxes are apart if a gap separates them on either axis. Half a unit of
                // overlap is let through: a box ending at 100.4 beside one starting at 100 passes,
                // since 100.4 <= 100.5.
                bool apart = a.XMax <= b.X + 0.5f || b.XMax <= a.X + 0.5f || a.YMax <= b.Y + 0.5f || b.YMax <= a.Y + 0.5f;
                Assert.True(apart, $"{controls[i].SceneObject.Name} lies over {controls[j].SceneObject.Name} on {panel.Name} at {screen}");
            }
    }

    static List<T> Collect<T>(SceneObject panel) where T : class
    {
        var found = new List<T>();
        panel.GetComponentsInChildren(found);
        return found;
    }

    [Fact]
    public void The_pause_menu_with_the_services_switches_and_its_pages()
    {
        var world = new HudWorld();
        SceneObject panel = world.UI.pauseMenu!.Transform.Find("Panel")!.SceneObject;
        ServicesLayout.Switches(panel, HudLayout.PauseServicesTop);
        world.UI.SetPause();
        world.Step();
        NoOverlaps(world.Runtime, panel);
        panel.SetActive(false);
        foreach (string page in new[] { SettingsPage.Name, BindingsPage.Name })
        {
            SceneObject shown = world.UI.pauseMenu.Transform.Find(page)!.SceneObject;
            shown.SetActive(true);
            NoOverlaps(world.Runtime, shown);
            shown.SetActive(false);
        }
    }

    [Theory]
    [InlineData("PanelQuality")]
    [InlineData("PanelOptions")]
    [InlineData(SettingsPage.Name)]
    [InlineData(BindingsPage.Name)]
    public void The_title_menus_settings_panels(string name)
    {
        var menu = new MenuWorld();
        menu.Menu.panelMain!.SetActive(false);
        SceneObject panel = menu.Find(name);
        panel.SetActive(true);
        NoOverlaps(menu.Runtime, panel);
    }
}
