using System.Numerics;
using Nerith.Engine.Core;

namespace Nerith.Engine.UI;

/// <summary>What the widget system remembers about one pointer between frames.</summary>
internal sealed class PointerState(int id)
{
    public int Id = id;
    public bool Down;
    public bool Dragging;
    public bool ClickEligible;
    public int SeenFrame;
    public Vector2 Position;
    public Vector2 PressPosition;

    /// <summary>The object that took the press (its down handler, else its click handler); it gets the release.</summary>
    public SceneObject? Press;
    public SceneObject? Click;
    public SceneObject? Drag;

    public PointerEvent Event(Vector2 delta) => new(Id, Position, delta, PressPosition);

    public void Reset()
    {
        Down = Dragging = ClickEligible = false;
        Press = Click = Drag = null;
    }
}
