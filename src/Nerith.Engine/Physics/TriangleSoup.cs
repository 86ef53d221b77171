using System.Numerics;

namespace Nerith.Engine.Physics;

/// <summary>What meshes and terrains have in common for the narrow phase: triangles near a box.</summary>
internal static class TriangleSoup
{
    public static bool Is(Collider c) => c is MeshCollider or TerrainCollider;

    public static bool Visit<TVisitor>(Collider c, Bounds world, ref TVisitor visitor) where TVisitor : struct, ITriangleVisitor
    {
        if (c is MeshCollider mesh) return mesh.VisitTriangles(world, ref visitor);
        if (c is TerrainCollider terrain) return terrain.VisitTriangles(world, ref visitor);
        return false;
    }

    /// <summary>Whether a world point lies wholly inside: within a closed mesh, or under a terrain.</summary>
    public static bool Encloses(Collider c, Vector3 point) =>
        c is MeshCollider mesh ? mesh.Encloses(point) : c is TerrainCollider terrain && terrain.IsBelowSurface(point, out _, out _);

    /// <summary>
    /// A sphere swept against the triangles near its path, in pieces of <paramref name="chunk"/> along it;
    /// the first piece with a hit ends the search, since later pieces can only be met later.
    /// </summary>
    public static bool SphereCast(Collider c, Vector3 o, Vector3 d, float r, float maxT, float chunk, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = default;
        Bounds b = c.WorldBounds;
        var grow = new Vector3(r);
        if (!RayTests.Clip(o, d, b.Min - grow, b.Max + grow, maxT, out float t0, out float t1)) return false;
        if (!(chunk > 0f)) chunk = float.PositiveInfinity;
        var sweep = new SweepVisitor { Origin = o, Direction = d, Radius = r, Best = t1 };
        for (float from = t0; from <= t1; from += chunk)
        {
            float to = MathF.Min(t1, from + chunk);
            Visit(c, BoundsMath.Sweep(o, d, from, to, r), ref sweep);
            if (sweep.Found && sweep.Best <= to) break;
            if (to >= t1) break;
        }
        t = sweep.Best;
        normal = sweep.Normal;
        return sweep.Found;
    }

    struct SweepVisitor : ITriangleVisitor
    {
        public Vector3 Origin, Direction, Normal;
        public float Radius, Best;
        public bool Found;

        public bool Visit(in Triangle triangle)
        {
            if (SweepTests.Triangle(Origin, Direction, Radius, triangle, Best, out float t, out Vector3 n) && (!Found || t < Best))
            {
                Best = t;
                Normal = n;
                Found = true;
            }
            return false;
        }
    }
}
