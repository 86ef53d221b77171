/*
 * Checks when the HUD's pointers to home, the bike, the stations and the tutorial target show,
 * where they sit and what their distance labels read. A typical test builds a HudWorld, places the
 * player with Locate, sets the lesson through the static Director fields, moves a target or the
 * camera, then calls Step and reads the outcome from world.UI. Flags and positions must be set
 * before Step, because the assertions read what that step left behind. Two kinds of hiding are
 * kept apart: Enabled turned off, and an image left enabled but given the transparent colour
 * because its target is behind the camera.
 */
using System.Numerics;
using Nerith.Engine.Maths;
using Nerith.Engine.UI;
using Nerith.Game.Core;
using Nerith.Game.Hud;
using static Nerith.Game.Bike.PlayerManager;
using static Nerith.Game.Hud.MissionLogManager;

namespace Nerith.Game.Tests.Hud;

/// <summary>
/// Tests here write static Director fields, which are shared by the whole process. xUnit runs
/// classes of the same named collection one after another, so no other class in "Director" can
/// change those flags in the middle of a test.
/// </summary>
[Collection("Director")]
public class PointerIconTests
{
    /// <summary>
    /// The three sizes cover two aspect ratios, 16:9 and 4:3, so a pointer placed with a fixed
    /// scale or a fixed aspect would miss its target in at least one row.
    /// </summary>
    [Theory]
    [InlineData(1920f, 1080f)]
    [InlineData(1280f, 720f)]
    [InlineData(1024f, 768f)]
    public void A_pointer_sits_on_the_screen_point_of_its_target_at_any_screen_size(float width, float height)
    {
        var world = new HudWorld(screen: new Vector2(width, height));
        world.Locate(PlayerState.Walking, PlayerLocation.World);
        // Off both axes, so a swapped or mirrored coordinate shows up. The target is about 304 m
        // away (the root of 40² + 25² + 300²), which is past the 150 m below which the home
        // pointer is off.
        world.UI.homeIconPos!.Position = new Vector3(40f, 25f, 300f);

        world.Step();

        Vector3 expected = world.Camera.WorldToScreenPoint(world.UI.homeIconPos.Position, new Vector2(width, height));
        Vector2 centre = world.UI.homeIcon!.SceneObject.RequireComponent<Widget>().ScreenRect.Center;
        // Half a pixel of tolerance allows for rounding between the camera's projection and the
        // widget layout.
        Assert.Equal(expected.X, centre.X, 0.5f);
        Assert.Equal(expected.Y, centre.Y, 0.5f);
        Assert.True(world.UI.homeIcon.Enabled);
        Assert.Equal(world.UI.white, world.UI.homeIcon.Colour);
    }

    [Theory]
    [InlineData("Shields")]
    [InlineData("Zone")]
    [InlineData("ButtonPause")]
    public void A_pointer_whose_target_lies_behind_a_panel_on_screen_goes_under_the_panel(string panel)
    {
        var world = new HudWorld(screen: new Vector2(1280f, 720f));
        world.Locate(PlayerState.Walking, PlayerLocation.World);
        world.Step();
        // The panel's rectangle is read after a step and before the target moves, since the
        // target's position is worked out from the panel's centre.
        Rect covering = world.Find(panel).RequireComponent<Widget>().ScreenRect;
        // The world point seen in the middle of the panel, far enough off for the home pointer to show.
        world.UI.homeIconPos!.Position = world.Camera.ScreenToWorldPoint(new Vector3(covering.Center, 600f), new Vector2(1280f, 720f));

        world.Step();

        Widget pointer = world.UI.homeIcon!.SceneObject.RequireComponent<Widget>();
        Assert.True(world.UI.homeIcon.Enabled);
        // Confirms the overlap first: the draw order checked below would mean nothing if the
        // pointer were not over the panel.
        Assert.True(covering.Contains(pointer.ScreenRect.Center), $"the pointer at {pointer.ScreenRect.Center} is not over the {panel} panel {covering}");
        IReadOnlyList<Widget> order = world.Runtime.Widgets.DrawOrder;
        // Both start at -1 for "not found". The final condition then fails if either widget is
        // missing from the draw order: a lost pointer breaks under >= 0, and a lost panel leaves
        // over at -1, which cannot exceed a valid under.
        int under = -1, over = -1;
        for (int i = 0; i < order.Count; i++)
        {
            if (order[i] == pointer) under = i;
            if (order[i] == world.Find(panel).RequireComponent<Widget>()) over = i;
        }
        // A later place in DrawOrder means drawn on top, so the panel must have the higher index.
        Assert.True(under >= 0 && over > under, $"the home pointer is drawn over the {panel} panel");
    }

    /// <summary>
    /// The label must go on measuring while it cannot be seen: a target at z = -400 still reads
    /// "400m", with the transparent colour doing the hiding instead of Enabled.
    /// </summary>
    [Fact]
    public void A_target_behind_the_camera_keeps_its_pointer_enabled_but_transparent_with_its_label()
    {
        var world = new HudWorld();
        world.Locate(PlayerState.Walking, PlayerLocation.World);
        world.UI.homeIconPos!.Position = new Vector3(0f, 0f, -400f);

        world.Step();

        Assert.True(world.UI.homeIcon!.Enabled);
        Assert.True(world.UI.homeDistance!.Enabled);
        Assert.Equal(world.UI.transparent, world.UI.homeIcon.Colour);
        Assert.Equal(world.UI.transparent, world.UI.homeDistance.Colour);
        Assert.Equal("400m", world.UI.homeDistance.Value);
    }

    /// <summary>
    /// The limit itself is excluded: 151 shows the pointer and exactly 150 does not.
    /// </summary>
    [Theory]
    [InlineData(151f, true)]
    [InlineData(150f, false)]
    [InlineData(20f, false)]
    public void The_home_pointer_shows_only_beyond_150_metres(float distance, bool shown)
    {
        var world = new HudWorld();
        world.Locate(PlayerState.Walking, PlayerLocation.World);
        world.UI.homeIconPos!.Position = new Vector3(0f, 0f, distance);

        world.Step();

        Assert.Equal(shown, world.UI.homeIcon!.Enabled);
        Assert.Equal(shown, world.UI.homeDistance!.Enabled);
        // Checked in the hidden rows too: at 20 m the label is disabled, yet its text must still
        // read "20m".
        Assert.Equal(MathX.RoundToInt(distance) + "m", world.UI.homeDistance.Value);
    }

    /// <summary>
    /// The first row meets every condition. The others break one each: 30 m is not beyond the
    /// limit, a mounted rider needs no pointer to the bike, and inside the base it stays off even
    /// at 500 m.
    /// </summary>
    [Theory]
    [InlineData(PlayerState.Walking, PlayerLocation.World, 31f, true)]
    [InlineData(PlayerState.Walking, PlayerLocation.World, 30f, false)]
    [InlineData(PlayerState.Mounted, PlayerLocation.World, 500f, false)]
    [InlineData(PlayerState.Walking, PlayerLocation.Base, 500f, false)]
    public void The_bike_pointer_shows_beyond_30_metres_on_foot_in_the_world(PlayerState state, PlayerLocation location, float distance, bool shown)
    {
        var world = new HudWorld();
        world.Locate(state, location);
        world.UI.bike!.Position = new Vector3(0f, 0f, distance);

        world.Step();

        Assert.Equal(shown, world.UI.bikeIcon!.Enabled);
        Assert.Equal(shown, world.UI.bikeDistance!.Enabled);
    }

    [Fact]
    public void In_the_base_the_home_pointer_is_hidden_and_its_label_still_counts()
    {
        var world = new HudWorld();
        world.Locate(PlayerState.Walking, PlayerLocation.World);
        // Shows the pointer in the world first, so that its absence after the move to the base is
        // a real change of state.
        world.Step();
        Assert.True(world.UI.homeIcon!.Enabled);

        world.Locate(PlayerState.Walking, PlayerLocation.Base);
        world.Camera.Transform.Position = new Vector3(0f, 0f, 10f);
        world.Step();

        Assert.False(world.UI.homeIcon.Enabled);
        Assert.False(world.UI.homeDistance!.Enabled);
        // The camera has moved 10 m along +z, so 190 instead of 200 proves that the disabled label
        // is still refreshed.
        Assert.Equal("190m", world.UI.homeDistance.Value);
    }

    /// <summary>
    /// The ring is a one-time hint: coming close turns off both the icon and its ring, but walking
    /// away brings back the icon alone.
    /// </summary>
    [Fact]
    public void A_station_ring_hidden_by_walking_close_stays_hidden_after_walking_away()
    {
        var world = new HudWorld();
        world.Locate(PlayerState.Walking, PlayerLocation.Base);
        world.Step();
        Assert.True(world.UI.baseGeneratorIcon!.Enabled);
        Assert.True(world.UI.baseGeneratorRingIcon!.Enabled);

        world.Camera.Transform.Position = new Vector3(0f, 0f, 16f);
        world.Step();
        Assert.False(world.UI.baseGeneratorIcon.Enabled);
        Assert.False(world.UI.baseGeneratorRingIcon.Enabled);

        world.Camera.Transform.Position = Vector3.Zero;
        // Several steps, so a ring that came back a little later than its icon would be caught as
        // well.
        world.Step(3);
        Assert.True(world.UI.baseGeneratorIcon.Enabled);
        Assert.False(world.UI.baseGeneratorRingIcon.Enabled);
        // The ring of a station that was not approached is still on, so the hiding is remembered
        // per station and not for the group.
        Assert.True(world.UI.baseStationRingIcon!.Enabled);
    }

    /// <summary>
    /// Two causes with different reach: stationDisabled takes away one station's pointer and leaves
    /// the constructor's, while disabledInput takes away the constructor's too. As with walking
    /// close, a ring hidden this way does not come back with its icon.
    /// </summary>
    [Fact]
    public void A_tutorial_gate_or_a_disabled_input_hides_the_station_pointers_and_only_the_pointer_returns()
    {
        var world = new HudWorld();
        world.Locate(PlayerState.Walking, PlayerLocation.Base);
        Director.stationDisabled = true;
        world.Step();
        Assert.False(world.UI.baseStationIcon!.Enabled);
        Assert.False(world.UI.baseStationRingIcon!.Enabled);
        Assert.True(world.UI.baseConstructorIcon!.Enabled);

        Director.stationDisabled = false;
        Director.disabledInput = true;
        world.Step();
        Assert.False(world.UI.baseConstructorIcon.Enabled);

        // Both causes are clear by now, so the next step is free to show the station's icon again.
        Director.disabledInput = false;
        world.Step();
        Assert.True(world.UI.baseStationIcon.Enabled);
        Assert.False(world.UI.baseStationRingIcon.Enabled);
    }

    [Fact]
    public void A_ring_whose_station_is_behind_goes_transparent_and_holds_its_pulse()
    {
        var world = new HudWorld();
        world.Locate(PlayerState.Walking, PlayerLocation.Base);
        world.Step(5);
        Vector3 growing = world.UI.baseGeneratorRingIcon!.SceneObject.Transform.LocalScale;
        world.Step(5);
        // Proves that the pulse changes the scale while the station is in view. Without this, the
        // equality further down would also pass for a ring that never pulses.
        Assert.NotEqual(growing, world.UI.baseGeneratorRingIcon.SceneObject.Transform.LocalScale);

        world.UI.baseGeneratorIconPos!.Position = new Vector3(0f, 0f, -20f);
        world.Step();
        // The scale is taken after the first step with the station behind, then compared ten steps
        // later, so it is the frozen value that must hold and not the one from before the move.
        Vector3 held = world.UI.baseGeneratorRingIcon.SceneObject.Transform.LocalScale;
        world.Step(10);

        Assert.Equal(held, world.UI.baseGeneratorRingIcon.SceneObject.Transform.LocalScale);
        Assert.Equal(world.UI.transparent, world.UI.baseGeneratorRingIcon.Colour);
        // Being behind the camera must not count as hiding the ring: were it disabled here, it
        // would not return when the player turns round.
        Assert.True(world.UI.baseGeneratorRingIcon.Enabled);
        Assert.Equal(world.UI.transparent, world.UI.baseGeneratorIcon!.Colour);
    }

    /// <summary>
    /// The colour is checked even in the row where the icon is off: there it is expected to be
    /// green, as transparent is kept for a target behind the camera.
    /// </summary>
    [Theory]
    [InlineData(MissionStates.CrystalArrow, PlayerLocation.Base, true, false)]
    [InlineData(MissionStates.CollectBP, PlayerLocation.World, false, false)]
    [InlineData(MissionStates.ShootCrystals, PlayerLocation.World, true, true)]
    public void The_tutorial_pointer_aims_at_the_state_target_within_600_metres(MissionStates state, PlayerLocation location, bool shown, bool behind)
    {
        var world = new HudWorld();
        world.Locate(PlayerState.Walking, location);
        Director.isTutorial = true;
        Director.missionState = state;
        // Starts the icon in the opposite state, so the expected value can only come from the step
        // and not from what was already there.
        world.UI.ShowBPTutorialIcon(!shown);

        world.Step();

        Image icon = world.UI.bp_TutorialIcon!;
        Assert.Equal(shown, icon.Enabled);
        Assert.Equal(behind ? world.UI.transparent : world.UI.green, icon.Colour);
    }

    /// <summary>
    /// Being mounted or being out in the world is enough on its own to switch the target from the
    /// bike to the blueprint; the first row has neither.
    /// </summary>
    [Theory]
    [InlineData(PlayerState.Walking, PlayerLocation.Base, "Bike")]
    [InlineData(PlayerState.Mounted, PlayerLocation.Base, "Blueprint")]
    [InlineData(PlayerState.Walking, PlayerLocation.World, "Blueprint")]
    public void In_the_blueprint_lesson_the_pointer_leads_to_the_bike_until_the_rider_is_on_it_or_out(PlayerState state, PlayerLocation location, string target)
    {
        var world = new HudWorld();
        world.Locate(state, location);
        Director.isTutorial = true;
        Director.missionState = MissionStates.CollectBP;

        world.Step();

        Assert.Equal(target, world.UI.TutorialTarget?.SceneObject.Name);
    }

    // The camera stands at the origin looking along +z; the screen is 1920×1080 (y up).
    [Theory]
    [InlineData(0f, 0f, 100f, false, 0f, 0f, 100)]        // straight ahead: the marker over it, no edge arrow
    [InlineData(300f, 0f, 20f, true, 1f, 0f, 301)]        // far off to the right: on the right edge, pointing right
    [InlineData(-300f, 0f, 20f, true, -1f, 0f, 301)]      // to the left
    [InlineData(0f, 300f, 20f, true, 0f, 1f, 301)]        // overhead
    [InlineData(40f, 0f, -200f, true, 1f, 0f, 204)]       // behind, a little right: the right edge, not the left
    [InlineData(0f, 0f, 700f, true, 0f, -1f, 700)]        // ahead but beyond the marker's 600 m: the arrow over it, pointing down
    public void The_tutorial_pointer_keeps_to_the_screen_turned_towards_its_target_with_the_distance(
        float x, float y, float z, bool edge, float wayX, float wayY, int metres)
    {
        var world = new HudWorld();
        world.Locate(PlayerState.Walking, PlayerLocation.Base);
        Director.isTutorial = true;
        Director.missionState = MissionStates.CrystalArrow;
        world.UI.tutorial_CrystalArrowPos!.Position = new Vector3(x, y, z);

        world.Step();
        // Layout is run after the step so that the rectangles read below take in the places the
        // step has just given the widgets.
        world.Runtime.Widgets.Layout(world.Input.ScreenSize);

        Assert.True(world.UI.TutorialPointerShown);
        Assert.Equal(edge, world.UI.tutorialEdge!.ActiveSelf);
        // The distance is the straight line to the target, rounded: (300, 0, 20) gives 300.67 and
        // so 301, and (40, 0, -200) gives 203.96 and so 204.
        Assert.Equal(metres, world.UI.TutorialDistance);
        Text label = edge ? world.UI.tutorialEdgeDistance! : world.UI.bp_TutorialIconDistance!;
        Assert.Equal($"{metres}m", label.Value);
        Assert.True(label.Enabled);
        // Marker and edge arrow have a label each, and the marker's must be off while the arrow is
        // in use, or the distance would appear twice.
        Assert.Equal(!edge, world.UI.bp_TutorialIconDistance!.Enabled);
        if (!edge) return;

        Rect arrow = world.UI.tutorialEdgeArrow!.SceneObject.RequireComponent<Widget>().ScreenRect;
        Assert.True(arrow.X >= 0f && arrow.Y >= 0f && arrow.Max.X <= 1920f && arrow.Max.Y <= 1080f, $"the edge arrow {arrow} leaves the screen");
        EdgePointer.Placement place = world.UI.TutorialPointer;
        // The angle is compared through its cosine and sine, so it does not matter whether a
        // direction is written as -90° or 270°. Pointing down, for example, gives 0 and -1. The
        // 0.2 leaves roughly 11 degrees of play.
        Assert.Equal(wayX, MathF.Cos(place.Angle), 0.2f);
        Assert.Equal(wayY, MathF.Sin(place.Angle), 0.2f);
        // The distance sits on the screen side of the arrow.
        Vector2 text = world.UI.tutorialEdgeDistance!.SceneObject.RequireComponent<Widget>().ScreenRect.Center;
        // A negative dot product puts the text on the side away from where the arrow points: left
        // of an arrow pointing right, above one pointing down.
        Assert.True(Vector2.Dot(text - arrow.Center, new Vector2(wayX, wayY)) < 0f, $"the distance {text} is outside the arrow {arrow.Center}");
    }

    [Theory]
    [InlineData(MissionStates.GeneratorOpenWait, "Generator")]
    [InlineData(MissionStates.Constructor_BikeSection, "Constructor")]
    [InlineData(MissionStates.GoToRepairStation, "Station")]
    public void A_lesson_that_sends_the_player_to_a_station_points_the_edge_arrow_at_it_while_its_own_icon_is_out_of_view(MissionStates state, string station)
    {
        var world = new HudWorld();
        world.Locate(PlayerState.Walking, PlayerLocation.Base);
        Director.isTutorial = true;
        Director.missionState = state;
        // Read before any step: the target follows from the mission state itself. The same
        // transform is moved behind the camera further down.
        Nerith.Engine.Core.Transform target = world.UI.TutorialTarget!;
        Assert.Equal(station, target.SceneObject.Name);

        // In view its own icon marks it: no edge arrow, and the green marker stays as the mission log left it.
        world.Step();
        Assert.False(world.UI.tutorialEdge!.ActiveSelf);
        Assert.False(world.UI.bp_TutorialIcon!.Enabled);

        target.Position = new Vector3(0f, 0f, -30f);
        world.Step();
        Assert.True(world.UI.tutorialEdge.ActiveSelf);
        Assert.Equal("30m", world.UI.tutorialEdgeDistance!.Value);
        Assert.False(world.UI.bp_TutorialIcon.Enabled);

        // With its menu (or a dialog) open the arrow steps aside.
        Director.disabledInput = true;
        world.Step();
        Assert.False(world.UI.tutorialEdge.ActiveSelf);
    }

    /// <summary>
    /// The arrow is brought up first by a target far to the right, so the second half shows that a
    /// state without a target takes it away, not merely that it never appeared.
    /// </summary>
    [Fact]
    public void Without_a_target_in_the_lesson_the_edge_arrow_is_gone()
    {
        var world = new HudWorld();
        Director.isTutorial = true;
        Director.missionState = MissionStates.CrystalArrow;
        world.UI.tutorial_CrystalArrowPos!.Position = new Vector3(500f, 0f, 0f);
        world.Step();
        Assert.True(world.UI.tutorialEdge!.ActiveSelf);

        Director.missionState = MissionStates.Dialogue_CrystalCollected;
        world.Step();

        Assert.False(world.UI.tutorialEdge.ActiveSelf);
        Assert.False(world.UI.TutorialPointerShown);
    }

    /// <summary>
    /// The pointer's update must neither switch the icon off nor move it in such a state, so both
    /// the enabled flag and the anchored position are compared after three steps.
    /// </summary>
    [Fact]
    public void In_other_tutorial_states_the_pointer_is_left_as_the_mission_log_set_it()
    {
        var world = new HudWorld();
        Director.missionState = MissionStates.Dialogue_Base;
        world.UI.ShowBPTutorialIcon(true);
        Widget widget = world.UI.bp_TutorialIcon!.SceneObject.RequireComponent<Widget>();
        Vector2 before = widget.AnchoredPosition;

        world.Step(3);

        Assert.True(world.UI.bp_TutorialIcon.Enabled);
        Assert.Equal(before, widget.AnchoredPosition);
    }
}
