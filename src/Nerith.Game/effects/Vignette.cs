using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Maths;
using BikeBody = Nerith.Game.Bike.Bike;

namespace Nerith.Game.Effects;

/// <summary>
/// The tunnel vignette: a dark ring in front of the rider's camera that closes in as the bike pitches,
/// steers hard or leaves the ground, and opens again when it settles.
/// </summary>
public sealed class Vignette : Behaviour
{
    public const string BikeTag = "Bike";

    public SceneObject? bike;
    public BikeBody? bikeScript;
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
        Transform.LocalScale = new Vector3(smoothedSize);
    }

    /// <summary>How far the view closes, 0..1: pitch (the rotation's x part against its limit), steering, and flight.</summary>
    public static float Closure(Quaternion rotation, float steer, bool inAir, float rotMax)
    {
        float pitch = MathX.Clamp(MathF.Abs(rotation.X) / rotMax, 0f, 1f);
        return MathX.Clamp(pitch + MathF.Abs(steer) + (inAir ? 1f : 0f), 0f, 1f);
    }
}
