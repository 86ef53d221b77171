using System.Globalization;
using Nerith.Engine.Core;
using Nerith.Engine.Diagnostics;
using Nerith.Engine.UI;
using Nerith.Game.Audio;
using Nerith.Game.Core;
using Nerith.Game.Hud;
using Nerith.Game.Items;
using static Nerith.Game.Items.ItemObject;

namespace Nerith.Game.World;

/// <summary>
/// The energy generator: its menu shows the crystals the player carries and the energy they would give,
/// and converts them all at once; each crystal gives as many energy units as the generator's level
/// (1 to 3), twice that after an advert reward. Its upgrade page raises the level, which is kept in the
/// player data.
/// </summary>
public sealed class EnergyGeneratorManager : Behaviour
{
    const int MinLevel = 1;
    const int MaxLevel = 3;
    /// <summary>Crystals converted per addition, so a full inventory stops a conversion part-way rather than losing it all.</summary>
    const int BatchSize = 100;

    public SceneObject? managers;
    public ActivateEnergyGenerator? generatorInteraction;
    public BaseUIManager.MenuTypes menuType = BaseUIManager.MenuTypes.EnergyGenerator;
    public InventoryManager? inventoryScript;
    public GeneralDataManager? dataManager;
    public MissionLogManager? missionManager;
    public UIManager? uiScript;
    public BaseUIManager? baseUI;
    public AudioManager? audioManager;
    public bool isActive;
    public SceneObject? generatorUI;
    public SceneObject? upgradeUI;
    public SceneObject? upgradeButtonMain;
    /// <summary>Asks for a rewarded advert; shown outside the tutorial while one is loaded.</summary>
    public SceneObject? buttonAd;
    /// <summary>An advert is loaded and can be shown.</summary>
    public bool advertReady;
    public int crystalsAmount;
    public Text? crystalsAmountText;
    public Text? energyAmountText;
    public Button? createCellButton;
    public int generatorLevel;
    public Text? generatorLevelText1, generatorLevelText2;
    public GeneratorUpgradeButton? upgradeButton1, upgradeButton2;
    public Text? generatorLevelMultiplier;
    public Text? adMultiplierText;
    /// <summary>2 from an advert reward until the next conversion.</summary>
    public int adMultiplier = 1;

    /// <summary>Raised at each tutorial step the generator completes; the mission log moves on by one.</summary>
    public event Action? MissionStepDone;

    /// <summary>Called once by the world hub, last of the managers.</summary>
    public void Init()
    {
        if (managers != null)
        {
            baseUI = managers.GetComponent<BaseUIManager>();
            inventoryScript = managers.GetComponent<InventoryManager>();
            dataManager = managers.GetComponent<GeneralDataManager>();
            missionManager = managers.GetComponent<MissionLogManager>();
            audioManager = managers.GetComponent<AudioManager>();
            uiScript ??= managers.GetComponent<UIManager>();
        }
        if (baseUI == null || inventoryScript == null || dataManager == null)
            Log.Error($"{this}: no BaseUIManager, InventoryManager or GeneralDataManager on the managers object; the generator cannot open or convert");
        upgradeUI?.SetActive(false);
        ReadLevel();
        adMultiplierText?.SceneObject.SetActive(false);
        adMultiplier = 1;
    }

    // ---- opening and closing ----------------------------------------------------------------

    /// <summary>The generator's use: opens its menu on the generator page.</summary>
    public void Activate()
    {
        if (isActive) return;
        isActive = true;
        MissionLogManager.Report(MissionLogManager.MissionStates.GeneratorOpenWait, MissionStepDone);
        upgradeButtonMain?.SetActive(!Director.isTutorial);
        buttonAd?.SetActive(!Director.isTutorial && advertReady);
        baseUI?.OpenUI(menuType);
        upgradeUI?.SetActive(false);
        ReadLevel();
        RefreshCrystals();
    }

    /// <summary>The menu's close control.</summary>
    public void Deactivate()
    {
        isActive = false;
        baseUI?.CloseMenu();
        generatorInteraction?.Reset();
        MissionLogManager.Report(MissionLogManager.MissionStates.CellCreated, MissionStepDone);
    }

    // ---- converting -------------------------------------------------------------------------

    /// <summary>Turns every carried crystal into energy, in batches; a batch that does not fit stays as crystals.</summary>
    public void CreateEnergyCell()
    {
        if (inventoryScript != null && Energy() is ItemData energy)
        {
            int remaining = inventoryScript.CheckItemAmount(ItemName.EnergyCrystal);
            int yield = generatorLevel * adMultiplier;
            while (remaining > 0)
            {
                int batch = Math.Min(remaining, BatchSize);
                // AddItem shows the full-inventory notice itself; the crystals are only taken once their energy is in.
                if (!inventoryScript.AddItem(energy, yield * batch)) break;
                inventoryScript.CheckForItem(null, null, ItemName.EnergyCrystal, batch, true);
                remaining -= batch;
            }
        }
        adMultiplier = 1;
        adMultiplierText?.SceneObject.SetActive(false);
        audioManager?.PlaySound(AudioManager.Sounds.Constructed);
        RefreshCrystals();
        MissionLogManager.Report(MissionLogManager.MissionStates.GeneratorOpened, MissionStepDone);
    }

    ItemData? Energy()
    {
        if (dataManager != null && dataManager.itemsDict.TryGetValue(ItemName.Energy, out ItemData? energy)) return energy;
        Log.Error($"{this}: the catalogue has no {ItemName.Energy}; no crystals are converted");
        return null;
    }

    /// <summary>The advert's reward: the next conversion gives twice as much.</summary>
    public void AdReward()
    {
        adMultiplier = 2;
        adMultiplierText?.SceneObject.SetActive(true);
        RefreshCrystals();
    }

    /// <summary>The advert manager's word on whether an advert can be shown now.</summary>
    public void SetAdvertReady(bool ready)
    {
        advertReady = ready;
        buttonAd?.SetActive(!Director.isTutorial && ready);
    }

    // ---- upgrade page -----------------------------------------------------------------------

    public void OpenUpradeMenu()
    {
        upgradeUI?.SetActive(true);
        uiScript?.ShowGeneralUI(false);
        generatorUI?.SetActive(false);
        SetUpgradeButtons();
    }

    public void CloseUpgradeMenu()
    {
        baseUI?.OpenUI(menuType);
        generatorUI?.SetActive(true);
        upgradeUI?.SetActive(false);
        uiScript?.ShowGeneralUI(true);
        RefreshCrystals();
        ReadLevel();
    }

    /// <summary>
    /// An upgrade button's use: stores the new level and goes back to the generator page, whose reading
    /// of the level puts one outside 1 to 3 back in range.
    /// </summary>
    public void Upgrade(int level)
    {
        SavingManager.SavePlayerData(SavingManager.PlayerData.GeneratorLevel, level.ToString(CultureInfo.InvariantCulture));
        generatorLevel = level;
        CloseUpgradeMenu();
    }

    void SetUpgradeButtons()
    {
        var (first, second) = generatorLevel switch
        {
            1 => (GeneratorUpgradeButton.States.Available, GeneratorUpgradeButton.States.Locked),
            2 => (GeneratorUpgradeButton.States.Upgraded, GeneratorUpgradeButton.States.Available),
            3 => (GeneratorUpgradeButton.States.Upgraded, GeneratorUpgradeButton.States.Upgraded),
            _ => (GeneratorUpgradeButton.States.Locked, GeneratorUpgradeButton.States.Locked),
        };
        if (generatorLevel is < MinLevel or > MaxLevel) Log.Warning("Upgrade Button Default State");
        upgradeButton1?.SetState(first);
        upgradeButton2?.SetState(second);
    }

    /// <summary>
    /// Puts the generator back to its first level at the next refresh. Only the level: the blueprint
    /// tier and the user name in the same record are other progress.
    /// </summary>
    public void ResetUpgrades() => SavingManager.SavePlayerData(SavingManager.PlayerData.GeneratorLevel, "0");

    // ---- level and count --------------------------------------------------------------------

    void ReadLevel()
    {
        string stored = SavingManager.GetPlayerData(SavingManager.PlayerData.GeneratorLevel);
        if (!int.TryParse(stored, NumberStyles.Integer, CultureInfo.InvariantCulture, out int level))
        {
            Log.Warning($"{this}: stored generator level \"{stored}\" is not a number; it starts over at {MinLevel}");
            level = 0;
        }
        int repaired = Math.Clamp(level, MinLevel, MaxLevel);
        if (repaired != level)
            SavingManager.SavePlayerData(SavingManager.PlayerData.GeneratorLevel, repaired.ToString(CultureInfo.InvariantCulture));
        generatorLevel = repaired;

        string number = HudNumbers.Integer(generatorLevel);
        if (generatorLevelText1 != null) generatorLevelText1.Value = "GENERATOR LEVEL " + number;
        if (generatorLevelText2 != null) generatorLevelText2.Value = number;
        if (generatorLevelMultiplier != null) generatorLevelMultiplier.Value = "x" + number;
    }

    void RefreshCrystals()
    {
        // The stored inventory is what the player has: every change to the inventory is written through.
        SavingManager.LoadInventoryItems();
        int sum = 0;
        foreach (SaveObject_InventoryItem stack in SavingManager.inventoryItems)
            if (stack.itemName == ItemName.EnergyCrystal) sum += stack.amount;
        crystalsAmount = sum;

        if (crystalsAmountText != null) crystalsAmountText.Value = HudNumbers.Integer(crystalsAmount);
        if (energyAmountText != null) energyAmountText.Value = HudNumbers.Integer(crystalsAmount * generatorLevel * adMultiplier);
        if (createCellButton != null) createCellButton.Interactable = crystalsAmount > 0;
    }
}
