using System.Numerics;
using Nerith.Engine.Maths;
using Nerith.Engine.Rendering;

namespace Nerith.Game.Content;

/// <summary>The tutorial arrows, drawn in code once: a solid arrow in each of the four directions.</summary>
public static class TutorialArt
{
    const int Size = 128;

    public static readonly Colour ArrowColour = new(0.3f, 1f, 0.45f);

    static readonly Lazy<Sprite> down = new(() => Draw("ArrowDown", new Vector2(0f, -1f)));
    static readonly Lazy<Sprite> up = new(() => Draw("ArrowUp", new Vector2(0f, 1f)));
    static readonly Lazy<Sprite> left = new(() => Draw("ArrowLeft", new Vector2(-1f, 0f)));
    static readonly Lazy<Sprite> right = new(() => Draw("ArrowRight", new Vector2(1f, 0f)));

    public static Sprite ArrowDown => down.Value;
    public static Sprite ArrowUp => up.Value;
    public static Sprite ArrowLeft => left.Value;
    public static Sprite ArrowRight => right.Value;

    /// <summary>A white-edged arrow whose tip touches the side of the square it points to.</summary>
    static Sprite Draw(string name, Vector2 direction)
    {
        var canvas = new PixelCanvas(Size, Size);
        var mid = new Vector2(Size / 2f);
        Vector2 across = new(-direction.Y, direction.X);
        Vector2 P(float along, float side) => mid + direction * along + across * side;
        Vector2[] shape =
        [
            P(62f, 0f), P(8f, 50f), P(8f, 18f), P(-62f, 18f), P(-62f, -18f), P(8f, -18f), P(8f, -50f),
        ];
        canvas.FillPolygon(shape, Colour.White);
        return canvas.ToSprite("Tutorial/" + name);
    }
}
