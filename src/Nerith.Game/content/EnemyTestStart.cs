using Nerith.Engine.Core;
using Nerith.Game.Enemies;
using Nerith.Game.World;

namespace Nerith.Game.Content;

/// <summary>What the hub does for "EnemyTest": zones, then the grid, then the spawner, before any actor starts.</summary>
public sealed class EnemyTestStart : Behaviour
{
    public GridOverlay? overlay;

    protected override void OnCreate()
    {
        GetComponent<ZoneManager>()?.Init();
        EnemyManager? enemies = GetComponent<EnemyManager>();
        enemies?.aStar?.GetComponent<Grid>()?.Init();
        enemies?.Init();
        overlay?.Show();
    }
}
