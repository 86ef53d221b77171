using System.Numerics;
using Nerith.Engine.Maths;
using Nerith.Engine.Rendering;

namespace Nerith.Game.Content;

/// <summary>
/// The game's icon, drawn in code at any size: the orange planet with its cyan ring and a glowing crystal
/// over it, on a dark rounded tile. The window shows it and the desktop entry installs it.
/// </summary>
public static class GameIcon
{
    /// <summary>The sizes desktops ask for, smallest first.</summary>
    public static readonly int[] Sizes = [16, 24, 32, 48, 64, 128, 256, 512];

    static readonly Colour Tile = new(0.03f, 0.07f, 0.11f);
    static readonly Colour TileEdge = new(0.25f, 0.85f, 1f, 0.7f);
    static readonly Colour Planet = Colour.FromHex("#e98a3c");
    static readonly Colour PlanetShade = Colour.FromHex("#9a4419");
    static readonly Colour Ring = new(0.25f, 0.85f, 1f);
    static readonly Colour Crystal = new(0.55f, 0.95f, 1f);

    // Ring: an ellipse tilted a little, as if seen from just above its plane.
    const float RingRadiusX = 0.43f, RingRadiusY = 0.12f, RingTilt = -0.32f;
    static readonly Vector2 PlanetCentre = new(0.47f, 0.44f);
    const float PlanetRadius = 0.25f;

    public static Sprite Draw(int size)
    {
        size = Math.Max(size, 8);
        var c = new PixelCanvas(size, size);
        float s = size;
        Vector2 P(float x, float y) => new(x * s, y * s);
        // Small sizes keep the shapes thicker than their share, or they would vanish.
        float line = MathF.Max(0.035f * s, 1.2f);

        c.FillRoundedRect(P(0.02f, 0.02f), P(0.96f, 0.96f), 0.2f * s, TileEdge);
        c.FillRoundedRect(P(0.02f, 0.02f) + new Vector2(MathF.Max(0.02f * s, 1f)), P(0.96f, 0.96f) - new Vector2(2f * MathF.Max(0.02f * s, 1f)), 0.19f * s, Tile);

        RingHalf(c, s, line, back: true);
        c.FillCircle(P(PlanetCentre.X, PlanetCentre.Y), PlanetRadius * s, PlanetShade);
        c.FillCircle(P(PlanetCentre.X - 0.035f, PlanetCentre.Y + 0.035f), (PlanetRadius - 0.04f) * s, Planet);
        RingHalf(c, s, line, back: false);

        // The crystal: a tall diamond with a soft glow behind it.
        Vector2 crystal = P(0.76f, 0.72f);
        c.Feather = 0.06f * s;
        c.FillCircle(crystal, 0.09f * s, Crystal.WithAlpha(0.45f));
        c.Feather = 0f;
        c.FillPolygon(new[] { crystal + P(0f, 0.13f), crystal + P(0.055f, 0f), crystal + P(0f, -0.13f), crystal + P(-0.055f, 0f) }, Crystal);
        return c.ToSprite($"Icon/{size}");
    }

    /// <summary>The ring's half behind the planet (upper) or in front of it (lower).</summary>
    static void RingHalf(PixelCanvas c, float s, float line, bool back)
    {
        const int Segments = 24;
        Vector2 centre = PlanetCentre * s;
        float cos = MathF.Cos(RingTilt), sin = MathF.Sin(RingTilt);
        Vector2 Point(float angle)
        {
            var local = new Vector2(RingRadiusX * MathF.Cos(angle), RingRadiusY * MathF.Sin(angle)) * s;
            return centre + new Vector2(local.X * cos - local.Y * sin, local.X * sin + local.Y * cos);
        }
        float from = back ? 0f : MathF.PI;
        Vector2 previous = Point(from);
        for (int i = 1; i <= Segments; i++)
        {
            Vector2 next = Point(from + MathF.PI * i / Segments);
            c.StrokeLine(previous, next, line, Ring);
            previous = next;
        }
    }
}
