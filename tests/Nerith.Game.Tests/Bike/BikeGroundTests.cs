/*
 * Checks how the bike reads the ground: wheel contact, pitch and roll towards slopes, recovery
 * from sinking, landing impact and the movement of its visuals. Terrain comes from a height
 * function given to BikeRig, so expected heights and slopes can be worked out by hand. Cases that
 * need an exact height use a kinematic body, which the physics does not move, while landing cases
 * let the bike fall. Pitch is compared after a single frame with the same damping formula, started
 * from level and at rest.
 */
using System.Numerics;
using Nerith.Engine.Maths;
using Nerith.Game.Core;

namespace Nerith.Game.Tests.Bikes;

[Collection("Director")]
public class BikeGroundTests
{
    const float Dt = 1f / 60f;
    /// <summary>
    /// Two units of front wheel height separate the two pitch rules: the near-ground cases stop at
    /// 1.9 and the high ones assert that they are above this.
    /// </summary>
    const float N = 4f * BikeRig.WheelRadius;

    /// <summary>The pitch a level bike takes in its first frame when blending a fraction of the way to <paramref name="angle"/>.</summary>
    static float FirstPitch(float blend, float angle)
    {
        // Starting from zero velocity makes the result valid for the first frame only, as later
        // frames carry velocity over.
        float velocity = 0f;
        return MathX.CriticalDamp(0f, blend * angle, ref velocity, 0.045f, Dt);
    }

    /// <summary>Pitch that matches a slope rising along +z: nose up is negative.</summary>
    static float SlopePitch(float gradient) => -MathF.Atan(gradient) * MathX.Rad2Deg;

    /// <summary>
    /// Euler angles come back as 0 to 360, so a nose-up pitch of -11 reads as 349 and is folded
    /// back to a signed value.
    /// </summary>
    static float Pitch(Bike.Bike bike)
    {
        float x = bike.Transform.LocalEulerAngles.X;
        return x > 180f ? x - 360f : x;
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(0.049f, true)]
    [InlineData(-0.049f, true)]
    [InlineData(0.051f, false)]
    [InlineData(-0.051f, false)]
    [InlineData(3f, false)]
    public void A_wheel_is_grounded_within_five_centimetres_of_resting_on_its_radius(float gap, bool grounded)
    {
        // The ground is level at 10, so both wheels have the same gap, and the held body keeps
        // gravity from changing it before the check.
        using var rig = new BikeRig((x, z) => 10f, new Vector3(0f, 10f + BikeRig.WheelRadius + gap, 0f), kinematic: true);
        rig.Run(1);
        Assert.Equal(grounded, rig.Bike.frontWheelGrounded);
        Assert.Equal(grounded, rig.Bike.backWheelGrounded);
        Assert.Equal(!grounded, rig.Bike.InAir);
    }

    /// <summary>
    /// The blend is full up to a gap of 0.2 and falls in a straight line to nothing at 2: (2 -
    /// 0.65) / 1.8 = 0.75, and (2 - 1.9) / 1.8 = 1/18.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 1f)]
    [InlineData(0.2f, 1f)]
    [InlineData(0.65f, 0.75f)]
    [InlineData(1.1f, 0.5f)]
    [InlineData(1.9f, 1f / 18f)]
    public void Near_the_ground_the_pitch_follows_the_slope_by_the_front_wheels_height(float frontGap, float blend)
    {
        const float gradient = 0.2f;
        // The ground under the front axle is 0.2 × 1.05 = 0.21 up, so the start height has to
        // include it for the front wheel to have exactly the wanted gap.
        float frontGround = gradient * BikeRig.AxleOffset;
        using var rig = new BikeRig((x, z) => gradient * z, new Vector3(0f, frontGround + BikeRig.WheelRadius + frontGap, 0f), kinematic: true);
        rig.Run(1);
        Assert.Equal(frontGap, rig.Bike.FrontDisToGround, 1e-3f);
        Assert.Equal(FirstPitch(blend, SlopePitch(gradient)), Pitch(rig.Bike), 1e-3f);
        Assert.True(Pitch(rig.Bike) <= 0f);
    }

    [Theory]
    [InlineData(3f)]
    [InlineData(60f)]
    [InlineData(400f)]
    public void High_up_the_pitch_leans_towards_the_landing_slope_only_as_the_landing_nears(float height)
    {
        const float gradient = 0.2f;
        using var rig = new BikeRig((x, z) => gradient * z, new Vector3(0f, height, 0f), kinematic: true);
        rig.Run(1);

        Bike.Bike bike = rig.Bike;
        Assert.True(bike.FrontDisToGround > N);
        // A still bike falls straight down: the landing surface is probed a wheel base either side of the
        // point below it (from 400 up no landing is found in four seconds and the start value, the same
        // point, stays).
        Vector3 frontAir = new(0f, rig.GroundAt(0f, BikeRig.AxleOffset), BikeRig.AxleOffset);
        Assert.Equal(0f, Vector3.Distance(frontAir, bike.frontAirPoint), 1e-3f);
        float d = Math.Clamp(Vector3.Distance(bike.Transform.Position, frontAir), N, 300f);
        // From 60 up the distance is about 59.8, which gives (1 - 57.8 / 298)^4, or about 0.42.
        // From 400 up the clamp to 300 makes the blend exactly 0, hence the exact comparison
        // below.
        float blend = MathF.Pow(1f - (d - N) / (300f - N), 4f);

        Assert.Equal(FirstPitch(blend, SlopePitch(gradient)), Pitch(bike), 1e-3f);
        if (height >= 300f) Assert.Equal(0f, Pitch(bike));
        else Assert.True(Pitch(bike) < 0f);
    }

    [Theory]
    [InlineData(0.5f, false)]
    [InlineData(0.9f, false)]
    [InlineData(1.1f, true)]
    [InlineData(2f, true)]
    public void A_landing_surface_steeper_than_twice_the_wheel_base_across_is_taken_as_level(float gradient, bool level)
    {
        using var rig = new BikeRig((x, z) => gradient * z, new Vector3(0f, 10f, 0f), kinematic: true);
        rig.Run(1);
        Bike.Bike bike = rig.Bike;
        float rise = bike.frontAirPoint.Y - bike.backAirPoint.Y;
        // The two probes lie 2.1 apart along z, so a gradient of 0.9 rises 1.89 between them and
        // still tilts the bike, while 1.1 rises 2.31 and is ignored.
        Assert.Equal(2f * gradient * BikeRig.AxleOffset, rise, 1e-3f);
        if (level) Assert.Equal(0f, Pitch(bike));
        else Assert.True(Pitch(bike) < -1f);
    }

    [Theory]
    [InlineData(30, false)]
    [InlineData(60, true)]
    public void Three_units_under_the_ground_is_a_recovery_at_30_frames_and_a_crash_at_60(int framesPerSecond, bool crash)
    {
        using var rig = new BikeRig(BikeRig.Flat, new Vector3(5f, BikeRig.WheelRadius, 5f), kinematic: true, frameTime: 1f / framesPerSecond);
        // The allowed depth depends on the frame rate, so the same three units fall on either side
        // of it. It is set after the rig is built, because the constructor resets Director.
        Director.collisionPassThrough = Director.PassThroughForFrameRate(framesPerSecond);
        rig.Run(3);
        Vector3 safe = rig.Bike.oldPosition;
        // Starting away from the origin tells a recorded place from a zero vector.
        Assert.Equal(new Vector3(5f, BikeRig.WheelRadius, 5f), safe);

        rig.Bike.Transform.Position = new Vector3(5f, -3f, 5f);
        rig.Run(1);

        Assert.Equal(crash ? 1 : 0, rig.Crashes);
        Assert.Equal(crash ? 1 : 0, rig.Logged("PassThrough ").Count);
        if (crash)
        {
            Assert.Equal(safe + new Vector3(0f, 5f, 0f), rig.Bike.Transform.Position);
            Assert.Equal(Vector3.Zero, rig.Bike.GlobalVelocity);
        }
        else
        {
            Assert.Equal(0.49f, rig.Bike.Transform.Position.Y, 1e-3f);
            Assert.True(rig.Bike.isUnderground);
            rig.Run(framesPerSecond);
            Assert.Equal(0, rig.Crashes);
            // A second later the bike must still rest between the lifted height of 0.49 and its
            // normal 0.5, neither sinking again nor thrown upwards.
            Assert.InRange(rig.Bike.Transform.Position.Y, 0.49f - 1e-3f, 0.5f);
        }
    }

    [Fact]
    public void The_sinking_crash_is_reported_even_while_a_crash_is_being_handled()
    {
        using var rig = new BikeRig(BikeRig.Flat, new Vector3(0f, BikeRig.WheelRadius, 0f), kinematic: true);
        Director.collisionPassThrough = 2f;
        // This flag holds back obstacle crashes, but sinking past the allowed depth must still
        // raise the event.
        Director.crashed = true;
        rig.Run(1);
        rig.Bike.Transform.Position = new Vector3(0f, -4f, 0f);
        rig.Run(1);
        Assert.Equal(1, rig.Crashes);
    }

    [Fact]
    public void A_bike_sunk_a_little_is_lifted_back_to_0_49_along_its_own_down_axis()
    {
        using var rig = new BikeRig(BikeRig.Flat, new Vector3(0f, 0.3f, 0f), kinematic: true);
        rig.Run(1);
        Assert.True(rig.Bike.isPartialyUnderground);
        Assert.Equal(0.49f, rig.Bike.Transform.Position.Y, 1e-4f);
        // Further frames must hold the same height, so the lift may not add up from frame to
        // frame.
        rig.Run(30);
        Assert.Equal(0.49f, rig.Bike.Transform.Position.Y, 1e-4f);
        Assert.Equal(0, rig.Crashes);
    }

    /// <summary>
    /// The impact is the drop divided by 50 and capped at 1: 5 gives 0.1, 25 gives 0.5, and 80
    /// gives no more than 50 does.
    /// </summary>
    [Theory]
    [InlineData(5f, 0.1f)]
    [InlineData(25f, 0.5f)]
    [InlineData(50f, 1f)]
    [InlineData(80f, 1f)]
    public void Landing_raises_the_event_once_with_an_impact_from_the_height_dropped(float drop, float impact)
    {
        // A plateau at the drop height west of x = 0, the floor at 0 east of it.
        using var rig = new BikeRig((x, z) => x < 0f ? drop : 0f, new Vector3(-100f, drop + BikeRig.WheelRadius, 0f));
        rig.RunSeconds(1f);
        Assert.False(rig.Bike.InAir);
        // Settling on the plateau after the spawn must not count as a landing, or the count of one
        // below would be wrong.
        Assert.Equal(0, rig.Landings);

        rig.Bike.SetBikePosRot(new Vector3(100f, drop + BikeRig.WheelRadius, 0f), Vector3.Zero);
        int frames = rig.Host.RunUntil(() => rig.Landings > 0, 600);
        Assert.True(frames > 0);
        Assert.Equal(impact, rig.Bike.susp_ImpactForce, 0.005f);

        // A bounce or a flicker in wheel contact during this second would show up as a second
        // landing.
        rig.RunSeconds(1f);
        Assert.Equal(1, rig.Landings);
        Assert.False(rig.Bike.InAir);
    }

    [Fact]
    public void A_hard_landing_sags_the_body_by_up_to_its_range_and_it_comes_back_to_rest()
    {
        using var rig = new BikeRig((x, z) => x < 0f ? 50f : 0f, new Vector3(-100f, 50.5f, 0f));
        rig.RunSeconds(1f);
        rig.Bike.SetBikePosRot(new Vector3(100f, 50.5f, 0f), Vector3.Zero);
        rig.Host.RunUntil(() => rig.Landings > 0, 600);

        float lowest = float.MaxValue;
        for (int i = 0; i < 30; i++)
        {
            rig.Run(1);
            lowest = MathF.Min(lowest, rig.Bike.bodyVisuals!.LocalPosition.Y);
        }
        // The body rests at 0.64 and may sag by at most 0.12, to 0.52. The upper bound asks for a
        // visible dip of at least 0.02.
        Assert.InRange(lowest, 0.64f - 0.12f - 1e-4f, 0.62f);
        rig.RunSeconds(2f);
        Assert.Equal(0.64f, rig.Bike.bodyVisuals!.LocalPosition.Y, 2e-3f);
    }

    [Fact]
    public void Near_the_ground_the_bike_rolls_to_a_side_slope()
    {
        // Ground rising to the right (+x); a level bike should roll its right side up (positive roll).
        using var rig = new BikeRig((x, z) => 0.3f * x, new Vector3(0f, 1.2f, 0f), kinematic: true);
        rig.Run(10);
        float roll = rig.Bike.Transform.EulerAngles.Z;
        // A roll the wrong way would read as nearly 360 and fall outside this range.
        Assert.InRange(roll, 0.5f, 45f);
    }

    [Fact]
    public void In_the_air_the_roll_levels_out()
    {
        using var rig = new BikeRig(BikeRig.Flat, new Vector3(0f, 200f, 0f), kinematic: true);
        rig.Bike.Transform.EulerAngles = new Vector3(0f, 0f, -20f);
        rig.Run(1);
        float first = rig.Bike.Transform.EulerAngles.Z;
        // -20 degrees reads as 340, so the first frame may turn the bike towards level but must
        // not snap it there.
        Assert.InRange(first, 340f, 359.99f);
        rig.RunSeconds(2f);
        float z = rig.Bike.Transform.EulerAngles.Z;
        Assert.True(z < 0.1f || z > 359.9f);
    }

    [Fact]
    public void Wheels_spin_with_forward_speed_and_the_body_leans_into_a_right_turn()
    {
        using var rig = new BikeRig(BikeRig.Flat, new Vector3(0f, BikeRig.WheelRadius, -150f));
        rig.RunSeconds(1f);
        Director.bikeSetSpeed = true;
        Director.bikeSetSpeedValue = 20f;
        rig.Run(2);
        Quaternion before = rig.Bike.frontWheelVisual!.LocalRotation;
        rig.Run(1);
        // 1.5 degrees per unit of forward speed each frame.
        float spun = Rotations.Angle(before, rig.Bike.frontWheelVisual.LocalRotation);
        // One frame turns the wheel by 30 degrees, well under 180, so the angle between the two
        // rotations is the true spin.
        Assert.Equal(1.5f * 20f, spun, 0.5f);
        Assert.Equal(rig.Bike.frontWheelVisual.LocalPosition, rig.Bike.frontInnerParts!.LocalPosition);

        // A second and a half of full steer gives the smoothed lean time to settle before it is
        // measured.
        for (int i = 0; i < 90; i++)
        {
            rig.Bike.Steer = 1f;
            rig.Run(1);
        }
        Vector3 lean = rig.Bike.bikeVisuals!.LocalEulerAngles;
        float roll = lean.Z > 180f ? lean.Z - 360f : lean.Z;
        float yaw = lean.Y > 180f ? lean.Y - 360f : lean.Y;
        Assert.InRange(roll, -8f, -4f);
        // The visual yaw goes with the lean at twice its size and the opposite sign, so a roll of
        // -6 gives a yaw of 12.
        Assert.Equal(-2f * roll, yaw, 0.05f);
        Assert.Equal(0f, rig.Bike.frontWheelVisual.LocalPosition.Y);
    }
}
