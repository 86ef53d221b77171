/*
 * Finds nearest point pairs among points, segments, boxes and triangles, which Penetration uses
 * with a capsule's core segment to get contact depth and direction. The segment tests against a
 * box or triangle first ask RayTests for a crossing and then return 0 with one shared point, so
 * callers need another source for the normal. Otherwise they compare candidates by squared
 * distance and take one root at the end. Nothing is kept between calls.
 */
using System.Numerics;

namespace Nerith.Engine.Physics;

/// <summary>Closest points between the primitive shapes the narrow phase is built from.</summary>
internal static class ClosestPoints
{
    public static Vector3 OnSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        Vector3 ab = b - a;
        float len2 = ab.LengthSquared();
        // A segment of almost no length counts as the point a, which also avoids dividing by zero.
        if (len2 < 1e-20f) return a;
        return a + ab * Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
    }

    /// <summary>The closest pair between segments p1–q1 and p2–q2.</summary>
    public static void SegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        Vector3 d1 = q1 - p1, d2 = q2 - p2, r = p1 - p2;
        float a = d1.LengthSquared(), e = d2.LengthSquared(), f = Vector3.Dot(d2, r);
        float s, t;
        const float eps = 1e-20f;
        if (a <= eps && e <= eps) { s = 0f; t = 0f; }
        else if (a <= eps) { s = 0f; t = Math.Clamp(f / e, 0f, 1f); }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= eps) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
            else
            {
                float b = Vector3.Dot(d1, d2);
                // Zero when the segments are parallel; every s is then equally good on the
                // infinite lines, so s starts at 0 and t follows from it.
                float denom = a * e - b * b;
                s = denom > eps ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                // The best t for this s may fall off the second segment; t is then pinned to that
                // end and s solved again. With p1 (0,0,0), q1 (4,0,0), p2 (1,1,0), q2 (3,3,0), s
                // is 0 and t is -0.5, so t becomes 0 and s becomes 0.25.
                t = (b * s + f) / e;
                if (t < 0f) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
                else if (t > 1f) { t = 1f; s = Math.Clamp((b - c) / a, 0f, 1f); }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
    }

    /// <summary>The point of the triangle nearest to <paramref name="p"/>, by its Voronoi regions.</summary>
    public static Vector3 OnTriangle(Vector3 p, in Triangle tri)
    {
        Vector3 a = tri.A, b = tri.B, c = tri.C;
        Vector3 ab = b - a, ac = c - a, ap = p - a;
        float d1 = Vector3.Dot(ab, ap), d2 = Vector3.Dot(ac, ap);
        if (d1 <= 0f && d2 <= 0f) return a;

        Vector3 bp = p - b;
        float d3 = Vector3.Dot(ab, bp), d4 = Vector3.Dot(ac, bp);
        if (d3 >= 0f && d4 <= d3) return b;

        float vc = d1 * d4 - d3 * d2;
        // d1 - d3 equals the squared length of ab, so the quotient is the fraction of the way from
        // a to b.
        if (vc <= 0f && d1 >= 0f && d3 <= 0f) return a + ab * (d1 / (d1 - d3));

        Vector3 cp = p - c;
        float d5 = Vector3.Dot(ab, cp), d6 = Vector3.Dot(ac, cp);
        if (d6 >= 0f && d5 <= d6) return c;

        float vb = d5 * d2 - d1 * d6;
        if (vb <= 0f && d2 >= 0f && d6 <= 0f) return a + ac * (d2 / (d2 - d6));

        float va = d3 * d6 - d5 * d4;
        if (va <= 0f && d4 - d3 >= 0f && d5 - d6 >= 0f) return b + (c - b) * ((d4 - d3) / (d4 - d3 + (d5 - d6)));

        // Only the face is left here: va, vb and vc are the unscaled weights of a, b and c, and
        // dividing by their sum makes them add up to 1.
        float denom = 1f / (va + vb + vc);
        return a + ab * (vb * denom) + ac * (vc * denom);
    }

    /// <summary>Distance between segment a–b and a box; 0 with a shared point when they cross.</summary>
    public static float SegmentBox(Vector3 a, Vector3 b, in Obb box, out Vector3 onSegment, out Vector3 onBox)
    {
        // The box axes are unit length, so distances measured in its local frame are world
        // distances.
        Vector3 la = box.ToLocal(a), lb = box.ToLocal(b), h = box.Half;
        if (RayTests.Clip(la, lb - la, -h, h, 1f, out float t0, out float t1))
        {
            onSegment = onBox = Vector3.Lerp(a, b, (t0 + t1) * 0.5f);
            return 0f;
        }
        // The distance to a convex set along a line is convex: a golden-section search finds its minimum.
        const float g = 0.618034f;
        float lo = 0f, hi = 1f;
        // With this ratio the surviving probe is reused: dropping the top of 0..1 leaves 0..0.618,
        // whose upper probe is the old 0.382. Each step therefore needs one new distance, and 32
        // steps narrow the range to about 2e-7 of the segment.
        float m1 = hi - g * (hi - lo), m2 = lo + g * (hi - lo);
        float f1 = OutsideDistance2(Vector3.Lerp(la, lb, m1), h), f2 = OutsideDistance2(Vector3.Lerp(la, lb, m2), h);
        for (int i = 0; i < 32; i++)
        {
            if (f1 <= f2)
            {
                hi = m2; m2 = m1; f2 = f1;
                m1 = hi - g * (hi - lo);
                f1 = OutsideDistance2(Vector3.Lerp(la, lb, m1), h);
            }
            else
            {
                lo = m1; m1 = m2; f1 = f2;
                m2 = lo + g * (hi - lo);
                f2 = OutsideDistance2(Vector3.Lerp(la, lb, m2), h);
            }
        }
        float s = (lo + hi) * 0.5f;
        // The ends are where a non-crossing segment is most often nearest; the search can stop just short of them.
        float best = OutsideDistance2(Vector3.Lerp(la, lb, s), h);
        float fa = OutsideDistance2(la, h), fb = OutsideDistance2(lb, h);
        if (fa < best) { best = fa; s = 0f; }
        if (fb < best) { best = fb; s = 1f; }
        Vector3 local = Vector3.Lerp(la, lb, s);
        onSegment = box.PointToWorld(local);
        onBox = box.PointToWorld(Vector3.Clamp(local, -h, h));
        return MathF.Sqrt(best);
    }

    /// <summary>
    /// Clamping leaves only the excess beyond each face, so a point inside gives 0 and (3,0,0)
    /// against half-extents of 1 gives 4.
    /// </summary>
    static float OutsideDistance2(Vector3 p, Vector3 half) => (p - Vector3.Clamp(p, -half, half)).LengthSquared();

    /// <summary>Distance between segment a–b and a triangle; 0 with a shared point when they cross.</summary>
    public static float SegmentTriangle(Vector3 a, Vector3 b, in Triangle tri, out Vector3 onSegment, out Vector3 onTriangle)
    {
        // The direction is the whole segment, unnormalised, so a limit of 1 ends at b and t is a
        // fraction of it; crossings from behind count too.
        if (RayTests.Triangle(a, b - a, tri, 1f, frontOnly: false, out float t))
        {
            onSegment = onTriangle = a + (b - a) * t;
            return 0f;
        }
        onSegment = a;
        onTriangle = OnTriangle(a, tri);
        float best = Vector3.DistanceSquared(onSegment, onTriangle);
        // Without a crossing, the nearest pair involves an end of the segment or an edge of the
        // triangle, so both ends and three edges cover it. A sphere's core has no length, and the
        // test of a is enough.
        if ((b - a).LengthSquared() > 1e-20f)
        {
            Consider(b, OnTriangle(b, tri), ref best, ref onSegment, ref onTriangle);
            SegmentSegment(a, b, tri.A, tri.B, out Vector3 s1, out Vector3 e1);
            Consider(s1, e1, ref best, ref onSegment, ref onTriangle);
            SegmentSegment(a, b, tri.B, tri.C, out Vector3 s2, out Vector3 e2);
            Consider(s2, e2, ref best, ref onSegment, ref onTriangle);
            SegmentSegment(a, b, tri.C, tri.A, out Vector3 s3, out Vector3 e3);
            Consider(s3, e3, ref best, ref onSegment, ref onTriangle);
        }
        return MathF.Sqrt(best);
    }

    /// <summary>
    /// Replaces distance and both points together so they stay a matching pair; a tie keeps the
    /// earlier candidate.
    /// </summary>
    static void Consider(Vector3 s, Vector3 q, ref float best, ref Vector3 onSegment, ref Vector3 onTriangle)
    {
        float d = Vector3.DistanceSquared(s, q);
        if (d >= best) return;
        best = d;
        onSegment = s;
        onTriangle = q;
    }
}
