/*
 * Builds by hand the scene the enemy tests share and steps it through a headless host. The
 * constructor's order matters: statics are reset first, then the log listener is attached, and
 * then GridWorld creates the runtime in which everything else is made. Managers get their
 * references before their Init, and the path grid is built last. Tests then place enemies with
 * SpawnDrone or through Enemies, and advance time with Run or RunSeconds. Dispose detaches the log
 * listener, which would otherwise stay on the static log.
 */
using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Diagnostics;
using Nerith.Engine.Hosting;
using Nerith.Game.Bike;
using Nerith.Game.Content;
using Nerith.Game.Content.World;
using Nerith.Game.Core;
using Nerith.Game.Enemies;
using Nerith.Game.Tests.World;
using Nerith.Game.World;

namespace Nerith.Game.Tests.Enemies;

/// <summary>
/// A flat 400 m square under a 40 × 40 path grid, with a small zone 0 about the origin and zone 1 around
/// it, a player with a camera, and the enemy spawner set up as the world sets it up (the real drone
/// template) but not started: tests start it or spawn by hand.
/// </summary>
internal sealed class EnemyWorld : IDisposable
{
    public const float Dt = 1f / 60f;
    public const float Size = 400f;

    public readonly GridWorld Ground;
    public readonly HeadlessHost Host;
    public readonly SceneObject Managers;
    public readonly EnemyManager Enemies;
    public readonly ZoneManager Zones;
    public readonly SceneObject Player;
    public readonly SceneObject Camera;
    public readonly SceneObject SpawnPoint;
    public readonly List<LogLine> Logged = new();
    /// <summary>
    /// Kept in a field because Dispose has to remove the very delegate that was added; a new lambda
    /// would not match it.
    /// </summary>
    readonly Action<LogLine> listen;

    public Runtime Runtime => Ground.Runtime;

    /// <summary>
    /// Zone 1 defaults to a half size of 190 about the origin, which ends 10 units inside the
    /// ground's edge on each side.
    /// </summary>
    public EnemyWorld(Vector2? zone1Half = null, Vector2? zone1Centre = null)
    {
        MasterWorldFixture.ResetStatics();
        // Said takes the same lock, so a line logged from another thread cannot change the list
        // during a search.
        listen = line => { lock (Logged) Logged.Add(line); };
        Log.MessageLogged += listen;
        // A node radius of 5 makes cells 10 wide, and 400 / 10 gives the 40 cells a side.
        Ground = new GridWorld(Size, 5f);
        Host = new HeadlessHost(Runtime, Dt);

        SceneObject zones = Runtime.CreateObject("Zones", Ground.Root.Transform);
        ZoneVolumes.Volume(zones, "Zone0", "Zone0", ZoneVolumes.ZoneLayer, Vector2.Zero, new Vector2(40f, 40f));
        ZoneVolumes.Volume(zones, "Zone1", "Zone1", ZoneVolumes.ZoneLayer, zone1Centre ?? Vector2.Zero, zone1Half ?? new Vector2(190f, 190f));

        Player = Runtime.CreateObject("Player", Ground.Root.Transform);
        Player.Tag = "Player";
        Camera = Player.CreateChild("Camera", new Vector3(0f, 1.7f, 0f));
        PlayerManager walker = Player.AddComponent<PlayerManager>();
        walker.cam = Camera;
        // The component is present with its camera but switched off, so the player stays where a
        // test expects it and distances can be measured from there.
        walker.Enabled = false;

        Managers = Runtime.CreateObject("Managers");
        Managers.Tag = "Managers";
        Zones = Managers.AddComponent<ZoneManager>();
        Zones.masterParent = Ground.Root.Transform;
        Zones.zonesParent = zones.Transform;
        Zones.blueprintZonesParent = zones.Transform;
        // Init follows the three parents it is given. The normal and the blueprint zones share one
        // parent here.
        Zones.Init();

        SpawnPoint = Runtime.CreateObject("EnemySpawnPoint", Ground.Root.Transform);
        // This point lies outside zone 0 and inside the default zone 1.
        SpawnPoint.Transform.Position = new Vector3(120f, 25f, 120f);
        SceneObject spawned = Runtime.CreateObject("Enemies", Ground.Root.Transform);
        Enemies = Managers.AddComponent<EnemyManager>();
        Enemies.sceneParent = Ground.Root;
        Enemies.aStar = Ground.GridObject;
        Enemies.dronePrefab = DroneTemplate.Create();
        Enemies.spawnParent = spawned;
        Enemies.spawnpoint = SpawnPoint;
        // The grid takes its nodes from the ground colliders, so the slab that GridWorld lays has
        // to exist by now.
        Ground.Grid.Init();
    }

    /// <summary>A drone from the real template at a point, numbered by the spawner.</summary>
    public Drone SpawnDrone(Vector3 at)
    {
        // SpawnEnemy may return null; throwing here stops the test at the cause and not at a later
        // null reference.
        EnemyObject record = Enemies.SpawnEnemy(EnemyManager.EnemyType.drone, at) ?? throw new InvalidOperationException("no drone spawned");
        return record.enemyGO!.RequireComponent<Drone>();
    }

    public void Run(int frames) => Host.Run(frames);
    public void RunSeconds(float seconds) => Host.RunSeconds(seconds);

    public bool Said(string text) { lock (Logged) return Logged.Exists(l => l.Message.Contains(text)); }

    public void Dispose() => Log.MessageLogged -= listen;
}
