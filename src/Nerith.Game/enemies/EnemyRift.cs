using Nerith.Engine.Core;

namespace Nerith.Game.Enemies;

/// <summary>The rift enemy's own part: it answers its health's messages and does nothing more yet.</summary>
public sealed class EnemyRift : Behaviour
{
    public EnemyBase? enemyBase;

    protected override void OnCreate() => enemyBase = GetComponent<EnemyBase>();

    public void WasDamaged() { }

    public void WasDestroyed() { }

    public void CreateNewRift() { }
}
