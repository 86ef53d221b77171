/*
 * Checks terrain collision against independent answers: the collider's own height lookup, the
 * field's normals, and a brute-force search over the triangles. Random probes use seeded
 * generators, so a failure repeats on the next run. Other tests fix the rules at the borders: the
 * ground is one-sided, rays miss beyond its edge, edited heights count once the range is
 * recomputed, and a collider without heights does no harm.
 */
using System.Numerics;
using Nerith.Engine.Physics;
using Nerith.Engine.Terrain;

namespace Nerith.Engine.Tests.Physics;

public class TerrainTests
{
    /// <summary>
    /// Limits the rays to layer 8, where the terrain must be for these tests to find it.
    /// </summary>
    const int GroundMask = 1 << 8;

    readonly PhysicsScene scene = new();

    [Theory]
    [InlineData(65, 65, 2f, 1f)]
    [InlineData(50, 37, 3f, 1f)]
    [InlineData(129, 9, 1.5f, 2.5f)]
    public void VerticalProbesAgreeWithHeightAt(int samplesX, int samplesZ, float cell, float scaleY)
    {
        Heightfield field = PhysicsScene.Hills(samplesX, samplesZ, cell, samplesX);
        TerrainCollider terrain = scene.Terrain(field, new Vector3(-20f, -5f, 13f));
        // Only y is scaled, so x and z offsets in the field still equal world offsets from the
        // terrain's corner.
        terrain.Transform.LocalScale = new Vector3(1f, scaleY, 1f);
        var random = new Random(samplesZ);

        for (int i = 0; i < 500; i++)
        {
            var p = new Vector3(-20f + (float)random.NextDouble() * field.SizeX, 100f, 13f + (float)random.NextDouble() * field.SizeZ);
            Assert.True(scene.World.Raycast(p, -Vector3.UnitY, out RaycastHit hit, float.PositiveInfinity, GroundMask));
            Assert.Equal(terrain.HeightAt(p), hit.Point.Y, 2e-3f);
            Assert.Equal(100f - hit.Point.Y, hit.Distance, 2e-3f);
            // The field knows nothing of the terrain's position, so the offset (−20, 13) is taken
            // off again.
            Vector3 local = field.NormalAt(p.X + 20f, p.Z - 13f);
            // Normals scale by the inverse: y is divided by the scale, or, the same after
            // normalising, x and z are multiplied by it. With scale 2.5, (0.6, 0.8, 0) becomes
            // (1.5, 0.8, 0) and then about (0.88, 0.47, 0): stretched slopes are steeper.
            Vector3 expected = Vector3.Normalize(new Vector3(local.X * scaleY, local.Y, local.Z * scaleY));
            Assert.True(Vector3.Dot(expected, hit.Normal) > 0.9999f, $"normal {hit.Normal} at {p}, expected {expected}");
        }
    }

    [Theory]
    [InlineData(65, 65, 2f)]
    [InlineData(50, 37, 3f)]
    [InlineData(300, 11, 1f)]
    public void ObliqueRaysFindTheNearestTriangle(int samplesX, int samplesZ, float cell)
    {
        Heightfield field = PhysicsScene.Hills(samplesX, samplesZ, cell, samplesZ);
        TerrainCollider terrain = scene.Terrain(field, new Vector3(5f, 0f, -7f));
        var random = new Random(samplesX);
        var all = new AllTriangles();
        // Passed by reference because the visitor is a struct: a copy would keep the list and
        // leave this one empty. The widened bounds make sure that triangles on the border are
        // included.
        terrain.VisitTriangles(terrain.WorldBounds.Expanded(1f), ref all);

        for (int i = 0; i < 300; i++)
        {
            var origin = new Vector3(5f + (float)random.NextDouble() * field.SizeX, 2f + (float)random.NextDouble() * 12f, -7f + (float)random.NextDouble() * field.SizeZ);
            // Pitch runs from −0.05 to −0.65 radians, so the rays point down at a shallow angle
            // and cross many cells. The direction built from the two angles has length 1.
            float yaw = (float)random.NextDouble() * MathF.Tau, pitch = -0.05f - (float)random.NextDouble() * 0.6f;
            var dir = new Vector3(MathF.Cos(yaw) * MathF.Cos(pitch), MathF.Sin(pitch), MathF.Sin(yaw) * MathF.Cos(pitch));
            float expected = all.Nearest(origin, dir);

            // The length of 500 must equal the limit in Nearest, or the two could disagree on far
            // hits.
            bool found = scene.World.Raycast(origin, dir, out RaycastHit hit, 500f, GroundMask);

            Assert.Equal(expected < float.PositiveInfinity, found);
            if (found) Assert.Equal(expected, hit.Distance, 2e-3f);
        }
    }

    [Fact]
    public void TerrainIsHitFromAboveOnly()
    {
        TerrainCollider terrain = scene.Terrain(PhysicsScene.Flat(9, 1f, 2f), Vector3.Zero);

        Assert.False(scene.World.Raycast(new Vector3(4f, 0f, 4f), Vector3.UnitY, out _));
        Assert.False(scene.World.Raycast(new Vector3(4f, 0f, 4f), -Vector3.UnitY, out _));
        Assert.False(scene.World.Raycast(new Vector3(-5f, 3f, 4f), -Vector3.UnitY, out _));
        // Starts beside the field at height 3 and falls 0.1 per unit of x, so it comes down to
        // height 2 at x = 5, over the terrain.
        Assert.True(scene.World.Raycast(new Vector3(-5f, 3f, 4f), new Vector3(1f, -0.1f, 0f), out RaycastHit hit));
        Assert.Equal(2f, hit.Point.Y, 1e-4f);
        // Outside the field the height lookup still answers, here with 2, although a ray straight
        // down misses there.
        Assert.Equal(2f, terrain.HeightAt(new Vector3(-30f, 50f, 4f)), 1e-4f);
    }

    [Fact]
    public void EditedHeightsAreSeenAfterTheRangeIsRecomputed()
    {
        Heightfield field = PhysicsScene.Flat(9, 1f, 0f);
        scene.Terrain(field, Vector3.Zero);
        Assert.True(scene.World.Raycast(new Vector3(4.5f, 50f, 4.5f), -Vector3.UnitY, out RaycastHit before));

        field.Heights.Fill(20f);
        // Needed after writing heights directly: the flat field's range was 0 to 0, and the new
        // ground at 20 lies outside it.
        field.RecomputeRange();

        Assert.True(scene.World.Raycast(new Vector3(4.5f, 50f, 4.5f), -Vector3.UnitY, out RaycastHit after));
        Assert.Equal(0f, before.Point.Y, 1e-4f);
        Assert.Equal(20f, after.Point.Y, 1e-4f);
    }

    [Fact]
    public void TerrainWithoutHeightsIsHarmless()
    {
        TerrainCollider terrain = scene.Object("Empty", new Vector3(0f, 3f, 0f)).AddComponent<TerrainCollider>();

        Assert.False(scene.World.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, out _));
        // With no field the height is that of the object itself, y = 3.
        Assert.Equal(3f, terrain.HeightAt(Vector3.Zero));
    }

    /// <summary>Every triangle of a terrain, tested one by one: the slow answer the walk must match.</summary>
    struct AllTriangles : ITriangleVisitor
    {
        /// <summary>
        /// Created by the first visit, so Nearest may be called only after at least one triangle
        /// has come in.
        /// </summary>
        List<Triangle>? triangles;

        public bool Visit(in Triangle triangle)
        {
            (triangles ??= new List<Triangle>()).Add(triangle);
            return false;
        }

        /// <summary>
        /// Returns infinity for a miss. The limit shrinks to the best distance so far, so later
        /// triangles count only if nearer; back faces are skipped, as in the real query.
        /// </summary>
        public readonly float Nearest(Vector3 origin, Vector3 dir)
        {
            float best = float.PositiveInfinity;
            foreach (Triangle t in triangles!)
                if (RayTests.Triangle(origin, dir, t, MathF.Min(best, 500f), frontOnly: true, out float d) && d < best) best = d;
            return best;
        }
    }
}
