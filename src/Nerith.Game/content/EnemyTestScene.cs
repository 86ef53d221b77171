/*
 * Builds the scene in one pass: atmosphere, ground, rocks, zone volumes, path grid, camera,
 * managers, and last the actors and a parked drone. Build creates the objects and fills in their
 * fields; EnemyTestStart, which sits on the same object as ZoneManager and EnemyManager, then
 * initialises zones, grid and spawner from its OnCreate. The World root is passed to the grid, the
 * managers and the actors alike, so they share one parent. Obstacles scatters the rocks from a
 * fixed seed, and Show gives an object its mesh and material.
 */
using System.Numerics;
using Nerith.Engine.Audio;
using Nerith.Engine.Core;
using Nerith.Engine.Maths;
using Nerith.Engine.Physics;
using Nerith.Engine.Rendering;
using Nerith.Game.Bike;
using Nerith.Game.Content.World;
using Nerith.Game.Core;
using Nerith.Game.Enemies;
using Nerith.Game.World;

namespace Nerith.Game.Content;

/// <summary>
/// "EnemyTest": a rock-strewn plain under a path grid, where the test actors, two computer-ridden bikes and
/// drones can be watched finding their way alone. With --dev the grid's walkable cells are drawn on the ground.
/// </summary>
public static class EnemyTestScene
{
    public const string Name = "EnemyTest";
    /// <summary>
    /// Side of the square path grid. The ground (1.5 times, so 1800), the outer zone and the spread
    /// of the rocks (0.42 either way, so 504) scale with it, but the spawn point, the actors'
    /// places and the camera are fixed numbers and need moving by hand if it shrinks.
    /// </summary>
    public const float Size = 1200f;
    public const float NodeRadius = 10f;
    const int Seed = 41;

    static readonly Colour sand = Colour.FromSrgb("#B9825A");
    static readonly Colour rock = Colour.FromSrgb("#6E5A52");
    static readonly Colour marker = new(1f, 0.85f, 0.2f);

    public static void Build(Runtime runtime) => runtime.Build(() =>
    {
        Atmosphere.Build(runtime, fogStart: 400f, fogEnd: 1600f);
        SceneObject root = runtime.CreateObject("World");

        // The box is 1 thick and centred at -0.5, which puts its top at y = 0, the level the rocks
        // are sunk into. It carries the planet terrain's tag and layer, so a search by either
        // finds this plain.
        SceneObject ground = root.CreateChild("Ground", new Vector3(0f, -0.5f, 0f));
        ground.Tag = PlanetTerrain.Tag;
        ground.Layer = PlanetTerrain.Layer;
        ground.AddComponent<BoxCollider>().Size = new Vector3(Size * 1.5f, 1f, Size * 1.5f);
        Show(ground, MeshBuilder.Box(new Vector3(Size * 1.5f, 1f, Size * 1.5f), sand), new Material("plain"));
        Obstacles(runtime, root);

        SceneObject zones = root.CreateChild("Zones");
        ZoneVolumes.Volume(zones, "Zone0", "Zone0", ZoneVolumes.ZoneLayer, Vector2.Zero, new Vector2(60f, 60f));
        ZoneVolumes.Volume(zones, "Zone1", "Zone1", ZoneVolumes.ZoneLayer, Vector2.Zero, new Vector2(Size * 0.45f, Size * 0.45f));
        SceneObject grid = EnemyRig.PathGrid(runtime, root.Transform, new Vector2(Size, Size), NodeRadius);

        SceneObject camera = runtime.CreateObject("Camera");
        // No player is built here, so the camera carries the player tag for whatever looks one up.
        camera.Tag = Drone.PlayerTag;
        camera.Transform.Position = new Vector3(0f, 260f, -520f);
        // From 260 up, a 30 degree tilt meets the ground about 450 ahead (260 / tan 30), near z =
        // -70, so the view opens on the middle of the plain.
        camera.Transform.EulerAngles = new Vector3(30f, 0f, 0f);
        Camera cam = camera.AddComponent<Camera>();
        cam.FieldOfView = 60f;
        cam.FarClip = 3000f;
        camera.AddComponent<FlyCamera>().speed = 60f;
        camera.AddComponent<AudioListener>();

        SceneObject managers = runtime.CreateObject("Managers");
        managers.Tag = ActorBase.ManagersTag;
        ZoneManager zoneManager = managers.AddComponent<ZoneManager>();
        zoneManager.masterParent = root.Transform;
        // One set of volumes serves as both the zones and the blueprint zones.
        zoneManager.zonesParent = zones.Transform;
        zoneManager.blueprintZonesParent = zones.Transform;
        EnemyManager enemies = managers.AddComponent<EnemyManager>();
        enemies.sceneParent = root;
        enemies.aStar = grid;
        enemies.dronePrefab = DroneTemplate.Create();
        enemies.spawnParent = root.CreateChild("Enemies");
        enemies.spawnpoint = root.CreateChild("EnemySpawnPoint", new Vector3(300f, 40f, 300f));
        // The grid is built before any actor looks for a destination on it.
        SceneObject overlay = root.CreateChild("GridOverlay");
        GridOverlay tiles = overlay.AddComponent<GridOverlay>();
        tiles.grid = grid.RequireComponent<Grid>();
        // EnemyTestStart finds the two managers with GetComponent, so it must stay on this object.
        // It reads overlay in OnCreate, which therefore has to run after this assignment. Outside
        // dev mode the field is null and the tiles are not shown.
        managers.AddComponent<EnemyTestStart>().overlay = runtime.DevMode ? tiles : null;

        Actors(runtime, root, grid);
        // One drone parked in front of the start view, to look at up close.
        DroneTemplate.Parked(runtime, root.Transform, camera.Transform.Position + new Vector3(5f, -7f, 16f), 200f);
    });

    static void Actors(Runtime runtime, SceneObject root, SceneObject grid)
    {
        SceneObject chased = root.CreateChild("TempChaseObject", new Vector3(0f, 2f, 120f));
        Show(chased, MeshBuilder.Sphere(3f, 16, 10, marker), new Material("chase", ShaderKind.Unlit, marker) { Emission = marker });
        TempChaseObject circle = chased.AddComponent<TempChaseObject>();
        circle.radius = 120f;
        circle.speed = 8f;
        circle.groundOffset = 3f;

        SceneObject walker = root.CreateChild("TestActor", new Vector3(-60f, 2f, -60f));
        Show(walker, MeshBuilder.Box(new Vector3(4f, 4f, 4f), Colour.FromSrgb("#4FC3F7")), new Material("test-actor"));
        // TestActor is handed its target, grid and parent here, while TestActorInherit and the two
        // bikes get only their distances. The bikes' switching distance is about four times that
        // of the boxes, 25 against 6.
        TestActor test = walker.AddComponent<TestActor>();
        test.target = chased;
        test.astarManager = grid;
        test.parent = root.Transform;
        test.switchNodeDist = 6f;

        SceneObject follower = root.CreateChild("TestActorInherit", new Vector3(60f, 2f, -60f));
        Show(follower, MeshBuilder.Box(new Vector3(4f, 4f, 4f), Colour.FromSrgb("#AED581")), new Material("test-actor-inherit"));
        TestActorInherit inherit = follower.AddComponent<TestActorInherit>();
        inherit.switchNodeDist = 6f;
        inherit.arrivedDistance = 8f;

        SceneObject bike = runtime.Instantiate(BikeTemplate.Create("AstarBike", () => new BikeEnemy()), new Vector3(-150f, 1f, 0f), Quaternion.Identity, root.Transform);
        AstarBike rider = bike.AddComponent<AstarBike>();
        rider.switchNodeDist = 25f;
        rider.arrivedDistance = 30f;

        SceneObject loner = runtime.Instantiate(BikeTemplate.Create("AIstar", () => new BikeEnemy()), new Vector3(150f, 1f, 0f), Quaternion.Identity, root.Transform);
        loner.AddComponent<AIstar>().distToSwitch = 25f;

        SceneObject bob = root.CreateChild("MovingTest", new Vector3(0f, 6f, -30f));
        Show(bob, MeshBuilder.Octahedron(3f, marker), new Material("moving-test", ShaderKind.Unlit, marker) { Emission = marker * 0.6f });
        MovingTest moving = bob.AddComponent<MovingTest>();
        moving.rotating = moving.elevation = true;
        moving.rotateSpeed = 40f;
    }

    /// <summary>Boulders and pillars in loose clumps, on the layers the grid treats as obstacles.</summary>
    static void Obstacles(Runtime runtime, SceneObject root)
    {
        // A fixed seed repeats the same layout on each run. All draws come from this one sequence,
        // so adding, removing or reordering one moves the rocks that come after it.
        var random = new RandomSource(Seed);
        SceneObject parent = root.CreateChild("Rocks");
        Mesh boulder = MeshBuilder.Octahedron(0.5f, rock);
        Mesh column = MeshBuilder.Cylinder(0.5f, 1f, 10, rock);
        var material = new Material("rocks");
        for (int clump = 0; clump < 28; clump++)
        {
            var centre = new Vector2(random.Range(-Size * 0.42f, Size * 0.42f), random.Range(-Size * 0.42f, Size * 0.42f));
            // Keeps the middle open: a clump centre is at least 90 from the origin and its rocks
            // stray up to 45, so no rock is centred nearer than 45. A skipped clump is not
            // replaced, so 28 is an upper limit.
            if (centre.Length() < 90f) continue;
            int count = random.Range(4, 10);
            for (int i = 0; i < count; i++)
            {
                Vector2 at = centre + random.InsideUnitCircle() * 45f;
                bool pillar = random.Value < 0.3f;
                SceneObject obstacle = parent.CreateChild(pillar ? "Pillar" : "Boulder");
                obstacle.Tag = RockFields.ObstacleTag;
                obstacle.Layer = pillar ? RockFields.PillarLayer : RockFields.RockLayer;
                Vector3 size = pillar ? new Vector3(6f, random.Range(20f, 45f), 6f) : new Vector3(random.Range(6f, 16f), random.Range(4f, 10f), random.Range(6f, 16f));
                // Sinks a tenth of the height into the ground, so no gap shows beneath: a pillar
                // 30 high is centred at 12 and spans -3 to 27.
                obstacle.Transform.Position = new Vector3(at.X, size.Y * 0.4f, at.Y);
                obstacle.AddComponent<BoxCollider>().Size = size;
                // The unit-sized mesh is scaled on a child, because the collider already has its
                // full size and scaling its own object would stretch it a second time.
                SceneObject look = obstacle.CreateChild("Mesh");
                look.Transform.LocalScale = size;
                Show(look, pillar ? column : boulder, material);
            }
        }
    }

    /// <summary>
    /// Adds a new renderer on each call, so call it once per object.
    /// </summary>
    static void Show(SceneObject obj, Mesh mesh, Material material)
    {
        MeshRenderer renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = material;
    }
}
