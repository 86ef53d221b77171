using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Maths;
using Nerith.Engine.Physics;
using Nerith.Engine.Rendering;

namespace Nerith.Game.Effects;

/// <summary>
/// Sand thrown up behind the bike where it skims the ground: none at a crawl, a thickening spray with
/// speed, a wider, faster one while boosting, and nothing once the bike is high in the air.
/// </summary>
public sealed class DustTrail : Behaviour
{
    public const float MinSpeed = 4f;         // slower than this raises no dust
    public const float FullSpeed = 225f;      // the bike's normal top speed: the plume at its thickest unboosted
    public const float MaxRate = 40f;         // particles a second at full speed
    public const float BoostRateScale = 1.6f; // boosting throws that much more
    public const float MaxHeight = 4f;        // metres over the ground above which nothing is raised

    static readonly Colour Sand = Colour.FromSrgb("#D9A27A").WithAlpha(0.3f);

    public Bike.Bike? bike;
    ParticleSystem? particles;
    Transform? emitter;

    /// <summary>Particles a second at a speed (units a second), boosting or not, for the quality's effect density.</summary>
    public static float RateFor(float speed, bool boosting, float density)
    {
        if (!(speed > MinSpeed) || !(density > 0f)) return 0f;
        float rate = MaxRate * MathX.Clamp01((speed - MinSpeed) / (FullSpeed - MinSpeed));
        if (boosting) rate = MathF.Max(rate, MaxRate * 0.5f) * BoostRateScale;
        return rate * density;
    }

    protected override void Start()
    {
        bike ??= GetComponent<Bike.Bike>();
        SceneObject child = SceneObject.CreateChild("DustTrail", Vector3.Zero);
        child.Layer = SceneObject.Layer;
        emitter = child.Transform;
        particles = child.AddComponent<ParticleSystem>();
        particles.Looping = true;
        particles.RateOverTime = 0f;
        particles.StartLifetime = 0.5f;
        particles.StartColour = Sand;
        particles.EndColour = Sand.WithAlpha(0f);
        particles.ShapeRadius = 0.5f;
        particles.ShapeAngle = 70f;
        particles.GravityModifier = 0.04f;
        particles.MaxParticles = 64;
    }

    protected override void Update()
    {
        if (bike == null || particles == null || emitter == null) return;
        Vector3 from = Transform.Position + Vector3.UnitY;
        bool low = Runtime.Physics.Raycast(from, -Vector3.UnitY, out RaycastHit hit, MaxHeight + 1f, Bike.Bike.GroundMask);
        bool boosting = bike.Boost > 0f && bike.boostEnergy > 0f;
        float speed = MathF.Abs(bike.currentSpeed);
        particles.RateOverTime = low ? RateFor(speed, boosting, Runtime.Render.EffectDensity) : 0f;
        if (!low) return;
        // On the ground under the tail, sprayed up and out to the sides; the bike leaves it behind at once,
        // so it is kept small and short-lived or the chasing camera would ride inside the cloud.
        float push = MathX.Clamp01(speed / FullSpeed);
        emitter.Position = hit.Point - Transform.Forward * 1.2f + Vector3.UnitY * 0.2f;
        emitter.Rotation = Rotations.Euler(new Vector3(-90f, 0f, 0f));
        particles.StartSpeed = 2f + 7f * push * (boosting ? 1.5f : 1f);
        particles.StartSize = (0.5f + 1f * push) * (boosting ? 1.4f : 1f);
    }
}
