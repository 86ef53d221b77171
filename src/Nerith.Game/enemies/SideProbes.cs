using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Physics;

namespace Nerith.Game.Enemies;

/// <summary>The actors' obstacle feelers: pairs of forward rays at widening offsets (width × k², k = 1..5), kept widening only while both sides are blocked.</summary>
public static class SideProbes
{
    public const int Widths = 5;

    public static void Test(PhysicsWorld physics, Transform actor, float width, float length, int mask, out bool left, out bool right)
    {
        Vector3 at = actor.Position;
        Vector3 across = Vector3.Normalize(actor.Right);
        Vector3 forward = actor.Forward;
        left = right = false;
        for (int k = 1; k <= Widths; k++)
        {
            float offset = width * k * k;
            left = physics.Raycast(at - across * offset, forward, out _, length, mask, hitTriggers: false);
            right = physics.Raycast(at + across * offset, forward, out _, length, mask, hitTriggers: false);
            if (!left || !right) return;
        }
    }
}
