using System.Numerics;
using Nerith.Engine.Audio;
using Nerith.Engine.Core;
using Nerith.Engine.Diagnostics;
using Nerith.Engine.Input;
using Nerith.Game.Core;

namespace Nerith.Game.Bike;

/// <summary>
/// The rider's hands: while the player rides, turns the sticks and buttons (or the keyboard) into the
/// bike's four driver inputs and broadcasts them. Also seats the player on the bike and takes them off.
/// </summary>
public sealed class BikeControls : Behaviour
{
    public delegate void FloatEvent(float value);

    public static event FloatEvent? UpdateThrottleEvent;
    public static event FloatEvent? UpdateBreakEvent;
    public static event FloatEvent? UpdateSteeringEvent;
    public static event FloatEvent? UpdateBoostEvent;

    /// <summary>Drops every listener (tests start from a clean slate).</summary>
    public static void ResetEvents()
    {
        UpdateThrottleEvent = null;
        UpdateBreakEvent = null;
        UpdateSteeringEvent = null;
        UpdateBoostEvent = null;
    }

    /// <summary>Above this forward speed the dismount button refuses.</summary>
    public const float DismountSpeed = 2f;

    public PlayerManager? playerManager;
    public MountBikeInteraction? bikeInteraction;
    public SceneObject? bike;
    public Bike? bikeScript;
    public BikePlayer? bikePlayer;
    public SceneObject? playerCamera;
    public Vector2 leftJoystickFixed, leftJoystickDelta;
    public bool steeringOn;
    public bool throttleOn, breaksOn, boostOn;
    public SceneObject? bikeSeat;
    public bool bikeMounted;
    public AudioSource? bikeStartupSfx;

    /// <summary>Scene hooks for whatever follows the rider on and off the bike (the riding song).</summary>
    public event Action? Mounted, Dismounted;

    EventSubscriptions? events;

    protected override void OnEnable()
    {
        events ??= new EventSubscriptions().OnStick(right: false, ListenToLeftJoystick, ListenToLeftJoystickTrigger);
        events.Attach();
    }

    protected override void OnDisable() => events?.Detach();

    public void ListenToLeftJoystick(Vector2 fixedInput, Vector2 deltaInput, Vector2 baseDelta)
    {
        leftJoystickFixed = fixedInput;
        leftJoystickDelta = deltaInput;
    }

    public void ListenToLeftJoystickTrigger(bool value) => steeringOn = value;

    /// <summary>Called once by the world hub at start-up.</summary>
    public void Init()
    {
        bikeScript = bike?.GetComponent<Bike>();
        bikePlayer = bike?.GetComponent<BikePlayer>();
        playerManager = GetComponent<PlayerManager>();
        if (!IsReady) Log.Error($"{this}: the bike (with a BikePlayer), its seat or the player is not set; the bike cannot be mounted");
    }

    /// <summary>Everything a mount needs is in place: a request is either carried out whole or not at all.</summary>
    public bool IsReady => bikePlayer != null && bikeSeat != null && playerManager != null;

    public void SetThrottleOn()
    {
        throttleOn = true;
        breaksOn = false;
    }

    public void SetThrottleOff() => throttleOn = false;

    public void SetBreaksOn()
    {
        throttleOn = false;
        breaksOn = true;
    }

    public void SetBreaksOff() => breaksOn = false;
    public void SetBoostOn() => boostOn = true;
    public void SetBoostOff() => boostOn = false;

    protected override void Update()
    {
        if (Director.paused || Director.crashed || Director.disabledInput || !bikeMounted) return;
        if (Director.SimulatorInputType == PlayerManager.InputType.Keyboard)
        {
            InputState input = Runtime.Input;
            float h = InputSettings.GetAxis(input, "Horizontal");
            float v = InputSettings.GetAxis(input, "Vertical");
            UpdateSteeringEvent?.Invoke(h);
            UpdateThrottleEvent?.Invoke(v);
            UpdateBoostEvent?.Invoke(ControlBindings.For(Runtime).KeyHeld(input, GameAction.Boost) ? 1f : 0f);
            // Pulling back brakes; the negative throttle counts as released.
            UpdateBreakEvent?.Invoke(-v);
            return;
        }
        if (Director.SimulatorInputType == PlayerManager.InputType.Controller)
        {
            PadRide(Runtime.Input, ControlBindings.For(Runtime));
            return;
        }
        UpdateSteeringEvent?.Invoke(steeringOn ? leftJoystickFixed.X : 0f);
        // Boosting also drives.
        UpdateThrottleEvent?.Invoke(boostOn || throttleOn ? 1f : 0f);
        UpdateBreakEvent?.Invoke(breaksOn ? 1f : 0f);
        UpdateBoostEvent?.Invoke(boostOn ? 1f : 0f);
    }

    /// <summary>A pad rides like a car: left stick steers, right trigger drives, left trigger brakes, right bumper boosts.</summary>
    static void PadRide(InputState input, ControlBindings bindings)
    {
        UpdateSteeringEvent?.Invoke(InputSettings.GetAxis(input, "Horizontal"));
        UpdateThrottleEvent?.Invoke(InputSettings.GetAxis(input, "Controller_RightTrigger"));
        UpdateBreakEvent?.Invoke(InputSettings.GetAxis(input, "Controller_LeftTrigger"));
        UpdateBoostEvent?.Invoke(input.GetPadButton(bindings.PadOf(GameAction.Boost)) ? 1f : 0f);
    }

    /// <summary>A dismount is allowed at a crawl, or at any speed when the hub resets the player.</summary>
    public bool CanDismount(bool resetingPlayer) =>
        resetingPlayer || bikeScript == null || bikeScript.LocalVelocity.Z <= DismountSpeed;

    /// <summary>Seats the player on the bike (true) or takes them off (false).</summary>
    public void MountBike(bool bikeMountAction, bool resetingPlayer)
    {
        if (!bikeMountAction && !CanDismount(resetingPlayer)) return;
        // Asking for the state the player is already in changes nothing; a half-done mount is never left behind.
        if (bikeMountAction == bikeMounted) return;
        if (!IsReady)
        {
            Log.Error($"{this}: cannot {(bikeMountAction ? "mount" : "dismount")}: the bike, its seat or the player is not set");
            return;
        }

        playerManager!.SetMountState(bikeMountAction, bike!.Transform.LocalEulerAngles.Y);
        bikeMounted = bikeMountAction;
        if (bikeMountAction)
        {
            Seat();
            Mounted?.Invoke();
        }
        else
        {
            if (bikeInteraction != null) bikeInteraction.activated = false;
            bikePlayer!.DisableBike();
            Dismounted?.Invoke();
        }
    }

    void Seat()
    {
        bikeStartupSfx?.Play();
        UpdateBreakEvent?.Invoke(0f);

        Transform seat = bikeSeat!.Transform;
        Vector3 seatAt = seat.LocalPosition;
        seat.LocalPosition = new Vector3(seatAt.X, seatAt.Y, 0f);

        Transform rider = Transform;
        rider.SetParent(seat, worldPositionStays: false);
        rider.LocalPosition = Vector3.Zero;
        rider.LocalRotation = Quaternion.Identity;
        if (playerCamera != null) playerCamera.Transform.LocalRotation = Quaternion.Identity;
        if (playerManager!.cam != null)
        {
            Transform cam = playerManager.cam.Transform;
            rider.RotateAround(cam.Position, seat.Up, -cam.LocalEulerAngles.Y);
        }
        rider.LocalPosition += new Vector3(0f, Director.playerHeightBike, Director.playerBikeZpos);

        bikePlayer!.ActivateBike();
    }
}
