using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Diagnostics;

namespace Nerith.Game.Bike;

/// <summary>
/// Keeps the player near the origin, where floats are precise: once the player is more than
/// <see cref="treshold"/> units out, the whole world root moves back by the player's position, and
/// everything that keeps world positions of its own hears by how much.
/// </summary>
public sealed class MoveToOrigin : Behaviour
{
    public delegate void WorldShift(Vector3 shiftChange);

    /// <summary>Raised after each shift with the vector the world was moved back by.</summary>
    public static event WorldShift? WorldShiftEvent;

    /// <summary>Drops every listener (tests start from a clean slate).</summary>
    public static void ResetEvents() => WorldShiftEvent = null;

    /// <summary>The world root, under which the world, the bike and the player hang.</summary>
    public SceneObject? master;
    public SceneObject? player;
    public readonly float treshold = 1000f;
    public float distanceFromOrigin;

    protected override void Start()
    {
        if (master == null || player == null) Log.Error($"{this}: the world root or the player is not set; the world never shifts");
    }

    protected override void Update()
    {
        if (master == null || player == null) return;
        Vector3 playerPosition = player.Transform.Position;
        distanceFromOrigin = playerPosition.Length();
        if (distanceFromOrigin <= treshold) return;
        master.Transform.Position -= playerPosition;
        WorldShiftEvent?.Invoke(playerPosition);
    }
}
