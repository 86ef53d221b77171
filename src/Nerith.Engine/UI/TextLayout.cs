/*
 * Splits a string into line ranges and measures them for Text, which calls WidestLine for the
 * unwrapped width and Break for the lines, then positions them itself. Break goes through the
 * characters once, filling a line until the next character would overflow. Both measure without
 * trailing spaces, so these do not shift aligned text.
 */
namespace Nerith.Engine.UI;

/// <summary>Line breaking for <see cref="Text"/>: explicit newlines, then spaces, then inside a word that alone is too wide.</summary>
internal static class TextLayout
{
    /// <summary>Fills <paramref name="lines"/> with the lines of <paramref name="s"/> (positions left at zero).</summary>
    public static void Break(string s, float size, bool bold, float maxWidth, IFontMetrics metrics, List<TextLine> lines)
    {
        lines.Clear();
        // Empty text has no lines, yet "a\n" has two, the second empty.
        if (s.Length == 0) return;
        int start = 0;
        int lastSpace = -1;
        float width = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            if (c == '\n')
            {
                Add(s, start, i, size, bold, metrics, lines);
                start = i + 1;
                lastSpace = -1;
                width = 0f;
                continue;
            }
            float advance = metrics.Advance(c, bold) * size;
            // Spaces may hang past the edge. Requiring i > start gives a line at least one
            // character, however narrow the width.
            if (c != ' ' && width + advance > maxWidth && i > start)
            {
                // With advances of 10 and a width of 45, "aa bb" overflows at the last b and
                // breaks at the space, leaving "aa" and "bb". A space at the line's start is no
                // use, as it would leave an empty line.
                if (lastSpace > start)
                {
                    Add(s, start, lastSpace, size, bold, metrics, lines);
                    start = lastSpace + 1;
                }
                else
                {
                    Add(s, start, i, size, bold, metrics, lines);
                    start = i;
                }
                while (start < i && s[start] == ' ') start++;
                // Counts the characters carried to the new line; the current one is added below.
                width = Measure(s, start, i, size, bold, metrics);
                lastSpace = -1;
            }
            if (c == ' ') lastSpace = i;
            width += advance;
        }
        Add(s, start, s.Length, size, bold, metrics, lines);
    }

    public static float WidestLine(string s, float size, bool bold, IFontMetrics metrics)
    {
        float widest = 0f;
        int start = 0;
        for (int i = 0; i <= s.Length; i++)
        {
            // The end of the string closes the last line just as a newline would.
            if (i < s.Length && s[i] != '\n') continue;
            widest = MathF.Max(widest, Measure(s, start, TrimEnd(s, start, i), size, bold, metrics));
            start = i + 1;
        }
        return widest;
    }

    static void Add(string s, int start, int end, float size, bool bold, IFontMetrics metrics, List<TextLine> lines)
    {
        if (end > start && s[end - 1] == '\r') end--;
        int trimmed = TrimEnd(s, start, end);
        // Length keeps trailing spaces, while the width leaves them out.
        lines.Add(new TextLine(start, end - start, default, Measure(s, start, trimmed, size, bold, metrics)));
    }

    static int TrimEnd(string s, int start, int end)
    {
        while (end > start && (s[end - 1] == ' ' || s[end - 1] == '\r')) end--;
        return end;
    }

    static float Measure(string s, int start, int end, float size, bool bold, IFontMetrics metrics)
    {
        float w = 0f;
        for (int i = start; i < end; i++) w += metrics.Advance(s[i], bold);
        return w * size;
    }
}
