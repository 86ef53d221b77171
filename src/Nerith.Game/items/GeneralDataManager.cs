using System.Globalization;
using Nerith.Engine.Core;
using Nerith.Engine.Diagnostics;

namespace Nerith.Game.Items;

/// <summary>
/// The item catalogue, read from the items data file at every world start and then only read, and the
/// blueprint tier: blueprints unlock tier by tier, the next opening once every blueprint of the current
/// one is fully collected.
/// </summary>
public sealed class GeneralDataManager : Behaviour
{
    public const string ItemsDataPath = "XmlData/ItemsData";

    int blueprintTier = 1;
    bool catalogueComplete;

    /// <summary>The catalogue, in file order. Everyone reads it by key; only the loader fills it.</summary>
    public readonly OrderedDictionary<ItemObject.ItemName, ItemData> itemsDict = new();

    public int BlueprintTier => blueprintTier;

    /// <summary>False when the items data was missing or stopped at a data error.</summary>
    public bool CatalogueComplete => catalogueComplete;

    /// <summary>Called once by the world hub, after the sound and before every other manager.</summary>
    public void Init()
    {
        SavingManager.LoadInventoryItems();
        LoadItemsData();
        blueprintTier = SavingManager.GetBPTier();
        if (blueprintTier != 0) return;
        UnlockDefaultBPs();
        CheckBPTier();
    }

    public void LoadItemsData()
    {
        itemsDict.Clear();
        catalogueComplete = ItemsDataLoader.Load(Runtime.Resources.Load<string>(ItemsDataPath), itemsDict);
    }

    /// <summary>Tier-0 blueprints are the player's from the start.</summary>
    public void UnlockDefaultBPs()
    {
        foreach (var (name, data) in itemsDict)
        {
            if (data.itemType != ItemObject.ItemType.Blueprint || data.bpTier != 0) continue;
            SavingManager.SaveBlueprint(name, data.amount);
            Log.Info(name.ToString());
        }
    }

    /// <summary>Opens the next tier when every blueprint of the current one is complete; one step per call.</summary>
    public void CheckBPTier()
    {
        // A half-read catalogue could make a tier look complete and store a tier its missing
        // blueprints were never unlocked in, for good.
        if (!catalogueComplete)
        {
            Log.Warning($"Blueprint tier stays at {blueprintTier}: the items data did not load completely");
            return;
        }
        SavingManager.LoadStoredBlueprints();
        int total = 0, complete = 0;
        foreach (var (name, data) in itemsDict)
        {
            if (data.itemType != ItemObject.ItemType.Blueprint || data.bpTier != blueprintTier) continue;
            total++;
            if (SavingManager.storedBlueprints.TryGetValue(name, out SaveObject_StoredBlueprint? stored) && stored.amount == data.amount) complete++;
        }
        if (total == 0 || complete != total) return;
        Log.Info("Next Tier");
        blueprintTier++;
        SavingManager.SavePlayerData(SavingManager.PlayerData.BPTier, blueprintTier.ToString(CultureInfo.InvariantCulture));
    }

    public static ItemObject.ItemType GetItemType(string? text) => Parse<ItemObject.ItemType>(text, "Item Type does not exist");

    public static ItemObject.ItemSubType GetItemSubType(string? text) => Parse<ItemObject.ItemSubType>(text, "Item SubType does not exist");

    public static ItemObject.ItemName GetItemName(string? text) => Parse<ItemObject.ItemName>(text, "Item Name does not exist");

    /// <summary>Exact, case-sensitive name match; digits are not names, so "3" is no kind at all.</summary>
    static T Parse<T>(string? text, string failure) where T : struct, Enum
    {
        if (text != null && Enum.IsDefined(typeof(T), text)) return Enum.Parse<T>(text);
        Log.Warning(failure);
        return default;
    }
}
