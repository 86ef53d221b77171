/*
 * Drives the mouse-as-touch path through whole frames of a headless runtime. Each call of Frame
 * feeds one button state and position into the input, runs one host frame and reads back touch 0,
 * so the phases a test sees depend on the order of its calls. The constructor puts one 200 by 100
 * button at (100, 100) on a 1280 by 720 canvas: (150, 150) lies on it, (600, 300) does not. The
 * test framework builds a new instance for each test, so the click count starts at zero.
 */
using System.Numerics;
using Nerith.Desktop.Platform;
using Nerith.Engine.Core;
using Nerith.Engine.Hosting;
using Nerith.Engine.Input;
using Nerith.Engine.UI;

namespace Nerith.Desktop.Tests;

/// <summary>The mouse standing in for a finger on the touch path, fed into a runtime with one button on screen.</summary>
public class MouseFingerTests
{
    readonly Runtime runtime = new(new RuntimeOptions { Seed = 1, RethrowErrors = true });
    readonly HeadlessHost host;
    readonly MouseFinger finger = new();
    readonly Touch[] buffer = new Touch[10];
    int clicks;

    public MouseFingerTests()
    {
        host = new HeadlessHost(runtime, 1f / 60f);
        runtime.Input.ScreenSize = new Vector2(1280f, 720f);
        runtime.Build(() =>
        {
            SceneObject root = runtime.CreateObject("Canvas");
            root.AddComponent<Canvas>().ReferenceResolution = new Vector2(1280f, 720f);
            root.AddComponent<Widget>();
            SceneObject button = runtime.CreateObject("Button");
            button.Transform.SetParent(root.Transform, false);
            Widget w = button.AddComponent<Widget>();
            w.AnchorMin = w.AnchorMax = Vector2.Zero;
            w.Pivot = Vector2.Zero;
            w.AnchoredPosition = new Vector2(100f, 100f);
            w.SizeDelta = new Vector2(200f, 100f);
            button.AddComponent<Image>();
            button.AddComponent<Button>().Clicked += () => clicks++;
        });
    }

    /// <summary>
    /// The feed comes before the run, so that the frame sees this state; null means that no touch
    /// is left.
    /// </summary>
    TouchPhase? Frame(bool down, Vector2 at)
    {
        finger.Feed(runtime.Input, down, at, buffer);
        host.Run(1);
        return runtime.Input.TouchCount == 0 ? null : runtime.Input.GetTouch(0).phase;
    }

    [Fact]
    public void A_click_on_a_button_is_one_tap_of_finger_0_and_presses_the_button_once()
    {
        // As the window does: the real left button is down, then the finger writes over it.
        runtime.Input.SetMouseButton(MouseButton.Left, true);
        Assert.Equal(TouchPhase.Began, Frame(true, new Vector2(150f, 150f)));
        Assert.False(runtime.Input.GetMouseButton(MouseButton.Left));
        Assert.Equal(MouseFinger.FingerId, runtime.Input.GetTouch(0).fingerId);
        Assert.Equal(TouchPhase.Stationary, Frame(true, new Vector2(150f, 150f)));
        Assert.Equal(TouchPhase.Ended, Frame(false, new Vector2(150f, 150f)));
        // Ended is reported for one frame only; with the button still up, the next frame has no
        // touch.
        Assert.Null(Frame(false, new Vector2(150f, 150f)));

        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_drag_reports_its_motion_since_the_last_frame()
    {
        Frame(true, new Vector2(600f, 300f));
        Assert.Equal(TouchPhase.Moved, Frame(true, new Vector2(630f, 290f)));
        // (630 - 600, 290 - 300) gives (30, -10).
        Assert.Equal(new Vector2(30f, -10f), runtime.Input.GetTouch(0).deltaPosition);
        Assert.Equal(0, clicks);
    }
}
