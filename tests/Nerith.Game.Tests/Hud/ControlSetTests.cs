/*
 * Drives the HUD by key, pad and pointer and checks which control sets, panels and dialogs are
 * shown as a result. Each test builds its own HudWorld, acts on it through Tap, TapPad, Click or
 * direct calls on its UI, and then reads active flags, Director's flags, the time scale or the
 * pointer capture. The panels depend on one another: the inventory hides the walking and riding
 * sets and takes input, Escape closes an open inventory before it can pause, and a dialog over the
 * pause menu is answered without closing the menu.
 */
using Nerith.Engine.Core;
using Nerith.Engine.Input;
using Nerith.Game.Bike;
using Nerith.Game.Core;
using Nerith.Game.Tests.Items;
using static Nerith.Game.Bike.PlayerManager;

namespace Nerith.Game.Tests.Hud;

/// <summary>
/// The collection is shared with the other tests that use Director's static flags. xUnit runs the
/// tests of one collection one after another, so they do not change those flags under each other.
/// </summary>
[Collection("Director")]
public class ControlSetTests
{
    [Fact]
    public void Start_up_shows_the_walking_and_base_controls_only()
    {
        var world = new HudWorld();
        Assert.True(world.UI.walkUI!.ActiveSelf);
        Assert.True(world.UI.baseUI!.ActiveSelf);
        Assert.True(world.UI.generalUI!.ActiveSelf);
        Assert.False(world.UI.bikeUI!.ActiveSelf);
        Assert.False(world.UI.pauseMenu!.ActiveSelf);
        Assert.False(world.UI.inventoryUI!.ActiveSelf);
        Assert.False(world.UI.crashedText!.ActiveSelf);
        Assert.False(world.UI.overlay!.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Run for both states because closing has to bring back the set that was hidden: the riding
    /// set for a mounted player and the walking set otherwise. A close that always restored the
    /// walking set would pass only the first case.
    /// </summary>
    [Theory]
    [InlineData(PlayerState.Walking)]
    [InlineData(PlayerState.Mounted)]
    public void The_inventory_key_opens_the_panel_over_no_controls_and_closing_brings_back_the_set_of_the_state(PlayerState state)
    {
        var world = new HudWorld();
        world.Locate(state, PlayerLocation.World);
        world.UI.SetPlayerUI(state == PlayerState.Mounted);

        world.Tap(Key.Tab);
        Assert.True(world.UI.InventoryOpened);
        Assert.True(Director.disabledInput);
        Assert.True(world.UI.inventoryUI!.ActiveSelf);
        // Neither set may be active, so the two flags are joined with "or" and the whole is
        // expected to be false.
        Assert.False(world.UI.walkUI!.ActiveSelf || world.UI.bikeUI!.ActiveSelf);

        world.Tap(Key.Tab);
        Assert.False(world.UI.InventoryOpened);
        Assert.False(Director.disabledInput);
        Assert.False(world.UI.inventoryUI.ActiveSelf);
        Assert.Equal(state == PlayerState.Mounted, world.UI.bikeUI!.ActiveSelf);
        Assert.Equal(state == PlayerState.Walking, world.UI.walkUI.ActiveSelf);
    }

    [Fact]
    public void The_inventory_button_and_its_close_control_work_by_pointer()
    {
        var world = new HudWorld();
        world.Click(world.UI.buttonInventory!);
        Assert.True(world.UI.InventoryOpened);

        world.Click(world.Find("InventoryUI").Transform.Find("Panel/Close")!.SceneObject);
        Assert.False(world.UI.InventoryOpened);
        Assert.True(world.UI.walkUI!.ActiveSelf);
    }

    /// <summary>
    /// The key acts only when its button is shown and input is free. Each condition is broken
    /// alone, first the button and then the input, and the last press, with both met, proves that
    /// the earlier refusals came from them.
    /// </summary>
    [Fact]
    public void The_inventory_key_does_nothing_while_its_button_is_hidden_or_input_is_taken()
    {
        var world = new HudWorld();
        world.UI.SetInventoryButton(false);
        world.Tap(Key.I);
        Assert.False(world.UI.InventoryOpened);

        world.UI.ShowIventoryButton(true);
        Director.disabledInput = true;
        world.Tap(Key.Tab);
        Assert.False(world.UI.InventoryOpened);

        Director.disabledInput = false;
        world.TapPad(PadButton.North);
        Assert.True(world.UI.InventoryOpened);
    }

    /// <summary>
    /// Unlike closing by key, CloseInventory gives input back but restores neither control set,
    /// leaving that to the station that takes over. It also shows the inventory button, even though
    /// it was hidden before the panel opened.
    /// </summary>
    [Fact]
    public void Closing_for_a_station_leaves_the_controls_hidden_and_shows_the_inventory_button()
    {
        var world = new HudWorld();
        world.UI.SetInventoryButton(false);
        world.UI.OpenInventoryUI();

        world.UI.CloseInventory();

        Assert.False(world.UI.InventoryOpened);
        Assert.False(Director.disabledInput);
        Assert.False(world.UI.inventoryUI!.ActiveSelf);
        Assert.True(world.UI.buttonInventory!.ActiveSelf);
        Assert.False(world.UI.walkUI!.ActiveSelf || world.UI.bikeUI!.ActiveSelf);
    }

    [Fact]
    public void Opening_the_inventory_frees_the_captured_pointer_and_closing_captures_it_again()
    {
        var world = new HudWorld();
        // The capture is set by hand so there is something to release; closing then has to restore
        // it, not just leave the pointer as it was.
        PointerCapture.Set(world.Runtime, true);

        world.Tap(Key.Tab);
        Assert.False(world.Input.CursorLocked);
        Assert.True(world.Runtime.Widgets.PointerEnabled);

        // Escape is used up by closing the inventory, so the game must not be paused by the same
        // press.
        world.Tap(Key.Escape);
        Assert.False(world.UI.InventoryOpened);
        Assert.False(world.UI.gamePaused);
        Assert.True(world.Input.CursorLocked);
        Assert.False(world.Runtime.Widgets.PointerEnabled);
    }

    [Fact]
    public void Pausing_twice_restores_time_and_hides_the_menu()
    {
        var world = new HudWorld();
        PointerCapture.Set(world.Runtime, true);

        world.Tap(Key.Escape);
        Assert.True(world.UI.gamePaused && Director.paused);
        Assert.Equal(0f, world.Runtime.Time.TimeScale);
        Assert.True(world.UI.pauseMenu!.ActiveSelf);
        Assert.False(world.Input.CursorLocked);
        // With the time scale at 0, ten more frames must leave the game time exactly where it was,
        // so the two values are compared without a tolerance.
        float frozen = world.Runtime.Time.GameTime;
        world.Step(10);
        Assert.Equal(frozen, world.Runtime.Time.GameTime);

        world.Tap(Key.Escape);
        // Director keeps its own paused flag beside the UI's, and both have to be cleared for the
        // game to run on.
        Assert.False(world.UI.gamePaused || Director.paused);
        Assert.Equal(1f, world.Runtime.Time.TimeScale);
        Assert.False(world.UI.pauseMenu.ActiveSelf);
        Assert.True(world.Input.CursorLocked);
    }

    [Fact]
    public void The_pause_menu_buttons_resume_and_return_to_base()
    {
        var world = new HudWorld();
        world.Click(world.Find("ButtonPause"));
        Assert.True(world.UI.gamePaused);
        world.Click(world.Find("Resume"));
        Assert.False(world.UI.gamePaused);

        // Return to base asks first; cancelling leaves the game paused, agreeing brings the player home.
        world.TapPad(PadButton.Start);
        world.Click(world.Find("ReturnToBase"));
        Assert.True(world.UI.returnToBaseDialog!.IsAsking);
        Assert.True(world.UI.gamePaused);
        world.Click(world.Find("Cancel"));
        Assert.False(world.UI.returnToBaseDialog.IsAsking);
        Assert.True(world.UI.gamePaused);

        // Agreeing must also end the pause and set the time scale back to 1; otherwise the player
        // would come home to a frozen game.
        world.Click(world.Find("ReturnToBase"));
        world.Click(world.Find("Confirm"));
        Assert.False(world.UI.gamePaused);
        Assert.Equal(1f, world.Runtime.Time.TimeScale);

        // The question is gone when the pause menu opens again.
        world.TapPad(PadButton.Start);
        Assert.False(world.UI.returnToBaseDialog.IsAsking);
    }

    /// <summary>
    /// The touch scaling is the slider's value times 14 plus 1. The click leaves the slider at 0.5,
    /// which gives 0.5 * 14 + 1 = 8, and the label shows the value with two decimals.
    /// </summary>
    [Fact]
    public void The_sensitivity_slider_sets_the_touch_scaling_and_its_label()
    {
        var world = new HudWorld();
        Assert.Equal("0.57", world.UI.sensitivityValue!.Value);
        world.Tap(Key.Escape);

        world.Click(world.Hud.Sensitivity.SceneObject);

        Assert.Equal(0.5f, world.Hud.Sensitivity.Value, 0.01f);
        Assert.Equal("0.50", world.UI.sensitivityValue.Value);
        Assert.Equal(world.Hud.Sensitivity.Value * 14f + 1f, world.TouchInput.inputScalingValue, 0.001f);
    }

    [Fact]
    public void Leaving_for_a_menu_scene_that_does_not_exist_keeps_the_game_uncovered()
    {
        var world = new HudWorld();
        using var log = new LogCapture();

        // No scene of that name is registered here, so the request must end in a log message with
        // the loading screen down, not in a covered screen that nothing would ever uncover.
        world.UI.GoToMainMenu();
        world.Step();

        Assert.False(world.UI.loadingScreen!.ActiveSelf);
        Assert.True(log.Contains("\"MainMenu\" is not available"));
    }

    [Fact]
    public void Leaving_for_the_menu_covers_the_screen_and_loads_it()
    {
        var world = new HudWorld();
        bool built = false;
        // A stand-alone builder that only sets a flag is enough: the test needs to know that the
        // scene was built and made current, not what is in it.
        world.Runtime.Scenes.Register("MainMenu", _ => built = true);

        world.Click(world.Find("ButtonPause"));
        world.Click(world.Find("MainMenu"));

        Assert.True(built);
        Assert.Equal("MainMenu", world.Runtime.Scenes.Current);
    }

    [Fact]
    public void The_dismount_key_presses_the_dismount_button_only_while_it_is_shown()
    {
        var world = new HudWorld();
        int clicks = 0;
        world.Hud.Dismount.Clicked += () => clicks++;

        // The button is hidden while walking, so this press must not count; the two clicks at the
        // end come from one key press and one pad press after the riding set is shown.
        world.Tap(Key.X);
        Assert.Equal(0, clicks);

        world.UI.SetPlayerUI(true);
        world.Tap(Key.X);
        world.TapPad(PadButton.East);
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void A_held_riding_button_is_released_when_its_set_is_hidden()
    {
        // The riding buttons are on screen on the touch path only.
        var world = new HudWorld(PlayerManager.InputType.Touch);
        world.UI.SetPlayerUI(true);
        var events = new List<string>();
        world.Hud.Brake.Pressed += () => events.Add("down");
        world.Hud.Brake.Released += () => events.Add("up");
        // The layout is worked out before the rectangle is read, as the pointer has to be placed
        // on the button's actual centre.
        world.Runtime.Widgets.Layout(world.Input.ScreenSize);
        world.Input.MousePosition = world.Hud.Brake.SceneObject.RequireComponent<Engine.UI.Widget>().ScreenRect.Center;
        world.Input.SetMouseButton(MouseButton.Left, true);
        world.Step();
        Assert.True(world.Hud.Brake.IsHeld);

        // The mouse button is still down at this point and no frame follows, so the release has to
        // come from the hiding itself. Without it the brake would stay held with no button left to
        // let go of.
        world.UI.HidePlayerUI();

        // The exact list also rules out a second release or a press after it.
        Assert.Equal(new[] { "down", "up" }, events);
        Assert.False(world.Hud.Brake.IsHeld);
    }

    [Theory]
    [InlineData(true, "[tap]\nSHOOT\n---\nTHROTTLE\n[hold]")]
    [InlineData(false, "THROTTLE")]
    public void The_fire_button_names_its_actions(bool weaponsOn, string label)
    {
        var world = new HudWorld(PlayerManager.InputType.Touch);
        world.UI.SetWeaponButton(weaponsOn);
        Assert.Equal(label, world.UI.weaponButtonText!.Value);
    }

    /// <summary>
    /// A crash shows both the overlay and its text, while SetOverlay shows the overlay alone. The
    /// crash is ended before the second part so that a text left over from it would be noticed.
    /// </summary>
    [Fact]
    public void Crash_and_overlay_switch_their_covers()
    {
        var world = new HudWorld();
        world.UI.Crashed(true);
        Assert.True(world.UI.overlay!.SceneObject.ActiveSelf && world.UI.crashedText!.ActiveSelf);
        world.UI.Crashed(false);
        world.UI.SetOverlay(true);
        Assert.True(world.UI.overlay.SceneObject.ActiveSelf);
        Assert.False(world.UI.crashedText.ActiveSelf);
    }

    [Fact]
    public void The_about_button_shows_the_version_and_its_button_hides_it()
    {
        var world = new HudWorld();
        world.Tap(Key.Escape);
        world.Click(world.Find("About"));
        Assert.True(world.UI.versionDialog!.ActiveSelf);
        Assert.Equal("Version " + GameVersion.Current, world.UI.versionDialog.Transform.Find("Panel/Version")!.SceneObject.RequireComponent<Engine.UI.Text>().Value);

        world.Click(world.UI.versionDialog.Transform.Find("Panel/Close")!.SceneObject);
        Assert.False(world.UI.versionDialog.ActiveSelf);

        // The keys answer it too, and only it: the pause menu stays open under it.
        world.Click(world.Find("About"));
        // Enter has to close the dialog without reaching the pause menu beneath it, which is why
        // the menu is checked as well.
        world.Tap(Key.Enter);
        Assert.False(world.UI.versionDialog.ActiveSelf);
        Assert.True(world.UI.pauseMenu!.ActiveSelf);
    }

    [Fact]
    public void F1_toggles_the_help_overlay()
    {
        var world = new HudWorld();
        SceneObject help = world.Hud.HelpOverlay;
        Assert.False(help.ActiveSelf);
        world.Tap(Key.F1);
        Assert.True(help.ActiveSelf);
        world.Tap(Key.F1);
        Assert.False(help.ActiveSelf);
    }
}
