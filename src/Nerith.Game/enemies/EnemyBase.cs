/*
 * Keeps one enemy's health and ends its life in one of two ways: shot down when damage brings
 * health to zero, or self-destructed once it is both old and far from the player. Either way
 * destroyed is set first, then DestroyEnemy hands over to EnemyHits.Remove, which has the enemy
 * manager drop the record matching index. OnCreate has to run before the first hit, because health
 * is 0 until then.
 */
using System.Numerics;
using Nerith.Engine.Audio;
using Nerith.Engine.Core;
using Nerith.Engine.Rendering;
using Nerith.Game.Bike;
using Nerith.Game.Core;
using Nerith.Game.Items;
using Nerith.Game.World;

namespace Nerith.Game.Enemies;

/// <summary>
/// Health for an enemy that tells its siblings about hits by message ("WasDamaged", "WasDestroyed").
/// It takes projectile hits through <see cref="IHealth"/> and its number through <see cref="IEnemy"/>,
/// so the spawner and the weapon treat it like a drone.
/// </summary>
public sealed class EnemyBase : Behaviour, IHealth, IEnemy
{
    const float SelfDestructDistance = 700f;

    public EnemyManager? enemyManager;
    public ParticleSystem? smallExplosion;
    public Template? bigExplosion;
    public PlayerManager? playerScript;
    public GeneralDataManager? dataManager;
    public ResourceManager? resourceScript;
    public SceneObject? player;
    public float health;
    public float healthMax = 400f;
    /// <summary>
    /// Written by EnemyManager.SpawnEnemy after instantiation; it must equal the record's index, or
    /// the manager finds nothing to remove.
    /// </summary>
    public int index;
    public AudioSource? Sfx_hit;
    public bool destroyed;
    public bool dropEnabled = true;
    public float lifeTimer;

    public ResourceManager? ResourceScript { get => resourceScript; set => resourceScript = value; }
    public float Health => health;
    public float HealthMax => healthMax;
    public bool Destroyed => destroyed;
    public int EnemyIndex { get => index; set => index = value; }

    protected override void OnCreate()
    {
        // Director's value replaces the field's 400.
        health = healthMax = Director.enemyHealth;
        smallExplosion?.Stop();
        player = Runtime.FindWithTag(Drone.PlayerTag);
        SceneObject? managers = Runtime.FindWithTag(ActorBase.ManagersTag);
        // References assigned beforehand are kept; only null ones are looked up.
        enemyManager ??= managers?.GetComponent<EnemyManager>();
        dataManager ??= managers?.GetComponent<GeneralDataManager>();
        resourceScript ??= managers?.GetComponent<ResourceManager>();
        playerScript ??= player?.GetComponent<PlayerManager>();
    }

    public void InitHealth() => health = healthMax;

    protected override void Update()
    {
        if (destroyed) return;
        lifeTimer += Time.DeltaTime;
        if (lifeTimer <= Director.droneLifeTime || player == null) return;
        // Age alone does not end it: past droneLifeTime it stays while within 700 units.
        if (Vector3.Distance(Transform.Position, player.Transform.Position) > SelfDestructDistance)
        {
            destroyed = true;
            DestroyEnemy(true);
        }
    }

    public void Damage(float dmg) => ReceiveDamage(dmg);

    public void ReceiveDamage(float dmgValue)
    {
        // A NaN would stick in health and keep the zero test below false for good.
        if (destroyed || !float.IsFinite(dmgValue)) return;
        health -= dmgValue;
        SceneObject.SendMessage("WasDamaged");
        if (health <= 0f)
        {
            // Set before the message and the removal, so a further hit raised by either returns
            // early instead of dropping loot twice.
            destroyed = true;
            SceneObject.SendMessage("WasDestroyed");
            DestroyEnemy(false);
        }
        EnemyHits.PlayHit(smallExplosion, Sfx_hit, Random);
    }

    void DestroyEnemy(bool wasAutoDestruct) =>
        EnemyHits.Remove(this, index, wasAutoDestruct, dropEnabled, bigExplosion, enemyManager, resourceScript, dataManager);
}
