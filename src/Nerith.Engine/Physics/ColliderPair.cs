namespace Nerith.Engine.Physics;

/// <summary>Two colliders as a dictionary key, by identity.</summary>
internal readonly struct ColliderPair(Collider a, Collider b) : IEquatable<ColliderPair>
{
    public readonly Collider A = a, B = b;

    /// <summary>The same key whichever way round the two are found.</summary>
    public static ColliderPair Unordered(Collider x, Collider y) => x.id < y.id ? new ColliderPair(x, y) : new ColliderPair(y, x);

    public bool Equals(ColliderPair other) => ReferenceEquals(A, other.A) && ReferenceEquals(B, other.B);
    public override bool Equals(object? obj) => obj is ColliderPair p && Equals(p);
    public override int GetHashCode() => HashCode.Combine(A.id, B.id);
}
