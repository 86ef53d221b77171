using Nerith.Engine.Maths;
using Nerith.Engine.Rendering;

namespace Nerith.Game.Content.World;

/// <summary>The base's colours and its two shared materials: painted metal (lit) and light fittings (unlit).</summary>
public static class BasePalette
{
    public static readonly Colour Hull = Colour.FromSrgb("#BFC4CA");
    public static readonly Colour Panel = Colour.FromSrgb("#8C949E");
    public static readonly Colour Steel = Colour.FromSrgb("#3D434A");
    public static readonly Colour Deck = Colour.FromSrgb("#5A6169");
    public static readonly Colour DeckLight = Colour.FromSrgb("#6A7179");
    public static readonly Colour Concrete = Colour.FromSrgb("#958E86");
    public static readonly Colour Hazard = Colour.FromSrgb("#E6B02C");
    public static readonly Colour HazardDark = Colour.FromSrgb("#23262B");
    public static readonly Colour Accent = Colour.FromSrgb("#DD6A2E");
    public static readonly Colour SolarBlue = Colour.FromSrgb("#1F3558");

    public static readonly Colour LightCyan = new(0.5f, 0.95f, 1f);
    public static readonly Colour LightWhite = new(0.95f, 0.97f, 1f);
    public static readonly Colour LightAmber = new(1f, 0.68f, 0.28f);
    public static readonly Colour LightRed = new(1f, 0.22f, 0.18f);
    public static readonly Colour LightGreen = new(0.35f, 1f, 0.45f);

    /// <summary>Every painted surface of the base; the paint is in the vertex colours.</summary>
    public static Material Metal() => new("baseMetal", ShaderKind.Lit, Colour.White);

    /// <summary>Strips, lamps and screens: full brightness in their vertex colours, still hazed by distance.</summary>
    public static Material Lights() => new("baseLights", ShaderKind.Unlit, Colour.White);
}
