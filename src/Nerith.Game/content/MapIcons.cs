using System.Numerics;
using Nerith.Engine.Maths;
using Nerith.Engine.Rendering;

namespace Nerith.Game.Content;

/// <summary>The map's own pictograms, white on a 128-pixel square like the HUD's, tinted by their markers.</summary>
public static class MapIcons
{
    static readonly Colour Ink = Colour.White;

    static readonly Lazy<Sprite> you = new(() => HudIcons.Draw("MapYou", DrawYou));
    static readonly Lazy<Sprite> enemy = new(() => HudIcons.Draw("MapEnemy", DrawEnemy));
    static readonly Lazy<Sprite> monolith = new(() => HudIcons.Draw("MapMonolith", DrawMonolith));
    static readonly Lazy<Sprite> map = new(() => HudIcons.Draw("Map", DrawMap));
    static readonly Lazy<Sprite> pickup = new(() => HudIcons.Draw("MapPickup", DrawPickup));
    static readonly Lazy<Sprite> outline = new(() => DrawOutline());

    /// <summary>An arrowhead pointing up: the player, turned the way they face.</summary>
    public static Sprite You => you.Value;
    /// <summary>A drone seen from above: a diamond with a core.</summary>
    public static Sprite Enemy => enemy.Value;
    public static Sprite Monolith => monolith.Value;
    /// <summary>A folded map: the map button's pictogram.</summary>
    public static Sprite Map => map.Value;

    /// <summary>A pick-up: a small gem with a bright core.</summary>
    public static Sprite Pickup => pickup.Value;
    /// <summary>A nine-sliced thin white frame with a clear middle: the outline of a zone on the map.</summary>
    public static Sprite Outline => outline.Value;

    static Vector2 P(float x, float y) => new(x, y);

    static void DrawYou(PixelCanvas c)
    {
        c.FillPolygon(new[] { P(64, 124), P(110, 14), P(64, 40), P(18, 14) }, Ink);
    }

    static void DrawEnemy(PixelCanvas c)
    {
        c.FillPolygon(new[] { P(64, 122), P(122, 64), P(64, 6), P(6, 64) }, Ink.WithAlpha(0.45f));
        c.StrokeLine(P(64, 122), P(122, 64), 10f, Ink);
        c.StrokeLine(P(122, 64), P(64, 6), 10f, Ink);
        c.StrokeLine(P(64, 6), P(6, 64), 10f, Ink);
        c.StrokeLine(P(6, 64), P(64, 122), 10f, Ink);
        c.FillCircle(P(64, 64), 18f, Ink);
    }

    static void DrawPickup(PixelCanvas c)
    {
        c.FillPolygon(new[] { P(64, 120), P(108, 64), P(64, 8), P(20, 64) }, Ink.WithAlpha(0.6f));
        c.FillCircle(P(64, 64), 22f, Ink);
    }

    static void DrawMonolith(PixelCanvas c)
    {
        c.FillPolygon(new[] { P(44, 8), P(84, 8), P(80, 116), P(48, 120) }, Ink);
        c.FillRect(P(20, 4), P(88, 10), Ink.WithAlpha(0.7f));
    }

    static void DrawMap(PixelCanvas c)
    {
        // Three panels folded zig-zag, with a route across them.
        Vector2[] outer = [P(12, 28), P(44, 14), P(84, 28), P(116, 14), P(116, 100), P(84, 114), P(44, 100), P(12, 114), P(12, 28)];
        for (int i = 0; i + 1 < outer.Length; i++) c.StrokeLine(outer[i], outer[i + 1], 8f, Ink);
        c.StrokeLine(P(44, 14), P(44, 100), 6f, Ink);
        c.StrokeLine(P(84, 28), P(84, 114), 6f, Ink);
        c.FillCircle(P(96, 70), 10f, Ink);
    }

    static Sprite DrawOutline()
    {
        const int size = 32;
        var c = new PixelCanvas(size, size);
        c.FillRect(Vector2.Zero, P(size, 3), Ink);
        c.FillRect(P(0, size - 3), P(size, 3), Ink);
        c.FillRect(Vector2.Zero, P(3, size), Ink);
        c.FillRect(P(size - 3, 0), P(3, size), Ink);
        Sprite sprite = c.ToSprite("Map/Outline");
        sprite.Border = new Vector4(4f);
        return sprite;
    }
}
