using System.Collections;
using System.Numerics;
using Nerith.Engine.Audio;
using Nerith.Engine.Core;
using Nerith.Engine.Diagnostics;
using Nerith.Engine.Maths;
using Nerith.Engine.Physics;
using Nerith.Game.Core;

namespace Nerith.Game.Bike;

/// <summary>
/// Moves a hover bike. There are no wheels to roll: every frame the bike displaces and turns its own
/// object from the four driver inputs, follows the ground with ray probes, tilts towards where it will
/// land, lifts itself out of the terrain and animates wheels, lean and sag. The physics body on the same
/// object only supplies gravity and resting contact.
/// </summary>
public class Bike : Behaviour
{
    public delegate void BikeLanded();
    public delegate void BikeCrashed();
    public delegate void BikeStoppedDelegate();

    /// <summary>Any bike's wheels touched ground after a flight.</summary>
    public static event BikeLanded? BikeLandedEvent;

    /// <summary>Any bike hit an obstacle or sank too deep into the ground.</summary>
    public static event BikeCrashed? BikeCrashedEvent;

    /// <summary>Drops every handler: handlers of a runtime that was thrown away would otherwise stay subscribed.</summary>
    public static void ResetEvents()
    {
        BikeLandedEvent = null;
        BikeCrashedEvent = null;
    }

    public const int GroundMask = 1 << 8;
    const float RadToDeg = 57.29578f;

    // Motion tuning.
    readonly float steerSmoothSpeed = 0.2f;         // smooth time of the per-frame turn angle, s
    readonly float lowSpeedTurningSpeed = 1.7f;     // turn rate at full steer, rad/s
    readonly float airFrictionNormal = 20f;         // speed lost per second on the ground with the throttle off
    readonly float airFrictionAir = 10f;            // speed lost per second in the air
    readonly float slidingSteerToPower = 3f;        // slide grows with this power of the steer
    readonly float slidingSmoothing = 0.4f;         // smooth time of the slide, s
    readonly float slidingDistanceMax = 120f;       // sideways slide at full steer and full speed, units/s
    readonly float maxBreakSpeed = 8000f;           // brake target; the loss per second is its square root
    readonly float breakAcceleration = 0.001f;      // smooth time of the brake, s
    readonly float storePosTreshold = 1.5f;         // seconds between two safe positions
    // After a crash: the turns tried from the safe place, smallest first; how wide of the rock the new
    // heading must pass, and how far ahead of the safe place it must be open.
    static readonly float[] clearTurns = [0f, 30f, -30f, 60f, -60f, 90f, -90f, 135f, -135f, 180f];
    const float ClearOfRock = 15f;
    const float ClearAhead = 40f;
    const float ClearProbeLift = 0.5f;

    // Ground-following tuning.
    readonly float elevationSmoothing = 0.045f;             // smooth time of the pitch, s
    readonly float verticalRotationSpeed = 3f;              // gain of the roll correction
    readonly float verticalRotationSmoothing = 0.02f;       // smooth time of the roll near the ground, s
    readonly float verticalRotationSmoothingInAir = 0.3f;   // smooth time of levelling in the air, s
    readonly float visualLeaningSpeed = 8f;                 // lean of the visual body at full steer, degrees
    readonly float visualLeaningSmooting = 0.4f;            // smooth time of the lean, s
    readonly bool canLean = true;                           // the visual body leans into turns
    readonly float maxVelocityForce = 50f;                  // drop height that gives the full landing impact
    readonly float susp_defaultPosition = 0.64f;            // rest height of the sprung body
    readonly float suspRange = 0.12f;                       // largest sag of the sprung body
    readonly float susp_SmoothedPositionSmoothTime = 0.085f; // smooth time of the sag, s

    // Speed and boost, set by the owner.
    public float throttleSmoothDamp;
    public float bikeMaxSpeedNormal = 225f;
    public float bikeMaxSpeedBoost = 500f;
    public float bikeThrottleSpeedNormal = 75f;
    public float bikeThrottleSpeedBoost = 300f;
    public float boostRechargeTime = 2.5f;
    public float boostDuration = 3f;
    public float boostRechargePauseValue = 1f;

    // Driver inputs.
    internal float throttle;
    internal float breakValue;
    internal float steer;
    internal float boost;

    // Motion state.
    internal float currentSpeed;
    internal float currentMaxSpeed;
    internal float targetMaxSpeed, maxSpeedVelocity;
    internal float currentThrottleSpeed;
    internal float targetThrottleSpeed, throttleSpeedVelocity;
    internal float throttleVelocity;
    internal float breakVelocity;
    internal float boostEnergy = 1f;
    internal float boostRechargePause = 1f;
    internal bool playBoostFail = true;
    internal float failBoostTimer = 1f;
    internal float smoothedAngle, smoothAngleVelocity;
    internal float smoothedSliding, smoothVelocity;
    internal Vector3 currentPos, lastPos;
    internal Vector3 globalVelocity, localVelocity;
    internal Vector3 oldPosition;
    internal float storePosTimer;

    // Ground-contact state.
    internal float wheelRadius;
    internal float wheelBase;
    internal bool frontWheelGrounded, backWheelGrounded;
    internal bool inAir;
    internal bool wasInAir;
    internal float frontDisToGround, backDisToGround;
    internal Vector3 landGroudPoint;
    internal Vector3 frontAirPoint, backAirPoint;
    internal Vector3 directPointFront, directPointBack;
    internal float lastMyRadAngle, elevationSmoothVelocity;
    internal float lastVerticalRotDegree, rotVerticalVelocity;
    internal float rotAirVelocity;
    internal bool isUnderground;
    internal bool isPartialyUnderground;
    internal float curAngle, leanVelocity;
    internal float susp_prevY;
    internal float susp_ImpactForce;
    internal float susp_pushRestForce;
    internal float susp_SmoothedPosition, susp_SmoothedPositionVelocity;

    // Scene references.
    public AudioSource? Sfx_crashed;
    public AudioSource? Sfx_outOfBoost;
    public SceneObject? boostVisualRight;
    public SceneObject? boostVisualLeft;
    public SphereCollider? frontWheelCollider;
    public SphereCollider? backWheelCollider;
    public Transform? frontWheelVisual;
    public Transform? backWheelVisual;
    public Transform? frontInnerParts;
    public Transform? backInnerParts;
    public Transform? bikeVisuals;
    public Transform? bodyVisuals;
    public Transform? bodyMassCenter;
    public int obstacleLayer;
    internal PhysicsBody? myRigidbody;
    internal Hologram? boostHoloRight;
    internal Hologram? boostHoloLeft;

    // Set while every part the steps touch is in place; a bike with a broken rig stands still instead of throwing.
    bool rigReady;

    public float Throttle { get => throttle; set => throttle = CheckedInput(value, 0f, 1f, nameof(Throttle)); }
    public float Breaks { get => breakValue; set => breakValue = CheckedInput(value, 0f, float.MaxValue, nameof(Breaks)); }
    public float Steer { get => steer; set => steer = CheckedInput(value, -1f, 1f, nameof(Steer)); }
    public float Boost { get => boost; set => boost = CheckedInput(value, 0f, float.MaxValue, nameof(Boost)); }

    public Vector3 GlobalVelocity => globalVelocity;
    public Vector3 LocalVelocity => localVelocity;
    public bool InAir => inAir;
    public float FrontDisToGround => frontDisToGround;

    float CheckedInput(float value, float lo, float hi, string input)
    {
        if (float.IsFinite(value)) return Math.Clamp(value, lo, hi);
        Log.Warning($"{this}: {input} {value} is not a finite number; using 0");
        return 0f;
    }

    // ---- operations -------------------------------------------------------------------------------

    public void Init(float setMaxSpeed, float setMaxThrottleSpeed, float setThrottleSmoothDamp, float setBoostSpeed,
        float setBoostThrottleSpeed, float setBoostRechargeTime, float setBoostDuration, float setBoostRechargePause)
    {
        bikeMaxSpeedNormal = Parameter(setMaxSpeed, bikeMaxSpeedNormal, nameof(setMaxSpeed));
        bikeThrottleSpeedNormal = Parameter(setMaxThrottleSpeed, bikeThrottleSpeedNormal, nameof(setMaxThrottleSpeed));
        throttleSmoothDamp = Parameter(setThrottleSmoothDamp, throttleSmoothDamp, nameof(setThrottleSmoothDamp));
        bikeMaxSpeedBoost = Parameter(setBoostSpeed, bikeMaxSpeedBoost, nameof(setBoostSpeed));
        bikeThrottleSpeedBoost = Parameter(setBoostThrottleSpeed, bikeThrottleSpeedBoost, nameof(setBoostThrottleSpeed));
        boostRechargeTime = Parameter(setBoostRechargeTime, boostRechargeTime, nameof(setBoostRechargeTime));
        boostDuration = Parameter(setBoostDuration, boostDuration, nameof(setBoostDuration));
        boostRechargePauseValue = Parameter(setBoostRechargePause, boostRechargePauseValue, nameof(setBoostRechargePause));
    }

    float Parameter(float value, float kept, string name)
    {
        if (float.IsFinite(value) && value >= 0f) return value;
        Log.Warning($"{this}: {name} {value} is not a value of 0 or more; keeping {kept}");
        return kept;
    }

    public void ResetBike()
    {
        steer = 0f;
        throttle = 0f;
        boost = 0f;
        currentSpeed = 0f;
        throttleVelocity = 0f;
        currentPos = lastPos = Transform.Position;
        localVelocity = globalVelocity = Vector3.Zero;
    }

    public void SetBikePosRot(Vector3 pos, Vector3 eulers)
    {
        if (!Vectors.IsFinite(pos) || !Vectors.IsFinite(eulers))
        {
            Log.Warning($"{this}: cannot be placed at {pos} turned {eulers}; it stays where it is");
            return;
        }
        Transform.Position = pos;
        Transform.EulerAngles = eulers;
        ResetBike();
    }

    /// <summary>Back to 5 units above the last safe place, with all motion cleared.</summary>
    public void ResetBikeCrash()
    {
        ResetBike();
        Transform.Position = oldPosition + new Vector3(0f, 5f, 0f);
        // The jump back is a placement, not motion: without this the next frame reads a huge velocity and
        // tests the path back across the obstacle, crashing a second time.
        currentPos = lastPos = Transform.Position;
    }

    public void StopBike(BikeStoppedDelegate DelegateFunction)
    {
        ResetBike();
        StartRoutine(StopRoutine(DelegateFunction));
    }

    IEnumerator StopRoutine(BikeStoppedDelegate callback)
    {
        while (localVelocity.Z > 0f)
        {
            breakValue = 1f;
            yield return null;
        }
        breakValue = 0f;
        ResetBike();
        callback?.Invoke();
    }

    /// <summary>After the floating origin moved the world: the jump is neither motion nor a crash.</summary>
    public void ShiftReset()
    {
        currentPos = lastPos = oldPosition = Transform.Position;
    }

    // ---- lifecycle --------------------------------------------------------------------------------

    protected override void OnCreate() => StartUp();

    /// <summary>Measures the wheels and records the first safe position.</summary>
    protected void StartUp()
    {
        myRigidbody = GetComponent<PhysicsBody>();
        if (frontWheelCollider != null) wheelRadius = frontWheelCollider.Radius;
        if (frontWheelCollider != null && backWheelCollider != null)
            wheelBase = Vector3.Distance(frontWheelCollider.Transform.Position, backWheelCollider.Transform.Position) * 0.5f;
        boostHoloRight = HologramOf(boostVisualRight, nameof(boostVisualRight));
        boostHoloLeft = HologramOf(boostVisualLeft, nameof(boostVisualLeft));
        oldPosition = Transform.Position;
    }

    Hologram? HologramOf(SceneObject? visual, string name)
    {
        Hologram? hologram = visual?.GetComponent<Hologram>();
        if (hologram == null) Log.Warning($"{this}: {name} carries no Hologram; its boost gauge stays dark");
        return hologram;
    }

    protected override void OnEnable()
    {
        rigReady = frontWheelCollider != null && backWheelCollider != null && frontWheelVisual != null && backWheelVisual != null
            && frontInnerParts != null && backInnerParts != null && bikeVisuals != null && bodyVisuals != null && bodyMassCenter != null;
        if (!rigReady) Log.Error($"{this}: the wheel colliders or visual parts are not set; the bike stays still");
        // A bike switched on where it was placed has not moved there: measure motion from here.
        currentPos = lastPos = Transform.Position;
    }

    // ---- per-frame step ---------------------------------------------------------------------------

    protected override void Update()
    {
        if (Director.paused || !rigReady) return;
        float dt = Time.DeltaTime;
        CalculateVelocity(dt);
        ApplyThrottle(dt);
        CheckGrounded();
        ApplySteering(dt);
        PlotTrajectory(Transform.Position, globalVelocity, 0.1f, 4f);
        RotateElevation(dt);
        VerticalRotation(dt);
        CheckPassThrough();
        CheckForBoost(dt);
        Collisions();
        lastPos = currentPos;
    }

    void CalculateVelocity(float dt)
    {
        currentPos = Transform.Position;
        storePosTimer += dt;
        if (storePosTimer > storePosTreshold && frontWheelGrounded)
        {
            oldPosition = currentPos;
            storePosTimer = 0f;
        }
        // A frame that took no time measures nothing; dividing by it would poison every step downstream.
        if (dt <= 0f) return;
        globalVelocity = (currentPos - lastPos) / dt;
        localVelocity = Transform.InverseTransformDirection(globalVelocity);
    }

    void ApplyThrottle(float dt)
    {
        float a;
        if (Director.autoThrottle)
        {
            throttle = 1f;
            a = MathX.CriticalDamp(0f, currentThrottleSpeed, ref throttleVelocity, throttleSmoothDamp, dt);
        }
        else if (throttle > 0f) a = MathX.CriticalDamp(0f, throttle * currentThrottleSpeed, ref throttleVelocity, throttleSmoothDamp, dt);
        else a = 0f;

        float b = 0f;
        if (breakValue > 0f)
        {
            b = MathX.CriticalDamp(0f, maxBreakSpeed, ref breakVelocity, breakAcceleration, dt);
            a = 0f;
        }

        float v;
        if (inAir) v = currentSpeed - airFrictionAir * dt;
        else
        {
            float f = throttle > 0f ? 0f : airFrictionNormal;
            v = currentSpeed + a * dt - MathF.Sqrt(b) * dt - f * dt;
        }
        currentSpeed = MathX.Clamp(v, 0f, currentMaxSpeed);
        if (Director.bikeSetSpeed) currentSpeed = Director.bikeSetSpeedValue;

        Transform.Position += Transform.Forward * (currentSpeed * dt);
    }

    void ApplySteering(float dt)
    {
        if (Director.bikeLockSteering) return;
        float speedAtEntry = currentSpeed;
        float maxAtEntry = currentMaxSpeed;
        if (currentSpeed < 1f) steer *= 0.5f;

        Vector3 pivot = Transform.Position + Transform.Forward * (wheelBase * 0.5f);
        float target = lowSpeedTurningSpeed * MathF.Abs(steer) * RadToDeg * dt * MathX.Sign(steer);
        smoothedAngle = MathX.CriticalDamp(smoothedAngle, target, ref smoothAngleVelocity, steerSmoothSpeed, dt);
        Transform.RotateAround(pivot, Transform.Up, smoothedAngle);

        if (currentSpeed < 1f) steer = 0f;
        float s = steer;
        // Before the first boost check the maximum is 0 and there is no speed fraction: no slide.
        float slideTarget = maxAtEntry > 0f && currentMaxSpeed > 0f
            ? speedAtEntry / maxAtEntry * MathX.Clamp(currentSpeed / currentMaxSpeed, 0f, 1f) * slidingDistanceMax
              * MathF.Pow(MathF.Abs(s), slidingSteerToPower) * MathX.Sign(steer)
            : 0f;
        smoothedSliding = MathX.CriticalDamp(smoothedSliding, slideTarget, ref smoothVelocity, slidingSmoothing, dt);
        if (currentMaxSpeed > 0f) Transform.Position -= Transform.Right * (smoothedSliding * dt);
    }

    void CheckForBoost(float dt)
    {
        if (boost > 0f && boostEnergy > 0f)
        {
            targetMaxSpeed = bikeMaxSpeedBoost;
            targetThrottleSpeed = bikeThrottleSpeedBoost;
            boostEnergy = MathX.Clamp(boostEnergy - dt / boostDuration, 0f, 1f);
            boostRechargePause = boostRechargePauseValue;
        }
        else if (boost > 0f)
        {
            targetMaxSpeed = bikeMaxSpeedNormal;
            targetThrottleSpeed = bikeThrottleSpeedNormal;
            boostRechargePause = boostRechargePauseValue;
            if (playBoostFail)
            {
                Sfx_outOfBoost?.Play();
                playBoostFail = false;
                failBoostTimer = 1f;
            }
        }
        else
        {
            targetMaxSpeed = bikeMaxSpeedNormal;
            targetThrottleSpeed = bikeThrottleSpeedNormal;
            if (boostRechargePause > 0f) boostRechargePause -= dt;
            else boostEnergy = MathX.Clamp(boostEnergy + dt / boostRechargeTime, 0f, 1f);
        }

        if (!playBoostFail && boostEnergy > 0.4f)
        {
            failBoostTimer -= dt;
            if (failBoostTimer < 0f) playBoostFail = true;
        }

        boostHoloRight?.SetValue(Hologram.HologramValue.FillLinear, boostEnergy);
        boostHoloLeft?.SetValue(Hologram.HologramValue.FillLinear, boostEnergy);

        currentMaxSpeed = MathX.CriticalDamp(currentMaxSpeed, targetMaxSpeed, ref maxSpeedVelocity, 0.4f, dt);
        currentThrottleSpeed = MathX.CriticalDamp(currentThrottleSpeed, targetThrottleSpeed, ref throttleSpeedVelocity, 0.1f, dt);
    }

    void Collisions()
    {
        if (Director.disabledInput) return;
        if (!Runtime.Physics.Linecast(lastPos, currentPos, out RaycastHit hit, obstacleLayer) || Director.crashed) return;
        Sfx_crashed?.Play();
        Log.Info("Crashed " + (hit.Parent ?? hit.Transform).SceneObject.Name);
        BikeCrashedEvent?.Invoke();
        ResetBikeCrash();
        TurnClearOfObstacles(hit.Point);
    }

    /// <summary>
    /// Put back at its last safe place, the bike would still face the rock it just hit, and a throttle held
    /// through the pause would carry it into that rock again every second: it is turned, by as little as
    /// will do, to a heading that passes the rock (and its heap) wide and has no other obstacle close ahead.
    /// </summary>
    void TurnClearOfObstacles(Vector3 hitPoint)
    {
        Vector3 from = oldPosition + new Vector3(0f, ClearProbeLift, 0f);
        var toRock = new Vector2(hitPoint.X - from.X, hitPoint.Z - from.Z);
        Vector3 euler = Transform.EulerAngles;
        foreach (float turn in clearTurns)
        {
            Vector3 ahead = Vector3.Transform(Vector3.UnitZ, Rotations.Euler(0f, euler.Y + turn, 0f));
            float along = toRock.X * ahead.X + toRock.Y * ahead.Z;
            float aside = MathF.Abs(toRock.X * ahead.Z - toRock.Y * ahead.X);
            if (along > 0f && aside < ClearOfRock) continue;
            if (Runtime.Physics.Raycast(from, ahead, out _, ClearAhead, obstacleLayer)) continue;
            Transform.EulerAngles = new Vector3(euler.X, euler.Y + turn, euler.Z);
            return;
        }
    }

    // ---- ground following -------------------------------------------------------------------------

    void CheckGrounded()
    {
        float r = frontWheelCollider!.Radius;
        frontWheelGrounded = WheelTouches(frontWheelCollider, r);
        backWheelGrounded = WheelTouches(backWheelCollider!, r);
        inAir = !frontWheelGrounded && !backWheelGrounded;
    }

    bool WheelTouches(SphereCollider wheel, float r)
    {
        float d = Runtime.Physics.Raycast(wheel.WorldCenter, -wheel.Transform.Up, out RaycastHit hit, float.PositiveInfinity, GroundMask)
            ? hit.Distance
            : 2f * r;
        float gap = d - r;
        return gap > -0.05f && gap < 0.05f;
    }

    /// <summary>Predicts where a bike leaving <paramref name="start"/> with <paramref name="startVelocity"/> meets the ground.</summary>
    public void PlotTrajectory(Vector3 start, Vector3 startVelocity, float timestep, float maxTime)
    {
        PhysicsWorld physics = Runtime.Physics;
        // A step of 0 or less would never reach the horizon.
        if (timestep > 0f && timestep <= maxTime)
        {
            Vector3 previous = start;
            for (int k = 1; k * timestep <= maxTime; k++)
            {
                Vector3 p = PlotTrajectoryAtTime(start, startVelocity, k * timestep);
                if (!Vectors.IsFinite(p)) return;
                if (physics.Linecast(previous, p, out RaycastHit hit, GroundMask))
                {
                    landGroudPoint = hit.Point;
                    break;
                }
                previous = p;
            }
        }

        Vector3 probe = landGroudPoint + new Vector3(0f, 10f, 0f);
        Vector3 reach = Transform.Forward * wheelBase;
        frontAirPoint = GroundBelow(probe + reach);
        backAirPoint = GroundBelow(probe - reach);
    }

    public Vector3 PlotTrajectoryAtTime(Vector3 start, Vector3 startVelocity, float time) =>
        start + startVelocity * time + 0.5f * Runtime.Physics.Gravity * (time * time);

    Vector3 GroundBelow(Vector3 from) =>
        Runtime.Physics.Raycast(from, -Vector3.UnitY, out RaycastHit hit, 1000f, GroundMask) ? hit.Point : Vector3.Zero;

    void RotateElevation(float dt)
    {
        Vector3 front = Vector3.Zero, back = Vector3.Zero;
        if (WheelGround(frontWheelCollider!, out RaycastHit frontHit))
        {
            front = frontHit.Point;
            frontDisToGround = frontHit.Distance - wheelRadius;
        }
        if (WheelGround(backWheelCollider!, out RaycastHit backHit))
        {
            back = backHit.Point;
            backDisToGround = backHit.Distance - wheelRadius;
        }
        float groundSpan = HorizontalDistance(front, back);

        float n = 4f * wheelRadius;
        float blend = frontDisToGround > 0f ? 1f - (MathX.Clamp(frontDisToGround, 0.2f, n) - 0.2f) / (n - 0.2f) : 1f;
        blend = MathX.Clamp(blend, 0f, 1f);

        if (frontDisToGround > n)
        {
            // High above the ground: lean towards the surface we are going to land on, more as it nears.
            front = frontAirPoint;
            back = backAirPoint;
            float d = MathX.Clamp(Vector3.Distance(Transform.Position, frontAirPoint), n, 300f);
            if (MathF.Abs(front.Y - back.Y) > 2f * wheelBase)
            {
                front.Y = 0f;
                back.Y = 0f;
            }
            groundSpan = HorizontalDistance(front, back);
            blend = MathF.Pow(1f - (d - n) / (300f - n), 4f);
        }

        if (isUnderground)
        {
            GetDirectGroudPoints();
            front = directPointFront;
            back = directPointBack;
            groundSpan = HorizontalDistance(front, back);
            blend = 1f;
        }

        float slope = MathF.Abs(front.Y - back.Y) / groundSpan;
        float s = front.Y < back.Y ? -1f : 1f;
        float angle = s * MathF.Atan(slope) * -RadToDeg;
        if (float.IsNaN(angle)) angle = lastMyRadAngle;

        float target = lastMyRadAngle + blend * (angle - lastMyRadAngle);
        // Degenerate wheels (a radius at or below 0.05) give no blend; keep the pitch rather than lose it to NaN.
        if (float.IsFinite(target)) lastMyRadAngle = MathX.CriticalDamp(lastMyRadAngle, target, ref elevationSmoothVelocity, elevationSmoothing, dt);

        Vector3 euler = Transform.LocalEulerAngles;
        Transform.LocalEulerAngles = new Vector3(lastMyRadAngle, euler.Y, euler.Z);
    }

    /// <summary>The wheel's own down direction with its sideways part taken out, so the pitch probe ignores roll.</summary>
    bool WheelGround(SphereCollider wheel, out RaycastHit hit)
    {
        Transform t = wheel.Transform;
        Vector3 down = t.InverseTransformDirection(-Vector3.UnitY);
        down.X = 0f;
        return Runtime.Physics.Raycast(wheel.WorldCenter, t.TransformDirection(down), out hit, float.PositiveInfinity, GroundMask);
    }

    static float HorizontalDistance(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    void GetDirectGroudPoints()
    {
        Vector3 probe = Transform.Position + new Vector3(0f, 10f, 0f);
        Vector3 reach = Transform.Forward * wheelBase;
        directPointFront = GroundBelow(probe + reach);
        directPointBack = GroundBelow(probe - reach);
    }

    void VerticalRotation(float dt)
    {
        float h = bodyMassCenter!.LocalPosition.Y;
        float near = 15f * wheelRadius;
        if (frontDisToGround < near && backDisToGround < near)
        {
            Vector3 position = Transform.Position;
            Vector3 right = Transform.Right * 0.75f;
            Vector3 up = Transform.Up;
            Vector3 centre = position + up * h;
            PhysicsWorld physics = Runtime.Physics;
            float l = physics.Raycast(centre - right, -up, out RaycastHit leftHit, float.PositiveInfinity, GroundMask) ? leftHit.Distance : 0f;
            float r = physics.Raycast(centre + right, -up, out RaycastHit rightHit, float.PositiveInfinity, GroundMask) ? rightHit.Distance : 0f;
            float d = MathF.Abs(l - r);
            if (d < 2.5f)
            {
                float s = l < r ? -1f : 1f;
                float target = s * verticalRotationSpeed * d * RadToDeg * dt;
                lastVerticalRotDegree = MathX.CriticalDamp(lastVerticalRotDegree, target, ref rotVerticalVelocity, verticalRotationSmoothing, dt);
                if (float.IsNaN(lastVerticalRotDegree))
                {
                    // Not applied, and not kept either: a NaN state would switch the roll off for good.
                    lastVerticalRotDegree = 0f;
                    rotVerticalVelocity = 0f;
                }
                else Transform.RotateAround(new Vector3(position.X, position.Y - h, position.Z), Transform.Forward, lastVerticalRotDegree);
            }
        }
        else
        {
            Vector3 euler = Transform.LocalEulerAngles;
            float level = euler.Z > 180f ? 360f : 0f;
            euler.Z = MathX.CriticalDamp(euler.Z, level, ref rotAirVelocity, verticalRotationSmoothingInAir, dt);
            Transform.LocalEulerAngles = euler;
        }
    }

    void CheckPassThrough()
    {
        PhysicsWorld physics = Runtime.Physics;
        isPartialyUnderground = false;
        if (physics.Raycast(Transform.Position, -Transform.Up, out RaycastHit near, 3f, GroundMask) && near.Distance < 0.49f)
        {
            Lift(0.49f - near.Distance);
            isPartialyUnderground = true;
        }

        isUnderground = false;
        if (!physics.Raycast(Transform.Position + new Vector3(0f, 300f, 0f), -Vector3.UnitY, out RaycastHit above, 1000f, GroundMask)
            || above.Distance >= 300.49f) return;
        float depth = 300.49f - above.Distance;
        Lift(depth);
        isUnderground = true;
        if (depth <= Director.collisionPassThrough) return;
        Log.Info("PassThrough " + depth);
        Sfx_crashed?.Play();
        BikeCrashedEvent?.Invoke();
        ResetBikeCrash();
    }

    /// <summary>Adds the world lift expressed in the bike's own axes, so on a pitched bike the push leans with it.</summary>
    void Lift(float amount) => Transform.Position += Transform.InverseTransformVector(new Vector3(0f, amount, 0f));

    // ---- late visual step -------------------------------------------------------------------------

    protected override void LateUpdate()
    {
        if (Director.paused || !rigReady) return;
        float dt = Time.DeltaTime;
        WheelsRotations();
        VisualLeaning(dt);
        Suspensions(dt);
    }

    void WheelsRotations()
    {
        float forward = localVelocity.Z;
        if (!float.IsNaN(forward))
        {
            float spin = 1.5f * forward + 10f * MathF.Abs(steer);
            frontWheelVisual!.Rotate(Vector3.UnitX, spin);
            backWheelVisual!.Rotate(Vector3.UnitX, spin);
        }
        frontInnerParts!.LocalPosition = frontWheelVisual!.LocalPosition;
        backInnerParts!.LocalPosition = backWheelVisual!.LocalPosition;
    }

    void VisualLeaning(float dt)
    {
        curAngle = MathX.CriticalDamp(curAngle, canLean ? -steer * visualLeaningSpeed : 0f, ref leanVelocity, visualLeaningSmooting, dt);
        bikeVisuals!.LocalEulerAngles = new Vector3(0f, -2f * curAngle, curAngle);
        frontWheelVisual!.LocalPosition = AtHeight(frontWheelVisual.LocalPosition, 0f);
        backWheelVisual!.LocalPosition = AtHeight(backWheelVisual.LocalPosition, 0f);
    }

    static Vector3 AtHeight(Vector3 v, float y) => new(v.X, y, v.Z);

    void Suspensions(float dt)
    {
        float height = Transform.Position.Y;
        if (inAir) wasInAir = true;
        else
        {
            if (wasInAir)
            {
                wasInAir = false;
                BikeLandedEvent?.Invoke();
                susp_ImpactForce = MathX.Clamp(MathF.Abs(susp_prevY - height), 0f, maxVelocityForce) / maxVelocityForce;
            }
            susp_prevY = height;
        }

        float push = (susp_defaultPosition - bodyVisuals!.LocalPosition.Y) / suspRange;
        susp_pushRestForce = MathX.Clamp(push * push, 0f, 1f);
        susp_ImpactForce = MathX.Clamp(susp_ImpactForce - susp_pushRestForce, -1f, 1f);
        float target = MathX.Clamp(susp_ImpactForce * suspRange, 0f, suspRange);
        susp_SmoothedPosition = MathX.CriticalDamp(susp_SmoothedPosition, target, ref susp_SmoothedPositionVelocity, susp_SmoothedPositionSmoothTime, dt);
        bodyVisuals.LocalPosition = AtHeight(bodyVisuals.LocalPosition, susp_defaultPosition - susp_SmoothedPosition);
    }
}
