using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Diagnostics;
using Nerith.Engine.Maths;
using Nerith.Engine.Physics;
using Nerith.Game.Core;
using Nerith.Game.Hud;

namespace Nerith.Game.Bike;

/// <summary>
/// The first-person player: walks and looks about, is rebuilt for riding or walking when the bike is
/// mounted or left, lifts the riding camera on high jumps, keeps itself out of the terrain, and
/// publishes where it stands and where it looks for the prompts, the enemies and the HUD.
/// </summary>
public sealed class PlayerManager : Behaviour
{
    public enum InputType { Keyboard = 0, Controller = 1, Touch = 2 }
    public enum PlayerState { Mounted = 0, Walking = 1 }
    public enum PlayerLocation { Base = 0, World = 1 }

    const int GroundMask = 1 << 8;
    const float MinGroundClearance = 0.9f;
    const float GroundProbeLength = 3f;
    const float RecoveryProbeHeight = 1000f;
    // Short of straight up or down the view stays readable; past it the angles would flip over the pole.
    const float MaxPitch = 89f;

    public SceneObject? managers;
    public BikeControls? bikeControlsScript;
    public Bike? bikeScript;
    public HologramsUI? hologramsScript;
    public UIManager? uiScript;
    /// <summary>Parent of the player's object while walking (the world root).</summary>
    public Transform? masterParent;
    /// <summary>Camera rig; its local height is the eye height.</summary>
    public SceneObject? cameraParent;
    public SceneObject? cam;
    public SceneObject? bike;

    /// <summary>Walking speed at full input, units per second.</summary>
    public float movementSpeed = 10f;
    /// <summary>Look speed factor; the touch path lowers it at its first look.</summary>
    public float cameraSpeed = 200f;
    /// <summary>Pushing forward looks down (the player's setting).</summary>
    public bool invertLook;
    public CapsuleCollider? col;
    public PhysicsBody? rb;

    public InputType SelectedSimulatorInputType = InputType.Touch;
    public PlayerState curPlayerState = PlayerState.Walking;
    /// <summary>Written by the world hub when the player leaves or reaches the base.</summary>
    public PlayerLocation curPlayerLocation = PlayerLocation.Base;

    public Vector2 leftJoystickFixed, leftJoystickDelta, leftJoystickBaseDelta;
    public Vector2 rightJoystickFixed, rightJoystickDelta, rightJoystickBaseDelta;
    public bool walkingOn, lookingOn;

    /// <summary>Raw 0..1 measure of a high flight, its smoothed value and smoothing state.</summary>
    public float airTime, airTimeSmoothed, yVelocity;
    /// <summary>Camera rise, forward shift and pitch-down at full flight measure.</summary>
    public float airPosY = 0.3f, airPosZ = 0f, airRotX = 25f;
    /// <summary>Front-wheel height above ground that counts as a high flight.</summary>
    public float distanceToAdjustAirCam = 10f;
    public float airUpSpeed = 0.6f, airDownSpeed = 20f;
    public float smoothTime = 0.1f;
    /// <summary>In development mode, force the keyboard path.</summary>
    public bool debugControls;

    Vector3 playerPos;
    Vector3 playerCamDirection;
    float camAngleXVelocity, camAngleYVelocity;

    public Vector3 PlayerPos => playerPos;
    public Vector3 PlayerCamDirection => playerCamDirection;

    EventSubscriptions? events;

    protected override void OnEnable()
    {
        events ??= new EventSubscriptions()
            .OnStick(right: false, ListenToLeftJoystick, ListenToLeftJoystickTrigger)
            .OnStick(right: true, ListenToRightJoystick, ListenToRightJoystickTrigger);
        events.Attach();
    }

    protected override void OnDisable() => events?.Detach();

    /// <summary>Called once by the world hub at start-up.</summary>
    public void Init()
    {
        bikeControlsScript = GetComponent<BikeControls>();
        if (bike != null) bikeScript = bike.GetComponent<Bike>();
        if (managers != null)
        {
            hologramsScript = managers.GetComponent<HologramsUI>();
            uiScript = managers.GetComponent<UIManager>();
        }
        else Log.Warning($"{this}: no managers object set");
        if (Runtime.DevMode && debugControls) SelectedSimulatorInputType = InputType.Keyboard;
        Director.SimulatorInputType = SelectedSimulatorInputType;
        PointerCapture.Set(Runtime, true);
        if (cam == null || cameraParent == null) Log.Error($"{this}: the camera rig is not set; the player cannot look or walk");
    }

    public void ListenToLeftJoystick(Vector2 fixedInput, Vector2 deltaInput, Vector2 baseDelta)
    {
        leftJoystickFixed = fixedInput;
        leftJoystickDelta = deltaInput;
        leftJoystickBaseDelta = baseDelta;
    }

    public void ListenToRightJoystick(Vector2 fixedInput, Vector2 deltaInput, Vector2 baseDelta)
    {
        rightJoystickFixed = fixedInput;
        rightJoystickDelta = deltaInput;
        rightJoystickBaseDelta = baseDelta;
    }

    public void ListenToLeftJoystickTrigger(bool value) => walkingOn = value;
    public void ListenToRightJoystickTrigger(bool value) => lookingOn = value;

    /// <summary>No stale stick input after the app was away.</summary>
    protected override void OnApplicationFocus(bool focused)
    {
        if (!focused) return;
        lookingOn = false;
        rightJoystickBaseDelta = Vector2.Zero;
        leftJoystickFixed = Vector2.Zero;
    }

    /// <summary>The bike controls tell the player it mounted (true) or left the bike, facing the bike's yaw.</summary>
    public void SetMountState(bool bikeMountAction, float bikeAngleY)
    {
        curPlayerState = bikeMountAction ? PlayerState.Mounted : PlayerState.Walking;
        SetPlayer(bikeMountAction, bikeAngleY);
    }

    /// <summary>Rebuilds the player for riding (the bike carries it) or walking (its own body).</summary>
    public void SetPlayer(bool isMounted, float bikeAngleY)
    {
        if (isMounted) SetRiding();
        else SetWalking(bikeAngleY);
    }

    void SetWalking(float bikeAngleY)
    {
        // Already walking keeps its one body.
        if (col == null)
        {
            col = SceneObject.AddComponent<CapsuleCollider>();
            col.Radius = 0.5f;
            col.Height = 2f;
        }
        if (rb == null)
        {
            rb = SceneObject.AddComponent<PhysicsBody>();
            rb.FreezeRotation = true;
        }
        if (masterParent != null) Transform.SetParent(masterParent);
        if (cam != null)
        {
            cam.Transform.LocalPosition = Vector3.Zero;
            cam.Transform.LocalEulerAngles = new Vector3(0f, bikeAngleY, 0f);
        }
        Transform.LocalEulerAngles = Vector3.Zero;
        if (bike != null) Transform.Position -= bike.Transform.Right;
        hologramsScript?.InitializeBikeUI(false);
        SetRigHeight(Director.playerHeight);
        if (Director.isTutorial && Director.missionState == MissionLogManager.MissionStates.Dialogue_Start && cam != null)
            cam.Transform.LocalEulerAngles = new Vector3(0f, 180f, 0f);
    }

    void SetRiding()
    {
        if (col != null) Runtime.Destroy(col);
        if (rb != null) Runtime.Destroy(rb);
        col = null;
        rb = null;
        // The lift-off switches the cockpit on when it ends.
        if (!Director.introSequence) hologramsScript?.InitializeBikeUI(true);
        // The seat offset of the bike controls supplies the eye height.
        SetRigHeight(0f);
    }

    void SetRigHeight(float height)
    {
        if (cameraParent == null) return;
        Vector3 p = cameraParent.Transform.LocalPosition;
        cameraParent.Transform.LocalPosition = new Vector3(p.X, height, p.Z);
    }

    protected override void Update()
    {
        if (Director.paused || Director.crashed) return;
        CameraInAir();
        if (Director.disabledInput || cam == null) return;

        Vector2 look = Vector2.Zero, move = Vector2.Zero;
        bool walking = curPlayerState == PlayerState.Walking;
        switch (SelectedSimulatorInputType)
        {
            case InputType.Touch:
                if (!walking) break;
                if (lookingOn)
                {
                    look = rightJoystickBaseDelta;
                    cameraSpeed = 50f;
                }
                if (walkingOn) move = leftJoystickFixed;
                break;
            case InputType.Controller:
                look = new Vector2(InputSettings.GetAxis(Runtime.Input, "Controller_RightJoystick_Horizontal"),
                    -InputSettings.GetAxis(Runtime.Input, "Controller_RightJoystick_Vertical"));
                move = new Vector2(InputSettings.GetAxis(Runtime.Input, "Horizontal"), InputSettings.GetAxis(Runtime.Input, "Vertical"));
                break;
            default:
                if (!walking) break;
                look = new Vector2(InputSettings.GetAxis(Runtime.Input, "Mouse X"), InputSettings.GetAxis(Runtime.Input, "Mouse Y"));
                move = new Vector2(InputSettings.GetAxis(Runtime.Input, "Horizontal"), InputSettings.GetAxis(Runtime.Input, "Vertical"));
                break;
        }

        if (invertLook) look.Y = -look.Y;
        TurnCamera(look);
        if (walking) Walk(move);
        CheckPassThrough();
        playerPos = Transform.Position;
        playerCamDirection = Vectors.NormalizedOrZero(cam.Transform.Forward);
    }

    protected override void LateUpdate() => CameraInAir();

    void TurnCamera(Vector2 look)
    {
        Transform camera = cam!.Transform;
        Vector3 euler = camera.LocalEulerAngles;
        float dt = Time.DeltaTime;
        float pitch = euler.X > 180f ? euler.X - 360f : euler.X;
        float pitchTarget = Math.Clamp(pitch + look.Y * cameraSpeed * -0.01f, -MaxPitch, MaxPitch);
        float yaw = euler.Y;
        float newPitch = MathX.CriticalDamp(pitch, pitchTarget, ref camAngleXVelocity, 0.04f, dt);
        float newYaw = MathX.CriticalDamp(yaw, yaw + look.X * cameraSpeed * 0.01f, ref camAngleYVelocity, 0.04f, dt);
        camera.LocalEulerAngles = new Vector3(newPitch, newYaw, euler.Z);
    }

    /// <summary>Walks where the camera looks, pitch included; gravity on the body brings the player back down.</summary>
    void Walk(Vector2 move)
    {
        Transform camera = cam!.Transform;
        float step = Time.DeltaTime * movementSpeed;
        Transform.Translate(camera.Forward * (step * move.Y));
        Transform.Translate(camera.Right * (step * move.X));
    }

    /// <summary>Raises and tilts the riding camera while the bike flies high.</summary>
    void CameraInAir()
    {
        if (curPlayerState != PlayerState.Mounted || bikeScript == null || cam == null) return;
        float dt = Time.DeltaTime;
        if (bikeScript.FrontDisToGround > distanceToAdjustAirCam) airTime += dt * airUpSpeed;
        else airTime -= dt * airDownSpeed;
        airTime = MathX.Clamp01(airTime);
        float s = airTimeSmoothed = MathX.CriticalDamp(airTimeSmoothed, airTime, ref yVelocity, smoothTime, dt);
        cam.Transform.LocalPosition = new Vector3(0f, airPosY * s, airPosZ * s);
        cam.Transform.LocalEulerAngles = new Vector3(airRotX * s, 0f, 0f);
    }

    /// <summary>Holds the walking player's origin clear of the ground, and puts back one that fell through it.</summary>
    void CheckPassThrough()
    {
        if (curPlayerState != PlayerState.Walking) return;
        Vector3 down = -Transform.Up;
        Vector3 position = Transform.Position;
        if (Runtime.Physics.Raycast(position, down, out RaycastHit hit, GroundProbeLength, GroundMask))
        {
            if (hit.Distance < MinGroundClearance) Transform.Position = position + new Vector3(0f, MinGroundClearance - hit.Distance, 0f);
            return;
        }
        Vector3 above = position + Vector3.UnitY * RecoveryProbeHeight;
        if (Runtime.Physics.Raycast(above, down, out hit, RecoveryProbeHeight * 2f, GroundMask) && hit.Point.Y > position.Y + 1f)
            Transform.Position = new Vector3(position.X, hit.Point.Y, position.Z);
    }
}
