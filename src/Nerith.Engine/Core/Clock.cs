namespace Nerith.Engine.Core;

/// <summary>
/// Frame time: scaled and unscaled step, game time and the time scale (0 freezes the game). Whatever
/// stops the game (a pause menu, a full-screen card, a map) holds the clock under a reason of its own
/// and lets go of that reason alone: time runs again only when no reason holds it, so one panel closing
/// never starts the game behind another that is still open.
/// </summary>
public sealed class Clock
{
    /// <summary>Longest step the loop accepts; a stall (debugger, window drag) must not fling bodies.</summary>
    public const float MaxStep = 1f / 10f;

    float timeScale = 1f;
    readonly List<object> holds = new(4);

    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public float GameTime { get; private set; }
    public float UnscaledTime { get; private set; }
    public long FrameCount { get; private set; }

    /// <summary>The scale time runs at: 0 while anything holds the clock, else the scale last set.</summary>
    public float TimeScale
    {
        get => holds.Count > 0 ? 0f : timeScale;
        set => timeScale = float.IsFinite(value) && value >= 0f ? value : 0f;
    }

    /// <summary>Something holds the game still.</summary>
    public bool Held => holds.Count > 0;

    /// <summary>Stops the game for a reason; holding again for the same reason changes nothing.</summary>
    public void Hold(object reason)
    {
        if (!holds.Contains(reason)) holds.Add(reason);
    }

    /// <summary>Lets go of one reason; the game runs again once no other holds it.</summary>
    public void Release(object reason) => holds.Remove(reason);

    /// <summary>A new scene starts with nothing holding it: the panels that held the last one are gone.</summary>
    public void ReleaseAll() => holds.Clear();

    /// <summary>Moves the clock one frame. NaN, negative and huge steps are clamped into 0..<see cref="MaxStep"/>.</summary>
    internal void Advance(float unscaledStep)
    {
        if (!float.IsFinite(unscaledStep) || unscaledStep < 0f) unscaledStep = 0f;
        if (unscaledStep > MaxStep) unscaledStep = MaxStep;
        UnscaledDeltaTime = unscaledStep;
        DeltaTime = unscaledStep * TimeScale;
        GameTime += DeltaTime;
        UnscaledTime += unscaledStep;
        FrameCount++;
    }
}
