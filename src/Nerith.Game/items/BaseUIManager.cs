using System.Collections;
using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Diagnostics;
using Nerith.Game.Bike;
using Nerith.Game.Core;
using Nerith.Game.Hud;

namespace Nerith.Game.Items;

/// <summary>
/// Switches between the player's view and the base stations: opening one cuts to its fixed camera at
/// once and shows its menu a second later; closing brings the player's view and controls back.
/// The stations only decide when to open and close.
/// </summary>
public sealed class BaseUIManager : Behaviour
{
    public enum MenuTypes { MissionControl = 0, RepairStation = 1, EnergyGenerator = 2, Constructor = 3 }

    /// <summary>Time between the cut to a station's camera and its menu.</summary>
    const float MenuDelay = 1f;

    public UIManager? uiManager;
    /// <summary>Its state decides which controls return on closing.</summary>
    public PlayerManager? playerManager;
    public RepairStationManager? rsManager;
    public SceneObject? uiParent;
    public SceneObject? loadingScreen;
    public SceneObject? repairStationUI, energyGeneratorUI, constructorUI;
    public SceneObject? missionControlCam, repairStationCam, energyGeneratorCam, constructorCam;
    /// <summary>The player's object, with the player's camera.</summary>
    public SceneObject? playerGO;
    // Framings of the base's overview and its power core, kept for the layout; the stations use their own cameras.
    public Vector3 defaultCamPos = new(2.1f, 1.89f, 0.3f);
    public Vector3 defaultCamRot = new(4.3f, -94f, 0f);
    public Vector3 coreCamPos = new(1.05f, 1.83f, -0.22f);
    public Vector3 coreCamRot = new(4.2f, -108f, 0f);

    bool pointerFreed;
    bool pointerWasCaptured;

    /// <summary>An object to show or hide as one step of a switch.</summary>
    public readonly record struct Switch(SceneObject? obj, bool active);

    protected override void Start()
    {
        uiParent?.SetActive(true);
        loadingScreen?.SetActive(false);
        uiManager = GetComponent<UIManager>();
        rsManager = GetComponent<RepairStationManager>();
        if (uiManager == null) Log.Warning($"{this}: no UIManager on this object; the controls are not switched");
        if (playerGO == null) Log.Error($"{this}: the player's object is not set; opening a station cannot leave the player's view");
        StartRoutine(SetUI(0f,
            [new(repairStationUI, false), new(energyGeneratorUI, false), new(constructorUI, false)],
            [new(repairStationCam, false), new(energyGeneratorCam, false), new(constructorCam, false)]));
    }

    /// <summary>Opens a station: control is taken away, the view cuts to its camera, and its menu follows.</summary>
    public void OpenUI(MenuTypes menuType)
    {
        Director.disabledInput = true;
        var (menu, camera) = menuType switch
        {
            MenuTypes.RepairStation => (repairStationUI, repairStationCam),
            MenuTypes.EnergyGenerator => (energyGeneratorUI, energyGeneratorCam),
            MenuTypes.Constructor => (constructorUI, constructorCam),
            _ => ((SceneObject?)null, (SceneObject?)null),
        };
        if (menuType != MenuTypes.MissionControl)
        {
            if (menu == null || camera == null) Log.Warning($"{this}: {menuType} has no menu or camera set");
            StartRoutine(SetUI(MenuDelay, [new(menu, true)], [new(playerGO, false), new(camera, true)]));
        }
        uiManager?.HidePlayerUI();
        uiManager?.SetInventoryButton(false);
        FreePointer();
    }

    /// <summary>Closes whichever station is open and gives control back.</summary>
    public void CloseMenu()
    {
        StartRoutine(SetUI(0f,
            [new(repairStationUI, false), new(energyGeneratorUI, false), new(constructorUI, false)],
            [new(playerGO, true), new(repairStationCam, false), new(energyGeneratorCam, false), new(constructorCam, false)]));
        Director.disabledInput = false;
        bool mounted = playerManager != null && playerManager.curPlayerState == PlayerManager.PlayerState.Mounted;
        uiManager?.SetPlayerUI(mounted);
        uiManager?.SetInventoryButton(true);
        RestorePointer();
    }

    /// <summary>Hides the three menus at once and gives input back, leaving the station's camera (the inventory is opened over it).</summary>
    public void CloseMenuUIOnly()
    {
        repairStationUI?.SetActive(false);
        energyGeneratorUI?.SetActive(false);
        constructorUI?.SetActive(false);
        Director.disabledInput = false;
    }

    public void SetLoadingScreen()
    {
        uiParent?.SetActive(false);
        loadingScreen?.SetActive(true);
    }

    /// <summary>
    /// Switches the cameras at once, waits, then switches the menus, each in list order. A camera
    /// place and turn may be given; the station cameras stand where the scene put them, so they are not applied.
    /// </summary>
    public IEnumerator SetUI(float time, Switch[] menus, Switch[]? cameras, Vector3 camPos = default, Vector3 camRot = default)
    {
        if (cameras != null) Apply(cameras);
        yield return new WaitSeconds(time);
        Apply(menus);
    }

    static void Apply(Switch[] switches)
    {
        for (int i = 0; i < switches.Length; i++) switches[i].obj?.SetActive(switches[i].active);
    }

    // The station menus need the pointer; play gets it back as it was. Reopening while open keeps
    // the state from the first opening.
    void FreePointer()
    {
        if (pointerFreed) return;
        pointerFreed = true;
        pointerWasCaptured = Runtime.Input.CursorLocked;
        PointerCapture.Set(Runtime, false);
    }

    void RestorePointer()
    {
        if (!pointerFreed) return;
        pointerFreed = false;
        if (pointerWasCaptured) PointerCapture.Set(Runtime, true);
    }
}
