/*
 * Checks how objects in the world offer a use prompt to the player, and how key, finger or hold
 * turns that prompt into a single use. Settled gives a world with the player at rest, Place adds a
 * Probe at an offset from the player, and a few frames of Run let the prompt logic react. Results
 * are read from the probe's activated flag and use count, the button, the progress bar and
 * Director.disabledInput, which is true while a press is in progress. Objects must be placed after
 * the player has settled, since their offsets are measured from the player's position at that
 * moment.
 */
using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Input;
using Nerith.Game.Bike;
using Nerith.Game.Core;
using Nerith.Game.Items;
using Nerith.Game.Tests.Players;

namespace Nerith.Game.Tests.Interaction;

/// <summary>
/// Shares a collection with other tests that touch the static Director flags, so xUnit does not run
/// them at the same time as these.
/// </summary>
[Collection("Director")]
public class PromptTests
{
    /// <summary>Counts its uses.</summary>
    sealed class Probe : InteractionObject
    {
        public int uses;
        public override void Activate() => uses++;
    }

    /// <summary>A world whose player has settled, looking along +z.</summary>
    static WalkingWorld Settled(PlayerManager.InputType input = PlayerManager.InputType.Keyboard)
    {
        var world = new WalkingWorld(input);
        world.Run(20);
        return world;
    }

    /// <summary>An interaction object at an offset from where the player stands.</summary>
    static Probe Place(WalkingWorld world, Vector3 offset, string label = "Use", Action<Probe>? setup = null) =>
        world.Runtime.Build(() =>
        {
            // The position is set in world space after parenting, so the offset holds whatever the
            // transform of the root is.
            SceneObject o = world.Runtime.CreateObject(label, world.Root.Transform);
            o.Transform.Position = world.Walker.PlayerPos + offset;
            Probe probe = o.AddComponent<Probe>();
            probe.label = label;
            // Runs last, so a test can override the label or set the hold, range, gate or view
            // values before the first frame sees the object.
            setup?.Invoke(probe);
            return probe;
        });

    /// <summary>
    /// Looks at the button and not at the probe, because the two can differ: an object that has
    /// just been used stays activated while its button is hidden.
    /// </summary>
    static bool Shown(WalkingWorld world) => world.Button.ActiveSelf;

    /// <summary>
    /// Angles are measured from the view direction +z towards +x: 0° gives (0, 0, distance), 90°
    /// gives (distance, 0, 0) and 180° lies straight behind. Y stays 0, level with the player's
    /// position.
    /// </summary>
    static Vector3 AtAngle(float degrees, float distance) =>
        new(MathF.Sin(degrees * MathF.PI / 180f) * distance, 0f, MathF.Cos(degrees * MathF.PI / 180f) * distance);

    /// <summary>
    /// By default the range ends just short of 10, as 9.9 is offered and 10 is not. The edge of the
    /// view lies somewhere between 45° and 60° to the side, and an object behind the player is
    /// refused however near it is.
    /// </summary>
    [Theory]
    [InlineData(0f, 9.9f, true)]
    [InlineData(0f, 10f, false)]
    [InlineData(45f, 5f, true)]
    [InlineData(60f, 5f, false)]
    [InlineData(180f, 2f, false)]
    public void A_prompt_is_offered_near_enough_and_in_view(float degrees, float distance, bool offered)
    {
        using var world = Settled();
        Probe probe = Place(world, AtAngle(degrees, distance), "Open Door");
        world.Run(2);
        Assert.Equal(offered, probe.activated);
        Assert.Equal(offered, Shown(world));
        if (offered) Assert.Equal("Open Door", world.ButtonLabel.Value);
    }

    [Fact]
    public void Walking_away_gives_the_prompt_up()
    {
        using var world = Settled();
        Probe probe = Place(world, new Vector3(0f, 0f, 8f));
        world.Run(2);
        Assert.True(Shown(world));
        // S walks backwards from an object that is 8 ahead, so a little over 2 of travel crosses
        // the limit of 10 while the object stays in view. Distance alone ends the prompt.
        world.Press(Key.S);
        world.Run(20);
        Assert.False(probe.activated);
        Assert.False(Shown(world));
    }

    [Fact]
    public void The_open_inventory_hides_the_prompt_and_closing_it_brings_it_back()
    {
        using var world = Settled();
        Probe probe = Place(world, new Vector3(0f, 0f, 3f));
        world.Run(2);
        Assert.True(Shown(world));

        world.Hud.OpenInventoryUI();
        world.Run(1);
        Assert.False(Shown(world));
        Assert.False(probe.activated);

        // The same call closes the inventory again: OpenInventoryUI works as a toggle.
        world.Hud.OpenInventoryUI();
        world.Run(1);
        Assert.True(Shown(world));
        Assert.True(probe.activated);
    }

    /// <summary>
    /// Both objects are equally far away and equally far off centre, so neither distance nor angle
    /// can decide. The one created second wins, and checking every frame makes sure that the prompt
    /// does not flicker between the two.
    /// </summary>
    [Fact]
    public void Of_two_objects_in_view_the_one_stepped_last_holds_the_prompt()
    {
        using var world = Settled();
        Probe first = Place(world, new Vector3(-0.5f, 0f, 4f), "First");
        Probe second = Place(world, new Vector3(0.5f, 0f, 4f), "Second");
        for (int frame = 0; frame < 5; frame++)
        {
            world.Run(1);
            Assert.False(first.activated);
            Assert.True(second.activated);
            Assert.Equal("Second", world.ButtonLabel.Value);
        }
        Assert.Same(second.SceneObject, world.Prompt.interactionObject);
    }

    [Fact]
    public void A_tap_prompt_acts_on_release_not_on_press()
    {
        using var world = Settled();
        Probe probe = Place(world, new Vector3(0f, 0f, 3f));
        world.Run(2);
        world.Press(Key.E);
        // Ten frames with the key down must not use the object; the press only takes control away
        // from the player, and the release gives it back.
        world.Run(10);
        Assert.Equal(0, probe.uses);
        Assert.True(Director.disabledInput);
        world.Release(Key.E);
        world.Run(1);
        Assert.Equal(1, probe.uses);
        Assert.False(Director.disabledInput);
        Assert.False(Shown(world));
        // The used object keeps the prompt to itself until the player looks away.
        world.Run(5);
        Assert.True(probe.activated);
        Assert.False(Shown(world));
    }

    [Fact]
    public void A_hold_released_early_does_nothing_and_the_next_hold_starts_from_zero()
    {
        using var world = Settled();
        Probe probe = Place(world, new Vector3(0f, 0f, 3f), "Scan", p =>
        {
            p.holdToActivate = true;
            p.interactionType = InteractionObject.InteractionType.Blueprint;
        });
        world.Run(2);

        world.Press(Key.E);
        world.RunSeconds(1.5f);
        Assert.True(world.Progress.SceneObject.ActiveSelf);
        Assert.Equal("Scanning Data", world.Progress.title!.Value);
        // A hold takes 2 seconds, so 1.5 seconds fill the bar to 0.75. The tolerance of 0.02
        // equals 0.04 seconds of frame rounding.
        Assert.Equal(0.75f, world.Progress.progressFill!.FillAmount, 0.02f);
        world.Release(Key.E);
        world.Run(1);
        Assert.Equal(0, probe.uses);
        Assert.False(world.Progress.SceneObject.ActiveSelf);
        Assert.False(Director.disabledInput);
        Assert.Equal(0f, world.Prompt.timer);

        world.Press(Key.E);
        world.RunSeconds(1f);
        // Half full after one second proves the restart: had the earlier 1.5 seconds been kept,
        // this hold would already have completed.
        Assert.Equal(0.5f, world.Progress.progressFill!.FillAmount, 0.02f);
        world.RunSeconds(1.1f);
        // At 2.1 seconds the hold completes by itself with the key still down, unlike a tap, which
        // waits for the release.
        Assert.Equal(1, probe.uses);
        Assert.False(world.Progress.SceneObject.ActiveSelf);
        Assert.False(Director.disabledInput);
        Assert.False(Shown(world));
        world.Release(Key.E);
        world.Run(2);
        // Letting go after a completed hold must not count as a tap and use the object a second
        // time.
        Assert.Equal(1, probe.uses);
    }

    /// <summary>
    /// A press without a prompt must not set disabledInput either, or the player would lose control
    /// with nothing to use.
    /// </summary>
    [Fact]
    public void The_key_does_nothing_while_no_prompt_is_on_screen()
    {
        using var world = Settled();
        Probe probe = Place(world, new Vector3(0f, 0f, -3f));
        world.Run(2);
        world.Press(Key.E);
        world.Run(2);
        Assert.False(Director.disabledInput);
        world.Release(Key.E);
        world.Run(2);
        Assert.Equal(0, probe.uses);
    }

    [Fact]
    public void A_used_prompt_cannot_be_used_again_from_the_key()
    {
        using var world = Settled();
        Probe probe = Place(world, new Vector3(0f, 0f, 3f));
        world.Run(2);
        world.Tap(Key.E);
        world.Tap(Key.E);
        world.Tap(Key.E);
        // The first tap hides the button, so the next two find no prompt to act on, and they must
        // not leave the input disabled.
        Assert.Equal(1, probe.uses);
        Assert.False(Director.disabledInput);
    }

    [Fact]
    public void While_riding_no_prompt_is_offered_and_one_already_shown_stays()
    {
        using var world = Settled();
        Probe ahead = Place(world, new Vector3(0f, 0f, 3f), "Ahead");
        world.Run(2);
        world.Walker.SetMountState(true, 0f);
        Probe other = Place(world, new Vector3(0f, 0f, 2f), "Other");
        // Puts the first object about 33 away, far out of range. It keeps the prompt because
        // riding suspends the giving up of a prompt as well as the offering of one, which is also
        // why the nearer object gets nothing.
        world.Player.Transform.Position += new Vector3(0f, 0f, -30f);
        world.Run(10);
        Assert.True(ahead.activated);
        Assert.False(other.activated);
        Assert.True(Shown(world));
        Assert.Equal("Ahead", world.ButtonLabel.Value);
    }

    [Theory]
    [InlineData(InteractionObject.Interactions.Generator)]
    [InlineData(InteractionObject.Interactions.Constructor)]
    [InlineData(InteractionObject.Interactions.Eva)]
    [InlineData(InteractionObject.Interactions.RepairStation)]
    public void A_closed_tutorial_gate_keeps_its_station_from_offering_a_prompt(InteractionObject.Interactions gate)
    {
        using var world = Settled();
        // All four flags are assigned from the comparison, so one gate is closed and the other
        // three are explicitly open, whatever values the static fields had before.
        Director.generatorDisabled = gate == InteractionObject.Interactions.Generator;
        Director.constructorDisabled = gate == InteractionObject.Interactions.Constructor;
        Director.bikeDisabled = gate == InteractionObject.Interactions.Eva;
        Director.stationDisabled = gate == InteractionObject.Interactions.RepairStation;
        Probe gated = Place(world, new Vector3(0f, 0f, 3f), "Gated", p => p.interaction = gate);
        // At 30 this object is beyond the default range and is offered only through its own
        // rangeToActivate of 50. It shows that prompts still work while the gate is closed.
        Probe free = Place(world, new Vector3(0f, 0f, 30f), "Free", p => p.rangeToActivate = 50f);
        world.Run(2);
        Assert.False(gated.activated);
        Assert.True(free.activated);
        Assert.Equal("Free", world.ButtonLabel.Value);
    }

    [Fact]
    public void A_disabled_object_offers_nothing()
    {
        using var world = Settled();
        // Near and straight ahead, where a probe is normally offered, so the disabled flag is what
        // keeps the prompt away.
        Probe probe = Place(world, new Vector3(0f, 0f, 3f), setup: p => p.disabled = true);
        world.Run(2);
        Assert.False(probe.activated);
        Assert.False(Shown(world));
    }

    [Fact]
    public void On_the_touch_path_the_on_screen_button_is_used_by_a_finger()
    {
        using var world = Settled(PlayerManager.InputType.Touch);
        Probe probe = Place(world, new Vector3(0f, 0f, 3f));
        world.Run(2);
        Vector2 at = world.Button.RequireComponent<Engine.UI.Widget>().ScreenRect.Center;
        // Kept for the last assertion: a finger that slides while on the button must not turn the
        // camera.
        Quaternion view = world.Camera.LocalRotation;

        world.Touch(new Touch(3, at, Vector2.Zero, TouchPhase.Began));
        world.Run(1);
        Assert.True(Director.disabledInput);
        // The finger keeps its id of 3 through all phases and drifts by 2 pixels, which must
        // neither cancel the press nor count as a look gesture.
        world.Touch(new Touch(3, at + new Vector2(2f, 0f), new Vector2(2f, 0f), TouchPhase.Moved));
        world.Run(1);
        world.Touch(new Touch(3, at + new Vector2(2f, 0f), Vector2.Zero, TouchPhase.Ended));
        world.Run(1);
        world.Input.ClearTouches();
        world.Run(1);
        Assert.Equal(1, probe.uses);
        Assert.False(Director.disabledInput);
        Assert.Equal(view, world.Camera.LocalRotation);
    }

    [Fact]
    public void A_held_button_that_disappears_gives_control_back()
    {
        using var world = Settled(PlayerManager.InputType.Touch);
        Probe probe = Place(world, new Vector3(0f, 0f, 3f), setup: p => p.holdToActivate = true);
        world.Run(2);
        Vector2 at = world.Button.RequireComponent<Engine.UI.Widget>().ScreenRect.Center;
        world.Touch(new Touch(3, at, Vector2.Zero, TouchPhase.Began));
        world.Run(1);
        world.Touch(new Touch(3, at, Vector2.Zero, TouchPhase.Stationary));
        world.RunSeconds(0.5f);
        Assert.True(Director.disabledInput);
        Assert.True(world.Progress.SceneObject.ActiveSelf);

        // Hides the button in the middle of a hold, with the finger still down. No release will
        // reach the button, so the prompt has to give back control and close the bar by itself.
        world.Hud.HidePlayerUI();
        world.Run(1);
        Assert.False(Director.disabledInput);
        Assert.False(world.Progress.SceneObject.ActiveSelf);
        // The finger stays down long enough for a running timer to pass 2 seconds, so a hold that
        // went on counting unseen would show up as a use.
        world.RunSeconds(2f);
        Assert.Equal(0, probe.uses);
    }

    // The player looks straight ahead along +z; the pick-up's root lies on the ground at its feet level.
    [Theory]
    [InlineData(0f, 0.6f, 0f, 0f, false)]     // judged by its root: underfoot, the root is out of view
    [InlineData(0f, 0.6f, 2.1f, 0f, true)]    // judged by what is seen of it: the card ahead at eye level
    [InlineData(180f, 0.6f, 2.1f, 0f, false)] // on the pad, facing away
    [InlineData(180f, 0.6f, 2.1f, 1.2f, true)] // standing on it counts whichever way the player looks
    [InlineData(0f, 5f, 2.1f, 1.2f, true)]    // walking up to it
    [InlineData(60f, 5f, 2.1f, 1.2f, false)]  // off to the side, not stood on: still outside the view
    public void A_pick_up_offers_its_prompt_to_a_player_standing_on_it_or_looking_at_what_shows_of_it(
        float degrees, float distance, float viewHeight, float standRadius, bool offered)
    {
        using var world = Settled();
        // Place adds the offset to the player's position, so this difference cancels the player's
        // height and leaves the object at GroundHeight.
        float feet = WalkingWorld.GroundHeight - world.Walker.PlayerPos.Y;
        Probe probe = Place(world, AtAngle(degrees, distance) with { Y = feet }, "Scan", p => (p.viewHeight, p.standRadius) = (viewHeight, standRadius));
        world.Run(2);
        Assert.Equal(offered, probe.activated);
        Assert.Equal(offered, Shown(world));
    }

    [Fact]
    public void A_hold_prompt_says_it_must_be_held_and_a_tap_prompt_does_not()
    {
        using var world = Settled();
        Engine.UI.Text hint = world.Runtime.Build(() => world.Button.CreateChild(UIInteractionManager.HoldHintName).AddComponent<Engine.UI.Text>());
        world.Prompt.holdHint = hint;
        Probe tap = Place(world, new Vector3(0f, 0f, 3f), "Open");
        world.Run(2);
        Assert.False(hint.Enabled);

        // Placed later, so it takes the prompt over from the tap object, and the hint has to
        // follow the object that now holds the prompt.
        Probe hold = Place(world, new Vector3(0f, 0f, 2f), "Collect", p => p.holdToActivate = true);
        world.Run(2);
        Assert.Equal("Collect", world.ButtonLabel.Value);
        Assert.True(hint.Enabled);
        Assert.True(hold.activated);
        Assert.False(tap.activated);
    }

    /// <summary>
    /// The wording is already in place once the HUD is built; no frame is run before the text is
    /// read.
    /// </summary>
    [Theory]
    [InlineData(PlayerManager.InputType.Keyboard, "Hold E")]
    [InlineData(PlayerManager.InputType.Controller, "Hold A")]
    [InlineData(PlayerManager.InputType.Touch, "Press and hold")]
    public void The_hold_wording_names_the_use_binding_of_the_input_path(PlayerManager.InputType input, string wording)
    {
        var hud = new Hud.HudWorld(input);
        Engine.UI.Text hint = hud.Hud.InteractionButton.Transform.Find(UIInteractionManager.HoldHintName)!.SceneObject.RequireComponent<Engine.UI.Text>();
        Assert.Equal(wording, hint.Value);
    }
}
