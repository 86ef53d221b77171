/*
 * Tests how Text splits its value into lines, places them and measures them. Lay builds a label in
 * a fresh UiScene with a made-up font of fixed character width, steps one frame so that layout
 * fills Lines, and hands back the component. The tests then compare line ranges, positions and
 * preferred sizes with numbers that can be worked out by counting characters.
 */
using System.Numerics;
using Nerith.Engine.UI;

namespace Nerith.Engine.Tests.UI;

public class TextLayoutTests
{
    /// <summary>Every character half an em wide, lines one em apart: widths are easy to count.</summary>
    sealed class HalfEm : IFontMetrics
    {
        public float Advance(char c, bool bold) => bold ? 0.6f : 0.5f;
        public float LineHeight => 1f;
    }

    // Font size 10: five units a character, ten characters to a 50-unit line.
    static Text Lay(string value, TextAlign align = TextAlign.UpperLeft, bool wrap = true, float width = 50f, float height = 40f)
    {
        var ui = new UiScene();
        ui.Widgets.FontMetrics = new HalfEm();
        Widget w = ui.Box("Label", new Vector2(100f), new Vector2(width, height), image: false);
        // With the pivot on the lower-left corner, the expected line positions count from that
        // corner, y upwards.
        w.Pivot = Vector2.Zero;
        Text text = w.SceneObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = 10f;
        text.Alignment = align;
        text.Wrap = wrap;
        ui.Frame();
        return text;
    }

    /// <summary>
    /// Cuts the lines out of Value by Start and Length, so a stray space or carriage return inside
    /// a range would show in the comparison.
    /// </summary>
    static string[] LineTexts(Text t)
    {
        var result = new string[t.Lines.Count];
        for (int i = 0; i < result.Length; i++) result[i] = t.Value.Substring(t.Lines[i].Start, t.Lines[i].Length);
        return result;
    }

    /// <summary>
    /// "aaaa bbbbb" is ten characters, exactly 50 units, and still fits. The space at a break
    /// belongs to neither line, a blank line is kept as an empty one, and an empty value has no
    /// lines.
    /// </summary>
    [Theory]
    [InlineData("aaaa bbbb cccc", true, new[] { "aaaa bbbb", "cccc" })]
    [InlineData("aaaa bbbbb cc", true, new[] { "aaaa bbbbb", "cc" })]
    [InlineData("abcdefghijklmno", true, new[] { "abcdefghij", "klmno" })]
    [InlineData("one\ntwo\r\n\nfour", true, new[] { "one", "two", "", "four" })]
    [InlineData("aaaa bbbb cccc", false, new[] { "aaaa bbbb cccc" })]
    [InlineData("", true, new string[0])]
    public void Lines_break_at_newlines_then_spaces_then_inside_long_words(string value, bool wrap, string[] expected)
    {
        Text text = Lay(value, wrap: wrap);
        Assert.Equal(expected, LineTexts(text));
    }

    [Theory]
    // "abcd" is 20 wide and 10 tall in a 50 × 40 box at (100, 100): top-left of its line box
    [InlineData(TextAlign.UpperLeft, 0f, 40f)]
    [InlineData(TextAlign.UpperCenter, 15f, 40f)]
    [InlineData(TextAlign.UpperRight, 30f, 40f)]
    [InlineData(TextAlign.MiddleLeft, 0f, 25f)]
    [InlineData(TextAlign.MiddleCenter, 15f, 25f)]
    [InlineData(TextAlign.MiddleRight, 30f, 25f)]
    [InlineData(TextAlign.LowerLeft, 0f, 10f)]
    [InlineData(TextAlign.LowerCenter, 15f, 10f)]
    [InlineData(TextAlign.LowerRight, 30f, 10f)]
    public void Alignment_places_the_block_in_the_rectangle(TextAlign align, float x, float y)
    {
        // The trailing space must not count: the width is 20, not 25, so centring gives (50 - 20)
        // / 2 = 15.
        Text text = Lay("abcd ", align);
        Assert.Equal(new Vector2(x, y), text.Lines[0].TopLeft);
        Assert.Equal(20f, text.Lines[0].Width);
    }

    [Fact]
    public void Preferred_size_measures_the_unwrapped_text_and_the_wrapped_height()
    {
        Text text = Lay("aaaa bbbb cccc\nxy");
        // Width ignores wrapping: 14 characters × 5 = 70, wider than the box. Height counts it:
        // the first paragraph wraps to two lines and "xy" adds a third, 3 × 10 = 30.
        Assert.Equal(70f, text.PreferredWidth, 4);
        Assert.Equal(30f, text.PreferredHeight, 4);
    }
}
