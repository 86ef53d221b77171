using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Hosting;
using Nerith.Engine.Maths;
using Nerith.Engine.Rendering;
using Nerith.Engine.UI;
using Nerith.Game.Bike;
using Nerith.Game.Core;
using Nerith.Game.Enemies;
using Nerith.Game.Hud;

namespace Nerith.Game.Tests.Hud;

/// <summary>
/// A map over flat ground: its camera 100 m up, looking straight down with north at the top and a 90°
/// view, on a 1000 × 1000 screen whose canvas matches it unit for unit, so the map view shows 100 m
/// either side of the origin at 5 pixels a metre. The base stands at the origin, the monolith to the
/// north-west, the player to the east; enemies, generators and pick-ups are added by the tests. It opens on
/// the whole-field view, which is that camera where it stands.
/// </summary>
sealed class MapRig
{
    public const float PixelsPerMetre = 5f;
    public const float MarkerSize = 40f;
    public const float CameraHeight = 100f;
    public static readonly Vector2 Centre = new(500f, 500f);

    public MapRig()
    {
        Director.Reset();
        ButtonEvents.ResetEvents();
        Runtime = new Runtime(new RuntimeOptions { Seed = 1, RethrowErrors = true });
        Runtime.Input.ScreenSize = new Vector2(1000f);
        Runtime.Build(() =>
        {
            SceneObject root = Runtime.CreateObject("Map");
            Canvas canvas = root.AddComponent<Canvas>();
            canvas.ReferenceResolution = new Vector2(1000f);
            root.AddComponent<Widget>();
            SceneObject panel = Stretched(root, "Panel");
            SceneObject view = Stretched(panel, "View");
            SceneObject anchor = Stretched(view, "Markers");

            SceneObject cam = Runtime.CreateObject("MapCamera");
            cam.Transform.Position = new Vector3(0f, CameraHeight, 0f);
            cam.Transform.EulerAngles = new Vector3(90f, 0f, 0f);
            Camera camera = cam.AddComponent<Camera>();
            camera.FieldOfView = 90f;
            camera.FarClip = 500f;

            Hud = Runtime.CreateObject("HUD");
            Map = root.AddComponent<Map>();
            Map.userCamera = camera;
            // The whole field is what this camera shows; the close view's height is set by the tests that follow the player.
            (Map.fieldHeight, Map.closeHeight, Map.wholeField) = (CameraHeight, CameraHeight, true);
            Map.mapPanel = panel.Transform;
            Map.uiAnchor = anchor;
            Map.looks["player"] = new MapMarker.Look(null, Colour.White, MarkerSize, true);
            Map.uiPrefab = new Template("Marker", rt =>
            {
                SceneObject marker = rt.CreateObject("Marker");
                Widget w = marker.AddComponent<Widget>();
                w.SizeDelta = new Vector2(MarkerSize);
                marker.AddComponent<Image>().RaycastTarget = false;
                marker.AddComponent<MapMarker>();
                return marker;
            });
            Map.garage = Point("Base", Vector3.Zero);
            Map.monolith = Point("Monolith", new Vector3(-60f, 30f, 50f));
            Map.player = Point("Player", new Vector3(40f, 2f, 0f));
            Map.spawnedEnemies = Enemies;
            Map.hiddenWhileOpen = [Hud];
        });
        Host = new HeadlessHost(Runtime, 1f / 60f);
        Layout();
    }

    public Runtime Runtime { get; }
    public HeadlessHost Host { get; }
    public Map Map { get; private set; } = null!;
    public SceneObject Hud { get; private set; } = null!;
    public List<EnemyObject> Enemies { get; } = new();

    public SceneObject Point(string name, Vector3 at)
    {
        SceneObject o = Runtime.CreateObject(name);
        o.Transform.Position = at;
        return o;
    }

    public SceneObject AddEnemy(Vector3 at)
    {
        SceneObject drone = Point("Drone", at);
        Enemies.Add(new EnemyObject { index = Enemies.Count + 1, enemyGO = drone });
        return drone;
    }

    public SceneObject AddGenerator(Vector3 at)
    {
        SceneObject generator = Point("Generator", at);
        generator.Tag = "EnergyGenerator";
        return generator;
    }

    /// <summary>The left menu button pressed and let go, as the button layer reports it.</summary>
    public void PressMapButton()
    {
        Map.OnButtonEvent(ButtonEvents.Buttons.ButtonMenuLeft, 1f);
        Map.OnButtonEvent(ButtonEvents.Buttons.ButtonMenuLeft, 0f);
    }

    public void Step(int frames = 1)
    {
        Host.Run(frames);
        Layout();
    }

    /// <summary>What the renderer does before each draw: lay every widget out for the screen.</summary>
    public void Layout() => Runtime.Widgets.Layout(Runtime.Input.ScreenSize);

    public IReadOnlyList<SceneObject> Markers()
    {
        var live = new List<SceneObject>();
        foreach (Transform child in Map.uiAnchor!.Transform.Children)
            if (!child.SceneObject.IsDestroyed) live.Add(child.SceneObject);
        return live;
    }

    public SceneObject Marker(string kind) => Markers().Single(m => m.Name == kind);

    /// <summary>Where a marker is drawn: the middle of its rectangle on screen, in pixels from the bottom left.</summary>
    public static Vector2 OnScreen(SceneObject marker) => marker.RequireComponent<Widget>().ScreenRect.Center;

    /// <summary>Where a point appears on this map: nearer the camera, further out from the middle.</summary>
    public static Vector2 Expected(Vector3 at) => Centre + new Vector2(at.X, at.Z) * PixelsPerMetre * (CameraHeight / (CameraHeight - at.Y));

    static SceneObject Stretched(SceneObject parent, string name)
    {
        SceneObject o = parent.CreateChild(name);
        o.AddComponent<Widget>().StretchToParent();
        return o;
    }
}
