/*
 * Turns raw positions into three coarse readings, for movement, place and enemies, that other code
 * can read but only this class sets. Init gathers the tagged places and the enemy manager once,
 * and Update then reclassifies from those cached references every frame. Places tagged later go
 * unnoticed until Init runs again. Speed comes from the position remembered from the previous
 * frame, so Init must seed it before the first Update.
 */
using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Game.Enemies;

namespace Nerith.Game.Bike;

/// <summary>
/// Sorts its object's situation for the debug display: how fast it moves, whether it is at a marked
/// place (objects tagged "Location"), and how near the enemies are.
/// </summary>
public class State : Behaviour
{
    public enum LocationStates { Base = 0, World = 1 }
    public enum MovingStates { Still = 0, MovingSlow = 1, MovingFast = 2 }
    public enum EnemiesStates { CloseToEnemy = 0, FarToEnemy = 1, NoEnemy = 2 }

    public float enemyFarDistance = 600f;
    public float enemyCloseDistance = 200f;
    public EnemyManager? enemyManager;

    readonly List<Location> locations = new(8);
    readonly List<SceneObject> found = new(8);
    Vector3 lastPosition;

    public MovingStates MovingState { get; private set; }
    public LocationStates LocationState { get; private set; } = LocationStates.World;
    public EnemiesStates EnemyState { get; private set; } = EnemiesStates.NoEnemy;

    protected override void Start() => Init();

    public void Init()
    {
        lastPosition = Transform.Position;
        // Emptied first so that a repeated Init does not list a place twice.
        locations.Clear();
        found.Clear();
        Runtime.FindAllWithTag("Location", found);
        for (int i = 0; i < found.Count; i++)
            if (found[i].GetComponent<Location>() is Location l) locations.Add(l);
        found.Clear();
        enemyManager = Runtime.FindWithTag("Managers")?.GetComponent<EnemyManager>();
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        Vector3 position = Transform.Position;
        // A stopped clock says nothing about speed.
        if (dt > 0f)
        {
            float speed = MathF.Abs(Vector3.Distance(position, lastPosition) / dt);
            // Exactly 1 counts as slow and exactly 50 as fast: 0.5 units in 0.02 s is 25 units per
            // second, so MovingSlow.
            MovingState = speed < 1f ? MovingStates.Still : speed < 50f ? MovingStates.MovingSlow : MovingStates.MovingFast;
        }
        // Stored even when the clock stands still, so movement made then is not charged to the
        // next timed frame.
        lastPosition = position;

        LocationStates at = LocationStates.World;
        for (int i = 0; i < locations.Count; i++)
        {
            Location l = locations[i];
            // Where places overlap, the later one in the list wins; outside them all, World
            // stands.
            if (!l.IsDestroyed && l.locationDistance > Vector3.Distance(l.Transform.Position, position)) at = l.location;
        }
        LocationState = at;
        EnemyState = ClassifyEnemies(position);
    }

    /// <summary>The last enemy in spawn order within the far distance decides: close within the near one, else far.</summary>
    EnemiesStates ClassifyEnemies(Vector3 position)
    {
        EnemiesStates state = EnemiesStates.NoEnemy;
        List<EnemyObject>? enemies = enemyManager?.spawnedEnemies;
        for (int i = 0; enemies != null && i < enemies.Count; i++)
        {
            SceneObject? enemy = enemies[i].enemyGO;
            if (enemy == null) continue;
            float distance = Vector3.Distance(enemy.Transform.Position, position);
            // An enemy at 600 or beyond leaves the state as it was. With distances 150, 400 and
            // 700 in that order, the result is FarToEnemy.
            if (distance < enemyFarDistance) state = distance < enemyCloseDistance ? EnemiesStates.CloseToEnemy : EnemiesStates.FarToEnemy;
        }
        return state;
    }
}
