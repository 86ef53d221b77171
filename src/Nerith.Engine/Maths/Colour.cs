using System.Numerics;

namespace Nerith.Engine.Maths;

/// <summary>A linear RGBA colour with components in 0..1 (HDR values above 1 are allowed for emission).</summary>
public readonly record struct Colour(float r, float g, float b, float a = 1f)
{
    public static readonly Colour White = new(1, 1, 1);
    public static readonly Colour Black = new(0, 0, 0);
    public static readonly Colour Clear = new(0, 0, 0, 0);
    public static readonly Colour Red = new(1, 0, 0);
    public static readonly Colour Green = new(0, 1, 0);
    public static readonly Colour Blue = new(0, 0, 1);
    public static readonly Colour Yellow = new(1, 0.92f, 0.016f);
    public static readonly Colour Grey = new(0.5f, 0.5f, 0.5f);

    public static Colour FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>
    /// A colour picked by eye (sRGB hex, as a paint program shows it) in the linear light that scenes are
    /// shaded in; without the conversion every lit surface comes out washed pale.
    /// </summary>
    public static Colour FromSrgb(string hex)
    {
        return FromHex(hex).Linear;
    }

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA" as stored bytes: for sprites and widgets, which are drawn as they are.</summary>
    public static Colour FromHex(string hex)
    {
        string s = hex.TrimStart('#');
        byte P(int i) => byte.Parse(s.AsSpan(i, 2), System.Globalization.NumberStyles.HexNumber);
        return FromBytes(P(0), P(2), P(4), s.Length >= 8 ? P(6) : (byte)255);
    }

    public static Colour Lerp(Colour a, Colour b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, a.a + (b.a - a.a) * t);
    }

    public Colour WithAlpha(float alpha) => new(r, g, b, alpha);
    public static Colour operator *(Colour c, float k) => new(c.r * k, c.g * k, c.b * k, c.a * k);
    public static Colour operator *(Colour a, Colour b) => new(a.r * b.r, a.g * b.g, a.b * b.b, a.a * b.a);
    public static Colour operator +(Colour a, Colour b) => new(a.r + b.r, a.g + b.g, a.b + b.b, a.a + b.a);
    public Vector4 ToVector4() => new(r, g, b, a);
    public Vector3 Rgb => new(r, g, b);

    /// <summary>This colour, taken as sRGB (as widgets and sprites store it), in linear light; alpha unchanged.</summary>
    public Colour Linear => new(MathX.GammaToLinear(r), MathX.GammaToLinear(g), MathX.GammaToLinear(b), a);

    /// <summary>The colour in gamma (sRGB) space, alpha unchanged.</summary>
    public Colour Gamma => new(MathX.LinearToGamma(r), MathX.LinearToGamma(g), MathX.LinearToGamma(b), a);

    // The record's own text would list Linear and Gamma, each a colour with its own Linear: without end.
    public override string ToString() => FormattableString.Invariant($"Colour({r}, {g}, {b}, {a})");
}
