using Nerith.Engine.Core;

namespace Nerith.Game.Enemies;

/// <summary>One living enemy as the enemy spawner lists it, with where it is from the player's camera.</summary>
public sealed class EnemyObject
{
    /// <summary>The spawner's running number for this enemy, never reused while the world runs.</summary>
    public int index;
    public SceneObject? enemyGO;
    public float distanceToPlayer;
    /// <summary>Camera forward against the direction to the enemy: 1 dead ahead, 0 abeam, -1 behind.</summary>
    public float dotProduct;
    /// <summary>The bike weapon holds this enemy.</summary>
    public bool isLocked;
}
