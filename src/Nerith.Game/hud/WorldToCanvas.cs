using Nerith.Engine.Core;
using Nerith.Engine.Rendering;
using Nerith.Engine.UI;

namespace Nerith.Game.Hud;

/// <summary>Keeps a label over a point in the world, as seen through a camera.</summary>
public sealed class WorldToCanvas : Behaviour
{
    public Transform? worldPos;
    public Camera? cam;

    Widget? widget;

    protected override void OnCreate() => widget = GetComponent<Widget>();

    // The GUI pass comes after every camera has moved this frame.
    protected override void OnGui()
    {
        if (widget == null || worldPos == null || cam == null) return;
        widget.SetScreenPosition(ScreenProjection.ScreenPoint(cam, worldPos.Position, Runtime.Widgets.ScreenSize));
    }
}
