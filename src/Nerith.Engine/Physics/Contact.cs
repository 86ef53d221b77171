using System.Numerics;

namespace Nerith.Engine.Physics;

/// <summary>
/// First touch between two colliders, seen from <see cref="Collider"/>'s side: <see cref="Normal"/> points
/// from the other surface towards this collider, <see cref="RelativeVelocity"/> is this side's velocity
/// minus the other's at the moment they met.
/// </summary>
public readonly record struct Contact(Collider Collider, Collider OtherCollider, Vector3 Point, Vector3 Normal, Vector3 RelativeVelocity);
