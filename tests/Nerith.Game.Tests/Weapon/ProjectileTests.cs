/*
 * Fires single projectiles in a small world without spawned resources and checks where they burst,
 * what they do to a crystal, how they keep off the ground and how their trail fades. Each test
 * gets its own world from the constructor, launches with Launch and usually runs frames through
 * UntilGone. Bursts are then found by name with Explosions, and their Z position shows what
 * stopped the flight.
 */
using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Physics;
using Nerith.Game.Content;
using Nerith.Game.Enemies;
using Nerith.Game.Tests.Resources;
using Nerith.Game.World;

namespace Nerith.Game.Tests.Weapon;

/// <summary>Single projectiles over the flat plain (ground top at y 0) with a crystal at the origin.</summary>
[Collection("Director")]
public sealed class ProjectileTests
{
    /// <summary>
    /// The distance flown in one frame at 60 frames a second.
    /// </summary>
    const float FrameMove = WeaponProjectile.FlightSpeed / 60f;

    readonly ResourcesWorld world;

    public ProjectileTests()
    {
        // Statics outlive a test, so they are reset before the new world is built on them.
        Tests.World.MasterWorldFixture.ResetStatics();
        world = new ResourcesWorld().Init(spawn: false);
    }

    WeaponProjectile Launch(Vector3 at, Vector3 towards)
    {
        // Only the yaw is taken from the direction: UnitZ gives Atan2(0, 1), which is 0, and UnitX
        // gives a quarter turn. Any Y part is ignored, so shots start level.
        Quaternion facing = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(towards.X, towards.Z));
        SceneObject shot = world.Runtime.Instantiate(WeaponTemplates.Projectile(), at, facing);
        WeaponProjectile projectile = shot.RequireComponent<WeaponProjectile>();
        projectile.Init(WeaponsPlayer.WeaponType.HomingMissiles, WeaponsPlayer.LaunchSpeed, null);
        return projectile;
    }

    /// <summary>Runs until the projectile has gone; fails if it never does.</summary>
    void UntilGone(WeaponProjectile projectile)
    {
        // The limit is 180 frames, three seconds at 60 a second; a result of zero or less counts
        // as never gone.
        int frames = world.Plain.Host.RunUntil(() => projectile.SceneObject.Removed, 60 * 3);
        Assert.True(frames > 0, $"the projectile is still flying at {projectile.Transform.Position}");
    }

    List<SceneObject> Explosions()
    {
        var found = new List<SceneObject>();
        // Destroyed bursts are left out, so one that has just been cleared does not count towards
        // Assert.Single.
        foreach (SceneObject o in world.Runtime.Objects)
            if (!o.IsDestroyed && o.Name == "ProjectileExplosion") found.Add(o);
        return found;
    }

    [Theory]
    [InlineData(1, 5f, false)]
    [InlineData(2, 4f, false)]
    [InlineData(6, 0f, true)]
    public void Each_projectile_that_reaches_a_crystal_bursts_on_it_and_takes_one_health(int shots, float health, bool broken)
    {
        // The crystal starts with 6 health and loses one a shot: one shot leaves 5, two leave 4,
        // and the sixth brings it to 0 and breaks it.
        EnergyCrystal crystal = world.Crystal();
        for (int i = 0; i < shots; i++)
        {
            WeaponProjectile shot = Launch(new Vector3(0f, 1.5f, -30f), Vector3.UnitZ);
            UntilGone(shot);
            SceneObject burst = Assert.Single(Explosions());
            Assert.InRange(burst.Transform.Position.Z, -1.3f, -1.1f);
            // The burst is removed and a frame run before the next shot, or the next Assert.Single
            // would find two.
            world.Runtime.Destroy(burst);
            world.Plain.Frames(1);
        }

        Assert.Equal(health, crystal.Health);
        Assert.Equal(broken, crystal.Destroyed);
    }

    /// <summary>
    /// The starts differ by fractions of a frame's move, so the crystal is met at different points
    /// between two frame positions.
    /// </summary>
    [Theory]
    [InlineData(-20f)]
    [InlineData(-24.9f)]
    [InlineData(-27.3f)]
    [InlineData(-29.95f)]
    public void A_projectile_does_not_pass_through_a_thin_crystal_whatever_part_of_a_frame_it_meets_it_at(float startZ)
    {
        EnergyCrystal crystal = world.Crystal();
        BoxCollider body = crystal.RequireComponent<BoxCollider>();
        // At 0.02 deep the crystal is at least 25 times thinner than a frame's move, so a check
        // made only at each frame's end position could step right over it.
        body.Size = body.Size with { Z = 0.02f };
        Assert.True(FrameMove > 0.5f, "a frame's move must dwarf the crystal for this to mean anything");

        UntilGone(Launch(new Vector3(0f, 1.5f, startZ), Vector3.UnitZ));

        Assert.Equal(5f, crystal.Health);
        SceneObject burst = Assert.Single(Explosions());
        Assert.InRange(burst.Transform.Position.Z, -0.1f, 0.02f);
    }

    [Fact]
    public void A_projectile_that_meets_anything_else_bursts_there_without_a_hit()
    {
        EnergyCrystal crystal = world.Crystal();
        SceneObject wall = world.Runtime.CreateObject("Wall");
        wall.Transform.Position = new Vector3(0f, 1.5f, -10f);
        // The wall is 0.5 deep around Z -10, so its near face is at -10.25, inside the range
        // expected for the burst. The crystal behind it keeps all 6 health.
        wall.AddComponent<BoxCollider>().Size = new Vector3(4f, 4f, 0.5f);

        UntilGone(Launch(new Vector3(0f, 1.5f, -30f), Vector3.UnitZ));

        Assert.Equal(6f, crystal.Health);
        SceneObject burst = Assert.Single(Explosions());
        Assert.InRange(burst.Transform.Position.Z, -10.35f, -10.15f);
    }

    /// <summary>
    /// Heights under 0.5 are raised to it, even -0.3, which starts below the ground; 3 is left as
    /// it is. The shots fly at X 100, well away from the crystal's place at the origin.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 0.5f)]
    [InlineData(-0.3f, 0.5f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(3f, 3f)]
    public void Over_the_ground_a_projectile_is_kept_at_least_half_a_unit_up(float height, float after)
    {
        WeaponProjectile shot = Launch(new Vector3(100f, height, 0f), Vector3.UnitZ);

        world.Plain.Frames(2);

        Assert.False(shot.SceneObject.IsDestroyed, "the ground is skimmed, not hit");
        Assert.Equal(after, shot.Transform.Position.Y, 3);
    }

    [Fact]
    public void A_projectile_that_hits_nothing_bursts_where_its_life_ends_and_the_burst_clears_itself()
    {
        WeaponProjectile shot = Launch(new Vector3(100f, 5f, 0f), Vector3.UnitZ);

        UntilGone(shot);
        SceneObject burst = Assert.Single(Explosions());
        // A burst beyond Z 1000 shows that the flight ran its full life and was not stopped by
        // something on the way.
        Assert.True(burst.Transform.Position.Z > 1000f, $"the projectile ended early, at {burst.Transform.Position}");

        int frames = world.Plain.Host.RunUntil(() => burst.Removed, 60 * 3);
        Assert.True(frames > 0, "the burst never cleared");
    }

    [Fact]
    public void The_trail_fades_in_over_its_first_moments_and_always_fades_out_along_its_length()
    {
        WeaponProjectile shot = Launch(new Vector3(100f, 5f, 0f), Vector3.UnitZ);
        var trail = shot.trail!;
        // Starting below any alpha lets a first frame at 0 pass the check that the value does not
        // fall.
        float last = -1f;
        for (int i = 0; i < 30; i++)
        {
            world.Plain.Frames(1);
            Assert.True(trail.StartColour.a >= last);
            Assert.Equal(0f, trail.EndColour.a);
            last = trail.StartColour.a;
        }
        // The fade must be complete within the 30 frames, half a second, and end at exactly 1.
        Assert.Equal(1f, last);
        Assert.Equal(shot.trailColor.WithAlpha(1f), trail.StartColour);
    }
}
