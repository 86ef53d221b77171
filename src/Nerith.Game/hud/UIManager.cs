using System.Globalization;
using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Maths;
using Nerith.Engine.Rendering;
using Nerith.Engine.UI;
using Nerith.Game.Bike;
using Nerith.Game.Core;
using Nerith.Game.Items;
using Nerith.Game.World;

namespace Nerith.Game.Hud;

/// <summary>
/// The heads-up display of the world. Everything else changes the screen through these operations:
/// shield bars and zone badge, radiation mask, notices, control sets, inventory panel, pause menu,
/// crash overlay, the pointer icons towards home, the bike, the stations and the tutorial target, and
/// the debug overlay. Scene references are set by the HUD builder and the world builder; the manager
/// keeps them and the control sets, and hands each other concern to a part of its own.
/// </summary>
public sealed class UIManager : Behaviour, IInventoryNotices
{
    public MissionLogManager? missionManager;
    /// <summary>The upgrade station on the same object; looked up for the scene, the HUD does not drive it.</summary>
    public RepairStationManager? repairStation;
    public ShieldManager? shieldManager;
    public Canvas? canvas;
    public Camera? playerCam;
    public SceneObject? baseUI;
    public SceneObject? bikeUI;
    public SceneObject? walkUI;
    public SceneObject? generalUI;
    /// <summary>The shield bars and their recharge buttons, drawn over the inventory; shown and hidden with <see cref="generalUI"/>.</summary>
    public SceneObject? shieldsUI;
    public SceneObject? inventoryUI;
    public SceneObject? uiParent;
    public SceneObject? loadingScreen;
    public Image? overlay;
    public SceneObject? crashedText;
    public SceneObject? versionDialog;
    public SceneObject? buttonInventory;
    public PlayerManager? playerManager;
    public PlayerTouchInput? playerInput;
    public SceneObject? pauseMenu;
    /// <summary>Asks before the pause menu's return to base, with what it will cost.</summary>
    public ConfirmDialog? returnToBaseDialog;
    /// <summary>Raised once the pause menu has sent the player back to base.</summary>
    public event Action? ReturnedToBase;
    public InventoryManager? inventoryManager;
    /// <summary>The world hub, which sends the player back to base.</summary>
    public Manager? managerScript;
    public Transform? homeIconPos;
    public Image? homeIcon;
    public Text? homeDistance;
    public Transform? bike;
    public Image? bikeIcon;
    public Text? bikeDistance;
    public Image? bp_TutorialIcon;
    public Text? bp_TutorialIconDistance;
    public Transform? bp_TutoiralIconPos;
    public Transform? tutorial_CrystalArrowPos;
    public Transform? tutorial_ShootCrystalPos;
    /// <summary>The tutorial pointer's edge form: shown while its target is off the screen, behind or too far for the marker.</summary>
    public SceneObject? tutorialEdge;
    /// <summary>The edge form's arrow, turned towards the target.</summary>
    public Image? tutorialEdgeArrow;
    public Text? tutorialEdgeDistance;
    /// <summary>The HUD's panels, badges and buttons (with their key caps) that the tutorial's edge arrow stays off.</summary>
    public readonly List<Widget> tutorialKeepClear = new(16);
    public SceneObject? shieldsDialogUI;
    public Image? baseGeneratorIcon, baseGeneratorRingIcon;
    public Transform? baseGeneratorIconPos;
    public Image? baseStationIcon, baseStationRingIcon;
    public Transform? baseStationPos;
    public Image? baseConstructorIcon, baseConstructorRingIcon;
    public Transform? baseConstructorPos;
    public SceneObject? buttonBoost;
    public Text? weaponButtonText;
    public bool gamePaused;
    public bool inventoryOpened;
    public Text? sensitivityValue;
    public Text? zoneValue;
    public Image? zoneBG;
    public Colour[] zoneColors = [.. ZonePalette.Usual];
    public Image? playerShieldVisual;
    public Text? playerShieldValue;
    public bool playerShieldRecharging;
    public int lastPlayerZone = -1;
    public Image? bikeShieldVisual;
    public Text? bikeShieldValue;
    public bool bikeShieldRecharging;
    public int lastBikeZone = -1;
    public Text? generatorChargesValue;
    public Image? radiationMask;
    public Colour radMaskColor = new(243f / 255f, 11f / 255f, 11f / 255f, 0f);
    public bool debugOn = true;
    public Text? debugLine1, debugLine2, debugLogText, debugStackText;
    /// <summary>The last log messages, oldest first.</summary>
    public readonly List<string> logs = new(DebugOverlay.KeptLogLines + 1);
    public Colour white = new(1f, 1f, 1f, 1f);
    public Colour green = new(0f, 1f, 10f / 255f, 1f);
    public Colour transparent = new(0f, 0f, 0f, 0f);
    public HudDisplayItem? displayItem;
    public UIProgressBar? resourceProgress;
    public Text? streakText;
    public Text? invFullText;
    public Image? timerVisual;
    public Text? timerLabel;

    readonly ShieldBars shields;
    readonly RadiationPulse radiation;
    readonly HudNotices notices;
    readonly WaypointIcons waypoints;
    readonly TutorialPointer tutorialPointer;
    readonly PauseControl pause;
    readonly InventoryHandOff inventory;
    readonly DebugOverlay debug;

    public UIManager()
    {
        shields = new ShieldBars(this);
        radiation = new RadiationPulse(this);
        notices = new HudNotices(this);
        waypoints = new WaypointIcons(this);
        tutorialPointer = new TutorialPointer(this);
        pause = new PauseControl(this);
        inventory = new InventoryHandOff(this);
        debug = new DebugOverlay(this);
    }

    /// <summary>Read by the interaction prompts: no prompt is offered over the open inventory.</summary>
    public bool InventoryOpened => inventoryOpened;

    // ---- start-up ---------------------------------------------------------------------------------

    /// <summary>Called once by the world hub, after the bike controls and before the inventory.</summary>
    public void Init()
    {
        repairStation = GetComponent<RepairStationManager>();
        shieldManager = GetComponent<ShieldManager>();
        missionManager = GetComponent<MissionLogManager>();
        pauseMenu?.SetActive(false);
        pauseMenu?.GetComponent<PauseManager>()?.SetFpsCounter();
        bikeUI?.SetActive(false);
        inventoryUI?.SetActive(false);
        ShowGeneralUI(true);
        baseUI?.SetActive(true);
        SetDebug();
        HideResourceProgress();
        Crashed(false);
        versionDialog?.SetActive(false);
        displayItem?.SceneObject.SetActive(true);
        SetEnabled(invFullText, false);
        SetEnabled(bp_TutorialIcon, false);
        shieldsDialogUI?.SetActive(false);
        streakText?.SceneObject.SetActive(false);
        SetPlayerUI(false);
    }

    protected override void OnCreate() => waypoints.FindRings();

    protected override void OnEnable() => debug.Listen();

    protected override void OnDisable() => debug.StopListening();

    protected override void LateUpdate()
    {
        radiation.LateStep();
        debug.LateStep();
    }

    protected override void OnGui()
    {
        if (playerCam == null || playerManager == null) return;
        waypoints.Place(playerCam, playerManager);
        tutorialPointer.Place(playerCam);
    }

    /// <summary>The references the HUD builder and the world's wiring set on this manager, noted as they were set.</summary>
    public SceneWiring Wiring { get; } = new();

    /// <summary>
    /// Every scene reference the wiring set, checked once the builders are done, so a missing one is a
    /// clear error at build time rather than a silent blank spot in play.
    /// </summary>
    public void CheckSceneReferences()
    {
        var missing = new List<string>();
        Wiring.MissingOn(this, missing);
        if (zoneColors is not { Length: 4 }) missing.Add(nameof(zoneColors) + " (four colours)");
        if (missing.Count > 0)
            throw new InvalidOperationException($"UIManager on '{SceneObject.Name}' is missing scene references: {string.Join(", ", missing)}");
    }

    // ---- control sets -----------------------------------------------------------------------------

    public void SetBaseUI(bool isOn) => baseUI?.SetActive(isOn);

    /// <summary>
    /// Shows exactly one of the two control sets; HidePlayerUI is the way to show neither.
    /// </summary>
    public void SetPlayerUI(bool isMounted)
    {
        bikeUI?.SetActive(isMounted);
        walkUI?.SetActive(!isMounted);
    }

    public void HidePlayerUI()
    {
        bikeUI?.SetActive(false);
        walkUI?.SetActive(false);
    }

    public void ShowGeneralUI(bool show)
    {
        generalUI?.SetActive(show);
        shieldsUI?.SetActive(show);
    }

    public void SetInventoryButton(bool show) => buttonInventory?.SetActive(show);

    public void ShowIventoryButton(bool show) => SetInventoryButton(show);

    public void SetBoostButton(bool hasBoost) => buttonBoost?.SetActive(hasBoost);

    public void SetWeaponButton(bool weaponsOn)
    {
        if (weaponButtonText != null) weaponButtonText.Value = weaponsOn ? "[tap]\nSHOOT\n---\nTHROTTLE\n[hold]" : "THROTTLE";
    }

    public void SetGeneratorCharges(int val)
    {
        if (generatorChargesValue != null) generatorChargesValue.Value = HudNumbers.Integer(val);
    }

    public void SetGeneratorTime(float timeValue, string textValue)
    {
        if (timerVisual != null) timerVisual.FillAmount = timeValue;
        if (timerLabel != null) timerLabel.Value = textValue;
    }

    public void SetOverlay(bool isOn) => overlay?.SceneObject.SetActive(isOn);

    public void Crashed(bool isOn)
    {
        // The overlay is shared: turning the crash screen off also hides an overlay that
        // SetOverlay put up.
        SetOverlay(isOn);
        crashedText?.SetActive(isOn);
    }

    public void SetSensitivity(float val)
    {
        playerInput?.SetInputScaling(val);
        // The invariant culture keeps a point as the decimal sign on every system: 1.5 shows as
        // 1.50.
        if (sensitivityValue != null) sensitivityValue.Value = val.ToString("0.00", CultureInfo.InvariantCulture);
    }

    public void ShowVersionDialog() => versionDialog?.SetActive(true);

    /// <summary>
    /// While the mission state has a target, UpdateTutorialIcon decides visibility by distance and
    /// overrides this. In other states it leaves the icon alone, so it must be hidden here.
    /// </summary>
    public void ShowBPTutorialIcon(bool isOn) => SetEnabled(bp_TutorialIcon, isOn);

    public void ShowShieldsDialog(bool visible) => shieldsDialogUI?.SetActive(visible);

    // ---- inventory --------------------------------------------------------------------------------

    /// <summary>Toggles the inventory panel.</summary>
    public void OpenInventoryUI() => inventory.Toggle();

    /// <summary>The inventory button's action.</summary>
    public void OpenInvenotryWithButton() => inventory.Toggle();

    /// <inheritdoc cref="InventoryHandOff.BackOut"/>
    public void BackOutOfInventory() => inventory.BackOut();

    /// <inheritdoc cref="InventoryHandOff.Close"/>
    public void CloseInventory() => inventory.Close();

    // ---- pause ------------------------------------------------------------------------------------

    public void SetPause() => pause.Toggle();

    /// <summary>The pause menu's return-to-base button: asks first, with what it will cost.</summary>
    public void AskReturnToBase() => pause.AskReturnToBase();

    /// <summary>The pause menu's return to base.</summary>
    public void ResetPlayerFromPause()
    {
        pause.ReturnToBase();
        ReturnedToBase?.Invoke();
    }

    public void GoToMainMenu() => pause.GoToMainMenu();

    // ---- zone and shields -------------------------------------------------------------------------

    public void SetZoneValue(int zone) => shields.SetZoneValue(zone);

    public void SetPlayerShield(float fillValue, int value, int zone) => shields.SetPlayerShield(fillValue, value, zone);

    public void SetBikeShield(float fillValue, int value, int zone) => shields.SetBikeShield(fillValue, value, zone);

    public void PlayerShieldRecharging(bool isRecharging) => shields.PlayerRecharging(isRecharging);

    public void BikeShieldRecharging(bool isRecharging) => shields.BikeRecharging(isRecharging);

    /// <inheritdoc cref="ShieldBars.Repaint"/>
    public void RepaintZones() => shields.Repaint();

    // ---- radiation mask ---------------------------------------------------------------------------

    /// <inheritdoc cref="RadiationPulse.Pulsing"/>
    public bool RadiationMaskPulsing => radiation.Pulsing;

    public void ShowRadiationMask(float timeVal) => radiation.Show(timeVal);

    public void StopRadiationMask()
    {
        radiation.Stop();
        shieldsDialogUI?.SetActive(false);
    }

    // ---- notices ----------------------------------------------------------------------------------

    public void HUdDisplayItem(ItemData data, int curAmount, int totalAmount) => notices.ShowItem(data, curAmount, totalAmount);

    public void DisplayStreak(int streak) => notices.ShowStreak(streak);

    public void InventoryFull() => notices.ShowInventoryFull();

    public void SetResourceProgress(string title, float curVal, float maxVal) => notices.SetResourceProgress(title, curVal, maxVal);

    public void HideResourceProgress() => notices.HideResourceProgress();

    // ---- debug overlay ----------------------------------------------------------------------------

    public void SetDebug() => debug.Show();

    // ---- pointers ---------------------------------------------------------------------------------

    /// <inheritdoc cref="TutorialPointer.Target"/>
    public Transform? TutorialTarget => tutorialPointer.Target;

    /// <inheritdoc cref="TutorialPointer.Marker"/>
    public Image? TutorialMarker => tutorialPointer.Marker;

    /// <inheritdoc cref="TutorialPointer.Placement"/>
    public EdgePointer.Placement TutorialPointer => tutorialPointer.Placement;

    /// <inheritdoc cref="TutorialPointer.Shown"/>
    public bool TutorialPointerShown => tutorialPointer.Shown;

    /// <inheritdoc cref="TutorialPointer.Distance"/>
    public int TutorialDistance => tutorialPointer.Distance;

    /// <inheritdoc cref="IconPlacement.Place"/>
    public bool WorldToScreenIcon(Image icon, Text? iconValue, Camera cam, Vector3 worldPos, Canvas? canvas, Colour colorOn, Colour colorOff) =>
        IconPlacement.Place(icon, iconValue, cam, worldPos, Runtime.Widgets.ScreenSize, colorOn, colorOff);

    /// <inheritdoc cref="IconPlacement.ShowBeyond"/>
    public static void IconDistanceEnable(Image icon, Text? distValue, float curDistance, float distanceToShow, bool stateOverride) =>
        IconPlacement.ShowBeyond(icon, distValue, curDistance, distanceToShow, stateOverride);

    // ---- helpers ----------------------------------------------------------------------------------

    internal bool IsMounted => playerManager != null && playerManager.curPlayerState == PlayerManager.PlayerState.Mounted;

    /// <summary>
    /// Switches the component alone, while SetActive below switches the whole object it sits on.
    /// Showing and hiding must use the same one of the two.
    /// </summary>
    static void SetEnabled(Component? c, bool on)
    {
        if (c != null) c.Enabled = on;
    }
}
