using System.Numerics;
using System.Runtime.CompilerServices;

namespace Nerith.Engine.Physics;

/// <summary>
/// Rays against primitive shapes. Only entering surfaces count: a ray that starts inside a solid shape
/// does not hit it. Distances are in units of the direction's length.
/// </summary>
internal static class RayTests
{
    const float BarycentricSlack = 1e-6f;

    public static bool Sphere(Vector3 o, Vector3 d, Vector3 center, float radius, float maxT, out float t)
    {
        t = 0f;
        Vector3 m = o - center;
        float a = d.LengthSquared(), b = Vector3.Dot(m, d), c = m.LengthSquared() - radius * radius;
        if (c < 0f || b > 0f || a < 1e-20f) return false;
        float disc = b * b - a * c;
        if (disc < 0f) return false;
        t = MathF.Max(0f, (-b - MathF.Sqrt(disc)) / a);
        return t <= maxT;
    }

    /// <summary>Ray against the capsule around segment a–b; the normal is the outward unit normal at the hit.</summary>
    public static bool Capsule(Vector3 o, Vector3 d, Vector3 a, Vector3 b, float radius, float maxT, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = default;
        if (Vector3.DistanceSquared(o, ClosestPoints.OnSegment(o, a, b)) < radius * radius) return false;
        float best = float.PositiveInfinity;
        Vector3 ab = b - a;
        float len2 = ab.LengthSquared();
        if (len2 > 1e-20f)
        {
            float len = MathF.Sqrt(len2);
            Vector3 axis = ab / len, ao = o - a;
            Vector3 mo = ao - axis * Vector3.Dot(ao, axis), md = d - axis * Vector3.Dot(d, axis);
            float qa = md.LengthSquared(), qb = Vector3.Dot(mo, md), qc = mo.LengthSquared() - radius * radius;
            float disc = qb * qb - qa * qc;
            if (qa > 1e-20f && disc >= 0f)
            {
                float tc = (-qb - MathF.Sqrt(disc)) / qa;
                float s = Vector3.Dot(ao + d * tc, axis);
                if (tc >= 0f && s >= 0f && s <= len)
                {
                    best = tc;
                    normal = Vector3.Normalize(mo + md * tc);
                }
            }
        }
        if (Sphere(o, d, a, radius, best, out float ta) && ta < best)
        {
            best = ta;
            normal = Vector3.Normalize(o + d * ta - a);
        }
        if (len2 > 1e-20f && Sphere(o, d, b, radius, best, out float tb) && tb < best)
        {
            best = tb;
            normal = Vector3.Normalize(o + d * tb - b);
        }
        t = best;
        return best < float.PositiveInfinity && best <= maxT;
    }

    public static bool Box(Vector3 o, Vector3 d, in Obb box, float maxT, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = default;
        Vector3 lo = box.ToLocal(o), ld = box.DirectionToLocal(d), h = box.Half;
        if (MathF.Abs(lo.X) < h.X && MathF.Abs(lo.Y) < h.Y && MathF.Abs(lo.Z) < h.Z) return false;
        float tMin = float.NegativeInfinity, tMax = float.PositiveInfinity;
        int axis = -1;
        for (int i = 0; i < 3; i++)
        {
            float oi = lo[i], di = ld[i], hi = h[i];
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < -hi || oi > hi) return false;
                continue;
            }
            float inv = 1f / di;
            float t1 = (-hi - oi) * inv, t2 = (hi - oi) * inv;
            if (t1 > t2) (t1, t2) = (t2, t1);
            if (t1 > tMin) { tMin = t1; axis = i; }
            if (t2 < tMax) tMax = t2;
            if (tMin > tMax) return false;
        }
        // A negative entry means the ray starts on the surface on its way out.
        if (axis < 0 || tMin < 0f || tMin > maxT) return false;
        var local = Vector3.Zero;
        local[axis] = ld[axis] > 0f ? -1f : 1f;
        t = tMin;
        normal = box.DirectionToWorld(local);
        return true;
    }

    /// <summary>Möller–Trumbore; with <paramref name="frontOnly"/> the ray must meet the front face.</summary>
    public static bool Triangle(Vector3 o, Vector3 d, in Triangle tri, float maxT, bool frontOnly, out float t)
    {
        t = 0f;
        Vector3 e1 = tri.B - tri.A, e2 = tri.C - tri.A;
        Vector3 p = Vector3.Cross(d, e2);
        // det = −d·n: positive when the ray runs against the front normal.
        float det = Vector3.Dot(e1, p);
        if (frontOnly ? det <= 1e-20f : MathF.Abs(det) <= 1e-20f) return false;
        float inv = 1f / det;
        Vector3 s = o - tri.A;
        float u = Vector3.Dot(s, p) * inv;
        if (u < -BarycentricSlack || u > 1f + BarycentricSlack) return false;
        Vector3 q = Vector3.Cross(s, e1);
        float v = Vector3.Dot(d, q) * inv;
        if (v < -BarycentricSlack || u + v > 1f + BarycentricSlack) return false;
        t = Vector3.Dot(e2, q) * inv;
        return t >= 0f && t <= maxT;
    }

    /// <summary>Entry distance into an axis-aligned box, for tree traversal; <paramref name="invD"/> from <see cref="SafeInverse"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool Slab(Vector3 o, Vector3 invD, Vector3 min, Vector3 max, float maxT, out float tEnter)
    {
        // The native min/max skip the NaN and −0 care of Math.Min, which tree walks cannot afford;
        // SafeInverse keeps NaN out of these products.
        Vector3 t1 = (min - o) * invD, t2 = (max - o) * invD;
        Vector3 tn = Vector3.MinNative(t1, t2), tf = Vector3.MaxNative(t1, t2);
        tEnter = float.MaxNative(float.MaxNative(tn.X, tn.Y), float.MaxNative(tn.Z, 0f));
        float tExit = float.MinNative(float.MinNative(tf.X, tf.Y), float.MinNative(tf.Z, maxT));
        return tEnter <= tExit;
    }

    /// <summary>1/d with zero components replaced by a huge finite value, so slab tests never see 0·∞.</summary>
    public static Vector3 SafeInverse(Vector3 d) => new(Inverse(d.X), Inverse(d.Y), Inverse(d.Z));

    static float Inverse(float x) => MathF.Abs(x) < 1e-20f ? 1e20f : 1f / x;

    /// <summary>The part [t0, t1] of o + d·t, t in [0, maxT], inside an axis-aligned box.</summary>
    public static bool Clip(Vector3 o, Vector3 d, Vector3 min, Vector3 max, float maxT, out float t0, out float t1)
    {
        t0 = 0f;
        t1 = maxT;
        return Narrow(o.X, d.X, min.X, max.X, ref t0, ref t1) && Narrow(o.Y, d.Y, min.Y, max.Y, ref t0, ref t1) && Narrow(o.Z, d.Z, min.Z, max.Z, ref t0, ref t1);
    }

    /// <summary>Narrows [t0, t1] to where o + d·t lies in [lo, hi] along one axis.</summary>
    public static bool Narrow(float o, float d, float lo, float hi, ref float t0, ref float t1)
    {
        if (MathF.Abs(d) < 1e-20f) return o >= lo && o <= hi && t0 <= t1;
        float inv = 1f / d;
        float a = (lo - o) * inv, b = (hi - o) * inv;
        if (a > b) (a, b) = (b, a);
        if (a > t0) t0 = a;
        if (b < t1) t1 = b;
        return t0 <= t1;
    }
}
