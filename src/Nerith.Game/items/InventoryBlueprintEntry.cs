namespace Nerith.Game.Items;

/// <summary>One line of the inventory's blueprint list: a blueprint and the parts collected so far.</summary>
public readonly record struct InventoryBlueprintEntry(ItemData itemData, int collected)
{
    /// <summary>All parts are in: the constructor can build it and its recipe can be opened.</summary>
    public bool Unlocked => collected >= itemData.amount;
}
