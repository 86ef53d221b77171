/*
 * Checks PixelCanvas by drawing on small canvases and reading the pixels back. Area tests compare
 * the summed alpha with the exact area from geometry, while the others probe chosen pixels, the
 * bytes of the sprite made from a canvas, or the log. A test builds its own canvas, so nothing
 * drawn carries over. Pixel row 0 is the bottom of the canvas but the last row of a sprite.
 */
using System.Numerics;
using Nerith.Engine.Diagnostics;
using Nerith.Engine.Maths;
using Nerith.Engine.Rendering;

namespace Nerith.Engine.Tests.UI;

public class PixelCanvasTests
{
    /// <summary>
    /// Sums alpha, so white drawn once on an empty canvas yields its area in pixels: a half-covered
    /// edge pixel adds 0.5.
    /// </summary>
    static float Coverage(PixelCanvas canvas)
    {
        float sum = 0f;
        for (int y = 0; y < canvas.Height; y++)
            for (int x = 0; x < canvas.Width; x++)
                sum += canvas.GetPixel(x, y).a;
        return sum;
    }

    /// <summary>
    /// Expected areas come from geometry. The line runs 24 across and 32 up, so it is 40 long; at
    /// width 6 that gives 240, plus two round caps of radius 3 that make one circle of 9π.
    /// </summary>
    [Theory]
    [InlineData("circle r5", 25f * MathF.PI)]
    [InlineData("circle r30.5", 30.5f * 30.5f * MathF.PI)]
    [InlineData("ring quarter", (900f - 100f) * MathF.PI / 4f)]
    [InlineData("ring three quarters across zero", (900f - 100f) * MathF.PI * 0.75f)]
    [InlineData("stroked circle", 2f * MathF.PI * 20f * 4f)]
    [InlineData("rounded rect", 40f * 20f - (4f - MathF.PI) * 36f)]
    [InlineData("line", 40f * 6f + 9f * MathF.PI)]
    [InlineData("triangle", 30f * 40f / 2f)]
    public void Shapes_cover_their_area(string shape, float area)
    {
        var canvas = new PixelCanvas(80, 80);
        var c = new Vector2(40f, 40f);
        switch (shape)
        {
            case "circle r5": canvas.FillCircle(c, 5f, Colour.White); break;
            case "circle r30.5": canvas.FillCircle(c + new Vector2(0.3f, 0.1f), 30.5f, Colour.White); break;
            case "ring quarter": canvas.FillRing(c, 10f, 30f, 0f, 90f, Colour.White); break;
            // Radii are swapped and the sweep runs backwards from 45 to -225 degrees, yet it must
            // still cover 270 degrees between radius 10 and 30.
            case "ring three quarters across zero": canvas.FillRing(c, 30f, 10f, 45f, -225f, Colour.White); break;
            case "stroked circle": canvas.StrokeCircle(c, 20f, 4f, Colour.White); break;
            case "rounded rect": canvas.FillRoundedRect(new Vector2(10.5f, 20f), new Vector2(40f, 20f), 6f, Colour.White); break;
            case "line": canvas.StrokeLine(new Vector2(10f, 10f), new Vector2(34f, 42f), 6f, Colour.White); break;
            case "triangle": canvas.FillPolygon([new(10f, 10f), new(40f, 10f), new(10f, 50f)], Colour.White); break;
        }
        Assert.InRange(Coverage(canvas), area * 0.985f, area * 1.015f);
    }

    [Fact]
    public void A_circle_is_solid_inside_empty_outside_and_soft_only_at_its_edge()
    {
        var canvas = new PixelCanvas(64, 64);
        canvas.FillCircle(new Vector2(32f), 20f, new Colour(1f, 0.5f, 0f));
        Assert.Equal(1f, canvas.GetPixel(32, 32).a);
        Assert.Equal(0f, canvas.GetPixel(2, 2).a);

        // The circumference is about 126 pixels, so the upper limit of about 251 allows two soft
        // pixels per unit of edge, and the lower limit of 80 fails a hard edge.
        int partial = 0;
        for (int y = 0; y < 64; y++)
        {
            for (int x = 0; x < 64; x++)
            {
                float a = canvas.GetPixel(x, y).a;
                if (a is <= 0f or >= 1f) continue;
                partial++;
                // Distance is taken from the pixel's centre, hence the added half.
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(32f));
                Assert.InRange(d, 19f, 21f);
            }
        }
        // About one ring of pixels round the edge.
        Assert.InRange(partial, 80, 2 * 2 * MathF.PI * 20f);
        Assert.Equal(new Colour(1f, 0.5f, 0f), canvas.GetPixel(32, 45));
    }

    [Fact]
    public void A_self_crossing_star_fills_its_middle()
    {
        var canvas = new PixelCanvas(64, 64);
        Span<Vector2> star = stackalloc Vector2[5];
        for (int i = 0; i < 5; i++)
        {
            // Steps of 144 degrees visit every second point, so the outline crosses itself and
            // winds twice round the middle. An even-odd fill would leave pixel (32, 32) empty.
            float angle = MathF.PI / 2f + i * 4f * MathF.PI / 5f;
            star[i] = new Vector2(32f) + 28f * new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        }
        canvas.FillPolygon(star, Colour.White);
        Assert.Equal(1f, canvas.GetPixel(32, 32).a);
        Assert.Equal(1f, canvas.GetPixel(32, 50).a);
        Assert.Equal(0f, canvas.GetPixel(2, 60).a);
    }

    [Fact]
    public void Colours_blend_over_what_is_there_and_sprites_store_rows_top_first()
    {
        var canvas = new PixelCanvas(8, 4);
        canvas.Clear(Colour.Blue);
        canvas.FillRect(Vector2.Zero, new Vector2(2f, 1f), new Colour(1f, 0f, 0f, 0.5f));
        Sprite sprite = canvas.ToSprite("test");

        Assert.Equal((8, 4), (sprite.Width, sprite.Height));
        // Four bytes a pixel, top row first: the bottom row is row 3, so its first byte is at 96.
        // Half red over blue gives 0.5 × 255, rounded to 128, in both channels.
        int bottomLeft = (3 * 8 + 0) * 4;
        Assert.Equal(new byte[] { 128, 0, 128, 255 }, sprite.Pixels[bottomLeft..(bottomLeft + 4)]);
        Assert.Equal(new byte[] { 0, 0, 255, 255 }, sprite.Pixels[0..4]);
    }

    [Fact]
    public void Bad_input_is_logged_and_draws_nothing()
    {
        var lines = new List<string>();
        // The event is static and may carry other messages, so only these prefixes count. The
        // sprite's name must keep starting with "bad" to be heard.
        void Listen(LogLine l) { if (l.Message.StartsWith("PixelCanvas") || l.Message.StartsWith("Sprite 'bad")) lines.Add(l.Message); }
        Log.MessageLogged += Listen;
        try
        {
            var canvas = new PixelCanvas(16, 16);
            canvas.FillCircle(new Vector2(8f), float.NaN, Colour.White);
            canvas.FillPolygon([new(1f, 1f), new(5f, 5f)], Colour.White);
            Assert.Equal(0f, Coverage(canvas));

            var sprite = new Sprite("bad size", 4, 4, new byte[10]);
            Assert.Equal(64, sprite.Pixels.Length);
            Assert.Equal(0, sprite.Pixels.Max());
        }
        finally { Log.MessageLogged -= Listen; }
        // One line each for the NaN radius, the two-point polygon and the sprite given 10 bytes
        // where 4 × 4 × 4 = 64 are needed.
        Assert.Equal(3, lines.Count);
    }
}
