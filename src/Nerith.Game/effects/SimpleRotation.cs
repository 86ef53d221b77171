using System.Numerics;
using Nerith.Engine.Core;

namespace Nerith.Game.Effects;

/// <summary>Turns about its own axes by Euler degrees per second.</summary>
public sealed class SimpleRotation : Behaviour
{
    public Vector3 rotationAxis;
    public float speed = 1f;

    protected override void Update() => Transform.Rotate(rotationAxis * Time.DeltaTime * speed, Space.Self);
}
