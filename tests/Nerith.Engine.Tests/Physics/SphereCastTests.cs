/*
 * Checks sphere casts against each collider shape: how far the sphere travels before it touches,
 * and the contact normal and point it reports. The table supplies a start, a direction and the
 * expected result, and one shared test builds the named shape and casts with a fixed radius.
 * Further tests cover a sphere that starts in contact and a long sweep over hilly terrain, which
 * is checked by walking back along the path.
 */
using System.Numerics;
using Nerith.Engine.Physics;

namespace Nerith.Engine.Tests.Physics;

public class SphereCastTests
{
    const float Radius = 0.5f;

    readonly PhysicsScene scene = new();

    /// <summary>
    /// On the face the centre stops one radius short: 9 − 0.5 = 8.5. At x = 1.3 it passes 0.3
    /// outside the edge at x = 1, so it stops √(0.25 − 0.09) = 0.4 before z = 9, at 8.6, with
    /// normal (0.6, 0, −0.8). At the corner it is off by 0.3 on two axes, which leaves √0.07 ≈
    /// 0.265 and a distance of about 8.735.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, float, Vector3> Casts => new()
    {
        // shape, origin, direction, travelled distance, expected normal
        { "box face", new(0f, 0f, 0f), Vector3.UnitZ, 8.5f, -Vector3.UnitZ },
        { "box edge", new(1.3f, 0f, 0f), Vector3.UnitZ, 9f - MathF.Sqrt(0.25f - 0.09f), Vector3.Normalize(new(0.3f, 0f, -MathF.Sqrt(0.25f - 0.09f))) },
        { "box corner", new(1.3f, 1.3f, 0f), Vector3.UnitZ, 9f - MathF.Sqrt(0.25f - 0.18f), Vector3.Normalize(new(0.3f, 0.3f, -MathF.Sqrt(0.25f - 0.18f))) },
        { "sphere", new(0f, 0f, 0f), Vector3.UnitZ, 8.5f, -Vector3.UnitZ },
        { "capsule", new(0f, 3f, 10f), -Vector3.UnitY, 1f, Vector3.UnitY },
        { "terrain", new(4f, 6f, 4f), -Vector3.UnitY, 3.5f, Vector3.UnitY },
        { "mesh", new(0f, 0f, 0f), Vector3.UnitZ, 8.5f, -Vector3.UnitZ },
    };

    [Theory]
    [MemberData(nameof(Casts))]
    public void SphereStopsWhereItFirstTouches(string shape, Vector3 origin, Vector3 direction, float distance, Vector3 normal)
    {
        switch (shape)
        {
            case "sphere": scene.Sphere(new Vector3(0f, 0f, 10f), 1f); break;
            case "capsule": scene.Capsule(new Vector3(0f, 0f, 10f), 0.5f, 3f, 1); break;
            case "terrain": scene.Terrain(PhysicsScene.Flat(9, 1f, 2f), Vector3.Zero); break;
            case "mesh":
                var (p, i) = PhysicsScene.Cube(1f);
                scene.Mesh(p, i, new Vector3(0f, 0f, 10f));
                break;
            // The three box rows end here; their names differ only to tell the cases apart.
            default: scene.Box(new Vector3(0f, 0f, 10f), new Vector3(2f)); break;
        }

        Assert.True(scene.World.SphereCast(origin, Radius, direction, out RaycastHit hit, 100f));
        Assert.Equal(distance, hit.Distance, 1e-3f);
        Assert.True(Vector3.Distance(normal, hit.Normal) < 1e-3f, $"normal {hit.Normal}");
        // The distance belongs to the sphere's centre, while the hit point lies on the surface,
        // one radius from that centre against the normal.
        Vector3 centre = origin + direction * hit.Distance;
        Assert.True(Vector3.Distance(centre - normal * Radius, hit.Point) < 1e-3f, $"point {hit.Point}");

        Assert.False(scene.World.SphereCast(origin, Radius, direction, out _, distance - 0.01f));
        Assert.False(scene.World.SphereCast(origin + new Vector3(5f, 0f, 5f), Radius, Vector3.UnitX, out _, 100f));
    }

    [Fact]
    public void SphereStartingInsideAShapeIgnoresIt()
    {
        scene.Box(Vector3.Zero, new Vector3(2f));

        // The centre is outside the box, but the sphere reaches back to z = 0.7 and so overlaps
        // the face at z = 1 from the start.
        Assert.False(scene.World.SphereCast(new Vector3(0f, 0f, 1.2f), Radius, Vector3.UnitZ, out _, 10f));
        Assert.False(scene.World.SphereCast(Vector3.Zero, -1f, Vector3.UnitZ, out _, 10f));
    }

    [Fact]
    public void LongSweepOverTerrainFindsTheFirstHill()
    {
        var field = PhysicsScene.Hills(257, 257, 2f, 4);
        TerrainCollider terrain = scene.Terrain(field, Vector3.Zero);
        var origin = new Vector3(10f, 20f, 10f);
        Vector3 dir = Vector3.Normalize(new Vector3(1f, -0.05f, 0.7f));

        Assert.True(scene.World.SphereCast(origin, Radius, dir, out RaycastHit hit, float.PositiveInfinity));

        // Touching, and nowhere before the hit was the sphere inside the ground.
        Assert.Equal(hit.Point.Y, terrain.HeightAt(hit.Point), 0.05f);
        // Steps of half a radius, ending 0.05 short of the contact. The height of a clear sphere's
        // centre above the ground is at least its radius, 0.5; asking for 0.45 leaves room for
        // rounding.
        for (float t = 0f; t < hit.Distance - 0.05f; t += 0.25f)
        {
            Vector3 c = origin + dir * t;
            Assert.True(c.Y - terrain.HeightAt(c) > Radius * 0.9f, $"inside the ground at {t}");
        }
    }
}
