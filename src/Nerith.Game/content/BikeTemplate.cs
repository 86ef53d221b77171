using System.Numerics;
using Nerith.Engine.Audio;
using Nerith.Engine.Core;
using Nerith.Engine.Maths;
using Nerith.Engine.Physics;
using Nerith.Engine.Rendering;
using Nerith.Game.Bike;
using Nerith.Game.Effects;

namespace Nerith.Game.Content;

/// <summary>
/// The hover bike: a physics body on two wheel spheres, a leaning visual rig with a sprung body, two
/// glowing hover wheels, the boost gauges on the flanks and the crash and out-of-boost sounds.
/// The bike faces +z; its origin sits at the wheel axles, half a metre above the ground at rest.
/// </summary>
public static class BikeTemplate
{
    /// <summary>Physics layer of the bike's own colliders: neither ground (8) nor obstacles (11, 13).</summary>
    public const int BikeLayer = 9;

    /// <summary>Rocks crash the bike on layer 11, the world's structures on 13.</summary>
    public const int ObstacleMask = (1 << 11) | (1 << 13);

    const float WheelRadius = 0.5f;
    const float AxleOffset = 1.05f;   // wheels at ±this along z, so the wheel base is 1.05
    const float BodyRest = 0.64f;     // the sprung body's rest height, as the bike expects

    static readonly Colour Paint = Colour.FromSrgb("#E9ECEF");
    static readonly Colour Trim = Colour.FromSrgb("#2B3036");
    static readonly Colour Metal = Colour.FromSrgb("#8C97A3");
    static readonly Colour SeatColour = Colour.FromSrgb("#3A2F2A");
    static readonly Colour Glow = new(0.25f, 0.95f, 1f);

    /// <param name="name">Name of the bike's root object.</param>
    /// <param name="newBike">Makes the motion component: a plain bike, an enemy's or the player's.</param>
    public static Template Create(string name, Func<Bike.Bike> newBike)
    {
        AudioClip crash = BikeSounds.Crash();
        AudioClip outOfBoost = BikeSounds.OutOfBoost();
        Mesh body = BodyMesh();
        Mesh lights = GlowMesh();
        Mesh wheel = WheelMesh();
        Mesh frontFork = ForkMesh(rear: false);
        Mesh rearArm = ForkMesh(rear: true);
        Mesh gauge = MeshBuilder.Quad(new Vector2(0.62f, 0.09f), Colour.White);
        Mesh screen = MeshBuilder.Quad(new Vector2(0.52f, 0.3f), Colour.White);
        return new Template(name, runtime => Build(runtime, name, newBike(), crash, outOfBoost, body, lights, wheel, frontFork, rearArm, gauge, screen));
    }

    static SceneObject Build(Runtime runtime, string name, Bike.Bike bike, AudioClip crash, AudioClip outOfBoost,
        Mesh body, Mesh lights, Mesh wheel, Mesh frontFork, Mesh rearArm, Mesh gauge, Mesh screen)
    {
        SceneObject root = runtime.CreateObject(name);
        root.Layer = BikeLayer;
        PhysicsBody physicsBody = root.AddComponent<PhysicsBody>();
        physicsBody.Mass = 260f;
        physicsBody.FreezeRotation = true;
        // It rests on the ground only: what an obstacle does to the bike is its own path test's call (a crash).
        physicsBody.CollisionMask = 1 << 8;

        SphereCollider frontWheel = Part(root, "FrontWheelCollider", new Vector3(0f, 0f, AxleOffset)).AddComponent<SphereCollider>();
        frontWheel.Radius = WheelRadius;
        SphereCollider backWheel = Part(root, "BackWheelCollider", new Vector3(0f, 0f, -AxleOffset)).AddComponent<SphereCollider>();
        backWheel.Radius = WheelRadius;
        SceneObject massCentre = Part(root, "BodyMassCenter", new Vector3(0f, 0.45f, 0f));

        SceneObject visuals = Part(root, "BikeVisuals", Vector3.Zero);
        SceneObject bodyVisuals = Part(visuals, "BodyVisuals", new Vector3(0f, BodyRest, 0f));
        Show(bodyVisuals, body, new Material("bikePaint", ShaderKind.Lit, Colour.White));
        Show(Part(bodyVisuals, "BodyLights", Vector3.Zero), lights, new Material("bikeLights", ShaderKind.Unlit, Glow) { Emission = Glow * 1.5f });

        SceneObject windscreen = Part(bodyVisuals, "Windscreen", new Vector3(0f, 0.46f, 0.72f));
        windscreen.Transform.LocalEulerAngles = new Vector3(-38f, 0f, 0f);
        Show(windscreen, screen, new Material("windscreen", ShaderKind.Unlit, new Colour(0.55f, 0.9f, 1f, 0.28f)) { Transparent = true, DoubleSided = true });

        SceneObject gaugeRight = Gauge(bodyVisuals, "BoostGaugeRight", gauge, side: 1f);
        SceneObject gaugeLeft = Gauge(bodyVisuals, "BoostGaugeLeft", gauge, side: -1f);

        Material glow = new("hoverWheel", ShaderKind.Unlit, Glow) { Emission = Glow * 1.6f };
        Material metal = new("bikeMetal", ShaderKind.Lit, Colour.White);
        SceneObject frontVisual = Part(visuals, "FrontWheelVisual", new Vector3(0f, 0f, AxleOffset));
        Show(frontVisual, wheel, glow);
        SceneObject frontInner = Part(visuals, "FrontInnerParts", new Vector3(0f, 0f, AxleOffset));
        Show(frontInner, frontFork, metal);
        SceneObject backVisual = Part(visuals, "BackWheelVisual", new Vector3(0f, 0f, -AxleOffset));
        Show(backVisual, wheel, glow);
        SceneObject backInner = Part(visuals, "BackInnerParts", new Vector3(0f, 0f, -AxleOffset));
        Show(backInner, rearArm, metal);

        AudioSource crashSound = Part(root, "CrashSound", Vector3.Zero).AddComponent<AudioSource>();
        crashSound.Clip = crash;
        AudioSource boostSound = Part(root, "OutOfBoostSound", Vector3.Zero).AddComponent<AudioSource>();
        boostSound.Clip = outOfBoost;

        root.AddComponent(bike);
        bike.Sfx_crashed = crashSound;
        bike.Sfx_outOfBoost = boostSound;
        bike.boostVisualRight = gaugeRight;
        bike.boostVisualLeft = gaugeLeft;
        bike.frontWheelCollider = frontWheel;
        bike.backWheelCollider = backWheel;
        bike.frontWheelVisual = frontVisual.Transform;
        bike.backWheelVisual = backVisual.Transform;
        bike.frontInnerParts = frontInner.Transform;
        bike.backInnerParts = backInner.Transform;
        bike.bikeVisuals = visuals.Transform;
        bike.bodyVisuals = bodyVisuals.Transform;
        bike.bodyMassCenter = massCentre.Transform;
        bike.obstacleLayer = ObstacleMask;
        root.AddComponent<DustTrail>().bike = bike;
        root.AddComponent<ContactShadow>().radius = 1.6f;
        return root;
    }

    static SceneObject Part(SceneObject parent, string name, Vector3 localPosition)
    {
        SceneObject part = parent.CreateChild(name, localPosition);
        part.Layer = BikeLayer;
        return part;
    }

    static void Show(SceneObject obj, Mesh mesh, Material material)
    {
        MeshRenderer renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = material;
    }

    /// <summary>A boost bar on one flank, facing outwards, filling from the tail towards the nose.</summary>
    static SceneObject Gauge(SceneObject body, string name, Mesh bar, float side)
    {
        SceneObject gauge = Part(body, name, new Vector3(side * 0.29f, 0.08f, -0.3f));
        // The bar faces −z as built; turn it to face outwards with its fill axis running nose-wards on both flanks.
        gauge.Transform.LocalEulerAngles = new Vector3(0f, side > 0f ? -90f : 90f, side > 0f ? 0f : 180f);
        Show(gauge, bar, new Material("boostGauge", ShaderKind.Hologram, Glow) { Emission = Glow * 1.4f, Transparent = true, DoubleSided = true });
        gauge.AddComponent<Hologram>();
        return gauge;
    }

    // ---- meshes -----------------------------------------------------------------------------------
    // Parts are baked into one mesh per renderer: the whole bike is seven draws plus its glass and gauges.

    /// <summary>Hull, tank, seat, tail cowl, drive pods, handlebars and the cockpit frame around the windscreen.</summary>
    static Mesh BodyMesh()
    {
        Mesh shell = MeshBuilder.Sphere(1f, 20, 12, Paint);
        Mesh dark = MeshBuilder.Sphere(1f, 16, 10, Trim);
        Mesh seat = MeshBuilder.Sphere(1f, 14, 8, SeatColour);
        Mesh pod = MeshBuilder.Capsule(0.1f, 1.25f, 12, Trim);
        Mesh frameBar = MeshBuilder.Box(new Vector3(0.035f, 0.34f, 0.035f), Trim);
        Matrix4x4 alongZ = Matrix4x4.CreateRotationX(MathF.PI / 2f);
        Matrix4x4 acrossX = Matrix4x4.CreateRotationZ(MathF.PI / 2f);
        return MeshBuilder.Combine(
            // A long teardrop hull, a tank over the front half and a cowl sweeping up at the tail.
            (shell, Ellipsoid(0.3f, 0.23f, 1.36f, 0f, 0f, 0.12f)),
            (shell, Ellipsoid(0.22f, 0.17f, 0.64f, 0f, 0.17f, 0.5f)),
            (shell, Matrix4x4.CreateScale(0.17f, 0.11f, 0.55f) * Matrix4x4.CreateRotationX(0.18f) * Matrix4x4.CreateTranslation(0f, 0.17f, -0.92f)),
            (dark, Ellipsoid(0.25f, 0.17f, 1.12f, 0f, -0.14f, 0.05f)),
            (seat, Ellipsoid(0.16f, 0.07f, 0.38f, 0f, 0.22f, -0.32f)),
            // The hover drive housings along the flanks.
            (pod, alongZ * Matrix4x4.CreateTranslation(0.27f, -0.08f, -0.05f)),
            (pod, alongZ * Matrix4x4.CreateTranslation(-0.27f, -0.08f, -0.05f)),
            // Handlebars on a short riser, with grips.
            (MeshBuilder.Cylinder(0.022f, 0.8f, 8, Metal), acrossX * Matrix4x4.CreateTranslation(0f, 0.43f, 0.56f)),
            (MeshBuilder.Cylinder(0.038f, 0.15f, 8, Trim), acrossX * Matrix4x4.CreateTranslation(0.35f, 0.43f, 0.56f)),
            (MeshBuilder.Cylinder(0.038f, 0.15f, 8, Trim), acrossX * Matrix4x4.CreateTranslation(-0.35f, 0.43f, 0.56f)),
            (MeshBuilder.Cylinder(0.03f, 0.22f, 8, Metal), Matrix4x4.CreateRotationX(-0.4f) * Matrix4x4.CreateTranslation(0f, 0.34f, 0.6f)),
            // The rider's cockpit frame: two raked uprights and a brow around the glass.
            (frameBar, Matrix4x4.CreateRotationX(-0.66f) * Matrix4x4.CreateTranslation(0.26f, 0.46f, 0.72f)),
            (frameBar, Matrix4x4.CreateRotationX(-0.66f) * Matrix4x4.CreateTranslation(-0.26f, 0.46f, 0.72f)),
            (MeshBuilder.Box(new Vector3(0.56f, 0.035f, 0.04f), Trim), Matrix4x4.CreateTranslation(0f, 0.6f, 0.62f)));
    }

    /// <summary>The light lines: along the drive pods, the headlight and the tail light.</summary>
    static Mesh GlowMesh()
    {
        Mesh strip = MeshBuilder.Box(new Vector3(0.02f, 0.03f, 1.0f), Colour.White);
        return MeshBuilder.Combine(
            (strip, Matrix4x4.CreateTranslation(0.375f, -0.08f, -0.05f)),
            (strip, Matrix4x4.CreateTranslation(-0.375f, -0.08f, -0.05f)),
            (MeshBuilder.Sphere(0.07f, 10, 6, Colour.White), Matrix4x4.CreateScale(1f, 0.6f, 0.5f) * Matrix4x4.CreateTranslation(0f, 0.04f, 1.41f)),
            (MeshBuilder.Box(new Vector3(0.22f, 0.035f, 0.03f), Colour.White), Matrix4x4.CreateTranslation(0f, 0.2f, -1.44f)));
    }

    static Matrix4x4 Ellipsoid(float x, float y, float z, float atX, float atY, float atZ) =>
        Matrix4x4.CreateScale(x, y, z) * Matrix4x4.CreateTranslation(atX, atY, atZ);

    /// <summary>A ring of light around the axle with three spokes, so the spin shows.</summary>
    static Mesh WheelMesh()
    {
        Matrix4x4 upright = Matrix4x4.CreateRotationZ(MathF.PI / 2f);
        Mesh spoke = MeshBuilder.Box(new Vector3(0.04f, 0.82f, 0.04f), Glow);
        return MeshBuilder.Combine(
            (MeshBuilder.Torus(0.44f, 0.055f, 28, 8, Glow), upright),
            (MeshBuilder.Torus(0.3f, 0.02f, 20, 4, Glow), upright),
            (spoke, Matrix4x4.Identity),
            (spoke, Matrix4x4.CreateRotationX(MathF.PI / 3f)),
            (spoke, Matrix4x4.CreateRotationX(-MathF.PI / 3f)));
    }

    /// <summary>The hub and the arm that carries it up into the body (a fork in front, a swing arm behind).</summary>
    static Mesh ForkMesh(bool rear)
    {
        float lean = rear ? 0.5f : -0.35f;
        float reach = rear ? 0.2f : -0.14f;
        Matrix4x4 axle = Matrix4x4.CreateRotationZ(MathF.PI / 2f);
        Mesh arm = MeshBuilder.Box(new Vector3(0.06f, 0.62f, 0.08f), Metal);
        return MeshBuilder.Combine(
            (MeshBuilder.Cylinder(0.1f, 0.3f, 12, Trim), axle),
            (MeshBuilder.Cylinder(0.03f, 0.5f, 8, Metal), axle),
            (arm, Matrix4x4.CreateTranslation(0f, 0.31f, 0f) * Matrix4x4.CreateRotationX(lean) * Matrix4x4.CreateTranslation(0.2f, 0f, reach * 0.2f)),
            (arm, Matrix4x4.CreateTranslation(0f, 0.31f, 0f) * Matrix4x4.CreateRotationX(lean) * Matrix4x4.CreateTranslation(-0.2f, 0f, reach * 0.2f)));
    }
}
