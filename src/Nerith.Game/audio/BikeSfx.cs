using System.Numerics;
using Nerith.Engine.Audio;
using Nerith.Engine.Core;
using Nerith.Engine.Diagnostics;
using Nerith.Game.Bike;

namespace Nerith.Game.Audio;

/// <summary>
/// The bike's engine: looping layers mixed afresh every frame, an idle hum that never stops, speed bands
/// that fade in one after another as the bike gets faster, a throttle layer and a boost roar.
/// </summary>
public sealed class BikeSfx : Behaviour
{
    public AudioSource[] engineAudioSources = [];
    /// <summary>Always plays at <see cref="standVolume"/>.</summary>
    public int standstillIndex;
    public int boostIndex;
    public int throttleIndex;
    /// <summary>The layers that follow the speed, one per band.</summary>
    public int[] engineIndexes = [];
    /// <summary>Full volume of each band, parallel to <see cref="engineIndexes"/>.</summary>
    public float[] engineVolumes = [];
    /// <summary>Each band as (min, max) fractions of the engine's top speed.</summary>
    public Vector2[] engineRanges = [];
    public float boostVolume;
    public float standVolume;
    public float throttleVolume;
    public SceneObject? bike;
    public Bike.Bike? bikeScript;
    public BikeEngine? bikeEngine;
    public BikeBoost? bikeBoost;
    /// <summary>Boost layer fade, 0..1.</summary>
    public float boostTime;

    protected override void Start()
    {
        bikeScript = bike?.GetComponent<Bike.Bike>();
        bikeEngine = bike?.GetComponent<BikeEngine>();
        bikeBoost = bike?.GetComponent<BikeBoost>();
        if (bikeScript == null || bikeEngine == null)
            Log.Error($"{this}: the bike or its engine is missing; the engine sound stays at idle");
        if (!CheckLayers())
        {
            Log.Error($"{this}: a layer index or band is outside the engine's layers; the engine sound is off");
            engineIndexes = [];
            engineAudioSources = [];
        }
        SilenceAll();
    }

    protected override void Update()
    {
        float maxSpeed = bikeEngine?.maxSpeed ?? 0f;
        float s = bikeScript != null && maxSpeed > 0f ? bikeScript.LocalVelocity.Z / maxSpeed : 0f;
        SilenceAll();
        if (engineAudioSources.Length == 0) return;

        engineAudioSources[standstillIndex].Volume = standVolume;
        for (int k = 0; k < engineIndexes.Length; k++)
            engineAudioSources[engineIndexes[k]].Volume = BandLevel(s, engineRanges[k]) * engineVolumes[k];
        engineAudioSources[throttleIndex].Volume = (bikeScript?.Throttle ?? 0f) * throttleVolume;

        boostTime += (bikeScript?.Boost ?? 0f) > 0.1f ? Time.DeltaTime : -Time.DeltaTime;
        boostTime = Math.Clamp(boostTime, 0f, 1f);
        engineAudioSources[boostIndex].Volume = boostTime * boostVolume;
    }

    /// <summary>0 below the band, rising linearly across it, 1 above it.</summary>
    public static float BandLevel(float s, Vector2 range)
    {
        float width = range.Y - range.X;
        if (width <= 0f) return s >= range.X ? 1f : 0f;
        return Math.Clamp(s - range.X, 0f, width) / width;
    }

    void SilenceAll()
    {
        for (int i = 0; i < engineAudioSources.Length; i++)
            if (engineAudioSources[i] != null) engineAudioSources[i].Volume = 0f;
    }

    bool CheckLayers()
    {
        int count = engineAudioSources.Length;
        if (Array.IndexOf(engineAudioSources, null) >= 0) return false;
        if (count == 0) return true;
        if (!Valid(standstillIndex, count) || !Valid(boostIndex, count) || !Valid(throttleIndex, count)) return false;
        if (engineVolumes.Length != engineIndexes.Length || engineRanges.Length != engineIndexes.Length) return false;
        foreach (int index in engineIndexes)
            if (!Valid(index, count)) return false;
        return true;
    }

    static bool Valid(int index, int count) => index >= 0 && index < count;
}
