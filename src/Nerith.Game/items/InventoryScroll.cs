using Nerith.Engine.Core;
using Nerith.Engine.UI;

namespace Nerith.Game.Items;

/// <summary>Scrolls the blueprint list by dragging it or with the mouse wheel, when there are more entries than fit.</summary>
public sealed class InventoryScroll : Behaviour, IDragHandler
{
    const string WheelAxis = "Mouse ScrollWheel";

    /// <summary>Canvas units per wheel notch.</summary>
    public float wheelStep = 60f;
    public InventoryPanelView? panel;

    public void OnDrag(PointerEvent e)
    {
        if (panel != null) panel.ScrollBlueprints(e.Delta.Y / panel.CanvasScale);
    }

    protected override void Update()
    {
        float wheel = Runtime.Input.GetAxis(WheelAxis);
        if (wheel != 0f && panel != null) panel.ScrollBlueprints(-wheel * wheelStep);
    }
}
