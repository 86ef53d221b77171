/*
 * Drives the mount prompt and BikeControls through keys, touch buttons and direct calls, then
 * reads the outcome from the bike, the player's parent and the HUD. Each test owns a RidingWorld,
 * and most first call MountInWorld, which parks the bike on the plateau away from the base so that
 * no lift-off sequence takes over the controls. Input set with Hold or Press reaches the bike when
 * frames run, so a Run stands between a change of input and its asserts.
 */
using System.Numerics;
using Nerith.Engine.Input;
using Nerith.Game.Bike;
using Nerith.Game.Core;
using Nerith.Game.Items;

namespace Nerith.Game.Tests.Riding;

/// <summary>The bike controls and the mount prompt: input mappings, the speed rule and requests in the wrong state.</summary>
[Collection("Director")]
public class MountingTests
{
    /// <summary>
    /// Passed to the constructor by the tests that read the boost value, because installed parts
    /// are saved before the world is built.
    /// </summary>
    static readonly (ItemObject.ItemSubType, ItemObject.ItemName)[] WithBoost = [(ItemObject.ItemSubType.BikeBoost, ItemObject.ItemName.Boost)];

    [Fact]
    public void Mounting_seats_the_rider_at_the_eye_offset_and_dismounting_puts_them_a_metre_to_the_left()
    {
        using var world = new RidingWorld();
        world.MountInWorld();
        Assert.Equal(world.Parts.Seat.Transform, world.Player.Transform.Parent);
        Assert.Equal(new Vector3(0f, Director.playerHeightBike, Director.playerBikeZpos), world.Player.Transform.LocalPosition);
        // The walker has no physics body while seated and must have one again after getting off.
        Assert.Null(world.Walker.rb);
        Assert.False(world.Bike.bikeDisabled);

        // The bike has not been driven, so it is slow enough for the dismount key to be accepted.
        world.Tap(Key.X);
        Assert.False(world.Riding);
        Assert.Equal(world.Root.Transform, world.Player.Transform.Parent);
        Assert.NotNull(world.Walker.rb);
        Assert.True(world.Bike.bikeDisabled);
        Assert.False(world.Parts.Mount.activated);
        Assert.False(world.Hud.Dismount.SceneObject.ActiveSelf);
        Assert.True(world.UI.walkUI!.ActiveSelf);
        Vector3 aside = world.Player.Transform.Position - world.BikeObject.Transform.Position;
        // The dot product with the bike's left direction gives metres to that side; 0.9 leaves a
        // little room below the full metre.
        Assert.True(Vector3.Dot(aside, -world.BikeObject.Transform.Right) > 0.9f);
    }

    [Fact]
    public void Keys_drive_steer_brake_and_boost_and_pulling_back_brakes()
    {
        using var world = new RidingWorld(installed: WithBoost);
        world.MountInWorld();
        world.Hold(Key.W);
        world.Hold(Key.D);
        world.Hold(Key.LeftShift);
        world.Run(2);
        Assert.Equal((1f, 0f, 1f), (world.Bike.throttle, world.Bike.breakValue, world.Bike.boost));
        Assert.True(world.Bike.steer > 0f);
        world.Let(Key.W);
        world.Let(Key.LeftShift);
        // D stays down while S replaces W, so the brake is tested during a turn.
        world.Hold(Key.S);
        world.Run(2);
        Assert.Equal((0f, 1f, 0f), (world.Bike.throttle, world.Bike.breakValue, world.Bike.boost));
        world.Let(Key.S);
        world.Let(Key.D);
    }

    [Fact]
    public void While_input_is_disabled_the_bike_keeps_its_last_inputs()
    {
        using var world = new RidingWorld();
        world.MountInWorld();
        world.Hold(Key.W);
        world.Run(3);
        // Swapping W for S would give (0, 1) if the keys were still read. The expected (1, 0)
        // shows that the old values are held, not zeroed.
        Director.disabledInput = true;
        world.Let(Key.W);
        world.Hold(Key.S);
        world.Run(3);
        Assert.Equal((1f, 0f), (world.Bike.throttle, world.Bike.breakValue));
        world.Let(Key.S);
    }

    [Fact]
    public void On_the_touch_path_boost_also_drives_and_brake_cancels_the_drive_until_it_is_pressed_again()
    {
        using var world = new RidingWorld(PlayerManager.InputType.Touch, installed: WithBoost);
        world.PlaceInWorld(new Vector3(-40f, RidingWorld.Plateau + RidingWorld.Axle, -200f), 0f);
        world.Run(2);
        // MountWithKey taps a keyboard key, so the touch test places the bike itself and mounts
        // through the on-screen prompt.
        world.Hud.InteractionHold.Press();
        world.Run(1);
        world.Hud.InteractionHold.Release();
        world.Run(1);
        Assert.True(world.Riding);

        world.Hud.Boost.Press();
        world.Run(1);
        Assert.Equal((1f, 1f), (world.Bike.throttle, world.Bike.boost));
        world.Hud.Boost.Release();

        BikeControls controls = world.Controls;
        // All three calls come before the next frame. Throttle still reads 0 once the brake is
        // off, so braking clears the drive and doesn't just mask it; a new SetThrottleOn is
        // needed.
        controls.SetThrottleOn();
        controls.SetBreaksOn();
        controls.SetBreaksOff();
        world.Run(1);
        Assert.Equal((0f, 0f), (world.Bike.throttle, world.Bike.breakValue));
        controls.SetThrottleOn();
        world.Run(1);
        Assert.Equal(1f, world.Bike.throttle);
    }

    [Fact]
    public void The_fire_button_drives_from_a_fifth_of_a_second_after_the_press_until_a_fifth_after_the_release()
    {
        using var world = new RidingWorld(PlayerManager.InputType.Touch);
        world.Hud.FireThrottle.Press();
        // A fifth of a second is 12 frames at 60 per second: after 10 the drive is still off,
        // after 13 it is on. The release is bracketed in the same way.
        world.Run(10);
        Assert.False(world.Controls.throttleOn);
        world.Run(3);
        Assert.True(world.Controls.throttleOn);
        world.Hud.FireThrottle.Release();
        world.Run(10);
        Assert.True(world.Controls.throttleOn);
        world.Run(3);
        Assert.False(world.Controls.throttleOn);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_dismount_at_forward_speed_2_5_is_refused_unless_it_comes_from_a_reset(bool resetting, bool stillRiding)
    {
        using var world = new RidingWorld();
        world.MountInWorld();
        // The speed is written directly and the dismount requested with no frame between, so the
        // physics can't change the 2.5 first.
        world.Bike.localVelocity = new Vector3(0f, 0f, 2.5f);
        world.Controls.MountBike(false, resetting);
        Assert.Equal(stillRiding, world.Riding);
    }

    [Fact]
    public void The_dismount_button_is_not_clickable_above_a_crawl()
    {
        using var world = new RidingWorld();
        world.MountInWorld();
        world.Hold(Key.W);
        world.RunSeconds(1f);
        Assert.False(world.Hud.Dismount.Interactable);
        world.Let(Key.W);
        world.Hold(Key.S);
        // Braking from the speed gained in one second may take up to 600 frames (10 s) before the
        // button can be clicked.
        Assert.True(world.RunUntil(() => world.Hud.Dismount.Interactable, 600) > 0);
        world.Let(Key.S);
    }

    [Fact]
    public void Requests_in_the_wrong_state_change_nothing()
    {
        using var world = new RidingWorld();
        // Walking: a dismount of either kind is nothing to do.
        world.Parts.Mount.DismountBike();
        world.Controls.MountBike(false, true);
        Assert.False(world.Riding);
        Assert.NotNull(world.Walker.rb);
        Assert.Equal(world.Root.Transform, world.Player.Transform.Parent);

        world.MountInWorld();
        // The seat offset is kept to show that a second mount request doesn't seat the rider
        // again.
        Vector3 seated = world.Player.Transform.LocalPosition;
        world.Parts.Mount.Activate();
        world.Controls.MountBike(true, false);
        Assert.True(world.Riding);
        Assert.Equal(seated, world.Player.Transform.LocalPosition);
        Assert.Equal(world.Parts.Seat.Transform, world.Player.Transform.Parent);
    }

    [Fact]
    public void The_prompt_does_not_run_when_the_scene_is_the_base()
    {
        // The scene is passed to the constructor because it must be set before the prompt starts.
        using var world = new RidingWorld(scene: Director.GameScene.Base);
        world.MountWithKey();
        Assert.False(world.Parts.Mount.interactionEnabled);
        Assert.False(world.Riding);
        Assert.False(world.Hud.InteractionButton.ActiveSelf);
    }

    [Fact]
    public void The_tutorial_gate_keeps_the_prompt_away()
    {
        using var world = new RidingWorld();
        // This is the static gate on Director, not the bikeDisabled of the bike itself. It is set
        // after the constructor, which resets Director.
        Director.bikeDisabled = true;
        world.MountWithKey();
        Assert.False(world.Riding);
    }
}
