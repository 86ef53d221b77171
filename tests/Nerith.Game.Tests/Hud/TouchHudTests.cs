/*
 * Checks that the pause and inventory buttons and the two on-screen sticks respond to fingers.
 * Touch feeds one finger state for one step, and TapOn builds a tap from a Began and an Ended at
 * the centre of a widget. The stick tests send the phases themselves and read the knob's offset
 * from its rest position after each.
 */
using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Input;
using Nerith.Engine.UI;
using Nerith.Game.Bike;
using Nerith.Game.Core;

namespace Nerith.Game.Tests.Hud;

/// <summary>The HUD on the touch path, driven by touches in the engine's input state and nothing else.</summary>
[Collection("Director")]
public class TouchHudTests : IDisposable
{
    readonly HudWorld world;

    public TouchHudTests()
    {
        // PlayerTouchInput's events are static and outlive a test, so they are reset before and
        // after each one. The first reset comes before the world is built so that it cannot undo
        // anything set up there.
        PlayerTouchInput.ResetEvents();
        world = new HudWorld(PlayerManager.InputType.Touch);
    }

    public void Dispose() => PlayerTouchInput.ResetEvents();

    void Touch(int finger, Vector2 at, TouchPhase phase)
    {
        // The movement delta is zero even for Moved, so a stick has to work from the finger's
        // position. Clearing afterwards keeps later steps from seeing the same phase again.
        world.Input.SetTouches([new Touch(finger, at, Vector2.Zero, phase)]);
        world.Step();
        world.Input.ClearTouches();
    }

    void TapOn(SceneObject target)
    {
        // The layout must run first, because the tap is aimed at the widget's current screen
        // rectangle.
        world.Runtime.Widgets.Layout(world.Input.ScreenSize);
        Vector2 at = target.RequireComponent<Widget>().ScreenRect.Center;
        Touch(3, at, TouchPhase.Began);
        Touch(3, at, TouchPhase.Ended);
        world.Step();
    }

    [Fact]
    public void A_tap_on_the_pause_button_pauses_and_a_tap_on_resume_goes_on()
    {
        TapOn(world.Find("ButtonPause"));
        Assert.True(world.UI.gamePaused);
        Assert.True(Director.paused);

        TapOn(world.Find("Resume"));
        Assert.False(world.UI.gamePaused);
    }

    [Fact]
    public void A_tap_on_the_inventory_button_opens_it_and_a_tap_on_its_close_control_shuts_it()
    {
        TapOn(world.UI.buttonInventory!);
        Assert.True(world.UI.InventoryOpened);

        TapOn(world.Find("InventoryUI").Transform.Find("Panel/Close")!.SceneObject);
        Assert.False(world.UI.InventoryOpened);
    }

    Vector2 KnobOf(string stick) => world.Find(stick).Transform.Find("Knob")!.SceneObject.RequireComponent<Widget>().AnchoredPosition;

    [Theory]
    [InlineData("JoystickWalk", 700f)]
    [InlineData("JoystickLook", 1500f)]
    public void The_knob_of_the_stick_under_the_finger_follows_it_out_to_the_rim_and_springs_back(string stick, float x)
    {
        // 1920 wide at the start sensitivity: full deflection 960 / 9 pixels from the touch-down point.
        float full = 960f / 9f;
        // The knob's centre can travel (260 - 112) / 2 = 74 units. A finger at half deflection,
        // about 53 pixels, therefore moves it 37.
        float rim = (260f - 112f) * 0.5f;
        Touch(1, new Vector2(x, 600f), TouchPhase.Began);
        Assert.Equal(Vector2.Zero, KnobOf(stick));

        Touch(1, new Vector2(x + full * 0.5f, 600f), TouchPhase.Moved);
        Assert.Equal(rim * 0.5f, KnobOf(stick).X, 2);
        Assert.Equal(0f, KnobOf(stick).Y, 2);

        // Going 1.5 times too far on both axes tests the limit as a circle: the offset's length
        // must be 74, where clamping each axis alone would give about 105.
        Touch(1, new Vector2(x + 1.5f * full, 600f + 1.5f * full), TouchPhase.Moved);
        Assert.Equal(rim, KnobOf(stick).Length(), 2);
        Assert.True(KnobOf(stick).Y > 0f, "the knob goes up with a finger moving up");

        Touch(1, new Vector2(x + 1.5f * full, 600f + 1.5f * full), TouchPhase.Ended);
        Assert.Equal(Vector2.Zero, KnobOf(stick));
    }

    [Fact]
    public void A_finger_on_one_half_leaves_the_other_sticks_knob_where_it_is()
    {
        // The finger lands at x = 1500, right of the middle at 960, so it belongs to the look
        // stick alone.
        Touch(1, new Vector2(1500f, 600f), TouchPhase.Began);
        Touch(1, new Vector2(1560f, 640f), TouchPhase.Moved);
        Assert.Equal(Vector2.Zero, KnobOf("JoystickWalk"));
        Assert.NotEqual(Vector2.Zero, KnobOf("JoystickLook"));
    }
}
