namespace Nerith.Game.Enemies;

/// <summary>An enemy the enemy manager numbers as it spawns them.</summary>
public interface IEnemy
{
    int EnemyIndex { get; set; }
}
