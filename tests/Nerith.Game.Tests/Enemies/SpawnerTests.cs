/*
 * Tests when EnemyManager spawns drones, how it numbers and removes them, and what it measures
 * about them. Each test builds its own EnemyWorld, usually calls Init, and then moves game time on
 * by frames or seconds before reading spawnedEnemies. The Director's static flags can hold the
 * spawner back, so the tests share the "Director" collection, which xUnit does not run in parallel
 * with itself.
 */
using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Game.Core;
using Nerith.Game.Enemies;

namespace Nerith.Game.Tests.Enemies;

[Collection("Director")]
public sealed class SpawnerTests
{
    [Fact]
    public void The_first_drone_comes_on_the_first_frame_then_one_every_ten_seconds_up_to_four()
    {
        using var world = new EnemyWorld();
        world.Enemies.Init();
        Assert.Equal(4, world.Enemies.MaxEnemiesAtOneTime);
        world.Run(1);
        Assert.Single(world.Enemies.spawnedEnemies);
        // Spawns fall at about 0, 10, 20 and 30 seconds. The checks come at 9.9 seconds (one
        // drone), 10.1 (two), 40.1 (four) and 50.2, where the limit of four has turned away the
        // later turns.
        world.RunSeconds(9.9f);
        Assert.Single(world.Enemies.spawnedEnemies);
        world.RunSeconds(0.2f);
        Assert.Equal(2, world.Enemies.spawnedEnemies.Count);
        world.RunSeconds(30f);
        Assert.Equal(4, world.Enemies.spawnedEnemies.Count);
        world.RunSeconds(10.1f);
        Assert.Equal(4, world.Enemies.spawnedEnemies.Count);
        Assert.Equal(["drone1", "drone2", "drone3", "drone4"], world.Enemies.spawnedEnemies.Select(e => e.enemyGO!.Name));
        Assert.Equal([1, 2, 3, 4], world.Enemies.spawnedEnemies.Select(e => e.enemyGO!.RequireComponent<Drone>().EnemyIndex));
        Assert.All(world.Enemies.spawnedEnemies, e => Assert.Same(world.Enemies.spawnParent!.Transform, e.enemyGO!.Transform.Parent));
    }

    [Fact]
    public void A_removed_drone_is_replaced_at_the_next_check_with_a_new_number()
    {
        using var world = new EnemyWorld();
        world.Enemies.Init();
        world.Run(1);
        // By 31 seconds all four drones are out, and the next check falls at about 40. The later
        // run of 10 seconds reaches 41, just past it.
        world.RunSeconds(31f);
        Assert.Equal(4, world.Enemies.spawnedEnemies.Count);
        EnemyObject second = world.Enemies.spawnedEnemies[1];
        world.Enemies.DestroyEnemy(second.index, true);
        Assert.Equal(3, world.Enemies.spawnedEnemies.Count);
        Assert.Equal(["drone1", "drone3", "drone4"], world.Enemies.spawnedEnemies.Select(e => e.enemyGO!.Name));
        // An unknown number changes nothing.
        world.Enemies.DestroyEnemy(99, false);
        Assert.Equal(3, world.Enemies.spawnedEnemies.Count);
        world.RunSeconds(10f);
        // The replacement goes to the end of the list and takes its number from the running total,
        // so the freed number 2 is not used again.
        Assert.Equal("drone5", world.Enemies.spawnedEnemies[^1].enemyGO!.Name);
        Assert.Equal(5, world.Enemies.totalSpawnedEnemies);
    }

    [Theory]
    [InlineData("paused")]
    [InlineData("crashed")]
    [InlineData("disabledInput")]
    [InlineData("enemiesDisabled")]
    [InlineData("not started")]
    public void Nothing_spawns_while_the_world_holds_the_spawner(string hold)
    {
        using var world = new EnemyWorld();
        // "not started" matches no case below; its hold is simply that Init is never called.
        if (hold != "not started") world.Enemies.Init();
        switch (hold)
        {
            case "paused": Director.paused = true; break;
            case "crashed": Director.crashed = true; break;
            case "disabledInput": Director.disabledInput = true; break;
            case "enemiesDisabled": Director.enemiesDisabled = true; break;
        }
        // Fifteen seconds would cover both the spawn on the first frame and the one at ten
        // seconds.
        world.RunSeconds(15f);
        Assert.Empty(world.Enemies.spawnedEnemies);
    }

    [Fact]
    public void Distance_and_bearing_are_measured_from_the_player_s_camera()
    {
        using var world = new EnemyWorld();
        // The long interval leaves one drone from the timer, so the second one is spawned by hand
        // and the two are known by reference.
        world.Enemies.spawnInterval = 1000f;
        world.Enemies.Init();
        world.Run(1);
        EnemyObject ahead = world.Enemies.spawnedEnemies[0];
        EnemyObject behind = world.Enemies.SpawnEnemy(EnemyManager.EnemyType.drone, Vector3.Zero)!;
        Vector3 cam = world.Camera.Transform.Position;
        // Both drones are switched off and no frame runs before RefreshEnemyData, so the positions
        // set here are the ones measured. It also shows that inactive enemies are still refreshed.
        ahead.enemyGO!.SetActive(false);
        behind.enemyGO!.SetActive(false);
        ahead.enemyGO.Transform.Position = cam + new Vector3(0f, 0f, 250f);
        behind.enemyGO.Transform.Position = cam + new Vector3(0f, 0f, -40f);
        world.Enemies.RefreshEnemyData();
        Assert.Equal(250f, ahead.distanceToPlayer, 2);
        // The dot product uses a direction of length one: 250 units straight ahead gives 1 and 40
        // units straight behind gives -1, whatever the distance.
        Assert.Equal(1f, ahead.dotProduct, 4);
        Assert.Equal(40f, behind.distanceToPlayer, 2);
        Assert.Equal(-1f, behind.dotProduct, 4);
    }

    [Fact]
    public void A_wrong_type_or_a_template_without_an_enemy_is_logged_and_not_spawned()
    {
        using var world = new EnemyWorld();
        world.Enemies.Init();
        // C# lets any number be cast to an enum, so SpawnEnemy has to turn down the value itself;
        // it logs and returns null.
        Assert.Null(world.Enemies.SpawnEnemy((EnemyManager.EnemyType)7, Vector3.Zero));
        Assert.True(world.Said("wrong enemy type"));

        world.Enemies.riftPrefab = new Template("Broken", r => r.CreateObject("Broken"));
        Assert.Null(world.Enemies.SpawnEnemy(EnemyManager.EnemyType.rift, Vector3.Zero));
        // This frame also brings the ordinary first drone, which is why the list is checked for
        // drone names and not for being empty.
        world.Run(1);
        Assert.True(world.Said("without an enemy component"));
        Assert.DoesNotContain(world.Runtime.Objects, o => o.Name.StartsWith("rift") && !o.IsDestroyed);
        Assert.All(world.Enemies.spawnedEnemies, e => Assert.StartsWith("drone", e.enemyGO!.Name));
    }
}
