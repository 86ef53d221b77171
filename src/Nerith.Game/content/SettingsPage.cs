using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Input;
using Nerith.Engine.UI;
using Nerith.Game.Core;
using Nerith.Game.Hud;
using static Nerith.Game.Content.HudWidgets;

namespace Nerith.Game.Content;

/// <summary>
/// The settings page that the title menu and the pause menu both open: the volumes, the view, the
/// frame rate and the accessibility choices, each row bound to its stored setting and applied at once.
/// </summary>
public static class SettingsPage
{
    public const string Name = "PanelGameSettings";
    const float ColumnWidth = 540f, RowHeight = 72f;
    static readonly Vector2 PanelSize = new(1240f, 850f);

    /// <summary>
    /// Builds the page, hidden, under <paramref name="parent"/>; its BACK (and the back key or button, unless
    /// <paramref name="backKey"/> is none) hides it again and shows <paramref name="returnTo"/>.
    /// </summary>
    public static SubPage Build(SceneObject parent, SceneObject? returnTo, Key backKey = Key.Escape)
    {
        SceneObject dim = Shell(parent, Name, "GAME SETTINGS", PanelSize, out SceneObject panel);

        float left = -PanelSize.X / 4f + 10f, right = PanelSize.X / 4f - 10f;
        float y = -100f;
        Heading(panel, "Sound", "SOUND", left, y);
        Volume(panel, "MasterVolume", "MASTER VOLUME", GameSettings.MasterVolume, left, ref y);
        Volume(panel, "MusicVolume", "MUSIC VOLUME", GameSettings.MusicVolume, left, ref y);
        Volume(panel, "EffectsVolume", "EFFECTS VOLUME", GameSettings.EffectsVolume, left, ref y);
        Heading(panel, "View", "VIEW", left, y -= 16f);
        SliderRow(panel, "FieldOfView", "FIELD OF VIEW", GameSettings.FieldOfView, left, ref y, percent: false, unit: "\u00b0");
        Switch(panel, "InvertLook", "INVERT LOOK", GameSettings.InvertLook, left, ref y);

        y = -100f;
        Heading(panel, "Display", "DISPLAY", right, y);
        Choice(panel, "FrameRate", "FRAME RATE", GameSettings.FrameRate, right, ref y);
        Switch(panel, "VSync", "VSYNC", GameSettings.VSync, right, ref y);
        Heading(panel, "Access", "ACCESSIBILITY", right, y -= 16f);
        Choice(panel, "TextSize", "TEXT SIZE", GameSettings.TextSize, right, ref y);
        Switch(panel, "ColourBlind", "COLOUR-BLIND SAFE", GameSettings.ColourBlindPalette, right, ref y);
        Switch(panel, "Captions", "SOUND CAPTIONS", GameSettings.Captions, right, ref y);

        return Finish(dim, panel, returnTo, backKey, Vector2.Zero, out _);
    }

    /// <summary>A page's dimmed cover, its opaque panel (it opens over other menus) and its title.</summary>
    internal static SceneObject Shell(SceneObject parent, string name, string title, Vector2 size, out SceneObject panel)
    {
        SceneObject dim = Group(parent, name);
        Picture(dim, null, HudStyle.Dim, takesPointer: true);
        panel = Panel(dim, "Panel", Centre, Vector2.Zero, size);
        panel.RequireComponent<Image>().Sprite = HudIcons.SolidPanel;
        Write(panel, "Title", title, HudStyle.Heading, HudStyle.Ink, TextAlign.MiddleCenter, Top, new Vector2(0f, -28f), new Vector2(size.X - 100f, 64f), bold: true);
        return dim;
    }

    /// <summary>BACK at the foot (offset by <paramref name="backShift"/>), keyboard and controller play, and the page hidden until opened.</summary>
    internal static SubPage Finish(SceneObject dim, SceneObject panel, SceneObject? returnTo, Key backKey, Vector2 backShift, out FocusNavigator navigator)
    {
        SubPage page = dim.AddComponent<SubPage>();
        page.returnTo = returnTo;
        Button back = MenuButton(panel, "Back", "BACK", Bottom, new Vector2(0f, 36f) + backShift, new Vector2(300f, 76f), out _);
        back.Clicked += page.Close;
        navigator = Navigator(dim);
        navigator.back = back;
        navigator.BackKey = backKey;
        dim.SetActive(false);
        return page;
    }

    static void Heading(SceneObject panel, string name, string caption, float x, float y) =>
        Write(panel, name + "Heading", caption, HudStyle.Large, HudStyle.Accent, TextAlign.MiddleLeft, Top, new Vector2(x, y), new Vector2(ColumnWidth, 44f), bold: true);

    static void Volume(SceneObject panel, string name, string caption, RangeSetting setting, float x, ref float y) =>
        SliderRow(panel, name, caption, setting, x, ref y, percent: true, unit: "");

    static void SliderRow(SceneObject panel, string name, string caption, RangeSetting setting, float x, ref float y, bool percent, string unit)
    {
        y -= 44f;
        Write(panel, name + "Caption", caption, HudStyle.Body, HudStyle.InkDim, TextAlign.MiddleLeft, Top, new Vector2(x - 70f, y), new Vector2(ColumnWidth - 140f, 40f), bold: true);
        Text value = Write(panel, name + "Value", "", HudStyle.Body, HudStyle.Ink, TextAlign.MiddleRight, Top, new Vector2(x + ColumnWidth / 2f - 70f, y), new Vector2(140f, 40f), bold: true);
        y -= 40f;
        Slider slider = SliderBar(panel, name, Top, new Vector2(x, y), new Vector2(ColumnWidth - 20f, 40f));
        SettingSlider bound = slider.SceneObject.AddComponent<SettingSlider>();
        bound.percent = percent;
        bound.unit = unit;
        bound.Bind(setting, slider, value);
        y -= 44f;
    }

    static void Switch(SceneObject panel, string name, string caption, SwitchSetting setting, float x, ref float y)
    {
        y -= 20f;
        Button button = MenuButton(panel, name, caption, Top, new Vector2(x, y), new Vector2(ColumnWidth, RowHeight), out Text label);
        label.FontSize = HudStyle.Body;
        button.SceneObject.AddComponent<SettingSwitch>().Bind(setting, button, label, caption);
        y -= RowHeight;
    }

    /// <summary>A caption, then one button per choice across the column.</summary>
    public static void Choice(SceneObject panel, string name, string caption, IChoiceSetting setting, float x, ref float y)
    {
        y -= 44f;
        Write(panel, name + "Caption", caption, HudStyle.Body, HudStyle.InkDim, TextAlign.MiddleLeft, Top, new Vector2(x, y), new Vector2(ColumnWidth, 40f), bold: true);
        y -= 44f;
        (Button[] buttons, Text[] labels) = ChoiceButtons(panel, name, setting.Names, x - ColumnWidth / 2f, ColumnWidth, y);
        buttons[0].SceneObject.AddComponent<SettingChoice>().Bind(setting, buttons, labels);
        y -= RowHeight;
    }

    /// <summary>Buttons side by side filling <paramref name="width"/> from <paramref name="start"/> (panel x), their tops at <paramref name="y"/>.</summary>
    public static (Button[] buttons, Text[] labels) ChoiceButtons(SceneObject panel, string name, string[] names, float start, float width, float y)
    {
        const float gap = 10f;
        float each = (width - gap * (names.Length - 1)) / names.Length;
        var buttons = new Button[names.Length];
        var labels = new Text[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            float centre = start + each / 2f + i * (each + gap);
            buttons[i] = MenuButton(panel, name + i, names[i], Top, new Vector2(centre, y), new Vector2(each, RowHeight), out labels[i]);
            // Bold capitals run about two thirds of their size wide: a long name in a narrow button gets smaller letters.
            labels[i].FontSize = MathF.Min(HudStyle.Body, (each - 16f) / (names[i].Length * 0.75f));
        }
        return (buttons, labels);
    }
}
