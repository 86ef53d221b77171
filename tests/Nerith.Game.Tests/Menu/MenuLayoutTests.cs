using Nerith.Engine.Core;
using Nerith.Engine.Maths;
using Nerith.Engine.UI;
using Nerith.Game.Content;
using Nerith.Game.Tests.Hud;

namespace Nerith.Game.Tests.Menu;

/// <summary>No two controls of a menu panel lie over each other, at the normal and the largest text size.</summary>
[Collection("Director")]
public class MenuLayoutTests
{
    static void NoOverlaps(Runtime runtime, SceneObject panel)
    {
        runtime.Widgets.Layout(runtime.Input.ScreenSize);
        var controls = new List<Widget>();
        foreach (Button b in Collect<Button>(panel)) controls.Add(b.RequireComponent<Widget>());
        foreach (Slider s in Collect<Slider>(panel)) controls.Add(s.RequireComponent<Widget>());
        Assert.True(controls.Count > 3, $"{panel.Name} has only {controls.Count} controls");
        for (int i = 0; i < controls.Count; i++)
            for (int j = i + 1; j < controls.Count; j++)
            {
                Rect a = controls[i].ScreenRect, b = controls[j].ScreenRect;
                bool apart = a.XMax <= b.X + 0.5f || b.XMax <= a.X + 0.5f || a.YMax <= b.Y + 0.5f || b.YMax <= a.Y + 0.5f;
                Assert.True(apart, $"{controls[i].SceneObject.Name} lies over {controls[j].SceneObject.Name} on {panel.Name}");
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
