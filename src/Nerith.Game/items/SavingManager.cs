using System.Globalization;
using Nerith.Engine.Diagnostics;
using Nerith.Engine.Storage;

namespace Nerith.Game.Items;

/// <summary>
/// All progress that outlives a run: four collections, each mirrored by one file in the data folder,
/// plus the preference keys other systems keep single values under. Every write replaces the whole
/// file atomically; most reads reload the file first, so the file is the authority.
/// A file that exists but cannot be read back is logged and kept aside under a new name (never deleted,
/// never overwritten) and the collection carries on as if the file were missing.
/// </summary>
public static class SavingManager
{
    public enum PlayerData
    {
        Username = 0,
        BPTier = 1,
        GeneratorLevel = 3,
    }

    /// <summary>Preference keys: the names are the keys, exactly as written.</summary>
    public enum Prefs
    {
        TutorialCompleted = 0,
        TutorialShields = 1,
        Charge = 2,
        UnlockedCharges = 3,
        MissionState = 4,
        GeneratorIndex = 5,
        BPTutorialCompleted = 6,
        CurBikeShield = 7,
        CurPlayerShield = 8,
        AppLaunches = 9,
        QualityWasSet = 10,
        Textures = 11,
        Fps = 12,
        Resolution = 13,
        OriginalWidth = 14,
        OriginalHeight = 15,
        collisionPassThrough = 16,
        MusicOn = 17,
        FpsCounterOn = 18,
    }

    public const string PlayerDataFile = "/saves_playerData.nerith";
    public const string InventoryFile = "/saves_inventoryItems.nerith";
    public const string BikeComponentsFile = "/saves_bikeComponents.nerith";
    public const string BlueprintsFile = "/saves_storedBlueprints.nerith";

    public static OrderedDictionary<PlayerData, string> playerDataDict = new();
    public static List<SaveObject_InventoryItem> inventoryItems = new();
    /// <summary>The item installed in each installation place.</summary>
    public static OrderedDictionary<ItemObject.ItemSubType, ItemObject.ItemName> bikeComponents = new();
    public static OrderedDictionary<ItemObject.ItemName, SaveObject_StoredBlueprint> storedBlueprints = new();

    static string? folder;
    // Player data writes do not reload first; the first one of a run must not replace a file never read.
    static bool playerDataRead;
    static PreferenceStore prefs = new(null);
    // Files whose damaged contents could not be moved aside: writing them would destroy the evidence,
    // and maybe progress a later build could recover, so they are left alone for the rest of the run.
    static readonly HashSet<string> untouchable = new(StringComparer.Ordinal);

    /// <summary>A save could not be written this run (a full disk, say): the screen says progress is not being kept.</summary>
    public static bool WriteFailed { get; private set; }

    /// <summary>The data folder the files live in; null while unbound or memory only.</summary>
    public static string? Folder => folder;

    /// <summary>
    /// Ties the storage to a data folder (null: memory only, nothing touches the disk) and to the
    /// runtime's preference store. The world calls this at start, before anything loads.
    /// </summary>
    public static void Bind(string? dataFolder, PreferenceStore preferences)
    {
        folder = string.IsNullOrEmpty(dataFolder) ? null : dataFolder;
        prefs = preferences;
        untouchable.Clear();
        playerDataRead = false;
        WriteFailed = false;
    }

    /// <summary>Back to program start: empty collections, unbound, a memory-only preference store.</summary>
    public static void Reset()
    {
        playerDataDict = new();
        inventoryItems = new();
        bikeComponents = new();
        storedBlueprints = new();
        Bind(null, new PreferenceStore(null));
    }

    // ---- player data ------------------------------------------------------------------------

    public static void SavePlayerData(PlayerData dataType, string value)
    {
        if (!playerDataRead) LoadPlayerData();
        playerDataDict[dataType] = value;
        WritePlayerData();
    }

    public static void LoadPlayerData()
    {
        playerDataRead = true;
        if (Read(PlayerDataFile) is not { } bytes) return;
        if (SaveFileCodec.TryDecodePlayerData(bytes, out var map, out string reason)) playerDataDict = map;
        else SetAside(PlayerDataFile, reason);
    }

    /// <summary>The stored text; "0" for a missing generator level and "null" for any other missing key.</summary>
    public static string GetPlayerData(PlayerData dataType)
    {
        LoadPlayerData();
        if (playerDataDict.TryGetValue(dataType, out string? value)) return value;
        Log.Warning("Did not find player data " + dataType);
        return dataType == PlayerData.GeneratorLevel ? "0" : "null";
    }

    /// <summary>The key whose name is exactly <paramref name="text"/>; value 0, logged, for any other text.</summary>
    public static PlayerData StringToPlayerData(string? text)
    {
        foreach (PlayerData key in Enum.GetValues<PlayerData>())
            if (string.Equals(key.ToString(), text, StringComparison.Ordinal)) return key;
        Log.Warning($"Player data '{text}' does not exist; using {default(PlayerData)}");
        return default;
    }

    /// <summary>The stored blueprint tier; 0 (a new progression) when none is stored.</summary>
    public static int GetBPTier()
    {
        LoadPlayerData();
        if (playerDataDict.TryGetValue(PlayerData.BPTier, out string? text)
            && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int tier))
        {
            if (tier >= 0) return tier;
            Log.Warning($"Stored blueprint tier {tier} is below 0; starting the blueprint progression over at 0");
            return 0;
        }
        Log.Warning("Failed To Get BT Tier");
        return 0;
    }

    /// <summary>Forgets everything, the user name included; tier and generator level start over.</summary>
    public static void ResetPlayerData()
    {
        playerDataDict.Clear();
        playerDataDict.Add(PlayerData.BPTier, "0");
        playerDataDict.Add(PlayerData.GeneratorLevel, "0");
        WritePlayerData();
    }

    static void WritePlayerData() => Write(PlayerDataFile, SaveFileCodec.EncodePlayerData(playerDataDict));

    // ---- inventory --------------------------------------------------------------------------

    /// <summary>The list becomes the stored inventory (the storage keeps this very list) and is written.</summary>
    public static void SaveInventoryItems(List<SaveObject_InventoryItem> items)
    {
        inventoryItems = items;
        Write(InventoryFile, SaveFileCodec.EncodeInventory(items));
    }

    public static void LoadInventoryItems()
    {
        if (Read(InventoryFile) is not { } bytes) return;
        if (SaveFileCodec.TryDecodeInventory(bytes, out var items, out string reason)) inventoryItems = items;
        else SetAside(InventoryFile, reason);
    }

    public static void ResetInventoryItems() => SaveInventoryItems(new List<SaveObject_InventoryItem>());

    // ---- bike components --------------------------------------------------------------------

    public static void SaveBikeComponents(ItemObject.ItemSubType subType, ItemObject.ItemName name)
    {
        LoadBikeComponents();
        bikeComponents[subType] = name;
        WriteBikeComponents();
    }

    /// <summary>Empties a place; an empty place leaves the file untouched.</summary>
    public static void RemoveBikeComponent(ItemObject.ItemSubType subType)
    {
        LoadBikeComponents();
        if (bikeComponents.Remove(subType)) WriteBikeComponents();
    }

    public static void LoadBikeComponents()
    {
        if (Read(BikeComponentsFile) is not { } bytes) return;
        if (SaveFileCodec.TryDecodeBikeComponents(bytes, out var map, out string reason)) bikeComponents = map;
        else SetAside(BikeComponentsFile, reason);
    }

    public static void ResetBikeComponents()
    {
        bikeComponents.Clear();
        WriteBikeComponents();
    }

    static void WriteBikeComponents() => Write(BikeComponentsFile, SaveFileCodec.EncodeBikeComponents(bikeComponents));

    // ---- blueprints -------------------------------------------------------------------------

    /// <summary>Stores the total of parts collected for a blueprint (a total, not an increment).</summary>
    public static void SaveBlueprint(ItemObject.ItemName itemName, int amount)
    {
        LoadStoredBlueprints();
        if (storedBlueprints.TryGetValue(itemName, out SaveObject_StoredBlueprint? stored)) stored.amount = amount;
        else storedBlueprints.Add(itemName, new SaveObject_StoredBlueprint(itemName, amount));
        WriteBlueprints();
    }

    public static void LoadStoredBlueprints()
    {
        if (Read(BlueprintsFile) is not { } bytes) return;
        if (!SaveFileCodec.TryDecodeBlueprints(bytes, out var map, out string reason))
        {
            SetAside(BlueprintsFile, reason);
            return;
        }
        bool repaired = false;
        foreach (SaveObject_StoredBlueprint record in map.Values)
        {
            if (record.amount >= 0) continue;
            Log.Warning($"Stored blueprint {record.itemName} has {record.amount} parts; counted as 0");
            record.amount = 0;
            repaired = true;
        }
        storedBlueprints = map;
        if (repaired) WriteBlueprints();
    }

    public static void ResetStoredBlueprints()
    {
        storedBlueprints.Clear();
        WriteBlueprints();
    }

    static void WriteBlueprints() => Write(BlueprintsFile, SaveFileCodec.EncodeBlueprints(storedBlueprints));

    // ---- whole progress ---------------------------------------------------------------------

    /// <summary>A new game with a new player: every file emptied and every preference gone.</summary>
    public static void DeleteAllProgress()
    {
        ResetInventoryItems();
        ResetBikeComponents();
        ResetStoredBlueprints();
        ResetPlayerData();
        prefs.DeleteAll();
        // The files are already written; the preferences must not lag behind them if the run ends now.
        prefs.Flush();
    }

    /// <summary>A new game for the same player: the user name survives and the launch is not a first one.</summary>
    public static void SoftReset()
    {
        ResetInventoryItems();
        ResetBikeComponents();
        ResetStoredBlueprints();
        prefs.DeleteAll();
        prefs.SetInt(nameof(Prefs.AppLaunches), 10);
        SavePlayerData(PlayerData.BPTier, "0");
        SavePlayerData(PlayerData.GeneratorLevel, "0");
        prefs.Flush();
    }

    // ---- files ------------------------------------------------------------------------------

    static string? PathOf(string file) => folder == null ? null : folder + file;

    /// <summary>
    /// The file's bytes, or null when there is none to use: no file, something that is not a save file
    /// (set aside), or a file we may not read (left where it is and not written this run).
    /// </summary>
    static byte[]? Read(string file)
    {
        if (PathOf(file) is not { } path) return null;
        switch (StoredFile.TryRead(path, SaveFileCodec.MaxFileBytes, out byte[] bytes, out string reason))
        {
            case StoredFileRead.Read:
                return bytes;
            case StoredFileRead.Unreadable:
                SetAside(file, reason);
                return null;
            case StoredFileRead.Forbidden:
                if (untouchable.Add(file)) Log.Error($"Save file {path} may not be read ({reason}); left where it is and not written this run");
                return null;
            default:
                return null;
        }
    }

    static void SetAside(string file, string reason)
    {
        string path = PathOf(file)!;
        try
        {
            string aside = AtomicFile.SetAside(path);
            Log.Error($"Save file {path} could not be read back ({reason}); kept as {aside}, carrying on without it");
        }
        catch (Exception e) when (AtomicFile.IsFileError(e))
        {
            untouchable.Add(file);
            Log.Error($"Save file {path} could not be read back ({reason}) nor moved aside ({e.Message}); it will not be written this run");
        }
    }

    static void Write(string file, byte[] bytes)
    {
        if (PathOf(file) is not { } path) return;
        if (untouchable.Contains(file))
        {
            WriteFailed = true;
            Log.Error($"Not saving {path}: the file there could not be read and would be lost");
            return;
        }
        if (AtomicFile.TryWrite(path, bytes, out string? error)) return;
        WriteFailed = true;
        Log.Error($"Could not save {path}: {error}");
    }
}
