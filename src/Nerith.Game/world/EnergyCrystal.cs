using Nerith.Engine.Audio;
using Nerith.Engine.Core;
using Nerith.Engine.Diagnostics;
using Nerith.Game.Enemies;
using Nerith.Game.Hud;

namespace Nerith.Game.World;

/// <summary>
/// The breakable body of a crystal pick-up, two levels below it inside its visual. Each projectile hit
/// wears it down; when it breaks, the pick-up's crystals go into the inventory from afar and the
/// chain counts one more.
/// </summary>
public sealed class EnergyCrystal : Behaviour, IHealth
{
    public const string CrystalTag = "EnergyCrystal";
    const float StartHealth = 6f;
    const float MinHitPitch = 0.8f, MaxHitPitch = 1.2f;

    public ResourceObject? resourceObject;
    public EnergyStreak? streak;
    public AudioSource? Sfx_hit;
    // Whole from creation, so a hit before the first frame is not fatal.
    public float health = StartHealth;
    public float healthMax = 4f;
    public bool destroyed;

    public float Health => health;
    public float HealthMax => healthMax;
    public bool Destroyed => destroyed;

    protected override void Start()
    {
        InitHealth();
        resourceObject = Transform.Parent?.Parent?.SceneObject.GetComponent<ResourceObject>();
        if (resourceObject == null) Log.Error($"{this}: no ResourceObject two levels up; breaking it gives nothing");
        streak = Runtime.FindWithTag("Managers")?.GetComponent<EnergyStreak>();
    }

    public void InitHealth() => health = StartHealth;

    public void Damage(float dmg)
    {
        if (destroyed) return;
        if (!float.IsFinite(dmg) || dmg < 0f)
        {
            Log.Warning($"{this}: ignored a hit of {dmg}");
            return;
        }
        health -= MathF.Truncate(dmg);
        if (Sfx_hit != null)
        {
            Sfx_hit.Pitch = Random.Range(MinHitPitch, MaxHitPitch);
            Sfx_hit.Play();
        }
        if (health > 0f) return;

        destroyed = true;
        resourceObject?.Activate();
        streak?.AddStreak();
        Runtime.FindWithTag("Managers")?.GetComponent<ResourceManager>()?.CompleteMissionStep(MissionLogManager.MissionStates.ShootCrystals);
    }
}
