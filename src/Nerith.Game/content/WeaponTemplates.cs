using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Maths;
using Nerith.Engine.Physics;
using Nerith.Engine.Rendering;
using Nerith.Game.Bike;
using Nerith.Game.Effects;
using Nerith.Game.Enemies;

namespace Nerith.Game.Content;

/// <summary>
/// The bike weapon as the world carries it: two muzzles low on the nose, the projectile (a short glowing
/// bolt with a cyan trail) and the burst of sparks it leaves where it ends.
/// </summary>
public static class WeaponTemplates
{
    /// <summary>Small enough to slip past the rider, swept so it cannot skip through a thin crystal.</summary>
    public const float ProjectileRadius = 0.15f;

    static readonly Vector3 LeftMuzzle = new(-0.42f, 0.12f, 1.55f);
    static readonly Vector3 RightMuzzle = new(0.42f, 0.12f, 1.55f);

    static readonly Colour boltCore = new(0.75f, 0.98f, 1f);
    static readonly Colour boltGlow = new(0f, 0.8745098f, 1f);
    static readonly Colour sparkHot = new(1f, 0.85f, 0.45f);
    static readonly Colour sparkCool = new(1f, 0.35f, 0.1f, 0f);

    static readonly Lazy<Mesh> boltMesh = new(Bolt);
    static readonly Lazy<Material> boltMaterial = new(() => new Material("weapon-bolt", ShaderKind.Unlit, boltCore) { Emission = boltGlow * 1.6f });
    static readonly Lazy<Template> explosion = new(Explosion);

    /// <summary>Fits the weapon to a bike; the cockpit's holograms show its lock.</summary>
    public static WeaponsPlayer Mount(SceneObject bike, HologramsUI holograms, SceneWiring? wiring = null)
    {
        wiring ??= new SceneWiring();
        WeaponsPlayer weapons = bike.AddComponent<WeaponsPlayer>();
        wiring.Set(weapons, ref weapons.hologramsManager, holograms);
        wiring.Set(weapons, ref weapons.projectilePrefab, Projectile());
        wiring.Set(weapons, ref weapons.projectileSpawnPoint_Left, Muzzle(bike, "ProjectileSpawnPoint_Left", LeftMuzzle));
        wiring.Set(weapons, ref weapons.projectileSpawnPoint_Right, Muzzle(bike, "ProjectileSpawnPoint_Right", RightMuzzle));
        weapons.selectedWeapon = WeaponsPlayer.WeaponType.HomingMissiles;
        return weapons;
    }

    static SceneObject Muzzle(SceneObject bike, string name, Vector3 at)
    {
        SceneObject muzzle = bike.CreateChild(name, at);
        muzzle.Layer = bike.Layer;
        return muzzle;
    }

    public static Template Projectile() => new("WeaponProjectile", runtime =>
    {
        SceneObject root = runtime.CreateObject("WeaponProjectile");
        MeshRenderer renderer = root.AddComponent<MeshRenderer>();
        renderer.Mesh = boltMesh.Value;
        renderer.Material = boltMaterial.Value;
        root.AddComponent<SphereCollider>().Radius = ProjectileRadius;
        PhysicsBody body = root.AddComponent<PhysicsBody>();
        body.UseGravity = false;
        body.ContinuousDetection = true;
        // The ground is the bolt's own skim, not something it bursts on.
        body.CollisionMask = ~WeaponProjectile.GroundMask;

        TrailRenderer trail = root.AddComponent<TrailRenderer>();
        trail.Time = 0.12f;
        trail.StartWidth = 0.22f;
        trail.EndWidth = 0f;
        trail.MinVertexDistance = 0.8f;
        // Invisible until the bolt's first frame fades it in.
        trail.StartColour = boltGlow.WithAlpha(0f);
        trail.EndColour = boltGlow.WithAlpha(0f);

        WeaponProjectile projectile = root.AddComponent<WeaponProjectile>();
        projectile.trail = trail;
        projectile.explosionVisual = explosion.Value;
        return root;
    });

    /// <summary>One burst of hot sparks that cool as they fly apart; gone once the burst has run.</summary>
    public static Template Explosion() => new("ProjectileExplosion", runtime =>
    {
        SceneObject root = runtime.CreateObject("ProjectileExplosion");
        OneShotEffects.AddBurst(root, new(Duration: 0.6f, Count: 36, Lifetime: 0.5f, Speed: 14f, Size: 0.45f,
            sparkHot, sparkCool, Radius: 0.3f, Angle: 0f));
        root.AddComponent<AutoDestroyParticles>();
        return root;
    });

    /// <summary>A slim capsule along the bolt's nose.</summary>
    static Mesh Bolt() => MeshBuilder.Combine(
        (MeshBuilder.Capsule(0.07f, 0.9f, 8, boltCore), Matrix4x4.CreateRotationX(MathF.PI * 0.5f)));
}
