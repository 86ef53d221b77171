/*
 * Turns short text into inventory stacks, so that a test can state its starting inventory in one
 * line and have it saved before the world starts.
 */
using Nerith.Game.Items;
using static Nerith.Game.Items.ItemObject;

namespace Nerith.Game.Tests.Items;

/// <summary>Inventories written as "Copper@0x8 Iridium@1x1": kind, slot, units.</summary>
static class Stacks
{
    /// <summary>
    /// "Copper@0x8" splits at '@' and then at 'x' into (Copper, 0, 8); empty text gives an empty
    /// list, and an unknown kind throws.
    /// </summary>
    public static List<(ItemName, int, int)> Parse(string text) =>
        text.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(s =>
        {
            string[] kindRest = s.Split('@');
            string[] slotAmount = kindRest[1].Split('x');
            return (Enum.Parse<ItemName>(kindRest[0]), int.Parse(slotAmount[0]), int.Parse(slotAmount[1]));
        }).ToList();

    public static List<SaveObject_InventoryItem> Records(string text) =>
        Parse(text).Select(s => new SaveObject_InventoryItem(s.Item1, s.Item2, s.Item3)).ToList();

    /// <summary>Stores the inventory, then lets the world start on it.</summary>
    public static ItemsWorld StartWith(this ItemsWorld world, string text)
    {
        SavingManager.SaveInventoryItems(Records(text));
        return world.Init();
    }
}
