using System.Numerics;
using Nerith.Engine.Core;

namespace Nerith.Engine.Physics;

/// <summary>Where a cast met a collider. Only meaningful when the cast reported a hit.</summary>
public struct RaycastHit
{
    public Vector3 Point;

    /// <summary>Unit surface normal at the hit, facing the caster.</summary>
    public Vector3 Normal;

    /// <summary>Distance travelled along the cast direction.</summary>
    public float Distance;

    public Collider Collider;

    public readonly SceneObject SceneObject => Collider.SceneObject;
    public readonly Transform Transform => Collider.Transform;
    public readonly string Tag => Collider.Tag;

    /// <summary>The parent of the hit collider's object (obstacles are grouped under named parents).</summary>
    public readonly Transform? Parent => Collider.Transform.Parent;
}
