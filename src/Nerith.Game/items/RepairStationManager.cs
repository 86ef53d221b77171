using System.Collections;
using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Diagnostics;
using Nerith.Engine.Maths;
using Nerith.Engine.Physics;
using Nerith.Engine.Rendering;
using Nerith.Engine.UI;
using Nerith.Game.Core;
using Nerith.Game.Effects;
using Nerith.Game.Hud;
using static Nerith.Game.Items.ItemObject;
using Nerith.Game.Services;

namespace Nerith.Game.Items;

/// <summary>
/// The upgrade station: its menu shows the bike's five installation places, and a place's view shows
/// the component installed there, installs one from the inventory or takes it off again. While the
/// menu is open the lever is thrown, the lift's bolts glow and the bike stands raised on the lift.
/// </summary>
public sealed class RepairStationManager : Behaviour
{
    const string EmptyText = "empty";
    const float DisabledAlpha = 0.35f;
    static readonly Vector3 LeverOn = Vector3.Zero;
    static readonly Vector3 LeverOff = new(180f, 0f, 0f);

    public ActivateRepair? stationInteraction;
    /// <summary>Asks before a component is installed over another.</summary>
    public ConfirmDialog? replaceDialog;
    public BaseUIManager.MenuTypes menuType = BaseUIManager.MenuTypes.RepairStation;
    public BaseUIManager? baseUI;
    public InventoryManager? inventoryScript;
    public IShieldData? shieldManager;
    public GeneralDataManager? dataManager;
    public SceneObject? rsMainUI;
    public SceneObject? rsDetailUI;
    public SceneObject? lever;
    public SceneObject[] bolts = [];
    public SceneObject? lightning;
    public SceneObject? bike;
    public bool isActive;
    /// <summary>Only its height is used: the lift raises the bike straight up to it.</summary>
    public Transform? bikeUpPos;
    public Transform? bikeDownPos;
    /// <summary>Slot art of the five places, for a layout that highlights the chosen one; the station reads none of these.</summary>
    public Image[] componentSlots = [];
    public int activeSlotIndex;
    public readonly List<BikeUpgradeComponent> bikeUpgradeComponents = [];
    public ItemSubType subType = ItemSubType.Mineral;
    public Text? detailTopTitle, detailTopDescription;
    public Image? infoIcon;
    public Text? infoTitle, infoDescription, infoValues;
    /// <summary>The install and remove controls, greyed out and unusable while there is nothing to install or remove.</summary>
    public CanvasGroup? installControl, removeControl;
    public readonly Dictionary<ItemSubType, string> detailTitles = new()
    {
        [ItemSubType.BikeWeapon] = "Weapon Component",
        [ItemSubType.BikeBoost] = "Boost Component",
        [ItemSubType.BikeEngine] = "Engine Component",
        [ItemSubType.BikeRadar] = "Radar Component",
        [ItemSubType.BikeShield] = "Shield Component",
    };
    public readonly Dictionary<ItemSubType, string> detailDescriptions = new()
    {
        [ItemSubType.BikeWeapon] = "Front EVA frame supporting any mountable weapon component",
        [ItemSubType.BikeBoost] = "Extension for EVA engine providing additional speed",
        [ItemSubType.BikeEngine] = "Energy cell powered engine. Can be modified and upgraded to adjust acceleration and maximum speed",
        [ItemSubType.BikeRadar] = "Provides scan of the surrounding area.",
        [ItemSubType.BikeShield] = "Provides protection from environment radiation and collisions.",
    };

    readonly List<EmmisionPulsing> boltGlows = new(8);
    InventoryManager.ItemCallback? receivedItem;
    Action? chooseComponent;
    PhysicsBody? bikeBody;

    /// <summary>Raised at each tutorial step the station completes; the mission log moves on by one.</summary>
    public event Action? MissionStepDone;

    protected override void OnCreate()
    {
        dataManager = GetComponent<GeneralDataManager>();
        baseUI = GetComponent<BaseUIManager>();
        inventoryScript = GetComponent<InventoryManager>();
        shieldManager = GetComponent<IShieldData>();
        lightning?.SetActive(false);
        foreach (SceneObject bolt in bolts)
        {
            if (bolt?.GetComponent<EmmisionPulsing>() is EmmisionPulsing glow) boltGlows.Add(glow);
            else Log.Warning($"{this}: bolt '{bolt}' has no glow");
        }
        bikeBody = bike?.GetComponent<PhysicsBody>();
        if (bike == null || bikeUpPos == null || bikeDownPos == null) Log.Error($"{this}: the bike or the lift's markers are not set; the lift does not move");
        if (inventoryScript == null || dataManager == null) Log.Error($"{this}: no InventoryManager or GeneralDataManager on this object; nothing can be installed");
        receivedItem = ReceivedItem;
    }

    // ---- opening and closing ----------------------------------------------------------------

    public void ActivateStation()
    {
        if (isActive) return;
        isActive = true;
        rsMainUI?.SetActive(true);
        rsDetailUI?.SetActive(false);
        stationInteraction?.DisableButton();
        baseUI?.OpenUI(menuType);
        StopAllRoutines();
        StartRoutine(AnimateLeverOn());
        MissionLogManager.Report(MissionLogManager.MissionStates.GoToRepairStation, MissionStepDone);
    }

    /// <summary>The menu's close control.</summary>
    public void DeactivateStation()
    {
        isActive = false;
        baseUI?.CloseMenu();
        StopAllRoutines();
        StartRoutine(AnimateLeverOff());
        stationInteraction?.Reset();
        MissionLogManager.Report(MissionLogManager.MissionStates.RepairStation_Close, MissionStepDone);
    }

    // ---- lever and lift ---------------------------------------------------------------------

    IEnumerator AnimateLeverOn()
    {
        yield return null;
        if (lever != null) lever.Transform.LocalEulerAngles = LeverOn;
        foreach (EmmisionPulsing glow in boltGlows) glow.Activate();
        StartRoutine(LiftBike());
    }

    IEnumerator AnimateLeverOff()
    {
        yield return null;
        if (lever != null) lever.Transform.LocalEulerAngles = LeverOff;
        foreach (EmmisionPulsing glow in boltGlows) glow.Deactivate();
        StartRoutine(LowerBikeDown());
    }

    IEnumerator LiftBike()
    {
        if (bike == null || bikeUpPos == null) yield break;
        if (bikeBody != null)
        {
            bikeBody.UseGravity = false;
            bikeBody.Velocity = Vector3.Zero;
        }
        Vector3 start = bike.Transform.Position;
        Vector3 end = start with { Y = bikeUpPos.Position.Y };
        yield return Move(start, end);
    }

    IEnumerator LowerBikeDown()
    {
        if (bike == null || bikeDownPos == null) yield break;
        yield return Move(bike.Transform.Position, bikeDownPos.Position);
        if (bikeBody != null) bikeBody.UseGravity = true;
    }

    /// <summary>One second from start to end, easing in and out.</summary>
    IEnumerator Move(Vector3 start, Vector3 end)
    {
        for (float t = 0f; t < 1f;)
        {
            t += Time.DeltaTime;
            bike!.Transform.Position = Vector3.Lerp(start, end, MathX.SmoothStep(0f, 1f, t));
            yield return null;
        }
    }

    // ---- places -----------------------------------------------------------------------------

    /// <summary>A place button: "BikeWeapon", "BikeShield", "BikeBoost", "BikeRadar" or "BikeEngine".</summary>
    public void RS_OpenDetail(string upgrade)
    {
        rsMainUI?.SetActive(false);
        rsDetailUI?.SetActive(true);
        switch (upgrade)
        {
            case "BikeEngine": subType = ItemSubType.BikeEngine; break;
            case "BikeBoost": subType = ItemSubType.BikeBoost; break;
            case "BikeShield": subType = ItemSubType.BikeShield; break;
            case "BikeRadar": subType = ItemSubType.BikeRadar; break;
            case "BikeWeapon": subType = ItemSubType.BikeWeapon; break;
            default: Log.Warning($"{this}: no installation place called \"{upgrade}\"; showing {subType}"); break;
        }
        LoadComponent();
    }

    public void RS_CloseDetail()
    {
        rsMainUI?.SetActive(true);
        rsDetailUI?.SetActive(false);
        MissionLogManager.Report(MissionLogManager.MissionStates.RepairStation_CloseWeapon, MissionStepDone);
    }

    public void LoadComponent()
    {
        SavingManager.LoadBikeComponents();
        if (subType == ItemSubType.BikeWeapon) MissionLogManager.Report(MissionLogManager.MissionStates.RepairStation_SelectWeapon, MissionStepDone);
        SetComponentInfo(Installed(out _));
    }

    public void SetComponentInfo(ItemData? item)
    {
        if (detailTopTitle != null) detailTopTitle.Value = detailTitles.TryGetValue(subType, out string? title) ? title : "";
        if (detailTopDescription != null) detailTopDescription.Value = detailDescriptions.TryGetValue(subType, out string? text) ? text : "";
        if (infoIcon != null)
        {
            infoIcon.Sprite = item != null ? ItemSprite.For(Runtime, item.itemName) : null;
            // An image without a picture would draw as a plain square.
            infoIcon.Enabled = item != null;
        }
        // An empty place says so once, in the title.
        if (infoTitle != null) infoTitle.Value = item?.title ?? EmptyText;
        if (infoDescription != null) infoDescription.Value = item?.description ?? "";
        if (infoValues != null) infoValues.Value = item?.ParameterLines() ?? "";
        Offer(installControl, HasComponentToInstall());
        Offer(removeControl, item != null);
    }

    bool HasComponentToInstall()
    {
        if (inventoryScript == null) return false;
        foreach (InventoryItemData entry in inventoryScript.savedItems)
            if (entry.itemData.itemType == ItemType.BikeComponent && entry.itemData.itemSubType == subType) return true;
        return false;
    }

    static void Offer(CanvasGroup? control, bool available)
    {
        if (control == null) return;
        control.Interactable = available;
        control.Alpha = available ? 1f : DisabledAlpha;
    }

    // ---- install and remove -----------------------------------------------------------------

    /// <summary>
    /// The install control: the inventory opens over the station and offers the components of this place.
    /// Over an installed component it asks first, since the new one destroys the old.
    /// </summary>
    public void InstallComponent()
    {
        MissionLogManager.Report(MissionLogManager.MissionStates.RepairStation_InstallWeapon, MissionStepDone);
        SavingManager.LoadBikeComponents();
        if (replaceDialog != null && Installed(out _) is ItemData installed)
        {
            chooseComponent ??= ChooseComponent;
            replaceDialog.Ask("REPLACE THE " + installed.title.ToUpperInvariant() + "?", ReplaceWarning(installed.title), "INSTALL", chooseComponent);
            return;
        }
        ChooseComponent();
    }

    public static string ReplaceWarning(string installedTitle) =>
        "Installing a new component here destroys the " + installedTitle + " now installed: it does not go back to your inventory. Remove it first to keep it.";

    void ChooseComponent()
    {
        baseUI?.CloseMenuUIOnly();
        inventoryScript?.AskForItem(ItemType.BikeComponent, subType, receivedItem!);
    }

    /// <summary>The inventory's answer: the chosen component, or null when the player backed out.</summary>
    public void ReceivedItem(ItemData? item)
    {
        baseUI?.OpenUI(BaseUIManager.MenuTypes.RepairStation);
        rsDetailUI?.SetActive(true);
        rsMainUI?.SetActive(false);
        if (item != null && item.itemType == ItemType.BikeComponent) SetComponent(item);
    }

    /// <summary>
    /// Installs the component, which the inventory has already given up. It replaces whatever sat in
    /// the place before; the old component does not come back.
    /// </summary>
    public void SetComponent(ItemData item)
    {
        SetComponentInfo(item);
        SavingManager.SaveBikeComponents(subType, item.itemName);
        SetComponentData();
        ServerManager.ReportAnalytics(AnalyticsType.InstalledComponent, item.itemName.ToString(), AnalyticsSaveType.push);
    }

    /// <summary>
    /// The remove control: the component goes into the inventory first, and the place is emptied only
    /// once it is there; with no room it stays installed and the full-inventory notice shows.
    /// </summary>
    public void RemoveComponent()
    {
        if (inventoryScript == null) return;
        SavingManager.LoadBikeComponents();
        if (!SavingManager.bikeComponents.ContainsKey(subType)) return;
        ItemData? record = Installed(out ItemName name);
        if (record == null)
        {
            Log.Warning($"{this}: the installed {name} is not in the catalogue; it stays in {subType}");
            return;
        }
        if (!inventoryScript.AddItem(record, 1)) return;
        SetComponentInfo(null);
        SavingManager.RemoveBikeComponent(subType);
        SetComponentData();
    }

    /// <summary>The shield works at once; the other parts read their component at the next mount.</summary>
    public void SetComponentData()
    {
        if (subType == ItemSubType.BikeShield) shieldManager?.InitShieldsData();
    }

    /// <summary>The catalogue record of what this place holds, or null for an empty place (or an unknown kind).</summary>
    ItemData? Installed(out ItemName name)
    {
        if (!SavingManager.bikeComponents.TryGetValue(subType, out name)) return null;
        return dataManager != null && dataManager.itemsDict.TryGetValue(name, out ItemData? data) ? data : null;
    }
}
