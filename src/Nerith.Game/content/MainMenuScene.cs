using System.Numerics;
using Nerith.Engine.Audio;
using Nerith.Engine.Core;
using Nerith.Engine.Maths;
using Nerith.Engine.Rendering;
using Nerith.Engine.Terrain;
using Nerith.Game.Audio;
using Nerith.Game.Content.World;
using Nerith.Game.Core;
using Nerith.Game.Services;
using Nerith.Game.Effects;

namespace Nerith.Game.Content;

/// <summary>
/// "MainMenu": the title menu over a slow flight round the base on its plateau. The ground is a 4 km
/// patch of the planet sampled coarsely around the base, so the menu is up at once while the full
/// planet is sampled behind it for the world.
/// </summary>
public static class MainMenuScene
{
    public const string Name = MainMenuManager.SceneName;

    // 513 × 513 samples 8 m apart: the haze hides the patch's edge.
    const int PatchSamples = 513;
    const float PatchCell = 8f;

    public static void Build(Runtime runtime) => Create(runtime);

    public static MainMenuManager Create(Runtime runtime) => runtime.Build(() =>
    {
        Atmosphere.Build(runtime);
        var shape = new PlanetShape(MasterScene.Seed);
        SceneObject root = runtime.CreateObject("World");
        PlanetPatch(runtime, root.Transform, shape);
        runtime.Scenes.ReportBuildProgress(0.45f);
        HomeBase.Build(runtime, root.Transform, shape);
        runtime.Scenes.ReportBuildProgress(0.55f);
        FlightCamera(runtime);

        // The cloud services live on this object for the whole run; a second menu keeps the first one's.
        SceneObject services = runtime.CreateObject("ServerManager");
        services.AddComponent<DontDestroy>();
        services.AddComponent<ServerManager>();

        SceneObject helpers = runtime.CreateObject("MenuHelpers");
        helpers.AddComponent<PreloadManager>().bigExplosion = WeaponTemplates.Explosion();
        helpers.AddComponent<DebugManager>();
        helpers.AddComponent<Core.Screenshot>();
        Music(runtime, helpers);
        runtime.Scenes.ReportBuildProgress(0.72f);

        MainMenuManager menu = MainMenuLayout.Build(runtime);
        menu.serverManagerGO = services;
        runtime.Scenes.ReportBuildProgress(0.8f);
        SessionSummaryScreen.ShowIfEnded(runtime);
        return menu;
    });

    static void PlanetPatch(Runtime runtime, Transform root, PlanetShape shape)
    {
        float half = (PatchSamples - 1) * PatchCell / 2f;
        Heightfield ground = Heightfield.FromFunction(PatchSamples, PatchSamples, PatchCell,
            (x, z) => shape.HeightAt(x - half, z - half));
        SceneObject terrain = runtime.CreateObject("Planet", root);
        terrain.Layer = PlanetTerrain.Layer;
        terrain.Transform.LocalPosition = new Vector3(-half, 0f, -half);
        TerrainRenderer renderer = terrain.AddComponent<TerrainRenderer>();
        renderer.Heightfield = ground;
        renderer.Material = new Material("planetGround", ShaderKind.Lit, Colour.White);
        var patches = new Noise(MasterScene.Seed + 404);
        // The planet's colouring works in the full terrain's frame, which starts half the planet further out.
        var toPlanet = new Vector3(MasterLayout.HalfSize - half, 0f, MasterLayout.HalfSize - half);
        renderer.ColourAt = (local, normal) => PlanetTerrain.GroundColour(shape, patches, local + toPlanet, normal);
    }

    static void FlightCamera(Runtime runtime)
    {
        SceneObject view = runtime.CreateObject("MenuCamera");
        Camera camera = view.AddComponent<Camera>();
        camera.FieldOfView = 55f;
        camera.NearClip = 0.5f;
        camera.FarClip = 2600f;
        // The menu's own haze, whatever the scene's switch says.
        view.AddComponent<CameraFog>();
        MenuFlight flight = view.AddComponent<MenuFlight>();
        flight.centre = new Vector3(0f, MasterLayout.PlateauHeight, 20f);
        flight.radius = 230f;
        flight.height = 70f;
        flight.degreesPerSecond = 3f;
        flight.yawOffset = -14f;
    }

    static void Music(Runtime runtime, SceneObject helpers)
    {
        AudioSource source = helpers.CreateChild("Music").AddComponent<AudioSource>();
        source.Clip = GameSounds.For(runtime).RidingSong;
        source.Loop = true;
        source.Volume = 0.45f;
        source.PlayOnAwake = true;
        source.IsMusic = true;
        helpers.AddComponent<MenuMusic>().music = source;
    }
}
