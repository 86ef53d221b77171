/*
 * Assembles the development scene in one pass of Build: atmosphere, terrain, camera, props and
 * text overlay. The heightfield has to exist before the camera and props, because the local
 * functions GroundAt and On read it to set them on the hills. Prop makes the simple mesh objects,
 * and Build then adds the effect components to them. The crystal and spark templates at the end
 * are only handed over here, to LodSwitch and BurstSpawner, which hold them for later use.
 */
using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Maths;
using Nerith.Engine.Physics;
using Nerith.Engine.Rendering;
using Nerith.Engine.Terrain;
using Nerith.Engine.UI;
using Nerith.Game.Content.World;
using Nerith.Game.Effects;

namespace Nerith.Game.Content;

/// <summary>
/// "GameScene": a patch of lit, fogged hills with one of every ambient effect, and a free camera.
/// The place to look at new content and effects on their own.
/// </summary>
public static class DevelopmentScene
{
    public const string Name = "GameScene";

    static readonly Colour Sand = Colour.FromSrgb("#C98A5A");
    static readonly Colour Rock = Colour.FromSrgb("#6E5A52");
    static readonly Colour Metal = Colour.FromSrgb("#8A96A3");
    static readonly Colour Glow = new(0.2f, 1.6f, 1.4f);

    public static void Build(Runtime runtime)
    {
        Atmosphere.Build(runtime, fogStart: 80f, fogEnd: 420f);

        Heightfield ground = Hills(seed: 7);
        SceneObject terrain = runtime.CreateObject("Terrain");
        terrain.Tag = "Ground";
        terrain.Layer = 8;
        // Moves the terrain back by half its size so that the world origin lies at its middle;
        // GroundAt undoes the same shift, so the two must change together.
        terrain.Transform.Position = new Vector3(-ground.SizeX / 2f, 0f, -ground.SizeZ / 2f);
        terrain.AddComponent<TerrainCollider>().Heightfield = ground;
        var terrainRenderer = terrain.AddComponent<TerrainRenderer>();
        terrainRenderer.Heightfield = ground;
        terrainRenderer.Material = new Material("terrain") { Shader = ShaderKind.Lit };
        // Blends from sand to rock by slope and height. Flat ground at height 24 gives 0, pure
        // sand; flat ground at 34 gives 0.5; a slope with n.Y = 0.9 at height 24 gives 0.6. Below
        // 24 the height term is negative, so low ground must be steeper before rock shows.
        terrainRenderer.ColourAt = (p, n) => Colour.Lerp(Sand, Rock, MathX.Clamp01((1f - n.Y) * 6f + (p.Y - 24f) / 20f));
        // Takes world x and z and adds half the terrain's size to get the heightfield's own
        // coordinates, so world (0, 0) reads the middle of the field.
        float GroundAt(float x, float z) => ground.HeightAt(x + ground.SizeX / 2f, z + ground.SizeZ / 2f);

        SceneObject camera = runtime.CreateObject("Camera");
        camera.Tag = "Player";
        camera.Transform.Position = new Vector3(0f, GroundAt(0f, -30f) + 8f, -30f);
        camera.Transform.EulerAngles = new Vector3(10f, 0f, 0f);
        Camera cam = camera.AddComponent<Camera>();
        cam.FieldOfView = 60f;
        // Lies beyond the fog's end at 420, so terrain is fully fogged before it is clipped.
        cam.FarClip = 600f;
        camera.AddComponent<FlyCamera>();

        // The lift raises an object's origin above the ground; the plinth, 2 high, uses 1, half
        // its height.
        Vector3 On(float x, float z, float lift = 0f) => new(x, GroundAt(x, z) + lift, z);

        // A spinning beacon on a plinth.
        SceneObject plinth = Prop(runtime, "Plinth", MeshBuilder.Cylinder(1.6f, 2f, 20, Rock), On(-14f, 0f, 1f));
        // Given a parent, Prop treats the position as local, so the beacon follows the plinth's
        // ground height without asking for its own.
        SceneObject beacon = Prop(runtime, "Beacon", MeshBuilder.Box(new Vector3(1.6f), Metal), new Vector3(0f, 2.6f, 0f), plinth.Transform);
        beacon.AddComponent<SimpleRotation>().rotationAxis = new Vector3(20f, 45f, 0f);

        // A ring spinning about the world z axis, and a moon orbiting a pillar inside it, facing its way.
        SceneObject pillar = Prop(runtime, "Pillar", MeshBuilder.Cylinder(0.8f, 10f, 16, Rock), On(10f, 6f, 5f));
        SceneObject ring = Prop(runtime, "Ring", MeshBuilder.Torus(6f, 0.35f, 48, 10, Metal), new Vector3(0f, 3f, 0f), pillar.Transform);
        ring.AddComponent<Rotate>().speed = 25f;
        SceneObject orbit = runtime.CreateObject("Orbit", pillar.Transform);
        // Same local offset as the ring, so the orbit's origin is the ring's centre.
        orbit.Transform.LocalPosition = new Vector3(0f, 3f, 0f);
        SceneObject moon = Prop(runtime, "Moon", MeshBuilder.Cone(0.7f, 2f, 16, Metal), Vector3.Zero, orbit.Transform);
        // A quarter turn about x lays the cone's upright axis along z.
        moon.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        var moonPath = orbit.AddComponent<CirclePosition>();
        moonPath.obj = moon.Transform;
        moonPath.ratioA = moonPath.ratioB = 20f;
        moonPath.ratioC = 40f;
        moonPath.harmonizeA = 25f;
        moonPath.radius = 4f;
        moon.AddComponent<RotateInDirection>();

        // A power core whose glow fades in, pulses, and fades out again.
        SceneObject core = Prop(runtime, "PowerCore", MeshBuilder.Octahedron(1.4f, Colour.White), On(0f, 14f, 2.5f));
        // Replaces the white material from Prop. Emission starts black, the same as color3 below,
        // so the core is unlit until something raises it.
        core.RequireComponent<MeshRenderer>().Material = new Material("core") { Colour = new Colour(0.3f, 0.7f, 0.7f), Emission = Colour.Black };
        var glow = core.AddComponent<EmmisionPulsing>();
        glow.color1 = Glow;
        glow.color2 = Glow * 0.35f;
        glow.color3 = Colour.Black;
        core.AddComponent<SimpleRotation>().rotationAxis = new Vector3(0f, 30f, 0f);
        core.AddComponent<GlowCycler>();

        // Crystals that swap to a plain model further away and vanish beyond the fog.
        for (int i = 0; i < 6; i++)
        {
            // Steps x from -40 to 40 while z alternates between 40 and 65: the first cluster
            // stands at (-40, 40), the second at (-24, 65), the last at (40, 65).
            float x = -40f + i * 16f, z = 40f + (i % 2) * 25f;
            SceneObject cluster = runtime.CreateObject($"Crystals{i}");
            cluster.Transform.Position = On(x, z);
            var lod = cluster.AddComponent<LodSwitch>();
            lod.visual0 = DetailedCrystals;
            lod.visual1 = PlainCrystal;
            lod.distanceToLod1 = 60f;
            lod.distanceToHide = 250f;
        }

        // Sparks that burst now and then and clean up after themselves.
        SceneObject sparks = runtime.CreateObject("SparkSource");
        sparks.Transform.Position = On(14f, -8f, 1f);
        sparks.AddComponent<BurstSpawner>().burst = SparkBurst;

        // A marker only visible in development mode.
        Prop(runtime, "DevMarker", MeshBuilder.Box(new Vector3(0.4f, 3f, 0.4f), Colour.Yellow), On(-4f, -20f, 1.5f)).AddComponent<HideIfNotEditor>();

        BuildOverlay(runtime);
    }

    /// <summary>
    /// Without a parent the position is in world space, with one it is local to the parent. Every
    /// call makes a new material, so changing one prop's material leaves the others alone.
    /// </summary>
    static SceneObject Prop(Runtime runtime, string name, Mesh mesh, Vector3 position, Transform? parent = null)
    {
        SceneObject obj = runtime.CreateObject(name, parent);
        if (parent == null) obj.Transform.Position = position;
        else obj.Transform.LocalPosition = position;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = new Material(name) { Colour = Colour.White };
        return obj;
    }

    static void BuildOverlay(Runtime runtime)
    {
        SceneObject canvasObject = runtime.CreateObject("Overlay");
        canvasObject.AddComponent<Canvas>();
        // Anchors from zero to one stretch this widget over the whole canvas, so the title and
        // help can anchor to the screen's edges.
        canvasObject.AddComponent<Widget>().AnchorMin = Vector2.Zero;
        canvasObject.RequireComponent<Widget>().AnchorMax = Vector2.One;

        SceneObject title = canvasObject.CreateChild("Title");
        var titleRect = title.AddComponent<Widget>();
        titleRect.AnchorMin = titleRect.AnchorMax = new Vector2(0.5f, 1f);
        titleRect.Pivot = new Vector2(0.5f, 1f);
        // Anchor and pivot are both at the top centre, so the title's top edge sits 40 below the
        // screen's top and, at 90 high, it ends at 130.
        titleRect.AnchoredPosition = new Vector2(0f, -40f);
        titleRect.SizeDelta = new Vector2(1400f, 90f);
        var titleText = title.AddComponent<Text>();
        titleText.Value = "NERITH  ·  development scene";
        titleText.FontSize = 64f;
        titleText.Bold = true;
        titleText.Colour = Colour.White;
        titleText.Alignment = TextAlign.MiddleCenter;
        title.AddComponent<Pulsing>();

        SceneObject help = canvasObject.CreateChild("Help");
        var helpRect = help.AddComponent<Widget>();
        helpRect.AnchorMin = helpRect.AnchorMax = new Vector2(0.5f, 0f);
        helpRect.Pivot = new Vector2(0.5f, 0f);
        // Anchored and pivoted at the bottom centre, so this is the gap between the text box and
        // the screen's lower edge.
        helpRect.AnchoredPosition = new Vector2(0f, 30f);
        helpRect.SizeDelta = new Vector2(1600f, 60f);
        var helpText = help.AddComponent<Text>();
        helpText.Value = "WASD move  ·  mouse look  ·  Q / E down and up  ·  Shift faster  ·  Esc frees the pointer  ·  F11 fullscreen  ·  F12 screenshot";
        helpText.FontSize = 30f;
        helpText.Colour = new Colour(1f, 1f, 1f, 0.85f);
        helpText.Alignment = TextAlign.MiddleCenter;
    }

    /// <summary>
    /// Sums a base height of 14, broad noise and finer ridges. The fixed seed passed by Build gives
    /// the same hills each run, which keeps hand-placed props in fitting spots.
    /// </summary>
    static Heightfield Hills(int seed)
    {
        var noise = new Noise(seed);
        return Heightfield.FromFunction(257, 257, 2f, (x, z) =>
        {
            float broad = noise.Fractal(x / 180f, z / 180f, 4) * 22f;
            // Smaller divisors than the broad layer make these features finer, and the larger one
            // for z stretches them along z.
            float dunes = noise.Ridged(x / 60f + 11f, z / 90f, 3) * 5f;
            return 14f + broad + dunes;
        });
    }

    static readonly Template DetailedCrystals = new("DetailedCrystals", runtime =>
    {
        SceneObject root = runtime.CreateObject("DetailedCrystals");
        // Matrices apply left to right: scale, then tilt, then move. With the move first, the
        // scale would act on the offset too, lifting the tall crystal's centre from 2 to 5.2.
        var mesh = MeshBuilder.Combine(
            (MeshBuilder.Octahedron(1f, Colour.White), Matrix4x4.CreateScale(0.8f, 2.6f, 0.8f) * Matrix4x4.CreateTranslation(0f, 2f, 0f)),
            (MeshBuilder.Octahedron(1f, Colour.White), Matrix4x4.CreateScale(0.5f, 1.6f, 0.5f) * Matrix4x4.CreateRotationZ(0.5f) * Matrix4x4.CreateTranslation(1.1f, 1.2f, 0.3f)),
            (MeshBuilder.Octahedron(1f, Colour.White), Matrix4x4.CreateScale(0.45f, 1.3f, 0.45f) * Matrix4x4.CreateRotationX(-0.5f) * Matrix4x4.CreateTranslation(-0.6f, 1f, -0.9f)));
        var renderer = root.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = new Material("crystal") { Colour = new Colour(0.35f, 0.9f, 1f), Emission = new Colour(0.1f, 0.6f, 0.8f) };
        return root;
    });

    static readonly Template PlainCrystal = new("PlainCrystal", runtime =>
    {
        SceneObject root = runtime.CreateObject("PlainCrystal");
        var renderer = root.AddComponent<MeshRenderer>();
        // Keeps the tall crystal's height scale, centre and colours and drops the two side ones,
        // so the swap at a distance shows less.
        var mesh = MeshBuilder.Combine((MeshBuilder.Octahedron(1f, Colour.White), Matrix4x4.CreateScale(1f, 2.6f, 1f) * Matrix4x4.CreateTranslation(0f, 2f, 0f)));
        renderer.Mesh = mesh;
        renderer.Material = new Material("crystal-far") { Colour = new Colour(0.35f, 0.9f, 1f), Emission = new Colour(0.1f, 0.6f, 0.8f) };
        return root;
    });

    static readonly Template SparkBurst = new("SparkBurst", runtime =>
    {
        SceneObject root = runtime.CreateObject("SparkBurst");
        var particles = root.AddComponent<ParticleSystem>();
        particles.Duration = 1.5f;
        particles.StartLifetime = 1.2f;
        particles.StartSpeed = 9f;
        particles.StartSize = 0.35f;
        particles.StartColour = new Colour(1f, 0.8f, 0.35f);
        // Alpha falls to 0, so sparks fade out rather than vanish at the end of their life.
        particles.EndColour = new Colour(1f, 0.3f, 0.1f, 0f);
        particles.GravityModifier = 1f;
        particles.ShapeRadius = 0.3f;
        // All 60 sparks leave at time 0 and live 1.2 s, inside the system's 1.5 s duration.
        particles.Bursts.Add((0f, 60));
        // BurstSpawner looks for this on the root and starts the clean-up through it; without it,
        // spent bursts would pile up in the scene.
        root.AddComponent<AutoDestroyParticles>();
        return root;
    });
}
