/*
 * Checks the pick-ups that start-up leaves in the full master world. xUnit builds the fixture once
 * for the class, so the tests share one world and only query it; a test that moved or destroyed a
 * pick-up would change what the others see. Each test collects the scene objects through Pickups,
 * then compares them with the spawner's targets, the zone volumes or the ground below.
 */
using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Physics;
using Nerith.Game.Content.World;
using Nerith.Game.Tests.World;
using Nerith.Game.World;
using static Nerith.Game.Items.ItemObject;

namespace Nerith.Game.Tests.Resources;

[Collection("Director")]
public sealed class MasterResourcesTests(MasterWorldFixture fixture) : IClassFixture<MasterWorldFixture>
{
    readonly MasterWorld world = fixture.World;

    List<SceneObject> Pickups()
    {
        Transform parent = world.Landmarks.Resources.Transform;
        var list = new List<SceneObject>();
        for (int i = 0; i < parent.ChildCount; i++) list.Add(parent.GetChild(i).SceneObject);
        return list;
    }

    [Theory]
    [InlineData(ItemName.Copper, 1)]
    [InlineData(ItemName.Iridium, 1)]
    [InlineData(ItemName.LocustVine, 1)]
    [InlineData(ItemName.EnergyCrystal, 0)]
    public void After_start_up_each_kind_lies_in_its_zone(ItemName kind, int zone)
    {
        ZoneManager zones = world.Managers.RequireComponent<ZoneManager>();
        // Objects without a ResourceObject or item data compare as null, which equals no kind, so
        // they drop out here.
        List<SceneObject> ofKind = Pickups().Where(p => p.GetComponent<ResourceObject>()?.itemData?.itemName == kind).ToList();

        ResourceManager spawner = world.Managers.RequireComponent<ResourceManager>();
        Assert.Equal(ResourcesWorld.Target(spawner, kind), ofKind.Count);
        foreach (SceneObject p in ofKind)
            Assert.True(zones.CheckZoneWithRaycast(zone, p.Transform.Position), $"{p.Name} at {p.Transform.Position} is not in zone {zone}");
    }

    [Fact]
    public void After_start_up_blueprint_fragments_lie_in_the_blueprint_areas()
    {
        ZoneManager zones = world.Managers.RequireComponent<ZoneManager>();
        List<SceneObject> blueprints = Pickups().Where(p => p.GetComponent<BlueprintObject>() != null).ToList();

        Assert.Equal(world.Managers.RequireComponent<ResourceManager>().bpSpawnAmount, blueprints.Count);
        foreach (SceneObject p in blueprints)
            Assert.True(zones.CheckBlueprintZoneWithRaycast(p.Transform.Position), $"{p.Name} at {p.Transform.Position}");
    }

    [Fact]
    public void Every_pick_up_rests_on_the_ground()
    {
        foreach (SceneObject p in Pickups())
        {
            Vector3 at = p.Transform.Position;
            // The ray starts 50 above the pick-up and is 100 long, so it finds ground up to 50
            // below as well. Triggers are ignored, or a zone volume could be taken for the ground.
            Assert.True(fixture.Runtime.Physics.Raycast(at + new Vector3(0f, 50f, 0f), -Vector3.UnitY, out RaycastHit hit, 100f, 256, hitTriggers: false),
                $"{p.Name} at {at} has no ground below");
            // Ground at 12.04 under a pick-up at 12.00 passes; ground at 12.06 fails.
            Assert.True(MathF.Abs(hit.Point.Y - at.Y) < 0.05f, $"{p.Name} at {at} floats or sinks: ground at {hit.Point.Y}");
        }
    }

    [Fact]
    public void Every_crystal_can_be_shot_through_its_body_two_levels_down()
    {
        foreach (SceneObject p in Pickups().Where(p => p.Tag == "EnergyCrystal"))
        {
            EnergyCrystal body = Assert.IsType<EnergyCrystal>(p.GetComponentInChildren<EnergyCrystal>());
            // The body must be exactly a grandchild of the pick-up: a direct child would fail too.
            Assert.Same(p.Transform, body.Transform.Parent?.Parent);
            Assert.NotNull(body.SceneObject.GetComponent<Collider>());
            Assert.Same(p.GetComponent<ResourceObject>(), body.resourceObject);
        }
    }
}
