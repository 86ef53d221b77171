namespace Nerith.Engine.UI;

/// <summary>
/// Glyph widths for laying out texts. The desktop renderer supplies the metrics of the font it draws
/// with; headless runs use <see cref="ApproximateFontMetrics"/>.
/// </summary>
public interface IFontMetrics
{
    /// <summary>Horizontal advance of one character, in ems (multiples of the font size).</summary>
    float Advance(char c, bool bold);

    /// <summary>Distance from one line's top to the next one's, in ems.</summary>
    float LineHeight { get; }
}
