/*
 * Builds a world-space capsule from a local axis, height and radius, and casts rays and spheres
 * against the inherited shape. The casts read that shape as it stands, so Refresh must run first,
 * as CastVisitor does.
 */
using System.Numerics;
using Nerith.Engine.Diagnostics;

namespace Nerith.Engine.Physics;

/// <summary>
/// A capsule along one local axis (0 x, 1 y, 2 z); <see cref="Height"/> includes both caps, so a height
/// below twice the radius leaves a sphere.
/// </summary>
public sealed class CapsuleCollider : RoundCollider
{
    float height = 2f;
    int direction = 1;

    public float Height
    {
        get => height;
        set
        {
            height = CheckedLength(value, height, "height");
            ShapeChanged();
        }
    }

    public int Direction
    {
        get => direction;
        set
        {
            if (value is < 0 or > 2)
            {
                Log.Warning($"{this}: direction {value} is not an axis (0 x, 1 y, 2 z); using 1");
                value = 1;
            }
            direction = value;
            ShapeChanged();
        }
    }

    private protected override Capsule WorldCapsule(in Matrix4x4 localToWorld, Vector3 worldCenter, float radius)
    {
        Vector3 axis = AxisDirection(localToWorld, direction);
        float axisScale = axis.Length();
        // The section must stay round, so the larger cross-axis scale wins: with direction 1,
        // scales x 1 and z 3 turn radius 0.5 into 1.5.
        float sideScale = MathF.Max(AxisScale(localToWorld, (direction + 1) % 3), AxisScale(localToWorld, (direction + 2) % 3));
        float r = radius * sideScale;
        // The cap comes off the half height: at unit scale and radius 0.5, height 2 leaves 0.5,
        // while height 0.8 clamps to 0, a sphere.
        float half = MathF.Max(0f, height * 0.5f * axisScale - r);
        // Dividing a zero-length axis would give NaN ends.
        Vector3 unit = axisScale > 1e-12f ? axis / axisScale : Vector3.UnitY;
        return new Capsule(worldCenter - unit * half, worldCenter + unit * half, r);
    }

    internal override bool RaycastShape(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal) =>
        RayTests.Capsule(origin, direction, shape.A, shape.B, shape.Radius, maxDistance, out distance, out normal);

    /// <summary>
    /// Widening the capsule by the sphere's radius lets the sphere's centre be cast as a ray.
    /// </summary>
    internal override bool SphereCastShape(Vector3 origin, Vector3 direction, float radius, float maxDistance, out float distance, out Vector3 normal) =>
        RayTests.Capsule(origin, direction, shape.A, shape.B, shape.Radius + radius, maxDistance, out distance, out normal);
}
