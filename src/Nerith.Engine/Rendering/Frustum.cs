using System.Numerics;

namespace Nerith.Engine.Rendering;

/// <summary>The six planes of a view volume, for skipping what a camera cannot see.</summary>
public readonly struct Frustum
{
    // Each plane is (normal, d) with the inside where dot(normal, p) + d ≥ 0.
    readonly Vector4 left, right, bottom, top, near, far;

    Frustum(Vector4 left, Vector4 right, Vector4 bottom, Vector4 top, Vector4 near, Vector4 far)
    {
        this.left = left;
        this.right = right;
        this.bottom = bottom;
        this.top = top;
        this.near = near;
        this.far = far;
    }

    /// <summary>From a world-to-clip matrix in row-vector order with clip z in −w..w (as <see cref="Camera.ViewProjection"/> gives).</summary>
    public static Frustum FromViewProjection(in Matrix4x4 m)
    {
        var cx = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var cy = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var cz = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var cw = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return new Frustum(Normalise(cw + cx), Normalise(cw - cx), Normalise(cw + cy), Normalise(cw - cy), Normalise(cw + cz), Normalise(cw - cz));
    }

    static Vector4 Normalise(Vector4 plane)
    {
        float length = new Vector3(plane.X, plane.Y, plane.Z).Length();
        return length > 0f ? plane / length : plane;
    }

    public bool IntersectsSphere(Vector3 centre, float radius) =>
        Distance(left, centre) >= -radius && Distance(right, centre) >= -radius &&
        Distance(bottom, centre) >= -radius && Distance(top, centre) >= -radius &&
        Distance(near, centre) >= -radius && Distance(far, centre) >= -radius;

    /// <summary>False only when the box lies wholly outside one plane (a box near a corner may pass).</summary>
    public bool IntersectsBox(Vector3 min, Vector3 max) =>
        CullingBoxes.BoxReaches(left, min, max) && CullingBoxes.BoxReaches(right, min, max) && CullingBoxes.BoxReaches(bottom, min, max) &&
        CullingBoxes.BoxReaches(top, min, max) && CullingBoxes.BoxReaches(near, min, max) && CullingBoxes.BoxReaches(far, min, max);

    static float Distance(Vector4 plane, Vector3 p) => plane.X * p.X + plane.Y * p.Y + plane.Z * p.Z + plane.W;
}
