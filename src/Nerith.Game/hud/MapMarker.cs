using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Maths;
using Nerith.Engine.Rendering;
using Nerith.Engine.UI;

namespace Nerith.Game.Hud;

/// <summary>
/// A map marker that stands over its target as the map camera sees it, every frame, so moving enemies
/// and the riding player are tracked. A target outside the map view is held at the view's edge, on the
/// side it lies; a target that is gone takes its marker with it.
/// </summary>
public sealed class MapMarker : Behaviour
{
    /// <summary>How one kind of marker is drawn: its pictogram, tint, size and whether it turns with its target's heading.</summary>
    public readonly record struct Look(Sprite? sprite, Colour colour, float size, bool turnsWithTarget);

    public Transform? target;
    public Camera? mapCamera;
    /// <summary>The map view; markers stay inside its rectangle.</summary>
    public Widget? view;
    /// <summary>The marker points the way its target faces (the player's arrow).</summary>
    public bool turnsWithTarget;

    Widget? widget;

    public void Apply(Look look)
    {
        if (GetComponent<Image>() is Image image)
        {
            image.Sprite = look.sprite;
            image.Colour = look.colour;
        }
        if (GetComponent<Widget>() is Widget w && look.size > 0f) w.SizeDelta = new Vector2(look.size);
        turnsWithTarget = look.turnsWithTarget;
    }

    /// <summary>Sets what the marker follows and places it there at once.</summary>
    public void Follow(Transform? followed, Camera? camera, Widget? mapView)
    {
        target = followed;
        mapCamera = camera;
        view = mapView;
        Place();
    }

    protected override void LateUpdate() => Place();

    /// <summary>Moves the marker over its target's place on the map view.</summary>
    public void Place()
    {
        if (target == null || mapCamera == null) return;
        SceneObject followed = target.SceneObject;
        if (followed.IsDestroyed || followed.Removed)
        {
            SceneObject.SetActive(false);
            return;
        }
        widget ??= GetComponent<Widget>();
        if (widget == null) return;
        Vector2 screen = Runtime.Widgets.ScreenSize;
        Vector3 projected = mapCamera.WorldToScreenPoint(target.Position, screen);
        widget.SetScreenPosition(KeepInView(new Vector2(projected.X, projected.Y)));
        if (turnsWithTarget) Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -Heading(target.Forward));
    }

    Vector2 KeepInView(Vector2 point)
    {
        if (view == null) return point;
        Rect area = view.ScreenRect;
        Vector2 half = widget!.ScreenRect.Size * 0.5f;
        Vector2 min = area.Min + half, max = area.Max - half;
        if (!(max.X > min.X && max.Y > min.Y)) return point;
        return Vector2.Clamp(point, min, max);
    }

    /// <summary>Turn from north (+z) towards east (+x), in radians; the map's up is north.</summary>
    static float Heading(Vector3 forward) => MathF.Atan2(forward.X, forward.Z);
}
