using System.Numerics;

namespace Nerith.Engine.UI;

/// <summary>
/// One pointer's state as an event reaches a handler. <see cref="PointerId"/> is -1 for the mouse and the
/// finger id for touches; positions are screen pixels (origin lower-left, y up).
/// </summary>
/// <param name="Delta">Movement since the previous frame.</param>
/// <param name="PressPosition">Where the pointer went down.</param>
public readonly record struct PointerEvent(int PointerId, Vector2 Position, Vector2 Delta, Vector2 PressPosition)
{
    public const int MouseId = -1;
}
