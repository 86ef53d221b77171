using Nerith.Engine.Maths;

namespace Nerith.Game.Content;

/// <summary>The HUD's look in one place: dark glassy panels, cyan for what you can use, orange for trouble.</summary>
public static class HudStyle
{
    public static readonly Colour PanelFill = new(0.03f, 0.07f, 0.10f, 0.78f);
    public static readonly Colour PanelEdge = new(0.25f, 0.85f, 1f, 0.55f);
    public static readonly Colour Accent = new(0.25f, 0.85f, 1f);
    public static readonly Colour AccentSoft = new(0.25f, 0.85f, 1f, 0.35f);
    public static readonly Colour Warning = new(1f, 0.55f, 0.1f);
    public static readonly Colour Ink = new(0.91f, 0.96f, 0.98f);
    public static readonly Colour InkDim = new(0.62f, 0.74f, 0.80f);
    public static readonly Colour InkDark = new(0.03f, 0.07f, 0.10f);
    /// <summary>The dark rim round labels drawn over the world, so they read over sand, crystals and sky.</summary>
    public static readonly Colour Rim = new(0.02f, 0.04f, 0.06f, 0.9f);
    public static readonly Colour BarBack = new(0f, 0f, 0f, 0.55f);
    public static readonly Colour Dim = new(0f, 0f, 0f, 0.6f);
    public static readonly Colour Cover = new(0f, 0f, 0f, 0.88f);

    // Font sizes in canvas units (1080 tall).
    public const float Small = 20f;
    public const float Body = 26f;
    public const float Large = 34f;
    public const float Heading = 48f;
    public const float Huge = 96f;
}
