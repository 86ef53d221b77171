using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Input;
using Nerith.Engine.Maths;
using Nerith.Engine.Rendering;

namespace Nerith.Engine.UI;

/// <summary>
/// Keyboard and controller play of a panel: the arrow keys or the left stick move a focus between the
/// buttons and sliders under this object that nothing covers, Enter or the pad's lower face button
/// clicks the focused button, left and right move a focused slider by <see cref="SliderStep"/> of its
/// range, and the back key or button clicks <see cref="back"/>. A held direction repeats. Moving the mouse
/// onto one of its buttons brings the focus there, so the frame and Enter follow the mouse too.
/// </summary>
public sealed class FocusNavigator : Behaviour
{
    const float RepeatDelay = 0.4f, RepeatEvery = 0.1f, StickPush = 0.5f, OffLine = 100000f;

    /// <summary>Clicked by <see cref="BackKey"/> or <see cref="BackPadButton"/>; none leaves them to others.</summary>
    public Button? back;
    /// <summary>Focused whenever nothing is and it can be reached, so the first Enter presses it; none waits for a first move.</summary>
    public Button? first;
    public Key BackKey { get; set; } = Key.Escape;
    public PadButton BackPadButton { get; set; } = PadButton.East;

    /// <summary>Drawn round the focused control, a little outside it; none shows the focus by tint alone.</summary>
    public Sprite? FrameSprite { get; set; }
    public Colour FrameColour { get; set; } = Colour.White;

    /// <summary>A fraction of a slider's range.</summary>
    public float SliderStep { get; set; } = 0.05f;

    readonly List<Button> buttons = new(32);
    readonly List<Slider> sliders = new(8);
    Component? focused;
    SceneObject? frame;
    SceneObject? lastHovered;
    Vector2 heldDirection;
    float heldFor;

    public Component? Focused => focused;

    /// <summary>Takes no input up to this frame (another component is listening for a key).</summary>
    public long HoldUntilFrame { get; set; } = -1;

    protected internal override void Update()
    {
        if (Time.FrameCount <= HoldUntilFrame) return;
        InputState input = Runtime.Input;
        Vector2 direction = Direction(input);
        bool step = Repeats(direction);
        if (focused != null && !Reachable(focused)) Focus(null);
        if (focused == null && first != null && Reachable(first)) Focus(first);
        FollowMouse();

        if (step)
        {
            if (focused is Slider slider && direction.X != 0f && direction.Y == 0f)
                slider.NormalizedValue += direction.X * SliderStep;
            else Focus(Next(direction));
        }
        if (input.GetKeyDown(Key.Enter) || input.GetPadButtonDown(PadButton.South))
        {
            if (focused is Button button) button.Click();
            else if (focused == null) Focus(Next(Vector2.Zero));
        }
        if (back != null && (input.GetKeyDown(BackKey) || input.GetPadButtonDown(BackPadButton))) back.Click();
    }

    protected override void OnDisable() => Focus(null);

    void FollowMouse()
    {
        SceneObject? hovered = Runtime.Widgets.Hovered;
        if (hovered == lastHovered) return;
        lastHovered = hovered;
        if (hovered == null || !Runtime.Widgets.MouseMoved || !hovered.Transform.IsChildOf(Transform)) return;
        if (hovered.GetComponent<Button>() is { IsInteractable: true } button && Reachable(button)) Focus(button);
    }

    /// <summary>Up, down, left or right this frame (y up), from the arrows or the left stick.</summary>
    static Vector2 Direction(InputState input)
    {
        float x = (input.GetKey(Key.Right) ? 1f : 0f) - (input.GetKey(Key.Left) ? 1f : 0f);
        float y = (input.GetKey(Key.Up) ? 1f : 0f) - (input.GetKey(Key.Down) ? 1f : 0f);
        float stickX = input.GetAxis("LeftStickX"), stickY = input.GetAxis("LeftStickY");
        if (x == 0f && MathF.Abs(stickX) > StickPush) x = MathF.Sign(stickX);
        if (y == 0f && MathF.Abs(stickY) > StickPush) y = MathF.Sign(stickY);
        // One axis at a time: the stronger one.
        if (x != 0f && y != 0f) return MathF.Abs(stickX) > MathF.Abs(stickY) ? new Vector2(x, 0f) : new Vector2(0f, y);
        return new Vector2(x, y);
    }

    bool Repeats(Vector2 direction)
    {
        if (direction == Vector2.Zero)
        {
            heldDirection = Vector2.Zero;
            return false;
        }
        if (direction != heldDirection)
        {
            heldDirection = direction;
            heldFor = 0f;
            return true;
        }
        float before = heldFor;
        heldFor += Time.UnscaledDeltaTime;
        if (heldFor < RepeatDelay) return false;
        return before < RepeatDelay || (int)((heldFor - RepeatDelay) / RepeatEvery) != (int)((before - RepeatDelay) / RepeatEvery);
    }

    /// <summary>The nearest reachable control that way from the focus; with no focus (or no direction) the top-left one.</summary>
    Component? Next(Vector2 direction)
    {
        buttons.Clear();
        sliders.Clear();
        SceneObject.GetComponentsInChildren(buttons);
        SceneObject.GetComponentsInChildren(sliders);
        Rect from = focused?.GetComponent<Widget>()?.ScreenRect ?? default;
        // Within 45 degrees of the way pressed first; anything that way when nothing is.
        for (int pass = 0; pass < 2; pass++)
        {
            Component? best = null;
            float bestScore = float.MaxValue;
            bool cone = pass == 0;
            foreach (Button b in buttons) Consider(b, b.IsInteractable, direction, from, cone, ref best, ref bestScore);
            foreach (Slider s in sliders) Consider(s, s.Interactable, direction, from, cone, ref best, ref bestScore);
            if (best != null) return best;
        }
        return focused;
    }

    void Consider(Component candidate, bool interactable, Vector2 direction, Rect from, bool cone, ref Component? best, ref float bestScore)
    {
        if (!interactable || candidate == focused || !Reachable(candidate)) return;
        Rect rect = candidate.GetComponent<Widget>()!.ScreenRect;
        Vector2 at = rect.Center;
        float score;
        if (focused == null || direction == Vector2.Zero)
        {
            // Reading order: top first, then left.
            score = -at.Y * 10000f + at.X;
        }
        else
        {
            float along = Vector2.Dot(at - from.Center, direction);
            // Wholly past the focus's edge that way.
            float beyond = direction.X > 0f ? rect.X - from.XMax : direction.X < 0f ? from.X - rect.XMax
                : direction.Y > 0f ? rect.Y - from.YMax : from.Y - rect.YMax;
            if (along <= 1f || beyond < -1f) return;
            // Sideways, the gap between the two boxes: a row or column they share costs nothing.
            float across = direction.X != 0f
                ? Gap(from.Y, from.Y + from.Height, rect.Y, rect.Y + rect.Height)
                : Gap(from.X, from.XMax, rect.X, rect.XMax);
            if (cone && across > along) return;
            // A control in the same row or column comes before any off it.
            score = along + across * 2f + (across > 0f ? OffLine : 0f);
        }
        if (score < bestScore)
        {
            bestScore = score;
            best = candidate;
        }
    }

    static float Gap(float min, float max, float otherMin, float otherMax) => MathF.Max(0f, MathF.Max(otherMin - max, min - otherMax));

    /// <summary>Shown, and the topmost widget at its centre is its own (no panel opened over it).</summary>
    bool Reachable(Component control)
    {
        if (!control.SceneObject.ActiveInHierarchy) return false;
        Widget? widget = control.GetComponent<Widget>();
        if (widget == null) return false;
        Widget? top = Runtime.Widgets.WidgetAt(widget.ScreenRect.Center);
        return top != null && (top == widget || top.Transform.IsChildOf(widget.Transform));
    }

    void Focus(Component? control)
    {
        if (control == focused) return;
        SetFocused(focused, false);
        focused = control;
        SetFocused(focused, true);
        ShowFrame();
    }

    /// <summary>The frame rides on the focused control as its last child, so it is laid out and drawn with it.</summary>
    void ShowFrame()
    {
        if (FrameSprite == null) return;
        if (frame == null)
        {
            frame = SceneObject.CreateChild("FocusFrame");
            frame.AddComponent<Widget>().StretchToParent(-6f);
            Image image = frame.AddComponent<Image>();
            image.Sprite = FrameSprite;
            image.Colour = FrameColour;
            image.RaycastTarget = false;
        }
        frame.Transform.SetParent(focused != null ? focused.Transform : Transform, false);
        frame.SetActive(focused != null);
    }

    static void SetFocused(Component? control, bool on)
    {
        if (control is Button button) button.Focused = on;
        else if (control is Slider slider) slider.Focused = on;
    }
}
