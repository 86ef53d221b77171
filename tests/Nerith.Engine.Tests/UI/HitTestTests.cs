/*
 * Checks which widget the pointer is taken to be over. Each test lays out boxes in a UiScene, runs
 * a frame so the widget system takes up the changes, and then asks for the widget at a point or
 * for the state of the mouse or a finger. The main test keeps two boxes in the same place and
 * varies one condition per case, so the expected name shows whether that condition hides the upper
 * box.
 */
using System.Numerics;
using Nerith.Engine.Input;
using Nerith.Engine.UI;

namespace Nerith.Engine.Tests.UI;

public class HitTestTests
{
    /// <summary>
    /// Inside the boxes below, which span 100 to 200 on both axes.
    /// </summary>
    static readonly Vector2 Middle = new(150f, 150f);

    /// <summary>Two overlapping boxes, "Bottom" drawn first; each case changes one thing about "Top".</summary>
    [Theory]
    [InlineData("top drawn later", "Top")]
    [InlineData("top is a child of bottom", "Top")]
    [InlineData("top moved before bottom", "Bottom")]
    [InlineData("top inactive", "Bottom")]
    [InlineData("top widget disabled", "Bottom")]
    [InlineData("top image not a raycast target", "Bottom")]
    [InlineData("top image disabled", "Bottom")]
    [InlineData("top has only a raycast text", "Top")]
    [InlineData("top group lets raycasts through", "Bottom")]
    [InlineData("top group not interactable", "Top")]
    [InlineData("top canvas sorts higher", "Top")]
    [InlineData("top canvas enabled first at equal order", "Bottom")]
    public void The_topmost_target_takes_the_pointer(string setup, string expected)
    {
        var ui = new UiScene();
        Widget bottom = ui.Box("Bottom", new Vector2(100f), new Vector2(100f));
        // In the text case Top gets no image, so only its Text can catch the pointer.
        Widget top = ui.Box("Top", new Vector2(100f), new Vector2(100f), image: setup != "top has only a raycast text");
        switch (setup)
        {
            case "top is a child of bottom":
                top.Transform.SetParent(bottom.Transform, worldPositionStays: false);
                // Top would otherwise keep its offset of 100 from its new parent and sit at 200 to
                // 300, missing Middle.
                top.AnchoredPosition = Vector2.Zero;
                break;
            // First among its siblings, Top is drawn before Bottom and so lies beneath it.
            case "top moved before bottom": top.Transform.SetSiblingIndex(0); break;
            case "top inactive": top.SceneObject.SetActive(false); break;
            case "top widget disabled": top.Enabled = false; break;
            case "top image not a raycast target": top.SceneObject.GetComponent<Image>()!.RaycastTarget = false; break;
            case "top image disabled": top.SceneObject.GetComponent<Image>()!.Enabled = false; break;
            case "top has only a raycast text": top.SceneObject.AddComponent<Text>().RaycastTarget = true; break;
            case "top group lets raycasts through": top.SceneObject.AddComponent<CanvasGroup>().BlocksRaycasts = false; break;
            // Such a group still stops the pointer: Top is hit and shields Bottom, even though its
            // controls do not respond.
            case "top group not interactable": top.SceneObject.AddComponent<CanvasGroup>().Interactable = false; break;
            case "top canvas sorts higher":
            case "top canvas enabled first at equal order":
                {
                    // Bottom moves to a canvas enabled later, which would draw over ours at equal sort orders.
                    Canvas overlay = ui.Runtime.CreateObject("Overlay").AddComponent<Canvas>();
                    // An equal reference resolution keeps Bottom over the same pixels in its new
                    // canvas.
                    overlay.ReferenceResolution = ui.Canvas.ReferenceResolution;
                    bottom.Transform.SetParent(overlay.Transform, worldPositionStays: false);
                    // At 1 our canvas sorts above the overlay and Top wins; at 0 the two tie, the
                    // later enabled overlay is on top and Bottom wins.
                    ui.Canvas.SortOrder = setup == "top canvas sorts higher" ? 1 : 0;
                    break;
                }
        }
        ui.Frame();
        Assert.Equal(expected, ui.Widgets.WidgetAt(Middle)?.Name);
    }

    [Fact]
    public void Nothing_is_hit_outside_every_widget_or_in_a_disabled_canvas()
    {
        var ui = new UiScene();
        ui.Box("Box", new Vector2(100f), new Vector2(100f));
        ui.Frame();
        Assert.Null(ui.Widgets.WidgetAt(new Vector2(50f, 150f)));
        // The hit proves the box is there, so the null after the canvas is disabled is due to the
        // canvas.
        Assert.NotNull(ui.Widgets.WidgetAt(Middle));

        ui.Canvas.Enabled = false;
        ui.Frame();
        Assert.Null(ui.Widgets.WidgetAt(Middle));
        Assert.Empty(ui.Widgets.DrawOrder);
    }

    [Fact]
    public void Pointer_over_widget_answers_for_the_mouse_and_for_each_finger()
    {
        var ui = new UiScene();
        ui.Box("Box", new Vector2(100f), new Vector2(100f));
        ui.Input.MousePosition = Middle;
        // Finger 3 rests on the box and finger 4 beside it; 9, asked for below, is not touching at
        // all.
        ui.Input.SetTouches([
            new Touch(3, Middle, Vector2.Zero, TouchPhase.Stationary),
            new Touch(4, new Vector2(500f), Vector2.Zero, TouchPhase.Stationary)]);
        ui.Frame();

        Assert.True(ui.Widgets.IsPointerOverWidget());
        Assert.True(ui.Widgets.IsPointerOverWidget(3));
        Assert.False(ui.Widgets.IsPointerOverWidget(4));
        Assert.False(ui.Widgets.IsPointerOverWidget(9));

        // No frame runs after this move, so the answer must use the current mouse position, not
        // the one from the last frame.
        ui.Input.MousePosition = new Vector2(500f);
        Assert.False(ui.Widgets.IsPointerOverWidget());

        ui.Input.MousePosition = Middle;
        // The mouse and finger 3 are both over the box again, so the two false answers come from
        // the switch alone.
        ui.Widgets.PointerEnabled = false;
        Assert.False(ui.Widgets.IsPointerOverWidget());
        Assert.False(ui.Widgets.IsPointerOverWidget(3));
    }
}
