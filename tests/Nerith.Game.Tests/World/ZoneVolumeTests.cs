/*
 * Checks the trigger boxes that divide "Master" into zones and the blueprint areas laid among
 * them, both by their bounds and by rays cast straight down. The tests share one world from
 * MasterWorldFixture and only read it. The zone boxes are nested, so a point near the middle lies
 * in several at once and the lowest number decides; ZoneAt applies that rule and InBlueprintArea
 * asks the same kind of question on the blueprint layer.
 */
using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Physics;
using Nerith.Engine.Rendering;
using Nerith.Game.Content.World;

namespace Nerith.Game.Tests.World;

[Collection("Director")]
public class ZoneVolumeTests(MasterWorldFixture fixture) : IClassFixture<MasterWorldFixture>
{
    /// <summary>
    /// One bit per layer: 20 for the zones and 21 for the blueprint areas. The volumes must be on
    /// these layers or the probes below miss them.
    /// </summary>
    const int ZoneMask = 1 << 20, BlueprintMask = 1 << 21;

    readonly MasterWorld world = fixture.World;
    /// <summary>
    /// Both probes write their hits here, so a result has to be read before the next probe.
    /// </summary>
    readonly List<RaycastHit> hits = new();

    /// <summary>The zone under a point as the zone sampler finds it: every hit of a probe from 2000 down, lowest tag wins, none is 3.</summary>
    int ZoneAt(float x, float z)
    {
        fixture.Runtime.Physics.RaycastAll(new Vector3(x, 2000f, z), -Vector3.UnitY, hits, 4000f, ZoneMask);
        // Starting at 3 gives the outermost zone and the land beyond it the same number. Hits on
        // Zone1, Zone2 and Zone3 give 1, in whatever order they come.
        int zone = 3;
        foreach (RaycastHit hit in hits)
            for (int k = 0; k < 4; k++)
                if (hit.Tag == $"Zone{k}") zone = Math.Min(zone, k);
        return zone;
    }

    /// <summary>
    /// Tells whether a blueprint area lies over or under the point; the mask keeps the zone boxes
    /// out of the hits.
    /// </summary>
    bool InBlueprintArea(float x, float z)
    {
        fixture.Runtime.Physics.RaycastAll(new Vector3(x, 2000f, z), -Vector3.UnitY, hits, 4000f, BlueprintMask);
        return hits.Exists(h => h.Tag == "BlueprintZone");
    }

    [Fact]
    public void The_zones_are_four_unrotated_nested_boxes_in_order_on_their_layer()
    {
        Transform zones = world.Zones.Transform;
        Assert.Equal(4, zones.ChildCount);
        Bounds? inner = null;
        for (int k = 0; k < 4; k++)
        {
            SceneObject volume = zones.GetChild(k).SceneObject;
            Assert.Equal($"Zone{k}", volume.Tag);
            Assert.Equal(ZoneVolumes.ZoneLayer, volume.Layer);
            // Without rotation or scale, the box's own size is also its size in the world, and its
            // world bounds are exactly the box.
            Assert.Equal(Quaternion.Identity, volume.Transform.Rotation);
            Assert.Equal(Vector3.One, volume.Transform.LossyScale);
            BoxCollider box = volume.RequireComponent<BoxCollider>();
            Assert.True(box.IsTrigger);
            // The spawn positions are drawn from the mesh's bounds: they must be the collider's box.
            Mesh mesh = volume.RequireComponent<MeshRenderer>().Mesh!;
            Assert.Equal(box.Size, mesh.BoundsMax - mesh.BoundsMin);
            Assert.False(volume.RequireComponent<MeshRenderer>().Enabled);
            Bounds bounds = box.WorldBounds;
            Assert.True(bounds.Max.Y < 2000f && bounds.Min.Y > -2000f, "the probes start above and end below every volume");
            // Holding the two opposite corners is enough for boxes along the axes. The first zone
            // has nothing inside it to compare with.
            if (inner is Bounds b) Assert.True(bounds.Contains(b.Min) && bounds.Contains(b.Max), $"Zone{k} does not hold Zone{k - 1}");
            inner = bounds;
        }
    }

    /// <summary>
    /// Gives 13 points: the centre, and four for each of the three inner zones. The diagonal points
    /// tell a square from a circle, as a circle of that half size would leave the inner one out.
    /// Past the edge of zone 2 the answer is 3, whether or not Zone3 covers the point.
    /// </summary>
    public static TheoryData<float, float, int> ZonePoints()
    {
        var data = new TheoryData<float, float, int>();
        float[] half = ZoneVolumes.ZoneHalfSizes;
        data.Add(0f, 0f, 0);
        for (int k = 0; k < 3; k++)
        {
            // Just inside and just outside each zone's square, on a side and on a diagonal.
            data.Add(half[k] - 5f, 0f, k);
            data.Add(0f, -(half[k] + 5f), k + 1);
            data.Add(-(half[k] - 5f), half[k] - 5f, k);
            data.Add(half[k] + 5f, half[k] + 5f, k + 1);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(ZonePoints))]
    public void A_point_is_in_the_lowest_zone_over_it(float x, float z, int zone) => Assert.Equal(zone, ZoneAt(x, z));

    [Fact]
    public void The_blueprint_areas_lie_inside_zone_one_on_their_own_layer()
    {
        Transform areas = world.BlueprintZones.Transform;
        Assert.True(areas.ChildCount > 0);
        Bounds zone0 = world.Zones.Transform.GetChild(0).SceneObject.RequireComponent<BoxCollider>().WorldBounds;
        Bounds zone1 = world.Zones.Transform.GetChild(1).SceneObject.RequireComponent<BoxCollider>().WorldBounds;
        for (int i = 0; i < areas.ChildCount; i++)
        {
            SceneObject area = areas.GetChild(i).SceneObject;
            Assert.Equal("BlueprintZone", area.Tag);
            Assert.Equal(ZoneVolumes.BlueprintLayer, area.Layer);
            Assert.Equal(Quaternion.Identity, area.Transform.Rotation);
            Bounds b = area.RequireComponent<BoxCollider>().WorldBounds;
            Assert.True(b.Min.X >= zone1.Min.X && b.Max.X <= zone1.Max.X && b.Min.Z >= zone1.Min.Z && b.Max.Z <= zone1.Max.Z, $"{area.Name} reaches out of zone 1");
            // Two boxes are apart as soon as one horizontal axis separates them; sharing an edge
            // still counts as clear.
            bool clearOfZone0 = b.Min.X >= zone0.Max.X || b.Max.X <= zone0.Min.X || b.Min.Z >= zone0.Max.Z || b.Max.Z <= zone0.Min.Z;
            Assert.True(clearOfZone0, $"{area.Name} overlaps zone 0");
            Assert.True(InBlueprintArea(b.Center.X, b.Center.Z));
            // The area is on another layer and so does not disturb the zone probe at the same
            // point.
            Assert.Equal(1, ZoneAt(b.Center.X, b.Center.Z));
        }
        // The probe must also be able to say no, in the middle of the world and near the edge of
        // zone 2.
        Assert.False(InBlueprintArea(0f, 0f));
        Assert.False(InBlueprintArea(0f, ZoneVolumes.ZoneHalfSizes[2] - 10f));
    }

    [Fact]
    public void The_tutorial_pick_ups_the_drones_and_the_structures_are_in_the_zones_they_belong_to()
    {
        // This position is relative to the world's root, so the root's own is added before
        // probing.
        Vector3 crystal = world.Root.Transform.Position + MasterLayout.ShootCrystal;
        Assert.Equal(0, ZoneAt(crystal.X, crystal.Z));
        Vector3 spawn = world.Landmarks.EnemySpawnPoint.Transform.Position;
        Assert.Equal(1, ZoneAt(spawn.X, spawn.Z));
        Transform points = world.Landmarks.StructureSpawnPoints.Transform;
        Assert.Equal(1, ZoneAt(MasterLayout.TutorialBlueprint.X, MasterLayout.TutorialBlueprint.Z));
        Assert.Equal(10, points.ChildCount);
        for (int i = 0; i < points.ChildCount; i++)
        {
            Vector3 p = points.GetChild(i).Position;
            // Structures may stand in zone 1 or 2, but neither in the middle nor in the outermost
            // zone.
            Assert.InRange(ZoneAt(p.X, p.Z), 1, 2);
        }
    }
}
