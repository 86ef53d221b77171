using System.Numerics;
using BenchmarkDotNet.Attributes;
using Nerith.Engine.Core;
using Nerith.Game.Content.World;
using Nerith.Game.Enemies;
using Nerith.Game.Items;

namespace Nerith.Bench;

/// <summary>
/// The drones' costs on "Master": building the path grid over zone 1, a path from corner to corner, a
/// search for a target walled off on its own, and a riding frame with four drones about the rider and a
/// volley of homing bolts in flight (one operation is 30 frames; divide by 30 for one frame).
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class EnemyBenchmarks
{
    public const int FramesPerRide = 30;

    Runtime world = null!;
    Grid grid = null!;
    AstarPathfinding search = null!;
    readonly List<Vector3> path = new(512);
    Vector3 cornerA, cornerB, island;

    Runtime riding = null!;
    EnemyManager enemies = null!;
    WeaponsPlayer weapons = null!;
    SceneObject bike = null!;

    [GlobalSetup(Targets = [nameof(BuildGrid), nameof(PathAcrossTheGrid), nameof(UnreachableTarget)])]
    public void SetupGrid()
    {
        world = WorldBenchmarks.NewRuntime();
        world.Scenes.LoadNow(MasterScene.Name);
        world.Step(1f / 60f);
        SceneObject astar = world.FindWithTag("AstarManager")!;
        grid = astar.RequireComponent<Grid>();
        search = astar.RequireComponent<AstarPathfinding>();
        cornerA = Walkable(2, 2);
        cornerB = Walkable(grid.gridSizeX - 3, grid.gridSizeY - 3);
        // A walkable cell whose neighbours are all blocked: reachable by nothing.
        Node target = grid.GetNodeFromWorldPoint(Walkable(grid.gridSizeX / 2 + 30, grid.gridSizeY / 2 + 30))!;
        foreach (Node? n in grid.GetNeighbours(target)) if (n != null) n.walkable = false;
        island = target.worldPosition;
        if (!search.FindPath(cornerA, cornerB, path)) throw new InvalidOperationException("no path across the grid");
        if (search.FindPath(cornerA, island, path)) throw new InvalidOperationException("the walled-off cell is reachable");
    }

    Vector3 Walkable(int x, int y)
    {
        for (int r = 0; r < 20; r++)
            for (int dx = -r; dx <= r; dx++)
                for (int dy = -r; dy <= r; dy++)
                    if (grid.grid[Math.Clamp(x + dx, 0, grid.gridSizeX - 1), Math.Clamp(y + dy, 0, grid.gridSizeY - 1)] is { walkable: true } n)
                        return n.worldPosition;
        throw new InvalidOperationException($"no walkable cell near {x},{y}");
    }

    /// <summary>The hub's one build at world start: zone 1's square probed cell by cell.</summary>
    [Benchmark]
    public int BuildGrid()
    {
        grid.Init();
        return grid.allNodes.Count;
    }

    [Benchmark]
    public bool PathAcrossTheGrid() => search.FindPath(cornerA, cornerB, path);

    [Benchmark]
    public bool UnreachableTarget() => search.FindPath(cornerA, island, path);

    [GlobalSetup(Target = nameof(RidingWithDrones))]
    public void SetupRiding()
    {
        riding = WorldBenchmarks.StartRiding(_ => SavingManager.SaveBikeComponents(ItemObject.ItemSubType.BikeWeapon, ItemObject.ItemName.Weapon));
        SceneObject managers = riding.FindWithTag("Managers")!;
        enemies = managers.RequireComponent<EnemyManager>();
        bike = riding.FindWithTag(MasterScene.BikeTag)!;
        weapons = bike.RequireComponent<WeaponsPlayer>();
        // A hit's rare spurt of speed starts a routine; the frame measured here is the steady one.
        Nerith.Game.Core.Director.enemyChanceToBoostOnHit = 0f;
        Vector3 at = bike.Transform.Position;
        while (enemies.spawnedEnemies.Count < 4)
            enemies.SpawnEnemy(EnemyManager.EnemyType.drone, at + new Vector3(150f * enemies.spawnedEnemies.Count - 200f, 80f, 250f));
        for (int i = 0; i < 240; i++) riding.Step(1f / 60f);
    }

    /// <summary>Each operation starts with the drones sent at the rider and a fresh volley; the clean-up of the last one is not measured.</summary>
    [IterationSetup(Target = nameof(RidingWithDrones))]
    public void FreshVolley()
    {
        foreach (SceneObject o in riding.Objects)
            if (o.GetComponent<WeaponProjectile>() != null) riding.Destroy(o);
        Transform root = riding.FindWithTag("Managers")!.RequireComponent<EnemyManager>().sceneParent!.Transform;
        Vector3 ahead = bike.Transform.Position + bike.Transform.Forward * 200f - root.Position;
        foreach (EnemyObject e in enemies.spawnedEnemies)
        {
            DroneMovement flight = e.enemyGO!.RequireComponent<DroneMovement>();
            flight.randomTarget = ahead;
            flight.GetPath();
            e.enemyGO.RequireComponent<Drone>().InitHealth();
        }
        riding.Step(1f / 60f);
        weapons.ShootProjectile();
        riding.Step(1f / 60f);
    }

    [Benchmark]
    public void RidingWithDrones()
    {
        for (int i = 0; i < FramesPerRide; i++) riding.Step(1f / 60f);
    }
}
