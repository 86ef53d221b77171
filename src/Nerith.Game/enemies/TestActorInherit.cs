using System.Numerics;
using Nerith.Engine.Maths;

namespace Nerith.Game.Enemies;

/// <summary>A bare path follower for trying the grid: it walks straight at the steering point at 3 units per second.</summary>
public sealed class TestActorInherit : ActorBase
{
    public const float Speed = 3f;

    protected override void OnCreate() => Init();

    protected override void Update() => PathUdate();

    protected override void Movement(Vector3 navPosition, Vector3 nextNavPosition, Vector3 linecastPosition) =>
        TestActor.StepToward(Transform, navPosition, Speed * Time.DeltaTime);

    protected override void Evade(float direction) =>
        Transform.Position += Vector3.Normalize(Transform.Right) * (Speed * Time.DeltaTime * direction);
}
