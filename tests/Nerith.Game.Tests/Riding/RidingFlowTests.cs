/*
 * Plays rides from mount to return through key presses and button clicks, and checks what the
 * rider may do at each stage. Each test builds its own RidingWorld, places the bike and rider
 * where the story begins, and runs frames until a condition holds. The results are read from the
 * Director statics, the HUD objects, the positions and the event counts the world keeps. RunUntil
 * returns the number of frames it took, and at 60 frames a second that number also measures
 * delays. Keys stay down until Let is called.
 */
using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Input;
using Nerith.Game.Bike;
using Nerith.Game.Core;
using Nerith.Game.Hud;

namespace Nerith.Game.Tests.Riding;

/// <summary>The first loop end to end, through the real input state: mount, lift off, ride, crash, come home, reset.</summary>
[Collection("Director")]
public class RidingFlowTests
{
    [Fact]
    public void Mounting_in_the_base_lifts_off_and_gives_control_back_only_after_the_trigger_and_a_landing()
    {
        using var world = new RidingWorld();
        // The bike has not been moved from its parking place in the base, and mounting there is
        // what starts the lift-off.
        world.MountWithKey();

        Assert.True(world.Riding);
        Assert.True(Director.introSequence && Director.autoThrottle && Director.bikeLockSteering && Director.disabledInput);
        Assert.False(world.Hud.UI.bikeUI!.ActiveSelf);
        Assert.False(world.Parts.Holograms.hologramsActive);
        // The screen says the bike is flying itself, and until when.
        SceneObject notice = world.Runtime.FindComponent<LiftOffNotice>()!.notice!;
        world.Run(1);
        Assert.True(notice.ActiveInHierarchy, "nothing says the bike lifts off on its own");

        // Steering is locked: the bike holds its heading whatever the rider does.
        world.Hold(Key.A);
        // Read after A is pressed but before another frame runs, so any turn the key caused would
        // show as a difference at the trigger.
        float yaw = world.BikeObject.Transform.EulerAngles.Y;
        int landingsBeforeTrigger = -1;
        // The condition doubles as a check on each frame: input must stay disabled all the way to
        // the trigger, not just at its end. The landing count is taken in the frame checkForLanded
        // goes up, so earlier landings cannot pass for the one that gives control back.
        int toTrigger = world.RunUntil(() =>
        {
            Assert.True(Director.disabledInput);
            if (world.Hub.checkForLanded) landingsBeforeTrigger = world.Landings;
            return world.Hub.checkForLanded;
        }, 600);
        Assert.True(toTrigger > 0, "the bike never reached the lift-off trigger");
        Assert.Equal(yaw, world.BikeObject.Transform.EulerAngles.Y, 1e-2f);
        // The trigger volume is centred on z = 140 and 6 m deep, so it spans 137 to 143. The bike
        // must be past 130 when it fires.
        Assert.True(world.BikeObject.Transform.Position.Z > RidingWorld.CliffZ - 20f);

        int toControl = world.RunUntil(() => !Director.disabledInput, 600);
        Assert.True(toControl > 0, "control never came back");
        Assert.True(world.Landings > landingsBeforeTrigger, "control came back without a landing");
        Assert.False(Director.introSequence || Director.autoThrottle || Director.bikeLockSteering);
        Assert.Equal(PlayerManager.PlayerLocation.World, world.Walker.curPlayerLocation);
        Assert.True(world.Hud.UI.bikeUI!.ActiveSelf);
        Assert.True(world.Parts.Holograms.hologramsActive);
        // The notice is checked a frame after control returns, which leaves it that frame to go
        // away.
        world.Run(1);
        Assert.False(notice.ActiveInHierarchy, "the lift-off notice outlived the lift-off");
        world.Let(Key.A);
    }

    [Fact]
    public void Mounting_in_the_world_rides_at_once_without_a_lift_off()
    {
        using var world = new RidingWorld();
        world.PlaceInWorld(new Vector3(-40f, RidingWorld.Plateau + RidingWorld.Axle, -40f), 0f);
        world.MountWithKey();

        Assert.True(world.Riding);
        Assert.False(Director.introSequence || Director.autoThrottle || Director.disabledInput);
        Assert.True(world.Hud.UI.bikeUI!.ActiveSelf);
        Assert.False(world.Hud.UI.walkUI!.ActiveSelf);
        // Longer than the fifth of a second the flicker takes, so the dial is read in its final
        // state.
        world.RunSeconds(0.3f);
        Assert.True(world.Parts.Cockpit.SpeedDial.SceneObject.ActiveSelf, "the cockpit did not flicker on");
        Assert.False(world.Runtime.FindComponent<LiftOffNotice>()!.notice!.ActiveInHierarchy);

        world.Hold(Key.W);
        world.RunSeconds(1f);
        Assert.True(world.Bike.currentSpeed > 30f);
        world.Let(Key.W);
    }

    [Fact]
    public void After_a_crash_input_returns_exactly_one_second_later()
    {
        using var world = new RidingWorld();
        // Heading west at the rock from 40 m.
        world.PlaceInWorld(new Vector3(RidingWorld.RockCentre.X + 45f, RidingWorld.Plateau + RidingWorld.Axle, RidingWorld.RockCentre.Z), -90f);
        world.MountWithKey();
        world.Hold(Key.W);
        // The boulder's box is 30 m wide along x around -80, so its near face stands at x = -65,
        // with the bike starting at -35.
        Assert.True(world.RunUntil(() => world.Crashes > 0, 600) > 0, "the bike never hit the rock");
        Assert.True(Director.crashed && Director.disabledInput);
        Assert.True(world.UI.crashedText!.ActiveSelf);
        Assert.True(world.Logged("Crashed Rock"));
        Assert.True(world.Logged("Bike Crashed"));

        // The previous run stopped on the crash, so this count begins there: 60 frames of 1/60 s
        // make the one second. W stays down meanwhile, so holding the throttle must not change the
        // delay.
        int frames = world.RunUntil(() => !Director.disabledInput, 300);
        Assert.Equal(60, frames);
        Assert.False(Director.crashed);
        Assert.False(world.UI.crashedText!.ActiveSelf);
        world.Let(Key.W);
    }

    [Fact]
    public void Riding_into_the_base_trigger_ends_parked_and_dismounted_in_the_base()
    {
        using var world = new RidingWorld();
        // The entrance lies at z = -120, so the bike starts at -180 and rides north into it.
        world.PlaceInWorld(new Vector3(0f, RidingWorld.Plateau + RidingWorld.Axle, RidingWorld.EntranceCentre.Z - 60f), 0f);
        world.MountWithKey();
        world.Hold(Key.W);
        Assert.True(world.RunUntil(() => world.Bike.driveToBase, 600) > 0, "the bike never reached the entrance");
        Assert.Equal(PlayerManager.PlayerLocation.Base, world.Walker.curPlayerLocation);
        Assert.True(Director.disabledInput && Director.bikeSetSpeed);
        // From here the bike drives itself along the waypoints; with the key released, the
        // throttle cannot be what brings it home.
        world.Let(Key.W);

        // Allows 30 seconds for the drive, which ends with the rider dismounted.
        Assert.True(world.RunUntil(() => !world.Riding, 1800) > 0, "the drive to base never ended");
        Transform parking = world.Places.BikeDefaultPos!;
        Assert.True(Vector3.Distance(parking.Position, world.BikeObject.Transform.Position) < 1e-3f);
        Assert.False(Director.disabledInput || Director.bikeSetSpeed || world.Bike.driveToBase);
        Assert.True(world.Bike.bikeDisabled);
        Assert.True(world.UI.baseUI!.ActiveSelf);
        Assert.True(world.UI.walkUI!.ActiveSelf);
        Assert.False(world.UI.bikeUI!.ActiveSelf);
        // The rider stands a metre to the bike's left.
        Vector3 aside = world.Player.Transform.Position - world.BikeObject.Transform.Position;
        // Projecting the offset on the bike's left tests the side as well as the distance: a rider
        // standing a metre to the right would give about -1.
        Assert.True(Vector3.Dot(aside, -world.BikeObject.Transform.Right) > 0.9f);
    }

    [Fact]
    public void Walking_into_the_base_trigger_only_changes_the_location()
    {
        using var world = new RidingWorld();
        // Set to World first, or the wait for Base below would be over before the player had
        // walked anywhere.
        world.Walker.curPlayerLocation = PlayerManager.PlayerLocation.World;
        // Six metres south of the centre is 3 m outside the volume, so the player has to walk in.
        // Level camera angles of zero make W lead north.
        world.Player.Transform.Position = RidingWorld.EntranceCentre + new Vector3(0f, 1.5f, -6f);
        world.Walker.cam!.Transform.LocalEulerAngles = Vector3.Zero;
        world.Hold(Key.W);
        Assert.True(world.RunUntil(() => world.Walker.curPlayerLocation == PlayerManager.PlayerLocation.Base, 600) > 0);
        world.Let(Key.W);
        // Two more frames give a drive to base the chance to begin, if walking in had wrongly set
        // one off.
        world.Run(2);
        Assert.False(world.Bike.driveToBase || Director.disabledInput || Director.bikeSetSpeed);
        Assert.False(world.Riding);
    }

    [Fact]
    public void A_reset_while_riding_at_speed_dismounts_though_the_dismount_button_refuses()
    {
        using var world = new RidingWorld();
        world.PlaceInWorld(new Vector3(-40f, RidingWorld.Plateau + RidingWorld.Axle, -100f), 0f);
        world.MountWithKey();
        world.Hold(Key.W);
        world.RunSeconds(1.5f);
        // Makes sure the bike is really moving fast; at a standstill the refused dismount below
        // would prove nothing.
        Assert.True(world.Bike.LocalVelocity.Z > 20f);

        world.Tap(Key.X);
        Assert.True(world.Riding, "the dismount key got the rider off at speed");

        world.Tap(Key.Escape);
        Assert.True(Director.paused);
        world.ReturnToBaseButton.Click();
        // It asks first; the rider agrees.
        Assert.True(Director.paused && world.UI.returnToBaseDialog!.IsAsking);
        Stations.StationsWorld.Find(world.UI.returnToBaseDialog.panel!, "Confirm").RequireComponent<Nerith.Engine.UI.Button>().Click();
        // No frame runs after the click, so unpausing, dismounting and moving both bike and rider
        // must all happen within it.
        Assert.False(Director.paused);
        Assert.False(world.Riding);
        Assert.Equal(PlayerManager.PlayerLocation.Base, world.Walker.curPlayerLocation);
        Assert.True(Vector3.Distance(world.Places.BikeDefaultPos!.Position, world.BikeObject.Transform.Position) < 1e-3f);
        Assert.True(Vector3.Distance(world.Places.PlayerDefaultPos!.Position, world.Player.Transform.Position) < 0.5f);
        Assert.True(world.UI.overlay!.SceneObject.ActiveSelf);
        world.Let(Key.W);

        // Counted from the confirming click, since no frame has run since. The overlay covers the
        // screen for the same 60 frames that input is off.
        int frames = world.RunUntil(() => !Director.disabledInput, 300);
        Assert.Equal(60, frames);
        Assert.False(world.UI.overlay!.SceneObject.ActiveSelf);
        Assert.True(world.UI.baseUI!.ActiveSelf);
    }

    [Fact]
    public void A_floating_origin_shift_while_riding_neither_crashes_nor_spikes_the_measured_speed()
    {
        using var world = new RidingWorld();
        world.PlaceInWorld(new Vector3(-40f, RidingWorld.Plateau + RidingWorld.Axle, -200f), 0f);
        world.MountWithKey();
        world.Hold(Key.W);
        world.RunSeconds(1f);
        // Carry the whole world out so the rider is a few metres short of the shift distance.
        world.Root.Transform.Position += new Vector3(0f, 0f, 985f - world.Player.Transform.Position.Z);
        // The jump above was made by hand and is not the shift under test. Resetting the bike's
        // measurement here keeps that jump out of the speeds recorded below.
        world.Bike.ShiftReset();

        float fastest = 0f;
        int frames = world.RunUntil(() =>
        {
            // Sampled inside the condition so that each frame up to and including the shift is
            // measured, not just the last one.
            fastest = MathF.Max(fastest, world.Bike.GlobalVelocity.Length());
            return world.Shifts > 0;
        }, 600);
        Assert.True(frames > 0, "the world never shifted");
        // A spike may show only in the frames after the shift, so half a second more is watched.
        for (int i = 0; i < 30; i++)
        {
            world.Run(1);
            fastest = MathF.Max(fastest, world.Bike.GlobalVelocity.Length());
        }
        Assert.Equal(0, world.Crashes);
        // Logged matches the start of a line, so "Crashed" covers a crash into anything, such as
        // "Crashed Rock".
        Assert.False(world.Logged("Crashed") || world.Logged("PassThrough"));
        Assert.True(fastest < world.Bike.bikeMaxSpeedNormal * 1.2f, $"measured speed spiked to {fastest}");
        // The player was at about z = 985 before the shift; being within 100 m of the origin now
        // shows that the world was really moved back.
        Assert.True(world.Player.Transform.Position.Length() < 100f);
        world.Let(Key.W);
    }
}
