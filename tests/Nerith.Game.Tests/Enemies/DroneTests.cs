/*
 * Spawns real drones in a headless world and checks their flight, boosts, death, self-destruction,
 * trail colour and frame allocation. Each test builds its own EnemyWorld, spawns through
 * SpawnDrone, steps frames of 1/60 s and then reads the drone's components or the spawner's list.
 * The boost settings are statics on Director and the EnemyWorld constructor resets statics, so a
 * test sets them after building the world. The shared "Director" collection keeps xUnit from
 * running these tests in parallel with others that use the same statics.
 */
using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Rendering;
using Nerith.Game.Core;
using Nerith.Game.Enemies;
using Nerith.Tests.Shared;

namespace Nerith.Game.Tests.Enemies;

/// <summary>Drones from the real template over the flat test ground.</summary>
[Collection("Director")]
public sealed class DroneTests
{
    /// <summary>
    /// Height 80 is already the hold height over ground at 0, and the point lies outside the small
    /// zone 0 but inside zone 1.
    /// </summary>
    static readonly Vector3 Start = new(100f, 80f, -100f);

    [Fact]
    public void A_drone_holds_80_over_the_ground_and_flies_at_190_along_its_nose()
    {
        using var world = new EnemyWorld();
        Drone drone = world.SpawnDrone(Start);
        world.Run(2);
        Transform t = drone.Transform;
        Assert.Equal(80f, t.Position.Y, 2);
        Vector3 before = t.Position;
        // Position and nose are both read just before the one measured frame, so the displacement
        // is compared with the heading it was flown on.
        Vector3 nose = t.Forward;
        world.Run(1);
        Vector3 moved = t.Position - before;
        // At 60 frames a second, 190 a second is about 3.17 units a frame. Only x and z count, so
        // a height correction cannot hide a wrong speed.
        Assert.Equal(190f / 60f, new Vector2(moved.X, moved.Z).Length(), 1);
        // A dot product above 0.99 allows about 8 degrees between the path flown and the nose.
        Assert.True(Vector3.Dot(Vector3.Normalize(moved with { Y = 0f }), Vector3.Normalize(nose with { Y = 0f })) > 0.99f);
    }

    [Fact]
    public void Over_a_raised_block_the_drone_climbs_at_once_and_after_it_sinks_back_slowly()
    {
        using var world = new EnemyWorld();
        Drone drone = world.SpawnDrone(Start);
        DroneMovement flight = drone.RequireComponent<DroneMovement>();
        world.Run(1);
        // With no forward speed the drone stays over the 60-unit block, so a change in height can
        // only come from the ground below it.
        flight.moveSpeed = 0f;
        // The slab's top is at 50, so holding 80 over it means 130, and one frame must be enough
        // to get there.
        SceneObject block = world.Ground.Slab("Ground", Start with { Y = 50f }, 0f, new Vector3(60f, 50f, 60f));
        world.Run(1);
        Assert.Equal(130f, drone.Transform.Position.Y, 2);

        // Off the block: half a second of full hold, then the hold lets go more each frame.
        block.SetActive(false);
        world.RunSeconds(0.4f);
        Assert.Equal(130f, drone.Transform.Position.Y, 0);
        world.RunSeconds(0.2f);
        // By now 0.6 s have passed since the block went: the drone must have left 130 but must not
        // have dropped straight to 80.
        Assert.InRange(drone.Transform.Position.Y, 100f, 129f);
        world.RunSeconds(4f);
        Assert.Equal(80f, drone.Transform.Position.Y, 1);
    }

    [Fact]
    public void A_boost_climbs_to_260_holds_and_falls_back_and_two_at_once_climb_twice_as_fast()
    {
        using var world = new EnemyWorld();
        Director.enemyChanceToBoostOnHit = 1f;
        // An equal minimum and maximum fix the hold at one second, so the speeds below can be
        // checked at known times.
        Director.enemyMinBoostTime = Director.enemyMaxBoostTime = 1f;
        DroneMovement flight = world.SpawnDrone(Start).RequireComponent<DroneMovement>();
        world.Run(1);
        Assert.Equal(190f, flight.moveSpeed);

        flight.ChangeSpeed();
        Assert.True(flight.boosting);
        world.RunSeconds(0.5f);
        // Gaining about 25 in half a second is a climb near 50 a second, so the 70 from 190 to 260
        // take about 1.4 s. The next reading, at 1.5 s, is already at the top.
        Assert.InRange(flight.moveSpeed, 214f, 217f);
        world.RunSeconds(1f);
        Assert.InRange(flight.moveSpeed, 260f, 261f);
        world.RunSeconds(0.8f);
        // At 2.3 s the one-second hold that began near 1.4 s is still running, so the speed has
        // not started to fall.
        Assert.InRange(flight.moveSpeed, 260f, 261f);
        world.RunSeconds(2.6f);
        Assert.Equal(190f, flight.moveSpeed, 0);
        Assert.False(flight.boosting);

        // The two boosts add up instead of one replacing the other: the gain after half a second
        // is 49 to 53, against 24 to 27 for a single one.
        flight.ChangeSpeed();
        flight.ChangeSpeed();
        world.RunSeconds(0.5f);
        Assert.InRange(flight.moveSpeed, 239f, 243f);
    }

    [Fact]
    public void Forty_bolts_bring_it_down_and_the_last_hit_still_sparks_and_sounds_after_the_drone_is_gone()
    {
        using var world = new EnemyWorld();
        Drone drone = world.SpawnDrone(Start);
        var weapon = world.Runtime.CreateObject("Bike").AddComponent<WeaponsPlayer>();
        world.Enemies.weaponsPlayer = weapon;
        // The drone is not number 7, yet its death must still set the index to -1, which shows
        // that the lock is cleared whatever it held.
        weapon.lockedEnemyIndex = 7;
        world.Run(1);
        // Health starts at 200, so 39 hits of 5 take 195 and leave exactly one hit's worth.
        for (int i = 0; i < 39; i++) drone.Damage(5f);
        Assert.False(drone.destroyed);
        Assert.Equal(5f, drone.Health);
        // The reference is taken before the killing hit, because the sparks have to be followed
        // after the drone itself is destroyed.
        ParticleSystem sparks = drone.smallExplosion!;
        drone.Damage(5f);
        Assert.True(drone.destroyed);
        // The destroyed flag is set within Damage, while the spawner's list and the scene object
        // are checked one frame later.
        world.Run(1);

        Assert.Empty(world.Enemies.spawnedEnemies);
        Assert.True(drone.SceneObject.IsDestroyed);
        Assert.False(sparks.SceneObject.IsDestroyed, "the killing hit's sparks went with the drone");
        Assert.True(sparks.IsPlaying);
        Assert.True(drone.Sfx_hit!.IsPlaying, "the killing hit's sound went with the drone");
        Assert.Equal(-1, weapon.lockedEnemyIndex);
        bool fireball = false;
        foreach (SceneObject o in world.Runtime.Objects) fireball |= o.Name == "DroneExplosion" && !o.IsDestroyed;
        Assert.True(fireball, "no explosion where the drone went down");

        // Later hits on the wreck are nothing.
        drone.Damage(5f);
        // Health stays at 0 and does not go down to -5.
        Assert.Equal(0f, drone.Health);
        world.RunSeconds(3f);
        Assert.True(sparks.SceneObject.IsDestroyed, "the detached sparks are never cleared away");
    }

    /// <summary>
    /// The first row is far away but too young, the second old enough but only at 300, and the
    /// third passes both limits. Both conditions are needed.
    /// </summary>
    [Theory]
    [InlineData(99f, 1000f, false)]
    [InlineData(101f, 300f, false)]
    [InlineData(101f, 301f, true)]
    public void A_drone_destroys_itself_only_when_old_enough_and_far_from_the_player(float age, float distance, bool gone)
    {
        using var world = new EnemyWorld();
        var weapon = world.Runtime.CreateObject("Bike").AddComponent<WeaponsPlayer>();
        world.Enemies.weaponsPlayer = weapon;
        weapon.lockedEnemyIndex = 7;
        Drone drone = world.SpawnDrone(Start);
        world.Run(1);
        drone.SelfDestructTimer = age;
        // The distance is that between the two points passed in. The drone itself is only about
        // 162 from the origin, so its own position could not make the third row pass.
        drone.SelfDestruct(Vector3.Zero, new Vector3(distance, 0f, 0f));
        world.Run(1);
        Assert.Equal(gone, drone.SceneObject.IsDestroyed);
        Assert.Equal(gone ? 0 : 1, world.Enemies.spawnedEnemies.Count);
        // Quietly: no explosion, and the weapon is not told.
        Assert.Equal(7, weapon.lockedEnemyIndex);
        foreach (SceneObject o in world.Runtime.Objects) Assert.NotEqual("DroneExplosion", o.Name);
    }

    [Fact]
    public void The_trail_turns_magenta_while_boosting_and_violet_again_after()
    {
        using var world = new EnemyWorld();
        Director.enemyChanceToBoostOnHit = 1f;
        Director.enemyMinBoostTime = Director.enemyMaxBoostTime = 0.5f;
        Drone drone = world.SpawnDrone(Start);
        EnemyDrone colours = drone.RequireComponent<EnemyDrone>();
        world.Run(1);
        Assert.Equal(colours.normalColor, colours.trailParticles!.StartColour);
        // The boost is started here by a hit, which the chance of 1 makes certain; 5 of 200 health
        // is far from killing it.
        drone.Damage(5f);
        world.Run(1);
        Assert.Equal(colours.boostColor, colours.trailParticles.StartColour);
        // Five seconds cover the climb, the half-second hold and the fall back to normal speed,
        // after which the colour must have returned.
        world.RunSeconds(5f);
        Assert.Equal(colours.normalColor, colours.trailParticles.StartColour);
    }

    [Fact]
    public void A_drone_answers_every_enemy_interface_and_a_crystal_only_health()
    {
        using var world = new EnemyWorld();
        Drone drone = world.SpawnDrone(Start);
        Assert.IsAssignableFrom<IHealth>(drone);
        Assert.IsAssignableFrom<IEnemy>(drone);
        Assert.IsAssignableFrom<ISelfDestruct>(drone);
        Assert.Equal(1, drone.EnemyIndex);
        Assert.Equal(200f, drone.HealthMax);
        // The crystal is checked by type alone, so none has to be created.
        Assert.False(typeof(IEnemy).IsAssignableFrom(typeof(Nerith.Game.World.EnergyCrystal)));
        Assert.True(typeof(IHealth).IsAssignableFrom(typeof(Nerith.Game.World.EnergyCrystal)));
    }

    [Fact]
    public void Four_drones_roaming_and_asking_for_paths_allocate_nothing_per_frame()
    {
        using var world = new EnemyWorld();
        // A hit's spurt of speed would start a routine; nothing hits them here, and none may start by chance.
        Director.enemyChanceToBoostOnHit = 0f;
        // The drones start 100 apart in x and 60 in z, from (-150, -120) to (150, 60), all over
        // the 400-unit ground.
        for (int i = 0; i < 4; i++) world.SpawnDrone(new Vector3(-150f + 100f * i, 80f, -120f + 60f * i));
        // Long enough for every drone to have asked for several paths and chosen new destinations.
        world.RunSeconds(6f);
        long quietest = SteadyAllocation.Quietest(() => world.RunSeconds(2f));
        // All four must still be there, or a quiet result could come from a world with fewer
        // drones flying.
        Assert.Equal(4, world.Enemies.spawnedEnemies.Count);
        Assert.Equal(0, quietest);
    }
}
