using Nerith.Engine.Diagnostics;
using Nerith.Engine.Maths;
using Nerith.Engine.Rendering;
using Nerith.Engine.UI;

namespace Nerith.Game.Hud;

/// <summary>
/// The red mask over the view while a radiation countdown runs: it pulses every 1.6 s, stronger as the
/// countdown runs, and ends fully red about 2 s before it. Stepped by the manager's late step, not a
/// routine, since it starts again on every entry into radiation.
/// </summary>
public sealed class RadiationPulse(UIManager ui)
{
    float timer, length;
    bool peaked;
    long startFrame;

    /// <summary>Whether the mask is still pulsing towards full red.</summary>
    public bool Pulsing { get; private set; }

    public void Show(float timeVal)
    {
        Pulsing = false;
        if (ui.radiationMask == null) return;
        ui.radiationMask.Colour = ui.radMaskColor.WithAlpha(0f);
        if (!float.IsFinite(timeVal))
        {
            Log.Warning($"UIManager: radiation mask time {timeVal} is not finite; using 0");
            timeVal = 0f;
        }
        length = MathF.Max(timeVal - 2f, 0f);
        timer = 0f;
        peaked = false;
        startFrame = ui.Runtime.Time.FrameCount;
        Pulsing = true;
        Step();
    }

    public void Stop()
    {
        Pulsing = false;
        if (ui.radiationMask != null) ui.radiationMask.Colour = ui.radMaskColor.WithAlpha(0f);
    }

    /// <summary>The late step: the frame that started the pulse has already had its step.</summary>
    public void LateStep()
    {
        if (Pulsing && ui.Runtime.Time.FrameCount != startFrame) Step();
    }

    void Step()
    {
        Image? mask = ui.radiationMask;
        if (mask == null) { Pulsing = false; return; }
        if (peaked)
        {
            mask.Colour = ui.radMaskColor.WithAlpha(1f);
            Pulsing = false;
            return;
        }
        timer += ui.Runtime.Time.DeltaTime;
        // With nothing left to count down the first step already counts as a full peak.
        float finalAlpha = length > 0f ? MathX.PingPong(timer / 0.8f, 1f) * (timer / length * 0.5f + 0.5f) : 1f;
        mask.Colour = ui.radMaskColor.WithAlpha(finalAlpha);
        peaked = finalAlpha >= 0.9f;
    }
}
