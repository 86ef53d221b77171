/*
 * Checks the bike's speed, boost, steering and safe-place timer in numbers, frame by frame. Most
 * tests start from Settled, because a new bike's maximum speed begins at 0 and eases up, which
 * would disturb the measurements. They then write the inputs on the bike or the static Director
 * fields, run a counted number of frames and compare with a value worked out from rates per
 * second. Several results depend on the order of steps within a frame, so some checks run exactly
 * one frame.
 */
using System.Numerics;
using Nerith.Engine.Maths;
using Nerith.Game.Core;

namespace Nerith.Game.Tests.Bikes;

[Collection("Director")]
public class BikeMotionTests
{
    const float Dt = 1f / 60f;

    /// <summary>A bike that has stood long enough for its smoothed maximum speed to reach the normal 225.</summary>
    static BikeRig Settled(float height = 0f, float z = -200f)
    {
        // The caller owns the returned rig and must dispose it, which takes its handlers off the
        // static events.
        var rig = new BikeRig(BikeRig.Flat, new Vector3(0f, BikeRig.WheelRadius + height, z));
        rig.RunSeconds(2.5f);
        return rig;
    }

    /// <summary>
    /// Friction is 20 on the ground and 10 in the air. Throttle and brake do nothing in the air; on
    /// the ground a throttle held with the brake cancels friction but not braking.
    /// </summary>
    [Theory]
    [InlineData(false, 0f, 0f, 20f, false)]
    [InlineData(true, 0f, 0f, 10f, false)]
    [InlineData(true, 1f, 0f, 10f, false)]
    [InlineData(true, 0f, 1f, 10f, false)]
    [InlineData(false, 0f, 1f, 20f, true)]
    [InlineData(false, 1f, 1f, 0f, true)]
    public void Speed_falls_by_friction_and_brake(bool airborne, float throttle, float brake, float friction, bool braking)
    {
        using BikeRig rig = Settled(airborne ? 400f : 0f);
        Bike.Bike bike = rig.Bike;
        Assert.Equal(airborne, bike.InAir);
        // Let the brake smoothing reach its target before measuring.
        bike.currentSpeed = 200f;
        bike.Throttle = throttle;
        bike.Breaks = brake;
        rig.Run(10);
        float before = bike.currentSpeed;
        // Full braking with friction takes about 109.4 a second, at most 128 of the 200 over all
        // 70 frames, so the speed never reaches 0 and the loss stays linear.
        rig.Run(60);

        float lossPerSecond = (before - bike.currentSpeed) / (60 * Dt);
        float expected = friction + (braking ? MathF.Sqrt(8000f) : 0f);
        Assert.Equal(expected, lossPerSecond, braking ? 0.5f : 0.05f);
        Assert.Equal(airborne, bike.InAir);
    }

    [Fact]
    public void Full_throttle_reaches_the_normal_top_speed_and_stays_there()
    {
        // 75 units/s² up to 225 takes three seconds; the run ends before the 512 m ground does.
        using BikeRig rig = Settled(z: -250f);
        rig.Bike.Throttle = 1f;
        rig.RunSeconds(2f);
        Assert.Equal(150f, rig.Bike.currentSpeed, 1f);
        // Without a limit the speed would be 240 by now, so 225 shows the cap at work.
        rig.RunSeconds(1.2f);
        Assert.Equal(225f, rig.Bike.currentSpeed, 0.5f);
        // The whole run covers about 337 units of acceleration and 135 at top speed, ending near z
        // = 222 with the terrain's edge at 256.
        rig.RunSeconds(0.4f);
        Assert.Equal(225f, rig.Bike.currentSpeed, 0.5f);
        Assert.False(rig.Bike.InAir);
    }

    [Fact]
    public void Boost_raises_the_limits_with_their_smoothing_then_runs_out_after_three_seconds_and_warns_once()
    {
        using BikeRig rig = Settled();
        Bike.Bike bike = rig.Bike;
        bike.Boost = 1f;
        rig.Run(1);
        // The targets switch at once; only the current values are eased towards them.
        Assert.Equal((500f, 300f), (bike.targetMaxSpeed, bike.targetThrottleSpeed));

        // Critically damped from the normal values: 1 − (1 + ωt)·e^(−ωt) of the way after t, with ω = 2 / smooth time.
        static float Eased(float from, float to, float smoothTime, float t)
        {
            float w = 2f / smoothTime;
            return to + (from - to) * (1f + w * t) * MathF.Exp(-w * t);
        }
        rig.Run(5);
        // Six frames are one smooth time of 0.1 s, so ωt = 2 and 0.406 of the gap is left: 300 -
        // 225 × 0.406 is about 209.
        Assert.Equal(Eased(75f, 300f, 0.1f, 6 * Dt), bike.currentThrottleSpeed, 4f);
        rig.Run(18);
        // Twenty-four frames are again one smooth time, here 0.4 s: 500 - 275 × 0.406 is about
        // 388.
        Assert.Equal(Eased(225f, 500f, 0.4f, 24 * Dt), bike.currentMaxSpeed, 5f);

        var sound = bike.Sfx_outOfBoost!;
        // The count starts at the 1 + 5 + 18 frames already run with boost held, so a full drain
        // should come out at 180.
        int frames = 24;
        while (bike.boostEnergy > 0f && frames < 400)
        {
            Assert.False(sound.IsPlaying);
            rig.Run(1);
            frames++;
        }
        Assert.InRange(frames, 179, 181);
        rig.Run(1);
        Assert.True(sound.IsPlaying);
        Assert.Equal((225f, 75f), (bike.targetMaxSpeed, bike.targetThrottleSpeed));

        // Boost is still held, so a warning repeated on empty energy would start the sound again
        // within the next two seconds.
        sound.Stop();
        rig.RunSeconds(2f);
        Assert.False(sound.IsPlaying);
    }

    [Theory]
    [InlineData(3f, 2.5f, 1f)]
    [InlineData(1.5f, 5f, 0.5f)]
    public void Empty_boost_waits_its_pause_then_refills_over_the_recharge_time(float duration, float recharge, float pause)
    {
        using BikeRig rig = Settled();
        Bike.Bike bike = rig.Bike;
        // Init takes the recharge time before the duration, the reverse of the order in the test's
        // own parameters.
        bike.Init(225f, 75f, 0f, 500f, 300f, recharge, duration, pause);
        bike.Boost = 1f;
        int drained = 0;
        while (bike.boostEnergy > 0f && drained < 1000)
        {
            rig.Run(1);
            drained++;
        }
        Assert.InRange(drained, duration * 60f - 1f, duration * 60f + 1f);

        bike.Boost = 0f;
        // Stopping two frames short of the pause proves that nothing refills early; the two extra
        // frames in the next run make up for it.
        rig.Run((int)(pause * 60f) - 2);
        Assert.Equal(0f, bike.boostEnergy);
        rig.Run((int)(recharge * 30f) + 2);
        Assert.Equal(0.5f, bike.boostEnergy, 0.03f);
        rig.Run((int)(recharge * 30f) + 2);
        // By now the refill has had about two frames more than it needs, so an exact 1 also shows
        // that the energy stops at full.
        Assert.Equal(1f, bike.boostEnergy);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(60f)]
    [InlineData(700f)]
    public void A_forced_speed_replaces_the_speed_even_above_the_maximum(float forced)
    {
        using BikeRig rig = Settled();
        Director.bikeSetSpeed = true;
        Director.bikeSetSpeedValue = forced;
        float z = rig.Bike.Transform.Position.Z;
        rig.Run(1);
        // The comparison is exact after one frame, so the forced value may be neither smoothed nor
        // capped at 225.
        Assert.Equal(forced, rig.Bike.currentSpeed);
        Assert.Equal(forced * Dt, rig.Bike.Transform.Position.Z - z, 0.01f);
    }

    [Fact]
    public void Auto_throttle_drives_with_no_input()
    {
        using BikeRig rig = Settled();
        Director.autoThrottle = true;
        rig.RunSeconds(1f);
        Assert.Equal(1f, rig.Bike.Throttle);
        Assert.InRange(rig.Bike.currentSpeed, 50f, 80f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Locked_steering_neither_turns_nor_slides(bool locked)
    {
        using BikeRig rig = Settled();
        Director.bikeSetSpeed = true;
        Director.bikeSetSpeedValue = 150f;
        Director.bikeLockSteering = locked;
        float x = rig.Bike.Transform.Position.X;
        for (int i = 0; i < 30; i++)
        {
            rig.Bike.Steer = 1f;
            rig.Run(1);
        }
        float yaw = rig.Bike.Transform.EulerAngles.Y;
        if (locked)
        {
            Assert.Equal(0f, yaw);
            Assert.Equal(x, rig.Bike.Transform.Position.X, 1e-3f);
            Assert.Equal(0f, rig.Bike.smoothedSliding);
        }
        else
        {
            // Positive yaw is a turn to the right; the slide to the left grows with the steer.
            Assert.InRange(yaw, 5f, 90f);
            Assert.True(rig.Bike.smoothedSliding > 1f);
        }
    }

    [Fact]
    public void Below_speed_one_the_steer_turns_at_half_rate_and_is_cleared_in_the_same_frame()
    {
        using BikeRig standing = Settled();
        standing.Bike.Steer = 1f;
        standing.Run(1);
        float standingYaw = standing.Bike.Transform.EulerAngles.Y;
        Assert.Equal(0f, standing.Bike.Steer);

        using BikeRig moving = Settled();
        // Building the second rig has reset Director, so the forced speed is set here and the
        // standing bike is not run again.
        Director.bikeSetSpeed = true;
        Director.bikeSetSpeedValue = 50f;
        moving.Bike.Steer = 1f;
        moving.Run(1);
        float movingYaw = moving.Bike.Transform.EulerAngles.Y;
        Assert.Equal(1f, moving.Bike.Steer);

        Assert.True(standingYaw > 0f);
        Assert.Equal(movingYaw * 0.5f, standingYaw, 1e-4f);
    }

    [Fact]
    public void Boost_limits_computed_this_frame_only_bite_in_the_next_frames_throttle()
    {
        // A fresh bike's maximum is 0 until its first boost check, which comes after the throttle step;
        // with no speed fraction yet, a steer that arrives then must not slide it (0 / 0).
        using var rig = new BikeRig(BikeRig.Flat, new Vector3(0f, BikeRig.WheelRadius, 0f), kinematic: true);
        rig.Bike.Throttle = 1f;
        rig.Bike.Steer = 1f;
        rig.Run(1);
        // The throttle step still saw a maximum of 0, which held the speed at 0 although the
        // maximum has risen by the end of the frame.
        Assert.Equal(0f, rig.Bike.currentSpeed);
        Assert.True(rig.Bike.currentMaxSpeed > 0f);
        Assert.Equal(0f, rig.Bike.smoothedSliding);
        Assert.True(Vectors.IsFinite(rig.Bike.Transform.Position));
        rig.Run(1);
        Assert.True(rig.Bike.currentSpeed > 0f);
    }

    [Fact]
    public void The_safe_position_is_recorded_from_the_previous_frames_wheel_contact()
    {
        using var rig = new BikeRig(BikeRig.Flat, new Vector3(0f, BikeRig.WheelRadius, 0f), kinematic: true);
        rig.Run(1);
        Assert.True(rig.Bike.frontWheelGrounded);

        // Lifted into the air just before the timer runs out: this frame still trusts last frame's contact.
        rig.Bike.storePosTimer = 1.49f;
        Vector3 high = new(0f, 40f, 0f);
        rig.Bike.Transform.Position = high;
        rig.Run(1);
        Assert.Equal(high, rig.Bike.oldPosition);
        Assert.False(rig.Bike.frontWheelGrounded);

        // The timer passes 1.5 again (1.49 + 1/60 is about 1.507), but the last frame had no wheel
        // contact, so the new height must not be stored.
        rig.Bike.storePosTimer = 1.49f;
        rig.Bike.Transform.Position = high + new Vector3(0f, 10f, 0f);
        rig.Run(1);
        Assert.Equal(high, rig.Bike.oldPosition);
    }
}
