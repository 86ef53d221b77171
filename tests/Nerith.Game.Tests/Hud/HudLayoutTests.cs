/*
 * Builds the real HUD through HudWorld and checks where its blocks land, which widget takes the
 * pointer and what each input path shows. Rectangles come from a layout pass, so a test first sets
 * what is visible, then calls Widgets.Layout, and only then reads ScreenRect or asks WidgetAt.
 * HudWorld resets the static Director, so the class sits in the "Director" collection, whose tests
 * xUnit runs one after another.
 */
using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Maths;
using Nerith.Engine.UI;
using Nerith.Game.Bike;

namespace Nerith.Game.Tests.Hud;

[Collection("Director")]
public class HudLayoutTests
{
    // The fixed blocks of each screen, which must fit on it and keep clear of each other.
    static readonly string[][] Clusters =
    {
        new[] { "Shields", "Zone", "Generator", "ButtonInventory", "ButtonPause", "ItemCard", "CrystalChain", "ShieldsDialog", "InventoryFull", "ResourceProgress", "InteractionButton", "HelpHint", "JoystickWalk", "JoystickLook" },
        new[] { "Shields", "Zone", "Generator", "ButtonInventory", "ButtonPause", "ItemCard", "CrystalChain", "ShieldsDialog", "InventoryFull", "ResourceProgress", "PickupOnFoot", "JoystickSteer", "ButtonFireThrottle", "ButtonBrake", "ButtonBoost", "ButtonDismount" },
        new[] { "Panel" },
    };

    [Theory]
    [InlineData(1920f, 1080f)]
    [InlineData(1280f, 720f)]
    [InlineData(1024f, 768f)]
    [InlineData(2560f, 1080f)]
    [InlineData(1280f, 1024f)]
    public void Every_block_fits_the_screen_and_none_covers_another(float width, float height)
    {
        var world = new HudWorld(PlayerManager.InputType.Touch, screen: new Vector2(width, height));
        world.UI.DisplayStreak(5);
        world.UI.ShowShieldsDialog(true);
        world.UI.InventoryFull();
        world.UI.SetResourceProgress("Scanning Data", 1f, 2f);
        // The touch path leaves this hint off, so it is switched on by hand to be measured with
        // the rest.
        world.Find("HelpHint").SetActive(true);
        for (int set = 0; set < Clusters.Length; set++)
        {
            // Set 0 is the HUD on foot, set 1 the HUD while riding and set 2 the pause menu.
            world.UI.SetPlayerUI(set == 1);
            world.UI.pauseMenu!.SetActive(set == 2);
            world.Runtime.Widgets.Layout(new Vector2(width, height));
            var rects = new List<(string name, Rect rect)>();
            foreach (string name in Clusters[set])
            {
                // Looked up under the pause menu itself, because world.Find returns the first
                // match in the whole canvas and "Panel" is a common name.
                SceneObject block = set == 2 ? world.UI.pauseMenu.Transform.Find(name)!.SceneObject : world.Find(name);
                Rect r = block.RequireComponent<Widget>().ScreenRect;
                Assert.True(r.X >= 0f && r.Y >= 0f && r.Max.X <= width && r.Max.Y <= height, $"{name} {r} leaves the {width}x{height} screen");
                // Each block is compared only with those already listed, so a pair is tested once:
                // the 14 blocks on foot make 91 comparisons.
                foreach (var (other, o) in rects)
                    Assert.False(Overlap(r, o), $"{name} {r} covers {other} {o} at {width}x{height}");
                rects.Add((name, r));
            }
        }
    }

    [Fact]
    public void The_recharge_buttons_take_the_pointer_over_the_open_inventory()
    {
        var world = new HudWorld();
        world.UI.OpenInventoryUI();
        world.Runtime.Widgets.Layout(world.Input.ScreenSize);
        foreach (Nerith.Game.Hud.HoldButton button in new[] { world.Hud.RechargeSuit, world.Hud.RechargeBike })
        {
            Vector2 at = button.RequireComponent<Widget>().ScreenRect.Center;
            // The widget hit may be a child drawn on the button, so anything below the button in
            // the hierarchy counts.
            Widget? hit = world.Runtime.Widgets.WidgetAt(at);
            Assert.True(hit != null && hit.Transform.IsChildOf(button.Transform), $"{button.SceneObject.Name} is covered by '{hit?.SceneObject.Name}'");
        }
        world.UI.ShowGeneralUI(false);
        Assert.False(world.Hud.RechargeSuit.SceneObject.ActiveInHierarchy);
    }

    /// <summary>
    /// The comparisons are strict, so blocks that only share an edge do not overlap: one ending at
    /// x = 100 and one starting there pass.
    /// </summary>
    static bool Overlap(Rect a, Rect b) =>
        a.X < b.Max.X && b.X < a.Max.X && a.Y < b.Max.Y && b.Y < a.Max.Y;

    [Theory]
    [InlineData(PlayerManager.InputType.Keyboard, false, true)]
    [InlineData(PlayerManager.InputType.Controller, false, true)]
    [InlineData(PlayerManager.InputType.Touch, true, false)]
    public void Sticks_show_on_the_touch_path_and_key_hints_on_the_others(PlayerManager.InputType input, bool sticks, bool hints)
    {
        var world = new HudWorld(input);
        Assert.Equal(sticks, world.Hud.JoystickVisualWalk.ActiveSelf);
        Assert.Equal(sticks, world.Hud.JoystickVisualLook.ActiveSelf);
        Assert.Equal(sticks, world.Hud.JoystickVisualSteer.ActiveSelf);
        Assert.Equal(hints, world.Find("Key TAB").ActiveSelf);
        Assert.Equal(hints, world.Find("HelpHint").ActiveSelf);
    }

    [Fact]
    public void A_missing_scene_reference_is_named_when_the_scene_is_checked()
    {
        var world = new HudWorld();
        // The HudWorld constructor has already passed this same check, so the two references
        // cleared here are what makes it throw.
        world.UI.bike = null;
        world.UI.baseStationPos = null;

        var error = Assert.Throws<InvalidOperationException>(world.UI.CheckSceneReferences);

        Assert.Contains("bike", error.Message);
        Assert.Contains("baseStationPos", error.Message);
        Assert.Contains("Managers", error.Message);
    }
}
