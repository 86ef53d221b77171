/*
 * Checks which colliders PhysicsWorld.OverlapSphere reports for a sphere placed in, beside or just
 * clear of each kind of shape. Shapes sets out one of each kind along x, far enough apart that a
 * small sphere meets one at most, and the tests then read the count and the list.
 */
using System.Numerics;
using Nerith.Engine.Physics;

namespace Nerith.Engine.Tests.Physics;

public class OverlapTests
{
    readonly PhysicsScene scene = new();
    readonly List<Collider> found = new();

    void Shapes()
    {
        // Turned by 45°, the box reaches √2 = 1.41 along x, so a sphere of 0.2 at 1.6 touches it
        // at 1.4.
        scene.Box(new Vector3(0f, 0f, 0f), new Vector3(2f), tag: "Box").Transform.EulerAngles = new Vector3(0f, 45f, 0f);
        scene.Sphere(new Vector3(10f, 0f, 0f), 1f, tag: "Sphere");
        // The height of 4 includes the round ends, so the capsule reaches y = 2 and a sphere of
        // 0.3 at 2.2 overlaps it.
        scene.Capsule(new Vector3(20f, 0f, 0f), 0.5f, 4f, 1, tag: "Capsule");
        var (p, i) = PhysicsScene.Cube(2f);
        scene.Mesh(p, i, new Vector3(30f, 0f, 0f), trigger: true, tag: "Volume");
        scene.Terrain(PhysicsScene.Flat(11, 1f, 0f), new Vector3(35f, -10f, -5f));
    }

    [Theory]
    [InlineData(1.6f, 0f, 0f, 0.2f, "Box")]        // beside the turned box's corner (√2 out)
    [InlineData(0.9f, 0f, 0.9f, 0.1f, null)]       // inside where the unturned box would have been
    [InlineData(11.1f, 0f, 0f, 0.2f, "Sphere")]
    [InlineData(11.3f, 0f, 0f, 0.2f, null)]
    [InlineData(20f, 2.2f, 0f, 0.3f, "Capsule")]
    [InlineData(20.7f, 0f, 0f, 0.1f, null)]
    [InlineData(30f, 0f, 0f, 0.5f, "Volume")]      // wholly inside the closed mesh
    [InlineData(32.3f, 0f, 0f, 0.5f, "Volume")]    // through its side
    [InlineData(33f, 0f, 0f, 0.5f, null)]
    [InlineData(40f, -9.6f, 0f, 0.5f, "Ground")]
    [InlineData(40f, -12f, 0f, 0.5f, "Ground")]    // under the terrain counts as in it
    [InlineData(40f, -9.4f, 0f, 0.5f, null)]
    public void SphereFindsWhatItTouches(float x, float y, float z, float radius, string? expected)
    {
        Shapes();

        int count = scene.World.OverlapSphere(new Vector3(x, y, z), radius, found);

        Assert.Equal(expected == null ? 0 : 1, count);
        if (expected != null) Assert.Equal(expected, found[0].Tag);
    }

    [Fact]
    public void FiltersApplyAndTheListIsReplaced()
    {
        Shapes();
        // A leftover entry shows that the query empties the list before filling it.
        found.Add(null!);

        Assert.Equal(0, scene.World.OverlapSphere(new Vector3(30f, 0f, 0f), 0.5f, found, hitTriggers: false));
        Assert.Equal(0, scene.World.OverlapSphere(new Vector3(40f, -9.6f, 0f), 0.5f, found, layerMask: 1));
        Assert.Equal(1, scene.World.OverlapSphere(new Vector3(40f, -9.6f, 0f), 0.5f, found, layerMask: 1 << 8));
        // A radius of 30 around x = 20 takes in all five shapes.
        Assert.Equal(5, scene.World.OverlapSphere(new Vector3(20f, 0f, 0f), 30f, found));
        Assert.Equal(0, scene.World.OverlapSphere(new Vector3(20f, 0f, 0f), -1f, found));
    }
}
