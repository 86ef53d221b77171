using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Maths;
using Nerith.Engine.Rendering;
using Nerith.Engine.UI;
using Nerith.Game.Bike;
using Nerith.Game.Effects;
using Nerith.Game.Hud;
using static Nerith.Game.Content.HudWidgets;

namespace Nerith.Game.Content.World;

/// <summary>
/// The world's map: a camera straight above the base, looking down with north up, that shows the
/// planet's width and the first zone's square; a frame around its view with the title, a close button
/// and a legend; the marker template and each kind's look; and the map button on the HUD.
/// </summary>
public static class MapLayout
{
    /// <summary>Ground from the middle of the map view to its top and bottom edges (m) in the whole-field view: the field, edge to edge, with a margin.</summary>
    public const float ViewHalfHeight = MasterLayout.HalfSize + 150f;
    /// <summary>The same in the close view around the player: zone 0 and what lies a ride away.</summary>
    public const float CloseHalfHeight = 1400f;

    const float FieldOfView = 30f;
    // The frame around the view, in canvas units of the 1920×1080 reference: bands above and below, edges at the sides.
    const float Band = 90f;
    const float Side = 60f;
    const float MarkerSize = 44f;

    static readonly Colour FrameFill = new(0.02f, 0.05f, 0.07f, 0.97f);
    static readonly Colour Ground = new(0.06f, 0.05f, 0.07f);

    /// <summary>Each kind of marker: the legend's words and how the marker looks.</summary>
    static readonly (string kind, string label, Func<MapMarker.Look> look)[] Kinds =
    [
        ("base", "Base", () => new(HudIcons.Home, HudStyle.Accent, 60f, false)),
        ("generator", "Generator", () => new(HudIcons.Generator, new Colour(1f, 241f / 255f, 0f), 28f, false)),
        ("monolith", "Monolith", () => new(MapIcons.Monolith, new Colour(0.8f, 0.7f, 1f), 46f, false)),
        ("player", "You", () => new(MapIcons.You, new Colour(0f, 1f, 10f / 255f), 44f, true)),
        ("bike", "Bike", () => new(HudIcons.Bike, HudStyle.Ink, 40f, false)),
        ("target", "Target", () => new(HudIcons.Target, new Colour(0.2f, 1f, 0.35f), 52f, false)),
        ("pickup", "Pick-up", () => new(MapIcons.Pickup, Colour.FromSrgb("#7FE7FF"), 22f, false)),
        ("blueprint", "Blueprint", () => new(MapIcons.Pickup, Colour.FromSrgb("#3FA9F5"), 28f, false)),
        ("enemy", "Enemy", () => new(MapIcons.Enemy, new Colour(1f, 0.25f, 0.2f), 38f, false)),
    ];

    public static Map Build(Runtime runtime, MasterWorld world, PlayerManager.InputType inputType) =>
        runtime.Build(() => Lay(runtime, world, inputType));

    static Map Lay(Runtime runtime, MasterWorld world, PlayerManager.InputType inputType)
    {
        SceneObject root = runtime.CreateObject("Map");
        Canvas canvas = root.AddComponent<Canvas>();
        canvas.ReferenceResolution = HudLayout.Reference;
        canvas.MatchWidthOrHeight = 0.5f;
        // Over the HUD, whose parts the map puts away while it is open.
        canvas.SortOrder = 20;
        root.AddComponent<Widget>();

        Map map = root.AddComponent<Map>();
        map.userCamera = MapCamera(world.Root, map);
        map.garage = world.Base.HomeIconPos.SceneObject;
        map.monolith = world.Root.Transform.Find("Monolith")?.SceneObject
            ?? throw new InvalidOperationException($"\"{MasterScene.Name}\" has no monolith for the map to mark");
        map.player = world.Player.RequireComponent<PlayerManager>().cam;
        map.bike = world.Bike;
        map.hud = world.Hud.UI;
        map.uiPrefab = MarkerTemplate();
        foreach (var (kind, _, look) in Kinds) map.looks[kind] = look();
        UIManager ui = world.Hud.UI;
        map.hiddenWhileOpen = [ui.uiParent];

        SceneObject panel = Group(root, "MapPanel");
        map.mapPanel = panel.Transform;
        SceneObject view = Group(panel, "View");
        Widget viewWidget = view.RequireComponent<Widget>();
        viewWidget.OffsetMin = new Vector2(Side, Band);
        viewWidget.OffsetMax = new Vector2(-Side, -Band);
        ZonePalette? palette = ui.canvas?.SceneObject.GetComponent<ZonePalette>();
        (Image[] edges, Text[] labels) = Zones(view, map.userCamera, world.Root.Transform, ui.zoneColors);
        if (palette != null) (palette.mapEdges, palette.mapLabels) = (edges, labels);
        Picture(Group(view, "Edge"), MapIcons.Outline, HudStyle.PanelEdge);
        map.uiAnchor = Group(view, "Markers");

        Frame(panel, map, inputType);
        MapButton(ui, map, inputType);
        if (world.Hud.Canvas.SceneObject.GetComponent<HudKeys>() is HudKeys keys) keys.map = map;
        return map;
    }

    /// <summary>
    /// High over the base and looking straight down, north at the top of the screen. The camera fills the
    /// screen under the frame, so it is set for the whole screen to show the view's ground in the view.
    /// It hangs under the world root, so the floating origin carries it along with the ground.
    /// </summary>
    static Camera MapCamera(SceneObject worldRoot, Map map)
    {
        map.closeHeight = CameraHeight(CloseHalfHeight);
        map.fieldHeight = CameraHeight(ViewHalfHeight);
        map.groundHeight = MasterLayout.PlateauHeight;
        SceneObject o = worldRoot.CreateChild("MapCamera", new Vector3(0f, MasterLayout.PlateauHeight + map.fieldHeight, 0f));
        o.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        Camera camera = o.AddComponent<Camera>();
        camera.FieldOfView = FieldOfView;
        camera.FarClip = map.fieldHeight * 1.4f;
        camera.NearClip = map.closeHeight * 0.2f;
        camera.Depth = 20;
        camera.DrawSky = false;
        camera.Background = Ground;
        // Seen from above the haze would hide the ground the map shows.
        o.AddComponent<CameraFog>().Enabled = false;
        return camera;
    }

    /// <summary>How high over the ground the camera shows this much ground from the middle of the view to its top and bottom.</summary>
    static float CameraHeight(float viewHalfHeight)
    {
        float screenHalfHeight = viewHalfHeight * HudLayout.Reference.Y / (HudLayout.Reference.Y - 2f * Band);
        return screenHalfHeight / MathF.Tan(FieldOfView * MathX.Deg2Rad * 0.5f);
    }

    /// <summary>The edges of the radiation zones, each in its badge colour with its number; the last is the field's edge.</summary>
    static (Image[] edges, Text[] labels) Zones(SceneObject view, Camera camera, Transform worldRoot, Colour[] zoneColours)
    {
        int count = ZoneVolumes.ZoneHalfSizes.Length;
        var edges = new Image[count];
        var labels = new Text[count];
        for (int zone = 0; zone < count; zone++)
        {
            float half = ZoneVolumes.ZoneHalfSizes[zone];
            Colour colour = zoneColours[zone].WithAlpha(0.75f);
            SceneObject o = Box(view, "Zone" + zone, Centre, Vector2.Zero, Vector2.Zero);
            edges[zone] = Picture(o, MapIcons.Outline, colour);
            MapArea area = o.AddComponent<MapArea>();
            area.mapCamera = camera;
            area.frame = worldRoot;
            area.cornerMin = new Vector3(-half, MasterLayout.PlateauHeight, -half);
            area.cornerMax = new Vector3(half, MasterLayout.PlateauHeight, half);
            // On a dark tag of its own: the ground of the far zones is as red and orange as their colours.
            SceneObject tag = Box(o, "Tag", TopLeft, new Vector2(6f, -6f), new Vector2(112f, 32f));
            Picture(tag, null, HudStyle.InkDark);
            labels[zone] = Fill(tag, "Label", "ZONE " + zone, HudStyle.Small, zoneColours[zone], TextAlign.MiddleCenter, bold: true);
        }
        return (edges, labels);
    }

    static Template MarkerTemplate() => new("MapMarker", runtime =>
    {
        SceneObject marker = runtime.CreateObject("MapMarker");
        Widget widget = marker.AddComponent<Widget>();
        widget.AnchorMin = widget.AnchorMax = widget.Pivot = Centre;
        widget.SizeDelta = new Vector2(MarkerSize);
        Picture(marker, HudIcons.Target, Colour.White).PreserveAspect = true;
        marker.AddComponent<MapMarker>();
        return marker;
    });

    /// <summary>The bands above and below the view and its sides: title, how to close, close button, legend.</summary>
    static void Frame(SceneObject panel, Map map, PlayerManager.InputType inputType)
    {
        SceneObject top = Strip(panel, "TopBand", new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, Band));
        SceneObject bottom = Strip(panel, "BottomBand", Vector2.Zero, new Vector2(1f, 0f), new Vector2(0f, Band));
        Strip(panel, "LeftEdge", Vector2.Zero, new Vector2(0f, 1f), new Vector2(Side, 0f));
        Strip(panel, "RightEdge", new Vector2(1f, 0f), Vector2.One, new Vector2(Side, 0f));

        Write(top, "Title", "MAP", HudStyle.Heading, HudStyle.Ink, TextAlign.MiddleLeft, Left, new Vector2(Side, 0f), new Vector2(400f, 70f), bold: true);
        string closeHint = inputType switch
        {
            PlayerManager.InputType.Keyboard => "M or ESC to close",
            PlayerManager.InputType.Controller => "BACK or START to close",
            _ => "",
        };
        Write(top, "CloseHint", closeHint, HudStyle.Body, HudStyle.InkDim, TextAlign.MiddleRight, Right, new Vector2(-Side - 96f, 0f), new Vector2(600f, 60f), bold: true);
        SceneObject close = RoundButton(top, "Close", HudIcons.Close, Right, new Vector2(-Side, 0f), 72f);
        close.AddComponent<Button>().Clicked += map.ToggleMap;
        ZoomButton(top, map, inputType);

        const float entry = 186f;
        float x = -entry * (Kinds.Length - 1) * 0.5f;
        foreach (var (kind, label, _) in Kinds)
        {
            SceneObject item = Box(bottom, "Legend " + kind, Centre, new Vector2(x, 0f), new Vector2(entry, 60f));
            MapMarker.Look l = map.looks[kind];
            Image icon = Picture(item, "Icon", l.sprite, l.colour, Left, new Vector2(20f, 0f), new Vector2(40f));
            icon.PreserveAspect = true;
            Write(item, "Label", label, HudStyle.Body, HudStyle.Ink, TextAlign.MiddleLeft, Left, new Vector2(66f, 0f), new Vector2(128f, 50f), bold: true);
            x += entry;
        }
    }

    /// <summary>The button, in the middle of the top band, that switches between the ground around the player and the whole field.</summary>
    static void ZoomButton(SceneObject top, Map map, PlayerManager.InputType inputType)
    {
        SceneObject zoom = Box(top, "Zoom", Centre, Vector2.Zero, new Vector2(330f, 64f));
        Picture(zoom, HudIcons.Button, Colour.White, takesPointer: true);
        zoom.AddComponent<Button>().Clicked += map.ToggleZoom;
        map.zoomLabel = Fill(zoom, "Label", Map.ToWholeField, HudStyle.Body, HudStyle.Ink, TextAlign.MiddleCenter, bold: true);
        var hints = new List<SceneObject>(1);
        KeyHint(zoom, "Z", Left, Right, new Vector2(-10f, 0f), hints);
        hints[0].SetActive(inputType != PlayerManager.InputType.Touch);
        ControlHints.FollowBindings(hints, inputType == PlayerManager.InputType.Controller);
    }

    static SceneObject Strip(SceneObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 size)
    {
        SceneObject o = parent.CreateChild(name);
        Widget w = o.AddComponent<Widget>();
        w.AnchorMin = anchorMin;
        w.AnchorMax = anchorMax;
        w.Pivot = (anchorMin + anchorMax) * 0.5f;
        w.SizeDelta = size;
        // The strips take the pointer, so nothing under the frame is pressed through it.
        Picture(o, null, FrameFill, takesPointer: true);
        return o;
    }

    /// <summary>The HUD's round map button, under the pause button: the way to the map on every input path.</summary>
    static void MapButton(UIManager ui, Map map, PlayerManager.InputType inputType)
    {
        if (ui.generalUI == null) throw new InvalidOperationException("the HUD has no general group for the map button");
        SceneObject button = RoundButton(ui.generalUI, "ButtonMap", MapIcons.Map, TopRight, new Vector2(-32f, -196f), 104f);
        button.AddComponent<Button>().Clicked += map.ToggleMap;
        var hints = new List<SceneObject>(1);
        HudLayout.KeepClear(ui, button, KeyHint(button, "M", Bottom, Top, new Vector2(0f, -6f), hints));
        hints[0].SetActive(inputType != PlayerManager.InputType.Touch);
        ControlHints.FollowBindings(hints, inputType == PlayerManager.InputType.Controller);
    }
}
