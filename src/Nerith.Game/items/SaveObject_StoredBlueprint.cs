namespace Nerith.Game.Items;

/// <summary>A blueprint and how many of its parts have been collected so far (a total, not an increment).</summary>
public sealed record SaveObject_StoredBlueprint
{
    public ItemObject.ItemType itemType;
    public ItemObject.ItemName itemName;
    public int amount;

    public SaveObject_StoredBlueprint(ItemObject.ItemName itemName, int amount)
    {
        itemType = ItemObject.ItemType.Blueprint;
        this.itemName = itemName;
        this.amount = amount;
    }
}
