/*
 * Credits a used fragment to the stored blueprint progress, then destroys the pick-up. The credit
 * step reloads that progress, gathers the catalogue's blueprints that can still take a part, draws
 * one and saves its new total. The tier check, HUD, sound, analytics and tutorial step follow the
 * save.
 */
using Nerith.Engine.Diagnostics;
using Nerith.Game.Audio;
using Nerith.Game.Hud;
using Nerith.Game.Items;
using Nerith.Game.Services;

namespace Nerith.Game.World;

/// <summary>A blueprint fragment: using it adds one part to a random unfinished blueprint of the current tier.</summary>
public sealed class BlueprintObject : InteractionObject
{
    readonly List<ItemData> candidates = new(8);

    public override void Activate()
    {
        // Destroy marks the object, so a repeated use stops here instead of crediting a second
        // part.
        if (SceneObject.IsDestroyed) return;
        CollectPart();
        // Used up even when no blueprint was left to credit.
        Runtime.Destroy(SceneObject);
    }

    void CollectPart()
    {
        if (dataManager == null)
        {
            Log.Warning($"{this}: no catalogue; the fragment is lost without effect");
            return;
        }
        SavingManager.LoadStoredBlueprints();
        candidates.Clear();
        foreach (var (name, data) in dataManager.itemsDict)
        {
            if (data.itemType != ItemObject.ItemType.Blueprint || data.bpTier != dataManager.BlueprintTier) continue;
            if (StoredParts(name) < data.amount) candidates.Add(data);
        }
        if (candidates.Count == 0)
        {
            Log.Info("No Bluerints Avaialable");
            return;
        }

        ItemData chosen = candidates[Random.Range(0, candidates.Count)];
        // The new total, not an increment: with 2 parts stored, 3 is saved.
        int count = StoredParts(chosen.itemName) + 1;
        SavingManager.SaveBlueprint(chosen.itemName, count);
        dataManager.CheckBPTier();

        uiScript?.HUdDisplayItem(chosen, count, chosen.amount);
        managersGO?.GetComponent<AudioManager>()?.PlaySound(AudioManager.Sounds.Item1);
        ServerManager.ReportAnalytics(AnalyticsType.BlueprintPart, chosen.itemName.ToString(), AnalyticsSaveType.push);
        // Candidates hold fewer parts than they need, so the total can reach the amount but not
        // pass it: 3 of 4 stored gives 4 and reports the unlock.
        if (count == chosen.amount) ServerManager.ReportAnalytics(AnalyticsType.BlueprintUnlocked, chosen.itemName.ToString(), AnalyticsSaveType.push);
        // The early returns skip this, so a fragment that credits nothing leaves the tutorial
        // waiting.
        managersGO?.GetComponent<ResourceManager>()?.CompleteMissionStep(MissionLogManager.MissionStates.CollectBP);
    }

    /// <summary>
    /// A blueprint with no record counts as 0 parts, which lets it be drawn for its first.
    /// </summary>
    static int StoredParts(ItemObject.ItemName name) =>
        SavingManager.storedBlueprints.TryGetValue(name, out SaveObject_StoredBlueprint? stored) ? stored.amount : 0;
}
