using System.Numerics;

namespace Nerith.Engine.Physics;

/// <summary>A box in its object's local frame: rotated and scaled with the object.</summary>
public sealed class BoxCollider : Collider
{
    Vector3 center, size = Vector3.One;
    Obb box;

    public Vector3 Center
    {
        get => center;
        set
        {
            center = CheckedPoint(value, center, "centre");
            ShapeChanged();
        }
    }

    public Vector3 Size
    {
        get => size;
        set
        {
            size = new Vector3(CheckedLength(value.X, size.X, "size x"), CheckedLength(value.Y, size.Y, "size y"), CheckedLength(value.Z, size.Z, "size z"));
            ShapeChanged();
        }
    }

    internal Obb WorldBox
    {
        get
        {
            Refresh();
            return box;
        }
    }

    /// <summary>
    /// The capsule inside the box along its longest axis: how a box carried by a body rests on things.
    /// Good for crates and pick-ups; a body that must sit flat on a face should use spheres at its corners.
    /// </summary>
    internal Capsule InnerCapsule
    {
        get
        {
            Refresh();
            Vector3 h = box.Half;
            int k = h.X >= h.Y && h.X >= h.Z ? 0 : h.Y >= h.Z ? 1 : 2;
            float r = MathF.Min(h[(k + 1) % 3], h[(k + 2) % 3]);
            Vector3 axis = box.Axis(k) * MathF.Max(0f, h[k] - r);
            return new Capsule(box.Center - axis, box.Center + axis, r);
        }
    }

    private protected override Bounds UpdateWorldShape(in Matrix4x4 localToWorld)
    {
        box = Obb.FromLocal(localToWorld, center, size);
        return box.Bounds;
    }

    internal override bool RaycastShape(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal) =>
        RayTests.Box(origin, direction, box, maxDistance, out distance, out normal);

    internal override bool SphereCastShape(Vector3 origin, Vector3 direction, float radius, float maxDistance, out float distance, out Vector3 normal) =>
        SweepTests.Box(origin, direction, radius, box, maxDistance, out distance, out normal);
}
