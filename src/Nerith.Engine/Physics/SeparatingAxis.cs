/*
 * Projects both shapes onto candidate axes and stops at the first that shows a gap; shapes that
 * overlap on all candidates count as touching. BoxBox works in its first box's frame and
 * BoxTriangle in its box's frame, where that box is centred on the origin. Comparisons are strict,
 * so shapes that just meet overlap.
 */
using System.Numerics;

namespace Nerith.Engine.Physics;

/// <summary>Overlap of boxes with boxes and triangles by looking for an axis that separates them.</summary>
internal static class SeparatingAxis
{
    /// <summary>
    /// Widens the projected radii a little. The cross product of near-parallel edges is almost
    /// zero, and rounding alone could otherwise pass for a gap there.
    /// </summary>
    const float ParallelSlack = 1e-6f;

    public static bool BoxBox(in Obb a, in Obb b)
    {
        // Everything in a's frame: r[i, j] = a.axis(i)·b.axis(j).
        Span<float> r = stackalloc float[9];
        Span<float> ar = stackalloc float[9];
        for (int i = 0; i < 3; i++)
        {
            Vector3 ai = a.Axis(i);
            for (int j = 0; j < 3; j++)
            {
                r[i * 3 + j] = Vector3.Dot(ai, b.Axis(j));
                ar[i * 3 + j] = MathF.Abs(r[i * 3 + j]) + ParallelSlack;
            }
        }
        Vector3 t = a.DirectionToLocal(b.Center - a.Center);
        Vector3 ha = a.Half, hb = b.Half;

        for (int i = 0; i < 3; i++)
        {
            // Reach of b along a's axis i: half sizes of 1 turned 45 degrees about Z give about
            // 1.414 on X.
            float rb = hb.X * ar[i * 3] + hb.Y * ar[i * 3 + 1] + hb.Z * ar[i * 3 + 2];
            if (MathF.Abs(t[i]) > ha[i] + rb) return false;
        }
        for (int j = 0; j < 3; j++)
        {
            float ra = ha.X * ar[j] + ha.Y * ar[3 + j] + ha.Z * ar[6 + j];
            float dist = t.X * r[j] + t.Y * r[3 + j] + t.Z * r[6 + j];
            if (MathF.Abs(dist) > ra + hb[j]) return false;
        }
        // The nine cross products a.axis(i) × b.axis(j).
        for (int i = 0; i < 3; i++)
        {
            int i1 = (i + 1) % 3, i2 = (i + 2) % 3;
            for (int j = 0; j < 3; j++)
            {
                int j1 = (j + 1) % 3, j2 = (j + 2) % 3;
                // The axis is perpendicular to a's axis i, so only a's other two half sizes count.
                // It is not normalised, which is harmless because both radii and the distance
                // carry the same scale.
                float ra = ha[i1] * ar[i2 * 3 + j] + ha[i2] * ar[i1 * 3 + j];
                float rb = hb[j1] * ar[i * 3 + j2] + hb[j2] * ar[i * 3 + j1];
                float dist = t[i2] * r[i1 * 3 + j] - t[i1] * r[i2 * 3 + j];
                if (MathF.Abs(dist) > ra + rb) return false;
            }
        }
        return true;
    }

    public static bool BoxTriangle(in Obb box, in Triangle tri)
    {
        Vector3 v0 = box.ToLocal(tri.A), v1 = box.ToLocal(tri.B), v2 = box.ToLocal(tri.C), h = box.Half;
        if (Separated(Vector3.UnitX, v0, v1, v2, h) || Separated(Vector3.UnitY, v0, v1, v2, h) || Separated(Vector3.UnitZ, v0, v1, v2, h))
            return false;
        Vector3 e0 = v1 - v0, e1 = v2 - v1, e2 = v0 - v2;
        // The triangle's plane normal.
        if (Separated(Vector3.Cross(e0, e1), v0, v1, v2, h)) return false;
        for (int k = 0; k < 3; k++)
        {
            Vector3 axis = k == 0 ? Vector3.UnitX : k == 1 ? Vector3.UnitY : Vector3.UnitZ;
            if (Separated(Vector3.Cross(axis, e0), v0, v1, v2, h) ||
                Separated(Vector3.Cross(axis, e1), v0, v1, v2, h) ||
                Separated(Vector3.Cross(axis, e2), v0, v1, v2, h))
                return false;
        }
        return true;
    }

    static bool Separated(Vector3 axis, Vector3 v0, Vector3 v1, Vector3 v2, Vector3 h)
    {
        // Parallel edges or a triangle without area give no usable axis, which can prove no gap.
        if (axis.LengthSquared() < 1e-20f) return false;
        float p0 = Vector3.Dot(v0, axis), p1 = Vector3.Dot(v1, axis), p2 = Vector3.Dot(v2, axis);
        float radius = h.X * MathF.Abs(axis.X) + h.Y * MathF.Abs(axis.Y) + h.Z * MathF.Abs(axis.Z);
        // The box covers -radius to radius: with a half size of 1 on X, corners at 1.5, 2 and 3
        // are separated.
        return MathF.Min(p0, MathF.Min(p1, p2)) > radius || MathF.Max(p0, MathF.Max(p1, p2)) < -radius;
    }
}
