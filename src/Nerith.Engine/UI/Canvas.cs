using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Diagnostics;

namespace Nerith.Engine.UI;

public enum ScaleMode
{
    /// <summary>One canvas unit is one screen pixel.</summary>
    ConstantPixelSize,

    /// <summary>Canvas units follow the reference resolution, blended between width and height by <see cref="Canvas.MatchWidthOrHeight"/>.</summary>
    ScaleWithScreenSize,
}

/// <summary>
/// The root of a widget tree drawn over the whole screen. Widgets below it are laid out in canvas units;
/// canvases with a higher <see cref="SortOrder"/> draw on top and take the pointer first.
/// A <see cref="Widget"/> on the canvas's own object always covers the whole screen.
/// </summary>
public sealed class Canvas : Component
{
    static readonly Vector2 DefaultReference = new(1920, 1080);

    Vector2 referenceResolution = DefaultReference;
    float match = 0.5f;

    /// <summary>The screen size the layout was designed for (ScaleWithScreenSize).</summary>
    public Vector2 ReferenceResolution
    {
        get => referenceResolution;
        set
        {
            if (value.X > 0f && value.Y > 0f && float.IsFinite(value.X) && float.IsFinite(value.Y)) referenceResolution = value;
            else Log.Warning($"{this}: reference resolution {value} is not a positive size; keeping {referenceResolution}");
        }
    }

    public ScaleMode ScaleMode { get; set; } = ScaleMode.ScaleWithScreenSize;

    /// <summary>0 scales with the screen width, 1 with its height, in between a blend (in log space).</summary>
    public float MatchWidthOrHeight
    {
        get => match;
        set
        {
            if (float.IsFinite(value)) match = Math.Clamp(value, 0f, 1f);
            else Log.Warning($"{this}: match {value} is not a number; keeping {match}");
        }
    }

    public int SortOrder { get; set; }

    /// <summary>Screen pixels per canvas unit, as of the last layout.</summary>
    public float ScaleFactor { get; private set; } = 1f;

    /// <summary>The whole screen in canvas units, as of the last layout.</summary>
    public Vector2 Size { get; private set; } = DefaultReference;

    /// <summary>Screen pixels per canvas unit for a screen of that size.</summary>
    public float ScaleFactorFor(Vector2 screenSize)
    {
        if (ScaleMode == ScaleMode.ConstantPixelSize) return 1f;
        float logWidth = MathF.Log2(screenSize.X / referenceResolution.X);
        float logHeight = MathF.Log2(screenSize.Y / referenceResolution.Y);
        return MathF.Pow(2f, logWidth + (logHeight - logWidth) * match);
    }

    internal void Resize(Vector2 screenSize)
    {
        ScaleFactor = ScaleFactorFor(screenSize);
        Size = screenSize / ScaleFactor;
    }

    protected override void OnEnable() => Runtime.Tracked<Canvas>().Add(this);
    protected override void OnDisable() => Runtime.Tracked<Canvas>().Remove(this);
}
