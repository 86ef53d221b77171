/*
 * Checks two cues that help a rider judge speed and height: the dust behind the bike and the
 * shadow on the ground below it. The pure functions RateFor and OpacityAt are tested with plain
 * numbers, then a BikeRig runs a whole bike on flat ground to show that its child objects follow
 * them. The class shares the "Director" collection with other tests, so xUnit does not run them in
 * parallel with it.
 */
using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Rendering;
using Nerith.Game.Effects;
using Nerith.Game.Tests.Bikes;

namespace Nerith.Game.Tests.Effects;

[Collection("Director")]
public class MotionCueTests
{
    /// <summary>
    /// The rate is 0 up to MinSpeed, reaches MaxRate at FullSpeed and is capped there, so twice
    /// that speed gives no more. Boost and density each multiply the result, and a NaN speed gives
    /// 0. The rows use the class's own constants, so they hold when those are tuned.
    /// </summary>
    [Theory]
    [InlineData(0f, false, 1f, 0f)]
    [InlineData(DustTrail.MinSpeed, false, 1f, 0f)]
    [InlineData(DustTrail.FullSpeed, false, 1f, DustTrail.MaxRate)]
    [InlineData(DustTrail.FullSpeed * 2f, false, 1f, DustTrail.MaxRate)]
    [InlineData(DustTrail.FullSpeed, true, 1f, DustTrail.MaxRate * DustTrail.BoostRateScale)]
    [InlineData(DustTrail.FullSpeed, false, 0.5f, DustTrail.MaxRate * 0.5f)]
    [InlineData(DustTrail.FullSpeed, false, 0f, 0f)]
    [InlineData(float.NaN, false, 1f, 0f)]
    public void Dust_rate_follows_speed_boost_and_quality(float speed, bool boosting, float density, float expected) =>
        Assert.Equal(expected, DustTrail.RateFor(speed, boosting, density), 3);

    [Fact]
    public void Dust_thickens_steadily_with_speed_and_boost_always_throws_more()
    {
        float previous = 0f;
        // The first step compares the rate at speed 10 with 0, so this also requires dust to have
        // started by then: MinSpeed has to stay below 10.
        for (float speed = 10f; speed <= DustTrail.FullSpeed; speed += 10f)
        {
            float rate = DustTrail.RateFor(speed, false, 1f);
            Assert.True(rate > previous, $"rate {rate} at {speed} is not above {previous}");
            Assert.True(DustTrail.RateFor(speed, true, 1f) > rate);
            previous = rate;
        }
    }

    [Fact]
    public void A_bike_riding_on_the_ground_raises_dust_and_a_parked_or_flying_one_none()
    {
        using var rig = new BikeRig(BikeRig.Flat, new Vector3(0f, BikeRig.WheelRadius, -200f));
        rig.Run(30);
        ParticleSystem dust = rig.Bike.SceneObject.Transform.Find("DustTrail")!.SceneObject.RequireComponent<ParticleSystem>();
        // Half a second at rest on its wheels must give no dust, so the particles found later come
        // from riding.
        Assert.Equal(0, dust.ParticleCount);

        rig.Bike.Throttle = 1f;
        rig.RunSeconds(3f);
        Assert.True(dust.ParticleCount > 0);

        // The second bike hangs 20 units up and is kinematic. Its speed is set by hand to the one
        // that gives full dust, so only the missing ground contact can keep the count at 0.
        using var high = new BikeRig(BikeRig.Flat, new Vector3(0f, 20f, 0f), kinematic: true);
        high.Bike.currentSpeed = DustTrail.FullSpeed;
        high.Run(60);
        ParticleSystem none = high.Bike.SceneObject.Transform.Find("DustTrail")!.SceneObject.RequireComponent<ParticleSystem>();
        Assert.Equal(0, none.ParticleCount);
    }

    /// <summary>
    /// Opacity falls in a straight line: at 15 of 30 units it is 0.5 * (1 - 15 / 30) = 0.25. From
    /// the maximum height on it is 0, and a negative height also gives 0 instead of a value above
    /// the base opacity.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.5f)]
    [InlineData(15f, 0.25f)]
    [InlineData(30f, 0f)]
    [InlineData(45f, 0f)]
    [InlineData(-1f, 0f)]
    public void The_shadow_fades_with_height(float height, float expected) =>
        Assert.Equal(expected, ContactShadow.OpacityAt(height, 30f, 0.5f), 3);

    [Theory]
    [InlineData(2f, true)]
    [InlineData(12f, true)]
    [InlineData(60f, false)]
    public void The_bikes_shadow_lies_on_the_ground_under_it_fainter_the_higher_it_is(float height, bool shown)
    {
        using var rig = new BikeRig(BikeRig.Flat, new Vector3(3f, height, 4f), kinematic: true);
        rig.Run(3);
        SceneObject blob = rig.Bike.SceneObject.Transform.Find("ContactShadow")!.SceneObject;
        MeshRenderer renderer = blob.RequireComponent<MeshRenderer>();
        Assert.Equal(shown, renderer.Enabled);
        // Past the maximum height the renderer is switched off, so position and alpha are not
        // checked there.
        if (!shown) return;
        // The blob has to sit slightly above the ground, whatever the bike's height, while x and z
        // follow the bike.
        Assert.InRange(blob.Transform.Position.Y, 0.01f, 0.2f);
        Assert.Equal(3f, blob.Transform.Position.X, 2);
        Assert.Equal(4f, blob.Transform.Position.Z, 2);
        ContactShadow shadow = rig.Bike.SceneObject.RequireComponent<ContactShadow>();
        Assert.Equal(ContactShadow.OpacityAt(height, shadow.maxHeight, shadow.opacity), renderer.Material!.Colour.a, 2);
    }
}
