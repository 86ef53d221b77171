using Nerith.Engine.Core;
using Nerith.Engine.Diagnostics;
using Nerith.Engine.Maths;
using Nerith.Engine.Rendering;

namespace Nerith.Engine.UI;

public enum FillMethod
{
    /// <summary>The whole image (nine-sliced when the sprite has a border).</summary>
    None,

    /// <summary>A part of the width, from the left (origin 0) or the right (origin 1).</summary>
    Horizontal,

    /// <summary>A part of the height, from the bottom (origin 0) or the top (origin 1).</summary>
    Vertical,

    /// <summary>A sweep about the centre starting at the bottom (origin 0), right (1), top (2) or left (3).</summary>
    Radial360,
}

/// <summary>Draws a sprite, or a plain colour when there is none, over its widget's rectangle.</summary>
public sealed class Image : Component
{
    float fillAmount = 1f;
    int fillOrigin;

    public Sprite? Sprite { get; set; }

    /// <summary>Multiplies the sprite's colours (display values, no gamma conversion).</summary>
    public Colour Colour { get; set; } = Colour.White;

    public FillMethod FillMethod { get; set; } = FillMethod.None;

    /// <summary>How much of the image shows under a fill method, 0..1.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set
        {
            if (float.IsFinite(value)) fillAmount = Math.Clamp(value, 0f, 1f);
            else Log.Warning($"{this}: fill amount {value} is not finite; keeping {fillAmount}");
        }
    }

    /// <summary>Where the fill starts; see <see cref="FillMethod"/> for the values of each method.</summary>
    public int FillOrigin
    {
        get => fillOrigin;
        set
        {
            if (value is >= 0 and <= 3) fillOrigin = value;
            else Log.Warning($"{this}: fill origin {value} is not 0..3; keeping {fillOrigin}");
        }
    }

    /// <summary>Direction of a radial fill.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>Takes the pointer (blocks what is under it and receives its events).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Keeps the sprite's proportions, centred in the rectangle, instead of stretching it.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Colour set by a <see cref="Button"/> on the same object for its state; multiplied with <see cref="Colour"/>.</summary>
    public Colour Tint { get; internal set; } = Colour.White;

    /// <summary>The colour to draw with: own colour, button tint and the canvas groups' alpha.</summary>
    public Colour DrawColour(float groupAlpha)
    {
        Colour c = Colour * Tint;
        return c.WithAlpha(c.a * groupAlpha);
    }
}
