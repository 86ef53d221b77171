/*
 * Feeds the bike bad frame times, inputs, parameters and placements, and rides it without ground
 * or without its parts, to check that it stays finite and reports what it refuses. Tests build a
 * BikeRig, which holds the runtime, the bike and its log lines, and dispose of it at the end. Most
 * then let simulated time pass and call AssertSound, as a NaN let in at one point may surface only
 * in later frames.
 */
using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Maths;
using Nerith.Game.Core;

namespace Nerith.Game.Tests.Bikes;

/// <summary>
/// xUnit does not run classes of the same collection in parallel with one another.
/// </summary>
[Collection("Director")]
public class BikeBadInputTests
{
    /// <summary>
    /// Passes only if position, velocity, speed and angles are finite. One NaN or infinity in this
    /// state would spread through the sums of the frames that follow.
    /// </summary>
    static void AssertSound(Bike.Bike bike)
    {
        Assert.True(Vectors.IsFinite(bike.Transform.Position));
        Assert.True(Vectors.IsFinite(bike.GlobalVelocity));
        Assert.True(float.IsFinite(bike.currentSpeed) && float.IsFinite(bike.lastMyRadAngle) && float.IsFinite(bike.smoothedAngle));
        Vector3 euler = bike.Transform.EulerAngles;
        Assert.True(Vectors.IsFinite(euler));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void Frames_of_no_time_or_bad_time_change_nothing_for_good(float frameTime)
    {
        using var rig = new BikeRig(BikeRig.Flat, new Vector3(0f, BikeRig.WheelRadius, -200f));
        rig.RunSeconds(2.5f);
        rig.Bike.Throttle = 1f;
        rig.RunSeconds(1f);
        // Speed before the bad frames. Throttle stays at 1 throughout, so the bike must be faster
        // than this once normal frames resume; one that was reset or stuck would fail.
        float speed = rig.Bike.currentSpeed;

        for (int i = 0; i < 5; i++) rig.Runtime.Step(frameTime);
        AssertSound(rig.Bike);

        rig.RunSeconds(0.5f);
        AssertSound(rig.Bike);
        Assert.True(rig.Bike.currentSpeed > speed);
        Assert.False(rig.Bike.InAir);
    }

    [Theory]
    [InlineData(nameof(Bike.Bike.Throttle))]
    [InlineData(nameof(Bike.Bike.Breaks))]
    [InlineData(nameof(Bike.Bike.Steer))]
    [InlineData(nameof(Bike.Bike.Boost))]
    public void An_input_that_is_not_a_finite_number_is_logged_and_read_as_zero(string input)
    {
        using var rig = new BikeRig(BikeRig.Flat, new Vector3(0f, BikeRig.WheelRadius, -200f));
        rig.RunSeconds(2.5f);
        Bike.Bike bike = rig.Bike;
        // Reached by reflection so that one test body serves the four inputs; nameof keeps the
        // names in step with the properties.
        var property = typeof(Bike.Bike).GetProperty(input)!;
        property.SetValue(bike, float.NaN);
        Assert.Equal(0f, (float)property.GetValue(bike)!);
        Assert.Contains(rig.Logged("Bike on 'TestBike'"), l => l.Contains(input) && l.Contains("not a finite number"));

        bike.Throttle = 1f;
        // Set after the throttle, so in the Throttle case it replaces the 1 with zero. The last
        // assertion exempts that case from having to gain speed.
        property.SetValue(bike, float.NegativeInfinity);
        rig.RunSeconds(1f);
        AssertSound(bike);
        Assert.True(bike.currentSpeed > 10f || input == nameof(Bike.Bike.Throttle));
    }

    [Fact]
    public void Inputs_are_kept_within_their_ranges()
    {
        using var rig = new BikeRig(BikeRig.Flat, new Vector3(0f, BikeRig.WheelRadius, 0f));
        rig.Bike.Throttle = 3f;
        rig.Bike.Steer = -7f;
        rig.Bike.Breaks = -1f;
        // Throttle 3 is cut to 1 and Steer -7 to -1, while Breaks cannot go below 0.
        Assert.Equal((1f, -1f, 0f), (rig.Bike.Throttle, rig.Bike.Steer, rig.Bike.Breaks));
    }

    [Fact]
    public void Bad_speed_parameters_are_logged_and_the_old_values_kept()
    {
        using var rig = new BikeRig(BikeRig.Flat, new Vector3(0f, BikeRig.WheelRadius, 0f));
        // The first, fourth and seventh arguments are bad: NaN, negative and infinite.
        rig.Bike.Init(float.NaN, 90f, 0.015f, -5f, 320f, 2f, float.PositiveInfinity, 0.5f);
        Bike.Bike bike = rig.Bike;
        // Refusal works per value: the three bad ones stay at 225, 500 and 3, the other five hold
        // the numbers passed in, and each refusal logs one line with "keeping".
        Assert.Equal((225f, 90f, 0.015f, 500f, 320f, 2f, 3f, 0.5f),
            (bike.bikeMaxSpeedNormal, bike.bikeThrottleSpeedNormal, bike.throttleSmoothDamp, bike.bikeMaxSpeedBoost,
             bike.bikeThrottleSpeedBoost, bike.boostRechargeTime, bike.boostDuration, bike.boostRechargePauseValue));
        Assert.Equal(3, rig.Logged("Bike on 'TestBike'").FindAll(l => l.Contains("keeping")).Count);
    }

    [Fact]
    public void A_placement_that_is_not_a_number_is_refused()
    {
        using var rig = new BikeRig(BikeRig.Flat, new Vector3(0f, BikeRig.WheelRadius, 0f));
        rig.Run(1);
        Vector3 before = rig.Bike.Transform.Position;
        rig.Bike.SetBikePosRot(new Vector3(float.NaN, 0f, 0f), Vector3.Zero);
        // The position is valid here and only the rotation is bad, yet the bike must not move to
        // zero: a placement is taken whole or not at all.
        rig.Bike.SetBikePosRot(Vector3.Zero, new Vector3(0f, float.PositiveInfinity, 0f));
        // No frame runs between the reading and this check, so the positions must match exactly.
        Assert.Equal(before, rig.Bike.Transform.Position);
        Assert.Equal(2, rig.Logged("Bike on 'TestBike'").FindAll(l => l.Contains("cannot be placed")).Count);
        rig.Run(10);
        AssertSound(rig.Bike);
    }

    [Fact]
    public void A_bike_with_no_ground_below_falls_without_harm()
    {
        // Far out to the side and 50 up, where there is no ground under the bike. It must keep
        // falling for three seconds without a crash being counted.
        using var rig = new BikeRig(BikeRig.Flat, new Vector3(2000f, 50f, 2000f));
        rig.Bike.Throttle = 1f;
        rig.Bike.Steer = 0.5f;
        rig.RunSeconds(3f);
        AssertSound(rig.Bike);
        Assert.True(rig.Bike.InAir);
        Assert.Equal(0, rig.Crashes);
        Assert.True(rig.Bike.Transform.Position.Y < 50f);
    }

    [Fact]
    public void A_bike_without_its_parts_is_reported_and_stands_still()
    {
        using var rig = new BikeRig(BikeRig.Flat, new Vector3(0f, BikeRig.WheelRadius, 0f));
        SceneObject bare = rig.Runtime.Build(() =>
        {
            SceneObject obj = rig.Runtime.CreateObject("BareBike");
            obj.Transform.Position = new Vector3(10f, 3f, 0f);
            // Full throttle shows that the bike stands still because its parts are missing and not
            // for want of input.
            obj.AddComponent(new Bike.Bike()).Throttle = 1f;
            return obj;
        });
        rig.RunSeconds(1f);
        Assert.Contains(rig.Logged("Bike on 'BareBike'"), l => l.Contains("not set"));
        // Exact equality at y = 3 also rules out falling: without its parts the bike is not moved
        // by gravity either.
        Assert.Equal(new Vector3(10f, 3f, 0f), bare.Transform.Position);
    }

    [Fact]
    public void An_enemy_bike_skips_the_start_up_but_rides_like_any_bike()
    {
        using var rig = new BikeRig(BikeRig.Flat, new Vector3(0f, BikeRig.WheelRadius, -200f), newBike: () => new Bike.BikeEnemy());
        Bike.Bike enemy = rig.Bike;
        // Zeros and a null here show that the start-up did not fill these fields, and the ride
        // below shows that the bike works without them.
        Assert.Equal((0f, 0f, Vector3.Zero), (enemy.wheelRadius, enemy.wheelBase, enemy.oldPosition));
        Assert.Null(enemy.boostHoloRight);
        rig.RunSeconds(2.5f);
        enemy.Throttle = 1f;
        rig.RunSeconds(1f);
        AssertSound(enemy);
        Assert.False(enemy.InAir);
        Assert.True(enemy.currentSpeed > 50f);
    }
}
