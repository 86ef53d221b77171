/*
 * Checks at four text-size choices that the menus and the HUD keep their texts inside their boxes.
 * The theory stores the choice and applies it through each world's before callback, then opens one
 * screen after another and calls CheckTexts on what is showing. CheckTexts asserts on the texts in
 * the draw order and returns how many grew, and the sum of those counts shows that enlarging took
 * place.
 */
using Nerith.Engine.Core;
using Nerith.Engine.UI;
using Nerith.Game.Content;
using Nerith.Game.Core;
using Nerith.Game.Tests.Hud;

namespace Nerith.Game.Tests.Menu;

[Collection("Director")]
public class TextSizeTests
{
    /// <summary>
    /// Every text laid out now: shrunk by the scale below 1; at or above 1 never smaller than laid out, and
    /// wherever it grew, still inside its box and broken only between words. Returns how many grew.
    /// </summary>
    static int CheckTexts(Runtime runtime, float scale)
    {
        // The sizes and lines read below come from the layout pass, so it has to run first, after
        // the latest clicks and steps.
        runtime.Widgets.Layout(runtime.Input.ScreenSize);
        int grown = 0;
        foreach (Widget widget in runtime.Widgets.DrawOrder)
        {
            if (widget.Text is not Text text || text.Value.Length == 0) continue;
            string where = $"'{text.Value}' ({widget.SceneObject.Name})";
            if (scale < 1f)
            {
                // Below 1 the size must match exactly: a font size of 20 at a scale of 0.8 has to
                // be drawn at 16.
                Assert.True(MathF.Abs(text.DrawSize - text.FontSize * scale) < 0.01f, where);
                continue;
            }
            Assert.True(text.DrawSize >= text.FontSize - 0.01f, where);
            Assert.True(text.DrawSize <= text.FontSize * scale + 0.01f, where);
            // A text that kept its size is not held to its box. At a scale of 1 that covers all of
            // them, so the count is 0.
            if (text.DrawSize <= text.FontSize + 0.01f) continue;
            grown++;
            Assert.True(text.PreferredHeight <= widget.Rect.Height + 0.5f, $"{where} is taller than its box at {text.DrawSize}");
            foreach (TextLine line in text.Lines)
            {
                Assert.True(line.Width <= widget.Rect.Width + 0.5f, $"{where} is wider than its box at {text.DrawSize}");
                // In "Hello world" a line starting at 6 follows the space at 5 and passes, while
                // one starting at 3 follows an 'l' and fails.
                Assert.True(line.Start == 0 || text.Value[line.Start - 1] is ' ' or '\n', $"{where} breaks inside a word at {text.DrawSize}");
            }
        }
        return grown;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void At_every_text_size_the_menus_and_the_hud_keep_their_texts_inside_their_boxes(int choice)
    {
        float scale = GameSettings.TextScales[choice];
        var menu = new MenuWorld(before: runtime =>
        {
            GameSettings.TextSize.Write(runtime.Prefs, choice);
            GameSettings.ApplyStored(runtime);
        });
        Assert.Equal(scale, menu.Runtime.Widgets.TextScale);
        int grown = CheckTexts(menu.Runtime, scale);
        menu.Click("PanelMain/ButtonSettings");
        menu.Click("PanelQuality/Panel/MoreSettings");
        grown += CheckTexts(menu.Runtime, scale);
        menu.Click(SettingsPage.Name + "/Panel/Back");
        menu.Click("PanelQuality/Panel/Controls");
        grown += CheckTexts(menu.Runtime, scale);

        var world = new HudWorld(before: runtime =>
        {
            GameSettings.TextSize.Write(runtime.Prefs, choice);
            GameSettings.ApplyStored(runtime);
        });
        world.Step();
        grown += CheckTexts(world.Runtime, scale);
        world.UI.SetPause();
        world.Hud.HelpOverlay.SetActive(true);
        world.Step();
        grown += CheckTexts(world.Runtime, scale);
        // Without this a scale that enlarged nothing would pass, since unchanged texts skip the
        // box checks. A text still showing at a later stop is counted again.
        if (scale > 1f) Assert.True(grown > 20, $"only {grown} texts grew at {scale}");
    }
}
