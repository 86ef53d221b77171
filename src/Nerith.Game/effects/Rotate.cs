using System.Numerics;
using Nerith.Engine.Core;

namespace Nerith.Game.Effects;

/// <summary>Spins about the world z axis.</summary>
public sealed class Rotate : Behaviour
{
    /// <summary>Degrees per second.</summary>
    public float speed = 1f;
    public Transform? myTransform;

    protected override void OnCreate() => myTransform = Transform;

    protected override void Update() => myTransform!.Rotate(Vector3.UnitZ, speed * Time.DeltaTime, Space.World);
}
