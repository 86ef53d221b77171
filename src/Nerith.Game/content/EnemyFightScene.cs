using System.Collections;
using Nerith.Engine.Core;
using Nerith.Game.Bike;
using Nerith.Game.Content.World;
using Nerith.Game.Core;
using Nerith.Game.Enemies;

namespace Nerith.Game.Content;

/// <summary>
/// "EnemyFight": the world with a rider who plays the fight by himself, to watch it or take pictures of
/// it: he takes the bike at once, lifts off, calls the drones ahead and fires at whatever he locks. It
/// plays with what the data folder has installed (give it a weapon and a radar) and saves nothing itself.
/// </summary>
public static class EnemyFightScene
{
    public const string Name = "EnemyFight";

    public static void Build(Runtime runtime)
    {
        MasterWorld world = MasterScene.Create(runtime);
        EnemyFightRider rider = world.Managers.AddComponent<EnemyFightRider>();
        rider.bike = world.Bike;
        rider.ui = world.Hud.UI;
    }
}

/// <summary>The self-playing rider of "EnemyFight".</summary>
public sealed class EnemyFightRider : Behaviour
{
    static readonly WaitSeconds callEvery = new(1f);
    static readonly WaitSeconds fireEvery = new(0.25f);
    static readonly WaitSeconds pause = new(2.5f);

    /// <summary>Close enough that the drones circle in lock range ahead.</summary>
    const float MeetAhead = 120f;

    public SceneObject? bike;
    public Hud.UIManager? ui;

    protected override void Start() => StartRoutine(Ride());

    IEnumerator Ride()
    {
        yield return null;
        if (ui != null)
        {
            ui.debugOn = false;
            ui.SetDebug();
        }
        EnemyManager? enemies = GetComponent<EnemyManager>();
        WeaponsPlayer? weapons = bike?.GetComponent<WeaponsPlayer>();
        bike?.GetComponentInChildren<MountBikeInteraction>()?.Activate();
        while (Director.introSequence || Director.disabledInput) yield return null;
        if (enemies == null || weapons == null || bike == null) yield break;
        StartRoutine(Fire(weapons));
        while (true)
        {
            if (!weapons.hasTarget) EnemyDevKeys.CallDrones(enemies, bike, MeetAhead);
            yield return callEvery;
        }
    }

    /// <summary>Bursts of four volleys with a pause between, so a fight lasts long enough to watch.</summary>
    IEnumerator Fire(WeaponsPlayer weapons)
    {
        while (true)
        {
            if (!weapons.hasTarget)
            {
                yield return fireEvery;
                continue;
            }
            for (int i = 0; i < 4; i++)
            {
                weapons.ShootProjectile();
                yield return fireEvery;
            }
            yield return pause;
        }
    }
}
