/*
 * Measures the finished Master world against what the game needs from it: ground under the fixed
 * places, a clear way out and back for the bike, and obstacles on the right layers. All tests
 * share one world from the class fixture and only read it, so their order does not matter. Most of
 * them probe with physics rays against the ground or obstacle layers, as the game would, and the
 * others walk through colliders, renderers and cameras.
 */
using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Physics;
using Nerith.Engine.Rendering;
using Nerith.Game.Content.World;

namespace Nerith.Game.Tests.World;

[Collection("Director")]
public class MasterLayoutTests(MasterWorldFixture fixture) : IClassFixture<MasterWorldFixture>
{
    /// <summary>
    /// Each bit is a layer number: ground is layer 8, obstacles are layers 11 and 13. The planet
    /// and the obstacle tests below check that the scene uses the same numbers.
    /// </summary>
    const int GroundMask = 1 << 8;
    const int ObstacleMask = (1 << 11) | (1 << 13);

    readonly MasterWorld world = fixture.World;
    readonly PhysicsWorld physics = fixture.Runtime.Physics;

    /// <summary>The ground under a point, as the game's probes find it: a ray down on the ground layer.</summary>
    RaycastHit GroundUnder(Vector3 point)
    {
        // The point's own height is ignored. The ray starts at 2000 and is 4000 long, so it covers
        // heights down to -2000 and returns the topmost ground surface, which may be a ramp rather
        // than the terrain.
        Assert.True(physics.Raycast(new Vector3(point.X, 2000f, point.Z), -Vector3.UnitY, out RaycastHit hit, 4000f, GroundMask),
            $"no ground under {point}");
        Assert.Equal("Ground", hit.Tag);
        return hit;
    }

    public static TheoryData<string, float, float> RestingPlaces => new()
    {
        // name, lowest and highest allowed height of the place over the ground
        { "tutorial blueprint", 0f, 0.5f },
        { "shooting lesson crystal", 0f, 0.5f },
        { "TutorialCrystalPos", 0f, 0.5f },
        { "BikeDefaultPos", 0.45f, 0.6f },
        { "PlayerDefaultPos", 0.9f, 1.1f },
        { "PlayerTutorialPos", 0.9f, 1.1f },
    };

    /// <summary>
    /// The lower bound keeps a place from being buried and the upper one from hanging in the air.
    /// The bike and player places have a raised lower bound, so lying right on the ground would
    /// fail for them.
    /// </summary>
    [Theory]
    [MemberData(nameof(RestingPlaces))]
    public void The_fixed_places_lie_on_or_just_above_the_ground(string place, float lowest, float highest)
    {
        // The crystal's place is stored relative to the world root, so the root's position is
        // added. The blueprint's is used as it stands, and the remaining names are looked up as
        // children of the base.
        Vector3 point = place switch
        {
            "tutorial blueprint" => MasterLayout.TutorialBlueprint,
            "shooting lesson crystal" => world.Root.Transform.Position + MasterLayout.ShootCrystal,
            _ => world.Base.Base.Transform.Find(place)!.Position,
        };
        float above = point.Y - GroundUnder(point).Point.Y;
        Assert.InRange(above, lowest, highest);
    }

    /// <summary>
    /// The last waypoint must be the parking place itself, so the drive ends exactly where the bike
    /// is kept.
    /// </summary>
    [Fact]
    public void The_drive_back_runs_on_the_ground_from_the_road_foot_to_the_parking_place()
    {
        Transform[] path = world.Base.BaseWaypoints;
        Assert.Equal(world.Base.BikeDefaultPos.Position, path[^1].Position);
        for (int i = 0; i < path.Length; i++)
        {
            float above = path[i].Position.Y - GroundUnder(path[i].Position).Point.Y;
            Assert.True(above is > 0.3f and < 0.7f, $"waypoint {i + 1} floats {above} m over the ground");
            // The bike switches to the next point 10 m out: legs shorter than that would be skipped.
            if (i > 0) Assert.True(Horizontal(path[i].Position - path[i - 1].Position) > 15f, $"leg {i} is too short");
        }
        // Nothing but the back door (which opens as the bike comes) stands in the way, a metre over the ground.
        var hits = new List<RaycastHit>();
        for (int i = 1; i < path.Length; i++)
        {
            // Each leg is tested as a ray lifted one metre and cut to the leg's own length, so
            // obstacles beyond the next waypoint do not count.
            Vector3 from = path[i - 1].Position + Vector3.UnitY, to = path[i].Position + Vector3.UnitY;
            physics.RaycastAll(from, to - from, hits, Vector3.Distance(from, to), ObstacleMask, hitTriggers: false);
            foreach (RaycastHit hit in hits)
                Assert.True(hit.Transform.IsChildOf(world.Base.BackDoor.Transform), $"leg {i} runs into {hit.SceneObject.Name}");
        }
        // The last leg runs straight north onto the parking place, the way the bike is parked.
        Vector3 last = Vector3.Normalize(path[^1].Position - path[^2].Position);
        Assert.True(Vector3.Dot(last, world.Base.BikeDefaultPos.Forward) > 0.99f);
    }

    /// <summary>
    /// Foot and lip are probed half a metre inside the ramp's ends to avoid hitting its very edge.
    /// The lip must belong to the ramp object itself, and its height may fall short of the full
    /// rise by up to 0.5 because the probe sits before the end.
    /// </summary>
    [Fact]
    public void The_exit_ramp_rises_to_a_lip_past_which_the_cliff_drops_away()
    {
        float plateau = MasterLayout.PlateauHeight;
        RaycastHit foot = GroundUnder(new Vector3(0f, 0f, MasterLayout.RampStart + 0.5f));
        RaycastHit lip = GroundUnder(new Vector3(0f, 0f, MasterLayout.RampEnd - 0.5f));
        Assert.Same(world.Base.ExitRamp, lip.SceneObject);
        Assert.InRange(foot.Point.Y - plateau, -0.1f, 0.3f);
        Assert.InRange(lip.Point.Y - plateau, MasterLayout.RampRise - 0.5f, MasterLayout.RampRise + 0.1f);
        float below = GroundUnder(new Vector3(0f, 0f, MasterLayout.RampEnd + 14f)).Point.Y;
        Assert.True(plateau - below > 15f, $"the ground 14 m past the lip is only {plateau - below} m down");
    }

    [Fact]
    public void The_bike_leaves_the_hangar_past_the_lift_off_trigger_with_nothing_in_its_way()
    {
        // The run is a straight line along Z at a fixed height, 0.8 above the parking place. Only
        // Z changes between its two ends, so anything standing across the hangar's exit is hit.
        Vector3 start = world.Base.BikeDefaultPos.Position + Vector3.UnitY * 0.8f;
        var lip = new Vector3(start.X, MasterLayout.PlateauHeight + MasterLayout.RampRise + 1f, MasterLayout.RampEnd);
        if (physics.Linecast(start, start with { Z = MasterLayout.RampStart }, out RaycastHit hit, ObstacleMask, hitTriggers: false))
            Assert.Fail($"the run out of the hangar hits {hit.SceneObject.Name}");
        // The trigger stands across the flight line beyond the lip, high and wide.
        Bounds trigger = world.Base.LiftoffTrigger.RequireComponent<BoxCollider>().WorldBounds;
        Assert.True(trigger.Min.Z > MasterLayout.RampEnd);
        // The trigger has to catch the bike whether it drops off the lip or leaves it high, so it
        // is tested one metre above the lip and again 10 and 30 metres higher.
        foreach (float height in (float[])[0f, 10f, 30f])
            Assert.True(trigger.Contains(lip with { Z = trigger.Center.Z, Y = lip.Y + height }));
        // The landing run ahead is free of obstacles for a kilometre.
        foreach (Collider c in Obstacles())
        {
            // An obstacle is judged by the position of its transform. It may not lie within 100
            // metres either side of the centre line from the ramp's end to Z 1100.
            Vector3 p = c.Transform.Position;
            Assert.False(MathF.Abs(p.X) < 100f && p.Z > MasterLayout.RampEnd && p.Z < 1100f, $"{c.SceneObject.Name} under {c.Transform.Parent?.SceneObject.Name} stands in the landing run");
        }
    }

    /// <summary>
    /// The road is sampled every 8 metres from the top to the foot. The limit of 15 degrees allows
    /// about 2.1 metres of height change per step.
    /// </summary>
    [Fact]
    public void The_road_climbs_gently_and_the_base_trigger_waits_at_its_foot()
    {
        for (float x = MasterLayout.RoadTopX; x < MasterLayout.RoadFootX; x += 8f)
        {
            float a = GroundUnder(new Vector3(x, 0f, MasterLayout.RoadZ)).Point.Y;
            float b = GroundUnder(new Vector3(x + 8f, 0f, MasterLayout.RoadZ)).Point.Y;
            Assert.True(MathF.Abs(a - b) / 8f < MathF.Tan(15f * MathF.PI / 180f), $"the road is too steep at x = {x}");
        }
        Bounds trigger = world.Base.BaseTrigger.RequireComponent<BoxCollider>().WorldBounds;
        Vector3 entrance = world.Base.BaseWaypoints[0].Position;
        // The foot lies at the larger X, so a bike from the plain arrives from that side. A
        // trigger lying wholly beyond the first waypoint is therefore entered first.
        Assert.True(trigger.Min.X > entrance.X, "a bike coming in from the plain must meet the trigger before the first waypoint");
        Assert.True(trigger.Contains(GroundUnder(trigger.Center).Point + Vector3.UnitY));
    }

    /// <summary>
    /// Each obstacle needs a parent below the world root, not the root itself, so that it belongs
    /// to a named group. The checks for both layers and for the three name prefixes make sure that
    /// every kind is present and the loop has not passed on boulders alone.
    /// </summary>
    [Fact]
    public void Obstacles_are_tagged_on_their_layers_with_simple_colliders_under_named_parents()
    {
        List<Collider> obstacles = Obstacles();
        Assert.True(obstacles.Count > 300, $"only {obstacles.Count} obstacles on the planet");
        var parents = new HashSet<string>();
        foreach (Collider c in obstacles)
        {
            SceneObject o = c.SceneObject;
            Assert.Equal("Obstacle", o.Tag);
            Assert.True(o.Layer is 11 or 13, $"{o.Name} is on layer {o.Layer}");
            Assert.True(c is BoxCollider or CapsuleCollider, $"{o.Name} has a {c.GetType().Name}");
            Assert.False(c.IsTrigger);
            Transform? parent = c.Transform.Parent;
            Assert.NotNull(parent);
            Assert.NotEqual(world.Root.Transform, parent);
            parents.Add(parent.SceneObject.Name);
        }
        Assert.Contains(obstacles, c => c.SceneObject.Layer == 11);
        Assert.Contains(obstacles, c => c.SceneObject.Layer == 13);
        Assert.Contains(parents, p => p.StartsWith("Boulders ", StringComparison.Ordinal));
        Assert.Contains(parents, p => p.StartsWith("Pillars ", StringComparison.Ordinal));
        Assert.Contains(parents, p => p.StartsWith("Arch ", StringComparison.Ordinal));
    }

    /// <summary>
    /// The limit of 300 leaves 44 metres for boulders that stick out of a tile. The count at the
    /// end matters as much as the size: without it, a scene with no boulder meshes would pass.
    /// </summary>
    [Fact]
    public void Rock_fields_are_drawn_in_tiles_a_quarter_of_a_map_square_across()
    {
        int meshes = 0;
        foreach (MeshRenderer renderer in fixture.Runtime.Tracked<MeshRenderer>())
        {
            if (renderer.SceneObject.Name is not string name || !name.StartsWith("Boulders ", StringComparison.Ordinal)) continue;
            meshes++;
            Vector3 extent = renderer.Mesh!.BoundsMax - renderer.Mesh.BoundsMin;
            // A tile is 256 m; a boulder on its edge reaches a few metres past it.
            Assert.True(extent.X < 300f && extent.Z < 300f, $"{name} spans {extent.X:F0} × {extent.Z:F0} m");
        }
        Assert.True(meshes > 64, $"only {meshes} boulder meshes");
    }

    /// <summary>
    /// The world is moved by shifting its root when the rider gets far from the middle. Whatever
    /// hangs elsewhere would stay behind, so colliders, renderers, cameras and the spawn parents
    /// are all checked.
    /// </summary>
    [Fact]
    public void Everything_with_a_place_in_the_world_hangs_under_the_world_root()
    {
        Transform root = world.Root.Transform;
        var colliders = new List<Collider>();
        fixture.Runtime.FindComponents(colliders);
        Assert.All(colliders, c => Assert.True(c.Transform.IsChildOf(root), $"{c.SceneObject.Name} is outside the world root"));
        foreach (MeshRenderer renderer in fixture.Runtime.Tracked<MeshRenderer>())
            Assert.True(renderer.Transform.IsChildOf(root), $"{renderer.SceneObject.Name} is outside the world root");
        foreach (Camera camera in fixture.Runtime.Tracked<Camera>())
            Assert.True(camera.Transform.IsChildOf(root), $"{camera.SceneObject.Name} is outside the world root");
        // So are the player, the bike and the parents that spawned pick-ups and drones go under.
        foreach (SceneObject o in (SceneObject[])[world.Player, world.Bike, world.Landmarks.Resources, world.Landmarks.Enemies, world.Landmarks.EnemySpawnPoint])
            Assert.True(o.Transform.IsChildOf(root), $"{o.Name} is outside the world root");
    }

    [Fact]
    public void The_planet_is_eight_kilometres_of_ground_coloured_by_height_and_slope()
    {
        Assert.Equal(MasterLayout.TerrainSamples, world.Ground.SamplesX);
        Assert.InRange(world.Ground.SizeX, 8000f, 8400f);
        Assert.Equal(8, world.Planet.Layer);
        TerrainRenderer renderer = world.Planet.RequireComponent<TerrainRenderer>();
        // The first two samples share a point and an upright normal and differ only in height, 260
        // against 520. The third keeps the low height and tilts the normal about 68 degrees from
        // vertical, so each comparison changes one influence at a time.
        var flatLow = renderer.ColourAt!(new Vector3(MasterLayout.HalfSize, 260f, MasterLayout.HalfSize + 400f), Vector3.UnitY);
        var flatHigh = renderer.ColourAt(new Vector3(MasterLayout.HalfSize, 520f, MasterLayout.HalfSize + 400f), Vector3.UnitY);
        var steepLow = renderer.ColourAt(new Vector3(MasterLayout.HalfSize, 260f, MasterLayout.HalfSize + 400f), Vector3.Normalize(new Vector3(1f, 0.4f, 0f)));
        Assert.NotEqual(flatLow, flatHigh);
        Assert.NotEqual(flatLow, steepLow);
        // Relief the bike can feel: well over a hundred metres between the low basins and the mesas' tops.
        Assert.True(world.Ground.MaxHeight - world.Ground.MinHeight > 150f);
    }

    /// <summary>
    /// GetComponents adds to the list on each pass, so the result holds the colliders of all tagged
    /// objects. An obstacle with several colliders appears several times.
    /// </summary>
    List<Collider> Obstacles()
    {
        var found = new List<SceneObject>();
        fixture.Runtime.FindAllWithTag("Obstacle", found);
        var colliders = new List<Collider>(found.Count);
        foreach (SceneObject o in found) o.GetComponents(colliders);
        return colliders;
    }

    /// <summary>
    /// Height is dropped so that a sloping leg is measured by its length on the map.
    /// </summary>
    static float Horizontal(Vector3 v) => new Vector2(v.X, v.Z).Length();
}
