/*
 * Exercises the map through MapRig: opening and closing, which markers appear, where they are
 * drawn, the zoom, and how the input lock and the HUD are handed back. A typical test places
 * targets, presses the map button, steps the runtime and compares the middle of each marker with
 * MapRig.Expected. Markers are filled in on opening, so targets are added before the press. The
 * rig resets the static Director and ButtonEvents, so the class belongs to the "Director"
 * collection and does not run beside its other tests.
 */
using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Input;
using Nerith.Engine.UI;
using Nerith.Game.Bike;
using Nerith.Game.Core;
using Nerith.Game.Effects;
using Nerith.Game.Hud;
using Nerith.Game.World;

namespace Nerith.Game.Tests.Hud;

[Collection("Director")]
public class MapTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so every case, theory rows
    /// included, starts with its own closed map.
    /// </summary>
    readonly MapRig rig = new();

    /// <summary>
    /// The tolerance is in pixels: 0.75 of one is 0.15 m on the ground at the rig's 5 pixels a
    /// metre.
    /// </summary>
    static void AssertNear(Vector2 expected, Vector2 actual, string what) =>
        Assert.True(Vector2.Distance(expected, actual) < 0.75f, $"{what}: expected {expected}, drawn at {actual}");

    /// <summary>
    /// Checks together the five things that opening the map changes. It fits only tests where
    /// nothing else holds the input lock or hides the HUD, since closing restores what was there
    /// before.
    /// </summary>
    void AssertShown(bool open)
    {
        Assert.Equal(open, rig.Map.mapOn);
        Assert.Equal(open, rig.Map.userCamera!.SceneObject.ActiveSelf);
        Assert.Equal(open, rig.Map.mapPanel!.SceneObject.ActiveSelf);
        Assert.Equal(open, Director.disabledInput);
        Assert.Equal(!open, rig.Hud.ActiveSelf);
    }

    [Fact]
    public void Pressing_the_left_menu_button_twice_opens_and_closes_the_map_and_gives_input_back()
    {
        AssertShown(false);
        rig.PressMapButton();
        AssertShown(true);
        rig.PressMapButton();
        AssertShown(false);
    }

    [Theory]
    [InlineData(ButtonEvents.Buttons.ButtonMenuLeft, 0f)]
    [InlineData(ButtonEvents.Buttons.ButtonMenuLeft, 0.5f)]
    [InlineData(ButtonEvents.Buttons.LeftGrip, 1f)]
    [InlineData(ButtonEvents.Buttons.RightTrigger, 1f)]
    public void Only_a_press_of_the_left_menu_button_toggles_the_map(ButtonEvents.Buttons button, float value)
    {
        // Calls the handler directly, past the button layer. A value of 0 is a release and 0.5 a
        // half press, and neither may toggle the map.
        rig.Map.OnButtonEvent(button, value);
        Assert.False(rig.Map.mapOn);
        Assert.False(rig.Map.mapPanel!.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(PlayerManager.InputType.Keyboard)]
    [InlineData(PlayerManager.InputType.Controller)]
    public void The_button_layer_opens_the_map_from_the_keyboard_and_the_pad(PlayerManager.InputType path)
    {
        Director.SimulatorInputType = path;
        rig.Runtime.CreateObject("Buttons").AddComponent<ButtonEvents>();
        // Drives the raw key or pad button, so the press has to travel through the ButtonEvents
        // component to reach the map.
        void Hold(bool down)
        {
            if (path == PlayerManager.InputType.Keyboard) rig.Runtime.Input.SetKey(Key.M, down);
            else rig.Runtime.Input.SetPadButton(PadButton.Select, down);
        }
        Hold(true);
        rig.Step(3);
        Assert.True(rig.Map.mapOn);
        // Held down it stays open; the release does not count.
        Hold(false);
        rig.Step(3);
        Assert.True(rig.Map.mapOn);
        Hold(true);
        // One step is enough here: the release has been seen, so holding the control again counts
        // as a new press and closes the map.
        rig.Step();
        Assert.False(rig.Map.mapOn);
    }

    [Fact]
    public void With_three_enemies_and_two_generators_the_map_holds_eight_markers()
    {
        // Places the enemies at x = -30, 0 and 30, so no two share a spot.
        for (int i = 0; i < 3; i++) rig.AddEnemy(new Vector3(-30f + 30f * i, 10f, 50f));
        rig.AddGenerator(new Vector3(5f, 0f, -5f));
        rig.AddGenerator(new Vector3(-20f, 0f, -40f));

        rig.PressMapButton();
        rig.Step();

        // Names are sorted because the order of the markers is not part of the check. Three
        // enemies, two generators, the base, the monolith and the player make eight; the rig wires
        // no bike, so none is marked.
        Assert.Equal(new[] { "base", "enemy", "enemy", "enemy", "generator", "generator", "monolith", "player" },
            rig.Markers().Select(m => m.Name).Order());
        Assert.Equal(3, rig.Map.enemiesCreated.Count);
        Assert.Equal(2, rig.Map.generators.Count);
    }

    [Fact]
    public void Every_marker_is_drawn_over_its_own_target()
    {
        // The height matters: 20 m up is 80 m from the camera, so offsets grow by 100 / 80 = 1.25
        // and the drone is expected at (187.5, 62.5). At ground level it would be (250, 150).
        SceneObject drone = rig.AddEnemy(new Vector3(-50f, 20f, -70f));
        SceneObject generator = rig.AddGenerator(new Vector3(12f, 0f, -8f));
        // The rig leaves the bike unset, so it is wired here, before the press that creates the
        // markers.
        rig.Map.bike = rig.Point("Bike", new Vector3(-25f, 1f, 30f));
        var targets = new Dictionary<string, SceneObject>
        {
            ["base"] = rig.Map.garage!, ["monolith"] = rig.Map.monolith!, ["player"] = rig.Map.player!,
            ["enemy"] = drone, ["generator"] = generator, ["bike"] = rig.Map.bike,
        };

        rig.PressMapButton();
        // Only a layout, no step: opening the map must itself have placed the markers, or they
        // would show in the wrong spot for a frame.
        rig.Layout();
        // On the opening frame already, before any step has run.
        foreach (var (kind, target) in targets)
            AssertNear(MapRig.Expected(target.Transform.Position), MapRig.OnScreen(rig.Marker(kind)), kind);

        rig.Step(2);
        var drawn = new HashSet<Vector2>();
        foreach (var (kind, target) in targets)
        {
            Vector2 at = MapRig.OnScreen(rig.Marker(kind));
            AssertNear(MapRig.Expected(target.Transform.Position), at, kind);
            // Add returns false for a position already in the set, which catches markers left on
            // one shared spot.
            Assert.True(drawn.Add(at), $"{kind} is drawn on top of another marker");
        }
        // North is up and east is right: the monolith (north-west) is up and left of the base.
        Vector2 baseAt = MapRig.OnScreen(rig.Marker("base")), monolithAt = MapRig.OnScreen(rig.Marker("monolith"));
        Assert.True(monolithAt.X < baseAt.X && monolithAt.Y > baseAt.Y);
    }

    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(90f, 1f, 0f)]
    [InlineData(-90f, -1f, 0f)]
    [InlineData(180f, 0f, -1f)]
    public void The_players_arrow_points_the_way_the_player_faces(float yaw, float right, float up)
    {
        // Yaw turns clockwise seen from above, so 90° faces east, which is right on the map, and
        // 180° faces south, which is down.
        rig.Map.player!.Transform.EulerAngles = new Vector3(0f, yaw, 0f);
        rig.PressMapButton();
        rig.Step();
        // Subtracting the marker's drawn origin from its drawn unit-up point removes its position
        // and leaves only its direction on screen.
        Widget arrow = rig.Marker("player").RequireComponent<Widget>();
        // The arrow's own up, as drawn on screen.
        Vector2 tip = Vector2.Normalize(arrow.LocalToScreenPoint(Vector2.UnitY) - arrow.LocalToScreenPoint(Vector2.Zero));
        Assert.True(Vector2.Distance(new Vector2(right, up), tip) < 1e-3f, $"facing {yaw}° the arrow points {tip}");
        // Markers without a heading stay upright.
        Widget home = rig.Marker("base").RequireComponent<Widget>();
        Assert.Equal(Vector2.UnitY, Vector2.Normalize(home.LocalToScreenPoint(Vector2.UnitY) - home.LocalToScreenPoint(Vector2.Zero)));
    }

    [Fact]
    public void Markers_follow_moving_targets_stop_at_the_edge_and_go_with_a_destroyed_enemy()
    {
        SceneObject chaser = rig.AddEnemy(new Vector3(0f, 0f, 20f));
        SceneObject runner = rig.AddEnemy(new Vector3(-10f, 0f, 0f));
        rig.PressMapButton();
        rig.Step();
        // Copied while both enemies live, in the order they were added, so index 0 stays the
        // chaser's marker and 1 the runner's whatever the map does to its own list.
        SceneObject[] enemyMarkers = rig.Map.enemiesCreated.ToArray();

        chaser.Transform.Position = new Vector3(30f, 0f, -40f);
        // 900 m east would be drawn at x = 500 + 900 * 5 = 5000, far beyond the 1000 pixel view.
        runner.Transform.Position = new Vector3(900f, 0f, 10f);
        rig.Step();
        AssertNear(MapRig.Expected(chaser.Transform.Position), MapRig.OnScreen(enemyMarkers[0]), "moved enemy");
        // Far off to the east: held inside the view's right edge, level with where it is.
        Vector2 held = MapRig.OnScreen(enemyMarkers[1]);
        // The marker is held half its width inside the edge, at x = 1000 - 20 = 980, while its
        // height on screen still follows the target: 500 + 10 * 5 = 550.
        AssertNear(new Vector2(1000f - MapRig.MarkerSize / 2f, MapRig.Expected(runner.Transform.Position).Y), held, "enemy beyond the view");

        rig.Runtime.Destroy(chaser);
        rig.Step();
        Assert.False(enemyMarkers[0].ActiveSelf);
        Assert.True(enemyMarkers[1].ActiveSelf);
    }

    [Fact]
    public void Pickups_are_marked_once_the_player_has_seen_them_and_a_lit_place_is_not_a_pickup()
    {
        // Builds a place with a beacon. The callback adds the component that makes it a resource
        // or a blueprint, or returns null for a place that is only lit.
        SceneObject Beacon(string name, Vector3 at, bool seen, Func<SceneObject, Component?> thing)
        {
            SceneObject o = rig.Point(name, at);
            thing(o);
            o.AddComponent<PickupBeacon>().seen = seen;
            return o;
        }
        SceneObject ore = Beacon("Ore", new Vector3(30f, 0f, 30f), true, o => o.AddComponent<ResourceObject>());
        Beacon("Far ore", new Vector3(-30f, 0f, 30f), false, o => o.AddComponent<ResourceObject>());
        SceneObject card = Beacon("Card", new Vector3(30f, 0f, -30f), true, o => o.AddComponent<BlueprintObject>());
        Beacon("Lesson place", new Vector3(-30f, 0f, -30f), true, _ => null);

        rig.PressMapButton();
        rig.Step();

        // Two of the four beacons are left out: the far ore has not been seen, and the lesson
        // place has nothing to pick up.
        Assert.Equal(new[] { "base", "blueprint", "monolith", "pickup", "player" }, rig.Markers().Select(m => m.Name).Order());
        Assert.Same(ore.Transform, rig.Marker("pickup").RequireComponent<MapMarker>().target);
        Assert.Same(card.Transform, rig.Marker("blueprint").RequireComponent<MapMarker>().target);
        AssertNear(MapRig.Expected(ore.Transform.Position), MapRig.OnScreen(rig.Marker("pickup")), "seen ore");
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(150f, -80f)]
    [InlineData(-400f, 900f)]
    public void The_close_view_is_centred_on_the_player_wherever_he_is_and_the_zoom_brings_the_whole_field_back(float x, float z)
    {
        // Half the height under the same 90° view shows 50 m either side. MapRig.Expected assumes
        // the full height, so this test compares with the centre only.
        rig.Map.closeHeight = MapRig.CameraHeight / 2f;
        rig.Map.wholeField = false;
        rig.Map.player!.Transform.Position = new Vector3(x, 2f, z);
        rig.PressMapButton();
        rig.Step();
        AssertNear(MapRig.Centre, MapRig.OnScreen(rig.Marker("player")), "player in the close view");

        rig.Runtime.Input.SetKey(Key.Z, true);
        rig.Step();
        rig.Runtime.Input.SetKey(Key.Z, false);
        rig.Step();
        // This check carries the case with the player at the origin, where the base is in the
        // middle of either view and its position alone proves nothing.
        Assert.True(rig.Map.wholeField);
        // The whole field's view is the rig's camera where it was built: over the base.
        AssertNear(MapRig.Centre, MapRig.OnScreen(rig.Marker("base")), "base in the whole-field view");
    }

    // Bound: what the zoom is bound to (none for the defaults); then a control and whether it zooms.
    [Theory]
    [InlineData(Key.None, Key.Z, PadButton.Count, true)]
    [InlineData(Key.None, Key.None, PadButton.West, true)]
    [InlineData(Key.K, Key.K, PadButton.Count, true)]
    [InlineData(Key.K, Key.Z, PadButton.Count, false)]
    [InlineData(Key.K, Key.None, PadButton.West, true)]
    public void The_zoom_answers_the_control_it_is_bound_to(Key bound, Key key, PadButton pad, bool zooms)
    {
        // BindKey replaces the key and leaves the pad alone: with K bound, Z stops zooming while
        // the pad's West button still does.
        if (bound != Key.None) ControlBindings.For(rig.Runtime).BindKey(GameAction.MapZoom, bound);
        rig.Map.wholeField = false;
        rig.PressMapButton();
        rig.Step();
        // A row with a key uses only the key, so its PadButton.Count is just a filler that is
        // never sent to the input.
        if (key != Key.None) rig.Runtime.Input.SetKey(key, true);
        else rig.Runtime.Input.SetPadButton(pad, true);
        rig.Step();
        if (key != Key.None) rig.Runtime.Input.SetKey(key, false);
        else rig.Runtime.Input.SetPadButton(pad, false);
        rig.Step();
        Assert.Equal(zooms, rig.Map.wholeField);
    }

    [Fact]
    public void Reopening_the_map_replaces_its_markers_with_the_enemies_alive_now()
    {
        // Two enemies and the rig's base, monolith and player give the five markers counted after
        // closing.
        rig.AddEnemy(new Vector3(10f, 0f, 10f));
        rig.AddEnemy(new Vector3(20f, 0f, 10f));
        rig.PressMapButton();
        rig.Step();
        rig.PressMapButton();
        // Closing keeps the markers until the map is filled again.
        Assert.Equal(5, rig.Markers().Count);

        // Only the list entry goes; the drone's scene object still exists. The map must follow the
        // list, so one enemy marker remains and the total drops to four.
        rig.Enemies.RemoveAt(0);
        rig.PressMapButton();
        rig.Step();
        Assert.Equal(4, rig.Markers().Count);
        Assert.Single(rig.Map.enemiesCreated);
        Assert.Same(rig.Enemies[0].enemyGO, rig.Map.enemies.Single());
    }

    [Fact]
    public void With_no_enemy_list_wired_the_map_marks_the_rest()
    {
        // The list is empty, not null, so filling the map simply finds no enemy to mark.
        rig.Map.spawnedEnemies = [];
        rig.PressMapButton();
        rig.Step();
        Assert.Equal(new[] { "base", "monolith", "player" }, rig.Markers().Select(m => m.Name).Order());
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, true)]
    [InlineData(true, false)]
    public void Closing_gives_back_the_input_lock_and_the_HUD_as_the_map_found_them(bool inputLocked, bool hudShown)
    {
        // A station menu or the inventory holds the lock and may have put the HUD away.
        Director.disabledInput = inputLocked;
        // Set before the press, because the map notes how it found the HUD at the moment it opens.
        rig.Hud.SetActive(hudShown);
        rig.PressMapButton();
        Assert.True(Director.disabledInput);
        Assert.False(rig.Hud.ActiveSelf);
        // Frames run while the map is open, so its per-frame work must not disturb what closing
        // has to restore.
        rig.Step(5);
        rig.PressMapButton();
        Assert.Equal(inputLocked, Director.disabledInput);
        Assert.Equal(hudShown, rig.Hud.ActiveSelf);
    }

    [Fact]
    public void A_lock_its_holder_lets_go_of_while_the_map_is_open_stays_released()
    {
        // The lift-off holds the lock; it lands and lets go while the player looks at the map.
        Director.disabledInput = true;
        rig.PressMapButton();
        rig.Step(5);
        Director.disabledInput = false;
        // The lock was held at opening and released since. Simply writing back the value found at
        // opening would lock input again with no holder left to release it.
        rig.PressMapButton();
        Assert.False(Director.disabledInput);
    }

    [Fact]
    public void The_map_does_not_open_over_the_pause_menu()
    {
        // Set before the press, so the press must be ignored outright: the map stays closed and
        // the HUD is left showing.
        Director.paused = true;
        rig.PressMapButton();
        Assert.False(rig.Map.mapOn);
        Assert.True(rig.Hud.ActiveSelf);
    }
}
