namespace Nerith.Game.Enemies;

/// <summary>Anything the bike's projectiles can wear down: drones and energy crystals.</summary>
public interface IHealth
{
    float Health { get; }
    float HealthMax { get; }
    bool Destroyed { get; }

    /// <summary>Takes one hit.</summary>
    void Damage(float dmg);

    /// <summary>Sets health back to its starting value.</summary>
    void InitHealth();
}
