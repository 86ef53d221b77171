using Nerith.Engine.Diagnostics;
using Nerith.Engine.Maths;

namespace Nerith.Engine.Rendering;

/// <summary>Scene-wide look: ambient light, linear distance fog, sky gradient and quality knobs.</summary>
public sealed class RenderSettings
{
    int msaa;
    float lodBias = 1f;
    float drawDistance = 1f;

    public Colour Ambient { get; set; } = new(0.32f, 0.33f, 0.38f);
    public bool Fog { get; set; }
    public Colour FogColour { get; set; } = new(0.62f, 0.58f, 0.52f);

    /// <summary>Distance from the camera where fog begins, and where it hides everything.</summary>
    public float FogStart { get; set; } = 150f;
    public float FogEnd { get; set; } = 900f;

    public Colour SkyTop { get; set; } = new(0.16f, 0.22f, 0.38f);
    public Colour SkyHorizon { get; set; } = new(0.62f, 0.58f, 0.52f);

    /// <summary>Multisampling of the 3D scene: 0 (off) or 4.</summary>
    public int Msaa
    {
        get => msaa;
        set
        {
            if (value is not (0 or 4)) Log.Warning($"RenderSettings.Msaa must be 0 or 4, got {value}; using {(value > 0 ? 4 : 0)}");
            msaa = value > 0 ? 4 : 0;
        }
    }

    /// <summary>Scales the distances at which terrain drops to coarser detail (above 1 = finer further out).</summary>
    public float LodBias
    {
        get => lodBias;
        set
        {
            if (float.IsFinite(value) && value > 0f) lodBias = value;
            else Log.Warning($"RenderSettings.LodBias must be positive, got {value}; keeping {lodBias}");
        }
    }

    /// <summary>Strength of the ground's procedural detail in the lit shader: 0 turns it off, 1 is full.</summary>
    public float GroundDetail { get; set; } = 1f;

    /// <summary>Whether the small scattered props near the player are drawn.</summary>
    public bool GroundProps { get; set; } = true;

    /// <summary>Scales how many effect particles (dust, spray) are emitted: 1 as built, lower for slow machines.</summary>
    public float EffectDensity { get; set; } = 1f;

    /// <summary>Whether the screen effects (motion blur, chromatic aberration) are drawn at all.</summary>
    public bool PostEffects { get; set; } = true;

    /// <summary>Scales how far the cameras see: the fog distances and the far clip (1 as the scene set them).</summary>
    public float DrawDistance
    {
        get => drawDistance;
        set
        {
            if (float.IsFinite(value) && value > 0f) drawDistance = value;
            else Log.Warning($"RenderSettings.DrawDistance must be positive, got {value}; keeping {drawDistance}");
        }
    }

    /// <summary>The fog distances after the draw-distance scale: what the renderer fogs by.</summary>
    public float ScaledFogStart => FogStart * drawDistance;
    public float ScaledFogEnd => FogEnd * drawDistance;

    /// <summary>How far anything can be seen: the fog's scaled end when fog is on, else the camera's far clip (a
    /// fogless view such as the map's top view is framed by its clip, which the quality must not cut short).</summary>
    public float VisibleDistance(float farClip) => Fog ? MathF.Min(ScaledFogEnd, farClip) : farClip;
}
