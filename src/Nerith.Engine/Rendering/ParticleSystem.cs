using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Diagnostics;
using Nerith.Engine.Maths;

namespace Nerith.Engine.Rendering;

/// <summary>
/// Particles simulated on the CPU and drawn as camera-facing discs. They leave from the object's position
/// (a cone around its forward axis, or a sphere when <see cref="ShapeAngle"/> is 0), fly at
/// <see cref="StartSpeed"/> under scaled gravity and fade from <see cref="StartColour"/> to
/// <see cref="EndColour"/> over their lifetime. Particles live in the root frame (see <see cref="SimulationToWorld"/>).
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    const int MaxCapacity = 65536;

    Particle[] particles = new Particle[256];
    int count;
    float cycleTime;
    float emitDebt;
    bool emitting;

    /// <summary>Length of one emission cycle in seconds.</summary>
    public float Duration { get; set; } = 1f;
    public bool Looping { get; set; }

    /// <summary>Starts playing each time it is enabled.</summary>
    public bool PlayOnAwake { get; set; } = true;

    public float StartLifetime { get; set; } = 1f;
    public float StartSpeed { get; set; } = 5f;
    public float StartSize { get; set; } = 1f;
    public Colour StartColour { get; set; } = Colour.White;
    public Colour EndColour { get; set; } = Colour.White.WithAlpha(0f);

    /// <summary>Particles per second while emitting.</summary>
    public float RateOverTime { get; set; } = 10f;

    /// <summary>Counts emitted at once when the cycle reaches each time (seconds from its start).</summary>
    public List<(float time, int count)> Bursts { get; } = new(4);

    /// <summary>Share of the physics world's gravity the particles fall with.</summary>
    public float GravityModifier { get; set; }

    /// <summary>Radius of the emitting disc (cone) or ball (sphere).</summary>
    public float ShapeRadius { get; set; }

    /// <summary>Half-angle of the emission cone in degrees around forward; 0 emits in every direction.</summary>
    public float ShapeAngle { get; set; } = 25f;

    /// <summary>Most particles alive at once; emission beyond it is dropped.</summary>
    public int MaxParticles
    {
        get => particles.Length;
        set
        {
            int wanted = Math.Clamp(value, 1, MaxCapacity);
            if (wanted != value) Log.Warning($"{this}: MaxParticles {value} is outside 1..{MaxCapacity}; using {wanted}");
            if (wanted == particles.Length) return;
            var resized = new Particle[wanted];
            count = Math.Min(count, wanted);
            Array.Copy(particles, resized, count);
            particles = resized;
        }
    }

    /// <summary>Between <see cref="Play"/> and <see cref="Stop"/> (or the end of a one-shot once its particles are gone).</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>Still making new particles.</summary>
    public bool IsEmitting => emitting;

    public int ParticleCount => count;
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);

    /// <summary>Seconds into the current cycle.</summary>
    public float CycleTime => cycleTime;

    /// <summary>From the frame the particles are kept in to the world, for drawing.</summary>
    public Matrix4x4 SimulationToWorld => RootFrame.ToWorld(Transform);

    public Colour ColourAt(float normalisedAge) => Colour.Lerp(StartColour, EndColour, normalisedAge);

    /// <summary>Starts a new cycle (if not already playing) and emission.</summary>
    public void Play()
    {
        if (!IsPlaying)
        {
            cycleTime = 0f;
            emitDebt = 0f;
        }
        IsPlaying = true;
        emitting = true;
    }

    /// <summary>Stops emitting; the particles already out live their lifetime.</summary>
    public void Stop()
    {
        IsPlaying = false;
        emitting = false;
    }

    /// <summary>Emits <paramref name="emitCount"/> particles now, playing or not.</summary>
    public void Emit(int emitCount)
    {
        if (emitCount <= 0) return;
        Matrix4x4 fromWorld = RootFrame.FromWorld(Transform);
        Vector3 origin = Transform.Position;
        Quaternion rotation = Transform.Rotation;
        for (int i = 0; i < emitCount && count < particles.Length; i++) Spawn(fromWorld, origin, rotation);
    }

    protected override void OnEnable()
    {
        Runtime.Tracked<ParticleSystem>().Add(this);
        if (PlayOnAwake) Play();
    }

    protected override void OnDisable() => Runtime.Tracked<ParticleSystem>().Remove(this);

    protected internal override void Update()
    {
        float dt = Time.DeltaTime;
        if (dt <= 0f) return;
        AgeParticles(dt);
        if (emitting) Advance(dt);
        if (IsPlaying && !emitting && count == 0) IsPlaying = false;
    }

    void AgeParticles(float dt)
    {
        Vector3 gravity = Vector3.TransformNormal(Runtime.Physics.Gravity * GravityModifier, RootFrame.FromWorld(Transform));
        for (int i = 0; i < count;)
        {
            ref Particle p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // Order does not matter for additive-looking discs: fill the hole with the last one.
                particles[i] = particles[--count];
                continue;
            }
            p.Velocity += gravity * dt;
            p.Position += p.Velocity * dt;
            i++;
        }
    }

    void Advance(float dt)
    {
        float duration = MathF.Max(Duration, 1e-3f);
        float from = cycleTime, to = cycleTime + dt;
        int due = Bursting(from, MathF.Min(to, duration));
        emitDebt += MathF.Max(RateOverTime, 0f) * dt;
        int steady = (int)emitDebt;
        emitDebt -= steady;
        if (to >= duration)
        {
            if (Looping)
            {
                to -= duration;
                due += Bursting(0f, to);
            }
            else
            {
                to = duration;
                emitting = false;
            }
        }
        cycleTime = to;
        Emit(due + steady);
    }

    // Particles of the bursts whose time falls in [from, to).
    int Bursting(float from, float to)
    {
        int total = 0;
        for (int i = 0; i < Bursts.Count; i++)
        {
            var (time, burstCount) = Bursts[i];
            if (time >= from && time < to) total += Math.Max(burstCount, 0);
        }
        return total;
    }

    void Spawn(in Matrix4x4 fromWorld, Vector3 origin, Quaternion rotation)
    {
        RandomSource random = Random;
        Vector3 offset, direction;
        if (ShapeAngle <= 0f)
        {
            direction = random.OnUnitSphere();
            offset = direction * (ShapeRadius * MathF.Cbrt(random.Value));
        }
        else
        {
            float half = Math.Clamp(ShapeAngle, 0f, 180f) * MathX.Deg2Rad;
            float cos = random.Range(MathF.Cos(half), 1f);
            float sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
            float turn = random.Range(0f, MathF.Tau);
            direction = new Vector3(sin * MathF.Cos(turn), sin * MathF.Sin(turn), cos);
            Vector2 disc = random.InsideUnitCircle() * ShapeRadius;
            offset = new Vector3(disc.X, disc.Y, 0f);
        }
        Vector3 worldPosition = origin + Vector3.Transform(offset, rotation);
        Vector3 worldVelocity = Vector3.Transform(direction, rotation) * StartSpeed;
        particles[count++] = new Particle
        {
            Position = Vector3.Transform(worldPosition, fromWorld),
            Velocity = Vector3.TransformNormal(worldVelocity, fromWorld),
            Age = 0f,
            Lifetime = MathF.Max(StartLifetime, 1e-3f),
            Size = StartSize,
        };
    }
}
