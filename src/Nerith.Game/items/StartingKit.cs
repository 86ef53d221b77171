using Nerith.Game.Core;
using Nerith.Game.Hud;
using static Nerith.Game.Items.ItemObject;

namespace Nerith.Game.Items;

/// <summary>The three stacks a new tutorial game starts with.</summary>
public static class StartingKit
{
    /// <summary>Energy crystals in the kit.</summary>
    public const int Crystals = 35;

    /// <summary>The kit replaces the stored inventory while the tutorial is at one of its first two steps.</summary>
    public static bool IsDue => Director.isTutorial && (int)Director.missionState <= (int)MissionLogManager.MissionStates.CrystalArrow;

    public static List<SaveObject_InventoryItem> Items() =>
    [
        new(ItemName.Energy, 0, Director.baseEnergy),
        new(ItemName.Energy, 1, Director.baseEnergy),
        new(ItemName.EnergyCrystal, 2, Crystals),
    ];

    public static void Give() => SavingManager.SaveInventoryItems(Items());

    /// <summary>Whether the stacks are exactly the kit, as a new game has them.</summary>
    public static bool Matches(List<SaveObject_InventoryItem> stacks)
    {
        List<SaveObject_InventoryItem> kit = Items();
        if (stacks.Count != kit.Count) return false;
        for (int i = 0; i < kit.Count; i++)
            if (stacks[i].itemName != kit[i].itemName || stacks[i].slot != kit[i].slot || stacks[i].amount != kit[i].amount) return false;
        return true;
    }
}
