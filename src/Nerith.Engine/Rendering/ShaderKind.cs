namespace Nerith.Engine.Rendering;

/// <summary>How the desktop shades a material.</summary>
public enum ShaderKind
{
    /// <summary>Sun, ambient and fog over vertex colour × "_Color", plus "_EmissionColor".</summary>
    Lit,

    /// <summary>Vertex colour × "_Color" plus emission, fogged, no lighting.</summary>
    Unlit,

    /// <summary>Additive, transparent, masked by the fill floats ("_FillLinear", "_FillClock" …).</summary>
    Hologram,
}
