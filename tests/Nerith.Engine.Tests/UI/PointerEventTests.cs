/*
 * Drives the widget system with simulated mouse and touch input and compares the pointer events
 * that come out, in order, as one string. UiScene supplies the runtime, and each of its mouse or
 * touch helpers sets the input and then steps a frame, which is when the events are sent.
 * Recorders on the widgets append "Name:Kind" to the scene's single Events list, so the order
 * holds across widgets too. Widgets without a recorder leave no trace there.
 */
using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Diagnostics;
using Nerith.Engine.Input;
using Nerith.Engine.UI;

namespace Nerith.Engine.Tests.UI;

public class PointerEventTests
{
    /// <summary>
    /// The centres of the two boxes made by TwoBoxes: A spans 100 to 200 on both axes, B spans 400
    /// to 500 in x and 100 to 200 in y.
    /// </summary>
    static readonly Vector2 A = new(150f, 150f);
    static readonly Vector2 B = new(450f, 150f);

    static (UiScene ui, Widget a, Widget b) TwoBoxes()
    {
        var ui = new UiScene();
        Widget a = ui.Box("A", new Vector2(100f), new Vector2(100f));
        Widget b = ui.Box("B", new Vector2(400f, 100f), new Vector2(100f));
        ui.Record(a);
        ui.Record(b);
        return (ui, a, b);
    }

    /// <summary>
    /// The default threshold is inclusive: 7.9 pixels still clicks, 8 drags. Even 30 pixels up ends
    /// at y = 180, inside A, so A gets its own Drop, and a drag never ends in a Click.
    /// </summary>
    [Theory]
    [InlineData(0f, "A:Down A:Up A:Click")]
    [InlineData(7.9f, "A:Down A:Up A:Click")]
    [InlineData(8f, "A:Down A:BeginDrag A:Drag A:Up A:Drop A:EndDrag")]
    [InlineData(30f, "A:Down A:BeginDrag A:Drag A:Up A:Drop A:EndDrag")]
    public void Movement_past_the_threshold_turns_a_click_into_a_drag(float move, string expected)
    {
        var (ui, _, _) = TwoBoxes();
        ui.MouseDown(A);
        ui.MouseMove(A + new Vector2(0f, move));
        ui.MouseUp(A + new Vector2(0f, move));
        Assert.Equal(expected, string.Join(' ', ui.Events));
    }

    [Fact]
    public void Dragging_from_one_widget_to_another_drops_on_the_second()
    {
        var (ui, a, _) = TwoBoxes();
        ui.MouseDown(A);
        ui.MouseMove(A + new Vector2(20f, 0f));
        ui.MouseMove(B);
        ui.MouseUp(B);

        Assert.Equal("A:Down A:BeginDrag A:Drag A:Drag A:Up B:Drop A:EndDrag", string.Join(' ', ui.Events));
        // A's own list leaves out B's Drop: index 0 is Down, 1 BeginDrag, 2 and 3 the Drags. Delta
        // is the step since the last move, 20 and then 280, while PressPosition stays at the first
        // press.
        var received = a.SceneObject.GetComponent<EventRecorder>()!.Received;
        Assert.All(received, e => Assert.Equal(A, e.PressPosition));
        Assert.Equal(new Vector2(20f, 0f), received[2].Delta);
        Assert.Equal(B - A - new Vector2(20f, 0f), received[3].Delta);
        Assert.Equal(PointerEvent.MouseId, received[0].PointerId);
    }

    [Fact]
    public void Releasing_over_another_widget_releases_without_a_click()
    {
        var (ui, _, _) = TwoBoxes();
        // Raised far above the 300 pixels between the boxes, so the jump to B cannot become a drag
        // and only the click rule is tested.
        ui.Widgets.DragThreshold = 10_000f;
        ui.MouseDown(A);
        ui.MouseUp(B);
        Assert.Equal("A:Down A:Up", string.Join(' ', ui.Events));
    }

    [Fact]
    public void Events_bubble_to_the_nearest_ancestor_with_a_handler()
    {
        var ui = new UiScene();
        Widget outer = ui.Box("Outer", new Vector2(100f), new Vector2(300f));
        // Point A lies on Icon, which has no handler, and neither has Middle, so the event climbs
        // two levels to Outer.
        Widget middle = ui.Box("Middle", Vector2.Zero, new Vector2(200f), outer.Transform, image: false);
        ui.Box("Icon", Vector2.Zero, new Vector2(100f), middle.Transform);
        ui.Record(outer);
        ui.Click(A);
        Assert.Equal("Outer:Down Outer:Up Outer:Click", string.Join(' ', ui.Events));
    }

    [Fact]
    public void Fingers_are_tracked_apart_and_a_cancelled_touch_never_clicks()
    {
        var (ui, _, _) = TwoBoxes();
        ui.Input.SetTouches([new Touch(0, A, Vector2.Zero, TouchPhase.Began), new Touch(1, B, Vector2.Zero, TouchPhase.Began)]);
        ui.Frame();
        // Finger 0 lifts and finger 1 is cancelled in the same frame. Both give Up, but only the
        // lifted one gives Click.
        ui.Input.SetTouches([new Touch(0, A, Vector2.Zero, TouchPhase.Ended), new Touch(1, B, Vector2.Zero, TouchPhase.Canceled)]);
        ui.Frame();
        Assert.Equal("A:Down B:Down A:Up A:Click B:Up", string.Join(' ', ui.Events));
    }

    [Fact]
    public void A_finger_that_vanishes_mid_drag_is_cancelled()
    {
        var (ui, _, _) = TwoBoxes();
        ui.Touch(5, A, TouchPhase.Began);
        ui.Touch(5, B, TouchPhase.Moved);
        // The touch disappears without an Ended or Canceled phase. The widget still gets Up and
        // EndDrag, but B gets no Drop although the finger was last over it. The second frame shows
        // that the ending is not sent again.
        ui.Input.ClearTouches();
        ui.Frame();
        ui.Frame();
        Assert.Equal("A:Down A:BeginDrag A:Drag A:Up A:EndDrag", string.Join(' ', ui.Events));
    }

    [Fact]
    public void Switching_pointer_input_off_cancels_the_drag_and_ignores_the_pointer()
    {
        var (ui, _, _) = TwoBoxes();
        ui.MouseDown(A);
        ui.MouseMove(B);
        // Turned off while a drag is under way: A gets Up and EndDrag without a Drop, and the
        // later release and click add nothing.
        ui.Widgets.PointerEnabled = false;
        ui.MouseUp(B);
        ui.Click(A);
        Assert.Equal("A:Down A:BeginDrag A:Drag A:Up A:EndDrag", string.Join(' ', ui.Events));
    }

    [Fact]
    public void A_group_that_is_not_interactable_swallows_the_pointer()
    {
        var (ui, a, _) = TwoBoxes();
        // Made after A with the same rectangle, so it lies on top. It must still be the hit
        // widget, since letting the press through would click A underneath.
        Widget cover = ui.Box("Cover", new Vector2(100f), new Vector2(100f));
        cover.SceneObject.AddComponent<CanvasGroup>().Interactable = false;
        ui.Record(cover);
        ui.Click(A);
        Assert.Empty(ui.Events);
        Assert.Same(cover, ui.Widgets.WidgetAt(A));
        Assert.NotSame(a, ui.Widgets.WidgetAt(A));
    }

    [Fact]
    public void A_failing_handler_is_logged_and_the_others_still_hear_the_event()
    {
        // Errors must be logged here, not rethrown, or the exception would end the test at
        // MouseDown.
        var ui = new UiScene(rethrowErrors: false);
        Widget box = ui.Box("Box", new Vector2(100f), new Vector2(100f));
        // Added before the recorder, so that the failure comes ahead of the handler that must
        // still be called.
        box.SceneObject.AddComponent<Throwing>();
        ui.Record(box);

        var logged = new List<string>();
        // Keeps only this test's message, as the log event is static; the finally block
        // unsubscribes even when the step throws.
        void Listen(LogLine line) { if (line.Message.Contains("handler broke")) logged.Add(line.Message); }
        Log.MessageLogged += Listen;
        try
        {
            ui.MouseDown(A);
        }
        finally { Log.MessageLogged -= Listen; }

        Assert.Equal(["Box:Down"], ui.Events);
        Assert.Single(logged);
    }

    sealed class Throwing : Component, IPointerDownHandler
    {
        public void OnPointerDown(PointerEvent e) => throw new InvalidOperationException("handler broke");
    }
}
