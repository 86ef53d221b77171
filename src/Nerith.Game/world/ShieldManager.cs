using Nerith.Engine.Core;
using Nerith.Engine.Diagnostics;
using Nerith.Game.Audio;
using Nerith.Game.Bike;
using Nerith.Game.Core;
using Nerith.Game.Hud;
using Nerith.Game.Items;
using Nerith.Game.Services;

namespace Nerith.Game.World;

/// <summary>
/// The bike's shield and the suit's: radiation drains them by zone, crashes knock points off the bike,
/// held recharge buttons turn energy items into points. An empty suit in a radiated zone starts a
/// countdown that ends with the player sent back to base.
/// </summary>
public sealed class ShieldManager : Behaviour, IShieldData
{
    const string AddType = "add";
    const string SetType = "set";
    const float MinNextCountdown = 1.9f;
    const float ShieldsTutorialExtra = 10f;

    // Without a shield component the bike gets these.
    const float DefaultCapacity = 60f;
    const float DefaultCrashDamage = 5f;

    /// <summary>Catalogue record of the installed bike shield component.</summary>
    public ItemData? bikeShieldData;
    public CheckZone? playerZoneScript;
    public CheckZone? bikeZoneScript;
    /// <summary>Whether the player rides or walks.</summary>
    public PlayerManager? playerScript;
    public UIManager? uiScript;
    public InventoryManager? inventoryScript;
    public Manager? managerScript;
    public AudioManager? audioManager;
    public GeneralDataManager? dataManager;

    public int playerZone;
    public int lastPlayerZone = -1;
    /// <summary>Capacity of the suit shield.</summary>
    public float playerShieldMax = 40f;
    public float curPlayerShield = 30f;
    /// <summary>Suit shield at the previous bar check.</summary>
    public float lastPlayerShield;
    /// <summary>The radiation countdown is running.</summary>
    public bool playerRadiated;
    /// <summary>Full length of the radiation countdown, in seconds.</summary>
    public float radiatedTimer = 10f;
    /// <summary>Length of the next radiation countdown: what an escape left, or the suit's shield after a recharge.</summary>
    public float radiatedTimerActive;
    /// <summary>Seconds left of the running radiation countdown; 0 or less once it has run out.</summary>
    public float RadiationTimeLeft { get; private set; }

    public int bikeZone;
    public int lastBikeZone = -1;
    public float bikeShieldMax = DefaultCapacity;
    public float curBikeShield = 40f;
    /// <summary>Bike shield at the previous bar check.</summary>
    public float lastBikeShield;
    /// <summary>Shield lost per crash.</summary>
    public float bikeCrashDmg = 20f;

    public bool isRechargingBike;
    /// <summary>Energy is flowing into the bike shield.</summary>
    public bool isRechargingBikeSuccessful;
    public float rechargeTimerBike;
    public bool isRechargingPlayer;
    public bool isRechargingPlayerSuccessful;
    public float rechargeTimerPlayer;
    /// <summary>Seconds between recharge ticks; one energy unit buys one point per tick.</summary>
    public float rechargeInterval = 0.05f;

    /// <summary>When set nothing drains, recharges or repaints; the world scene clears it.</summary>
    public bool infiniteShield = true;
    /// <summary>The tutorial's recharge step has been reached.</summary>
    public bool tutorialCharged;

    /// <summary>Raised when both shields are charged in the tutorial's recharge step; the mission log moves on by one.</summary>
    public event Action? MissionStepDone;
    /// <summary>Protection of the installed shield component against zones 1, 2 and 3 (10 removes a zone's drain).</summary>
    public float zone1Shield = 1f, zone2Shield, zone3Shield;
    public bool wasInit;

    Bike.Bike.BikeCrashed? onCrashed;

    public float CurPlayerShield
    {
        get => curPlayerShield;
        set => curPlayerShield = value;
    }

    public float BikeShieldMax
    {
        get => bikeShieldMax;
        set => bikeShieldMax = value;
    }

    protected override void OnEnable()
    {
        onCrashed ??= BikeCrashed;
        Bike.Bike.BikeCrashedEvent += onCrashed;
    }

    protected override void OnDisable() => Bike.Bike.BikeCrashedEvent -= onCrashed;

    // ---- start-up ---------------------------------------------------------------------------------

    /// <summary>Called once by the world hub, after the mission log and before the energy generator.</summary>
    public void Init()
    {
        uiScript = GetComponent<UIManager>();
        inventoryScript = GetComponent<InventoryManager>();
        managerScript = GetComponent<Manager>();
        dataManager = GetComponent<GeneralDataManager>();
        audioManager = GetComponent<AudioManager>();
        if (uiScript == null || inventoryScript == null || managerScript == null)
            Log.Error($"{this}: the HUD, the inventory or the world hub is missing beside it; shields run without them");
        if (playerZoneScript == null || bikeZoneScript == null || playerScript == null)
            Log.Error($"{this}: no zone sampler on the player or the bike, or no player; those count as zone 0 on foot");

        InitShieldsData();
        radiatedTimerActive = radiatedTimer;
        curBikeShield = StoredShield(nameof(SavingManager.Prefs.CurBikeShield));
        curPlayerShield = StoredShield(nameof(SavingManager.Prefs.CurPlayerShield));
        if (!IsInvoking(nameof(SaveShields))) InvokeRepeating(nameof(SaveShields), 5f, 2f);

        ZoneUpdate();
        PlayerDrain();
        BikeDrain();
        wasInit = true;
    }

    /// <summary>Re-reads the installed shield component: on start-up and after the upgrade station installs one.</summary>
    public void InitShieldsData()
    {
        bikeShieldData = BikeComponentData.Installed(ItemObject.ItemSubType.BikeShield, dataManager, this);
        if (bikeShieldData != null)
        {
            bikeShieldMax = BikeComponentData.Parameter(bikeShieldData, "Capacity", DefaultCapacity);
            bikeCrashDmg = BikeComponentData.Parameter(bikeShieldData, "Crash Damage", DefaultCrashDamage);
            zone1Shield = BikeComponentData.Parameter(bikeShieldData, "Zone 1 Shield", 0f);
            zone2Shield = BikeComponentData.Parameter(bikeShieldData, "Zone 2 Shield", 0f);
            zone3Shield = BikeComponentData.Parameter(bikeShieldData, "Zone 3 Shield", 0f);
        }
        else
        {
            bikeShieldMax = DefaultCapacity;
            bikeCrashDmg = DefaultCrashDamage;
            zone1Shield = zone2Shield = zone3Shield = 0f;
        }
        UpdateBikeBar();
    }

    float StoredShield(string key)
    {
        float value = Runtime.Prefs.GetFloat(key);
        if (float.IsFinite(value) && value >= 0f) return value;
        Log.Warning($"{this}: stored \"{key}\" is {value}; starting that shield empty");
        return 0f;
    }

    void SaveShields()
    {
        Runtime.Prefs.SetFloat(nameof(SavingManager.Prefs.CurBikeShield), curBikeShield);
        Runtime.Prefs.SetFloat(nameof(SavingManager.Prefs.CurPlayerShield), curPlayerShield);
    }

    // ---- operations -------------------------------------------------------------------------------

    /// <summary>"add" adds val (negative subtracts), "set" replaces; either way the value is stored.</summary>
    public void SetBikeShield(float val, string type)
    {
        curBikeShield = Changed(curBikeShield, val, type);
        Runtime.Prefs.SetFloat(nameof(SavingManager.Prefs.CurBikeShield), curBikeShield);
    }

    /// <summary>"add" adds val (negative subtracts), "set" replaces; either way the value is stored.</summary>
    public void SetPlayerShield(float val, string type)
    {
        curPlayerShield = Changed(curPlayerShield, val, type);
        Runtime.Prefs.SetFloat(nameof(SavingManager.Prefs.CurPlayerShield), curPlayerShield);
    }

    float Changed(float current, float val, string type)
    {
        if (!float.IsFinite(val))
        {
            Log.Warning($"{this}: shield change by {val} ignored");
            return current;
        }
        switch (type)
        {
            case AddType: return current + val;
            case SetType: return val;
            default:
                Log.Warning($"{this}: unknown shield change \"{type}\"; the shield stays at {current}");
                return current;
        }
    }

    public void RechargeBikeOn() => isRechargingBike = true;
    public void RechargeBikeOff() => isRechargingBike = false;
    public void RechargePlayerOn() => isRechargingPlayer = true;
    public void RechargePlayerOff() => isRechargingPlayer = false;

    void BikeCrashed()
    {
        SetBikeShield(-bikeCrashDmg, AddType);
        if (curBikeShield < 0f) SetBikeShield(0f, SetType);
    }

    // ---- per frame --------------------------------------------------------------------------------

    protected override void Update()
    {
        if (!wasInit || infiniteShield) return;
        ZoneUpdate();
        BikeRecharge();
        PlayerRecharge();
        PlayerDrain();
        BikeDrain();
        lastBikeZone = bikeZone;
        lastPlayerZone = playerZone;
        TutorialCharged();
    }

    void ZoneUpdate()
    {
        bikeZone = bikeZoneScript != null ? bikeZoneScript.Zone : 0;
        playerZone = playerZoneScript != null ? playerZoneScript.Zone : 0;
        if (playerZone == lastPlayerZone) return;
        if (playerZone > 0) audioManager?.PlaySound(AudioManager.Sounds.ZoneChange);
        uiScript?.SetZoneValue(playerZone);
    }

    void TutorialCharged()
    {
        if (!MissionLogManager.IsCurrent(MissionLogManager.MissionStates.RechargeShields)) return;
        if (tutorialCharged || curPlayerShield < playerShieldMax - 1f || curBikeShield < bikeShieldMax - 1f) return;
        tutorialCharged = true;
        MissionStepDone?.Invoke();
    }

    void BikeRecharge()
    {
        if (!isRechargingBike)
        {
            rechargeTimerBike = 0f;
            if (isRechargingBikeSuccessful) StopBikeFlow();
            return;
        }
        if (curBikeShield >= bikeShieldMax)
        {
            // Held at full this runs every frame: only an overshoot is stored.
            if (curBikeShield != bikeShieldMax) SetBikeShield(bikeShieldMax, SetType);
            rechargeTimerBike = -1f;
            if (isRechargingBikeSuccessful) StopBikeFlow();
            return;
        }
        rechargeTimerBike += Time.DeltaTime;
        if (rechargeTimerBike >= rechargeInterval)
        {
            rechargeTimerBike = 0f;
            if (inventoryScript != null && inventoryScript.CheckForEnergy())
            {
                if (!isRechargingBikeSuccessful)
                {
                    isRechargingBikeSuccessful = true;
                    uiScript?.BikeShieldRecharging(true);
                }
                SetBikeShield(1f, AddType);
                UpdateBikeBar();
                return;
            }
            if (isRechargingBikeSuccessful) StopBikeFlow();
        }
        UpdateBikeBar();
    }

    void PlayerRecharge()
    {
        if (!isRechargingPlayer)
        {
            rechargeTimerPlayer = 0f;
            if (isRechargingPlayerSuccessful) StopPlayerFlow();
            return;
        }
        PlayerRechargeHeld();
        // Held over an empty suit with no energy this would leave no warning at all before the reset.
        radiatedTimerActive = MathF.Max(MathF.Min(curPlayerShield, radiatedTimer), MinNextCountdown);
    }

    void PlayerRechargeHeld()
    {
        if (curPlayerShield >= playerShieldMax)
        {
            if (curPlayerShield != playerShieldMax) SetPlayerShield(playerShieldMax, SetType);
            rechargeTimerPlayer = -1f;
            if (isRechargingPlayerSuccessful) StopPlayerFlow();
            return;
        }
        rechargeTimerPlayer += Time.DeltaTime;
        if (rechargeTimerPlayer >= rechargeInterval)
        {
            rechargeTimerPlayer = 0f;
            if (inventoryScript != null && inventoryScript.CheckForEnergy())
            {
                if (!isRechargingPlayerSuccessful)
                {
                    isRechargingPlayerSuccessful = true;
                    uiScript?.PlayerShieldRecharging(true);
                }
                SetPlayerShield(1f, AddType);
                UpdatePlayerBar();
                return;
            }
            if (isRechargingPlayerSuccessful) StopPlayerFlow();
        }
        UpdatePlayerBar();
    }

    void StopBikeFlow()
    {
        isRechargingBikeSuccessful = false;
        uiScript?.BikeShieldRecharging(false);
    }

    void StopPlayerFlow()
    {
        isRechargingPlayerSuccessful = false;
        uiScript?.PlayerShieldRecharging(false);
    }

    bool Mounted => playerScript != null && playerScript.curPlayerState == PlayerManager.PlayerState.Mounted;

    void PlayerDrain()
    {
        bool drained = !Mounted || curBikeShield <= 0f;
        // A tutorial step to read or to work the inventory in holds the radiation where it stands.
        bool held = MissionLogManager.RadiationHeld;
        if (drained && !held) curPlayerShield -= Drain(playerZone) * Time.DeltaTime;

        if (drained && curPlayerShield <= 0f && playerZone > 0)
        {
            curPlayerShield = 0f;
            if (!playerRadiated) StartRadiationTimer();
            else if (radiationTimerRunning && !held) TickRadiationTimer();
        }
        else if (playerRadiated)
        {
            playerRadiated = false;
            uiScript?.StopRadiationMask();
            radiationTimerRunning = false;
        }

        if (curPlayerShield != lastPlayerShield || playerZone != lastPlayerZone) UpdatePlayerBar();
        lastPlayerShield = curPlayerShield;
    }

    // The countdown lives in fields and is ticked by Update, not by a routine: the border between zones
    // can be crossed every few seconds, and a routine per crossing would allocate each time.
    bool radiationTimerRunning;
    float radiationCountdown;
    // The log line is built again only when the countdown it names differs from the last one.
    float loggedCountdown = float.NaN;
    string radiationTimerLine = "";

    void StartRadiationTimer()
    {
        float countdown = radiatedTimerActive;
        if (countdown != loggedCountdown)
        {
            loggedCountdown = countdown;
            radiationTimerLine = "Radiation Timer " + countdown.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        Log.Info(radiationTimerLine);
        if (Director.isShieldsTutorial) countdown += ShieldsTutorialExtra;
        radiationCountdown = countdown;
        RadiationTimeLeft = countdown;

        uiScript?.ShowShieldsDialog(true);
        uiScript?.ShowRadiationMask(countdown);
        playerRadiated = true;
        audioManager?.PlaySound(AudioManager.Sounds.PowerDown);
        radiationTimerRunning = true;
        TickRadiationTimer();
    }

    void TickRadiationTimer()
    {
        if (radiationCountdown <= 0f)
        {
            radiationTimerRunning = false;
            // The death is paid: the next countdown is the full one again, not the 1.9 s this one ended on.
            radiatedTimerActive = radiatedTimer;
            ServerManager.ReportAnalytics(AnalyticsType.ZeroShields, "1", AnalyticsSaveType.push);
            if (managerScript != null) managerScript.ResetPlayerToBase(died: true);
            else Log.Error($"{this}: no world hub to send the player back to base");
            return;
        }
        radiationCountdown -= Time.DeltaTime;
        RadiationTimeLeft = radiationCountdown;
        radiatedTimerActive = MathF.Max(radiationCountdown, MinNextCountdown);
    }

    void BikeDrain()
    {
        if (isRechargingBikeSuccessful) return;
        if (Mounted && !MissionLogManager.RadiationHeld) curBikeShield = MathF.Max(curBikeShield - Drain(bikeZone) * Time.DeltaTime, 0f);
        if (curBikeShield != lastBikeShield || bikeZone != lastBikeZone) UpdateBikeBar();
        lastBikeShield = curBikeShield;
    }

    /// <summary>Points per second lost in a zone, less the installed protection.</summary>
    float Drain(int zone)
    {
        float drain;
        switch (zone)
        {
            case 0: return 0f;
            case 1: drain = 1f - 0.1f * zone1Shield; break;
            case 2: drain = 5f - 0.5f * zone2Shield; break;
            case 3: drain = 10f - zone3Shield; break;
            default:
                Log.Warning("Zone Damage Missing");
                return 0f;
        }
        // Protection beyond a zone's full drain must not turn radiation into a charger.
        return MathF.Max(drain, 0f);
    }

    void UpdateBikeBar() => uiScript?.SetBikeShield(Fill(curBikeShield, bikeShieldMax), (int)MathF.Floor(curBikeShield), bikeZone);

    void UpdatePlayerBar() => uiScript?.SetPlayerShield(Fill(curPlayerShield, playerShieldMax), (int)MathF.Floor(curPlayerShield), playerZone);

    // A component with no capacity shows an empty bar, not a division by zero.
    static float Fill(float current, float max) => max > 0f ? current / max : 0f;
}
