using System.Numerics;
using Nerith.Engine.Diagnostics;
using Nerith.Engine.Maths;
using Nerith.Game.Bike;

namespace Nerith.Game.Enemies;

/// <summary>Drives a computer-ridden hover bike along grid paths through its steer, throttle and brake.</summary>
public sealed class AstarBike : ActorBase
{
    const float SlowSpeed = 50f;

    public BikeEnemy? bike;

    protected override void OnCreate()
    {
        Init();
        bike = GetComponent<BikeEnemy>();
        if (bike == null) Log.Error($"{this}: no BikeEnemy on its object; it rides nowhere");
    }

    protected override void Update() => PathUdate();

    protected override void Movement(Vector3 navPosition, Vector3 nextNavPosition, Vector3 linecastPosition)
    {
        if (bike == null) return;
        Vector3 forward = Transform.Forward;
        Vector3 dir = navPosition - Transform.Position;
        float dot = Steering(forward, dir, out float steer);
        bike.Steer = steer;
        if (bike.currentSpeed > SlowSpeed)
        {
            bike.Throttle = Math.Clamp(dot, 0f, 1f);
            bike.Breaks = dot < 0.5f ? 1f : 0f;
        }
        else
        {
            bike.Throttle = 1f;
            bike.Breaks = 0f;
        }
    }

    protected override void Evade(float direction)
    {
        if (bike != null) bike.Steer = direction;
    }

    /// <summary>+1 when the target lies to the right of the heading, -1 to the left, 0 straight on or behind.</summary>
    public static float GetSide(Vector3 forward, Vector3 dir)
    {
        float side = Vector3.Dot(Vector3.Cross(forward, dir), Vector3.UnitY);
        return side > 0f ? 1f : side < 0f ? -1f : 0f;
    }

    /// <summary>How straight ahead the target is (dot of the unit directions), and the steer that turns toward it.</summary>
    public static float Steering(Vector3 forward, Vector3 dir, out float steer)
    {
        float dot = dir == Vector3.Zero ? 1f : Vector3.Dot(Vector3.Normalize(forward), Vector3.Normalize(dir));
        steer = MathF.Abs(dot) < 1f ? GetSide(forward, dir) * MathX.Clamp01((1f - MathF.Abs(dot)) * 2f) : 0f;
        return dot;
    }
}
