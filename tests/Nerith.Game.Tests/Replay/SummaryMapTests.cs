using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Hosting;
using Nerith.Engine.Maths;
using Nerith.Engine.UI;
using Nerith.Game.Content;
using Nerith.Game.Content.World;
using Nerith.Game.Hud;

namespace Nerith.Game.Tests.Replay;

/// <summary>The route of the summary drawn over the planet's top view, in the saved picture and on screen.</summary>
public class SummaryMapTests
{
    static readonly Colour[] ZoneColours = new UIManager().zoneColors;

    /// <summary>Ground of one colour, and how often it was asked for.</summary>
    sealed class FlatGround(byte r, byte g, byte b) : ITopView
    {
        public int Painted;
        public (Vector2 centre, float span) LastView;

        public byte[] Paint(Vector2 centre, float span, int size)
        {
            Painted++;
            LastView = (centre, span);
            byte[] pixels = new byte[size * size * 4];
            for (int i = 0; i < pixels.Length; i += 4) (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = (r, g, b, 255);
            return pixels;
        }
    }

    static SessionSummaryPicture Ride(ITopView? ground)
    {
        var samples = new SessionSample[120];
        for (int i = 0; i < samples.Length; i++) samples[i] = new SessionSample(i, 400f + i * 5f, 300f, true, 30f, 40f, 10f, 1);
        return new SessionSummaryPicture(samples, default, ground);
    }

    static (byte r, byte g, byte b) PixelAt(byte[] pixels, int x, int y)
    {
        int i = (y * SummaryRaster.Width + x) * 4;
        return (pixels[i], pixels[i + 1], pixels[i + 2]);
    }

    [Fact]
    public void The_saved_picture_shows_the_ground_under_the_route_and_the_route_and_base_over_it()
    {
        var ground = new FlatGround(200, 120, 80);
        SessionSummaryPicture picture = Ride(ground);
        byte[] pixels = SummaryRaster.Paint(picture);

        Assert.Equal(1, ground.Painted);
        // The view is centred on the route's middle, taking in the base.
        Assert.Equal(new Vector2(497.5f, 150f), ground.LastView.centre);
        Assert.InRange(ground.LastView.span, 995f * 1.1f, 995f * 1.2f);
        Rect area = picture.Map!.Value.Area;
        Assert.Equal(((byte)200, (byte)120, (byte)80), PixelAt(pixels, (int)area.X + 3, (int)area.Y + 3));
        // The route's dots and the base's marker are drawn over it, not under.
        var route = picture.Boxes[picture.MapUnderBoxes];
        Assert.NotEqual(((byte)200, (byte)120, (byte)80), PixelAt(pixels, (int)(route.Area.X + 2f), (int)(route.Area.Y + 2f)));
        var marker = picture.Boxes[^1];
        Assert.NotEqual(((byte)200, (byte)120, (byte)80), PixelAt(pixels, (int)(marker.Area.X + 4f), (int)(marker.Area.Y + 4f)));

        // Without a world the plot stays plain.
        byte[] plain = SummaryRaster.Paint(Ride(null));
        Assert.NotEqual(((byte)200, (byte)120, (byte)80), PixelAt(plain, (int)area.X + 3, (int)area.Y + 3));
    }

    [Fact]
    public void The_summary_screen_lays_the_same_picture_under_the_route()
    {
        var runtime = new Runtime(new RuntimeOptions { RethrowErrors = true });
        SessionSummaryPicture picture = Ride(new FlatGround(10, 200, 30));
        SceneObject screen = SessionSummaryScreen.Build(runtime, picture, "CONTINUE", out _);
        new HeadlessHost(runtime).Step();

        Transform page = screen.Transform.Find("Page")!;
        Transform map = page.Find("Map")!;
        Image image = map.SceneObject.RequireComponent<Image>();
        Assert.Same(picture.Map!.Value.Pixels, image.Sprite!.Pixels);
        Assert.Equal(new Vector2(560f, 560f), map.SceneObject.RequireComponent<Widget>().SizeDelta);
        // Drawn after the route's background and before its first dot.
        Assert.Equal(picture.MapUnderBoxes, map.SiblingIndex);
    }

    [Fact]
    public void The_planet_from_above_has_its_ground_its_zone_edges_and_nothing_past_its_edge()
    {
        var view = new MapTopView(new PlanetShape(MasterScene.Seed), PlanetSample.Get(), MasterScene.Seed, ZoneColours);
        const int size = 140;
        const float span = 4200f;
        byte[] pixels = view.Paint(Vector2.Zero, span, size);
        Assert.Same(pixels, view.Paint(Vector2.Zero, span, size));

        (byte r, byte g, byte b) At(float x, float z)
        {
            int px = (int)((x + span / 2f) / span * size), py = (int)((span / 2f - z) / span * size);
            int i = (py * size + px) * 4;
            return (pixels[i], pixels[i + 1], pixels[i + 2]);
        }
        // Sand: red over blue, and neither black nor white.
        var plain = At(-1000f, -300f);
        Assert.True(plain.r > plain.b + 40 && plain.r is > 60 and < 250, $"{plain}");
        // Zone 1 ends 2000 m out: its edge is drawn in zone 1's yellow, across the planet's sand.
        var edge = At(2000f, 200f);
        Assert.True(edge.g > 180 && edge.b < 120, $"{edge}");

        byte[] beyond = view.Paint(new Vector2(MasterLayout.HalfSize + 3000f, 0f), 1000f, 16);
        Assert.NotSame(pixels, beyond);
        Assert.True(beyond[0] < 64 && beyond[1] < 64 && beyond[2] < 64, $"{beyond[0]} {beyond[1]} {beyond[2]}");
    }
}
