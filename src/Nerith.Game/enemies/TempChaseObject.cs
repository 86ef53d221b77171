/*
 * Turns the object around center about the vertical axis each frame, then sets its height to the
 * ground below plus groundOffset.
 */
using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Physics;

namespace Nerith.Game.Enemies;

/// <summary>A moving target for the test actors: it circles a centre, riding the ground at a fixed offset.</summary>
public sealed class TempChaseObject : Behaviour
{
    const string GroundTag = "Ground";

    public Vector3 center;
    public float speed = 10f;
    public float groundOffset = 1f;
    public float radius = 10f;

    protected override void OnCreate() => Transform.Position = Transform.Position with { X = radius };

    protected override void Update()
    {
        Transform.RotateAround(center, Vector3.UnitY, speed * Time.DeltaTime);
        Vector3 at = Transform.Position;
        // The first collider below y 1000 decides: if it isn't tagged Ground, or nothing is hit,
        // ground counts as 0, so the default offset gives y 1.
        float ground = Runtime.Physics.Raycast(at with { Y = 1000f }, -Vector3.UnitY, out RaycastHit hit, float.PositiveInfinity, PhysicsWorld.AllLayers, hitTriggers: false)
            && hit.Tag == GroundTag ? hit.Point.Y : 0f;
        Transform.Position = at with { Y = ground + groundOffset };
    }
}
