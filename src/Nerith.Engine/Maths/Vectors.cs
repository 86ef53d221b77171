/*
 * Stateless vector helpers that check length before dividing by it, so a zero vector gives a plain
 * fallback instead of NaN.
 */
using System.Numerics;

namespace Nerith.Engine.Maths;

public static class Vectors
{
    public static Vector3 ProjectOnPlane(Vector3 v, Vector3 normal)
    {
        float len2 = normal.LengthSquared();
        // Dividing by the squared length lets normal have any length: (1, 2, 0) against (0, 2, 0)
        // leaves (1, 0, 0).
        return len2 < 1e-15f ? v : v - normal * (Vector3.Dot(v, normal) / len2);
    }

    public static Vector3 Project(Vector3 v, Vector3 onto)
    {
        float len2 = onto.LengthSquared();
        return len2 < 1e-15f ? Vector3.Zero : onto * (Vector3.Dot(v, onto) / len2);
    }

    public static Vector3 NormalizedOrZero(Vector3 v)
    {
        float len = v.Length();
        return len > 1e-5f ? v / len : Vector3.Zero;
    }

    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistance)
    {
        Vector3 d = target - current;
        float len = d.Length();
        // Returns target itself once within reach, so a step cannot overshoot; the zero test
        // avoids 0 / 0 when maxDistance is negative.
        return len <= maxDistance || len == 0f ? target : current + d / len * maxDistance;
    }

    public static Vector3 ClampMagnitude(Vector3 v, float max)
    {
        float len2 = v.LengthSquared();
        return len2 > max * max ? v * (max / MathF.Sqrt(len2)) : v;
    }

    public static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
