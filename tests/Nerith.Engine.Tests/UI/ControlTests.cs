/*
 * Drives buttons and sliders with simulated mouse input and checks what they report and how they
 * look. Each test builds a UiScene, places widgets on its canvas in pixels, then presses, moves or
 * releases the pointer. Those pointer calls each step one frame, so the asserts that follow read
 * state the UI has already processed. The slider tests get their track, fill and handle from
 * MakeSlider.
 */
using System.Numerics;
using Nerith.Engine.Maths;
using Nerith.Engine.UI;

namespace Nerith.Engine.Tests.UI;

public class ControlTests
{
    /// <summary>
    /// The middle of the 100 by 100 button that the tests place at (100, 100).
    /// </summary>
    static readonly Vector2 Centre = new(150f, 150f);

    [Theory]
    [InlineData(true, true, 1)]
    [InlineData(false, true, 0)]
    [InlineData(true, false, 0)]
    public void A_button_clicks_only_when_it_and_its_groups_allow(bool interactable, bool groupInteractable, int clicks)
    {
        var ui = new UiScene();
        Widget panel = ui.Box("Panel", Vector2.Zero, new Vector2(400f), image: false);
        // The group sits on the parent panel, so the case with only the group off shows that a
        // button obeys a group above it.
        panel.SceneObject.AddComponent<CanvasGroup>().Interactable = groupInteractable;
        Widget w = ui.Box("Button", new Vector2(100f), new Vector2(100f), panel.Transform);
        Button button = w.SceneObject.AddComponent<Button>();
        button.Interactable = interactable;
        int clicked = 0;
        button.Clicked += () => clicked++;

        ui.Click(Centre);
        Assert.Equal(clicks, clicked);
        // The mouse still rests on it: an answering button shows the hover.
        Assert.Equal(clicks == 1 ? button.FocusedColour : button.DisabledColour, w.Image!.Tint);
    }

    [Fact]
    public void A_held_button_shows_its_pressed_colour_until_released()
    {
        var ui = new UiScene();
        Widget w = ui.Box("Button", new Vector2(100f), new Vector2(100f));
        Button button = w.SceneObject.AddComponent<Button>();
        button.PressedColour = Colour.Red;
        ui.MouseDown(Centre);
        Assert.True(button.IsPressed);
        Assert.Equal(Colour.Red, w.Image!.Tint);
        // Released far outside the button, so it ends neither pressed nor hovered and must return
        // to its normal colour, not the focused one.
        ui.MouseUp(new Vector2(900f));
        Assert.False(button.IsPressed);
        Assert.Equal(button.NormalColour, w.Image.Tint);
    }

    static (UiScene ui, Slider slider, Widget fill, Widget handle) MakeSlider(float min, float max, bool whole)
    {
        var ui = new UiScene();
        // 200 wide from x = 100: the pointer's x − 100 is half a percent per pixel.
        Widget track = ui.Box("Track", new Vector2(100f, 100f), new Vector2(200f, 20f));
        Widget fill = ui.Box("Fill", Vector2.Zero, Vector2.Zero, track.Transform);
        // Box leaves AnchorMin at zero and the size is zero, so the fill spans the track's height
        // and ends at AnchorMax.X, which the slider moves.
        fill.AnchorMax = new Vector2(0f, 1f);
        Widget handle = ui.Box("Handle", Vector2.Zero, new Vector2(10f), track.Transform);
        Slider slider = track.SceneObject.AddComponent<Slider>();
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.WholeNumbers = whole;
        slider.FillRect = fill;
        slider.Handle = handle;
        return (ui, slider, fill, handle);
    }

    /// <summary>
    /// In the second row x = 156 is 0.28 of the track, 2.8 of 10, rounded to 3. In the third x =
    /// 400 lies past the track's end at 300, so the value stops at the maximum.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, false, 150f, 250f, 0.25f, 0.75f)]
    [InlineData(0f, 10f, true, 156f, 251f, 3f, 8f)]
    [InlineData(-1f, 1f, false, 120f, 400f, -0.8f, 1f)]
    public void Pressing_and_dragging_a_slider_sets_its_value(float min, float max, bool whole, float pressX, float dragX, float pressed, float dragged)
    {
        var (ui, slider, fill, handle) = MakeSlider(min, max, whole);
        var heard = new List<float>();
        slider.ValueChanged += heard.Add;

        ui.MouseDown(new Vector2(pressX, 110f));
        Assert.Equal(pressed, slider.Value, 4);
        // y = 130 is above the track, which spans 100 to 120, so the slider has to keep following
        // a pointer that has left it.
        ui.MouseMove(new Vector2(dragX, 130f));
        ui.MouseUp(new Vector2(dragX, 130f));

        Assert.Equal(dragged, slider.Value, 4);
        Assert.Equal(dragged, heard[^1], 4);
        float t = (dragged - min) / (max - min);
        Assert.Equal(t, fill.AnchorMax.X, 4);
        Assert.Equal(t, handle.AnchorMin.X, 4);
        Assert.Equal(t, handle.AnchorMax.X, 4);
    }

    [Fact]
    public void Setting_a_value_clamps_it_and_only_notifies_changes()
    {
        var (_, slider, _, _) = MakeSlider(0f, 10f, false);
        var heard = new List<float>();
        slider.ValueChanged += heard.Add;
        // 42 is clamped to 10 and heard, 10 again is no change, 3 is set silently, and NaN is
        // ignored, which leaves 3.
        slider.Value = 42f;
        slider.Value = 10f;
        slider.SetValueWithoutNotify(3f);
        slider.Value = float.NaN;
        Assert.Equal([10f], heard);
        Assert.Equal(3f, slider.Value);
    }
}
