using System.Numerics;

namespace Nerith.Engine.Physics;

/// <summary>A segment swept by a sphere, in world space; a sphere is the capsule whose ends meet.</summary>
internal readonly struct Capsule(Vector3 a, Vector3 b, float radius)
{
    public readonly Vector3 A = a, B = b;
    public readonly float Radius = radius;

    public Vector3 Center => (A + B) * 0.5f;

    public Capsule Moved(Vector3 offset) => new(A + offset, B + offset, Radius);

    public Bounds Bounds
    {
        get
        {
            var r = new Vector3(Radius);
            return new Bounds(Vector3.Min(A, B) - r, Vector3.Max(A, B) + r);
        }
    }
}
