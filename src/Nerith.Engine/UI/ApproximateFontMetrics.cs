namespace Nerith.Engine.UI;

/// <summary>Average widths of a sans-serif face: close enough for headless layout, where nothing is drawn.</summary>
public sealed class ApproximateFontMetrics : IFontMetrics
{
    public static readonly ApproximateFontMetrics Instance = new();

    public float Advance(char c, bool bold) => c == ' ' ? 0.3f : bold ? 0.6f : 0.55f;

    public float LineHeight => 1.2f;
}
