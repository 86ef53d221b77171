using System.Numerics;

namespace Nerith.Engine.Physics;

/// <summary>
/// A collider whose world shape is a capsule (a sphere is the capsule whose ends meet): the centre, the
/// radius and the world shape the sphere and the capsule share, so the queries treat both as one.
/// </summary>
public abstract class RoundCollider : Collider
{
    Vector3 center;
    float radius = 0.5f;
    /// <summary>The world shape as of the last refresh.</summary>
    private protected Capsule shape;

    // Only the sphere and the capsule are round.
    private protected RoundCollider() { }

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

    internal Capsule WorldShape
    {
        get
        {
            Refresh();
            return shape;
        }
    }

    private protected sealed override Bounds UpdateWorldShape(in Matrix4x4 localToWorld)
    {
        shape = WorldCapsule(localToWorld, Vector3.Transform(center, localToWorld), radius);
        return shape.Bounds;
    }

    /// <summary>The world shape, given the centre in world space and the radius as set.</summary>
    private protected abstract Capsule WorldCapsule(in Matrix4x4 localToWorld, Vector3 worldCenter, float radius);
}
