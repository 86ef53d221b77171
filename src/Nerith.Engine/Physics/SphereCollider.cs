/*
 * The sphere is stored as a capsule with both ends at its world centre, and a ray is cast as a
 * sphere of radius zero.
 */
using System.Numerics;

namespace Nerith.Engine.Physics;

/// <summary>A sphere; its world radius follows the largest axis of the object's scale.</summary>
public sealed class SphereCollider : RoundCollider
{
    public Vector3 WorldCenter => WorldShape.A;
    public float WorldRadius => WorldShape.Radius;

    private protected override Capsule WorldCapsule(in Matrix4x4 localToWorld, Vector3 worldCenter, float radius)
    {
        // The shape stays round under uneven scale: radius 0.5 with axis scales 1, 3 and 2 becomes
        // 1.5.
        float scale = MathF.Max(AxisScale(localToWorld, 0), MathF.Max(AxisScale(localToWorld, 1), AxisScale(localToWorld, 2)));
        return new Capsule(worldCenter, worldCenter, radius * scale);
    }

    internal override bool RaycastShape(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal) =>
        SphereCastShape(origin, direction, 0f, maxDistance, out distance, out normal);

    internal override bool SphereCastShape(Vector3 origin, Vector3 direction, float radius, float maxDistance, out float distance, out Vector3 normal)
    {
        normal = default;
        // Growing the target by the cast radius reduces the sweep to a ray. The shape field is
        // read without a refresh, so it must already be current.
        if (!RayTests.Sphere(origin, direction, shape.A, shape.Radius + radius, maxDistance, out distance)) return false;
        normal = Vector3.Normalize(origin + direction * distance - shape.A);
        return true;
    }
}
