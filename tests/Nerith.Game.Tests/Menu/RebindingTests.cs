/*
 * Rebinds keys and pad buttons and checks that the new bindings are stored, shown and obeyed. The
 * tests of the controls page use SettingsLaunch on a temporary folder: a click on a row makes it
 * wait, and the next press on the matching device binds it. A second launch on the same folder
 * proves that the binding was kept. The tests of the HUD and the walk skip the page, bind through
 * ControlBindings on a HudWorld, and step a frame so that hints and axes can follow.
 */
using Nerith.Engine.Core;
using Nerith.Engine.Input;
using Nerith.Engine.UI;
using Nerith.Game.Content;
using Nerith.Game.Core;
using Nerith.Game.Tests.Hud;
using Nerith.Game.Tests.Items;

namespace Nerith.Game.Tests.Menu;

[Collection("Director")]
public class RebindingTests
{
    const string Page = BindingsPage.Name + "/Panel/";

    /// <summary>
    /// A binding button shows its key, its pad button or the waiting prompt in a child named
    /// "Label", so this one lookup serves both columns.
    /// </summary>
    static string Label(SettingsLaunch game, string button) => game.Find(Page + button + "/Label").RequireComponent<Text>().Value;

    static void OpenControls(SettingsLaunch game)
    {
        game.Click(game.Find("PanelMain/ButtonSettings"));
        game.Click(game.Find("PanelQuality/Panel/Controls"));
    }

    [Fact]
    public void A_key_bound_on_the_controls_page_is_kept_across_a_relaunch_and_a_shared_key_is_shown_until_reset()
    {
        // Both launches share this folder, which is what carries the bindings from one to the
        // other. It has to outlive them both.
        using var folder = new TempFolder();
        var first = new SettingsLaunch(folder.Path);
        first.Click(first.Find("PanelMain/ButtonSettings"));
        first.Click(first.Find("PanelQuality/Panel/Controls"));
        first.Click(first.Find(Page + "UseKey"));
        Assert.Equal("PRESS A KEY", Label(first, "UseKey"));
        first.Tap(Key.Q);
        Assert.Equal("Q", Label(first, "UseKey"));
        Assert.Equal(Key.Q, ControlBindings.For(first.Runtime).KeyOf(GameAction.Use));

        // Fire on Q as well: both rows warn and the page says what the key does twice.
        first.Click(first.Find(Page + "FireKey"));
        // A key that is already taken is accepted, not refused: Use and Fire now both hold Q, and
        // the page answers with a warning.
        first.Tap(Key.Q);
        Text conflict = first.Find(Page + "Conflict").RequireComponent<Text>();
        Assert.Contains("Q DOES BOTH", conflict.Value);
        Assert.Equal(HudStyle.Warning, first.Find(Page + "FireKey/Label").RequireComponent<Text>().Colour);

        first.Click(first.Find(Page + "Reset"));
        // The conflict line is emptied, not removed, so the Text found before the reset can still
        // be read here.
        Assert.Equal("", conflict.Value);
        Assert.Equal("E", Label(first, "UseKey"));
        Assert.Equal("SPACE", Label(first, "FireKey"));

        // A pad button: the map's row waits, and the next button pressed binds.
        first.Click(first.Find(Page + "MapPad"));
        first.Tap(PadButton.LeftBumper);
        // The reset put Use back on E, so it is bound to Q once more. Without this the relaunch
        // would find a default and prove nothing about the key.
        first.Click(first.Find(Page + "UseKey"));
        first.Tap(Key.Q);
        first.Quit();

        var second = new SettingsLaunch(folder.Path);
        // Read straight after the launch, before a page is opened: the stored bindings must be in
        // force without the controls page.
        Assert.Equal(Key.Q, ControlBindings.For(second.Runtime).KeyOf(GameAction.Use));
        Assert.Equal(PadButton.LeftBumper, ControlBindings.For(second.Runtime).PadOf(GameAction.Map));
        second.Click(second.Find("PanelMain/ButtonSettings"));
        second.Click(second.Find("PanelQuality/Panel/Controls"));
        Assert.Equal("Q", Label(second, "UseKey"));
        Assert.Equal("LB", Label(second, "MapPad"));
        second.Quit();
    }

    [Fact]
    public void The_map_zoom_is_on_the_controls_page_and_a_file_stored_before_it_had_a_binding_gives_it_the_default()
    {
        using var folder = new TempFolder();
        // Bindings as stored when the zoom was not an action yet.
        using (var earlier = new Nerith.Engine.Storage.PreferenceStore(folder.Path))
        {
            // Bindings are stored per action and device as the enum's integer. Nothing is written
            // for the map zoom, which is the case under test.
            earlier.SetInt("Key.Use", (int)Key.Q);
            earlier.SetInt("Pad.Map", (int)PadButton.LeftBumper);
            earlier.Flush();
        }

        var first = new SettingsLaunch(folder.Path);
        ControlBindings bindings = ControlBindings.For(first.Runtime);
        // With no stored entry the zoom falls back to Z and the pad's west button, while the two
        // stored bindings next to it are still read.
        Assert.Equal((Key.Z, PadButton.West), (bindings.KeyOf(GameAction.MapZoom), bindings.PadOf(GameAction.MapZoom)));
        Assert.Equal((Key.Q, PadButton.LeftBumper), (bindings.KeyOf(GameAction.Use), bindings.PadOf(GameAction.Map)));
        OpenControls(first);
        Assert.Equal("Map zoom", first.Find(Page + "MapZoomLabel").RequireComponent<Text>().Value);
        Assert.Equal("Z", Label(first, "MapZoomKey"));
        Assert.Equal("X", Label(first, "MapZoomPad"));
        // The fire button's pad button is the zoom's: the map holds the game while it is open.
        Assert.Equal("", first.Find(Page + "Conflict").RequireComponent<Text>().Value);

        // Each row is paired with a press on its own device, since a key row waits for a key and a
        // pad row for a pad button. The click must come first, or the press would bind nothing.
        foreach ((string row, Action press) in new (string, Action)[] { ("MapZoomKey", () => first.Tap(Key.K)), ("MapZoomPad", () => first.Tap(PadButton.RightStick)) })
        {
            first.Click(first.Find(Page + row));
            press();
        }
        first.Quit();

        var second = new SettingsLaunch(folder.Path);
        bindings = ControlBindings.For(second.Runtime);
        Assert.Equal((Key.K, PadButton.RightStick), (bindings.KeyOf(GameAction.MapZoom), bindings.PadOf(GameAction.MapZoom)));
        Assert.Equal(Key.Q, bindings.KeyOf(GameAction.Use));
        second.Quit();
    }

    [Theory]
    [InlineData("UseKey", "E")]
    [InlineData("UsePad", "A")]
    public void A_row_bound_again_to_the_control_it_already_has_stops_waiting_and_shows_it(string row, string shown)
    {
        using var folder = new TempFolder();
        var game = new SettingsLaunch(folder.Path);
        OpenControls(game);
        game.Click(game.Find(Page + row));
        Assert.StartsWith("PRESS A", Label(game, row));
        // The row's name tells which device to use. The control pressed is the one the row already
        // has: E for the key, South (shown as "A") for the pad.
        if (row.EndsWith("Pad")) game.Tap(PadButton.South);
        else game.Tap(Key.E);
        // The binding is the same before and after, so a label redrawn only when a binding changes
        // would be left on the prompt.
        Assert.Equal(shown, Label(game, row));
        game.Quit();
    }

    [Fact]
    public void The_key_hints_and_the_help_overlay_follow_a_rebinding_and_the_new_key_acts()
    {
        var world = new HudWorld();
        world.Step();
        ControlBindings bindings = ControlBindings.For(world.Runtime);
        // A frame has already run with the default keys, so the hints must change while in use and
        // not just start out right.
        bindings.BindKey(GameAction.Use, Key.Q);
        bindings.BindKey(GameAction.Help, Key.F2);
        world.Step();

        Assert.Equal("Q", world.Find("InteractionButton").Transform.Find("Key E/Keys")!.SceneObject.RequireComponent<Text>().Value);
        Assert.Equal("F2  CONTROLS", world.Find("HelpHint").Transform.Find("Keys")!.SceneObject.RequireComponent<Text>().Value);
        SceneObject help = world.Hud.HelpOverlay;
        world.Tap(Key.F1);
        Assert.False(help.ActiveSelf);
        world.Tap(Key.F2);
        Assert.True(help.ActiveSelf);

        // The overlay numbers its key texts by the row's index in HudLayout.Controls, so the index
        // is looked up by the action's name and survives a reordering of the table.
        int useRow = Array.FindIndex(HudLayout.Controls, c => c.action == "Use / hold to use");
        Assert.Equal("Q \u00b7 A", help.Transform.Find("Panel/Keys " + useRow)!.SceneObject.RequireComponent<Text>().Value);
        Assert.Equal("F2 to close", help.Transform.Find("Panel/Footer")!.SceneObject.RequireComponent<Text>().Value);
    }

    [Theory]
    [InlineData(Key.K, Key.W, "Vertical", 1f)]
    [InlineData(Key.J, Key.A, "Horizontal", -1f)]
    public void A_rebound_walking_key_drives_the_walk_and_the_old_one_no_longer_does(Key bound, Key old, string axis, float pushed)
    {
        var world = new HudWorld();
        // Anything but W is taken to be the key for walking left. A case for another direction
        // needs its own branch here.
        GameAction action = old == Key.W ? GameAction.MoveForward : GameAction.MoveLeft;
        ControlBindings.For(world.Runtime).BindKey(action, bound);
        world.Step();

        world.Input.SetKey(bound, true);
        world.Step();
        Assert.Equal(pushed, world.Input.GetAxis(axis));
        // The new key is released before the old one is pressed; were it still held, the axis
        // would not read 0 whatever the old key did.
        world.Input.SetKey(bound, false);
        world.Input.SetKey(old, true);
        world.Step();
        Assert.Equal(0f, world.Input.GetAxis(axis));

        int moveRow = Array.FindIndex(HudLayout.Controls, c => c.action == "Move");
        world.Hud.HelpOverlay.SetActive(true);
        world.Step();
        string help = world.Hud.HelpOverlay.Transform.Find("Panel/Keys " + moveRow)!.SceneObject.RequireComponent<Text>().Value;
        // The help row lists forward, left, back, right. K in place of W gives "K A S D", and J in
        // place of A gives "W J S D".
        Assert.StartsWith(old == Key.W ? "K A S D" : "W J S D", help);
    }
}
