using Nerith.Engine.Core;
using Nerith.Engine.Diagnostics;

namespace Nerith.Engine.Rendering;

/// <summary>
/// Screen effects over everything the cameras drew: motion blur by a camera shutter angle (0 none, 360
/// open for the whole frame) and chromatic aberration by intensity (0..1). The renderer uses the first
/// enabled volume; quality settings may switch the effects off.
/// </summary>
public sealed class PostProcessVolume : Component
{
    float shutterAngle;
    float chromaticAberration;
    float sharpDistance = 2.5f;

    public bool MotionBlurEnabled { get; set; } = true;
    public bool ChromaticAberrationEnabled { get; set; } = true;

    public float ShutterAngle
    {
        get => shutterAngle;
        set => shutterAngle = Checked(value, 360f, shutterAngle, "shutter angle");
    }

    public float ChromaticAberration
    {
        get => chromaticAberration;
        set => chromaticAberration = Checked(value, 1f, chromaticAberration, "chromatic aberration");
    }

    /// <summary>
    /// A dark ring over the view that rides with the eye, drawn even with the other effects switched off:
    /// clear within <see cref="VignetteInner"/>, darkening to <see cref="VignetteDarkness"/> (0 none, 1
    /// black) at <see cref="VignetteSoft"/>, dark beyond. Radii are tangents of the angle from the view's centre.
    /// </summary>
    public void SetVignette(float inner, float soft, float darkness)
    {
        VignetteInner = Checked(inner, 1000f, VignetteInner, "vignette inner radius");
        VignetteSoft = MathF.Max(VignetteInner, Checked(soft, 1000f, VignetteSoft, "vignette soft radius"));
        VignetteDarkness = Checked(darkness, 1f, VignetteDarkness, "vignette darkness");
    }

    public float VignetteInner { get; private set; }
    public float VignetteSoft { get; private set; }
    public float VignetteDarkness { get; private set; }

    /// <summary>Points nearer the camera than this (metres) travel with it, like a cockpit, and are never smeared.</summary>
    public float SharpDistance
    {
        get => sharpDistance;
        set => sharpDistance = Checked(value, 1000f, sharpDistance, "sharp distance");
    }

    float Checked(float value, float max, float keep, string what)
    {
        if (float.IsFinite(value)) return Math.Clamp(value, 0f, max);
        Log.Warning($"{this}: {what} {value} is not a number; keeping {keep}");
        return keep;
    }

    protected override void OnEnable() => Runtime.Tracked<PostProcessVolume>().Add(this);
    protected override void OnDisable() => Runtime.Tracked<PostProcessVolume>().Remove(this);
}
