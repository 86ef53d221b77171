namespace Nerith.Game.Bike;

/// <summary>
/// A bike whose inputs a path-following actor writes. It skips the bike's start-up measurement;
/// everything else per frame is the bike's own.
/// </summary>
public sealed class BikeEnemy : Bike
{
    public float EnemyMaxSpeed = 130f;
    public float playerMaxThrottleSpeed = 100f;
    public float playerThrottleAcceleration = 0.02f;

    protected override void OnCreate() { }
}
