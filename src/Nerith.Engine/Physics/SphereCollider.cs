/*
 * Keeps a sphere's centre and radius in the object's local frame and derives from them a
 * world-space capsule whose two ends coincide. The setters check the new value and call
 * ShapeChanged; WorldShape calls Refresh before it returns the capsule that UpdateWorldShape
 * writes. The ray and sphere casts read that capsule without a Refresh of their own, so it must be
 * up to date before they run.
 */
using System.Numerics;

namespace Nerith.Engine.Physics;

/// <summary>A sphere; its world radius follows the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    Vector3 center;
    float radius = 0.5f;
    Capsule shape;

    public Vector3 Center
    {
        get => center;
        set
        {
            center = CheckedPoint(value, center, "centre");
            ShapeChanged();
        }
    }

    public float Radius
    {
        get => radius;
        set
        {
            radius = CheckedLength(value, radius, "radius");
            ShapeChanged();
        }
    }

    public Vector3 WorldCenter => WorldShape.A;
    public float WorldRadius => WorldShape.Radius;

    /// <summary>The sphere as a capsule whose ends meet, in world space.</summary>
    internal Capsule WorldShape
    {
        get
        {
            Refresh();
            return shape;
        }
    }

    private protected override Bounds UpdateWorldShape(in Matrix4x4 localToWorld)
    {
        Vector3 c = Vector3.Transform(center, localToWorld);
        // One radius has to cover uneven scale: radius 0.5 under axis scales 1, 3 and 2 becomes
        // 1.5.
        float scale = MathF.Max(AxisScale(localToWorld, 0), MathF.Max(AxisScale(localToWorld, 1), AxisScale(localToWorld, 2)));
        shape = new Capsule(c, c, radius * scale);
        return shape.Bounds;
    }

    internal override bool RaycastShape(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal) =>
        SphereCastShape(origin, direction, 0f, maxDistance, out distance, out normal);

    internal override bool SphereCastShape(Vector3 origin, Vector3 direction, float radius, float maxDistance, out float distance, out Vector3 normal)
    {
        normal = default;
        // Growing the target by the moving sphere's radius reduces the sweep to a ray followed by
        // its centre.
        if (!RayTests.Sphere(origin, direction, shape.A, shape.Radius + radius, maxDistance, out distance)) return false;
        normal = Vector3.Normalize(origin + direction * distance - shape.A);
        return true;
    }
}
