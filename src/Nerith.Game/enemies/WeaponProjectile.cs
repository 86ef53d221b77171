using System.Collections;
using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Diagnostics;
using Nerith.Engine.Maths;
using Nerith.Engine.Physics;
using Nerith.Engine.Rendering;
using Nerith.Game.Effects;

namespace Nerith.Game.Enemies;

/// <summary>
/// One bolt of the bike weapon: flies at a fixed speed along its nose (turning onto a homing target),
/// skims over the ground, and bursts on the first thing it touches or after two seconds.
/// </summary>
public sealed class WeaponProjectile : Behaviour
{
    public const string CrystalTag = "EnergyCrystal";
    public const string EnemyTag = "Enemy";
    public const float FlightSpeed = 600f;
    public const float Lifetime = 2f;
    public const float CrystalDamage = 1f;
    public const float EnemyDamage = 5f;
    public const int GroundMask = 256;
    const float TrailFadeIn = 0.35f;
    const float GroundProbeHeight = 50f;
    const float GroundProbeLength = 200f;
    public const float GroundClearance = 0.5f;

    static readonly WaitSeconds lifetimeWait = new(Lifetime);

    public WeaponsPlayer.WeaponType type;
    public bool didInit;
    /// <summary>Kept as given; the flight speed is fixed.</summary>
    public float speed;
    public float timeAlive;
    public SceneObject? target;
    public Colour trailColor = new(0f, 0.8745098f, 1f, 0f);
    public TrailRenderer? trail;
    public Template? explosionVisual;

    PhysicsBody? body;

    /// <summary>A scene object that is there and not on its way out.</summary>
    public static bool Exists(SceneObject? obj) => obj != null && !obj.IsDestroyed && !obj.Removed;

    protected override void OnCreate() => body = GetComponent<PhysicsBody>();

    public void Init(WeaponsPlayer.WeaponType weaponType, float speedValue, SceneObject? targetObj)
    {
        type = weaponType;
        speed = speedValue;
        if (targetObj != null) target = targetObj;
        if (body == null)
        {
            // The move is swept by the body; without one the bolt would pass through whatever it meets.
            Log.Error($"'{Name}' has no physics body; the projectile is removed");
            Destroy(SceneObject);
            return;
        }
        StartRoutine(LifeTime());
        didInit = true;
        Steer();
    }

    protected override void Update()
    {
        if (!didInit) return;
        timeAlive += Time.DeltaTime;
        if (trail != null)
        {
            trail.StartColour = trailColor.WithAlpha(Math.Clamp(timeAlive / TrailFadeIn, 0f, 1f));
            trail.EndColour = trailColor.WithAlpha(0f);
        }
        Steer();
        FollowGround();
    }

    /// <summary>Nose onto the target if homing, then the body carries it along the nose; its sweep stops it at the first surface.</summary>
    void Steer()
    {
        if (type == WeaponsPlayer.WeaponType.HomingMissiles && Exists(target)) Transform.LookAt(target!.Transform.Position);
        body!.Velocity = Transform.Forward * FlightSpeed;
    }

    void FollowGround()
    {
        Vector3 at = Transform.Position;
        if (!Runtime.Physics.Raycast(at + new Vector3(0f, GroundProbeHeight, 0f), -Vector3.UnitY, out RaycastHit hit,
                GroundProbeLength, GroundMask, hitTriggers: false)) return;
        float lift = hit.Point.Y + GroundClearance - at.Y;
        if (lift > 0f) Transform.Position = at with { Y = at.Y + lift };
    }

    IEnumerator LifeTime()
    {
        yield return lifetimeWait;
        Explode(Transform.Position);
    }

    protected override void OnContact(Contact contact)
    {
        if (!didInit || SceneObject.IsDestroyed) return;
        SceneObject other = contact.OtherCollider.SceneObject;
        if (other.CompareTag(CrystalTag))
        {
            Explode(contact.Point);
            Hit(other, CrystalDamage);
        }
        else if (other.CompareTag(EnemyTag))
        {
            // The enemy shows its own hit.
            Hit(other, EnemyDamage);
            Destroy(SceneObject);
        }
        else Explode(contact.Point);
    }

    static void Hit(SceneObject other, float dmg)
    {
        IHealth? health = other.GetComponent<IHealth>();
        if (health == null) Log.Warning($"'{other.Name}' is tagged \"{other.Tag}\" but has no health; the hit does nothing");
        else health.Damage(dmg);
    }

    public void Explode(Vector3 explodePoint)
    {
        if (SceneObject.IsDestroyed) return;
        if (explosionVisual != null)
        {
            SceneObject effect = Runtime.Instantiate(explosionVisual, explodePoint, Quaternion.Identity, Transform.Parent);
            AutoDestroyParticles? autoDestroy = effect.GetComponent<AutoDestroyParticles>();
            if (autoDestroy != null) autoDestroy.AutoDestroy();
            else
            {
                Log.Warning($"{explosionVisual} has no AutoDestroyParticles; removing it at once");
                Destroy(effect);
            }
        }
        Destroy(SceneObject);
    }
}
