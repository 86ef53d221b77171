using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Diagnostics;
using Nerith.Engine.Maths;

namespace Nerith.Engine.UI;

/// <summary>
/// The rectangle of a widget, placed in its parent widget's rectangle (or the canvas) by anchors, pivot,
/// position and size, in canvas units. The object's transform adds scale (x, y) and a rotation about z,
/// both about the pivot. Computed values (<see cref="Rect"/>, <see cref="ScreenRect"/> …) are those of the
/// last layout, which runs every frame before the widget events and again before drawing.
/// </summary>
public sealed class Widget : Component
{
    static readonly Vector2 Half = new(0.5f);

    Vector2 anchorMin = Half;
    Vector2 anchorMax = Half;
    Vector2 pivot = Half;
    Vector2 anchoredPosition;
    Vector2 sizeDelta = new(100f);

    Matrix3x2 localToScreen = Matrix3x2.Identity;
    Matrix3x2 screenToLocal = Matrix3x2.Identity;
    bool invertible = true;

    /// <summary>Lower-left corner of the anchor box, as a fraction of the parent rectangle.</summary>
    public Vector2 AnchorMin { get => anchorMin; set { if (Accept(value, nameof(AnchorMin))) anchorMin = value; } }

    /// <summary>Upper-right corner of the anchor box; equal to <see cref="AnchorMin"/> for a point anchor.</summary>
    public Vector2 AnchorMax { get => anchorMax; set { if (Accept(value, nameof(AnchorMax))) anchorMax = value; } }

    /// <summary>The point of the rectangle (0..1 in each axis) that the position places, and that scale and rotation turn about.</summary>
    public Vector2 Pivot { get => pivot; set { if (Accept(value, nameof(Pivot))) pivot = value; } }

    /// <summary>Offset of the pivot from the anchor box's point at <see cref="Pivot"/>, in canvas units.</summary>
    public Vector2 AnchoredPosition { get => anchoredPosition; set { if (Accept(value, nameof(AnchoredPosition))) anchoredPosition = value; } }

    /// <summary>Size beyond the anchor box: the full size for a point anchor, the margins (negative) for a stretched one.</summary>
    public Vector2 SizeDelta { get => sizeDelta; set { if (Accept(value, nameof(SizeDelta))) sizeDelta = value; } }

    /// <summary>Lower-left corner's offset from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            if (!Accept(value, nameof(OffsetMin))) return;
            Vector2 max = OffsetMax;
            sizeDelta = max - value;
            anchoredPosition = value + sizeDelta * pivot;
        }
    }

    /// <summary>Upper-right corner's offset from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            if (!Accept(value, nameof(OffsetMax))) return;
            Vector2 min = OffsetMin;
            sizeDelta = value - min;
            anchoredPosition = min + sizeDelta * pivot;
        }
    }

    /// <summary>Fills the parent rectangle, inset by <paramref name="inset"/> canvas units on every side.</summary>
    public void StretchToParent(float inset = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        OffsetMin = new Vector2(inset);
        OffsetMax = new Vector2(-inset);
    }

    /// <summary>The rectangle in its own local space (canvas units, origin at the pivot).</summary>
    public Rect Rect { get; private set; } = new(-50f, -50f, 100f, 100f);

    /// <summary>Screen-pixel bounds of the rectangle (exact unless rotated).</summary>
    public Rect ScreenRect { get; private set; }

    /// <summary>Maps a point of the local space to screen pixels.</summary>
    public Matrix3x2 LocalToScreen => localToScreen;

    /// <summary>Product of the canvas group alphas at and above this object.</summary>
    public float Alpha { get; private set; } = 1f;

    /// <summary>No canvas group at or above this object turns interaction off.</summary>
    public bool InteractableInHierarchy { get; private set; } = true;

    /// <summary>No canvas group at or above this object lets the pointer through.</summary>
    public bool BlocksRaycastsInHierarchy { get; private set; } = true;

    /// <summary>The live image on this object, as of the last layout.</summary>
    public Image? Image { get; private set; }

    /// <summary>The live text on this object, as of the last layout.</summary>
    public Text? Text { get; private set; }

    /// <summary>The nearest widget above this one, whose rectangle this one is laid out in; null at a canvas root.</summary>
    public Widget? ParentWidget
    {
        get
        {
            if (SceneObject.GetComponent<Canvas>() != null) return null;
            for (Transform? t = Transform.Parent; t != null; t = t.Parent)
            {
                SceneObject o = t.SceneObject;
                if (o.GetComponent<Widget>() is Widget w) return w;
                if (o.GetComponent<Canvas>() != null) return null;
            }
            return null;
        }
    }

    /// <summary>The canvas this widget belongs to, or null when it is outside any canvas.</summary>
    public Canvas? Canvas => SceneObject.GetComponentInParent<Canvas>();

    public bool Contains(Vector2 screenPoint) => invertible && Rect.Contains(Vector2.Transform(screenPoint, screenToLocal));

    public Vector2 ScreenToLocal(Vector2 screenPoint) => invertible ? Vector2.Transform(screenPoint, screenToLocal) : Vector2.Zero;

    public Vector2 LocalToScreenPoint(Vector2 localPoint) => Vector2.Transform(localPoint, localToScreen);

    /// <summary>
    /// Moves the pivot onto a screen point, whatever the anchors (a label following something in the world).
    /// The parents' placement is brought up to date first, so this works on a widget made this frame.
    /// </summary>
    public void SetScreenPosition(Vector2 screenPoint)
    {
        if (!Accept(screenPoint, "screen position")) return;
        if (SceneObject.GetComponent<Canvas>() != null) return;
        WidgetFrame parent = FreshParentFrame();
        if (!Matrix3x2.Invert(parent.LocalToScreen, out Matrix3x2 toParent)) return;
        Vector2 inParent = Vector2.Transform(screenPoint, toParent);
        anchoredPosition = inParent - AnchorReference(parent.Rect);
        Place(parent);
    }

    WidgetFrame FreshParentFrame()
    {
        if (ParentWidget is Widget parent) return parent.FreshFrame();
        Vector2 screen = Runtime.Widgets.ScreenSize;
        if (Canvas is not Canvas canvas) return WidgetFrame.Screen(screen);
        canvas.Resize(screen);
        return WidgetFrame.CanvasRoot(canvas);
    }

    WidgetFrame FreshFrame()
    {
        WidgetFrame parent = FreshParentFrame();
        if (SceneObject.GetComponent<Canvas>() != null) PlaceAsRoot(parent);
        else Place(parent);
        return new WidgetFrame(localToScreen, Rect);
    }

    internal WidgetFrame Frame => new(localToScreen, Rect);

    Vector2 AnchorReference(Rect parent)
    {
        Vector2 min = PointIn(parent, anchorMin);
        Vector2 max = PointIn(parent, anchorMax);
        return min + (max - min) * pivot;
    }

    /// <summary>Lays this widget out inside its parent's frame.</summary>
    internal void Place(in WidgetFrame parent)
    {
        Vector2 min = PointIn(parent.Rect, anchorMin);
        Vector2 max = PointIn(parent.Rect, anchorMax);
        Vector2 size = max - min + sizeDelta;
        Vector2 pivotAt = AnchorReference(parent.Rect) + anchoredPosition;
        Rect = new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);

        Vector3 scale = Transform.LocalScale;
        Quaternion q = Transform.LocalRotation;
        // Only a turn about z means anything on a flat canvas.
        float angle = 2f * MathF.Atan2(q.Z, q.W);
        Matrix3x2 local = Matrix3x2.CreateScale(scale.X, scale.Y) * Matrix3x2.CreateRotation(angle) * Matrix3x2.CreateTranslation(pivotAt);
        SetMatrix(local * parent.LocalToScreen);
    }

    /// <summary>The widget on a canvas's own object is the canvas itself: the whole screen.</summary>
    internal void PlaceAsRoot(in WidgetFrame root)
    {
        Rect = root.Rect;
        SetMatrix(root.LocalToScreen);
    }

    void SetMatrix(Matrix3x2 m)
    {
        localToScreen = m;
        invertible = Matrix3x2.Invert(m, out screenToLocal);
        Rect r = Rect;
        Vector2 a = Vector2.Transform(r.Min, m);
        Vector2 b = Vector2.Transform(r.Max, m);
        Vector2 c = Vector2.Transform(new Vector2(r.X, r.Y + r.Height), m);
        Vector2 d = Vector2.Transform(new Vector2(r.X + r.Width, r.Y), m);
        ScreenRect = Rect.FromMinMax(Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
    }

    /// <summary>Stores what the layout pass learned about this widget's surroundings.</summary>
    internal void SetHierarchyState(float alpha, bool interactable, bool blocksRaycasts, Image? image, Text? text)
    {
        Alpha = alpha;
        InteractableInHierarchy = interactable;
        BlocksRaycastsInHierarchy = blocksRaycasts;
        Image = image;
        Text = text;
    }

    /// <summary>Whether something under this widget makes it a target for the pointer.</summary>
    internal bool IsRaycastTarget =>
        IsLive && BlocksRaycastsInHierarchy && (Image is { IsLive: true, RaycastTarget: true } || Text is { IsLive: true, RaycastTarget: true });

    static Vector2 PointIn(Rect r, Vector2 normalised) => r.Min + r.Size * normalised;

    static bool IsFinite(Vector2 v) => float.IsFinite(v.X) && float.IsFinite(v.Y);

    // Values often come from world-to-screen maths, where a point behind the camera gives infinities.
    bool Accept(Vector2 value, string what)
    {
        if (IsFinite(value)) return true;
        Log.Warning($"{this}: {what} {value} is not finite; ignored");
        return false;
    }
}
