using System.Numerics;

namespace Nerith.Engine.Physics;

internal static class BoundsMath
{
    /// <summary>The axis-aligned box around a box after an affine transform.</summary>
    public static Bounds Transform(Bounds b, in Matrix4x4 m)
    {
        Vector3 c = Vector3.Transform(b.Center, m), e = b.Extents;
        var ext = new Vector3(
            e.X * MathF.Abs(m.M11) + e.Y * MathF.Abs(m.M21) + e.Z * MathF.Abs(m.M31),
            e.X * MathF.Abs(m.M12) + e.Y * MathF.Abs(m.M22) + e.Z * MathF.Abs(m.M32),
            e.X * MathF.Abs(m.M13) + e.Y * MathF.Abs(m.M23) + e.Z * MathF.Abs(m.M33));
        return new Bounds(c - ext, c + ext);
    }

    /// <summary>The box around a sphere swept from o + d·t0 to o + d·t1.</summary>
    public static Bounds Sweep(Vector3 o, Vector3 d, float t0, float t1, float radius)
    {
        Vector3 a = o + d * t0, b = o + d * t1, r = new(radius);
        return new Bounds(Vector3.Min(a, b) - r, Vector3.Max(a, b) + r);
    }
}
