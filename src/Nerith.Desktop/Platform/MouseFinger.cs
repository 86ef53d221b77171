using System.Numerics;
using Nerith.Engine.Input;

namespace Nerith.Desktop.Platform;

/// <summary>
/// On the touch path the mouse is finger 0 and only that: the game sees a touch, never a mouse press
/// as well, or a tap on a HUD button would press it twice (a toggle that opens and shuts at once).
/// </summary>
public sealed class MouseFinger
{
    public const int FingerId = 0;

    bool wasDown;
    Vector2 last;

    /// <summary>Writes this frame's finger (if the button is or was just down) into <paramref name="touches"/>; returns how many.</summary>
    public int Read(bool down, Vector2 at, Span<Touch> touches)
    {
        int count = 0;
        if (down || wasDown)
        {
            TouchPhase phase = !wasDown ? TouchPhase.Began : !down ? TouchPhase.Ended : at != last ? TouchPhase.Moved : TouchPhase.Stationary;
            touches[count++] = new Touch(FingerId, at, wasDown ? at - last : Vector2.Zero, phase);
        }
        wasDown = down;
        last = at;
        return count;
    }

    /// <summary>Feeds the input state as the window would: the touch, and the left button left released.</summary>
    public void Feed(InputState input, bool down, Vector2 at, Span<Touch> buffer)
    {
        input.SetMouseButton(MouseButton.Left, false);
        input.SetTouches(buffer[..Read(down, at, buffer)]);
    }
}
