using System.Numerics;
using Nerith.Engine.Maths;

namespace Nerith.Engine.UI;

/// <summary>Where a widget's local space lies on screen: its rectangle in local units and the map to screen pixels.</summary>
internal readonly record struct WidgetFrame(Matrix3x2 LocalToScreen, Rect Rect)
{
    /// <summary>A canvas's root: the whole screen in canvas units, lower-left at the origin.</summary>
    public static WidgetFrame CanvasRoot(Canvas canvas) =>
        new(Matrix3x2.CreateScale(canvas.ScaleFactor), new Rect(0f, 0f, canvas.Size.X, canvas.Size.Y));

    /// <summary>For a widget outside any canvas: screen pixels one to one.</summary>
    public static WidgetFrame Screen(Vector2 screenSize) => new(Matrix3x2.Identity, new Rect(0f, 0f, screenSize.X, screenSize.Y));
}
