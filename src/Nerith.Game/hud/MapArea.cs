using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Rendering;
using Nerith.Engine.UI;

namespace Nerith.Game.Hud;

/// <summary>
/// A square of ground drawn on the map view (a radiation zone's edge): each frame its widget is
/// stretched over the two corners as the map camera sees them, so it stays true to any screen size and
/// moves with the world when the floating origin shifts it.
/// </summary>
public sealed class MapArea : Behaviour
{
    public Camera? mapCamera;
    /// <summary>The frame the corners are given in: the world root.</summary>
    public Transform? frame;
    public Vector3 cornerMin, cornerMax;

    Widget? widget;

    protected override void LateUpdate()
    {
        if (mapCamera == null || frame == null) return;
        widget ??= GetComponent<Widget>();
        if (widget?.Canvas is not Canvas canvas || canvas.ScaleFactor <= 0f) return;
        Vector2 screen = Runtime.Widgets.ScreenSize;
        Vector3 a = mapCamera.WorldToScreenPoint(frame.TransformPoint(cornerMin), screen);
        Vector3 b = mapCamera.WorldToScreenPoint(frame.TransformPoint(cornerMax), screen);
        Vector2 low = Vector2.Min(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y));
        Vector2 high = Vector2.Max(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y));
        widget.SizeDelta = (high - low) / canvas.ScaleFactor;
        widget.SetScreenPosition((low + high) * 0.5f);
    }
}
