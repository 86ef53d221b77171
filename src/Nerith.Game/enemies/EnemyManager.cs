using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Diagnostics;
using Nerith.Game.Bike;
using Nerith.Game.Core;
using Nerith.Game.Items;
using Nerith.Game.World;

namespace Nerith.Game.Enemies;

/// <summary>
/// Spawns drones at the spawn point every <see cref="spawnInterval"/> seconds up to a cap, keeps the
/// living enemies in spawn order with their distance and bearing from the player's camera (for the
/// weapon's lock, the cockpit and the radar), and removes them when they go.
/// </summary>
public sealed class EnemyManager : Behaviour
{
    public enum EnemyType { drone = 0, rift = 1 }

    public const string PlayerTag = "Player";
    public const string BikeTag = "Bike";

    public Manager? managerScript;
    public PlayerManager? playerManager;
    public WeaponsPlayer? weaponsPlayer;
    public HologramsUI? uiScript;
    /// <summary>The world root the floating origin moves; actors keep their paths in its frame.</summary>
    public SceneObject? sceneParent;
    /// <summary>The object carrying the path grid and its search.</summary>
    public SceneObject? aStar;
    public ResourceManager? resourceScript;
    public GeneralDataManager? dataManager;
    public bool initialized;
    public Template? dronePrefab;
    public Template? riftPrefab;
    public SceneObject? spawnParent;
    public SceneObject? spawnpoint;
    public float spawnTimer;
    public float spawnInterval = 10f;
    public int maxEnemiesAtOneTime = 1;
    public readonly List<EnemyObject> spawnedEnemies = new(8);
    public int totalSpawnedEnemies;
    /// <summary>Enemies brought down by fire (not those that destroyed themselves), for the session log.</summary>
    public int ShotDown { get; private set; }
    /// <summary>Recorded only: the total spawned is not limited.</summary>
    public int maxTotalEnemies;

    public int MaxEnemiesAtOneTime => maxEnemiesAtOneTime;

    /// <summary>Finds the player, the bike's weapon and its neighbours on the hub; the first drone comes on the first running frame.</summary>
    public void Init()
    {
        playerManager = Runtime.FindWithTag(PlayerTag)?.GetComponent<PlayerManager>();
        weaponsPlayer = Runtime.FindWithTag(BikeTag)?.GetComponent<WeaponsPlayer>();
        managerScript = GetComponent<Manager>();
        uiScript = GetComponent<HologramsUI>();
        resourceScript = GetComponent<ResourceManager>();
        dataManager = GetComponent<GeneralDataManager>();
        if (dronePrefab == null || spawnpoint == null) Log.Error($"{this}: no dronePrefab or spawnpoint set; no drone will be spawned");
        initialized = true;
        spawnTimer = spawnInterval;
        maxEnemiesAtOneTime = Director.maxEnemiesAtOneTime;
        maxTotalEnemies = Director.totalEnemiesToSpawn;
    }

    protected override void Update()
    {
        if (!initialized || Director.paused || Director.crashed || Director.disabledInput || Director.enemiesDisabled) return;
        RefreshEnemyData();
        spawnTimer += Time.DeltaTime;
        if (spawnTimer <= spawnInterval) return;
        spawnTimer = 0f;
        if (spawnedEnemies.Count < maxEnemiesAtOneTime && spawnpoint != null) SpawnEnemy(EnemyType.drone, spawnpoint.Transform.Position);
    }

    /// <summary>Distance and bearing of every living enemy from the player's camera.</summary>
    public void RefreshEnemyData()
    {
        Transform? cam = playerManager?.cam?.Transform;
        if (cam == null) return;
        Vector3 camPos = cam.Position;
        Vector3 forward = Vector3.Normalize(cam.Forward);
        for (int i = 0; i < spawnedEnemies.Count; i++)
        {
            EnemyObject enemy = spawnedEnemies[i];
            if (enemy.enemyGO == null) continue;
            Vector3 to = enemy.enemyGO.Transform.Position - camPos;
            enemy.distanceToPlayer = to.Length();
            enemy.dotProduct = enemy.distanceToPlayer > 0f ? Vector3.Dot(forward, to / enemy.distanceToPlayer) : 0f;
        }
    }

    /// <summary>
    /// One enemy of the given kind at a position, named after its kind and number (drone1, drone2 …).
    /// A template that builds no <see cref="IEnemy"/> is logged and its object removed: nothing spawns.
    /// </summary>
    public EnemyObject? SpawnEnemy(EnemyType type, Vector3 spawnPos)
    {
        var record = new EnemyObject();
        totalSpawnedEnemies++;
        Template? template = type switch
        {
            EnemyType.rift => riftPrefab,
            EnemyType.drone => dronePrefab,
            _ => null,
        };
        if (type is not (EnemyType.drone or EnemyType.rift))
        {
            Log.Warning("wrong enemy type");
            return null;
        }
        if (template == null)
        {
            Log.Error($"{this}: no template set for {type}; nothing is spawned");
            return null;
        }
        SceneObject enemy = Runtime.Instantiate(template, spawnPos, Quaternion.Identity, spawnParent?.Transform);
        enemy.Name = type.ToString() + totalSpawnedEnemies;
        IEnemy? numbered = enemy.GetComponent<IEnemy>();
        if (numbered == null)
        {
            Log.Error($"{this}: {template} built '{enemy.Name}' without an enemy component; it is not spawned");
            Runtime.Destroy(enemy);
            return null;
        }
        enemy.Transform.Position = spawnPos;
        record.enemyGO = enemy;
        record.index = totalSpawnedEnemies;
        numbered.EnemyIndex = totalSpawnedEnemies;
        spawnedEnemies.Add(record);
        return record;
    }

    /// <summary>Removes the enemy with that number; one shot down also clears the weapon's lock. An unknown number changes nothing.</summary>
    public void DestroyEnemy(int index, bool wasAutoDestruct)
    {
        for (int i = 0; i < spawnedEnemies.Count; i++)
        {
            EnemyObject record = spawnedEnemies[i];
            if (record.index != index) continue;
            if (record.enemyGO != null) Runtime.Destroy(record.enemyGO);
            spawnedEnemies.RemoveAt(i);
            if (!wasAutoDestruct)
            {
                ShotDown++;
                weaponsPlayer?.EnemyDestroyed();
            }
            return;
        }
    }
}
