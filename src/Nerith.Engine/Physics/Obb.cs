using System.Numerics;

namespace Nerith.Engine.Physics;

/// <summary>An oriented box in world space: centre, three unit axes and the half-extents along them.</summary>
internal readonly struct Obb
{
    public readonly Vector3 Center, AxisX, AxisY, AxisZ, Half;

    public Obb(Vector3 center, Vector3 axisX, Vector3 axisY, Vector3 axisZ, Vector3 half)
    {
        Center = center;
        AxisX = axisX;
        AxisY = axisY;
        AxisZ = axisZ;
        Half = half;
    }

    /// <summary>The box of local centre and size under a transform; scale goes into the extents.</summary>
    public static Obb FromLocal(in Matrix4x4 localToWorld, Vector3 center, Vector3 size)
    {
        var x = new Vector3(localToWorld.M11, localToWorld.M12, localToWorld.M13);
        var y = new Vector3(localToWorld.M21, localToWorld.M22, localToWorld.M23);
        var z = new Vector3(localToWorld.M31, localToWorld.M32, localToWorld.M33);
        float sx = x.Length(), sy = y.Length(), sz = z.Length();
        Vector3 half = Vector3.Abs(size) * 0.5f * new Vector3(sx, sy, sz);
        return new Obb(Vector3.Transform(center, localToWorld), Unit(x, sx, Vector3.UnitX), Unit(y, sy, Vector3.UnitY), Unit(z, sz, Vector3.UnitZ), half);
    }

    // A zero-scaled axis keeps a valid direction so the flattened box still answers queries.
    static Vector3 Unit(Vector3 v, float length, Vector3 fallback) => length > 1e-12f ? v / length : fallback;

    public Vector3 Axis(int i) => i == 0 ? AxisX : i == 1 ? AxisY : AxisZ;

    public Vector3 ToLocal(Vector3 point)
    {
        Vector3 p = point - Center;
        return new Vector3(Vector3.Dot(p, AxisX), Vector3.Dot(p, AxisY), Vector3.Dot(p, AxisZ));
    }

    public Vector3 DirectionToLocal(Vector3 d) => new(Vector3.Dot(d, AxisX), Vector3.Dot(d, AxisY), Vector3.Dot(d, AxisZ));
    public Vector3 DirectionToWorld(Vector3 l) => AxisX * l.X + AxisY * l.Y + AxisZ * l.Z;
    public Vector3 PointToWorld(Vector3 l) => Center + DirectionToWorld(l);

    public Vector3 ClosestPoint(Vector3 point) => PointToWorld(Vector3.Clamp(ToLocal(point), -Half, Half));

    public Bounds Bounds
    {
        get
        {
            Vector3 e = Vector3.Abs(AxisX) * Half.X + Vector3.Abs(AxisY) * Half.Y + Vector3.Abs(AxisZ) * Half.Z;
            return new Bounds(Center - e, Center + e);
        }
    }
}
