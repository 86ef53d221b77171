namespace Nerith.Game.Items;

/// <summary>One occupied inventory slot: which item, where, and how many units.</summary>
public sealed class InventoryItemData(ItemData itemData, int slotIndex, int amount)
{
    /// <summary>Shared with the catalogue.</summary>
    public readonly ItemData itemData = itemData;
    public int slotIndex = slotIndex;
    public int amount = amount;
}
