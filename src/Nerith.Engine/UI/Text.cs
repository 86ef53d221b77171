using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Diagnostics;
using Nerith.Engine.Maths;

namespace Nerith.Engine.UI;

public enum TextAlign
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>
/// A text drawn in its widget's rectangle (it needs a <see cref="Widget"/> on the same object). Lines are
/// laid out by the widget layout whenever the text, its settings or the rectangle change.
/// </summary>
public sealed class Text : Component
{
    readonly List<TextLine> lines = new(4);
    string value = "";
    float fontSize = 32f;

    // Inputs of the last layout, to redo it only when one changes.
    string? laidValue;
    float laidSize, laidScale;
    Rect laidRect;
    bool laidBold, laidWrap;
    TextAlign laidAlign;
    IFontMetrics? laidMetrics;

    public string Value
    {
        get => value;
        set => this.value = value ?? "";
    }

    /// <summary>Height of a line's letters in canvas units.</summary>
    public float FontSize
    {
        get => fontSize;
        set
        {
            if (value > 0f && float.IsFinite(value)) fontSize = value;
            else Log.Warning($"{this}: font size {value} must be positive; keeping {fontSize}");
        }
    }

    /// <summary>Display colour (no gamma conversion).</summary>
    public Colour Colour { get; set; } = Colour.White;
    public TextAlign Alignment { get; set; } = TextAlign.UpperLeft;
    public bool Bold { get; set; }

    /// <summary>A rim drawn round the letters, so a label over the world reads on bright ground; clear (the default) draws none.</summary>
    public Colour Outline { get; set; } = Colour.Clear;

    /// <summary>Breaks lines at spaces (or inside a word longer than the width) to fit the rectangle.</summary>
    public bool Wrap { get; set; } = true;

    /// <summary>Texts are mostly labels, so by default the pointer passes through them.</summary>
    public bool RaycastTarget { get; set; }

    /// <summary>The lines as of the last layout.</summary>
    public IReadOnlyList<TextLine> Lines => lines;

    /// <summary>The size the letters are drawn at: <see cref="FontSize"/> scaled by the player's text size, as of the last layout.</summary>
    public float DrawSize { get; private set; }

    /// <summary>Line pitch in canvas units, as of the last layout.</summary>
    public float LineHeight { get; private set; }

    /// <summary>Width of the widest line without wrapping, in canvas units.</summary>
    public float PreferredWidth { get; private set; }

    /// <summary>Height of the laid-out lines, in canvas units.</summary>
    public float PreferredHeight => lines.Count * LineHeight;

    public Colour DrawColour(float groupAlpha) => Colour.WithAlpha(Colour.a * groupAlpha);

    /// <summary>
    /// Lays the lines out in the widget's local rectangle, unless nothing changed since last time. A scale
    /// above 1 grows the letters only as far as the text still fits its rectangle, so a layout made for
    /// one size holds at every size; below 1 they simply shrink.
    /// </summary>
    internal void Refresh(Rect rect, IFontMetrics metrics, float scale = 1f)
    {
        if (ReferenceEquals(laidValue, value) && laidSize == fontSize && laidScale == scale && laidRect == rect && laidBold == Bold
            && laidWrap == Wrap && laidAlign == Alignment && ReferenceEquals(laidMetrics, metrics))
            return;
        laidValue = value;
        laidSize = fontSize;
        laidScale = scale;
        laidRect = rect;
        laidBold = Bold;
        laidWrap = Wrap;
        laidAlign = Alignment;
        laidMetrics = metrics;

        float size = fontSize * scale;
        LayOut(rect, size, metrics);
        if (scale > 1f && !Fits(rect))
        {
            // The largest size between the base and the asked one that fits, in a few halvings.
            float lo = fontSize, hi = size;
            for (int i = 0; i < 6; i++)
            {
                float mid = (lo + hi) * 0.5f;
                LayOut(rect, mid, metrics);
                if (Fits(rect)) lo = mid;
                else hi = mid;
            }
            LayOut(rect, lo, metrics);
        }
        Align(rect);
    }

    void LayOut(Rect rect, float size, IFontMetrics metrics)
    {
        DrawSize = size;
        LineHeight = metrics.LineHeight * size;
        PreferredWidth = TextLayout.WidestLine(value, size, Bold, metrics);
        TextLayout.Break(value, size, Bold, Wrap ? rect.Width : float.PositiveInfinity, metrics, lines);
    }

    /// <summary>
    /// The lines stay within the rectangle, clear of its edges (a label fills its button, whose rim it must
    /// not touch), and every break falls between words.
    /// </summary>
    bool Fits(Rect rect)
    {
        if (lines.Count * LineHeight > rect.Height + 0.5f) return false;
        float room = rect.Width * 0.8f;
        for (int i = 0; i < lines.Count; i++)
        {
            TextLine line = lines[i];
            if (line.Width > room) return false;
            int before = line.Start - 1;
            if (i > 0 && before >= 0 && value[before] != ' ' && value[before] != '\n') return false;
        }
        return true;
    }

    void Align(Rect rect)
    {
        float block = lines.Count * LineHeight;
        int row = (int)Alignment / 3, column = (int)Alignment % 3;
        float top = row switch
        {
            0 => rect.Y + rect.Height,
            1 => rect.Y + (rect.Height + block) * 0.5f,
            _ => rect.Y + block,
        };
        for (int i = 0; i < lines.Count; i++)
        {
            TextLine line = lines[i];
            float x = column switch
            {
                0 => rect.X,
                1 => rect.X + (rect.Width - line.Width) * 0.5f,
                _ => rect.X + rect.Width - line.Width,
            };
            lines[i] = line with { TopLeft = new Vector2(x, top - i * LineHeight) };
        }
    }
}
