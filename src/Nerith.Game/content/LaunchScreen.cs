using System.Globalization;
using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Maths;
using Nerith.Engine.UI;
using static Nerith.Game.Content.HudWidgets;

namespace Nerith.Game.Content;

/// <summary>
/// What the desktop shows from the moment its window opens until the first scene can be played: the
/// title over the planet's dark red and a bar that follows the start-up's work. It lives in a runtime of
/// its own, because the game's runtime is busy building the scene on a worker thread meanwhile.
/// </summary>
public sealed class LaunchScreen
{
    public const string Title = "NERITH";
    /// <summary>Every character the screen draws besides the stage texts: a face of these alone is enough for it.</summary>
    public const string FixedCharacters = Title + "0123456789 %";

    static readonly Colour Backdrop = new(0.07f, 0.035f, 0.03f);
    static readonly string[] percents = new string[101];

    readonly Image bar;
    readonly Text stage;
    readonly Text percent;

    LaunchScreen(Image bar, Text stage, Text percent)
    {
        this.bar = bar;
        this.stage = stage;
        this.percent = percent;
    }

    /// <summary>How far the bar stands, 0..1.</summary>
    public float Progress => bar.FillAmount;

    public static LaunchScreen Build(Runtime runtime) => runtime.Build(() =>
    {
        SceneObject root = runtime.CreateObject("LaunchCanvas");
        Canvas canvas = root.AddComponent<Canvas>();
        canvas.ReferenceResolution = HudLayout.Reference;
        canvas.MatchWidthOrHeight = 0.5f;
        root.AddComponent<Widget>();
        Picture(root, null, Backdrop);
        Write(root, "Title", Title, 150f, HudStyle.Ink, TextAlign.MiddleCenter, Centre, new Vector2(0f, 150f), new Vector2(900f, 170f), bold: true);
        // Plain rectangles: the first sprite would make the GL build mipmaps, which costs the first frame dearly.
        SceneObject track = Box(root, "Bar", Centre, Vector2.Zero, new Vector2(900f, 26f));
        Picture(track, null, HudStyle.BarBack);
        Image fill = Picture(Group(track, "Fill", 3f), null, HudStyle.Accent);
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        Text stageText = Write(root, "Stage", "", HudStyle.Body, HudStyle.InkDim, TextAlign.MiddleLeft, Centre, new Vector2(-150f, -56f), new Vector2(600f, 40f), bold: true);
        Text percentText = Write(root, "Percent", "", HudStyle.Body, HudStyle.Ink, TextAlign.MiddleRight, Centre, new Vector2(350f, -56f), new Vector2(200f, 40f), bold: true);
        return new LaunchScreen(fill, stageText, percentText);
    });

    /// <summary>Shows how much of the start-up is done and what it is doing; the bar never moves back.</summary>
    public void Show(float done, string what)
    {
        float progress = Math.Max(bar.FillAmount, MathX.Clamp01(done));
        bar.FillAmount = progress;
        if (!ReferenceEquals(stage.Value, what)) stage.Value = what;
        percent.Value = Percent((int)(progress * 100f));
    }

    static string Percent(int value) => percents[Math.Clamp(value, 0, 100)] ??= value.ToString(CultureInfo.InvariantCulture) + " %";
}
