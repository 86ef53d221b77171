/*
 * Checks which colliders a ray reports: every volume it enters for RaycastAll, the nearest allowed
 * one for Raycast. The cases cover order and length, layer masks, triggers and the objects named
 * in a hit. Colliders are placed through PhysicsScene and queried without a step.
 */
using System.Numerics;
using Nerith.Engine.Physics;

namespace Nerith.Engine.Tests.Physics;

public class QueryFilterTests
{
    readonly PhysicsScene scene = new();
    readonly List<RaycastHit> hits = new();

    /// <summary>
    /// The cubes have sides of 8, 6, 4 and 2 around the origin, so their faces towards negative x
    /// are at -4, -3, -2 and -1.
    /// </summary>
    void NestedZones()
    {
        // Four nested volumes along x, the way zone volumes nest around the base.
        for (int zone = 0; zone < 4; zone++)
            scene.Box(Vector3.Zero, new Vector3(8f - 2f * zone), layer: 9, trigger: true, tag: "Zone" + zone);
    }

    /// <summary>
    /// A volume that already holds the start point is not reported. From -2.5 the ray starts inside
    /// Zone0 and Zone1 and enters Zone2 after 0.5 and Zone3 after 1.5; from 0 it is inside all four
    /// and finds none.
    /// </summary>
    [Theory]
    [InlineData(-10f, new[] { "Zone0", "Zone1", "Zone2", "Zone3" }, new[] { 6f, 7f, 8f, 9f })]
    [InlineData(-2.5f, new[] { "Zone2", "Zone3" }, new[] { 0.5f, 1.5f })]
    [InlineData(0f, new string[0], new float[0])]
    public void EveryHitCastReportsEachEnteredVolumeNearestFirst(float startX, string[] tags, float[] distances)
    {
        NestedZones();

        int count = scene.World.RaycastAll(new Vector3(startX, 0f, 0f), Vector3.UnitX, hits);

        Assert.Equal(tags.Length, count);
        Assert.Equal(tags, hits.Select(h => h.Tag));
        for (int i = 0; i < count; i++) Assert.Equal(distances[i], hits[i].Distance, 1e-4f);
    }

    [Fact]
    public void EveryHitCastClearsItsListAndStopsAtItsLength()
    {
        NestedZones();
        hits.Add(default);

        // Entries lie at 6, 7, 8 and 9, so a length of 7.5 keeps the first two. The default hit
        // added above must be gone as well.
        Assert.Equal(2, scene.World.RaycastAll(new Vector3(-10f, 0f, 0f), Vector3.UnitX, hits, maxDistance: 7.5f));
        Assert.Equal(["Zone0", "Zone1"], hits.Select(h => h.Tag));
    }

    // Ground on layer 8 under an obstacle on layer 3, with a trigger zone on layer 8 above both.
    [Theory]
    [InlineData(PhysicsWorld.AllLayers, true, "Zone")]
    [InlineData(PhysicsWorld.AllLayers, false, "Obstacle")]
    [InlineData(1 << 8, true, "Zone")]
    [InlineData(1 << 8, false, "Ground")]
    [InlineData(1 << 3, true, "Obstacle")]
    [InlineData((1 << 3) | (1 << 8), false, "Obstacle")]
    [InlineData(1 << 5, true, null)]
    [InlineData(0, true, null)]
    public void LayerMasksAndTriggersChooseWhatIsHit(int mask, bool hitTriggers, string? expected)
    {
        scene.Box(new Vector3(0f, 10f, 0f), new Vector3(4f, 2f, 4f), layer: 8, trigger: true, tag: "Zone");
        scene.Box(new Vector3(0f, 5f, 0f), Vector3.One, layer: 3, tag: "Obstacle");
        scene.Box(Vector3.Zero, new Vector3(10f, 1f, 10f), layer: 8, tag: "Ground");

        // Going down from 20 the ray meets the zone at 11, the obstacle at 5.5 and the ground at
        // 0.5. Each row gives the first of these that passes both the mask and the trigger
        // setting, so mask 1 << 8 without triggers skips two and reaches the ground.
        bool found = scene.World.Raycast(new Vector3(0f, 20f, 0f), -Vector3.UnitY, out RaycastHit hit, float.PositiveInfinity, mask, hitTriggers);

        Assert.Equal(expected != null, found);
        if (found) Assert.Equal(expected, hit.Tag);
    }

    [Fact]
    public void LayerChangedAfterPlacementIsSeen()
    {
        BoxCollider box = scene.Box(new Vector3(0f, 0f, 5f), Vector3.One, layer: 2);
        Assert.False(scene.World.Raycast(Vector3.Zero, Vector3.UnitZ, out _, float.PositiveInfinity, 1 << 8));

        // The collider was already queried under layer 2, so a layer remembered from that time
        // would make the next ray miss.
        box.SceneObject.Layer = 8;

        Assert.True(scene.World.Raycast(Vector3.Zero, Vector3.UnitZ, out _, float.PositiveInfinity, 1 << 8));
    }

    [Fact]
    public void HitNamesTheColliderObjectsParent()
    {
        var parent = scene.Object("Rocks", Vector3.Zero);
        scene.Box(new Vector3(0f, 0f, 5f), Vector3.One, parent.Transform);

        Assert.True(scene.World.Raycast(Vector3.Zero, Vector3.UnitZ, out RaycastHit hit));
        // Parent is the transform above the collider's own object, not that object's transform.
        Assert.Same(parent.Transform, hit.Parent);
        Assert.Same(hit.Collider.SceneObject, hit.SceneObject);
    }
}
