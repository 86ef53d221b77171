using System.Collections;
using System.Globalization;
using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Diagnostics;
using Nerith.Engine.Maths;
using Nerith.Engine.Rendering;
using Nerith.Engine.UI;
using Nerith.Game.Bike;
using Nerith.Game.Core;
using Nerith.Game.Items;
using Nerith.Game.World;
using Nerith.Game.Services;

namespace Nerith.Game.Hud;

/// <summary>
/// The heads-up display of the world. Everything else changes the screen through these operations:
/// shield bars and zone badge, radiation mask, notices, control sets, inventory panel, pause menu,
/// crash overlay, the pointer icons towards home, the bike, the stations and the tutorial target, and
/// the debug overlay. Scene references are set by the HUD builder and the world builder.
/// </summary>
public sealed class UIManager : Behaviour, IInventoryNotices
{
    const float HomeIconDistance = 150f;
    const float BikeIconDistance = 30f;
    const float StationIconDistance = 5f;
    const float TutorialIconDistance = 600f;
    // How far inside the screen's edge the tutorial's edge arrow stays, and how far its distance sits from the arrow's tip, in canvas units.
    const float EdgeInset = 130f;
    const float EdgeLabelOffset = 80f;
    const float NoticeSeconds = 2f;
    const int KeptLogLines = 4;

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
    ResourceManager? resourceManager;
    readonly NeededResourceFinder neededResources = new();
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
    int shownZone;
    public Text? generatorChargesValue;
    public Image? radiationMask;
    public Colour radMaskColor = new(243f / 255f, 11f / 255f, 11f / 255f, 0f);
    public bool debugOn = true;
    public Text? debugLine1, debugLine2, debugLogText, debugStackText;
    /// <summary>The last log messages, oldest first.</summary>
    public readonly List<string> logs = new(KeptLogLines + 1);
    public Colour white = new(1f, 1f, 1f, 1f);
    public Colour green = new(0f, 1f, 10f / 255f, 1f);
    public Colour transparent = new(0f, 0f, 0f, 0f);
    public HudDisplayItem? displayItem;
    public UIProgressBar? resourceProgress;
    public Text? streakText;
    public Text? invFullText;
    public Image? timerVisual;
    public Text? timerLabel;
    /// <summary>The radiation-mask routine now running, so that it can be stopped.</summary>
    /// <summary>Whether the radiation mask is still pulsing towards full red.</summary>
    public bool RadiationMaskPulsing { get; private set; }
    // The pulse is stepped by LateUpdate, not a routine: it starts on every entry into radiation.
    float maskTimer, maskTime;
    bool maskPeaked;
    long maskStartFrame;

    static readonly WaitSeconds noticeWait = new(NoticeSeconds);
    static readonly string[] stateLines = Labels("PlayerState: ", Enum.GetNames<PlayerManager.PlayerState>());
    static readonly string[] locationLines = Labels("PlayerLocation: ", Enum.GetNames<PlayerManager.PlayerLocation>());

    // Log lines may come from any thread; they wait here until the main loop's late step.
    readonly object pendingGate = new();
    readonly List<LogLine> pendingLogs = new(8);
    Action<LogLine>? logListener;
    RingAnim? generatorRing, stationRing, constructorRing;
    string? shownStateLine, shownLocationLine;
    bool pointerLockedBeforePause, pointerLockedBeforeInventory;
    readonly List<(ItemData item, int amount)> lostOnReturn = new(3);
    Action? returnConfirmed;

    /// <summary>Read by the interaction prompts: no prompt is offered over the open inventory.</summary>
    public bool InventoryOpened => inventoryOpened;

    // ---- start-up ---------------------------------------------------------------------------------

    /// <summary>Called once by the world hub, after the bike controls and before the inventory.</summary>
    public void Init()
    {
        repairStation = GetComponent<RepairStationManager>();
        shieldManager = GetComponent<ShieldManager>();
        missionManager = GetComponent<MissionLogManager>();
        resourceManager = GetComponent<ResourceManager>();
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

    protected override void OnCreate()
    {
        generatorRing = baseGeneratorRingIcon?.GetComponent<RingAnim>();
        stationRing = baseStationRingIcon?.GetComponent<RingAnim>();
        constructorRing = baseConstructorRingIcon?.GetComponent<RingAnim>();
    }

    protected override void OnEnable()
    {
        logListener ??= OnLogMessage;
        Log.MessageLogged += logListener;
    }

    protected override void OnDisable()
    {
        if (logListener != null) Log.MessageLogged -= logListener;
    }

    /// <summary>
    /// The scene references every operation relies on, checked once the builders are done, so a
    /// missing one is a clear error at build time rather than a silent blank spot in play.
    /// </summary>
    public void CheckSceneReferences()
    {
        var missing = new List<string>();
        void Need(object? reference, string name)
        {
            if (reference == null) missing.Add(name);
        }
        Need(canvas, nameof(canvas)); Need(playerCam, nameof(playerCam)); Need(playerManager, nameof(playerManager)); Need(playerInput, nameof(playerInput));
        Need(baseUI, nameof(baseUI)); Need(bikeUI, nameof(bikeUI)); Need(walkUI, nameof(walkUI));
        Need(generalUI, nameof(generalUI)); Need(inventoryUI, nameof(inventoryUI)); Need(loadingScreen, nameof(loadingScreen));
        Need(overlay, nameof(overlay)); Need(crashedText, nameof(crashedText)); Need(versionDialog, nameof(versionDialog));
        Need(buttonInventory, nameof(buttonInventory)); Need(pauseMenu, nameof(pauseMenu));
        Need(homeIconPos, nameof(homeIconPos)); Need(homeIcon, nameof(homeIcon)); Need(homeDistance, nameof(homeDistance));
        Need(bike, nameof(bike)); Need(bikeIcon, nameof(bikeIcon)); Need(bikeDistance, nameof(bikeDistance));
        Need(bp_TutorialIcon, nameof(bp_TutorialIcon)); Need(bp_TutoiralIconPos, nameof(bp_TutoiralIconPos));
        Need(tutorial_CrystalArrowPos, nameof(tutorial_CrystalArrowPos)); Need(tutorial_ShootCrystalPos, nameof(tutorial_ShootCrystalPos));
        Need(shieldsDialogUI, nameof(shieldsDialogUI));
        Need(baseGeneratorIcon, nameof(baseGeneratorIcon)); Need(baseGeneratorIconPos, nameof(baseGeneratorIconPos));
        Need(baseStationIcon, nameof(baseStationIcon)); Need(baseStationPos, nameof(baseStationPos));
        Need(baseConstructorIcon, nameof(baseConstructorIcon)); Need(baseConstructorPos, nameof(baseConstructorPos));
        Need(buttonBoost, nameof(buttonBoost)); Need(weaponButtonText, nameof(weaponButtonText));
        Need(sensitivityValue, nameof(sensitivityValue)); Need(zoneValue, nameof(zoneValue)); Need(zoneBG, nameof(zoneBG));
        Need(playerShieldVisual, nameof(playerShieldVisual)); Need(playerShieldValue, nameof(playerShieldValue));
        Need(bikeShieldVisual, nameof(bikeShieldVisual)); Need(bikeShieldValue, nameof(bikeShieldValue));
        Need(radiationMask, nameof(radiationMask)); Need(displayItem, nameof(displayItem)); Need(resourceProgress, nameof(resourceProgress));
        Need(streakText, nameof(streakText)); Need(invFullText, nameof(invFullText));
        Need(debugLine1, nameof(debugLine1)); Need(debugLine2, nameof(debugLine2));
        Need(debugLogText, nameof(debugLogText)); Need(debugStackText, nameof(debugStackText));
        if (zoneColors is not { Length: 4 }) missing.Add(nameof(zoneColors) + " (four colours)");
        if (missing.Count > 0)
            throw new InvalidOperationException($"UIManager on '{SceneObject.Name}' is missing scene references: {string.Join(", ", missing)}");
    }

    // ---- control sets -----------------------------------------------------------------------------

    public void SetBaseUI(bool isOn) => baseUI?.SetActive(isOn);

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

    // ---- inventory --------------------------------------------------------------------------------

    /// <summary>Toggles the inventory panel.</summary>
    public void OpenInventoryUI()
    {
        inventoryOpened = !inventoryOpened;
        Director.disabledInput = inventoryOpened;
        inventoryUI?.SetActive(inventoryOpened);
        if (inventoryOpened)
        {
            pointerLockedBeforeInventory = FreePointer();
            inventoryManager?.OpenInventory();
            HidePlayerUI();
            return;
        }
        RestorePointer(pointerLockedBeforeInventory);
        SetPlayerUI(IsMounted);
        if (!Director.isTutorial || missionManager == null) return;
        if (Director.missionState == MissionLogManager.MissionStates.InventoryClose_BPSection) missionManager.IncreaseIndex();
        if (Director.missionState == MissionLogManager.MissionStates.InventoryClose_Shields) missionManager.IncreaseIndex();
    }

    /// <summary>The inventory button's action.</summary>
    public void OpenInvenotryWithButton() => OpenInventoryUI();

    /// <summary>
    /// The panel's back control (and Esc or Tab): a station waiting for an item hears that none was
    /// chosen, so it is not left waiting; otherwise the panel just closes.
    /// </summary>
    public void BackOutOfInventory()
    {
        if (!inventoryOpened) return;
        if (inventoryManager is { CanUseItem: true } inventory) inventory.CancelUsingItem();
        else OpenInventoryUI();
    }

    /// <summary>Closes the panel without bringing the controls back: the station that asked for an item stays open.</summary>
    public void CloseInventory()
    {
        bool wasOpen = inventoryOpened;
        Director.disabledInput = false;
        inventoryOpened = false;
        inventoryUI?.SetActive(false);
        buttonInventory?.SetActive(true);
        if (wasOpen) RestorePointer(pointerLockedBeforeInventory);
    }

    // ---- pause, menus, overlays -------------------------------------------------------------------

    public void SetPause()
    {
        gamePaused = !gamePaused;
        pauseMenu?.SetActive(gamePaused);
        if (gamePaused) GamePause.Hold(Runtime, this);
        else GamePause.Release(Runtime, this);
        if (gamePaused) pointerLockedBeforePause = FreePointer();
        else RestorePointer(pointerLockedBeforePause);
    }

    /// <summary>
    /// The pause menu's return-to-base button: says what it will cost (both shields, the minerals and
    /// plants that fall off) and does it only once the player agrees.
    /// </summary>
    public void AskReturnToBase()
    {
        if (returnToBaseDialog == null)
        {
            ResetPlayerFromPause();
            return;
        }
        inventoryManager?.ItemsLostOnReturn(lostOnReturn);
        if (inventoryManager == null) lostOnReturn.Clear();
        string cost = ReturnToBaseCost.Describe(shieldManager?.curPlayerShield ?? 0f, shieldManager?.curBikeShield ?? 0f, lostOnReturn);
        returnConfirmed ??= ResetPlayerFromPause;
        returnToBaseDialog.Ask(ReturnToBaseCost.Title, cost, ReturnToBaseCost.ConfirmCaption, returnConfirmed);
    }

    /// <summary>The pause menu's return to base.</summary>
    public void ResetPlayerFromPause()
    {
        if (gamePaused) SetPause();
        shieldManager?.SetBikeShield(0f, "set");
        shieldManager?.SetPlayerShield(0f, "set");
        if (managerScript != null) managerScript.ResetPlayerToBase();
        else Log.Error("UIManager: no world hub set; the player stays where they are");
        if (playerManager != null) ServerManager.ReportAnalytics(AnalyticsType.PlayerReset, ReportText.DefaultPosition(playerManager.Transform.LocalPosition), AnalyticsSaveType.push);
        ReturnedToBase?.Invoke();
    }

    public void GoToMainMenu()
    {
        const string scene = "MainMenu";
        // Without the scene the cover would stay up for good; stay in the game instead.
        if (!Runtime.Scenes.Exists(scene))
        {
            Log.Error($"UIManager: scene \"{scene}\" is not available; staying in the world");
            return;
        }
        loadingScreen?.SetActive(true);
        Runtime.Scenes.Load(scene);
    }

    public void SetOverlay(bool isOn) => overlay?.SceneObject.SetActive(isOn);

    public void Crashed(bool isOn)
    {
        SetOverlay(isOn);
        crashedText?.SetActive(isOn);
    }

    public void SetSensitivity(float val)
    {
        playerInput?.SetInputScaling(val);
        if (sensitivityValue != null) sensitivityValue.Value = val.ToString("0.00", CultureInfo.InvariantCulture);
    }

    public void ShowVersionDialog() => versionDialog?.SetActive(true);

    public void ShowBPTutorialIcon(bool isOn) => SetEnabled(bp_TutorialIcon, isOn);

    // ---- zone and shields -------------------------------------------------------------------------

    public void SetZoneValue(int zone)
    {
        shownZone = zone;
        if (zoneBG != null) zoneBG.Colour = ZoneColour(zone);
        if (zoneValue != null) zoneValue.Value = HudNumbers.Integer(zone);
    }

    public void SetPlayerShield(float fillValue, int value, int zone) =>
        SetShield(playerShieldVisual, playerShieldValue, fillValue, value, zone, ref lastPlayerZone, playerShieldRecharging);

    public void SetBikeShield(float fillValue, int value, int zone) =>
        SetShield(bikeShieldVisual, bikeShieldValue, fillValue, value, zone, ref lastBikeZone, bikeShieldRecharging);

    public void PlayerShieldRecharging(bool isRecharging) =>
        SetRecharging(playerShieldVisual, playerShieldValue, isRecharging, ref playerShieldRecharging, ref lastPlayerZone);

    public void BikeShieldRecharging(bool isRecharging) =>
        SetRecharging(bikeShieldVisual, bikeShieldValue, isRecharging, ref bikeShieldRecharging, ref lastBikeZone);

    void SetShield(Image? bar, Text? number, float fillValue, int value, int zone, ref int lastZone, bool recharging)
    {
        if (bar != null) bar.FillAmount = fillValue;
        if (number != null) number.Value = HudNumbers.Integer(value);
        if (zone == lastZone) return;
        lastZone = zone;
        if (recharging) return;
        Paint(bar, number, ZoneColour(zone));
    }

    void SetRecharging(Image? bar, Text? number, bool isRecharging, ref bool recharging, ref int lastZone)
    {
        recharging = isRecharging;
        // Zone 0 so that the next update in a radiated zone paints the bar again.
        lastZone = 0;
        if (isRecharging) Paint(bar, number, ZoneColour(0));
    }

    /// <summary>Paints the badge and the shield bars again, after the zone colours changed.</summary>
    public void RepaintZones()
    {
        if (zoneBG != null) zoneBG.Colour = ZoneColour(shownZone);
        Paint(playerShieldVisual, playerShieldValue, ZoneColour(playerShieldRecharging ? 0 : Math.Max(lastPlayerZone, 0)));
        Paint(bikeShieldVisual, bikeShieldValue, ZoneColour(bikeShieldRecharging ? 0 : Math.Max(lastBikeZone, 0)));
    }

    static void Paint(Image? bar, Text? number, Colour colour)
    {
        if (bar != null) bar.Colour = colour;
        if (number != null) number.Colour = colour;
    }

    Colour ZoneColour(int zone)
    {
        if (zoneColors.Length == 0) return white;
        if ((uint)zone < (uint)zoneColors.Length) return zoneColors[zone];
        int clamped = Math.Clamp(zone, 0, zoneColors.Length - 1);
        Log.Warning($"UIManager: zone {zone} has no colour; showing zone {clamped}");
        return zoneColors[clamped];
    }

    // ---- radiation mask ---------------------------------------------------------------------------

    public void ShowRadiationMask(float timeVal)
    {
        RadiationMaskPulsing = false;
        if (radiationMask == null) return;
        radiationMask.Colour = radMaskColor.WithAlpha(0f);
        if (!float.IsFinite(timeVal))
        {
            Log.Warning($"UIManager: radiation mask time {timeVal} is not finite; using 0");
            timeVal = 0f;
        }
        maskTime = MathF.Max(timeVal - 2f, 0f);
        maskTimer = 0f;
        maskPeaked = false;
        maskStartFrame = Time.FrameCount;
        RadiationMaskPulsing = true;
        StepRadiationMask();
    }

    public void StopRadiationMask()
    {
        RadiationMaskPulsing = false;
        shieldsDialogUI?.SetActive(false);
        if (radiationMask != null) radiationMask.Colour = radMaskColor.WithAlpha(0f);
    }

    public void ShowShieldsDialog(bool visible) => shieldsDialogUI?.SetActive(visible);

    /// <summary>Pulses every 1.6 s, stronger as the countdown runs, and ends fully red about 2 s before it.</summary>
    void StepRadiationMask()
    {
        if (radiationMask == null) { RadiationMaskPulsing = false; return; }
        if (maskPeaked)
        {
            radiationMask.Colour = radMaskColor.WithAlpha(1f);
            RadiationMaskPulsing = false;
            return;
        }
        maskTimer += Time.DeltaTime;
        // With nothing left to count down the first step already counts as a full peak.
        float finalAlpha = maskTime > 0f ? MathX.PingPong(maskTimer / 0.8f, 1f) * (maskTimer / maskTime * 0.5f + 0.5f) : 1f;
        radiationMask.Colour = radMaskColor.WithAlpha(finalAlpha);
        maskPeaked = finalAlpha >= 0.9f;
    }

    // ---- notices ----------------------------------------------------------------------------------

    public void HUdDisplayItem(ItemData data, int curAmount, int totalAmount) => displayItem?.Display(data, curAmount, totalAmount);

    public void DisplayStreak(int streak)
    {
        if (streakText == null) return;
        streakText.SceneObject.SetActive(true);
        streakText.Value = "Crystal Chain +" + streak.ToString(CultureInfo.InvariantCulture);
        StartRoutine(HideStreakLater());
    }

    IEnumerator HideStreakLater()
    {
        yield return noticeWait;
        streakText?.SceneObject.SetActive(false);
    }

    public void InventoryFull()
    {
        if (invFullText == null) return;
        invFullText.Enabled = true;
        StartRoutine(HideInventoryFullLater());
    }

    IEnumerator HideInventoryFullLater()
    {
        yield return noticeWait;
        SetEnabled(invFullText, false);
    }

    public void SetResourceProgress(string title, float curVal, float maxVal)
    {
        if (resourceProgress == null) return;
        if (!resourceProgress.SceneObject.ActiveSelf)
        {
            resourceProgress.SceneObject.SetActive(true);
            resourceProgress.Init(title);
        }
        resourceProgress.SetProgress(curVal, maxVal);
    }

    public void HideResourceProgress() => resourceProgress?.SceneObject.SetActive(false);

    public void SetGeneratorCharges(int val)
    {
        if (generatorChargesValue != null) generatorChargesValue.Value = HudNumbers.Integer(val);
    }

    public void SetGeneratorTime(float timeValue, string textValue)
    {
        if (timerVisual != null) timerVisual.FillAmount = timeValue;
        if (timerLabel != null) timerLabel.Value = textValue;
    }

    // ---- debug overlay ----------------------------------------------------------------------------

    public void SetDebug()
    {
        SetActive(debugLine1, debugOn);
        SetActive(debugLine2, debugOn);
        SetActive(debugLogText, debugOn);
        SetActive(debugStackText, debugOn);
        // The overlay's backing panel too, or hiding it leaves an empty box over the view.
        debugLine1?.Transform.Parent?.SceneObject.SetActive(debugOn);
    }

    void OnLogMessage(LogLine line)
    {
        if (!debugOn) return;
        lock (pendingGate) pendingLogs.Add(line);
    }

    protected override void LateUpdate()
    {
        if (RadiationMaskPulsing && Time.FrameCount != maskStartFrame) StepRadiationMask();
        if (!debugOn) return;
        if (playerManager != null)
        {
            SetLine(debugLine1, stateLines, (int)playerManager.curPlayerState, ref shownStateLine);
            SetLine(debugLine2, locationLines, (int)playerManager.curPlayerLocation, ref shownLocationLine);
        }
        TakePendingLogs();
    }

    static void SetLine(Text? text, string[] lines, int index, ref string? shown)
    {
        if (text == null || (uint)index >= (uint)lines.Length) return;
        string line = lines[index];
        if (ReferenceEquals(line, shown)) return;
        shown = line;
        text.Value = line;
    }

    void TakePendingLogs()
    {
        LogLine newest = default;
        bool any = false;
        lock (pendingGate)
        {
            for (int i = 0; i < pendingLogs.Count; i++)
            {
                logs.Add(pendingLogs[i].Message);
                if (logs.Count > KeptLogLines) logs.RemoveAt(0);
                newest = pendingLogs[i];
                any = true;
            }
            pendingLogs.Clear();
        }
        if (!any) return;
        if (debugLogText != null)
        {
            var text = new System.Text.StringBuilder(256);
            for (int i = 0; i < logs.Count; i++) text.Append(logs[i]).Append('\n');
            debugLogText.Value = text.ToString();
        }
        // Our log keeps no stack traces; its level is the closest thing to show beside the line.
        if (debugStackText != null) debugStackText.Value = newest.Level.ToString();
    }

    // ---- pointer icons ----------------------------------------------------------------------------

    protected override void OnGui()
    {
        if (playerCam == null || playerManager == null) return;
        Vector3 camPos = playerCam.Transform.Position;
        bool inWorld = playerManager.curPlayerLocation == PlayerManager.PlayerLocation.World;

        UpdateWorldIcon(homeIcon, homeDistance, homeIconPos, camPos, inWorld, HomeIconDistance, false);
        UpdateWorldIcon(bikeIcon, bikeDistance, bike, camPos, inWorld, BikeIconDistance, IsMounted);

        bool inBase = playerManager.curPlayerLocation == PlayerManager.PlayerLocation.Base && !Director.disabledInput;
        UpdateStationIcon(baseGeneratorIcon, baseGeneratorRingIcon, generatorRing, baseGeneratorIconPos, camPos, inBase && !Director.generatorDisabled);
        UpdateStationIcon(baseStationIcon, baseStationRingIcon, stationRing, baseStationPos, camPos, inBase && !Director.stationDisabled);
        UpdateStationIcon(baseConstructorIcon, baseConstructorRingIcon, constructorRing, baseConstructorPos, camPos, inBase && !Director.constructorDisabled);

        UpdateTutorialIcon(camPos);
    }

    void UpdateWorldIcon(Image? icon, Text? label, Transform? target, Vector3 camPos, bool active, float distanceToShow, bool stateOverride)
    {
        if (icon == null || target == null) return;
        float distance = Vector3.Distance(camPos, target.Position);
        if (active)
        {
            WorldToScreenIcon(icon, label, playerCam!, target.Position, canvas, white, transparent);
            IconDistanceEnable(icon, label, distance, distanceToShow, stateOverride);
        }
        else
        {
            SetEnabled(icon, false);
            SetEnabled(label, false);
        }
        if (label != null) label.Value = HudNumbers.Metres(MathX.RoundToInt(distance));
    }

    void UpdateStationIcon(Image? icon, Image? ring, RingAnim? ringAnim, Transform? target, Vector3 camPos, bool active)
    {
        if (icon == null || target == null) return;
        if (!active)
        {
            SetEnabled(icon, false);
            SetEnabled(ring, false);
            return;
        }
        float distance = Vector3.Distance(camPos, target.Position);
        WorldToScreenIcon(icon, null, playerCam!, target.Position, canvas, white, transparent);
        IconDistanceEnable(icon, null, distance, StationIconDistance, false);
        if (ring == null || !ring.Enabled) return;
        // The ring keeps the alpha its own pulse gave it this frame while its station is in view.
        bool behind = WorldToScreenIcon(ring, null, playerCam!, target.Position, canvas, ring.Colour, transparent);
        IconDistanceEnable(ring, null, distance, StationIconDistance, false);
        if (behind && ringAnim != null) ringAnim.paused = true;
    }

    /// <summary>
    /// What the tutorial pointer points at now: the lesson's target, the bike while the rider still has to
    /// get on it in the base, or the station a lesson sends the player to.
    /// </summary>
    public Transform? TutorialTarget => Director.missionState switch
    {
        MissionLogManager.MissionStates.CrystalArrow => tutorial_CrystalArrowPos,
        MissionLogManager.MissionStates.CollectBP when !IsMounted && playerManager?.curPlayerLocation == PlayerManager.PlayerLocation.Base => bike,
        MissionLogManager.MissionStates.CollectBP => bp_TutoiralIconPos,
        MissionLogManager.MissionStates.CollectResources => neededResources.Nearest(Runtime, resourceManager?.resourcesParent, inventoryManager,
            playerCam != null ? playerCam.Transform.Position : Vector3.Zero),
        MissionLogManager.MissionStates.GoingToBase => homeIconPos,
        MissionLogManager.MissionStates.ShootCrystals => tutorial_ShootCrystalPos,
        MissionLogManager.MissionStates.GeneratorOpenWait => baseGeneratorIconPos,
        MissionLogManager.MissionStates.Constructor_BikeSection => baseConstructorPos,
        MissionLogManager.MissionStates.GoToRepairStation => baseStationPos,
        _ => null,
    };

    /// <summary>
    /// What marks the tutorial target while it is in view: the green marker, or, for a station, the
    /// station's own icon (the pointer then only adds its edge form).
    /// </summary>
    public Image? TutorialMarker => Director.missionState switch
    {
        MissionLogManager.MissionStates.GeneratorOpenWait => baseGeneratorIcon,
        MissionLogManager.MissionStates.Constructor_BikeSection => baseConstructorIcon,
        MissionLogManager.MissionStates.GoToRepairStation => baseStationIcon,
        MissionLogManager.MissionStates.GoingToBase => homeIcon,
        _ => bp_TutorialIcon,
    };

    /// <summary>Where the tutorial pointer stands on the screen this frame (when <see cref="TutorialPointerShown"/>).</summary>
    public EdgePointer.Placement TutorialPointer { get; private set; }

    /// <summary>The lesson has a target and the pointer to it is on the screen, over the target or at the edge.</summary>
    public bool TutorialPointerShown { get; private set; }

    /// <summary>The straight-line distance to the tutorial target shown beside the pointer, in whole metres.</summary>
    public int TutorialDistance { get; private set; } = -1;

    void UpdateTutorialIcon(Vector3 camPos)
    {
        if (bp_TutorialIcon == null) return;
        Transform? target = Director.isTutorial ? TutorialTarget : null;
        Image? marker = TutorialMarker;
        // A menu or dialog over the view (input off) takes the edge form down; the marker is the mission log's.
        if (target == null || marker == null || Director.disabledInput && marker != bp_TutorialIcon)
        {
            // In the other states the marker is left as it is; only the edge form and the label are this pointer's own.
            TutorialPointerShown = false;
            tutorialEdge?.SetActive(false);
            SetEnabled(bp_TutorialIconDistance, false);
            return;
        }
        Vector3 at = target.Position;
        bool ownMarker = marker == bp_TutorialIcon;
        bool behind = Vector3.Dot(playerCam!.Transform.Forward, at - playerCam.Transform.Position) < 0f;
        float distance = Vector3.Distance(camPos, at);
        bool near = distance < TutorialIconDistance;
        if (ownMarker)
        {
            WorldToScreenIcon(bp_TutorialIcon, bp_TutorialIconDistance, playerCam, at, canvas, green, transparent);
            if (near != bp_TutorialIcon.Enabled) bp_TutorialIcon.Enabled = near;
        }

        Vector2 screen = Runtime.Widgets.ScreenSize;
        Vector3 projected = playerCam.WorldToScreenPoint(at, screen);
        float inset = EdgeInset * CanvasScale();
        EdgePointer.Placement place = EdgePointer.Place(new Vector2(projected.X, projected.Y), behind, screen, inset);
        bool edge = place.OnEdge || !near;
        TutorialPointer = place;
        TutorialPointerShown = true;

        int metres = MathX.RoundToInt(distance);
        if (metres != TutorialDistance)
        {
            TutorialDistance = metres;
            string label = HudNumbers.Metres(metres);
            if (bp_TutorialIconDistance != null) bp_TutorialIconDistance.Value = label;
            if (tutorialEdgeDistance != null) tutorialEdgeDistance.Value = label;
        }
        SetEnabled(bp_TutorialIconDistance, ownMarker && !edge);
        if (tutorialEdge == null) return;
        if (tutorialEdge.ActiveSelf != edge) tutorialEdge.SetActive(edge);
        if (!edge) return;
        tutorialEdge.RequireComponent<Widget>().SetScreenPosition(place.At);
        if (tutorialEdgeArrow != null) tutorialEdgeArrow.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, place.Angle);
        // The distance sits on the inner side of the arrow, so it stays on the screen.
        if (tutorialEdgeDistance != null)
            tutorialEdgeDistance.RequireComponent<Widget>().AnchoredPosition = -new Vector2(MathF.Cos(place.Angle), MathF.Sin(place.Angle)) * EdgeLabelOffset;
    }

    float CanvasScale() => canvas != null ? canvas.ScaleFactorFor(Runtime.Widgets.ScreenSize) : 1f;

    /// <summary>Places an icon over a world point; answers whether the point is behind the camera, where the icon goes transparent.</summary>
    public bool WorldToScreenIcon(Image icon, Text? iconValue, Camera cam, Vector3 worldPos, Canvas? canvas, Colour colorOn, Colour colorOff)
    {
        bool behind = Vector3.Dot(cam.Transform.Forward, worldPos - cam.Transform.Position) < 0f;
        Colour colour = behind ? colorOff : colorOn;
        icon.Colour = colour;
        // The widget maps screen pixels into canvas units itself, whatever the canvas scale.
        icon.GetComponent<Widget>()?.SetScreenPosition(ScreenProjection.ScreenPoint(cam, worldPos, Runtime.Widgets.ScreenSize));
        if (iconValue != null) iconValue.Colour = colour;
        return behind;
    }

    /// <summary>Shows an icon (and its label) beyond a distance and hides it within; only touches them when the state changes.</summary>
    public static void IconDistanceEnable(Image icon, Text? distValue, float curDistance, float distanceToShow, bool stateOverride)
    {
        bool wanted = !stateOverride && curDistance > distanceToShow;
        if (icon.Enabled == wanted) return;
        icon.Enabled = wanted;
        SetEnabled(distValue, wanted);
    }

    // ---- helpers ----------------------------------------------------------------------------------

    bool IsMounted => playerManager != null && playerManager.curPlayerState == PlayerManager.PlayerState.Mounted;

    /// <summary>Frees the captured pointer for clicking; answers whether it was captured.</summary>
    bool FreePointer()
    {
        bool wasLocked = Runtime.Input.CursorLocked;
        PointerCapture.Set(Runtime, false);
        return wasLocked;
    }

    void RestorePointer(bool locked)
    {
        if (locked) PointerCapture.Set(Runtime, true);
    }

    static void SetEnabled(Component? c, bool on)
    {
        if (c != null) c.Enabled = on;
    }

    static void SetActive(Component? c, bool on) => c?.SceneObject.SetActive(on);

    static string[] Labels(string prefix, string[] names)
    {
        var lines = new string[names.Length];
        for (int i = 0; i < names.Length; i++) lines[i] = prefix + names[i];
        return lines;
    }
}
