using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Maths;
using Nerith.Engine.Physics;
using Nerith.Engine.Rendering;
using Nerith.Engine.Terrain;
using Nerith.Engine.UI;

using Nerith.Game.Content.World;

namespace Nerith.Game.Content;

/// <summary>
/// "BikeTest": six kilometres of ground to ride the hover bike on. From the start pad a flattened run
/// leads north over a jump ramp, between boulder fields and through pillar gates to a pit deep enough to
/// sink into; a mesa with a drivable approach and sheer cliffs stands to the west, a steep ridge to the
/// east, and walls close the edges. W/S or the arrows drive and brake, A/D steer, left shift boosts, R
/// puts the bike back on the pad.
/// </summary>
public static class BikeTestScene
{
    public const string Name = "BikeTest";

    public const int GroundLayer = 8;
    public const int RockLayer = 11;

    /// <summary>Where the bike starts, facing north (+z).</summary>
    public static readonly Vector3 StartPad = new(0f, 0f, -2400f);

    const int Samples = 1537;
    const float Cell = 4f;
    const float Half = (Samples - 1) * Cell / 2f;

    static readonly Colour Sand = Colour.FromSrgb("#C47A4C");
    static readonly Colour DarkSand = Colour.FromSrgb("#9E5A38");
    static readonly Colour Dust = Colour.FromSrgb("#DDA877");
    static readonly Colour Rock = Colour.FromSrgb("#6A4A3E");
    static readonly Colour Toxic = Colour.FromSrgb("#6E8A3E");
    static readonly Colour Stone = Colour.FromSrgb("#7B6A63");
    static readonly Colour PillarGlow = new(1f, 0.55f, 0.2f);

    public static void Build(Runtime runtime)
    {
        Atmosphere.Build(runtime, fogStart: 260f, fogEnd: 1700f);

        BuildTerrain(runtime);
        Vector3 start = OnGround(StartPad.X, StartPad.Z, 0.5f);

        // The harness exists before the bike, so its inputs reach the bike in the same frame.
        SceneObject harnessObject = runtime.CreateObject("BikeTestHarness");
        BikeTestHarness harness = harnessObject.AddComponent<BikeTestHarness>();

        SceneObject bikeObject = runtime.Instantiate(BikeTemplate.Create("EvaBike", () => new Bike.Bike()), start, Quaternion.Identity);
        bikeObject.Tag = "Bike";
        Bike.Bike bike = bikeObject.RequireComponent<Bike.Bike>();
        harness.bike = bike;
        harness.startPosition = start;
        GroundProps.Build(runtime, null, seed: 7, follow: bikeObject.Transform);

        SceneObject cameraObject = runtime.CreateObject("ChaseCamera");
        cameraObject.Transform.Position = start + new Vector3(0f, 2.5f, -7f);
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 62f;
        camera.FarClip = 2200f;
        cameraObject.AddComponent<BikeChaseCamera>().target = bike;
        // The speed effects measure the bike against an engine and a boost with this bike's own top speeds.
        Bike.BikeEngine engine = bikeObject.AddComponent<Bike.BikeEngine>();
        engine.maxSpeed = bike.bikeMaxSpeedNormal;
        bikeObject.AddComponent<Bike.BikeBoost>().boostSpeed = bike.bikeMaxSpeedBoost;
        ScreenEffects.SpeedEffects(runtime, bikeObject, bikeObject, sharpDistance: 12f);

        BuildReadOut(runtime, harness);

        Boulders(runtime, "Boulder Field West", new Vector2(-125f, -2250f), new Vector2(40f, 260f), 22, seed: 3);
        Boulders(runtime, "Boulder Field East", new Vector2(125f, -2250f), new Vector2(40f, 260f), 22, seed: 4);
        Boulders(runtime, "Pit Rim Rocks", new Vector2(0f, -900f), new Vector2(75f, 75f), 14, seed: 5, ringRadius: 68f);
        Boulders(runtime, "Mesa Cairns", new Vector2(-900f, -1200f), new Vector2(260f, 260f), 16, seed: 6);
        PillarGates(runtime, "Pillar Gates", firstZ: -1650f, gates: 5, spacing: 70f);
        RampBeacons(runtime);
    }

    // ---- the ground -------------------------------------------------------------------------------

    public static SceneObject BuildTerrain(Runtime runtime)
    {
        Heightfield ground = Heightfield.FromFunction(Samples, Samples, Cell, (x, z) => HeightAt(x - Half, z - Half));
        SceneObject terrain = runtime.CreateObject("Terrain");
        terrain.Tag = "Ground";
        terrain.Layer = GroundLayer;
        terrain.Transform.Position = new Vector3(-Half, 0f, -Half);
        terrain.AddComponent<TerrainCollider>().Heightfield = ground;
        TerrainRenderer renderer = terrain.AddComponent<TerrainRenderer>();
        renderer.Heightfield = ground;
        renderer.Material = new Material("bikeTestGround", ShaderKind.Lit, Colour.White);
        renderer.Material.SetFloat(Material.GroundDetailName, 1f);
        renderer.ColourAt = GroundColour;
        return terrain;
    }

    /// <summary>The world point on the ground at (x, z), raised by <paramref name="lift"/>.</summary>
    public static Vector3 OnGround(float x, float z, float lift = 0f) => new(x, HeightAt(x, z) + lift, z);

    /// <summary>Ground height at a world point.</summary>
    public static float HeightAt(float x, float z)
    {
        float rolling = 4f * MathF.Sin(x * 0.011f) * MathF.Cos(z * 0.0087f) + 2.2f * MathF.Sin((x + z) * 0.017f)
            + 1.1f * MathF.Sin(x * 0.031f - z * 0.023f);

        // The run north from the pad is flat, so the ramp and the gates read cleanly.
        float run = Inside(MathF.Abs(x), 70f, 60f) * Inside(MathF.Abs(z + 2150f) - 450f, 0f, 80f);
        float h = rolling * (1f - run);

        // Jump ramp: 4 m up over 40 m, then a sheer drop.
        float along = (z + 2150f) / 40f;
        if (along is >= 0f and <= 1f) h += 4f * along * Inside(MathF.Abs(x), 25f, 6f);

        // A broad gentle hill north-west of the pit.
        float dx = x + 300f, dz = z - 300f;
        h += 30f * MathF.Exp(-(dx * dx + dz * dz) / (2f * 250f * 250f));

        // The steep ridge in the east: 70 m over 80 m either side.
        h += 70f * MathF.Max(0f, 1f - MathF.Abs(x - 800f) / 80f) * Inside(MathF.Abs(z + 600f), 900f, 150f);

        // The mesa: a 45 m table with cliff sides, reached by a ramp on its south face.
        float mesaDistance = MathF.Max(MathF.Abs(x + 900f) - 350f, MathF.Abs(z + 1200f) - 350f);
        float mesa = 45f * (1f - MathX.SmoothStep(0f, 1f, mesaDistance / 6f));
        float approach = 45f * MathX.Clamp01((z + 1700f) / 150f) * Inside(MathF.Abs(x + 900f), 50f, 12f) * (z < -1550f ? 1f : 0f);
        h += MathF.Max(mesa, approach);

        // The pit: 28 m deep behind walls of about 60 degrees.
        float pit = MathF.Sqrt(x * x + (z + 900f) * (z + 900f));
        h -= 28f * (1f - MathX.SmoothStep(0f, 1f, (pit - 45f) / 16f));

        // Walls along the edges keep riders on the map.
        float edge = Half - MathF.Max(MathF.Abs(x), MathF.Abs(z));
        h += 120f * (1f - MathX.SmoothStep(0f, 1f, (edge - 60f) / 160f));
        return h;
    }

    /// <summary>1 up to <paramref name="radius"/>, easing to 0 over <paramref name="fade"/> beyond it.</summary>
    static float Inside(float distance, float radius, float fade) => 1f - MathX.SmoothStep(0f, 1f, (distance - radius) / fade);

    static Colour GroundColour(Vector3 local, Vector3 normal)
    {
        float steep = MathX.SmoothStep(0f, 1f, (1f - normal.Y) * 2.5f);
        // Drifts of darker and paler sand, so speed and slopes read even on the flat run.
        float drift = 0.5f + 0.3f * MathF.Sin(local.X * 0.043f + 2f * MathF.Sin(local.Z * 0.029f)) + 0.2f * MathF.Sin(local.Z * 0.061f - local.X * 0.017f);
        Colour ground = Colour.Lerp(Colour.Lerp(DarkSand, Sand, MathX.Clamp01(drift)), Dust, MathX.Clamp01((local.Y - 10f) / 40f));
        ground = Colour.Lerp(ground, Toxic, 0.8f * MathX.Clamp01((-local.Y - 8f) / 12f));
        return Colour.Lerp(ground, Rock, steep);
    }

    // ---- obstacles --------------------------------------------------------------------------------

    /// <summary>A named group of boulders scattered over an area (or around a ring); the crash line names the group.</summary>
    static void Boulders(Runtime runtime, string name, Vector2 centre, Vector2 halfSize, int count, int seed, float ringRadius = 0f)
    {
        var random = new RandomSource(seed);
        Mesh[] shapes =
        [
            MeshBuilder.Octahedron(1f, Stone),
            MeshBuilder.Combine((MeshBuilder.Octahedron(1f, Stone), Matrix4x4.Identity),
                (MeshBuilder.Octahedron(0.6f, Rock), Matrix4x4.CreateTranslation(0.7f, -0.2f, 0.3f))),
        ];
        Material material = new("boulder", ShaderKind.Lit, Colour.White);
        SceneObject group = runtime.CreateObject(name);
        for (int i = 0; i < count; i++)
        {
            Vector2 at = ringRadius > 0f
                ? centre + new Vector2(MathF.Cos(MathF.Tau * i / count), MathF.Sin(MathF.Tau * i / count)) * (ringRadius + random.Range(-4f, 4f))
                : centre + new Vector2(random.Range(-halfSize.X, halfSize.X), random.Range(-halfSize.Y, halfSize.Y));
            Vector3 size = new(random.Range(1.6f, 3.4f), random.Range(1.2f, 2.6f), random.Range(1.6f, 3.4f));
            SceneObject rock = Obstacle(group, "Boulder", OnGround(at.X, at.Y, size.Y * 0.35f));
            rock.Transform.LocalScale = size;
            rock.Transform.EulerAngles = new Vector3(random.Range(-12f, 12f), random.Range(0f, 360f), random.Range(-12f, 12f));
            MeshRenderer renderer = rock.AddComponent<MeshRenderer>();
            renderer.Mesh = shapes[i % shapes.Length];
            renderer.Material = material;
            Collide(rock, new Vector3(1.4f));
        }
    }

    /// <summary>Pairs of pillars with a lit band, 14 m apart, to thread at speed.</summary>
    static void PillarGates(Runtime runtime, string name, float firstZ, int gates, float spacing)
    {
        Mesh pillar = MeshBuilder.Combine(
            (MeshBuilder.Cylinder(1.1f, 9f, 10, Stone), Matrix4x4.Identity),
            (MeshBuilder.Cylinder(1.16f, 0.5f, 10, Colour.White), Matrix4x4.CreateTranslation(0f, 3.2f, 0f)));
        Material material = new("pillar", ShaderKind.Lit, Colour.White) { Emission = PillarGlow * 0.25f };
        SceneObject group = runtime.CreateObject(name);
        for (int g = 0; g < gates; g++)
        {
            float z = firstZ + g * spacing;
            float offset = (g % 2 == 0 ? 1f : -1f) * 10f;
            for (int side = -1; side <= 1; side += 2)
            {
                SceneObject post = Obstacle(group, "Pillar", OnGround(offset + side * 7f, z, 4f));
                MeshRenderer renderer = post.AddComponent<MeshRenderer>();
                renderer.Mesh = pillar;
                renderer.Material = material;
                Collide(post, new Vector3(2.2f, 9f, 2.2f));
            }
        }
    }

    /// <summary>Lit posts either side of the ramp's lip, so it can be found from the pad. They have no collider.</summary>
    static void RampBeacons(Runtime runtime)
    {
        Mesh post = MeshBuilder.Combine(
            (MeshBuilder.Cylinder(0.35f, 7f, 8, Stone), Matrix4x4.Identity),
            (MeshBuilder.Cylinder(0.4f, 1.2f, 8, Colour.White), Matrix4x4.CreateTranslation(0f, 3f, 0f)));
        Material light = new("rampBeacon", ShaderKind.Lit, Colour.White) { Emission = PillarGlow * 0.6f };
        SceneObject group = runtime.CreateObject("Ramp Beacons");
        for (int side = -1; side <= 1; side += 2)
        {
            SceneObject beacon = group.CreateChild("Beacon");
            beacon.Transform.Position = OnGround(side * 29f, -2112f, 3.5f);
            MeshRenderer renderer = beacon.AddComponent<MeshRenderer>();
            renderer.Mesh = post;
            renderer.Material = light;
        }
    }

    static SceneObject Obstacle(SceneObject group, string name, Vector3 position)
    {
        SceneObject obstacle = group.CreateChild(name);
        obstacle.Tag = "Obstacle";
        obstacle.Layer = RockLayer;
        obstacle.Transform.Position = position;
        return obstacle;
    }

    /// <summary>
    /// Obstacles are triggers: a solid one would push the bike's wheel spheres back out of a rock before the
    /// bike's path test saw it pass, and the crash would never come.
    /// </summary>
    static void Collide(SceneObject obstacle, Vector3 size)
    {
        BoxCollider box = obstacle.AddComponent<BoxCollider>();
        box.Size = size;
    }

    // ---- read-out ---------------------------------------------------------------------------------

    static void BuildReadOut(Runtime runtime, BikeTestHarness harness)
    {
        SceneObject canvasObject = runtime.CreateObject("ReadOut");
        canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<Widget>();

        SceneObject panel = canvasObject.CreateChild("Panel");
        Widget panelRect = panel.AddComponent<Widget>();
        panelRect.AnchorMin = panelRect.AnchorMax = new Vector2(0f, 1f);
        panelRect.Pivot = new Vector2(0f, 1f);
        panelRect.AnchoredPosition = new Vector2(24f, -24f);
        panelRect.SizeDelta = new Vector2(440f, 196f);
        panel.AddComponent<Image>().Colour = new Colour(0.05f, 0.07f, 0.1f, 0.55f);

        harness.speedText = Line(panel, "Speed", 0, 40f, bold: true);
        harness.boostText = Line(panel, "Boost", 1, 32f, bold: false);
        harness.airText = Line(panel, "Air", 2, 32f, bold: false);
        harness.eventText = Line(panel, "LastEvent", 3, 28f, bold: false);
    }

    static Text Line(SceneObject panel, string name, int row, float size, bool bold)
    {
        SceneObject line = panel.CreateChild(name);
        Widget rect = line.AddComponent<Widget>();
        rect.AnchorMin = new Vector2(0f, 1f);
        rect.AnchorMax = new Vector2(1f, 1f);
        rect.Pivot = new Vector2(0f, 1f);
        rect.OffsetMin = new Vector2(18f, -18f - 44f * (row + 1));
        rect.OffsetMax = new Vector2(-18f, -18f - 44f * row);
        Text text = line.AddComponent<Text>();
        text.FontSize = size;
        text.Bold = bold;
        text.Wrap = false;
        text.Alignment = TextAlign.MiddleLeft;
        text.Colour = row == 0 ? new Colour(0.55f, 1f, 1f) : new Colour(0.92f, 0.94f, 0.96f);
        return text;
    }
}
