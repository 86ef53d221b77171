using System.Numerics;
using Nerith.Engine.Core;

namespace Nerith.Game.Effects;

/// <summary>Moves an object on a closed curve from three phases (A drives x, C drives y, B drives z).</summary>
public sealed class CirclePosition : Behaviour
{
    // One phase unit is 3.6 degrees: a full turn is 100 units.
    const float PhaseToRadians = 0.06283186f;

    public Transform? obj;
    public float valA, valB, valC;
    public float speed = 1f;
    public float ratioA, ratioB, ratioC;
    public float harmonizeA, harmonizeB, harmonizeC;
    public float radius = 10f;

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        valA = (valA + dt * ratioA * speed) % 100f;
        valB = (valB + dt * ratioB * speed) % 100f;
        valC = (valC + dt * ratioC * speed) % 100f;
        if (obj == null) return;
        float a = (valA + harmonizeA * speed) * PhaseToRadians;
        float b = (valB + harmonizeB * speed) * PhaseToRadians;
        float c = (valC + harmonizeC * speed) * PhaseToRadians;
        obj.LocalPosition = new Vector3(radius * MathF.Cos(a), radius * MathF.Cos(c), radius * MathF.Sin(b));
    }
}
