using System.Collections;
using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Diagnostics;
using Nerith.Game.Audio;
using Nerith.Game.Bike;
using Nerith.Game.Enemies;
using Nerith.Game.Hud;
using Nerith.Game.Items;
using Nerith.Game.World;
using Nerith.Game.Services;

namespace Nerith.Game.Core;

/// <summary>
/// The world hub. Starts every manager in a fixed order and places the bike and the player; then runs
/// the game's flow between walking in the base, riding in the world and being sent back: the lift-off
/// out of the base, the crash pause, the drive to the parking place and the reset to base.
/// </summary>
public sealed class Manager : Behaviour
{
    const string CrashRoutine = "CrashPause";
    const string ResetRoutine = "FinishReset";
    public const string AstarManagerTag = "AstarManager";
    public const float TutorialBikeShield = 40f;
    public const float TutorialPlayerShield = 20f;
    /// <summary>How far (m) the bike may stand from its parking place and still count as parked there.</summary>
    const float ParkedDistance = 3f;

    static readonly WaitSeconds pauseSecond = new(1f);

    public SceneObject? player;
    public SceneObject? playerCam;
    public SceneObject? bike;
    public Transform? bikeDefaultPos;
    public Transform? playerDefaultPos;
    public Transform? playerTutorialPos;

    public PlayerManager? playerScript;
    public BikeControls? bikeControls;
    public BikePlayer? bikePlayer;
    public WeaponsPlayer? weaponsPlayer;
    public UIManager? uiManager;
    public HologramsUI? hologramsUI;
    public GeneralDataManager? dataManager;
    public InventoryManager? inventoryManager;
    public AudioManager? audioManager;
    public ZoneManager? zoneManager;
    public ResourceManager? resourceManager;
    public ShieldManager? shieldManager;
    public Grid? gridScript;
    public EnemyManager? enemyManager;
    public MissionLogManager? missionManager;
    /// <summary>The energy generator's station, which carries its manager.</summary>
    public SceneObject? generatorGO;
    public EnergyGeneratorManager? generatorManager;

    /// <summary>The bike has passed the lift-off trigger: its next landing ends the lift-off.</summary>
    public bool checkForLanded;

    Bike.Bike.BikeLanded? onLanded;
    Bike.Bike.BikeCrashed? onCrashed;

    protected override void OnEnable()
    {
        onLanded ??= LandedEvent;
        onCrashed ??= CrashedEvent;
        Bike.Bike.BikeLandedEvent += onLanded;
        Bike.Bike.BikeCrashedEvent += onCrashed;
    }

    protected override void OnDisable()
    {
        Bike.Bike.BikeLandedEvent -= onLanded;
        Bike.Bike.BikeCrashedEvent -= onCrashed;
    }

    // ---- start-up ---------------------------------------------------------------------------------

    protected override void Start()
    {
        Runtime.Time.TimeScale = 1f;
        Runtime.Time.ReleaseAll();
        // The pass-through depth follows the frame rate actually chosen, in every build.
        int fps = Runtime.Prefs.GetInt(GameSettings.QualityWasSetKey) != 0 ? Runtime.Prefs.GetInt(GameSettings.FpsKey) : GameSettings.DefaultFps;
        Director.collisionPassThrough = GameSettings.PassThroughFor(GameSettings.FrameRateFor(Runtime.Prefs, fps));

        SavingManager.Bind(Runtime.Options.DataFolder, Runtime.Prefs);
        TutorialStateRecovery.Settle(Runtime.Prefs);
        LoadTutorialSwitches();
        SavingManager.LoadBikeComponents();
        FindManagers();
        InitManagers();
        PlaceBikeAndPlayer();
    }

    void LoadTutorialSwitches()
    {
        var prefs = Runtime.Prefs;
        Director.isTutorial = prefs.GetInt(nameof(SavingManager.Prefs.TutorialCompleted)) == 0;
        Director.missionState = MissionLogManager.IndexToState(prefs.GetInt(nameof(SavingManager.Prefs.MissionState)));
        Director.isShieldsTutorial = prefs.GetInt(nameof(SavingManager.Prefs.TutorialShields)) == 0;
        // Every start of an unfinished tutorial begins with these shields.
        if (!Director.isTutorial) return;
        prefs.SetFloat(nameof(SavingManager.Prefs.CurBikeShield), TutorialBikeShield);
        prefs.SetFloat(nameof(SavingManager.Prefs.CurPlayerShield), TutorialPlayerShield);
    }

    void FindManagers()
    {
        uiManager = GetComponent<UIManager>();
        hologramsUI = GetComponent<HologramsUI>();
        dataManager = GetComponent<GeneralDataManager>();
        inventoryManager = GetComponent<InventoryManager>();
        audioManager = GetComponent<AudioManager>();
        zoneManager = GetComponent<ZoneManager>();
        resourceManager = GetComponent<ResourceManager>();
        shieldManager = GetComponent<ShieldManager>();
        enemyManager = GetComponent<EnemyManager>();
        gridScript = Runtime.FindWithTag(AstarManagerTag)?.GetComponent<Grid>();
        missionManager = GetComponent<MissionLogManager>();
        generatorManager = generatorGO?.GetComponent<EnergyGeneratorManager>();
        playerScript = player?.GetComponent<PlayerManager>();
        bikeControls = player?.GetComponent<BikeControls>();
        bikePlayer = bike?.GetComponent<BikePlayer>();
        weaponsPlayer = bike?.GetComponent<WeaponsPlayer>();
        if (playerScript == null || bikeControls == null || bikePlayer == null || uiManager == null)
            Log.Error($"{this}: the player, the bike controls, the player's bike or the HUD is missing; the world runs without them");
    }

    /// <summary>
    /// Every manager, in the one order the world relies on: each may use those above it. The places
    /// marked "later" belong to managers still to come.
    /// </summary>
    void InitManagers()
    {
        audioManager?.Init();
        dataManager?.Init();            // the catalogue; also loads the inventory file and settles the blueprint tier
        zoneManager?.Init();
        resourceManager?.Init();
        gridScript?.Init();             // the drones' path grid, before the enemies that walk it
        enemyManager?.Init();
        bikeControls?.Init();
        uiManager?.Init();
        weaponsPlayer?.InitData();      // the installed weapon: the fire button's label and the crosshair
        inventoryManager?.Init();
        playerScript?.Init();
        playerScript?.SetPlayer(false, 0f);   // the player starts on foot
        missionManager?.Init();
        shieldManager?.Init();
        generatorManager?.Init();
    }

    void PlaceBikeAndPlayer()
    {
        if (bikeDefaultPos != null) bikePlayer?.SetBikePosRot(bikeDefaultPos.Position, bikeDefaultPos.EulerAngles);
        Transform? start = Director.isTutorial ? playerTutorialPos : playerDefaultPos;
        if (player != null && start != null) player.Transform.Position = start.Position;
        // The first crystal lies behind the tutorial start: a run resumed at its lesson faces it, as a new player does.
        if (Director.isTutorial && Director.missionState == MissionLogManager.MissionStates.CrystalArrow && playerCam != null)
            playerCam.Transform.LocalEulerAngles = new Vector3(0f, 180f, 0f);
    }

    // ---- mounting and lift-off --------------------------------------------------------------------

    /// <summary>The HUD for a mount (true) or dismount where the player is; mounting in the base lifts off.</summary>
    public void MountBike(bool mounted)
    {
        if (playerScript == null || uiManager == null) return;
        // Walking through the base trigger marks the player in the base even when the bike stands
        // outside; only the parked bike lifts off, any other mount is a ride in the world.
        if (mounted && playerScript.curPlayerLocation == PlayerManager.PlayerLocation.Base && !BikeOnParkingPlace)
            playerScript.curPlayerLocation = PlayerManager.PlayerLocation.World;
        if (playerScript.curPlayerLocation == PlayerManager.PlayerLocation.World)
        {
            uiManager.SetPlayerUI(mounted);
            return;
        }
        uiManager.SetBaseUI(!mounted);
        if (mounted) BikeLiftOff();
        else uiManager.SetPlayerUI(false);
    }

    bool BikeOnParkingPlace => bike == null || bikeDefaultPos == null
        || Vector3.Distance(bike.Transform.Position, bikeDefaultPos.Position) <= ParkedDistance;

    /// <summary>Out of the base at full throttle, straight, with no control until the first landing past the trigger.</summary>
    void BikeLiftOff()
    {
        if (bike != null && bikeDefaultPos != null) bike.Transform.Rotation = bikeDefaultPos.Rotation;
        SetLiftOffFlags(true);
        uiManager?.HidePlayerUI();
    }

    static void SetLiftOffFlags(bool on)
    {
        Director.disabledInput = on;
        Director.introSequence = on;
        Director.autoThrottle = on;
        Director.bikeLockSteering = on;
    }

    public void TriggerLiftoff()
    {
        // Only a lift-off ends at a landing; a walker through the volume must not arm it.
        if (Director.introSequence) checkForLanded = true;
    }

    void LandedEvent()
    {
        if (!checkForLanded) return;
        checkForLanded = false;
        FinisLiftOff();
    }

    void FinisLiftOff()
    {
        SetLiftOffFlags(false);
        hologramsUI?.InitializeBikeUI(true);
        uiManager?.SetPlayerUI(true);
        if (playerScript != null) playerScript.curPlayerLocation = PlayerManager.PlayerLocation.World;
        ServerManager.ReportAnalytics(AnalyticsType.BaseLeft, "1", AnalyticsSaveType.push);
    }

    // ---- crash ------------------------------------------------------------------------------------

    void CrashedEvent()
    {
        Director.disabledInput = true;
        Director.crashed = true;
        // Another crash during the pause starts the second over.
        StopRoutine(CrashRoutine);
        StartRoutine(CrashPause(), CrashRoutine);
        uiManager?.Crashed(true);
        Log.Info("Bike Crashed");
        if (bike != null) ServerManager.ReportAnalytics(AnalyticsType.BikeCrashed, ReportText.Position(bike.Transform.LocalPosition), AnalyticsSaveType.push);
    }

    IEnumerator CrashPause()
    {
        yield return pauseSecond;
        Director.disabledInput = false;
        Director.crashed = false;
        uiManager?.Crashed(false);
    }

    // ---- back at the base -------------------------------------------------------------------------

    /// <summary>Something entered the base trigger: the riding player is driven to the parking place.</summary>
    public void TriggerBase()
    {
        if (playerScript == null || playerScript.curPlayerLocation == PlayerManager.PlayerLocation.Base) return;
        ServerManager.ReportAnalytics(AnalyticsType.BaseEntered, "1", AnalyticsSaveType.push);
        playerScript.curPlayerLocation = PlayerManager.PlayerLocation.Base;
        if (playerScript.curPlayerState == PlayerManager.PlayerState.Walking) return;
        uiManager?.HidePlayerUI();
        Director.disabledInput = true;
        bikePlayer?.SetDriveToBase();
    }

    /// <summary>The player's bike stopped on its parking place: park it and put the player beside it.</summary>
    public void FinishedAutodrive()
    {
        Director.disabledInput = false;
        if (bikeDefaultPos != null) bikePlayer?.SetBikePosRot(bikeDefaultPos.Position, bikeDefaultPos.EulerAngles);
        MountBike(false);
        bikeControls?.MountBike(false, true);
        ArrivedInBase();
    }

    /// <summary>However the player got home (the drive in, the pause menu's return, a death), the way-home lesson is done.</summary>
    void ArrivedInBase()
    {
        if (Director.isTutorial && Director.missionState == MissionLogManager.MissionStates.GoingToBase) missionManager?.IncreaseIndex();
    }

    /// <summary>Player and bike back in the base from the pause menu.</summary>
    public void ResetPlayerToBase() => ResetPlayerToBase(died: false);

    /// <summary>Player and bike back in the base: from the pause menu, or <paramref name="died"/> of radiation.</summary>
    public void ResetPlayerToBase(bool died)
    {
        // A reset during the lift-off ends it too, or its flags and landing watch would outlive it.
        if (Director.introSequence) SetLiftOffFlags(false);
        checkForLanded = false;
        // Whatever the death or return says next must not open behind an inventory left open out there.
        uiManager?.BackOutOfInventory();
        uiManager?.SetOverlay(true);
        Director.disabledInput = true;

        if (playerScript?.curPlayerState == PlayerManager.PlayerState.Mounted)
        {
            bikePlayer?.ResetBike();
            MountBike(false);
            bikeControls?.MountBike(false, true);
        }
        if (bikeDefaultPos != null) bikePlayer?.SetBikePosRot(bikeDefaultPos.Position, bikeDefaultPos.EulerAngles);
        if (player != null && playerDefaultPos != null) player.Transform.Position = playerDefaultPos.Position;
        if (playerScript != null) playerScript.curPlayerLocation = PlayerManager.PlayerLocation.Base;
        if (shieldManager != null) shieldManager.CurPlayerShield = 0f;
        RefillTutorialShields();
        bikePlayer?.ResetAutoDrive();
        if (playerCam != null) playerCam.Transform.LocalRotation = Quaternion.Identity;
        inventoryManager?.RemoveItemsResetToBase();
        StopRoutine(ResetRoutine);
        StartRoutine(FinishReset(died), ResetRoutine);
    }

    /// <summary>
    /// A death in the tutorial sends the player back with the shields every tutorial start gives, as a
    /// relaunch would: the lesson goes on from the base with the bike it points at, and the energy it
    /// taught to make stays the player's own.
    /// </summary>
    void RefillTutorialShields()
    {
        if (!Director.isTutorial || shieldManager == null) return;
        shieldManager.SetBikeShield(TutorialBikeShield, "set");
        shieldManager.SetPlayerShield(TutorialPlayerShield, "set");
    }

    IEnumerator FinishReset(bool died)
    {
        yield return pauseSecond;
        uiManager?.SetOverlay(false);
        uiManager?.SetBaseUI(true);
        Director.disabledInput = false;
        // The shields lesson's notice tells of a death; a return from the pause menu was no death.
        if (died && Director.isShieldsTutorial) missionManager?.ShieldsTutorial();
        ArrivedInBase();
    }

    // ---- progress buttons -------------------------------------------------------------------------

    public void ResetPrefs() => SavingManager.DeleteAllProgress();

    public void SoftReset() => SavingManager.SoftReset();
}
