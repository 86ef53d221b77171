/*
 * Checks how enemies act on the player's state, how a computer rider's pedal becomes throttle and
 * brake, how the bike follower finds its grid, and how a rift is numbered, hurt and removed. Every
 * test runs in a fresh EnemyWorld and either fills the spawner's list by hand or goes through
 * SpawnEnemy. State is read only after a frame has run, because the components work out their
 * results during the step.
 */
using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Game.Bike;
using Nerith.Game.Content;
using Nerith.Game.Enemies;

namespace Nerith.Game.Tests.Enemies;

[Collection("Director")]
public sealed class EnemyStateTests
{
    /// <summary>
    /// Both limits are exclusive as far as these rows reach: 199 is close while 200 is already far,
    /// and 599 counts while 700 does not. An empty list gives NoEnemy.
    /// </summary>
    public static TheoryData<float[], State.EnemiesStates> Distances => new()
    {
        { [], State.EnemiesStates.NoEnemy },
        { [700f], State.EnemiesStates.NoEnemy },
        { [599f], State.EnemiesStates.FarToEnemy },
        { [199f], State.EnemiesStates.CloseToEnemy },
        { [200f], State.EnemiesStates.FarToEnemy },
        // The last in spawn order within 600 decides, not the nearest.
        { [150f, 400f, 900f], State.EnemiesStates.FarToEnemy },
        { [400f, 150f, 900f], State.EnemiesStates.CloseToEnemy },
    };

    [Theory]
    [MemberData(nameof(Distances))]
    public void The_player_s_state_reads_the_enemies_at_600_and_200(float[] distances, State.EnemiesStates expected)
    {
        using var world = new EnemyWorld();
        State state = world.Player.AddComponent<State>();
        world.Run(1);
        foreach (float d in distances)
        {
            SceneObject enemy = world.Runtime.CreateObject("Enemy");
            enemy.Transform.Position = world.Player.Transform.Position + new Vector3(0f, 0f, d);
            // Bare objects go straight into the spawner's list, so its order is the order of the
            // distances, and no drone moves away from the distance under test.
            world.Enemies.spawnedEnemies.Add(new EnemyObject { enemyGO = enemy });
        }
        world.Run(1);
        Assert.Equal(expected, state.EnemyState);
    }

    /// <summary>
    /// One signed pedal feeds two outputs that are never negative: -0.6 gives throttle 0 and brake
    /// 0.6, while 0.3 gives throttle 0.3 and brake 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 0f)]
    [InlineData(0.3f, 0.3f, 0f)]
    [InlineData(-0.6f, 0f, 0.6f)]
    [InlineData(-0.5f, 0f, 0.5f)]
    public void A_computer_rider_s_backing_off_is_braking(float pedal, float throttle, float brake)
    {
        using var world = new EnemyWorld();
        SceneObject bike = world.Runtime.Instantiate(BikeTemplate.Create("EnemyBike", () => new BikeEnemy()), new Vector3(0f, 1f, 0f), Quaternion.Identity);
        BikeEnemy rider = bike.RequireComponent<BikeEnemy>();
        rider.SetPedal(pedal);
        Assert.Equal(throttle, rider.Throttle);
        Assert.Equal(brake, rider.Breaks);
    }

    [Fact]
    public void The_standalone_bike_follower_finds_the_grid_by_its_tag_and_rides_a_path()
    {
        using var world = new EnemyWorld();
        SceneObject bike = world.Runtime.Instantiate(BikeTemplate.Create("EnemyBike", () => new BikeEnemy()), new Vector3(0f, 1f, 0f), Quaternion.Identity, world.Ground.Root.Transform);
        AIstar follower = bike.AddComponent<AIstar>();
        // Both references are already filled when AddComponent returns; no frame has run yet.
        Assert.Same(world.Ground.Grid, follower.gridScript);
        Assert.Same(world.Ground.Search, follower.astar);
        world.RunSeconds(1.1f);
        Assert.NotEmpty(follower.pathPositions);
    }

    [Fact]
    public void A_rift_is_numbered_like_a_drone_and_tells_its_parts_of_hits_by_message()
    {
        using var world = new EnemyWorld();
        // EnemyWorld supplies only the drone's prefab, so the rift's is set here, ahead of Init
        // and the spawn.
        world.Enemies.riftPrefab = new Template("Rift", r =>
        {
            SceneObject rift = r.CreateObject("Rift");
            rift.AddComponent<EnemyBase>();
            rift.AddComponent<EnemyRift>();
            return rift;
        });
        world.Enemies.Init();
        EnemyObject record = world.Enemies.SpawnEnemy(EnemyManager.EnemyType.rift, new Vector3(10f, 1f, 10f))!;
        // The name is the type followed by the index, the same pattern that gives "drone1".
        Assert.Equal("rift1", record.enemyGO!.Name);
        EnemyBase health = record.enemyGO.RequireComponent<EnemyBase>();
        Assert.Equal(1, health.EnemyIndex);
        Assert.Equal(200f, health.HealthMax);
        ((IHealth)health).Damage(150f);
        Assert.Equal(50f, health.Health);
        // Health was 200 and 150 is gone, so this hit lands exactly on 0, which already counts as
        // destroyed.
        health.Damage(50f);
        Assert.True(health.Destroyed);
        world.Run(1);
        Assert.DoesNotContain(record, world.Enemies.spawnedEnemies);
        Assert.True(record.enemyGO.IsDestroyed);
    }
}
