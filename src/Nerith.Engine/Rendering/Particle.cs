using System.Numerics;

namespace Nerith.Engine.Rendering;

/// <summary>One live particle; position and velocity are in its system's simulation frame (see <see cref="ParticleSystem.SimulationToWorld"/>).</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float Size;

    /// <summary>0 when born, 1 when it expires.</summary>
    public readonly float NormalisedAge => Lifetime > 0f ? Math.Clamp(Age / Lifetime, 0f, 1f) : 1f;
}
