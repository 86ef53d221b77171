/*
 * Drives the touch stick component one frame at a time in a headless runtime and checks which
 * events it raises, in what order and with what values. The constructor builds the runtime and
 * subscribes recording delegates to the component's static events. A test then calls Frame, which
 * hands over a set of touches and steps once, and compares the recorded names, the last values and
 * the component's fields. Because the events are static, they are reset before and after each
 * test, and the shared collection keeps these tests from running in parallel with others in it.
 */
using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Hosting;
using Nerith.Engine.Input;
using Nerith.Engine.UI;
using Nerith.Game.Bike;
using Nerith.Game.Core;

namespace Nerith.Game.Tests.Players;

/// <summary>The touch sticks on their own: one object with the stick component, a 1280×720 screen, every event recorded.</summary>
[Collection("Director")]
public class TouchSticksTests : IDisposable
{
    /// <summary>
    /// The middle of the screen is therefore at x = 640, which is the limit the side tests probe.
    /// </summary>
    const float W = 1280f;
    readonly Runtime rt;
    readonly HeadlessHost host;
    readonly PlayerTouchInput sticks;
    /// <summary>
    /// Holds the events of the latest Frame call only, in the order they were raised.
    /// </summary>
    readonly List<string> events = new();
    readonly PlayerTouchInput.TouchJoystickDelegate onLeft, onRight;
    readonly PlayerTouchInput.TouchJoystickTriggerDelegate onLeftTrigger, onRightTrigger;
    (Vector2 value, Vector2 delt, Vector2 baseDelta) lastLeft, lastRight;

    public TouchSticksTests()
    {
        // The statics are cleared before the component exists and before the recorders subscribe;
        // clearing the events later would drop the recorders again.
        Director.Reset();
        PlayerTouchInput.ResetEvents();
        rt = new Runtime(new RuntimeOptions { Seed = 1, RethrowErrors = true });
        host = new HeadlessHost(rt, 1f / 60f);
        rt.Input.ScreenSize = new Vector2(W, 720f);
        sticks = rt.CreateObject("Player").AddComponent<PlayerTouchInput>();
        onLeft = (v, d, b) => { events.Add("left"); lastLeft = (v, d, b); };
        onRight = (v, d, b) => { events.Add("right"); lastRight = (v, d, b); };
        onLeftTrigger = on => events.Add(on ? "left on" : "left off");
        onRightTrigger = on => events.Add(on ? "right on" : "right off");
        PlayerTouchInput.LeftJoystickEvent += onLeft;
        PlayerTouchInput.RightJoystickEvent += onRight;
        PlayerTouchInput.LeftJoystickTriggerEvent += onLeftTrigger;
        PlayerTouchInput.RightJoystickTriggerEvent += onRightTrigger;
        // One frame without touches lets the component start before a test sends its first touch.
        host.Run(1);
    }

    public void Dispose() => PlayerTouchInput.ResetEvents();

    void Frame(params Touch[] touches)
    {
        // Clearing comes before the step, so an assertion after Frame sees that frame's events and
        // nothing from earlier ones.
        events.Clear();
        rt.Input.SetTouches(touches);
        host.Run(1);
    }

    /// <summary>
    /// The third argument is zero even for a moved touch, so the movement the tests expect has to
    /// come from comparing positions between frames.
    /// </summary>
    static Touch T(int id, float x, float y, TouchPhase phase) => new(id, new Vector2(x, y), Vector2.Zero, phase);

    /// <summary>
    /// The exact middle, 640, still counts as left. At the beginning and at the end of a touch, the
    /// trigger event comes before the value event.
    /// </summary>
    [Theory]
    [InlineData(100f, "left")]
    [InlineData(639f, "left")]
    [InlineData(640f, "left")]
    [InlineData(641f, "right")]
    [InlineData(1270f, "right")]
    public void A_touch_belongs_to_the_half_of_the_screen_it_lies_on(float x, string side)
    {
        Frame(T(0, x, 300f, TouchPhase.Began));
        Assert.Equal(new[] { side + " on", side }, events);
        Frame(T(0, x, 300f, TouchPhase.Ended));
        Assert.Equal(new[] { side + " off", side }, events);
    }

    /// <summary>
    /// The cancelled frame still raises the value event, but no "left off" follows the earlier
    /// "left on".
    /// </summary>
    [Fact]
    public void A_cancelled_touch_raises_no_trigger()
    {
        Frame(T(0, 100f, 300f, TouchPhase.Began));
        Frame(T(0, 100f, 300f, TouchPhase.Canceled));
        Assert.Equal(new[] { "left" }, events);
    }

    /// <summary>
    /// The first touch leaves the right stick's start and last position at x = 1000. The second
    /// begins on the left at 600 and crosses 640, which raises the right value event without a
    /// "right on"; its release still raises "right off". The offset 650 - 1000 = -350 is far beyond
    /// the 640 / 9, about 71 px, that gives full deflection, so the value is clamped to -1.
    /// </summary>
    [Fact]
    public void A_touch_sliding_across_the_middle_becomes_the_right_stick()
    {
        Frame(T(0, 1000f, 300f, TouchPhase.Began));
        Frame(T(0, 1000f, 300f, TouchPhase.Ended));
        Frame(T(1, 600f, 300f, TouchPhase.Began));
        Frame(T(1, 650f, 300f, TouchPhase.Moved));
        Assert.Equal(new[] { "right" }, events);
        // Measured from the right stick's last starting point, 350 px to the left: full deflection.
        Assert.Equal(new Vector2(-1f, 0f), lastRight.value);
        // Its movement since the right stick's last position, which was the earlier right touch.
        Assert.Equal(new Vector2(-350f, 0f), lastRight.baseDelta);
        Frame(T(1, 650f, 300f, TouchPhase.Ended));
        Assert.Equal(new[] { "right off", "right" }, events);
    }

    /// <summary>
    /// Touches are handled in the order they are passed, so the start and last positions of the
    /// first are overwritten by those of the second, (300, 200).
    /// </summary>
    [Fact]
    public void Two_touches_on_one_half_both_report_and_the_later_one_sets_the_values()
    {
        Frame(T(0, 100f, 100f, TouchPhase.Began), T(1, 300f, 200f, TouchPhase.Began));
        Assert.Equal(new[] { "left on", "left", "left on", "left" }, events);
        Assert.Equal(new Vector2(300f, 200f), sticks.leftJoystickInitial);
        Assert.Equal(new Vector2(300f, 200f), sticks.leftJoystickLast);
    }

    /// <summary>
    /// Deflection is offset × scaling / 640, limited to 1. With scaling 9 full deflection takes
    /// about 71.1 px, so 35.6 px gives 0.5 and 213.3 px is clamped; with scaling 1 it takes 640 px,
    /// so 320 px gives 0.5; with 15 it takes about 42.7 px.
    /// </summary>
    [Theory]
    [InlineData(9f, 640f / 9f / 2f, 0.5f)]    // default: full deflection at 1/18 of the width
    [InlineData(9f, 640f / 9f, 1f)]
    [InlineData(9f, 640f / 9f * 3f, 1f)]     // clamped
    [InlineData(1f, 320f, 0.5f)]             // slider at 0
    [InlineData(15f, 640f / 15f, 1f)]        // slider at 1
    public void Deflection_grows_with_the_offset_and_the_sensitivity(float scaling, float offset, float expected)
    {
        sticks.inputScalingValue = scaling;
        Frame(T(0, 100f, 300f, TouchPhase.Began));
        // Both axes move by the same amount in opposite directions. At full deflection the
        // expected value is (1, -1), so the limit applies to each axis and not to the vector's
        // length.
        Frame(T(0, 100f + offset, 300f - offset, TouchPhase.Moved));
        Assert.Equal(expected, lastLeft.value.X, 1e-4f);
        Assert.Equal(-expected, lastLeft.value.Y, 1e-4f);
        // The base delta stays in pixels: neither the scaling nor the clamp touches it.
        Assert.Equal(offset, lastLeft.baseDelta.X, 1e-3f);
        Assert.Equal(-offset, lastLeft.baseDelta.Y, 1e-3f);
    }

    /// <summary>
    /// The mapping is linear, 1 + 14 × slider: 0.5 gives 1 + 7 = 8.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.5f, 8f)]
    [InlineData(1f, 15f)]
    public void The_sensitivity_slider_spans_one_to_fifteen(float slider, float scaling)
    {
        sticks.SetInputScaling(slider);
        Assert.Equal(scaling, sticks.inputScalingValue);
    }

    /// <summary>
    /// Nothing has set the scaling before, so the 9 that remains is the component's default.
    /// </summary>
    [Fact]
    public void A_bad_slider_value_keeps_the_sensitivity()
    {
        sticks.SetInputScaling(float.NaN);
        Assert.Equal(9f, sticks.inputScalingValue);
    }

    [Fact]
    public void A_touch_over_a_hud_control_never_moves_a_stick()
    {
        SceneObject hud = rt.CreateObject("Hud");
        hud.AddComponent<Canvas>().ScaleMode = ScaleMode.ConstantPixelSize;
        hud.AddComponent<Widget>();
        SceneObject button = hud.CreateChild("Button");
        Widget w = button.AddComponent<Widget>();
        // With anchors and pivot at the lower left corner and a constant pixel size, the button
        // covers 50 to 150 px on both axes. All three positions of touch 0 lie inside it, while
        // touch 1 at (300, 300) lies outside and works the stick as usual.
        w.AnchorMin = w.AnchorMax = Vector2.Zero;
        w.Pivot = Vector2.Zero;
        w.AnchoredPosition = new Vector2(50f, 50f);
        w.SizeDelta = new Vector2(100f, 100f);
        button.AddComponent<Image>();
        // Gives the new HUD a frame to be laid out before touches are tested against it.
        host.Run(1);

        Frame(T(0, 100f, 100f, TouchPhase.Began));
        Frame(T(0, 120f, 110f, TouchPhase.Moved));
        Frame(T(0, 120f, 110f, TouchPhase.Ended));
        Assert.Empty(events);
        Frame(T(1, 300f, 300f, TouchPhase.Began));
        Assert.Equal(new[] { "left on", "left" }, events);
    }

    [Fact]
    public void Stick_graphics_are_placed_where_a_touch_begins()
    {
        SceneObject hud = rt.CreateObject("Hud");
        Canvas canvas = hud.AddComponent<Canvas>();
        canvas.ReferenceResolution = new Vector2(640f, 360f);
        hud.AddComponent<Widget>();
        Widget Visual(string name)
        {
            SceneObject o = hud.CreateChild(name);
            // Keeps the graphics from catching touches themselves, as the button in the test above
            // does.
            o.AddComponent<Image>().RaycastTarget = false;
            return o.AddComponent<Widget>();
        }
        Widget walk = Visual("Walk"), look = Visual("Look"), steer = Visual("Steer");
        sticks.canvas = canvas;
        sticks.joystickVisualWalk = walk.SceneObject;
        sticks.joystickVisualLook = look.SceneObject;
        sticks.joystickVisualSteer = steer.SceneObject;
        host.Run(1);

        // The canvas is laid out at half the screen's pixels: one canvas unit is two pixels.
        Frame(T(0, 200f, 100f, TouchPhase.Began), T(1, 1000f, 300f, TouchPhase.Began));
        // The walk graphic is placed from the left edge: (200, 100) / 2 = (100, 50).
        Assert.Equal(new Vector2(100f, 50f), walk.AnchoredPosition);
        // The look graphic is placed from the right edge of the 640-unit canvas: 1000 / 2 - 640 =
        // -140, and 300 / 2 = 150.
        Assert.Equal(new Vector2(-140f, 150f), look.AnchoredPosition);
        Assert.Equal(Vector2.Zero, steer.AnchoredPosition);
        // The screen rectangles are read after a further frame, once the layout has taken in the
        // new positions.
        host.Run(1);
        Assert.Equal(new Vector2(200f, 100f), walk.ScreenRect.Center, new Vector2EqualityComparer());
        Assert.Equal(new Vector2(1000f, 300f), look.ScreenRect.Center, new Vector2EqualityComparer());
    }

    [Fact]
    public void A_mounted_player_gets_the_steering_stick_and_no_look_stick()
    {
        var player = sticks.SceneObject.AddComponent<PlayerManager>();
        player.curPlayerState = PlayerManager.PlayerState.Mounted;
        sticks.playerScript = player;
        SceneObject hud = rt.CreateObject("Hud");
        hud.AddComponent<Canvas>();
        hud.AddComponent<Widget>();
        Widget walk = hud.CreateChild("Walk").AddComponent<Widget>();
        Widget steer = hud.CreateChild("Steer").AddComponent<Widget>();
        Widget look = hud.CreateChild("Look").AddComponent<Widget>();
        // A starting position other than zero shows that the look graphic is not written at all,
        // not even with zero.
        look.AnchoredPosition = new Vector2(7f, 7f);
        sticks.joystickVisualWalk = walk.SceneObject;
        sticks.joystickVisualSteer = steer.SceneObject;
        sticks.joystickVisualLook = look.SceneObject;

        Frame(T(0, 200f, 100f, TouchPhase.Began), T(1, 1000f, 300f, TouchPhase.Began));
        // No canvas is given to the sticks here, so the test asks only whether the graphic moved,
        // not where to.
        Assert.NotEqual(Vector2.Zero, steer.AnchoredPosition);
        Assert.Equal(Vector2.Zero, walk.AnchoredPosition);
        Assert.Equal(new Vector2(7f, 7f), look.AnchoredPosition);
    }

    /// <summary>
    /// The shot is available while the button is held in both cases. Half a second after the
    /// release, the tap has used it up and the hold has left it. The two cases show 0.1 s as short
    /// and 1 s as long; the limit between them is not pinned down.
    /// </summary>
    [Theory]
    [InlineData(0.1f, false)]   // a tap: one shot at the release
    [InlineData(1f, true)]      // a hold: drives, never shoots
    public void A_short_press_of_the_bike_button_is_a_shot_and_a_long_one_is_not(float heldSeconds, bool shotLeft)
    {
        sticks.SetBikeButtonOn();
        host.RunSeconds(heldSeconds);
        Assert.True(sticks.canShoot);
        Assert.Equal(heldSeconds, sticks.bikeButtonTimer, 1e-3f);
        sticks.SetBikeButtonOff();
        host.RunSeconds(0.5f);
        Assert.Equal(shotLeft, sticks.canShoot);
        Assert.Equal(0.5f, sticks.bikeButtonTimerOff, 1e-3f);
    }

    /// <summary>
    /// Counts positions within 0.01 px as equal, which absorbs rounding in the layout.
    /// </summary>
    sealed class Vector2EqualityComparer : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 0.01f;
        /// <summary>
        /// Nearly equal vectors could hash differently, so one constant keeps the rule that equal
        /// values share a hash code.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
