using Nerith.Engine.Core;
using Nerith.Engine.Diagnostics;
using Nerith.Game.Items;

namespace Nerith.Game.Bike;

/// <summary>How the bike's component readers find what is installed and read its named values.</summary>
public static class BikeComponentData
{
    /// <summary>The catalogue record of the item installed at <paramref name="place"/>, or null when none is (or it is unknown).</summary>
    public static ItemData? Installed(ItemObject.ItemSubType place, GeneralDataManager? dataManager, Component reader)
    {
        if (!SavingManager.bikeComponents.TryGetValue(place, out ItemObject.ItemName name)) return null;
        if (dataManager == null)
        {
            Log.Error($"{reader}: no item catalogue; the installed {name} is ignored");
            return null;
        }
        if (dataManager.itemsDict.TryGetValue(name, out ItemData? data)) return data;
        Log.Warning($"{reader}: the installed {name} is not in the catalogue; riding without it");
        return null;
    }

    /// <summary>A named value of the item; a missing or unusable one falls back (logged).</summary>
    public static float Parameter(ItemData data, string name, float fallback)
    {
        if (data.parameters.TryGetValue(name, out float value) && float.IsFinite(value) && value >= 0f) return value;
        Log.Warning($"{data.itemName} has no usable \"{name}\"; using {fallback}");
        return fallback;
    }
}
