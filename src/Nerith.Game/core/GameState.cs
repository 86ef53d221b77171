/*
 * Writes a fixed set of progress through SavingManager, using the item catalogue on the same
 * object for blueprint names and amounts. The catalogue is looked up afresh on each call, and
 * without it the method stops before the first write, so no partial progress is stored.
 */
using Nerith.Engine.Core;
using Nerith.Engine.Diagnostics;
using Nerith.Game.Items;

namespace Nerith.Game.Core;

/// <summary>A debug button's skip-ahead: the progress of a player who has reached the third blueprint tier.</summary>
public sealed class GameState : Component
{
    const int SkipTier = 3;

    public GeneralDataManager? dataManager;

    public void SetState()
    {
        dataManager = GetComponent<GeneralDataManager>();
        if (dataManager == null)
        {
            Log.Error($"{this}: no item catalogue beside it; the state is not written");
            return;
        }
        // The same tier as SkipTier, in text form; change both together or the stored tier and the
        // stored blueprints disagree.
        SavingManager.SavePlayerData(SavingManager.PlayerData.BPTier, "3");
        foreach (var (name, data) in dataManager.itemsDict)
            if (data.itemType == ItemObject.ItemType.Blueprint && data.bpTier <= SkipTier) SavingManager.SaveBlueprint(name, data.amount);
        // Stored by name, so it is included whatever its tier.
        if (dataManager.itemsDict.TryGetValue(ItemObject.ItemName.BoostBP, out ItemData? boost)) SavingManager.SaveBlueprint(ItemObject.ItemName.BoostBP, boost.amount);
        else Log.Warning($"{this}: {ItemObject.ItemName.BoostBP} is not in the catalogue; it is not stored");
        // The five slots end in a known state: radar and shield fitted, the other three emptied of
        // earlier choices.
        SavingManager.SaveBikeComponents(ItemObject.ItemSubType.BikeRadar, ItemObject.ItemName.Radar);
        SavingManager.SaveBikeComponents(ItemObject.ItemSubType.BikeShield, ItemObject.ItemName.Shield);
        SavingManager.RemoveBikeComponent(ItemObject.ItemSubType.BikeBoost);
        SavingManager.RemoveBikeComponent(ItemObject.ItemSubType.BikeEngine);
        SavingManager.RemoveBikeComponent(ItemObject.ItemSubType.BikeWeapon);
    }
}
