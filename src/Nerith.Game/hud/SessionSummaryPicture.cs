using System.Globalization;
using System.Numerics;
using Nerith.Engine.Maths;
using Nerith.Game.Content;

namespace Nerith.Game.Hud;

/// <summary>
/// The session summary as flat shapes on a 1280 × 720 page (origin top-left, y down): the route on the
/// map's top view, shields and energy over time with the radiation zones shaded, and the totals. The
/// summary screen turns it into widgets; <see cref="SummaryRaster"/> paints it into an image. Both lay
/// the map's picture over the first <see cref="MapUnderBoxes"/> boxes and under the rest.
/// </summary>
public sealed class SessionSummaryPicture
{
    public const int Width = 1280, Height = 720;
    const int PlotColumns = 300;
    /// <summary>The map's picture is painted at half the page's resolution and drawn twice its size.</summary>
    public const int MapPixels = 280;

    public readonly record struct Box(Rect Area, Colour Colour);
    public readonly record struct Label(float X, float Y, string Text, float Size, Colour Colour);
    /// <summary>A square picture of <see cref="Size"/> × <see cref="Size"/> RGBA pixels stretched over its area.</summary>
    public readonly record struct MapImage(Rect Area, int Size, byte[] Pixels);

    public readonly List<Box> Boxes = new(4096);
    public readonly List<Label> Labels = new(32);

    /// <summary>The ground under the route, when the session had a world to show.</summary>
    public MapImage? Map { get; private set; }
    public int MapUnderBoxes { get; private set; }

    static readonly Colour Background = new(0.02f, 0.05f, 0.08f);
    static readonly Colour PlotBack = new(0.05f, 0.11f, 0.15f);
    static readonly Colour Walked = new(0.85f, 0.85f, 0.85f);
    static readonly Colour MarkerEdge = new(0.02f, 0.02f, 0.03f);
    static readonly Colour PlayerShieldColour = new(0.35f, 0.95f, 0.45f);
    static readonly Colour[] ZoneShades = [PlotBack, new(0.25f, 0.23f, 0.08f), new(0.33f, 0.18f, 0.05f), new(0.38f, 0.08f, 0.06f)];

    public static SessionSummaryPicture Of(SessionLog log) => new(log.Samples, log.Totals, log.topView);

    /// <summary>A session that never reached the world: empty plots and zero totals.</summary>
    public static SessionSummaryPicture Empty() => new([], default);

    public SessionSummaryPicture(ReadOnlySpan<SessionSample> samples, SessionTotals log, ITopView? topView = null)
    {
        Boxes.Add(new Box(new Rect(0, 0, Width, Height), Background));
        Labels.Add(new Label(40, 24, "SESSION SUMMARY", 40, HudStyle.Accent));

        Route(samples, new Rect(40, 100, 560, 560), topView);
        float shieldTop = 1f;
        foreach (SessionSample s in samples) shieldTop = Math.Max(shieldTop, Math.Max(s.PlayerShield, s.BikeShield));
        var shieldPlot = new Rect(660, 100, 580, 250);
        TimePlot(samples, shieldPlot, shieldTop, s => s.PlayerShield, PlayerShieldColour);
        TimePlot(samples, shieldPlot, shieldTop, s => s.BikeShield, HudStyle.Accent, shade: false);
        Labels.Add(new Label(660, 72, "SHIELDS  suit / bike  (shaded: radiation zones)", 20, HudStyle.InkDim));

        float energyHeld = 0f;
        foreach (SessionSample s in samples) energyHeld = Math.Max(energyHeld, s.Energy);
        // The plot keeps a scale of at least 1; the label says what was really held.
        TimePlot(samples, new Rect(660, 410, 580, 130), Math.Max(energyHeld, 1f), s => s.Energy, HudStyle.Warning);
        Labels.Add(new Label(660, 382, energyHeld > 0f ? $"ENERGY  (up to {energyHeld.ToString("0", CultureInfo.InvariantCulture)})" : "ENERGY  (none held)", 20, HudStyle.InkDim));

        CultureInfo c = CultureInfo.InvariantCulture;
        TimeSpan time = TimeSpan.FromSeconds(log.Duration);
        Labels.Add(new Label(660, 565, string.Create(c, $"TIME {(int)time.TotalMinutes}:{time.Seconds:00}   DISTANCE {log.Distance / 1000f:0.00} KM"), 24, HudStyle.Ink));
        Labels.Add(new Label(660, 600, string.Create(c, $"TOP SPEED {log.TopSpeed:0}   DRONES DESTROYED {log.DronesDestroyed}"), 24, HudStyle.Ink));
        Labels.Add(new Label(660, 635, string.Create(c, $"CRYSTALS {log.CrystalsCollected}   RESOURCES {log.ResourcesCollected}"), 24, HudStyle.Ink));
        Labels.Add(new Label(40, 72, "ROUTE  (blue: riding, grey: on foot, square: base)", 20, HudStyle.InkDim));
    }

    void Route(ReadOnlySpan<SessionSample> samples, Rect area, ITopView? topView)
    {
        Boxes.Add(new Box(area, PlotBack));
        MapUnderBoxes = Boxes.Count;
        // The base (the map frame's origin) is always in view, so a short walk still reads as near home.
        float minX = 0, maxX = 0, minZ = 0, maxZ = 0;
        foreach (SessionSample s in samples)
        {
            minX = Math.Min(minX, s.X); maxX = Math.Max(maxX, s.X);
            minZ = Math.Min(minZ, s.Z); maxZ = Math.Max(maxZ, s.Z);
        }
        float span = Math.Max(50f, Math.Max(maxX - minX, maxZ - minZ)) * 1.1f;
        float midX = (minX + maxX) / 2f, midZ = (minZ + maxZ) / 2f;
        float scale = (area.Width - 20f) / span;
        (float, float) ToPage(float x, float z) => (area.X + area.Width / 2f + (x - midX) * scale, area.Y + area.Height / 2f - (z - midZ) * scale);
        if (topView != null) Map = new MapImage(area, MapPixels, topView.Paint(new Vector2(midX, midZ), area.Width / scale, MapPixels));

        int step = Math.Max(1, samples.Length / 800);
        for (int i = 0; i < samples.Length; i += step)
        {
            var (px, py) = ToPage(samples[i].X, samples[i].Z);
            Boxes.Add(new Box(new Rect(px - 2f, py - 2f, 4f, 4f), samples[i].Riding ? HudStyle.Accent : Walked));
        }
        // Ringed, so it stands out on the orange ground as well as on a plain plot.
        var (bx, by) = ToPage(0f, 0f);
        Boxes.Add(new Box(new Rect(bx - 8f, by - 8f, 16f, 16f), MarkerEdge));
        Boxes.Add(new Box(new Rect(bx - 6f, by - 6f, 12f, 12f), Walked));
        Boxes.Add(new Box(new Rect(bx - 4f, by - 4f, 8f, 8f), HudStyle.Warning));
    }

    /// <summary>One value over the session as a line of short bars, on the zone the player was in.</summary>
    void TimePlot(ReadOnlySpan<SessionSample> samples, Rect area, float top, Func<SessionSample, float> value, Colour colour, bool shade = true)
    {
        if (shade) Boxes.Add(new Box(area, PlotBack));
        if (samples.Length == 0) return;
        int columns = Math.Min(PlotColumns, samples.Length);
        float width = area.Width / columns;
        float lastY = float.NaN;
        for (int col = 0; col < columns; col++)
        {
            SessionSample s = samples[(int)((long)col * samples.Length / columns)];
            float x = area.X + col * width;
            if (shade && s.Zone > 0) Boxes.Add(new Box(new Rect(x, area.Y, width + 0.5f, area.Height), ZoneShades[Math.Min((int)s.Zone, ZoneShades.Length - 1)]));
            float y = area.Y + area.Height - Math.Clamp(value(s) / top, 0f, 1f) * (area.Height - 4f) - 2f;
            float from = float.IsNaN(lastY) ? y : lastY;
            Boxes.Add(new Box(new Rect(x, Math.Min(from, y) - 1.5f, width + 0.5f, Math.Abs(from - y) + 3f), colour));
            lastY = y;
        }
    }
}
