using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Diagnostics;
using Nerith.Engine.Maths;
using Nerith.Engine.Rendering;
using Nerith.Game.Bike;
using BikeBody = Nerith.Game.Bike.Bike;

namespace Nerith.Game.Effects;

/// <summary>
/// The speed effects of the world: motion blur by how fast the player moves, and a chromatic tint that
/// rises only while the boost carries the bike past its engine's top speed.
/// </summary>
public sealed class PostProcessManager : Behaviour
{
    /// <summary>Aberration at or below the engine's top speed, and what the boost adds at full boost speed.</summary>
    public const float BaseAberration = 0.22f, BoostAberration = 0.78f;

    public SceneObject? postProcessObj;
    public SceneObject? player;
    public SceneObject? bike;

    PostProcessVolume? volume;
    BikeBody? bikeScript;
    BikeEngine? bikeEngine;
    BikeBoost? bikeBoost;
    Vector3 lastPos;
    bool measureFromHere = true;
    MoveToOrigin.WorldShift? onShift;

    protected override void OnCreate()
    {
        volume = postProcessObj?.GetComponent<PostProcessVolume>();
        bikeScript = bike?.GetComponent<BikeBody>();
        bikeEngine = bike?.GetComponent<BikeEngine>();
        bikeBoost = bike?.GetComponent<BikeBoost>();
        if (volume == null) Log.Warning($"{this}: no post-processing volume; the speed effects are off");
    }

    // The world's jump back to the origin is not speed: start measuring afresh after it.
    protected override void OnEnable()
    {
        onShift ??= _ => measureFromHere = true;
        MoveToOrigin.WorldShiftEvent += onShift;
        measureFromHere = true;
    }

    protected override void OnDisable() => MoveToOrigin.WorldShiftEvent -= onShift;

    protected override void Update()
    {
        if (volume == null || player == null) return;
        float dt = Runtime.Time.DeltaTime;
        Vector3 position = player.Transform.Position;
        // Paused (no time passes) the picture keeps the blur it had.
        if (dt > 0f)
        {
            if (!measureFromHere) volume.ShutterAngle = Vector3.Distance(position, lastPos) / dt * 0.5f;
            lastPos = position;
            measureFromHere = false;
        }
        if (bikeScript != null && bikeEngine != null && bikeBoost != null)
            volume.ChromaticAberration = Aberration(bikeScript.currentSpeed, bikeEngine.maxSpeed, bikeBoost.boostSpeed);
    }

    /// <summary>The tint for a bike speed: the base value up to the top speed, full at the boost's speed.</summary>
    public static float Aberration(float speed, float maxSpeed, float boostSpeed)
    {
        float over = MathF.Max(0f, speed - maxSpeed);
        float range = boostSpeed - maxSpeed;
        // A boost no faster than the engine gives no range to spread over: any excess is full boost.
        float share = range > 0f ? MathX.Clamp(over / range, 0f, 1f) : over > 0f ? 1f : 0f;
        return BaseAberration + BoostAberration * share;
    }
}
