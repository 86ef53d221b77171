using Nerith.Engine.Diagnostics;
using Nerith.Engine.Storage;
using Nerith.Game.Core;
using Nerith.Game.Hud;
using static Nerith.Game.Items.ItemObject;

namespace Nerith.Game.Items;

/// <summary>The three stacks a new tutorial game starts with, and when they may replace the stored inventory.</summary>
public static class StartingKit
{
    /// <summary>Energy crystals in the kit.</summary>
    public const int Crystals = 35;

    /// <summary>
    /// The kit is due while the tutorial is at one of its first two steps. When the preferences were lost,
    /// that step is only a guess: an inventory already in the save is progress, and it is kept.
    /// </summary>
    public static bool IsDue(PreferenceStore prefs)
    {
        if (!Director.isTutorial || (int)Director.missionState > (int)MissionLogManager.MissionStates.CrystalArrow) return false;
        if (!prefs.ContentsLost) return true;
        SavingManager.LoadInventoryItems();
        if (SavingManager.inventoryItems.Count == 0) return true;
        Log.Warning($"The tutorial's place was lost with the preferences; keeping the saved inventory ({SavingManager.inventoryItems.Count} stacks) instead of the starting kit");
        return false;
    }

    public static void Give() =>
        SavingManager.SaveInventoryItems(new List<SaveObject_InventoryItem>
        {
            new(ItemName.Energy, 0, Director.baseEnergy),
            new(ItemName.Energy, 1, Director.baseEnergy),
            new(ItemName.EnergyCrystal, 2, Crystals),
        });
}
