using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Input;
using Nerith.Game.Bike;
using Nerith.Game.Enemies;
using Nerith.Game.Hud;

namespace Nerith.Game.Content;

/// <summary>
/// Development only (--dev), to try a fight at once: F8 takes the bike from wherever the player stands
/// (the lift-off follows, as from the hangar), F7 calls the drones to circle a point just ahead of the bike,
/// spawning one there first if none is alive; F6 hides or shows the debug overlay for a clear view.
/// </summary>
public sealed class EnemyDevKeys : Behaviour
{
    public const Key CallKey = Key.F7;
    public const Key MountKey = Key.F8;
    public const Key OverlayKey = Key.F6;
    const float Ahead = 250f;
    const float SpawnAhead = 450f;
    const float Hover = 80f;
    const float CircleRadius = 10f;

    public EnemyManager? enemies;
    public SceneObject? bike;
    public UIManager? ui;

    protected override void Update()
    {
        if (ui != null && Runtime.Input.GetKeyDown(OverlayKey))
        {
            ui.debugOn = !ui.debugOn;
            ui.SetDebug();
        }
        if (bike == null) return;
        if (Runtime.Input.GetKeyDown(MountKey)) bike.GetComponentInChildren<MountBikeInteraction>()?.Activate();
        if (enemies != null && Runtime.Input.GetKeyDown(CallKey)) CallDrones(enemies, bike, Ahead);
    }

    /// <summary>Every drone heads for a point just ahead of the bike and circles it; one is spawned beyond it when none is alive.</summary>
    public static void CallDrones(EnemyManager enemies, SceneObject bike, float ahead)
    {
        Transform t = bike.Transform;
        Vector3 root = enemies.sceneParent?.Transform.Position ?? Vector3.Zero;
        if (enemies.spawnedEnemies.Count == 0) enemies.SpawnEnemy(EnemyManager.EnemyType.drone, t.Position + t.Forward * SpawnAhead + new Vector3(0f, Hover, 0f));
        Vector3 meet = t.Position + t.Forward * ahead - root;
        foreach (EnemyObject e in enemies.spawnedEnemies)
        {
            DroneMovement? flight = e.enemyGO?.GetComponent<DroneMovement>();
            if (flight == null) continue;
            flight.randomTarget = meet;
            // Circling the point rather than leaving it on arrival.
            flight.arrivedDistance = CircleRadius;
            flight.GetPath();
        }
    }
}
