using System.Numerics;
using Nerith.Engine.Audio;
using Nerith.Engine.Core;
using Nerith.Engine.Maths;
using Nerith.Engine.Physics;
using Nerith.Engine.Rendering;
using Nerith.Game.Effects;
using Nerith.Game.Enemies;

namespace Nerith.Game.Content;

/// <summary>
/// The enemy drone: a dark armoured hull on four ducted rotors, swept fins at the back and one red eye
/// in front, leaving a violet trail (magenta while it boosts). Hits throw sparks; a kill is a large
/// fireball. It sits on a layer of its own so the drones' sight lines pass through each other.
/// </summary>
public static class DroneTemplate
{
    public const string EnemyTag = "Enemy";
    public const int Layer = 12;
    /// <summary>What a bolt has to touch: a little larger than the hull so a homing pair never grazes past.</summary>
    public const float HitRadius = 4.5f;

    static readonly Colour hull = Colour.FromSrgb("#2A2D36");
    static readonly Colour plate = Colour.FromSrgb("#4A4F5C");
    static readonly Colour eyeRed = new(1f, 0.12f, 0.08f);
    static readonly Colour rotorGlow = new(0.55f, 0.1f, 1f);
    static readonly Colour sparkHot = new(1f, 0.9f, 0.55f);
    static readonly Colour sparkCool = new(1f, 0.3f, 0.05f, 0f);
    static readonly Colour fireHot = new(1f, 0.75f, 0.3f);
    static readonly Colour fireSmoke = new(0.25f, 0.2f, 0.22f, 0f);

    static readonly Lazy<Mesh> hullMesh = new(Hull);
    static readonly Lazy<Mesh> ductMesh = new(() => MeshBuilder.Torus(1.35f, 0.28f, 24, 6, plate));
    static readonly Lazy<Mesh> bladeMesh = new(() => MeshBuilder.Combine(
        (MeshBuilder.Box(new Vector3(2.4f, 0.05f, 0.3f), Colour.White), Matrix4x4.Identity),
        (MeshBuilder.Box(new Vector3(0.3f, 0.05f, 2.4f), Colour.White), Matrix4x4.Identity)));
    static readonly Lazy<Mesh> eyeMesh = new(() => MeshBuilder.Sphere(0.55f, 16, 10, Colour.White));
    static readonly Lazy<Material> hullMaterial = new(() => new Material("drone-hull"));
    static readonly Lazy<Material> bladeMaterial = new(() => new Material("drone-rotor", ShaderKind.Unlit, rotorGlow) { Emission = rotorGlow * 0.8f, Transparent = true });
    static readonly Lazy<Material> eyeMaterial = new(() => new Material("drone-eye", ShaderKind.Lit, eyeRed * 0.4f) { Emission = eyeRed * 1.1f });
    static readonly Lazy<AudioClip> hitClip = new(HitClip);
    static readonly Lazy<AudioClip> blastClip = new(BlastClip);
    static readonly Lazy<Template> bigExplosion = new(BigExplosion);

    public static Template Create() => new("EnemyDrone", Build);

    static SceneObject Build(Runtime runtime)
    {
        SceneObject root = runtime.CreateObject("EnemyDrone");
        root.Tag = EnemyTag;
        root.Layer = Layer;
        root.AddComponent<SphereCollider>().Radius = HitRadius;

        SceneObject visual = Model(root);
        ParticleSystem trail = Trail(root);
        (ParticleSystem sparks, AudioSource hit) = HitEffects(root);

        // The health first: it takes the managers before the movement starts picking destinations.
        Drone drone = root.AddComponent<Drone>();
        drone.smallExplosion = sparks;
        drone.Sfx_hit = hit;
        drone.bigExplosion = bigExplosion.Value;
        drone.dropEnabled = true;

        DroneMovement movement = root.AddComponent<DroneMovement>();
        movement.visual = visual;
        // Path points lie on the ground and the drone 80 above them: take the next one within 60 across.
        movement.switchNodeDist = 100f;
        movement.arrivedDistance = 150f;
        movement.unwalkalbeMask = (1 << 11) | (1 << 13);
        movement.actorWidth = 2f;
        movement.rayDistance = 40f;

        EnemyDrone colours = root.AddComponent<EnemyDrone>();
        colours.trailParticles = trail;
        // Drones roam some 80 m up: a wide faint blob shows where one is over the ground.
        ContactShadow shadow = root.AddComponent<ContactShadow>();
        shadow.radius = 3f;
        shadow.maxHeight = 140f;
        shadow.opacity = 0.4f;
        return root;
    }

    /// <summary>A drone's looks alone, hovering where it is put, for looking at up close.</summary>
    public static SceneObject Parked(Runtime runtime, Transform parent, Vector3 at, float yaw)
    {
        SceneObject root = runtime.CreateObject("ParkedDrone", parent);
        root.Layer = Layer;
        root.Transform.Position = at;
        root.Transform.LocalEulerAngles = new Vector3(0f, yaw, 0f);
        Model(root);
        Trail(root).StartColour = new Colour(0.36078432f, 0f, 0.8980392f, 1f);
        return root;
    }

    /// <summary>Hull, four rotors on short arms, fins and the eye; about seven metres across.</summary>
    static SceneObject Model(SceneObject root)
    {
        SceneObject visual = Part(root, "Visual", Vector3.Zero, hullMesh.Value, hullMaterial.Value);
        foreach ((float x, float z) in (ReadOnlySpan<(float, float)>)[(-2.6f, 2.2f), (2.6f, 2.2f), (-2.6f, -2.2f), (2.6f, -2.2f)])
        {
            SceneObject duct = Part(visual, "Rotor Duct", new Vector3(x, 0.25f, z), ductMesh.Value, hullMaterial.Value);
            SceneObject blade = Part(duct, "Rotor", Vector3.Zero, bladeMesh.Value, bladeMaterial.Value);
            SimpleRotation spin = blade.AddComponent<SimpleRotation>();
            spin.rotationAxis = Vector3.UnitY;
            spin.speed = x * z > 0f ? 900f : -900f;
        }
        Part(visual, "Eye", new Vector3(0f, 0.05f, 2.75f), eyeMesh.Value, eyeMaterial.Value);
        return visual;
    }

    static SceneObject Part(SceneObject parent, string name, Vector3 at, Mesh mesh, Material material)
    {
        SceneObject part = parent.CreateChild(name, at);
        part.Layer = Layer;
        MeshRenderer renderer = part.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = material;
        return part;
    }

    static Mesh Hull() => MeshBuilder.Combine(
        // A flattened, pointed pod with a keel below and plates on its flanks.
        (MeshBuilder.Sphere(1f, 20, 12, hull), Matrix4x4.CreateScale(1.7f, 0.8f, 2.9f)),
        (MeshBuilder.Box(new Vector3(1.2f, 0.5f, 3.4f), plate), Matrix4x4.CreateTranslation(0f, -0.7f, -0.2f)),
        (MeshBuilder.Box(new Vector3(5.2f, 0.25f, 0.5f), plate), Matrix4x4.CreateTranslation(0f, 0.2f, 2.2f)),
        (MeshBuilder.Box(new Vector3(5.2f, 0.25f, 0.5f), plate), Matrix4x4.CreateTranslation(0f, 0.2f, -2.2f)),
        (MeshBuilder.Box(new Vector3(0.15f, 1.4f, 1.6f), plate), Matrix4x4.CreateRotationZ(0.5f) * Matrix4x4.CreateTranslation(-0.7f, 0.8f, -2.4f)),
        (MeshBuilder.Box(new Vector3(0.15f, 1.4f, 1.6f), plate), Matrix4x4.CreateRotationZ(-0.5f) * Matrix4x4.CreateTranslation(0.7f, 0.8f, -2.4f)),
        (MeshBuilder.Cone(0.5f, 1.2f, 10, hull), Matrix4x4.CreateRotationX(-MathF.PI / 2f) * Matrix4x4.CreateTranslation(0f, 0f, -3.6f)));

    /// <summary>A stream of glowing motes from the tail that hang in the air where the drone has been.</summary>
    static ParticleSystem Trail(SceneObject root)
    {
        SceneObject tail = root.CreateChild("TrailParticles", new Vector3(0f, 0f, -3.8f));
        tail.Layer = Layer;
        tail.Transform.LocalEulerAngles = new Vector3(0f, 180f, 0f);
        ParticleSystem particles = tail.AddComponent<ParticleSystem>();
        particles.Looping = true;
        particles.Duration = 1f;
        particles.RateOverTime = 45f;
        particles.StartLifetime = 0.9f;
        particles.StartSpeed = 2f;
        particles.StartSize = 1.1f;
        particles.EndColour = new Colour(0.36078432f, 0f, 0.8980392f, 0f);
        particles.ShapeRadius = 0.4f;
        particles.ShapeAngle = 8f;
        particles.MaxParticles = 64;
        return particles;
    }

    /// <summary>Sparks and a metallic clang where a bolt strikes; played by the drone on every hit.</summary>
    static (ParticleSystem, AudioSource) HitEffects(SceneObject root)
    {
        SceneObject effects = root.CreateChild("HitSparks");
        effects.Layer = Layer;
        ParticleSystem sparks = OneShotEffects.AddBurst(effects, new(Duration: 0.4f, Count: 28, Lifetime: 0.45f, Speed: 22f, Size: 0.5f,
            sparkHot, sparkCool, Radius: 1.5f, Angle: 90f, Gravity: 2f));
        sparks.PlayOnAwake = false;
        return (sparks, OneShotEffects.AddSound(effects, hitClip.Value, near: 20f, far: 600f));
    }

    /// <summary>The kill: a ball of fire and debris with a deep boom, gone once it has burned out.</summary>
    public static Template BigExplosion() => new("DroneExplosion", runtime =>
    {
        SceneObject root = runtime.CreateObject("DroneExplosion");
        ParticleSystem fire = OneShotEffects.AddBurst(root, new(Duration: 2.8f, Count: 90, Lifetime: 1.3f, Speed: 30f, Size: 4f,
            fireHot, fireSmoke, Radius: 2f, Angle: 180f, Gravity: 0.6f));
        fire.Bursts.Add((0.12f, 40));
        fire.MaxParticles = 160;
        OneShotEffects.AddSound(root, blastClip.Value, near: 40f, far: 1500f).PlayOnAwake = true;
        root.AddComponent<AutoDestroyParticles>().AutoDestroy();
        return root;
    });

    /// <summary>A short metallic clank: a struck plate over a burst of grit.</summary>
    static AudioClip HitClip()
    {
        const int rate = AudioClip.DefaultSampleRate;
        var samples = new float[rate / 5];
        uint noise = 12345u;
        for (int i = 0; i < samples.Length; i++)
        {
            float t = i / (float)rate;
            float ring = MathF.Sin(MathF.Tau * 620f * t) + 0.6f * MathF.Sin(MathF.Tau * 1330f * t);
            samples[i] = (0.3f * ring * MathF.Exp(-t * 22f)) + 0.25f * Synth.Noise(ref noise) * MathF.Exp(-t * 40f);
        }
        return new AudioClip("DroneHit", samples, 1, rate);
    }

    /// <summary>A falling rumble with a crack at its start.</summary>
    static AudioClip BlastClip()
    {
        const int rate = AudioClip.DefaultSampleRate;
        var samples = new float[rate * 3 / 2];
        uint noise = 777u;
        float low = 0f, phase = 0f;
        for (int i = 0; i < samples.Length; i++)
        {
            float t = i / (float)rate;
            low += (Synth.Noise(ref noise) - low) * 0.04f;
            phase += MathF.Tau * (70f - 30f * t) / rate;
            samples[i] = (1.6f * low + 0.35f * MathF.Sin(phase)) * MathF.Exp(-t * 2.6f) + 0.3f * Synth.Noise(ref noise) * MathF.Exp(-t * 30f);
        }
        return new AudioClip("DroneBlast", samples, 1, rate);
    }
}
