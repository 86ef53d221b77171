using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Diagnostics;
using Nerith.Engine.Input;
using Nerith.Engine.UI;
using Nerith.Game.Enemies;

namespace Nerith.Game.Bike;

/// <summary>
/// The two virtual sticks of the touch screen: a touch on the left half is the left stick, one on the
/// right half the right stick, each measured from where it touched down. Also times the HUD's combined
/// fire/throttle button: a tap shorter than the threshold is a shot, a longer press drives.
/// </summary>
public sealed class PlayerTouchInput : Behaviour
{
    public delegate void TouchJoystickDelegate(Vector2 value, Vector2 delt, Vector2 baseDelta);
    public delegate void TouchJoystickTriggerDelegate(bool isOn);

    public static event TouchJoystickDelegate? LeftJoystickEvent;
    public static event TouchJoystickDelegate? RightJoystickEvent;
    public static event TouchJoystickTriggerDelegate? LeftJoystickTriggerEvent;
    public static event TouchJoystickTriggerDelegate? RightJoystickTriggerEvent;

    /// <summary>Drops every listener (tests start from a clean slate).</summary>
    public static void ResetEvents()
    {
        LeftJoystickEvent = null;
        RightJoystickEvent = null;
        LeftJoystickTriggerEvent = null;
        RightJoystickTriggerEvent = null;
    }

    public PlayerManager? playerScript;
    /// <summary>The bike controls the fire/throttle button drives.</summary>
    public BikeControls? bikeControls;
    /// <summary>The bike weapon a tap fires.</summary>
    public WeaponsPlayer? weapons;
    /// <summary>The HUD canvas: its scale turns screen pixels into canvas units for the stick graphics.</summary>
    public Canvas? canvas;

    public Vector2 leftJoystickInitial, rightJoystickInitial;
    public Vector2 leftJoystickLast, rightJoystickLast;
    /// <summary>Full deflection is reached at (half the screen width ÷ this) pixels.</summary>
    public float inputScalingValue = 9f;

    public bool bikeButtonOn;
    /// <summary>A release may still fire.</summary>
    public bool canShoot;
    public float bikeButtonTimer;
    public float bikeButtonTimerOff;
    /// <summary>Hold time that separates a tap (a shot) from a hold (throttle).</summary>
    public float bikeButtonTimeTresholdToThrottle = 0.2f;

    // Stick graphics placed where a touch begins: walk and steer in the lower left, look in the lower right.
    public SceneObject? joystickVisualWalk;
    public SceneObject? joystickVisualLook;
    public SceneObject? joystickVisualSteer;

    static readonly Vector2 LowerLeft = new(0f, 0f);
    static readonly Vector2 LowerRight = new(1f, 0f);

    protected override void Start()
    {
        playerScript = GetComponent<PlayerManager>();
        if (playerScript == null) Log.Warning($"{this}: no PlayerManager on this object; the sticks treat the player as walking");
    }

    /// <summary>The HUD's sensitivity slider (0..1) gives a scaling of 1 to 15.</summary>
    public void SetInputScaling(float val)
    {
        if (!float.IsFinite(val))
        {
            Log.Warning($"{this}: sensitivity {val} is not a number; keeping {inputScalingValue}");
            return;
        }
        inputScalingValue = val * 14f + 1f;
    }

    public void SetBikeButtonOn()
    {
        bikeButtonOn = true;
        bikeButtonTimer = 0f;
        bikeButtonTimerOff = 0f;
    }

    public void SetBikeButtonOff() => bikeButtonOn = false;

    protected override void Update()
    {
        UpdateSticks();
        UpdateBikeButton();
    }

    void UpdateSticks()
    {
        InputState input = Runtime.Input;
        float w = input.ScreenSize.X;
        float half = w * 0.5f;
        // A scaling of zero or less would divide by nothing; treat it as the least sensitive setting.
        float k = half / MathF.Max(inputScalingValue, 1e-3f);
        bool walking = playerScript == null || playerScript.curPlayerState == PlayerManager.PlayerState.Walking;

        for (int i = 0; i < input.TouchCount; i++)
        {
            Touch touch = input.GetTouch(i);
            if (Runtime.Widgets.IsPointerOverWidget(touch.fingerId)) continue;
            Vector2 position = touch.position;
            bool right = position.X > half;

            if (touch.phase == TouchPhase.Began)
            {
                if (right)
                {
                    RightJoystickTriggerEvent?.Invoke(true);
                    rightJoystickInitial = rightJoystickLast = position;
                    if (walking) Place(joystickVisualLook, new Vector2(position.X - w, position.Y), LowerRight);
                }
                else
                {
                    LeftJoystickTriggerEvent?.Invoke(true);
                    leftJoystickInitial = leftJoystickLast = position;
                    Place(walking ? joystickVisualWalk : joystickVisualSteer, position, LowerLeft);
                }
            }
            else if (touch.phase == TouchPhase.Ended)
            {
                if (right) RightJoystickTriggerEvent?.Invoke(false);
                else LeftJoystickTriggerEvent?.Invoke(false);
            }

            if (right)
            {
                Vector2 baseDelta = position - rightJoystickLast;
                Vector2 value = Clamp((position - rightJoystickInitial) / k);
                Vector2 delt = Clamp(baseDelta / k);
                rightJoystickLast = position;
                RightJoystickEvent?.Invoke(value, delt, baseDelta);
            }
            else
            {
                Vector2 baseDelta = position - leftJoystickLast;
                Vector2 value = Clamp((position - leftJoystickInitial) / k);
                Vector2 delt = Clamp(baseDelta / k);
                leftJoystickLast = position;
                LeftJoystickEvent?.Invoke(value, delt, baseDelta);
            }
        }
    }

    void UpdateBikeButton()
    {
        float dt = Time.DeltaTime;
        if (bikeButtonOn)
        {
            canShoot = true;
            bikeButtonTimer += dt;
            if (bikeButtonTimer > bikeButtonTimeTresholdToThrottle) bikeControls?.SetThrottleOn();
        }
        else
        {
            bikeButtonTimerOff += dt;
            // A short press is a shot, taken at its release.
            if (bikeButtonTimer < bikeButtonTimeTresholdToThrottle && canShoot)
            {
                weapons?.ShootProjectile();
                canShoot = false;
            }
            if (bikeButtonTimerOff > bikeButtonTimeTresholdToThrottle) bikeControls?.SetThrottleOff();
        }
    }

    /// <summary>Puts a stick graphic at a screen point, measured from the canvas corner it is anchored to.</summary>
    void Place(SceneObject? visual, Vector2 fromCorner, Vector2 corner)
    {
        if (visual?.GetComponent<Widget>() is not Widget widget) return;
        float scale = canvas?.ScaleFactorFor(Runtime.Input.ScreenSize) ?? 1f;
        if (!(scale > 0f)) scale = 1f;
        widget.AnchorMin = widget.AnchorMax = corner;
        widget.AnchoredPosition = fromCorner / scale;
    }

    static Vector2 Clamp(Vector2 v) => Vector2.Clamp(v, -Vector2.One, Vector2.One);
}
