using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.UI;

namespace Nerith.Game.Hud;

/// <summary>
/// An on-screen button that acts while it is held (throttle, brake, boost, hold-to-use): raises
/// <see cref="Pressed"/> when a pointer goes down on it and <see cref="Released"/> when that pointer lets go.
/// </summary>
public sealed class HoldButton : Component, IPointerDownHandler, IPointerUpHandler
{
    // A small squeeze shows the press under the thumb.
    const float PressedScale = 0.92f;

    public event Action? Pressed;
    public event Action? Released;

    public bool IsHeld { get; private set; }

    public void OnPointerDown(PointerEvent e) => Press();

    public void OnPointerUp(PointerEvent e) => Release();

    /// <summary>Presses from code (keyboard and controller paths).</summary>
    public void Press()
    {
        if (IsHeld) return;
        IsHeld = true;
        Transform.LocalScale = new Vector3(PressedScale, PressedScale, 1f);
        Pressed?.Invoke();
    }

    public void Release()
    {
        if (!IsHeld) return;
        IsHeld = false;
        Transform.LocalScale = Vector3.One;
        Released?.Invoke();
    }

    // A button hidden while held (the controls switching sets) must not stay pressed.
    protected override void OnDisable() => Release();
}
