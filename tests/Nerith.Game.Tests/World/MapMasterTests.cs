/*
 * Opens the map in the full game world and checks its input paths, its markers, its two zoom
 * views, the legibility of its zone labels and its place above other menus. Launch builds the
 * world for one input type, and Press, Tap and Click then work through the engine's input state.
 * Step runs frames and lays the widgets out again, so the screen rectangles that tests compare and
 * helpers aim at are current. Expected marker positions come from the map's own camera or from the
 * layout's metres scaled to the view. Static settings are reset around each test.
 */
using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Hosting;
using Nerith.Engine.Input;
using Nerith.Engine.Maths;
using Nerith.Engine.UI;
using Nerith.Game.Bike;
using Nerith.Game.Content;
using Nerith.Game.Content.World;
using Nerith.Game.Core;
using Nerith.Game.Enemies;
using Nerith.Game.Hud;
using Nerith.Game.Items;

namespace Nerith.Game.Tests.World;

/// <summary>The map of the real world, opened and closed through the engine's input on each input path.</summary>
[Collection("Director")]
public class MapMasterTests : IDisposable
{
    Runtime runtime = null!;
    HeadlessHost host = null!;
    MasterWorld world = null!;
    /// <summary>
    /// Found in the world once Launch has run its first frames; the tests read its state and its
    /// widgets from here.
    /// </summary>
    Map map = null!;

    void Launch(PlayerManager.InputType input, bool tutorialDone = true)
    {
        MasterWorldFixture.ResetStatics();
        // Set after the statics are reset and before the world is built, so the reset cannot undo
        // it and the world starts with it in place.
        LaunchSettings.InputType = input;
        runtime = new Runtime(new RuntimeOptions { Seed = 1, RethrowErrors = true });
        // A headless run has no window, so the size is fixed here. Widget layout and the camera's
        // projection both use it, which keeps their pixels comparable.
        runtime.Input.ScreenSize = new Vector2(1280f, 720f);
        world = MasterWorldFixture.Create(runtime, tutorialDone);
        host = new HeadlessHost(runtime, 1f / 60f);
        Step(3);
        map = world.Managers.Runtime.FindComponent<Map>()!;
    }

    public void Dispose()
    {
        world?.Managers.SetActive(false);
        // The input type is static and would otherwise carry over into the next test.
        LaunchSettings.Reset();
    }

    void Step(int frames = 1)
    {
        host.Run(frames);
        // Without this, a ScreenRect read after the frames could still describe the layout before
        // them.
        runtime.Widgets.Layout(runtime.Input.ScreenSize);
    }

    /// <summary>
    /// The button matters on the touch path alone; the keyboard and the controller use the same key
    /// or button to open and to close.
    /// </summary>
    void Press(PlayerManager.InputType input, SceneObject button)
    {
        switch (input)
        {
            case PlayerManager.InputType.Keyboard:
                runtime.Input.SetKey(Key.M, true);
                Step();
                runtime.Input.SetKey(Key.M, false);
                break;
            case PlayerManager.InputType.Controller:
                runtime.Input.SetPadButton(PadButton.Select, true);
                Step();
                runtime.Input.SetPadButton(PadButton.Select, false);
                break;
            default:
                // Read once, before the touch begins: the press may hide the button or move it,
                // and the release has to land on the same spot.
                Vector2 at = button.RequireComponent<Widget>().ScreenRect.Center;
                runtime.Input.SetTouches([new Touch(3, at, Vector2.Zero, TouchPhase.Began)]);
                Step();
                // The finger keeps its id 3, so the engine can join the end of the touch to its
                // beginning.
                runtime.Input.SetTouches([new Touch(3, at, Vector2.Zero, TouchPhase.Ended)]);
                Step();
                // Clears the ended touch, so the frames that follow do not see it again.
                runtime.Input.ClearTouches();
                break;
        }
        // On the key and controller paths, the release is first seen in these frames; on all the
        // paths they let the map settle.
        Step(2);
    }

    SceneObject HudButton(string name) => world.Hud.UI.generalUI!.Transform.Find(name)!.SceneObject;

    SceneObject CloseButton => map.mapPanel!.Find("TopBand")!.Find("Close")!.SceneObject;

    [Theory]
    [InlineData(PlayerManager.InputType.Keyboard)]
    [InlineData(PlayerManager.InputType.Controller)]
    [InlineData(PlayerManager.InputType.Touch)]
    public void The_map_opens_and_closes_on_every_input_path(PlayerManager.InputType input)
    {
        Launch(input);
        Press(input, HudButton("ButtonMap"));
        Assert.True(map.mapOn, $"the map did not open on the {input} path");
        Assert.True(map.userCamera!.SceneObject.ActiveInHierarchy);
        Assert.True(Director.disabledInput);
        // Opening puts the HUD away and blocks the player's input. The second half of the test
        // checks that closing gives both back.
        Assert.False(world.Hud.UI.uiParent!.ActiveSelf);

        // The map's own close button, on top of the HUD it has put away.
        Press(input, CloseButton);
        Assert.False(map.mapOn, $"the map did not close on the {input} path");
        Assert.False(map.userCamera.SceneObject.ActiveInHierarchy);
        Assert.False(Director.disabledInput);
        Assert.True(world.Hud.UI.uiParent.ActiveSelf);
    }

    [Fact]
    public void The_map_marks_the_base_the_monolith_the_player_the_generator_and_the_drones_where_they_are()
    {
        Launch(PlayerManager.InputType.Keyboard);
        // Set before opening, so the map comes up with the whole field in view, where the base
        // lies in the middle.
        map.wholeField = true;
        Press(PlayerManager.InputType.Keyboard, HudButton("ButtonMap"));

        IReadOnlyList<Transform> markers = map.uiAnchor!.Transform.Children;
        // Pick-ups seen from the base are marked too; they have their own test.
        Assert.Equal(new[] { "base", "bike", "enemy", "generator", "monolith", "player" },
            markers.Select(m => m.SceneObject.Name).Where(n => n is not ("pickup" or "blueprint")).Order());
        // The spawner's first drone, followed by its marker.
        SceneObject drone = world.Managers.RequireComponent<EnemyManager>().spawnedEnemies.Single().enemyGO!;
        // The marker holds the drone's own Transform, so it can follow the drone as it flies.
        Assert.Same(drone.Transform, markers.Single(m => m.SceneObject.Name == "enemy").SceneObject.RequireComponent<MapMarker>().target);
        MapMarker generator = markers.Single(m => m.SceneObject.Name == "generator").SceneObject.RequireComponent<MapMarker>();
        Assert.Same(world.Stations.Generator.Transform, generator.target);

        Rect view = map.uiAnchor.RequireComponent<Widget>().ScreenRect;
        // Single throws when a kind has no marker or more than one, so each lookup also checks
        // that there is exactly one.
        Vector2 At(string kind) => markers.Single(m => m.SceneObject.Name == kind).SceneObject.RequireComponent<Widget>().ScreenRect.Center;
        Vector2 home = At("base"), monolith = At("monolith");
        // The base is in the middle of the view, the monolith up and to the left, as far as it lies on the ground.
        Assert.True(Vector2.Distance(home, view.Center) < 4f, $"base drawn at {home}, view centred on {view.Center}");
        Vector2 metres = new(MasterLayout.Monolith.X, MasterLayout.Monolith.Y);
        // Half the view's height stands for ViewHalfHeight metres, so the bracket is pixels per
        // metre. With a view 600 pixels high and a half height of 3000 m, say, it is 0.1, and 1000
        // m would be drawn 100 pixels from the centre.
        Vector2 expected = view.Center + metres * (view.Height * 0.5f / MapLayout.ViewHalfHeight);
        // The tolerance grows with the view: 2 percent of its height, 12 pixels for a height of
        // 600.
        Assert.True(Vector2.Distance(expected, monolith) < view.Height * 0.02f, $"monolith drawn at {monolith}, expected near {expected}");
        Assert.True(view.Contains(At("player")) && view.Contains(At("generator")));
    }

    [Theory]
    [InlineData(MissionLogManager.MissionStates.CrystalArrow)]
    [InlineData(MissionLogManager.MissionStates.CollectBP)]
    [InlineData(MissionLogManager.MissionStates.ShootCrystals)]
    public void During_the_tutorial_the_map_marks_what_the_lessons_pointer_points_at(MissionLogManager.MissionStates lesson)
    {
        Launch(PlayerManager.InputType.Keyboard, tutorialDone: false);
        // The lesson is set directly instead of being played up to; the HUD's pointer then names
        // its target at the next line.
        Director.missionState = lesson;
        Transform pointed = world.Hud.UI.TutorialTarget!;
        Press(PlayerManager.InputType.Keyboard, HudButton("ButtonMap"));

        SceneObject target = map.uiAnchor!.Transform.Children.Single(m => m.SceneObject.Name == "target").SceneObject;
        Assert.Same(pointed, target.RequireComponent<MapMarker>().target);
        // The target is projected through the map's own camera, and the marker has to lie within a
        // pixel of that point.
        Vector3 seen = map.userCamera!.WorldToScreenPoint(pointed.Position, runtime.Input.ScreenSize);
        Assert.True(Vector2.Distance(new Vector2(seen.X, seen.Y), target.RequireComponent<Widget>().ScreenRect.Center) < 1f);
        Assert.True(map.uiAnchor.RequireComponent<Widget>().ScreenRect.Contains(target.RequireComponent<Widget>().ScreenRect.Center));

        // A lesson without a target, and the tutorial's end, leave the map without one.
        foreach (bool tutorial in (bool[])[true, false])
        {
            Press(PlayerManager.InputType.Keyboard, CloseButton);
            // One condition changes in each pass. First the tutorial runs on with a lesson that
            // has no target; then the earlier lesson returns with the tutorial over.
            Director.missionState = tutorial ? MissionLogManager.MissionStates.Dialogue_Resources : lesson;
            Director.isTutorial = tutorial;
            Press(PlayerManager.InputType.Keyboard, HudButton("ButtonMap"));
            // A destroyed marker may still be among the children, so it is left out of the search.
            Assert.DoesNotContain(map.uiAnchor.Transform.Children, m => m.SceneObject.Name == "target" && !m.SceneObject.IsDestroyed);
        }
    }

    [Theory]
    [InlineData(0f, 2900f)]
    [InlineData(-3900f, -3900f)]
    [InlineData(3000f, 200f)]
    public void Out_in_the_far_zones_the_player_is_drawn_where_he_is_in_both_views_not_on_the_border(float x, float z)
    {
        Launch(PlayerManager.InputType.Keyboard);
        Transform root = world.Root.Transform;
        // The coordinates are relative to the world root, so the player lands in the intended zone
        // wherever the root stands.
        world.Player.Transform.Position = root.TransformPoint(new Vector3(x, 400f, z));
        Step(2);
        Press(PlayerManager.InputType.Keyboard, HudButton("ButtonMap"));
        Rect view = map.uiAnchor!.RequireComponent<Widget>().ScreenRect;
        // The same marker widget is kept for both views; after the switch its new position is read
        // from it again.
        Widget you = map.uiAnchor.Transform.Children.Single(m => m.SceneObject.Name == "player").SceneObject.RequireComponent<Widget>();
        Assert.False(map.wholeField);
        // The close view is centred on the player, so however far out he is, his marker belongs in
        // the middle.
        Assert.True(Vector2.Distance(view.Center, you.ScreenRect.Center) < 2f, $"the close view shows the player at {you.ScreenRect.Center}, not in its middle {view.Center}");

        Tap(Key.Z);
        Assert.True(map.wholeField);
        // The whole field: the player where he lies, well inside the view's edges.
        Vector3 seen = map.userCamera!.WorldToScreenPoint(map.player!.Transform.Position, runtime.Input.ScreenSize);
        Assert.True(Vector2.Distance(new Vector2(seen.X, seen.Y), you.ScreenRect.Center) < 1f, "the player's marker is held at the view's edge");
        Widget field = map.mapPanel!.Find("View")!.Find("Zone3")!.SceneObject.RequireComponent<Widget>();
        // Two opposite corners inside the view are enough, as both shapes are upright rectangles.
        Assert.True(view.Contains(field.ScreenRect.Min) && view.Contains(field.ScreenRect.Max), $"the field {field.ScreenRect} does not fit the view {view}");
        // The label names the view the switch leads to, not the one being shown.
        Assert.Equal(Map.ToCloseView, map.zoomLabel!.Value);
    }

    /// <summary>Each zone's name is written on its own dark tag, readable whatever ground lies under it, in either palette.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Every_zone_label_on_the_map_stands_out_from_what_it_is_drawn_on(bool safePalette)
    {
        Launch(PlayerManager.InputType.Keyboard);
        // Written after the launch, so the palette has to follow a setting that changes while the
        // game runs.
        GameSettings.ColourBlindPalette.Write(runtime.Prefs, safePalette);
        Step(2);
        ZonePalette palette = runtime.FindComponent<ZonePalette>()!;
        // The loop below uses one index for the labels and the palette, so their lengths have to
        // agree.
        Assert.Equal(ZonePalette.Usual.Length, palette.mapLabels.Length);
        // The brightest and the darkest ground the map can show under a label.
        Colour[] grounds = [Colour.White, Colour.Black, ZonePalette.For(safePalette)[3]];
        for (int zone = 0; zone < palette.mapLabels.Length; zone++)
        {
            Text label = palette.mapLabels[zone];
            Assert.Equal(ZonePalette.For(safePalette)[zone].WithAlpha(1f), label.Colour.WithAlpha(1f));
            Image tag = label.SceneObject.Transform.Parent!.SceneObject.RequireComponent<Image>();
            foreach (Colour ground in grounds)
            {
                // Layers are blended from the bottom up: the tag over the ground, then the label
                // over that result. A see-through tag lets some ground through, which is why
                // several grounds are tried.
                Colour under = Over(tag.Colour, ground);
                float contrast = Contrast(Over(label.Colour, under), under);
                Assert.True(contrast >= 4.5f, $"ZONE {zone} is {contrast:F1}:1 against its tag over {ground}");
            }
        }
    }

    /// <summary>
    /// Mixes each channel by the top colour's alpha: 0.2 at alpha 0.75 over 1 gives 0.15 + 0.25 =
    /// 0.4.
    /// </summary>
    static Colour Over(Colour top, Colour under) => new(
        top.r * top.a + under.r * (1f - top.a), top.g * top.a + under.g * (1f - top.a), top.b * top.a + under.b * (1f - top.a));

    // The usual measure of legibility: relative luminances, 1:1 to 21:1.
    static float Contrast(Colour a, Colour b)
    {
        float la = Luminance(a), lb = Luminance(b);
        // The larger luminance goes on top, so the order of the arguments does not matter. White
        // on black gives 1.05 / 0.05 = 21, and equal colours give 1.
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }

    /// <summary>
    /// The weights add up to 1, so white has luminance 1 and black 0.
    /// </summary>
    static float Luminance(Colour c) => 0.2126f * Linear(c.r) + 0.7152f * Linear(c.g) + 0.0722f * Linear(c.b);

    /// <summary>
    /// Turns an sRGB channel into linear light, with a straight line near black and a power curve
    /// above it: 1 stays 1, and 0.5 becomes about 0.21.
    /// </summary>
    static float Linear(float v) => v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);

    [Fact]
    public void A_shift_of_the_world_root_leaves_the_map_as_it_was()
    {
        Launch(PlayerManager.InputType.Keyboard);
        Press(PlayerManager.InputType.Keyboard, HudButton("ButtonMap"));
        // Drones fly on between the two looks, so only the still targets are compared.
        Widget[] drawn = map.uiAnchor!.Transform.Children.Where(c => c.SceneObject.Name != "enemy").Select(c => c.SceneObject.RequireComponent<Widget>())
            .Concat(map.mapPanel!.Find("View")!.Children.Where(c => c.SceneObject.Name.StartsWith("Zone")).Select(c => c.SceneObject.RequireComponent<Widget>()))
            .ToArray();
        // ToArray takes the positions now. Left as a lazy query, they would be read after the
        // shift and compared with themselves.
        Vector2[] before = drawn.Select(w => w.ScreenRect.Center).ToArray();

        // What the floating origin does when the rider gets far from the middle.
        world.Root.Transform.Position += new Vector3(-2500f, 0f, 1800f);
        // The root has moved by about 3080 units; these frames let the map draw itself again from
        // the new positions.
        Step(2);

        for (int i = 0; i < drawn.Length; i++)
            Assert.True(Vector2.Distance(before[i], drawn[i].ScreenRect.Center) < 1f, $"{drawn[i].SceneObject.Name} moved from {before[i]} to {drawn[i].ScreenRect.Center}");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Closing_the_map_over_an_open_menu_leaves_the_menu_in_charge(bool station)
    {
        Launch(PlayerManager.InputType.Keyboard);
        BaseUIManager stations = world.Managers.RequireComponent<BaseUIManager>();
        SceneObject menu;
        if (station)
        {
            stations.OpenUI(BaseUIManager.MenuTypes.Constructor);
            // The station's menu is given 1.2 seconds to open before the map is called up over it.
            host.RunSeconds(1.2f);
            menu = stations.constructorUI!;
            // The player (and the button layer with it) is off while a station has the view: the HUD's button opens the map.
            Click(HudButton("ButtonMap"));
        }
        else
        {
            Tap(Key.Tab);
            menu = world.Hud.UI.inventoryUI!;
            Tap(Key.M);
        }
        // The menu is hidden while the map is up, but it still counts as open, as the end of the
        // test shows.
        Assert.True(menu.ActiveInHierarchy is false && map.mapOn, "the map did not open over the menu");

        Tap(Key.Escape);
        Assert.False(map.mapOn);
        Assert.False(world.Hud.UI.gamePaused, "Esc paused the game instead of closing the map");
        // Closing the map normally gives input back, as the input path test checks. Here the menu
        // beneath still needs it blocked.
        Assert.True(Director.disabledInput, "closing the map let the player walk away under the open menu");
        Assert.True(menu.ActiveInHierarchy);
    }

    void Tap(Key key)
    {
        runtime.Input.SetKey(key, true);
        Step();
        runtime.Input.SetKey(key, false);
        Step();
    }

    void Click(SceneObject button)
    {
        // The pointer is put on the button before the mouse goes down; press and release then take
        // a frame each, so the engine sees a full click.
        runtime.Input.MousePosition = button.RequireComponent<Widget>().ScreenRect.Center;
        runtime.Input.SetMouseButton(MouseButton.Left, true);
        Step();
        runtime.Input.SetMouseButton(MouseButton.Left, false);
        Step();
    }
}
