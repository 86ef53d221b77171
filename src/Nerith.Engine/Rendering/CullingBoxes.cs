using System.Numerics;

namespace Nerith.Engine.Rendering;

/// <summary>Box helpers shared by the culling tests.</summary>
public static class CullingBoxes
{
    /// <summary>The world box around a local box carried by a matrix (centre moved, extents through |M|).</summary>
    public static void WorldBox(Vector3 localMin, Vector3 localMax, in Matrix4x4 m, out Vector3 min, out Vector3 max)
    {
        Vector3 centre = Vector3.Transform((localMin + localMax) * 0.5f, m);
        Vector3 e = (localMax - localMin) * 0.5f;
        var extent = new Vector3(
            MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
            MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
            MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
        min = centre - extent;
        max = centre + extent;
    }

    /// <summary>Whether any of the box lies on the plane's inner side (dot(normal, p) + d ≥ 0): the corner furthest along the normal decides.</summary>
    public static bool BoxReaches(Vector4 plane, Vector3 min, Vector3 max) =>
        plane.X * (plane.X >= 0f ? max.X : min.X) + plane.Y * (plane.Y >= 0f ? max.Y : min.Y) + plane.Z * (plane.Z >= 0f ? max.Z : min.Z) + plane.W >= 0f;
}
