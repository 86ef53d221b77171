using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Diagnostics;
using Nerith.Engine.Maths;

namespace Nerith.Engine.UI;

/// <summary>
/// A value picked along the widget's width, left to right, by pressing or dragging. Moves the optional
/// fill (its right anchor) and handle (both x anchors) to show the value.
/// </summary>
public sealed class Slider : Behaviour, IPointerDownHandler, IDragHandler
{
    float minValue;
    float maxValue = 1f;
    float value;
    bool wholeNumbers;
    bool focused;
    Widget? widget;

    public float MinValue { get => minValue; set { minValue = Finite(value, minValue, nameof(MinValue)); SetValue(this.value, true); } }
    public float MaxValue { get => maxValue; set { maxValue = Finite(value, maxValue, nameof(MaxValue)); SetValue(this.value, true); } }

    /// <summary>Rounds the value to whole numbers.</summary>
    public bool WholeNumbers { get => wholeNumbers; set { wholeNumbers = value; SetValue(this.value, true); } }

    public bool Interactable { get; set; } = true;

    /// <summary>Set by a <see cref="FocusNavigator"/>: the handle takes <see cref="FocusedColour"/>.</summary>
    public bool Focused
    {
        get => focused;
        set
        {
            focused = value;
            if (Handle?.Image is Image image) image.Tint = value ? FocusedColour : Colour.White;
        }
    }

    public Colour FocusedColour { get; set; } = new(0.4f, 1f, 1f);

    public float Value
    {
        get => value;
        set => SetValue(value, true);
    }

    /// <summary>The value as a fraction of the range, 0..1.</summary>
    public float NormalizedValue
    {
        get => MathX.InverseLerp(minValue, maxValue, value);
        set => Value = MathX.Lerp(minValue, maxValue, value);
    }

    /// <summary>Raised with the new value whenever it changes, from the pointer or from code.</summary>
    public event Action<float>? ValueChanged;

    /// <summary>Stretched from the left edge to the value.</summary>
    public Widget? FillRect { get; set; }

    /// <summary>Placed at the value.</summary>
    public Widget? Handle { get; set; }

    /// <summary>Sets the value without raising <see cref="ValueChanged"/> (loading settings).</summary>
    public void SetValueWithoutNotify(float newValue) => SetValue(newValue, false);

    public void OnPointerDown(PointerEvent e) => FollowPointer(e.Position);
    public void OnDrag(PointerEvent e) => FollowPointer(e.Position);

    protected internal override void Start() => RefreshVisuals();

    void FollowPointer(Vector2 screenPoint)
    {
        widget ??= GetComponent<Widget>();
        if (widget == null || !Interactable || !widget.InteractableInHierarchy) return;
        Rect r = widget.Rect;
        if (r.Width <= 0f) return;
        NormalizedValue = (widget.ScreenToLocal(screenPoint).X - r.X) / r.Width;
    }

    void SetValue(float newValue, bool notify)
    {
        newValue = Finite(newValue, value, nameof(Value));
        float lo = MathF.Min(minValue, maxValue), hi = MathF.Max(minValue, maxValue);
        newValue = Math.Clamp(newValue, lo, hi);
        if (wholeNumbers)
        {
            float rounded = MathF.Round(newValue);
            newValue = rounded < lo ? MathF.Ceiling(lo) : rounded > hi ? MathF.Floor(hi) : rounded;
        }
        if (newValue == value) return;
        value = newValue;
        RefreshVisuals();
        if (notify) ValueChanged?.Invoke(value);
    }

    float Finite(float candidate, float current, string what)
    {
        if (float.IsFinite(candidate)) return candidate;
        Log.Warning($"{this}: {what} {candidate} is not finite; keeping {current}");
        return current;
    }

    void RefreshVisuals()
    {
        float t = NormalizedValue;
        if (FillRect != null)
        {
            FillRect.AnchorMin = FillRect.AnchorMin with { X = 0f };
            FillRect.AnchorMax = FillRect.AnchorMax with { X = t };
        }
        if (Handle != null)
        {
            Handle.AnchorMin = Handle.AnchorMin with { X = t };
            Handle.AnchorMax = Handle.AnchorMax with { X = t };
        }
    }
}
