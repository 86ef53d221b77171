namespace Nerith.Game.Items;

/// <summary>One inventory stack as the inventory file stores it.</summary>
public sealed record SaveObject_InventoryItem
{
    public ItemObject.ItemName itemName;
    public int slot;
    public int amount;

    public SaveObject_InventoryItem(ItemObject.ItemName itemName, int slot, int amount)
    {
        this.itemName = itemName;
        this.slot = slot;
        this.amount = amount;
    }
}
