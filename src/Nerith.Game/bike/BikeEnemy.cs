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

    /// <summary>A driver's pedal from -1 to 1: the bike's throttle takes 0..1, so backing off is braking.</summary>
    public void SetPedal(float value)
    {
        Throttle = MathF.Max(0f, value);
        Breaks = MathF.Max(0f, -value);
    }
}
