/*
 * Takes the step since the last Update as the heading and eases the rotation toward it.
 */
using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Maths;

namespace Nerith.Game.Effects;

/// <summary>Turns, smoothly, to face the way the object moves.</summary>
public sealed class RotateInDirection : Behaviour
{
    public Vector3 prevPos;

    protected override void Update()
    {
        Vector3 position = Transform.Position;
        Vector3 moved = position - prevPos;
        // A zero step has no direction, and normalising it would give NaN.
        Vector3 v = moved.LengthSquared() > 0f ? Vector3.Normalize(moved) : Vector3.One;
        Transform.Rotation = Rotations.Lerp(Transform.Rotation, Rotations.LookRotation(v), 6f * Time.DeltaTime);
        prevPos = position;
    }
}
