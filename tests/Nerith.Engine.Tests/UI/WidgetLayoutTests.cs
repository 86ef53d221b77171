/*
 * Tests where widgets end up on the screen: anchors, pivots, nesting, scale, rotation, canvas
 * scaling and the setters that work backwards from a wanted position. Tests set a widget up
 * through Place or UiScene.Box, step a frame to run layout, and compare ScreenRect with numbers
 * worked out by hand. In a UiScene the reference resolution equals the screen size, so canvas
 * units are pixels until a test overrides it. Screen y runs upwards, and a rectangle's X and Y are
 * its lower-left corner.
 */
using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Maths;
using Nerith.Engine.UI;

namespace Nerith.Engine.Tests.UI;

public class WidgetLayoutTests
{
    /// <summary>
    /// Compares within a tolerance because layout works in floats. A NaN in the actual rectangle
    /// fails too, since no comparison with it is true.
    /// </summary>
    static void AssertRect(Rect actual, float x, float y, float w, float h, float tolerance = 1e-3f)
    {
        Assert.True(MathF.Abs(actual.X - x) < tolerance && MathF.Abs(actual.Y - y) < tolerance
            && MathF.Abs(actual.Width - w) < tolerance && MathF.Abs(actual.Height - h) < tolerance,
            $"expected ({x}, {y}, {w}, {h}), got {actual}");
    }

    /// <summary>
    /// Takes float arrays because attribute arguments cannot hold a Vector2. Anchors come as min x,
    /// min y, max x, max y, in fractions of the parent.
    /// </summary>
    static Widget Place(UiScene ui, float[] anchors, float[] pivot, float[] position, float[] size, Transform? parent = null)
    {
        Widget w = ui.Box("W", Vector2.Zero, Vector2.Zero, parent);
        w.AnchorMin = new Vector2(anchors[0], anchors[1]);
        w.AnchorMax = new Vector2(anchors[2], anchors[3]);
        w.Pivot = new Vector2(pivot[0], pivot[1]);
        w.AnchoredPosition = new Vector2(position[0], position[1]);
        w.SizeDelta = new Vector2(size[0], size[1]);
        return w;
    }

    /// <summary>
    /// Size is the anchor span times the parent plus the size delta; the pivot sits at its own
    /// fraction of that span, moved by the anchored position. For the stretched row, 1920 - 40 =
    /// 1880 wide about a pivot at 960 puts the left edge at 960 - 940 = 20.
    /// </summary>
    [Theory]
    // anchors (min x, min y, max x, max y), pivot, anchored position, size delta → screen rect on 1920×1080
    [InlineData(new[] { .5f, .5f, .5f, .5f }, new[] { .5f, .5f }, new[] { 0f, 0f }, new[] { 100f, 100f }, 910f, 490f, 100f, 100f)]
    [InlineData(new[] { 0f, 0f, 0f, 0f }, new[] { 0f, 0f }, new[] { 10f, 20f }, new[] { 200f, 50f }, 10f, 20f, 200f, 50f)]
    [InlineData(new[] { 1f, 1f, 1f, 1f }, new[] { 1f, 1f }, new[] { -10f, -10f }, new[] { 100f, 40f }, 1810f, 1030f, 100f, 40f)]
    [InlineData(new[] { .5f, .5f, .5f, .5f }, new[] { 0f, .5f }, new[] { 30f, 0f }, new[] { 100f, 60f }, 990f, 510f, 100f, 60f)]
    [InlineData(new[] { 0f, 0f, 1f, 1f }, new[] { .5f, .5f }, new[] { 0f, 0f }, new[] { -40f, -20f }, 20f, 10f, 1880f, 1060f)]
    [InlineData(new[] { 0f, 1f, 1f, 1f }, new[] { .5f, 1f }, new[] { 0f, -5f }, new[] { -100f, 60f }, 50f, 1015f, 1820f, 60f)]
    [InlineData(new[] { .25f, 0f, .75f, .5f }, new[] { 0f, 0f }, new[] { 10f, 0f }, new[] { 0f, 0f }, 490f, 0f, 960f, 540f)]
    public void Anchors_pivot_position_and_size_place_the_rectangle(float[] anchors, float[] pivot, float[] position, float[] size,
        float x, float y, float w, float h)
    {
        var ui = new UiScene();
        Widget widget = Place(ui, anchors, pivot, position, size);
        ui.Frame();
        AssertRect(widget.ScreenRect, x, y, w, h);
    }

    [Fact]
    public void Children_lay_out_in_their_parent_and_follow_its_scale_about_the_pivot()
    {
        var ui = new UiScene();
        Widget panel = ui.Box("Panel", Vector2.Zero, Vector2.Zero);
        panel.StretchToParent(100f);
        // Anchored to the bottom centre of the panel, whose lower edge is at 100: the button
        // starts at y = 100 + 10 and x = 960 - 100.
        Widget button = Place(ui, [.5f, 0f, .5f, 0f], [.5f, 0f], [0f, 10f], [200f, 50f], panel.Transform);
        Widget label = ui.Box("Label", Vector2.Zero, Vector2.Zero, button.Transform);
        label.StretchToParent(5f);

        Widget scaled = Place(ui, [.5f, .5f, .5f, .5f], [.5f, .5f], [0f, 0f], [200f, 100f]);
        // Doubling 200 × 100 about the centre (960, 540) gives 400 × 200 from (760, 440), and the
        // stretched child must fill just that.
        scaled.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        Widget fill = ui.Box("Fill", Vector2.Zero, Vector2.Zero, scaled.Transform);
        fill.StretchToParent();
        ui.Frame();

        AssertRect(panel.ScreenRect, 100f, 100f, 1720f, 880f);
        AssertRect(button.ScreenRect, 860f, 110f, 200f, 50f);
        AssertRect(label.ScreenRect, 865f, 115f, 190f, 40f);
        AssertRect(fill.ScreenRect, 760f, 440f, 400f, 200f);
        Assert.Same(button, label.ParentWidget);
        Assert.Same(ui.Canvas, label.Canvas);
    }

    /// <summary>
    /// The last row tells how the ratios mix: width gives 1 and height 0.5, and halfway between is
    /// √0.5 ≈ 0.707, a geometric mean, not the average 0.75.
    /// </summary>
    [Theory]
    // screen size, match width-or-height → screen pixels per canvas unit, with a 1920×1080 reference
    [InlineData(1920f, 1080f, 0.5f, 1f)]
    [InlineData(1280f, 720f, 0.5f, 2f / 3f)]
    [InlineData(3840f, 2160f, 0f, 2f)]
    [InlineData(1920f, 540f, 0f, 1f)]
    [InlineData(1920f, 540f, 1f, 0.5f)]
    [InlineData(1920f, 540f, 0.5f, 0.70710678f)]
    public void Canvas_scales_with_the_screen_and_corner_widgets_keep_their_margins(float width, float height, float match, float scale)
    {
        var ui = new UiScene(width, height);
        // Replaces the reference set by UiScene, which would otherwise keep the scale at 1.
        ui.Canvas.ReferenceResolution = new Vector2(1920f, 1080f);
        ui.Canvas.MatchWidthOrHeight = match;
        Widget corner = Place(ui, [1f, 1f, 1f, 1f], [1f, 1f], [-20f, -20f], [100f, 100f]);
        ui.Frame();

        Assert.Equal(scale, ui.Canvas.ScaleFactor, 4);
        // Margin and size together are 20 + 100 = 120 canvas units from the far corner, so at a
        // scale of 2/3 the widget starts 80 pixels in.
        AssertRect(corner.ScreenRect, width - 120f * scale, height - 120f * scale, 100f * scale, 100f * scale);
    }

    [Fact]
    public void Constant_pixel_size_ignores_the_reference_resolution()
    {
        var ui = new UiScene(1280f, 720f);
        ui.Canvas.ReferenceResolution = new Vector2(1920f, 1080f);
        // In the scaling mode this screen would give 2/3; here a canvas unit stays one pixel.
        ui.Canvas.ScaleMode = ScaleMode.ConstantPixelSize;
        Widget w = Place(ui, [0f, 0f, 0f, 0f], [0f, 0f], [10f, 10f], [100f, 100f]);
        ui.Frame();
        Assert.Equal(1f, ui.Canvas.ScaleFactor);
        AssertRect(w.ScreenRect, 10f, 10f, 100f, 100f);
    }

    [Theory]
    [InlineData(new[] { .5f, .5f, .5f, .5f }, new[] { .5f, .5f })]
    [InlineData(new[] { 0f, 0f, 1f, 0f }, new[] { .3f, .7f })]
    [InlineData(new[] { 0f, 0f, 1f, 1f }, new[] { 1f, 0f })]
    public void Set_screen_position_puts_the_pivot_on_the_point_whatever_the_anchors(float[] anchors, float[] pivot)
    {
        var ui = new UiScene(1280f, 720f);
        ui.Canvas.ReferenceResolution = new Vector2(1920f, 1080f);
        // Offset, inset and scaled inside a canvas that is itself at 2/3, so the setter has to
        // undo several transforms to reach the point.
        Widget parent = Place(ui, [0f, 0f, 1f, 1f], [.5f, .5f], [40f, -30f], [-200f, -100f]);
        parent.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1f);
        // Positioned before any layout has run: the parents are brought up to date on the spot.
        Widget label = Place(ui, anchors, pivot, [0f, 0f], [80f, 30f], parent.Transform);
        var target = new Vector2(333f, 222f);
        label.SetScreenPosition(target);
        // Local zero is the widget's pivot, so this measures how far the pivot landed from the
        // target.
        Assert.True(Vector2.Distance(target, label.LocalToScreenPoint(Vector2.Zero)) < 1e-2f);

        // A normal layout pass must give the same point again, which shows that the setter stored
        // it in the widget's layout values.
        ui.Frame();
        Assert.True(Vector2.Distance(target, label.LocalToScreenPoint(Vector2.Zero)) < 1e-2f);
    }

    [Fact]
    public void A_rotated_widget_takes_the_pointer_where_it_is_drawn()
    {
        var ui = new UiScene();
        Widget bar = Place(ui, [.5f, .5f, .5f, .5f], [.5f, .5f], [0f, 0f], [200f, 20f]);
        bar.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
        ui.Frame();
        // Turned upright, the bar covers x 950 to 970 and y 440 to 640. The first point is inside
        // only because of the turn, and the second would be inside only without it.
        Assert.True(bar.Contains(new Vector2(960f, 620f)));
        Assert.False(bar.Contains(new Vector2(1040f, 540f)));
        AssertRect(bar.ScreenRect, 950f, 440f, 20f, 200f);
    }

    [Fact]
    public void Offsets_edit_the_corners_and_keep_the_other_corner()
    {
        var ui = new UiScene();
        // An off-centre pivot makes the setters move the position as well as the size: pulling the
        // left edge in by 10 narrows the widget by 10 and shifts the pivot by 7.5.
        Widget w = Place(ui, [0f, 0f, 1f, 1f], [.25f, .75f], [0f, 0f], [0f, 0f]);
        w.OffsetMin = new Vector2(10f, 20f);
        w.OffsetMax = new Vector2(-30f, -40f);
        ui.Frame();
        AssertRect(w.ScreenRect, 10f, 20f, 1880f, 1020f);
        // Setting OffsetMax afterwards must leave the first corner as it was.
        Assert.Equal(new Vector2(10f, 20f), w.OffsetMin);
    }

    [Fact]
    public void Non_finite_values_are_refused_and_the_old_ones_kept()
    {
        var ui = new UiScene();
        Widget w = Place(ui, [0f, 0f, 0f, 0f], [0f, 0f], [10f, 10f], [50f, 50f]);
        // One bad component refuses the whole vector: y stays 10 and does not become 1.
        w.AnchoredPosition = new Vector2(float.NaN, 1f);
        w.SetScreenPosition(new Vector2(float.PositiveInfinity, 0f));
        ui.Frame();
        AssertRect(w.ScreenRect, 10f, 10f, 50f, 50f);
    }
}
