using Nerith.Engine.Maths;

namespace Nerith.Game.Content.World;

/// <summary>
/// Colours picked by eye, as a paint program shows them (sRGB hex), turned into the linear light the
/// renderer shades in; without this every surface comes out washed pale.
/// </summary>
public static class Swatch
{
    public static Colour Hex(string hex)
    {
        Colour c = Colour.FromHex(hex);
        return new Colour(MathX.GammaToLinear(c.r), MathX.GammaToLinear(c.g), MathX.GammaToLinear(c.b), c.a);
    }
}
