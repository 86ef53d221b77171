using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Maths;

namespace Nerith.Game.Content;

/// <summary>The title menu's camera: a slow circle round a point, looking at it from above.</summary>
public sealed class MenuFlight : Behaviour
{
    public Vector3 centre;
    public float radius = 200f;
    public float height = 60f;
    public float degreesPerSecond = 3f;
    /// <summary>Where on the circle the flight starts, degrees (0 = north of the centre).</summary>
    public float startAngle = 20f;
    /// <summary>Turn of the view away from the centre, degrees: negative keeps the centre right of the menu's buttons.</summary>
    public float yawOffset;

    protected override void Start() => Place();

    protected override void LateUpdate() => Place();

    void Place()
    {
        float angle = (startAngle + degreesPerSecond * Runtime.Time.UnscaledTime) * MathX.Deg2Rad;
        Transform.Position = centre + new Vector3(MathF.Sin(angle) * radius, height, MathF.Cos(angle) * radius);
        Transform.LookAt(centre);
        Transform.Rotation = Rotations.AngleAxis(yawOffset, Vector3.UnitY) * Transform.Rotation;
    }
}
