using System.Numerics;

namespace Nerith.Engine.Physics;

/// <summary>
/// A sphere of radius r moved from o along unit d, against primitive shapes. Shapes the sphere already
/// overlaps at the start are not hit, as with rays. The normal is the surface's at the contact.
/// </summary>
internal static class SweepTests
{
    public static bool Box(Vector3 o, Vector3 d, float r, in Obb box, float maxT, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = default;
        Vector3 lo = box.ToLocal(o), ld = box.DirectionToLocal(d), h = box.Half;
        if ((lo - Vector3.Clamp(lo, -h, h)).LengthSquared() < r * r) return false;
        Vector3 grownHalf = h + new Vector3(r);
        bool startsInGrown = MathF.Abs(lo.X) < grownHalf.X && MathF.Abs(lo.Y) < grownHalf.Y && MathF.Abs(lo.Z) < grownHalf.Z;
        if (!startsInGrown)
        {
            var grown = new Obb(Vector3.Zero, Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, grownHalf);
            if (!RayTests.Box(lo, ld, grown, maxT, out float tEnter, out Vector3 faceNormal)) return false;
            // Entering the grown box beside a face (only one coordinate beyond the box) is a face contact.
            Vector3 p = lo + ld * tEnter;
            int outside = 0;
            for (int i = 0; i < 3; i++)
                if (MathF.Abs(p[i]) > h[i]) outside++;
            if (outside <= 1)
            {
                t = tEnter;
                normal = box.DirectionToWorld(faceNormal);
                return true;
            }
        }
        // Otherwise the sphere meets the rounded edges and corners; a ray can graze past several, so test all twelve.
        float best = float.PositiveInfinity;
        Vector3 bestNormal = default;
        for (int k = 0; k < 3; k++)
        {
            int i = (k + 1) % 3, j = (k + 2) % 3;
            for (int corner = 0; corner < 4; corner++)
            {
                Vector3 a = default;
                a[i] = (corner & 1) == 0 ? -h[i] : h[i];
                a[j] = (corner & 2) == 0 ? -h[j] : h[j];
                a[k] = -h[k];
                Vector3 b = a;
                b[k] = h[k];
                if (RayTests.Capsule(lo, ld, a, b, r, best, out float te, out Vector3 n) && te < best)
                {
                    best = te;
                    bestNormal = n;
                }
            }
        }
        if (best == float.PositiveInfinity || best > maxT) return false;
        t = best;
        normal = box.DirectionToWorld(bestNormal);
        return true;
    }

    /// <summary>Meets the triangle's front face, or its edges and corners from any side in front of it.</summary>
    public static bool Triangle(Vector3 o, Vector3 d, float r, in Triangle tri, float maxT, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = default;
        if (tri.IsDegenerate) return false;
        Vector3 n = tri.Normal;
        float dist0 = Vector3.Dot(o - tri.A, n);
        if (dist0 < 0f) return false;
        if (Vector3.DistanceSquared(o, ClosestPoints.OnTriangle(o, tri)) < r * r) return false;

        float approach = Vector3.Dot(d, n);
        if (approach < 0f && dist0 >= r)
        {
            float tf = (dist0 - r) / -approach;
            Vector3 q = o + d * tf - n * r;
            if (Inside(q, tri, n))
            {
                if (tf > maxT) return false;
                t = tf;
                normal = n;
                return true;
            }
        }
        float best = float.PositiveInfinity;
        Edge(o, d, r, tri.A, tri.B, ref best, ref normal);
        Edge(o, d, r, tri.B, tri.C, ref best, ref normal);
        Edge(o, d, r, tri.C, tri.A, ref best, ref normal);
        t = best;
        return best < float.PositiveInfinity && best <= maxT;
    }

    static void Edge(Vector3 o, Vector3 d, float r, Vector3 a, Vector3 b, ref float best, ref Vector3 normal)
    {
        if (RayTests.Capsule(o, d, a, b, r, best, out float t, out Vector3 n) && t < best)
        {
            best = t;
            normal = n;
        }
    }

    static bool Inside(Vector3 q, in Triangle tri, Vector3 n) =>
        Vector3.Dot(Vector3.Cross(tri.B - tri.A, q - tri.A), n) >= 0f &&
        Vector3.Dot(Vector3.Cross(tri.C - tri.B, q - tri.B), n) >= 0f &&
        Vector3.Dot(Vector3.Cross(tri.A - tri.C, q - tri.C), n) >= 0f;
}
