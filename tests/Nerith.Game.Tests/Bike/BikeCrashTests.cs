/*
 * Checks how a bike crashes into an obstacle, on flat ground with a rock wall across its way. Each
 * test builds its own BikeRig, lets the bike settle, then forces its speed through the static
 * Director fields and steps frames until the static crash event has been counted. Log lines,
 * positions and velocities are then compared with what the crash should leave behind. Because
 * Director and the bike events are process-wide and the rig's constructor resets them, the tests
 * share the "Director" collection and set Director fields only after the rig exists.
 */
using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Physics;
using Nerith.Game.Core;

namespace Nerith.Game.Tests.Bikes;

[Collection("Director")]
public class BikeCrashTests
{
    const float WallZ = 40f;

    /// <summary>A 30 m wide, 6 m tall rock wall across the way at z = 40, grouped under "Test Wall".</summary>
    static void Wall(Runtime runtime)
    {
        // The crash log is expected to name this parent, not the "Block" child that carries the
        // collider.
        SceneObject group = runtime.CreateObject("Test Wall");
        SceneObject block = group.CreateChild("Block", new Vector3(0f, 3f, WallZ));
        block.Tag = "Obstacle";
        block.Layer = 11;
        BoxCollider box = block.AddComponent<BoxCollider>();
        // Centred on z = 40, the box fills z 39 to 41 and x -15 to 15, so a bike started at x = 8
        // meets it too.
        box.Size = new Vector3(30f, 6f, 2f);
    }

    static BikeRig AtTheWall() => new(BikeRig.Flat, new Vector3(0f, BikeRig.WheelRadius, 0f), scenery: Wall);

    /// <summary>
    /// At 60 frames per second a speed of 60 is one unit a frame. The speed stays forced until
    /// bikeSetSpeed is cleared.
    /// </summary>
    static void DriveAt(float speed)
    {
        Director.bikeSetSpeed = true;
        Director.bikeSetSpeedValue = speed;
    }

    [Fact]
    public void Hitting_an_obstacle_logs_its_group_crashes_once_and_puts_the_bike_5_above_its_last_safe_place()
    {
        using BikeRig rig = AtTheWall();
        rig.RunSeconds(0.5f);
        Vector3 safe = rig.Bike.oldPosition;
        DriveAt(60f);
        int frames = rig.Host.RunUntil(() => rig.Crashes > 0, 120);
        Assert.True(frames > 0);
        // Left on, the forced speed would carry the bike 60 units in the last second below,
        // through the wall again.
        Director.bikeSetSpeed = false;

        // No safe place was recorded yet (under 1.5 s on the ground), so it is the start.
        Assert.Equal(new Vector3(0f, BikeRig.WheelRadius, 0f), safe);
        Assert.Equal(safe + new Vector3(0f, 5f, 0f), rig.Bike.Transform.Position);
        Assert.Equal("Crashed Test Wall", Assert.Single(rig.Logged("Crashed ")));
        Assert.True(rig.Bike.Sfx_crashed!.IsPlaying);
        Assert.Equal(0f, rig.Bike.currentSpeed);

        // The jump back is not motion: no second crash on the path back through the wall, no velocity spike.
        rig.Run(1);
        // Read as motion, a jump of about 40 units in one frame would be some 2400 units per
        // second.
        Assert.True(rig.Bike.GlobalVelocity.Length() < 1f);
        rig.RunSeconds(1f);
        Assert.Equal(1, rig.Crashes);
    }

    [Fact]
    public void A_bike_placed_beyond_an_obstacle_does_not_read_its_placement_as_motion()
    {
        // The straight line from the world's origin to where it was placed runs through the wall.
        using var rig = new BikeRig(BikeRig.Flat, new Vector3(0f, BikeRig.WheelRadius, 100f), scenery: Wall);
        rig.Run(1);
        Assert.Equal(0, rig.Crashes);
        Assert.True(rig.Bike.GlobalVelocity.Length() < 1f);
    }

    [Fact]
    public void The_crash_handler_runs_before_the_bike_is_put_back()
    {
        using BikeRig rig = AtTheWall();
        rig.RunSeconds(0.5f);
        Bike.Bike bike = rig.Bike;
        float zAtCrash = float.NaN;
        // The event is static, so the handler is removed in the finally block even when an
        // assertion or the run throws.
        void Note() => zAtCrash = bike.Transform.Position.Z;
        Bike.Bike.BikeCrashedEvent += Note;
        try
        {
            DriveAt(60f);
            rig.Host.RunUntil(() => rig.Crashes > 0, 120);
        }
        finally { Bike.Bike.BikeCrashedEvent -= Note; }
        // The margin allows for moving one unit a frame and finding the hit a frame late. A bike
        // already put back would read close to 0.
        Assert.InRange(zAtCrash, WallZ - 1f, WallZ + 2f);
    }

    [Theory]
    [InlineData(false, false, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    public void No_obstacle_crash_while_one_is_handled_or_while_input_is_taken_away(bool crashed, bool disabledInput, bool crash)
    {
        using BikeRig rig = AtTheWall();
        rig.RunSeconds(0.5f);
        Director.crashed = crashed;
        Director.disabledInput = disabledInput;
        DriveAt(60f);
        // This covers 72 units, enough to pass the wall when no crash happens. In the crashing
        // case about 40 frames go before the hit, and the 30 or so left are too few to reach the
        // wall again.
        rig.RunSeconds(1.2f);
        Assert.Equal(crash ? 1 : 0, rig.Crashes);
        Assert.Equal(crash ? 1 : 0, rig.Logged("Crashed ").Count);
        if (!crash) Assert.True(rig.Bike.Transform.Position.Z > WallZ);
    }

    [Fact]
    public void The_path_tested_is_from_the_previous_frames_start_to_this_frames_start()
    {
        using BikeRig rig = AtTheWall();
        rig.RunSeconds(0.5f);
        // Placed just short of the wall and sent through it in one frame's move.
        rig.Bike.SetBikePosRot(new Vector3(0f, BikeRig.WheelRadius, WallZ - 4f), Vector3.Zero);
        // That is 8 units in one frame, from z = 36 to 44, clear of the far face at 41.
        DriveAt(8f * 60f);
        rig.Run(1);
        Assert.True(rig.Bike.Transform.Position.Z > WallZ);
        Assert.Equal(0, rig.Crashes);
        // Only now does the tested path run from 36 to 44; in the frame before it ended at 36,
        // where that frame began.
        rig.Run(1);
        Assert.Equal(1, rig.Crashes);
    }

    [Fact]
    public void The_class_wide_events_hear_every_bike_enemies_included()
    {
        using BikeRig rig = AtTheWall();
        Bike.Bike enemy = rig.Spawn(new Vector3(8f, BikeRig.WheelRadius, 0f), () => new Bike.BikeEnemy());
        rig.RunSeconds(0.5f);
        DriveAt(60f);
        rig.Host.RunUntil(() => rig.Crashes >= 2, 120);
        Director.bikeSetSpeed = false;
        Assert.Equal(2, rig.Crashes);
        Assert.Equal(2, rig.Logged("Crashed Test Wall").Count);
        // The enemy never measured a safe place: it falls back to the start value, the origin, raised by 5.
        Assert.Equal(new Vector3(0f, 5f, 0f), enemy.Transform.Position);
    }

    [Fact]
    public void Stopping_clears_motion_and_calls_back_in_the_frame_it_starts()
    {
        using BikeRig rig = new(BikeRig.Flat, new Vector3(0f, BikeRig.WheelRadius, -200f));
        rig.RunSeconds(2.5f);
        rig.Bike.Throttle = 1f;
        rig.RunSeconds(1f);
        Assert.True(rig.Bike.LocalVelocity.Z > 10f);

        int called = 0;
        rig.Bike.StopBike(() => called++);
        // No frame has run since StopBike, so the callback must have been made inside the call
        // itself.
        Assert.Equal(1, called);
        Assert.Equal((0f, 0f, 0f), (rig.Bike.currentSpeed, rig.Bike.Throttle, rig.Bike.Breaks));
        Assert.Equal(Vector3.Zero, rig.Bike.LocalVelocity);
        rig.Run(30);
        Assert.Equal(1, called);
        Assert.True(rig.Bike.currentSpeed < 1f);
    }

    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 1)]
    public void A_world_shift_followed_by_a_shift_reset_is_neither_motion_nor_a_crash(bool shiftReset, int crashes)
    {
        using BikeRig rig = AtTheWall();
        rig.RunSeconds(2f);
        // The floating origin moves everything back by a kilometre: the bike's jump crosses the wall's new place.
        var shift = new Vector3(0f, 0f, -1000f);
        // Only roots are moved, since children follow their parent and would otherwise shift
        // twice. The wall ends at z = -960, between the bike's old place near 0 and its new one
        // near -1000.
        foreach (SceneObject obj in rig.Runtime.Objects)
            if (obj.Transform.Parent == null) obj.Transform.Position += shift;
        if (shiftReset) rig.Bike.ShiftReset();
        rig.Run(1);
        Assert.Equal(crashes, rig.Crashes);
        if (shiftReset)
        {
            Assert.True(rig.Bike.GlobalVelocity.Length() < 1f);
            Assert.Equal(rig.Bike.Transform.Position.Z, rig.Bike.oldPosition.Z, 0.1f);
        }
    }
}
