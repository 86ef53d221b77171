namespace Nerith.Game.Items;

/// <summary>
/// One line of the inventory's blueprint list: a blueprint and the parts collected so far, or, for one of a
/// later tier, the tier whose blueprints must all be complete before its fragments can be found.
/// </summary>
public readonly record struct InventoryBlueprintEntry(ItemData itemData, int collected, int lockedUntilTier = 0)
{
    /// <summary>All parts are in: the constructor can build it and its recipe can be opened.</summary>
    public bool Unlocked => collected >= itemData.amount;

    /// <summary>Its tier is not open yet.</summary>
    public bool Locked => lockedUntilTier > 0;
}
