using System.Text;
using Nerith.Game.Items;
using static Nerith.Game.Items.ItemObject;

namespace Nerith.Game.Hud;

/// <summary>
/// The next step of progress the game can measure, in a line or two for the objective strip. In order: a built
/// component waiting to be installed; a completed blueprint whose component is still to be built; the
/// generator's next level; zone 2, once the bike's shield can stand it; the blueprint closest to complete.
/// </summary>
public static class NextObjective
{
    public const int TopGeneratorLevel = 3;
    /// <summary>The zone that needs a shield component to ride in for long.</summary>
    public const int ShieldedZone = 2;
    public const string Finished = "Every blueprint is complete: explore the planet";
    /// <summary>The blueprint areas lie in zone 1's ring, on all four sides of the base.</summary>
    public const string FragmentsWhere = "Fragments lie in zone 1, 800 m and more out from the base";

    public static string Describe(ProgressState progress, IReadOnlyDictionary<ItemName, ItemData> catalogue)
    {
        if (ComponentToInstall(progress, catalogue) is ItemData built)
            return "Install the " + built.title + " on the bike at the upgrade station";
        if (BlueprintToBuild(progress, catalogue) is ItemData blueprint && catalogue.TryGetValue(blueprint.construct, out ItemData? component))
            return BuildLine(progress, blueprint, component, catalogue);
        if (progress.generatorLevel < TopGeneratorLevel)
            return "Upgrade the generator to level " + (progress.generatorLevel + 1) + ": open it and press UPGRADE";
        if (progress.deepestZone < ShieldedZone && CanStandZone2(progress, catalogue))
            return "Your bike can stand zone 2 now: ride on past zone 1 until the zone badge turns orange";
        if (BlueprintToComplete(progress, catalogue) is ItemData next)
            return "Complete the " + next.title + ": " + progress.Fragments(next.itemName) + "/" + next.amount + " fragments\n" + FragmentsWhere;
        return Finished;
    }

    /// <summary>A component held whose place on the bike is empty.</summary>
    static ItemData? ComponentToInstall(ProgressState progress, IReadOnlyDictionary<ItemName, ItemData> catalogue)
    {
        foreach (ItemData item in catalogue.Values)
            if (item.itemType == ItemType.BikeComponent && progress.Held(item.itemName) > 0 && !progress.installed.ContainsKey(item.itemSubType))
                return item;
        return null;
    }

    /// <summary>A complete bike blueprint whose component is neither installed nor held.</summary>
    static ItemData? BlueprintToBuild(ProgressState progress, IReadOnlyDictionary<ItemName, ItemData> catalogue)
    {
        foreach (ItemData bp in catalogue.Values)
        {
            if (bp.itemType != ItemType.Blueprint || progress.Fragments(bp.itemName) < bp.amount) continue;
            if (!catalogue.TryGetValue(bp.construct, out ItemData? component) || component.itemType != ItemType.BikeComponent) continue;
            bool installed = progress.installed.TryGetValue(component.itemSubType, out ItemName there) && there == component.itemName;
            if (!installed && progress.Held(component.itemName) == 0) return bp;
        }
        return null;
    }

    static string BuildLine(ProgressState progress, ItemData blueprint, ItemData component, IReadOnlyDictionary<ItemName, ItemData> catalogue)
    {
        var line = new StringBuilder("Build the ").Append(component.title).Append(" at the constructor");
        for (int i = 0; i < blueprint.resourceList.Count; i++)
        {
            Resource need = blueprint.resourceList[i];
            string name = catalogue.TryGetValue(need.name, out ItemData? resource) ? resource.title : need.name.ToString();
            line.Append(i == 0 ? ": " : ", ").Append(name).Append(' ').Append(Math.Min(progress.Held(need.name), need.amount)).Append('/').Append(need.amount);
        }
        return line.ToString();
    }

    static bool CanStandZone2(ProgressState progress, IReadOnlyDictionary<ItemName, ItemData> catalogue) =>
        progress.installed.TryGetValue(ItemSubType.BikeShield, out ItemName shield)
        && catalogue.TryGetValue(shield, out ItemData? data)
        && data.parameters.GetValueOrDefault("Zone 2 Shield") > 0f;

    /// <summary>Of the unfinished blueprints in the lowest tier from the current one up, the one with most fragments.</summary>
    static ItemData? BlueprintToComplete(ProgressState progress, IReadOnlyDictionary<ItemName, ItemData> catalogue)
    {
        ItemData? best = null;
        foreach (ItemData bp in catalogue.Values)
        {
            if (bp.itemType != ItemType.Blueprint || bp.bpTier < progress.blueprintTier || progress.Fragments(bp.itemName) >= bp.amount) continue;
            if (best == null || bp.bpTier < best.bpTier
                || (bp.bpTier == best.bpTier && progress.Fragments(bp.itemName) > progress.Fragments(best.itemName)))
                best = bp;
        }
        return best;
    }
}
