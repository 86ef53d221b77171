using System.Globalization;
using Nerith.Engine.Core;
using Nerith.Engine.UI;
using Nerith.Game.Core;
using Nerith.Game.Items;
using Nerith.Game.World;

namespace Nerith.Game.Hud;

/// <summary>
/// Once the tutorial is over, the strip at the top of the screen names the next step of progress,
/// read from the stored progress (so it is right from the first frame after a launch). It looks twice a
/// second whether anything it reads has changed and writes its line again only then. Its
/// <see cref="Hint"/> switch (the pause menu's GOALS) hides it for a player who wants none.
/// </summary>
public sealed class ObjectiveStrip : Behaviour
{
    /// <summary>Preference: the deepest radiation zone the player has been in.</summary>
    public const string DeepestZoneKey = "DeepestZone";
    /// <summary>Preference (a hint's own key): 1 hides the strip.</summary>
    public const string HiddenKey = "ObjectiveStripHidden";
    const float LookEvery = 0.5f;

    public SceneObject? box;
    public Text? text;
    public Hint? hint;
    public Text? switchLabel;
    public GeneralDataManager? dataManager;
    public InventoryManager? inventoryManager;
    public ShieldManager? shieldManager;

    readonly ProgressState progress = new();
    int shownSignature;
    bool shown;
    float nextLook;
    int deepestZone;

    public string Line => text?.Value ?? "";

    protected override void Start()
    {
        deepestZone = Runtime.Prefs.GetInt(DeepestZoneKey);
        // The fragments are read from their file once; every later change passes through the same dictionary.
        SavingManager.LoadStoredBlueprints();
        ShowSwitch();
        Look();
    }

    protected override void Update()
    {
        TrackZone();
        if (Time.UnscaledTime < nextLook) return;
        Look();
    }

    /// <summary>The pause menu's GOALS switch.</summary>
    public void Switch()
    {
        hint?.HintPressed();
        ShowSwitch();
    }

    void ShowSwitch()
    {
        if (switchLabel != null) switchLabel.Value = Runtime.Prefs.GetInt(HiddenKey) == 0 ? "GOALS  ON" : "GOALS  OFF";
    }

    void TrackZone()
    {
        int zone = shieldManager?.playerZone ?? 0;
        if (zone <= deepestZone) return;
        deepestZone = zone;
        Runtime.Prefs.SetInt(DeepestZoneKey, zone);
    }

    void Look()
    {
        nextLook = Time.UnscaledTime + LookEvery;
        bool wanted = !Director.isTutorial && dataManager != null;
        if (wanted != shown)
        {
            shown = wanted;
            box?.SetActive(wanted);
            shownSignature = 0;
        }
        if (!wanted) return;
        int signature = Signature();
        if (signature == shownSignature && shownSignature != 0) return;
        shownSignature = signature;
        Fill();
        if (text != null) text.Value = NextObjective.Describe(progress, dataManager!.itemsDict);
    }

    /// <summary>A hash of everything the line depends on; it allocates nothing.</summary>
    int Signature()
    {
        var hash = new HashCode();
        foreach (var (name, stored) in SavingManager.storedBlueprints) hash.Add(((int)name << 8) ^ stored.amount);
        foreach (var (place, name) in SavingManager.bikeComponents) hash.Add(((int)place << 16) ^ (int)name);
        if (inventoryManager != null)
            foreach (InventoryItemData entry in inventoryManager.savedItems) hash.Add(((int)entry.itemData.itemName << 20) ^ entry.amount);
        hash.Add(GeneratorLevel());
        hash.Add(dataManager?.BlueprintTier ?? 0);
        hash.Add(deepestZone);
        int value = hash.ToHashCode();
        return value == 0 ? 1 : value;
    }

    void Fill()
    {
        progress.Clear();
        foreach (var (name, stored) in SavingManager.storedBlueprints) progress.fragments[name] = stored.amount;
        foreach (var (place, name) in SavingManager.bikeComponents) progress.installed[place] = name;
        if (inventoryManager != null)
            foreach (InventoryItemData entry in inventoryManager.savedItems)
                progress.held[entry.itemData.itemName] = progress.Held(entry.itemData.itemName) + entry.amount;
        progress.generatorLevel = GeneratorLevel();
        progress.blueprintTier = dataManager?.BlueprintTier ?? 1;
        progress.deepestZone = deepestZone;
    }

    // The stored level as the generator reads it: nothing stored is its first level.
    static int GeneratorLevel() =>
        SavingManager.playerDataDict.TryGetValue(SavingManager.PlayerData.GeneratorLevel, out string? text)
        && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int level) && level > 0 ? level : 1;
}
