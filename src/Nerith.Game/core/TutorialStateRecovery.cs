using Nerith.Engine.Diagnostics;
using Nerith.Engine.Storage;
using Nerith.Game.Items;

namespace Nerith.Game.Core;

/// <summary>
/// The tutorial's place lives in the preferences. When they were lost, an empty store reads as a new game,
/// and a new game's starting kit replaces the stored inventory. If the saves hold progress, the player is
/// no new player: the tutorial is stored as done, so the progress is kept on this and every later start.
/// </summary>
public static class TutorialStateRecovery
{
    /// <summary>Called by the world hub once the storage is bound, before the tutorial switches are read.</summary>
    public static void Settle(PreferenceStore prefs)
    {
        if (!prefs.ContentsLost || prefs.GetInt(nameof(SavingManager.Prefs.TutorialCompleted)) == 1 || !SavesHoldProgress()) return;
        prefs.SetInt(nameof(SavingManager.Prefs.TutorialCompleted), 1);
        prefs.SetInt(nameof(SavingManager.Prefs.TutorialShields), 1);
        Log.Warning("The preferences were lost but the saves hold progress; the tutorial counts as done so that the saved inventory is kept");
    }

    /// <summary>Anything beyond what a new game starts with: an inventory other than the kit, or an installed component.</summary>
    static bool SavesHoldProgress()
    {
        SavingManager.LoadInventoryItems();
        SavingManager.LoadBikeComponents();
        List<SaveObject_InventoryItem> stacks = SavingManager.inventoryItems;
        return (stacks.Count > 0 && !StartingKit.Matches(stacks)) || SavingManager.bikeComponents.Count > 0;
    }
}
