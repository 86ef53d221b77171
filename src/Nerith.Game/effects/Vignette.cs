using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Maths;
using Nerith.Engine.Rendering;
using BikeBody = Nerith.Game.Bike.Bike;

namespace Nerith.Game.Effects;

/// <summary>
/// The tunnel vignette: a dark ring over the rider's view that closes in as the bike pitches, steers hard
/// or leaves the ground, and opens again when it settles. It sits on an object under the rider's camera, so
/// it shows while that camera does; the screen effects draw it.
/// </summary>
public sealed class Vignette : Behaviour
{
    public const string BikeTag = "Bike";

    public SceneObject? bike;
    public BikeBody? bikeScript;
    public PostProcessVolume? volume;
    // At size 1: clear within this tangent of the view's angle, fully dark from the soft one on.
    public float innerRadius = 0.95f;
    public float softRadius = 1.5f;
    public float darkness = 0.85f;
    public float sizeOpened = 1.3f;
    public float sizeClosed = 0.5f;
    public float rotMax = 0.1f;
    public float smoothedSize = 1.3f;
    public float sizeVelocity;
    public float sizeSmoothSpeed = 0.2f;

    protected override void Start()
    {
        bike ??= Runtime.FindWithTag(BikeTag);
        bikeScript ??= bike?.GetComponent<BikeBody>();
    }

    protected override void Update()
    {
        if (bikeScript == null) return;
        float index = Closure(bikeScript.Transform.Rotation, bikeScript.Steer, bikeScript.InAir, rotMax);
        smoothedSize = MathX.CriticalDamp(smoothedSize, sizeOpened - (sizeOpened - sizeClosed) * index, ref sizeVelocity, sizeSmoothSpeed, Runtime.Time.DeltaTime);
        volume?.SetVignette(innerRadius * smoothedSize, softRadius * smoothedSize, darkness);
    }

    protected override void OnDisable() => volume?.SetVignette(0f, 0f, 0f);

    /// <summary>How far the view closes, 0..1: pitch (the rotation's x part against its limit), steering, and flight.</summary>
    public static float Closure(Quaternion rotation, float steer, bool inAir, float rotMax)
    {
        float pitch = MathX.Clamp(MathF.Abs(rotation.X) / rotMax, 0f, 1f);
        return MathX.Clamp(pitch + MathF.Abs(steer) + (inAir ? 1f : 0f), 0f, 1f);
    }
}
