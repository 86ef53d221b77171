using Nerith.Engine.Core;
using Nerith.Engine.Maths;

namespace Nerith.Engine.UI;

/// <summary>A clickable widget: raises <see cref="Clicked"/> and tints the <see cref="Image"/> on its object by state.</summary>
public sealed class Button : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    Image? image;
    Widget? widget;

    public bool Interactable { get; set; } = true;

    public Colour NormalColour { get; set; } = Colour.White;
    public Colour PressedColour { get; set; } = new(0.78f, 0.78f, 0.78f);
    public Colour DisabledColour { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);
    /// <summary>The tint while the keyboard or controller focus, or the free mouse, is on the button.</summary>
    public Colour FocusedColour { get; set; } = new(0.55f, 1f, 1f);

    /// <summary>Set by a <see cref="FocusNavigator"/>.</summary>
    public bool Focused { get; set; }

    public event Action? Clicked;

    /// <summary>A pointer went down on the button and has not been released yet.</summary>
    public bool IsPressed { get; private set; }

    /// <summary>Interactable itself and not locked by a canvas group above it.</summary>
    public bool IsInteractable => Interactable && (Widget?.InteractableInHierarchy ?? true);

    Widget? Widget => widget ??= GetComponent<Widget>();

    /// <summary>Clicks from code (keyboard and controller paths): the same as a pointer click.</summary>
    public void Click()
    {
        if (IsInteractable) Clicked?.Invoke();
    }

    public void OnPointerDown(PointerEvent e) => IsPressed = IsInteractable;
    public void OnPointerUp(PointerEvent e) => IsPressed = false;
    public void OnPointerClick(PointerEvent e) => Click();

    protected internal override void Update()
    {
        image ??= GetComponent<Image>();
        if (image == null) return;
        bool hovered = Runtime.Widgets.Hovered == SceneObject;
        image.Tint = !IsInteractable ? DisabledColour : IsPressed ? PressedColour : Focused || hovered ? FocusedColour : NormalColour;
    }

    protected override void OnDisable() => IsPressed = false;
}
