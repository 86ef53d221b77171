using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Diagnostics;
using Nerith.Engine.Maths;

namespace Nerith.Game.Bike;

/// <summary>
/// A hologram that grows out of nothing on the trigger "On" and shrinks away on "Off", easing over
/// <see cref="duration"/> seconds. It starts switched off.
/// </summary>
public sealed class HologramAnimation : Behaviour
{
    public const string On = "On";
    public const string Off = "Off";

    /// <summary>Seconds for a full grow or shrink.</summary>
    public float duration = 0.6f;
    /// <summary>The local scale when fully shown.</summary>
    public Vector3 shownScale = Vector3.One;

    float shown;
    float target;

    /// <summary>0 hidden … 1 fully shown.</summary>
    public float Shown => shown;

    protected override void OnCreate() => Apply();

    public void SetTrigger(string trigger)
    {
        switch (trigger)
        {
            case On: target = 1f; break;
            case Off: target = 0f; break;
            default: Log.Warning($"{this}: no animation for the trigger \"{trigger}\""); break;
        }
    }

    protected override void Update()
    {
        if (shown == target) return;
        shown = MathX.MoveTowards(shown, target, duration > 0f ? Time.DeltaTime / duration : 1f);
        Apply();
    }

    void Apply()
    {
        // Never quite zero: a flat scale has no inverse for the renderer's normals.
        Transform.LocalScale = shownScale * MathF.Max(MathX.SmoothStep(0f, 1f, shown), 1e-3f);
    }
}
