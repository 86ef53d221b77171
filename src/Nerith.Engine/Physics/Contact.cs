namespace Nerith.Engine.Physics;

public readonly record struct Contact(Collider collider, Collider otherCollider, System.Numerics.Vector3 point, System.Numerics.Vector3 normal);
