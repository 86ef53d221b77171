using Nerith.Engine.Core;
using Nerith.Engine.UI;

namespace Nerith.Game.Items;

/// <summary>One cell of the inventory grid; a dragged stack dropped on it moves here when it is free.</summary>
public sealed class InventorySlot : Component, IDropHandler
{
    public InventoryPanelView? panel;
    public Widget? visual;
    public bool isOccupied;
    public int slotIndex;

    public Transform SlotTransform => Transform;
    public bool IsOccupied => isOccupied;
    public int SlotIndex => slotIndex;

    public void OnDrop(PointerEvent e) => panel?.DroppedOn(this);
}
