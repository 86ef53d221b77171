using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Diagnostics;
using Nerith.Engine.Maths;
using Nerith.Game.Core;
using Nerith.Game.Enemies;
using Nerith.Game.Hud;
using Nerith.Game.Items;

namespace Nerith.Game.Bike;

/// <summary>
/// The player's bike: driven by the bike controls, tuned by the engine and boost installed on it, showing
/// its speed on the cockpit, and able to drive itself from the base entrance to its parking place.
/// </summary>
public sealed class BikePlayer : Bike
{
    const string ManagersTag = "Managers";

    public HologramsUI? hologramScript;
    public UIManager? uiManager;
    public Manager? managerScript;
    public GeneralDataManager? dataManager;
    public BikeBoost? bikeBoost;
    public BikeEngine? bikeEngine;
    public BikeRadar? bikeRadar;
    public WeaponsPlayer? weaponsPlayer;

    /// <summary>The motion updates are off: nobody rides.</summary>
    public bool bikeDisabled = true;
    public float throttleSmoothDampValue = 0.015f;

    /// <summary>From the base entrance to the parking place; the last one is the parking place.</summary>
    public Transform[] baseWaypoints = [];
    public bool driveToBase;
    public int waypointIndex;
    public float pathDistance;
    /// <summary>Forced speed at the parking place, and the extra at the start of the path.</summary>
    public float baseSpeed = 10f;
    public float addedSpeed = 30f;

    EventSubscriptions? events;
    BikeStoppedDelegate? onStopped;

    protected override void OnEnable()
    {
        base.OnEnable();
        events ??= new EventSubscriptions()
            .On<BikeControls.FloatEvent>(UpdateThrottle,
                h => BikeControls.UpdateThrottleEvent += h, h => BikeControls.UpdateThrottleEvent -= h)
            .On<BikeControls.FloatEvent>(UpdateBreak,
                h => BikeControls.UpdateBreakEvent += h, h => BikeControls.UpdateBreakEvent -= h)
            .On<BikeControls.FloatEvent>(UpdateSteering,
                h => BikeControls.UpdateSteeringEvent += h, h => BikeControls.UpdateSteeringEvent -= h)
            .On<BikeControls.FloatEvent>(UpdateBoost,
                h => BikeControls.UpdateBoostEvent += h, h => BikeControls.UpdateBoostEvent -= h)
            .On<MoveToOrigin.WorldShift>(ShiftEventReset,
                h => MoveToOrigin.WorldShiftEvent += h, h => MoveToOrigin.WorldShiftEvent -= h);
        events.Attach();
    }

    protected override void OnDisable() => events?.Detach();

    public void UpdateThrottle(float value) => Throttle = value;
    public void UpdateBreak(float value) => Breaks = value;
    public void UpdateSteering(float value) => Steer = value;

    /// <summary>Without a boost installed the bike never boosts.</summary>
    public void UpdateBoost(float value) => Boost = bikeBoost != null && bikeBoost.hasBoost ? value : 0f;

    public void ShiftEventReset(Vector3 pos) => ShiftReset();

    // ---- mounting -------------------------------------------------------------------------------

    /// <summary>Reads what is installed into the component readers; the mount interaction calls it before each mount.</summary>
    public void InitBikeData()
    {
        SceneObject? managers = Runtime.FindWithTag(ManagersTag);
        dataManager = managers?.GetComponent<GeneralDataManager>();
        uiManager = managers?.GetComponent<UIManager>();
        FindReaders();
        SavingManager.LoadBikeComponents();
        weaponsPlayer?.InitData();
        bikeBoost?.InitData(dataManager, uiManager);
        bikeRadar?.InitRadarData(dataManager);
        bikeEngine?.InitData(dataManager);
    }

    /// <summary>The activation, each time the player mounts: measure the bike again and take the installed values.</summary>
    public void Init()
    {
        StartUp();
        // Whatever moved the parked bike (a lift, a reset) is not motion of this ride.
        currentPos = lastPos = Transform.Position;
        FindReaders();
        if (bikeEngine == null || bikeBoost == null)
            Log.Error($"{this}: no BikeEngine or BikeBoost on the bike; it keeps its last speed values");
        else
            Init(bikeEngine.maxSpeed, bikeEngine.acceleration, throttleSmoothDampValue, bikeBoost.boostSpeed,
                bikeBoost.boostThrottleSpeed, bikeBoost.boostRechargeTime, bikeBoost.boostDuration, bikeBoost.boostRechargePause);
        SceneObject? managers = Runtime.FindWithTag(ManagersTag);
        hologramScript = managers?.GetComponent<HologramsUI>();
        managerScript = managers?.GetComponent<Manager>();
        dataManager = managers?.GetComponent<GeneralDataManager>();
    }

    void FindReaders()
    {
        bikeBoost = GetComponent<BikeBoost>();
        bikeEngine = GetComponent<BikeEngine>();
        bikeRadar = GetComponent<BikeRadar>();
        weaponsPlayer = GetComponent<WeaponsPlayer>();
    }

    public void ActivateBike()
    {
        bikeDisabled = false;
        Init();
    }

    public void DisableBike() => bikeDisabled = true;

    // ---- per frame --------------------------------------------------------------------------------

    protected override void Update()
    {
        if (Director.paused || Director.crashed || bikeDisabled) return;
        if (driveToBase) DriveToBaseStep();
        // Arriving at the parking place dismounts the rider within the step above.
        if (bikeDisabled) return;
        base.Update();
        float topSpeed = bikeEngine != null ? bikeEngine.maxSpeed : 0f;
        hologramScript?.SetCockpitUI(topSpeed > 0f ? currentSpeed / topSpeed : 0f, throttle);
    }

    // ---- drive to base ----------------------------------------------------------------------------

    /// <summary>Starts the drive along the base waypoints at the forced speed; the hub has taken control away.</summary>
    public void SetDriveToBase()
    {
        if (baseWaypoints.Length == 0 || Array.IndexOf(baseWaypoints, null) >= 0)
        {
            Log.Error($"{this}: the base waypoints are not set; no drive to base");
            return;
        }
        waypointIndex = 0;
        pathDistance = Vector3.Distance(baseWaypoints[0].Position, baseWaypoints[^1].Position);
        Director.bikeSetSpeed = true;
        Director.bikeSetSpeedValue = baseSpeed + addedSpeed;
        driveToBase = true;
    }

    void DriveToBaseStep()
    {
        Vector3 position = Transform.Position;
        Vector3 target = baseWaypoints[waypointIndex].Position;
        Vector3 dir = target - position;
        float magnitude = MathX.Clamp((1f - MathF.Abs(Vector3.Dot(Vectors.NormalizedOrZero(Transform.Forward), Vectors.NormalizedOrZero(dir)))) * 10f, 0.05f, 1f);
        steer = Vector3.Dot(Transform.Right, dir) > 0f ? magnitude : -magnitude;

        float dx = dir.X, dz = dir.Z;
        float d = MathF.Sqrt(dx * dx + dz * dz);
        if (d < 10f)
        {
            if (waypointIndex < baseWaypoints.Length - 1) waypointIndex++;
            else if (d < 0.4f)
            {
                ResetAutoDrive();
                onStopped ??= BikeStopped;
                StopBike(onStopped);
                return;
            }
        }
        if (!driveToBase) return;
        // Slows from about 40 at the start of the path towards 10 at the parking place.
        float left = Vector3.Distance(position, baseWaypoints[^1].Position);
        Director.bikeSetSpeedValue = baseSpeed + (pathDistance > 0f ? left / pathDistance : 0f) * addedSpeed;
    }

    void BikeStopped()
    {
        if (managerScript != null) managerScript.FinishedAutodrive();
        else Log.Error($"{this}: no world hub to tell that the bike is parked");
    }

    public void ResetAutoDrive()
    {
        driveToBase = false;
        Director.bikeSetSpeedValue = 0f;
        Director.bikeSetSpeed = false;
    }
}
