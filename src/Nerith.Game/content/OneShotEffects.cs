using Nerith.Engine.Audio;
using Nerith.Engine.Core;
using Nerith.Engine.Maths;
using Nerith.Engine.Rendering;

namespace Nerith.Game.Content;

/// <summary>The pieces of the combat's one-shot effects: a single burst of particles, and a sound placed in the world.</summary>
static class OneShotEffects
{
    /// <summary>One burst at the start: how long the system runs, how many particles, and how they fly and fade.</summary>
    public readonly record struct Burst(float Duration, int Count, float Lifetime, float Speed, float Size,
        Colour Hot, Colour Cool, float Radius, float Angle, float Gravity = 0f);

    public static ParticleSystem AddBurst(SceneObject on, in Burst burst)
    {
        ParticleSystem particles = on.AddComponent<ParticleSystem>();
        particles.Looping = false;
        particles.Duration = burst.Duration;
        particles.RateOverTime = 0f;
        particles.Bursts.Add((0f, burst.Count));
        particles.StartLifetime = burst.Lifetime;
        particles.StartSpeed = burst.Speed;
        particles.StartSize = burst.Size;
        particles.StartColour = burst.Hot;
        particles.EndColour = burst.Cool;
        particles.ShapeRadius = burst.Radius;
        particles.ShapeAngle = burst.Angle;
        particles.GravityModifier = burst.Gravity;
        return particles;
    }

    /// <summary>A fully spatial sound, full volume within <paramref name="near"/> metres and gone past <paramref name="far"/>.</summary>
    public static AudioSource AddSound(SceneObject on, AudioClip clip, float near, float far)
    {
        AudioSource sound = on.AddComponent<AudioSource>();
        sound.Clip = clip;
        sound.SpatialBlend = 1f;
        sound.MinDistance = near;
        sound.MaxDistance = far;
        return sound;
    }
}
