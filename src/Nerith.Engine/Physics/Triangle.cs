using System.Numerics;

namespace Nerith.Engine.Physics;

/// <summary>
/// A world-space triangle. Its front face is the side <c>cross(B − A, C − A)</c> points to: the side from
/// which the corners run clockwise in our left-handed space, as meshes are wound.
/// </summary>
internal readonly struct Triangle(Vector3 a, Vector3 b, Vector3 c)
{
    public readonly Vector3 A = a, B = b, C = c;

    public Vector3 Normal => Vector3.Normalize(Vector3.Cross(B - A, C - A));

    public bool IsDegenerate => Vector3.Cross(B - A, C - A).LengthSquared() < 1e-20f;

    public Bounds Bounds => new(Vector3.Min(A, Vector3.Min(B, C)), Vector3.Max(A, Vector3.Max(B, C)));

    public Triangle Transformed(in Matrix4x4 m) => new(Vector3.Transform(A, m), Vector3.Transform(B, m), Vector3.Transform(C, m));
}
