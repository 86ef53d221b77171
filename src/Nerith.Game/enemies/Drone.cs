using System.Numerics;
using Nerith.Engine.Audio;
using Nerith.Engine.Core;
using Nerith.Engine.Diagnostics;
using Nerith.Engine.Rendering;
using Nerith.Game.Items;
using Nerith.Game.World;
using Nerith.Game.Services;

namespace Nerith.Game.Enemies;

/// <summary>
/// An enemy drone's health: hits wear it down and may spur it on; shot down it bursts and may leave a
/// Holographic Conductor on the ground; left far behind once it is old enough, it removes itself quietly.
/// </summary>
public sealed class Drone : Behaviour, IHealth, IEnemy, ISelfDestruct
{
    public const string PlayerTag = "Player";
    /// <summary>How long a detached hit sound is kept when it has no clip to time it by.</summary>
    const float HitEffectsLinger = 2f;

    public SceneObject? player;
    public DroneMovement? droneMovement;
    public EnemyManager? enemyManager;
    public ResourceManager? resourceManager;
    public GeneralDataManager? dataManager;
    public bool dropEnabled = true;
    public ParticleSystem? smallExplosion;
    public Template? bigExplosion;
    public AudioSource? Sfx_hit;
    public Vector3 myPos;
    public int enemyIndex;
    public float selfDestructTimer;
    public float timeToSelfDestruct = 100f;
    public float rangeToDestruct = 300f;
    public float health;
    public float healthMax = 200f;
    public bool destroyed;

    public float Health => health;
    public float HealthMax => healthMax;
    public bool Destroyed => destroyed;
    public int EnemyIndex { get => enemyIndex; set => enemyIndex = value; }
    public float SelfDestructTimer { get => selfDestructTimer; set => selfDestructTimer = value; }
    public float TimeToSelfDestrcut => timeToSelfDestruct;
    public float RangeToDestruct => rangeToDestruct;

    protected override void OnCreate()
    {
        SceneObject? managers = Runtime.FindWithTag(ActorBase.ManagersTag);
        enemyManager = managers?.GetComponent<EnemyManager>();
        resourceManager = managers?.GetComponent<ResourceManager>();
        dataManager = managers?.GetComponent<GeneralDataManager>();
        droneMovement = GetComponent<DroneMovement>();
        player = Runtime.FindWithTag(PlayerTag);
        health = healthMax;
    }

    public void InitHealth() => health = healthMax;

    protected override void Update()
    {
        if (destroyed) return;
        myPos = Transform.Position;
        if (player != null) SelfDestruct(myPos, player.Transform.Position);
    }

    public void Damage(float dmg)
    {
        if (destroyed) return;
        if (!float.IsFinite(dmg))
        {
            Log.Warning($"{this}: ignored a hit of {dmg}");
            return;
        }
        health -= dmg;
        bool killed = health <= 0f;
        if (killed)
        {
            destroyed = true;
            ServerManager.ReportAnalytics(AnalyticsType.DroneDestroyed, "1", AnalyticsSaveType.push);
            DestroyEnemy(false);
        }
        droneMovement?.ChangeSpeed();
        EnemyHits.PlayHit(smallExplosion, Sfx_hit, Random);
        // The drone goes at the end of this frame: its last spark and sound must not go with it.
        if (killed) DetachHitEffects();
    }

    void DetachHitEffects()
    {
        Transform? keep = Transform.Parent;
        if (smallExplosion != null && smallExplosion.SceneObject != SceneObject)
        {
            smallExplosion.Transform.SetParent(keep);
            Destroy(smallExplosion.SceneObject, smallExplosion.Duration + smallExplosion.StartLifetime);
        }
        if (Sfx_hit != null && Sfx_hit.SceneObject != SceneObject && Sfx_hit.SceneObject != smallExplosion?.SceneObject)
        {
            Sfx_hit.Transform.SetParent(keep);
            float length = Sfx_hit.Clip != null ? Sfx_hit.Clip.Length / MathF.Max(Sfx_hit.Pitch, 0.01f) : HitEffectsLinger;
            Destroy(Sfx_hit.SceneObject, length);
        }
    }

    /// <summary>Shot down: a drop and a burst; self-destruct: neither. The enemy manager removes the drone.</summary>
    public void DestroyEnemy(bool wasAutoDestruct) =>
        EnemyHits.Remove(this, enemyIndex, wasAutoDestruct, dropEnabled, bigExplosion, enemyManager, resourceManager, dataManager);

    /// <summary>Old enough and far enough from the player: gone, without a drop or a burst.</summary>
    public void SelfDestruct(Vector3 myPos, Vector3 playerPos)
    {
        selfDestructTimer += Time.DeltaTime;
        if (selfDestructTimer <= timeToSelfDestruct || Vector3.Distance(myPos, playerPos) <= rangeToDestruct) return;
        destroyed = true;
        DestroyEnemy(true);
    }
}
