using Nerith.Engine.Core;
using System.Numerics;

namespace Nerith.Game.Enemies;

/// <summary>A moving target for the test actors: it drives ahead, turns and bobs as switched.</summary>
public sealed class MovingTest : Behaviour
{
    public bool moving;
    public bool rotating;
    public bool elevation;
    public float rotateSpeed = 5f;
    public float elevationSpeed = 2f;
    public float startY;

    protected override void OnCreate() => startY = Transform.Position.Y;

    protected override void Update()
    {
        if (moving) Transform.Position += Transform.Forward * Time.DeltaTime;
        if (rotating) Transform.Rotate(Vector3.UnitY, rotateSpeed * Time.DeltaTime);
        if (elevation) Transform.Position = Transform.Position with { Y = startY + MathF.Sin(elevationSpeed * Time.GameTime) * 0.2f };
    }
}
