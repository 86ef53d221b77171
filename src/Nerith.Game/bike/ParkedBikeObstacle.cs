using Nerith.Engine.Core;
using Nerith.Engine.Physics;

namespace Nerith.Game.Bike;

/// <summary>
/// A solid block that stands where the bike stands while the player is on foot, so walking stops at
/// the bike instead of passing through it. The bike's own colliders belong to its moving body, which
/// a walking body is not pushed out of; this block is fixed and follows the bike between frames. It is
/// off while riding, so the bike's own shots and sweeps never meet it.
/// </summary>
public sealed class ParkedBikeObstacle : Behaviour
{
    public SceneObject? bike;
    public PlayerManager? player;
    /// <summary>The block, on this object (not under the bike, whose body would take it over).</summary>
    public BoxCollider? block;

    protected override void LateUpdate()
    {
        if (bike == null || block == null) return;
        bool parked = player == null || player.curPlayerState == PlayerManager.PlayerState.Walking;
        if (block.Enabled != parked) block.Enabled = parked;
        if (!parked) return;
        Transform.Position = bike.Transform.Position;
        Transform.Rotation = bike.Transform.Rotation;
    }
}
