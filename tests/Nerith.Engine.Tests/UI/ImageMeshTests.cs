/*
 * Checks the triangles that ImageMesh.Build makes for an image: radial and linear fills, nine
 * slices, kept proportions and the empty cases. Each test sets up an image with NewImage, builds
 * it into a vertex list for a known rectangle, and measures the result by area, extents or texture
 * coordinates. Measuring shapes this way leaves the builder free to split them into triangles as
 * it likes, apart from the radial test, which relies on the second vertex being where the sweep
 * starts.
 */
using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Maths;
using Nerith.Engine.Rendering;
using Nerith.Engine.UI;

namespace Nerith.Engine.Tests.UI;

public class ImageMeshTests
{
    /// <summary>
    /// Runs from (10, 20) to (210, 120) with its centre at (110, 70); the expected numbers below
    /// follow from this.
    /// </summary>
    static readonly Rect Box = new(10f, 20f, 200f, 100f);

    static Image NewImage(Action<Image> setup)
    {
        var runtime = new Runtime(new RuntimeOptions { RethrowErrors = true });
        Image image = runtime.CreateObject("I").AddComponent<Image>();
        setup(image);
        return image;
    }

    /// <summary>
    /// Adds half the absolute cross product of each triple, so winding does not matter but
    /// overlapping triangles count twice. A right triangle with sides 200 and 100 gives 10000. The
    /// count must be a multiple of three.
    /// </summary>
    static float Area(List<UiVertex> tris)
    {
        float area = 0f;
        for (int i = 0; i < tris.Count; i += 3)
        {
            Vector2 a = tris[i].Position, b = tris[i + 1].Position, c = tris[i + 2].Position;
            area += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) * 0.5f;
        }
        return area;
    }

    /// <summary>
    /// The start points are the middles of the edges: origin 0 is the bottom (110, 20), 1 the right
    /// (210, 70), 2 the top (110, 120) and 3 the left (10, 70), with y growing upwards.
    /// </summary>
    [Theory]
    // amount, origin, clockwise, where the sweep starts (first edge point)
    [InlineData(0.25f, 0, true, 110f, 20f)]
    [InlineData(0.6f, 1, true, 210f, 70f)]
    [InlineData(0.5f, 2, false, 110f, 120f)]
    [InlineData(0.9f, 3, true, 10f, 70f)]
    [InlineData(1f, 2, true, 110f, 120f)]
    public void A_radial_fill_covers_its_share_of_the_rectangle(float amount, int origin, bool clockwise, float startX, float startY)
    {
        Image image = NewImage(i => { i.FillMethod = FillMethod.Radial360; i.FillAmount = amount; i.FillOrigin = origin; i.FillClockwise = clockwise; });
        var tris = new List<UiVertex>();
        ImageMesh.Build(image, Box, tris);

        // The sweep angle is shared out by a rectangle's edge, not its area, except at quarter turns; check those exactly.
        if (amount is 0.25f or 0.5f or 1f) Assert.Equal(amount * Box.Width * Box.Height, Area(tris), 1);
        Assert.True(Vector2.Distance(new Vector2(startX, startY), tris[1].Position) < 1e-3f, $"sweep starts at {tris[1].Position}");
        Assert.All(tris, v => Assert.True(v.Position.X >= Box.X - 1e-3f && v.Position.X <= Box.X + Box.Width + 1e-3f));
        // Texture coordinates must be the vertex's share of the rectangle, so a partial fill crops
        // the picture instead of squeezing it: (110, 20) gives (0.5, 0).
        Assert.All(tris, v => Assert.Equal((v.Position - Box.Min) / Box.Size, v.Uv));
    }

    [Fact]
    public void A_clockwise_quarter_from_the_top_lies_in_the_upper_right()
    {
        // FillClockwise is left unset, so this also relies on clockwise being the default.
        Image image = NewImage(i => { i.FillMethod = FillMethod.Radial360; i.FillAmount = 0.25f; i.FillOrigin = 2; });
        var tris = new List<UiVertex>();
        ImageMesh.Build(image, Box, tris);
        Assert.All(tris, v => Assert.True(v.Position.X >= Box.Center.X - 1e-3f && v.Position.Y >= Box.Center.Y - 1e-3f));
    }

    /// <summary>
    /// 0.3 of the width is 60 and of the height 30. From origin 1 the kept part ends at the far
    /// edge, so it starts at 210 - 60 = 150 or 120 - 30 = 90, with texture coordinates from 0.7 to
    /// 1.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 10f, 20f, 60f, 100f, 0f, 0.3f)]
    [InlineData(FillMethod.Horizontal, 1, 150f, 20f, 60f, 100f, 0.7f, 1f)]
    [InlineData(FillMethod.Vertical, 0, 10f, 20f, 200f, 30f, 0f, 0.3f)]
    [InlineData(FillMethod.Vertical, 1, 10f, 90f, 200f, 30f, 0.7f, 1f)]
    public void A_linear_fill_keeps_the_part_from_its_origin(FillMethod method, int origin, float x, float y, float w, float h, float uvFrom, float uvTo)
    {
        Image image = NewImage(i => { i.FillMethod = method; i.FillAmount = 0.3f; i.FillOrigin = origin; });
        var tris = new List<UiVertex>();
        ImageMesh.Build(image, Box, tris);
        // The limits start reversed so that the first vertex replaces them; an empty mesh would
        // leave them so and fail the check.
        Vector2 min = new(float.MaxValue), max = new(float.MinValue), uvMin = new(float.MaxValue), uvMax = new(float.MinValue);
        foreach (UiVertex v in tris)
        {
            min = Vector2.Min(min, v.Position); max = Vector2.Max(max, v.Position);
            uvMin = Vector2.Min(uvMin, v.Uv); uvMax = Vector2.Max(uvMax, v.Uv);
        }
        Assert.True(Vector2.Distance(new Vector2(x, y), min) < 1e-3f && Vector2.Distance(new Vector2(x + w, y + h), max) < 1e-3f, $"got {min}..{max}");
        float along = method == FillMethod.Horizontal ? uvMin.X : uvMin.Y, to = method == FillMethod.Horizontal ? uvMax.X : uvMax.Y;
        Assert.Equal(uvFrom, along, 4);
        Assert.Equal(uvTo, to, 4);
    }

    /// <summary>
    /// At width 200 the 20-wide borders fit: 10, 30, 190, 210. At width 20 they would need 40, so
    /// each shrinks to 10 and both inner edges meet at 20, leaving the middle column no width.
    /// </summary>
    [Theory]
    // rect width, height → x edges of the slices
    [InlineData(200f, 100f, new[] { 10f, 30f, 190f, 210f })]
    [InlineData(20f, 100f, new[] { 10f, 20f, 20f, 30f })]
    public void Nine_slices_keep_the_border_size_and_shrink_it_only_when_the_rectangle_is_too_small(float width, float height, float[] xEdges)
    {
        var sprite = new Sprite("frame", 64, 64) { Border = new Vector4(20f, 10f, 20f, 10f) };
        Image image = NewImage(i => i.Sprite = sprite);
        var tris = new List<UiVertex>();
        ImageMesh.Build(image, new Rect(10f, 20f, width, height), tris);

        var xs = new SortedSet<float>();
        // Rounding keeps tiny float differences from counting as extra edges, and the set merges
        // equal ones, as it does for the repeated 20 in the second case.
        foreach (UiVertex v in tris) xs.Add(MathF.Round(v.Position.X, 3));
        Assert.Equal(new SortedSet<float>(xEdges), xs);
        Assert.Equal(width * height, Area(tris), 1);
        // The texture is still cut at the sprite's own border, 20 of 64 pixels, even when the
        // drawn border has shrunk.
        Assert.Contains(tris, v => MathF.Abs(v.Uv.X - 20f / 64f) < 1e-5f);
    }

    [Fact]
    public void Preserve_aspect_centres_the_sprite_at_its_own_proportions()
    {
        Image image = NewImage(i => { i.Sprite = new Sprite("square", 32, 32); i.PreserveAspect = true; });
        var tris = new List<UiVertex>();
        ImageMesh.Build(image, Box, tris);
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (UiVertex v in tris) { min = Vector2.Min(min, v.Position); max = Vector2.Max(max, v.Position); }
        // A square in a 200 by 100 box is limited by the height to 100 by 100, and the spare 100
        // of width is split evenly: x = 10 + 50.
        Assert.Equal(new Rect(60f, 20f, 100f, 100f), Rect.FromMinMax(min, max));
    }

    [Fact]
    public void Nothing_is_built_for_an_empty_fill_or_an_empty_rectangle()
    {
        // The list starts with a leftover vertex, so finding it empty shows that Build clears it
        // even when it has nothing to add.
        var tris = new List<UiVertex> { default };
        ImageMesh.Build(NewImage(i => { i.FillMethod = FillMethod.Radial360; i.FillAmount = 0f; }), Box, tris);
        Assert.Empty(tris);
        ImageMesh.Build(NewImage(_ => { }), new Rect(0f, 0f, 0f, 10f), tris);
        Assert.Empty(tris);
    }
}
