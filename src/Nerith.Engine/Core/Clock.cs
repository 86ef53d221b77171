namespace Nerith.Engine.Core;

/// <summary>Frame time: scaled and unscaled step, game time and the time scale (0 freezes the game).</summary>
public sealed class Clock
{
    /// <summary>Longest step the loop accepts; a stall (debugger, window drag) must not fling bodies.</summary>
    public const float MaxStep = 1f / 10f;

    float timeScale = 1f;

    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public float GameTime { get; private set; }
    public float UnscaledTime { get; private set; }
    public long FrameCount { get; private set; }

    public float TimeScale
    {
        get => timeScale;
        set => timeScale = float.IsFinite(value) && value >= 0f ? value : 0f;
    }

    /// <summary>Moves the clock one frame. NaN, negative and huge steps are clamped into 0..<see cref="MaxStep"/>.</summary>
    internal void Advance(float unscaledStep)
    {
        if (!float.IsFinite(unscaledStep) || unscaledStep < 0f) unscaledStep = 0f;
        if (unscaledStep > MaxStep) unscaledStep = MaxStep;
        UnscaledDeltaTime = unscaledStep;
        DeltaTime = unscaledStep * timeScale;
        GameTime += DeltaTime;
        UnscaledTime += unscaledStep;
        FrameCount++;
    }
}
