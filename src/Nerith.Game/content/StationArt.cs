using System.Numerics;
using Nerith.Engine.Maths;
using Nerith.Engine.Rendering;

namespace Nerith.Game.Content;

/// <summary>
/// The art the inventory and station menus add to the HUD's: a slot cell and a check mark, drawn in
/// code once; the check is white so the widgets tint it.
/// </summary>
public static class StationArt
{
    static readonly Lazy<Sprite> slot = new(() => Cell("Station/Slot", 64, 14f, new Colour(0.07f, 0.13f, 0.17f), new Colour(0.55f, 0.75f, 0.85f), 2f));
    static readonly Lazy<Sprite> check = new(DrawCheck);

    public static Sprite Slot => slot.Value;
    public static Sprite Check => check.Value;

    /// <summary>A rounded, nine-sliced cell: an opaque fill inside a thin edge; the widget's colour makes it see-through.</summary>
    static Sprite Cell(string name, int size, float radius, Colour fill, Colour edge, float edgeWidth)
    {
        var c = new PixelCanvas(size, size);
        c.FillRoundedRect(Vector2.Zero, new Vector2(size), radius, edge);
        c.FillRoundedRect(new Vector2(edgeWidth), new Vector2(size - 2f * edgeWidth), radius - edgeWidth, fill);
        Sprite sprite = c.ToSprite(name);
        sprite.Border = new Vector4(radius + edgeWidth + 2f);
        return sprite;
    }

    static Sprite DrawCheck()
    {
        var c = new PixelCanvas(128, 128);
        c.StrokeCircle(new Vector2(64f), 54f, 8f, Colour.White);
        // The canvas counts y upwards.
        c.StrokeLine(new Vector2(38f, 62f), new Vector2(56f, 42f), 12f, Colour.White);
        c.StrokeLine(new Vector2(56f, 42f), new Vector2(92f, 84f), 12f, Colour.White);
        return c.ToSprite("Station/Check");
    }
}
