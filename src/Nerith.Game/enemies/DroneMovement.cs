using System.Collections;
using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Maths;
using Nerith.Engine.Physics;
using Nerith.Engine.Rendering;
using Nerith.Game.Core;

namespace Nerith.Game.Enemies;

/// <summary>
/// A drone's flight: along grid paths at a fixed speed, held a fixed height over the ground (and held
/// up for a while after steep ground, so it does not dive off every cliff), turning toward the steering
/// point and leaning its model with the terrain. A hit may spur it to a short burst of speed.
/// </summary>
public sealed class DroneMovement : ActorBase
{
    public const int GroundMask = 256;
    const float GroundProbeHeight = 1000f;
    const float GroundProbeLength = 2000f;
    const float SteepGround = 35f;
    const float HoldFade = 0.25f;
    const float LeanProbeHeight = 100f;
    const float LeanGain = 57.29578f * 4f;
    const float LeanPivotDepth = 8f;
    const float BoostClimb = 50f;
    const float BoostFall = 30f;
    const float MaxTurnRate = 5f;

    public float moveSpeed;
    public bool boosting;
    public float distanceAboveGround = 80f;
    public float lastVerticalRotDegree;
    public float lastVerticalRotDegree2;
    public float rotVerticalVelocity;
    public float rotVerticalVelocity2;
    public float verticalRotationSmoothing = 0.02f;
    public float rotSpeedValue = 7f;
    /// <summary>The drone's model; its axes orient the terrain probes.</summary>
    public SceneObject? visual;
    /// <summary>Marker at the current path point.</summary>
    public Transform? box;
    public float flatGroundTimer;
    public float flatGroundTreshold = 0.5f;
    public float activeGroundHeight;
    public float flatGroundIndex = 1f;
    public bool debug;

    protected override void OnCreate()
    {
        Init();
        moveSpeed = Director.enemyBaseSpeed;
        MeshRenderer? marker = box?.SceneObject.GetComponent<MeshRenderer>();
        if (marker != null) marker.Enabled = debug;
    }

    protected override void Update()
    {
        if (Director.paused) return;
        PathUdate();
        HoldHeight();
        Transform.Position += Transform.Forward * (moveSpeed * Time.DeltaTime);
        VerticalRotationLean();
        VerticalRotationTilt();
    }

    /// <summary>Climbs at once to higher ground; over lower ground keeps a fading share of the drop.</summary>
    void HoldHeight()
    {
        float dt = Time.DeltaTime;
        Vector3 at = Transform.Position;
        float h, k;
        if (Runtime.Physics.Raycast(at + new Vector3(0f, GroundProbeHeight, 0f), -Vector3.UnitY, out RaycastHit hit,
                GroundProbeLength, GroundMask, hitTriggers: false))
        {
            h = hit.Point.Y + distanceAboveGround;
            if (Rotations.Angle(Vector3.UnitY, hit.Normal) > SteepGround)
            {
                flatGroundTimer = 0f;
                flatGroundIndex = 1f;
                SetHeld(h, 1f);
                return;
            }
        }
        else h = distanceAboveGround;

        k = flatGroundIndex;
        if (k > 0f)
        {
            flatGroundTimer += dt;
            if (flatGroundTimer > flatGroundTreshold)
            {
                k -= HoldFade * dt;
                flatGroundIndex = k;
            }
        }
        SetHeld(h, k);
    }

    void SetHeld(float h, float k)
    {
        activeGroundHeight = k <= 0f || h > activeGroundHeight ? h : h + k * (activeGroundHeight - h);
        Transform.Position = Transform.Position with { Y = activeGroundHeight };
    }

    /// <summary>Rolls about the model's nose by how much higher the ground is on one side.</summary>
    void VerticalRotationLean()
    {
        Transform model = (visual ?? SceneObject).Transform;
        float target = GroundDifference(model, model.Right) * LeanGain * Time.DeltaTime;
        float step = MathX.CriticalDamp(lastVerticalRotDegree, target, ref rotVerticalVelocity, verticalRotationSmoothing, Time.DeltaTime);
        lastVerticalRotDegree = step;
        Transform.RotateAround(Transform.Position - new Vector3(0f, LeanPivotDepth, 0f), model.Forward, step);
    }

    /// <summary>Pitches about the model's side by the slope ahead, the more the less the height is held.</summary>
    void VerticalRotationTilt()
    {
        Transform model = (visual ?? SceneObject).Transform;
        float target = GroundDifference(model, model.Forward) * LeanGain * Time.DeltaTime * (1f - flatGroundIndex);
        float step = MathX.CriticalDamp(lastVerticalRotDegree2, target, ref rotVerticalVelocity2, verticalRotationSmoothing, Time.DeltaTime);
        lastVerticalRotDegree2 = step;
        Transform.RotateAround(Transform.Position - new Vector3(0f, LeanPivotDepth, 0f), model.Right, step);
    }

    /// <summary>Distance to the ground one unit to one side minus one unit to the other, along the model's down axis (0 on a miss).</summary>
    float GroundDifference(Transform model, Vector3 offset)
    {
        Vector3 from = model.Position + model.Up * LeanProbeHeight;
        Vector3 down = -model.Up;
        var physics = Runtime.Physics;
        float a = physics.Raycast(from + offset, down, out RaycastHit hitA, float.PositiveInfinity, GroundMask, hitTriggers: false) ? hitA.Distance : 0f;
        float b = physics.Raycast(from - offset, down, out RaycastHit hitB, float.PositiveInfinity, GroundMask, hitTriggers: false) ? hitB.Distance : 0f;
        return a - b;
    }

    protected override void Movement(Vector3 navPosition, Vector3 nextNavPosition, Vector3 linecastPosition)
    {
        if (box != null) box.Position = navPosition;
        Vector3 at = Transform.Position;
        Vector3 aim = Vector3.Distance(at, linecastPosition) > Vector3.Distance(at, navPosition) ? linecastPosition : navPosition;
        var forward = new Vector3(aim.X - at.X, 0f, aim.Z - at.Z);
        if (forward == Vector3.Zero) return;
        Quaternion look = Rotations.LookRotation(forward, Vector3.Normalize(Transform.Up));
        float angle = Rotations.Angle(Transform.Rotation, look);
        float rate = Math.Clamp(angle / 180f * rotSpeedValue, 0f, MaxTurnRate);
        Transform.Rotation = Rotations.Slerp(Transform.Rotation, look, rate * Time.DeltaTime);
    }

    /// <summary>Drones do not sidestep; they only turn.</summary>
    protected override void Evade(float direction) { }

    /// <summary>The hit reaction: sometimes a burst of speed.</summary>
    public void ChangeSpeed()
    {
        if (Random.Value >= Director.enemyChanceToBoostOnHit) return;
        boosting = true;
        StartRoutine(IncreaseSpeed(Random.Range(Director.enemyMinBoostTime, Director.enemyMaxBoostTime)));
    }

    IEnumerator IncreaseSpeed(float timer)
    {
        while (moveSpeed < Director.enemyMaxSpeed)
        {
            moveSpeed += BoostClimb * Time.DeltaTime;
            yield return null;
        }
        yield return new WaitSeconds(timer);
        StartRoutine(DecreaseSpeed());
    }

    IEnumerator DecreaseSpeed()
    {
        while (moveSpeed > Director.enemyBaseSpeed)
        {
            moveSpeed -= BoostFall * Time.DeltaTime;
            yield return null;
        }
        boosting = false;
    }
}
