using Nerith.Engine.Maths;

namespace Nerith.Engine.Rendering;

/// <summary>
/// What a surface looks like: a shader kind and named properties. "_Color" and "_EmissionColor"
/// (also "_Emission") are the main and emissive colours; hologram floats are "_FillLinear",
/// "_FillSpherical", "_FillClock", "_FillPacman", "_Degrees" and "_Opacity".
/// </summary>
public sealed class Material
{
    public const string ColorName = "_Color";
    public const string EmissionName = "_EmissionColor";
    public const string EmissionAlias = "_Emission";

    /// <summary>How much of the lit shader's procedural ground detail a surface takes (0 none, 1 full).</summary>
    public const string GroundDetailName = "_GroundDetail";

    readonly Dictionary<string, Colour> colours;
    readonly Dictionary<string, float> floats;

    public Material(string name = "material", ShaderKind shader = ShaderKind.Lit) : this(name, shader, Colour.White) { }

    public Material(string name, ShaderKind shader, Colour colour)
    {
        Name = name;
        Shader = shader;
        Colour = colour;
        colours = new Dictionary<string, Colour>(StringComparer.Ordinal);
        floats = new Dictionary<string, float>(StringComparer.Ordinal);
    }

    Material(Material source)
    {
        Name = source.Name;
        Shader = source.Shader;
        Colour = source.Colour;
        Emission = source.Emission;
        Transparent = source.Transparent;
        DoubleSided = source.DoubleSided;
        colours = new Dictionary<string, Colour>(source.colours, StringComparer.Ordinal);
        floats = new Dictionary<string, float>(source.floats, StringComparer.Ordinal);
    }

    public string Name { get; set; }
    public ShaderKind Shader { get; set; }

    /// <summary>"_Color": multiplies the vertex colours; its alpha is the opacity of transparent materials.</summary>
    public Colour Colour { get; set; }

    /// <summary>"_EmissionColor": added after lighting (values above 1 glow brighter).</summary>
    public Colour Emission { get; set; } = Colour.Black;

    /// <summary>Blended over what is behind and drawn after the opaque pass (holograms always are).</summary>
    public bool Transparent { get; set; }

    /// <summary>Both faces drawn and lit.</summary>
    public bool DoubleSided { get; set; }

    public void SetColour(string name, Colour c)
    {
        switch (name)
        {
            case ColorName: Colour = c; break;
            case EmissionName or EmissionAlias: Emission = c; break;
            default: colours[name] = c; break;
        }
    }

    /// <summary>A named colour; one never set reads as clear black.</summary>
    public Colour GetColour(string name) => name switch
    {
        ColorName => Colour,
        EmissionName or EmissionAlias => Emission,
        _ => colours.GetValueOrDefault(name, Colour.Clear),
    };

    public bool HasColour(string name) => name is ColorName or EmissionName or EmissionAlias || colours.ContainsKey(name);

    public void SetFloat(string name, float v) => floats[name] = v;

    /// <summary>A named float; one never set reads as 0 (see <see cref="HasFloat"/>).</summary>
    public float GetFloat(string name) => floats.GetValueOrDefault(name);

    /// <summary>The named float, or <paramref name="fallback"/> when it was never set.</summary>
    public float GetFloat(string name, float fallback) => floats.TryGetValue(name, out float v) ? v : fallback;

    public bool HasFloat(string name) => floats.ContainsKey(name);

    /// <summary>An independent copy: edits to it leave this material alone.</summary>
    public Material Clone() => new(this);

    public override string ToString() => $"Material '{Name}' ({Shader})";
}
