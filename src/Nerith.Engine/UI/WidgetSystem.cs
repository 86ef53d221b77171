using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Diagnostics;
using Nerith.Engine.Input;

namespace Nerith.Engine.UI;

/// <summary>
/// Lays out every canvas's widget tree and turns the mouse and touches into widget events. Draw order and
/// pointer order are one list: canvases by <see cref="Canvas.SortOrder"/> (ties in the order they were
/// enabled), each tree parents before children, siblings in order; the pointer takes the last that fits.
/// </summary>
public sealed class WidgetSystem
{
    enum Kind { Down, Up, Click, BeginDrag, Drag, EndDrag, Drop }

    readonly Runtime runtime;
    readonly ComponentSet<Canvas> liveCanvases;
    readonly List<Canvas> canvases = new(16);
    readonly List<Widget> drawOrder = new(512);
    readonly List<PointerState> pointers = new(11);
    IFontMetrics fontMetrics = ApproximateFontMetrics.Instance;
    float dragThreshold = 8f;
    float textScale = 1f;
    bool pointerEnabled = true;
    int frame;
    Vector2 lastMousePosition = new(float.NaN);

    internal WidgetSystem(Runtime runtime)
    {
        this.runtime = runtime;
        liveCanvases = runtime.Tracked<Canvas>();
        ScreenSize = runtime.Input.ScreenSize;
    }

    /// <summary>
    /// Off: widgets ignore every pointer and report none over them (the game turns this off while the
    /// mouse is captured for looking). Turning it off cancels presses and drags in progress.
    /// </summary>
    public bool PointerEnabled
    {
        get => pointerEnabled;
        set
        {
            pointerEnabled = value;
            if (!value) CancelAll();
        }
    }

    /// <summary>Screen pixels a pressed pointer must move before a drag begins (and the click is off).</summary>
    public float DragThreshold
    {
        get => dragThreshold;
        set
        {
            if (value >= 0f && float.IsFinite(value)) dragThreshold = value;
            else Log.Warning($"Widgets: drag threshold {value} must be zero or more; keeping {dragThreshold}");
        }
    }

    /// <summary>Widths of the font texts are drawn with; the renderer sets its own.</summary>
    public IFontMetrics FontMetrics
    {
        get => fontMetrics;
        set => fontMetrics = value ?? ApproximateFontMetrics.Instance;
    }

    /// <summary>
    /// The player's text size: every text's letters are scaled by it (growing only as far as the text
    /// fits its widget). Kept between 0.5 and 2.
    /// </summary>
    public float TextScale
    {
        get => textScale;
        set
        {
            if (float.IsFinite(value)) textScale = Math.Clamp(value, 0.5f, 2f);
            else Log.Warning($"Widgets: text scale {value} is not a number; keeping {textScale}");
        }
    }

    /// <summary>The screen size of the last layout, in pixels.</summary>
    public Vector2 ScreenSize { get; private set; }

    /// <summary>Every laid-out widget in drawing order (first drawn first), as of the last layout.</summary>
    public IReadOnlyList<Widget> DrawOrder => drawOrder;

    // ---- layout -----------------------------------------------------------------------------

    /// <summary>Places every widget of every live canvas for a screen of that size.</summary>
    public void Layout(Vector2 screenSize)
    {
        // A minimised window reports zero; keep the maths finite.
        ScreenSize = new Vector2(
            float.IsFinite(screenSize.X) ? MathF.Max(screenSize.X, 1f) : 1f,
            float.IsFinite(screenSize.Y) ? MathF.Max(screenSize.Y, 1f) : 1f);
        SortCanvases();
        drawOrder.Clear();
        for (int i = 0; i < canvases.Count; i++)
        {
            Canvas canvas = canvases[i];
            canvas.Resize(ScreenSize);
            Walk(canvas.SceneObject, WidgetFrame.CanvasRoot(canvas), true, 1f, true, true);
        }
    }

    void SortCanvases()
    {
        canvases.Clear();
        foreach (Canvas c in liveCanvases) canvases.Add(c);
        // Insertion sort: stable, so equal orders keep the order they were enabled in.
        for (int i = 1; i < canvases.Count; i++)
        {
            Canvas c = canvases[i];
            int j = i - 1;
            for (; j >= 0 && canvases[j].SortOrder > c.SortOrder; j--) canvases[j + 1] = canvases[j];
            canvases[j + 1] = c;
        }
    }

    void Walk(SceneObject obj, in WidgetFrame parent, bool canvasRoot, float alpha, bool interactable, bool blocks)
    {
        if (obj.GetComponent<CanvasGroup>() is { IsLive: true } group)
        {
            alpha *= group.Alpha;
            interactable &= group.Interactable;
            blocks &= group.BlocksRaycasts;
        }
        WidgetFrame frame = parent;
        if (obj.GetComponent<Widget>() is Widget widget)
        {
            if (!widget.IsLive) return;
            if (canvasRoot) widget.PlaceAsRoot(parent);
            else widget.Place(parent);
            Image? image = obj.GetComponent<Image>() is { IsLive: true } i ? i : null;
            Text? text = obj.GetComponent<Text>() is { IsLive: true } t ? t : null;
            text?.Refresh(widget.Rect, fontMetrics, textScale);
            widget.SetHierarchyState(alpha, interactable, blocks, image, text);
            drawOrder.Add(widget);
            frame = widget.Frame;
        }
        IReadOnlyList<Transform> children = obj.Transform.Children;
        for (int c = 0; c < children.Count; c++)
        {
            SceneObject child = children[c].SceneObject;
            // A canvas further down is a tree of its own, drawn in its own turn.
            if (!child.ActiveInHierarchy || child.GetComponent<Canvas>() is { IsLive: true }) continue;
            Walk(child, frame, false, alpha, interactable, blocks);
        }
    }

    // ---- hit testing ------------------------------------------------------------------------

    /// <summary>The topmost widget that takes the pointer at that screen point, or null.</summary>
    public Widget? WidgetAt(Vector2 screenPoint)
    {
        for (int i = drawOrder.Count - 1; i >= 0; i--)
        {
            Widget w = drawOrder[i];
            if (w.IsRaycastTarget && w.SceneObject.ActiveInHierarchy && w.Contains(screenPoint)) return w;
        }
        return null;
    }

    /// <summary>Whether the mouse (-1) or the touch with that finger id is over a widget that takes the pointer.</summary>
    public bool IsPointerOverWidget(int pointerId = PointerEvent.MouseId)
    {
        if (!pointerEnabled) return false;
        InputState input = runtime.Input;
        if (pointerId == PointerEvent.MouseId) return WidgetAt(input.MousePosition) != null;
        for (int i = 0; i < input.TouchCount; i++)
        {
            Touch t = input.GetTouch(i);
            if (t.fingerId == pointerId) return WidgetAt(t.position) != null;
        }
        return false;
    }

    /// <summary>The clickable object under the free mouse this frame, or null (also while the mouse looks around).</summary>
    public SceneObject? Hovered { get; private set; }

    /// <summary>The mouse moved this frame: a hover it brings is the player's doing, not the layout's.</summary>
    public bool MouseMoved { get; private set; }

    // ---- pointer events ---------------------------------------------------------------------

    /// <summary>Lays out for the input's screen size, then turns this frame's mouse button and touches into events.</summary>
    internal void ProcessPointer()
    {
        frame++;
        InputState input = runtime.Input;
        Layout(input.ScreenSize);
        Vector2 at = input.MousePosition;
        MouseMoved = at != lastMousePosition && !float.IsNaN(lastMousePosition.X);
        lastMousePosition = at;
        Hovered = null;
        if (!pointerEnabled) return;
        if (!input.CursorLocked && WidgetAt(at) is { InteractableInHierarchy: true } under)
            Hovered = FindHandler<IPointerClickHandler>(under.SceneObject);

        PointerState mouse = Pointer(PointerEvent.MouseId);
        if (input.GetMouseButtonDown(MouseButton.Left))
        {
            if (mouse.Down) Cancel(mouse);
            Press(mouse, at);
        }
        else if (mouse.Down)
        {
            if (input.GetMouseButton(MouseButton.Left)) Move(mouse, at);
            else Release(mouse, at);
        }

        for (int i = 0; i < input.TouchCount; i++)
        {
            Touch t = input.GetTouch(i);
            PointerState p = Pointer(t.fingerId);
            p.SeenFrame = frame;
            switch (t.phase)
            {
                case TouchPhase.Began:
                    if (p.Down) Cancel(p);
                    Press(p, t.position);
                    break;
                case TouchPhase.Moved:
                case TouchPhase.Stationary:
                    if (p.Down) Move(p, t.position);
                    break;
                case TouchPhase.Ended:
                    if (p.Down) Release(p, t.position);
                    break;
                default:
                    if (p.Down) Cancel(p);
                    break;
            }
        }
        // A finger that vanished without an end phase is treated as cancelled.
        for (int i = 0; i < pointers.Count; i++)
        {
            PointerState p = pointers[i];
            if (p.Down && p.Id != PointerEvent.MouseId && p.SeenFrame != frame) Cancel(p);
        }
    }

    PointerState Pointer(int id)
    {
        PointerState? idle = null;
        for (int i = 0; i < pointers.Count; i++)
        {
            PointerState p = pointers[i];
            if (p.Id == id) return p;
            if (idle == null && !p.Down && p.Id != PointerEvent.MouseId) idle = p;
        }
        // Finger ids may keep rising; reuse a finished finger's record instead of growing.
        if (idle != null && id != PointerEvent.MouseId)
        {
            idle.Id = id;
            return idle;
        }
        var created = new PointerState(id);
        pointers.Add(created);
        return created;
    }

    void Press(PointerState p, Vector2 at)
    {
        p.Reset();
        p.Down = true;
        p.ClickEligible = true;
        p.Position = p.PressPosition = at;
        Widget? hit = WidgetAt(at);
        if (hit == null || !hit.InteractableInHierarchy) return;
        SceneObject target = hit.SceneObject;
        p.Click = FindHandler<IPointerClickHandler>(target);
        p.Drag = FindHandler<IDragHandler>(target);
        p.Press = FindHandler<IPointerDownHandler>(target);
        if (p.Press != null) Send(p.Press, Kind.Down, p.Event(Vector2.Zero));
        else p.Press = p.Click;
    }

    void Move(PointerState p, Vector2 at)
    {
        Vector2 delta = at - p.Position;
        p.Position = at;
        if (p.Drag == null) return;
        if (!p.Dragging && Vector2.DistanceSquared(at, p.PressPosition) >= dragThreshold * dragThreshold)
        {
            p.Dragging = true;
            p.ClickEligible = false;
            Send(p.Drag, Kind.BeginDrag, p.Event(delta));
        }
        if (p.Dragging && delta != Vector2.Zero) Send(p.Drag, Kind.Drag, p.Event(delta));
    }

    void Release(PointerState p, Vector2 at)
    {
        Move(p, at);
        PointerEvent e = p.Event(Vector2.Zero);
        if (p.Press != null) Send(p.Press, Kind.Up, e);
        Widget? hit = WidgetAt(at);
        SceneObject? over = hit != null && hit.InteractableInHierarchy ? hit.SceneObject : null;
        if (p.ClickEligible && p.Click != null && over != null && FindHandler<IPointerClickHandler>(over) == p.Click)
            Send(p.Click, Kind.Click, e);
        if (p.Dragging)
        {
            if (over != null && FindHandler<IDropHandler>(over) is SceneObject drop) Send(drop, Kind.Drop, e);
            Send(p.Drag!, Kind.EndDrag, e);
        }
        p.Reset();
    }

    /// <summary>Ends a press with no click and no drop: a cancelled touch, or pointer input switched off.</summary>
    void Cancel(PointerState p)
    {
        PointerEvent e = p.Event(Vector2.Zero);
        if (p.Press != null) Send(p.Press, Kind.Up, e);
        if (p.Dragging) Send(p.Drag!, Kind.EndDrag, e);
        p.Reset();
    }

    void CancelAll()
    {
        for (int i = 0; i < pointers.Count; i++)
            if (pointers[i].Down) Cancel(pointers[i]);
    }

    /// <summary>The object itself or its nearest ancestor with a live component handling <typeparamref name="T"/>.</summary>
    static SceneObject? FindHandler<T>(SceneObject start) where T : class
    {
        for (Transform? t = start.Transform; t != null; t = t.Parent)
        {
            IReadOnlyList<Component> components = t.SceneObject.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is T && components[i].IsLive) return t.SceneObject;
        }
        return null;
    }

    void Send(SceneObject target, Kind kind, in PointerEvent e)
    {
        IReadOnlyList<Component> components = target.Components;
        for (int i = 0; i < components.Count; i++)
        {
            Component c = components[i];
            if (!c.IsLive) continue;
            try
            {
                switch (kind)
                {
                    case Kind.Down when c is IPointerDownHandler h: h.OnPointerDown(e); break;
                    case Kind.Up when c is IPointerUpHandler h: h.OnPointerUp(e); break;
                    case Kind.Click when c is IPointerClickHandler h: h.OnPointerClick(e); break;
                    case Kind.BeginDrag when c is IBeginDragHandler h: h.OnBeginDrag(e); break;
                    case Kind.Drag when c is IDragHandler h: h.OnDrag(e); break;
                    case Kind.EndDrag when c is IEndDragHandler h: h.OnEndDrag(e); break;
                    case Kind.Drop when c is IDropHandler h: h.OnDrop(e); break;
                }
            }
            catch (Exception ex) when (!runtime.Options.RethrowErrors)
            {
                Log.Error($"{c}: {ex.GetType().Name} in pointer {kind}: {ex.Message}");
            }
        }
    }
}
