/*
 * Checks that the key caps, riding hints and controller notice agree with the input path the HUD
 * was built for and with the default bindings. Most tests build a HudWorld for one input type, put
 * it in a state, step it and read the caps through CapText or RidingRow; the map hint is checked
 * on the full master world instead. Some expected labels are literal and others come from the
 * binding tables, so changing a binding or a button name can fail several tests together. Launch
 * settings and Director flags are static, which makes the order of setting them and building the
 * world matter.
 */
using Nerith.Engine.Core;
using Nerith.Engine.Input;
using Nerith.Engine.UI;
using Nerith.Game.Bike;
using Nerith.Game.Core;
using Nerith.Game.Enemies;
using Nerith.Game.Hud;
using Nerith.Game.Items;
using static Nerith.Game.Bike.PlayerManager;

namespace Nerith.Game.Tests.Hud;

/// <summary>What the HUD tells the player to press, on each input path, against the bindings that act.</summary>
[Collection("Director")]
public class ControlHintTests
{
    /// <summary>
    /// Reads the label from the cap's "Keys" child, not from the cap's own name, because the two
    /// differ on the controller path.
    /// </summary>
    static string CapText(SceneObject cap) => cap.Transform.Find("Keys")!.SceneObject.RequireComponent<Text>().Value;

    /// <summary>
    /// The caps are named after the keyboard key on both paths and only the label changes: "Key
    /// TAB" reads TAB for the keyboard and Y for the controller.
    /// </summary>
    [Theory]
    [InlineData(InputType.Keyboard, "Key " + "TAB", "TAB")]
    [InlineData(InputType.Keyboard, "Key " + "E", "E")]
    [InlineData(InputType.Controller, "Key " + "TAB", "Y")]
    [InlineData(InputType.Controller, "Key " + "ESC", "START")]
    [InlineData(InputType.Controller, "Key " + "E", "A")]
    [InlineData(InputType.Controller, "Key " + "1", "D\u2190")]
    [InlineData(InputType.Controller, "HelpHint", "D\u2191  CONTROLS")]
    public void The_walking_hints_name_the_key_or_the_pad_button_of_the_path(InputType input, string hint, string shown)
    {
        var world = new HudWorld(input);
        SceneObject cap = world.Find(hint);
        Assert.True(cap.ActiveInHierarchy);
        Assert.Equal(shown, CapText(cap));
    }

    [Fact]
    public void In_the_world_on_the_controller_path_the_map_hint_is_the_pads_map_button()
    {
        Tests.World.MasterWorldFixture.ResetStatics();
        // Set after the statics are reset, which could otherwise undo it, and before the world is
        // created, whose HUD is built for this input type.
        Content.LaunchSettings.InputType = InputType.Controller;
        try
        {
            var runtime = new Runtime(new RuntimeOptions { Seed = 1, RethrowErrors = true });
            var master = Tests.World.MasterWorldFixture.Create(runtime, tutorialDone: true);
            SceneObject cap = master.Hud.UI.generalUI!.Transform.Find("ButtonMap/Key M")!.SceneObject;
            Assert.Equal(PadButtonNames.Of(InputSettings.MenuPadButton), CapText(cap));
            master.Managers.SetActive(false);
        }
        finally
        {
            // In a finally block so that a failed assertion does not leave the controller path
            // switched on for later tests.
            Content.LaunchSettings.Reset();
        }
    }

    /// <summary>
    /// Ties the default bindings to the literal names the hint tests expect. If a pad button is
    /// rebound, this test fails along with the hints that still show the old name.
    /// </summary>
    [Fact]
    public void The_pad_hints_are_the_buttons_that_act()
    {
        Assert.Equal("Y", PadButtonNames.Of(ControlBindings.Defaults[(int)GameAction.Inventory].pad));
        Assert.Equal("A", PadButtonNames.Of(ControlBindings.Defaults[(int)GameAction.Use].pad));
        Assert.Equal("X", PadButtonNames.Of(ControlBindings.Defaults[(int)GameAction.Fire].pad));
        Assert.Equal("B", PadButtonNames.Of(ControlBindings.Defaults[(int)GameAction.Dismount].pad));
        Assert.Equal("BACK", PadButtonNames.Of(InputSettings.MenuPadButton));
    }

    /// <summary>The key cap of a riding hint row, and the row.</summary>
    static (SceneObject row, string keys) RidingRow(HudWorld world, string action)
    {
        // The row is found by its action's name and its cap by the "Key " prefix, since the rest
        // of the cap's name varies. The first such child wins, and a row without one throws
        // instead of returning an empty label.
        SceneObject row = world.Find("RidingHints").Transform.Find(action)!.SceneObject;
        foreach (Transform child in row.Transform.Children)
            if (child.SceneObject.Name.StartsWith("Key ", StringComparison.Ordinal)) return (row, CapText(child.SceneObject));
        throw new InvalidOperationException($"no key cap on {action}");
    }

    /// <summary>
    /// The same label can mean different actions on the two paths: X dismounts on the keyboard but
    /// fires on the controller, so the labels are checked row by row.
    /// </summary>
    [Theory]
    [InlineData(InputType.Keyboard, "W", "S", "SPACE", "SHIFT", "X")]
    [InlineData(InputType.Controller, "RT", "LT", "X", "RB", "B")]
    public void Riding_off_the_touch_path_shows_hints_instead_of_touch_buttons(InputType input, string throttle, string brake, string fire, string boost, string dismount)
    {
        var world = new HudWorld(input);
        world.Locate(PlayerState.Mounted, PlayerLocation.World);
        world.UI.SetPlayerUI(true);
        world.Step();

        // Find throws for an object that does not exist, so this proves the touch button was never
        // built, which is stronger than its being hidden.
        Assert.Throws<InvalidOperationException>(() => world.Find("ButtonFireThrottle"));
        Assert.Equal(throttle, RidingRow(world, "THROTTLE").keys);
        Assert.Equal(brake, RidingRow(world, "BRAKE").keys);
        Assert.Equal(fire, RidingRow(world, "FIRE").keys);
        Assert.Equal(boost, RidingRow(world, "BOOST").keys);
        Assert.Equal(dismount, RidingRow(world, "DISMOUNT").keys);
        Assert.True(RidingRow(world, "THROTTLE").row.ActiveInHierarchy);
    }

    [Fact]
    public void The_keyboard_fire_hint_names_the_key_that_fires()
    {
        Assert.Equal(Key.Space, ControlBindings.Defaults[(int)GameAction.Fire].key);
        var world = new HudWorld(InputType.Keyboard);
        Assert.Equal("SPACE", RidingRow(world, "FIRE").keys);
        Assert.NotEqual(RidingRow(world, "THROTTLE").keys, RidingRow(world, "FIRE").keys);
    }

    /// <summary>
    /// The row's own switch is read when it should be off, but its state in the hierarchy when it
    /// should be on, because a row switched on under a hidden parent would still not be seen.
    /// </summary>
    [Fact]
    public void The_fire_hint_shows_only_with_a_weapon_and_the_boost_hint_only_with_a_boost()
    {
        var world = new HudWorld(InputType.Keyboard);
        world.UI.SetPlayerUI(true);
        world.Step();
        Assert.False(RidingRow(world, "FIRE").row.ActiveSelf);

        // The weapon flag is a plain static, so a frame is stepped before the row is read;
        // switching the boost button off further down is checked without one.
        Director.bikeWeaponsEnabled = true;
        world.UI.SetBoostButton(true);
        world.Step();
        Assert.True(RidingRow(world, "FIRE").row.ActiveInHierarchy);
        Assert.True(RidingRow(world, "BOOST").row.ActiveInHierarchy);

        world.UI.SetBoostButton(false);
        Assert.False(RidingRow(world, "BOOST").row.ActiveSelf);
    }

    [Fact]
    public void The_touch_path_keeps_its_buttons_and_shows_no_hints()
    {
        var world = new HudWorld(InputType.Touch);
        Assert.NotNull(world.Find("ButtonFireThrottle"));
        Assert.Throws<InvalidOperationException>(() => world.Find("RidingHints"));
        Assert.False(world.Find("Key TAB").ActiveSelf);
    }

    /// <summary>
    /// Covers three states of one button: usable, where the pad clicks it; not interactable, where
    /// the press is ignored and the row dimmed; and hidden, where the press is ignored though the
    /// button is interactable again. The count staying at 1 proves both refusals.
    /// </summary>
    [Fact]
    public void The_pads_dismount_button_dismounts_through_the_hint_row()
    {
        var world = new HudWorld(InputType.Controller);
        int dismounts = 0;
        world.Hud.Dismount.Clicked += () => dismounts++;
        world.Locate(PlayerState.Mounted, PlayerLocation.World);
        world.UI.SetPlayerUI(true);
        world.Step();

        world.TapPad(ControlBindings.Defaults[(int)GameAction.Dismount].pad);
        Assert.Equal(1, dismounts);

        world.Hud.Dismount.Interactable = false;
        world.TapPad(ControlBindings.Defaults[(int)GameAction.Dismount].pad);
        Assert.Equal(1, dismounts);
        Assert.Equal(HintDimmer.DimAlpha, world.Hud.Dismount.SceneObject.RequireComponent<CanvasGroup>().Alpha);

        world.Hud.Dismount.Interactable = true;
        // The dimming follows the button's state when a frame runs, so the full alpha is read only
        // after a step.
        world.Step();
        Assert.Equal(1f, world.Hud.Dismount.SceneObject.RequireComponent<CanvasGroup>().Alpha);

        world.Hud.Dismount.SceneObject.SetActive(false);
        world.TapPad(ControlBindings.Defaults[(int)GameAction.Dismount].pad);
        Assert.Equal(1, dismounts);
    }

    Text Notice(HudWorld world) => world.Find("ControllerNotice").RequireComponent<Text>();

    [Fact]
    public void On_the_controller_path_a_missing_pad_is_reported_until_one_is_plugged_in()
    {
        var world = new HudWorld(InputType.Controller);
        Director.SimulatorInputType = InputType.Controller;
        world.Input.GamepadConnected = false;
        world.Step();
        Assert.True(Notice(world).IsLive);
        Assert.Equal(ControllerNotice.Missing, Notice(world).Value);

        world.Input.GamepadConnected = true;
        world.Step();
        Assert.Equal(ControllerNotice.Connected, Notice(world).Value);
        Assert.True(Notice(world).IsLive);
        // The connected notice is temporary and gone after three seconds, whereas the missing
        // notice comes back as soon as the pad is unplugged again.
        world.Seconds(3f);
        Assert.False(Notice(world).Enabled);

        world.Input.GamepadConnected = false;
        world.Step();
        Assert.Equal(ControllerNotice.Missing, Notice(world).Value);
        Assert.True(Notice(world).Enabled);
    }

    [Fact]
    public void On_the_keyboard_path_no_pad_is_nothing_to_report()
    {
        var world = new HudWorld(InputType.Keyboard);
        world.Input.GamepadConnected = false;
        // A whole second is run, not a single frame, so a notice that appeared with a short delay
        // would be caught too.
        world.Seconds(1f);
        Assert.False(Notice(world).Enabled);
    }
}
