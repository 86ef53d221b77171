/*
 * Paints the HUD's sprites in code on first use and hands the same instance to whoever asks again.
 * A property reads its Lazy field, whose factory runs a drawing method on a fresh PixelCanvas and
 * turns the result into a sprite named under "Hud/". Pictograms go through Draw; stretchable boxes
 * go through DrawPanel or DrawFrame, which also set the nine-slice border; the vignette fills its
 * bytes directly. Canvas coordinates start at the bottom left, with y growing upwards. The sprites
 * are shared, so changing one changes it for everything that shows it.
 */
using System.Numerics;
using Nerith.Engine.Maths;
using Nerith.Engine.Rendering;

namespace Nerith.Game.Content;

/// <summary>
/// The HUD's pictograms and panel art, drawn in code once and shared. Pictograms are white line art
/// on a 128-pixel square so the widgets can tint them; panels carry the dark glass and cyan edge.
/// </summary>
public static class HudIcons
{
    /// <summary>
    /// The points in the pictogram methods are literals written for a side of 128. Changing this
    /// alone would move Mid and resize the canvas but leave those points where they are.
    /// </summary>
    const int Size = 128;
    const float Line = 10f;
    static readonly Colour Ink = Colour.White;
    /// <summary>
    /// One argument fills both components, so this is (64, 64), the centre most pictograms are
    /// balanced around.
    /// </summary>
    static readonly Vector2 Mid = new(Size / 2f);

    /// <summary>
    /// The factory runs on the first read of Value and its sprite is kept. Lazy also keeps an
    /// exception thrown by the factory, so a drawing that fails once fails again on later reads.
    /// </summary>
    static readonly Lazy<Sprite> home = new(() => Draw("Home", DrawHome));
    static readonly Lazy<Sprite> bike = new(() => Draw("Bike", DrawBike));
    static readonly Lazy<Sprite> generator = new(() => Draw("Generator", DrawGenerator));
    static readonly Lazy<Sprite> station = new(() => Draw("Station", DrawStation));
    static readonly Lazy<Sprite> constructor = new(() => Draw("Constructor", DrawConstructor));
    static readonly Lazy<Sprite> target = new(() => Draw("Target", DrawTarget));
    static readonly Lazy<Sprite> edgeArrow = new(() => Draw("EdgeArrow", DrawEdgeArrow));
    static readonly Lazy<Sprite> ring = new(() => Draw("Ring", c => c.StrokeCircle(Mid, 54f, 6f, Ink)));
    static readonly Lazy<Sprite> suit = new(() => Draw("Suit", DrawSuit));
    static readonly Lazy<Sprite> inventory = new(() => Draw("Inventory", DrawInventory));
    static readonly Lazy<Sprite> pause = new(() => Draw("Pause", DrawPause));
    static readonly Lazy<Sprite> interact = new(() => Draw("Interact", DrawInteract));
    static readonly Lazy<Sprite> brake = new(() => Draw("Brake", DrawBrake));
    static readonly Lazy<Sprite> boost = new(() => Draw("Boost", DrawBoost));
    static readonly Lazy<Sprite> dismount = new(() => Draw("Dismount", DrawDismount));
    static readonly Lazy<Sprite> warning = new(() => Draw("Warning", DrawWarning));
    static readonly Lazy<Sprite> close = new(() => Draw("Close", DrawClose));
    static readonly Lazy<Sprite> hexagon = new(() => Draw("Hexagon", DrawHexagon));
    static readonly Lazy<Sprite> stickBase = new(() => Draw("StickBase", DrawStickBase));
    static readonly Lazy<Sprite> stickKnob = new(() => Draw("StickKnob", DrawStickKnob));
    static readonly Lazy<Sprite> roundButton = new(() => Draw("RoundButton", DrawRoundButton));
    /// <summary>
    /// DrawPanel makes the border 14 + 2 + 2 = 18 here, which leaves 64 - 36 = 28 pixels in the
    /// middle to stretch.
    /// </summary>
    static readonly Lazy<Sprite> panel = new(() => DrawPanel("Panel", 64, 14f, HudStyle.PanelFill, HudStyle.PanelEdge, 2f));
    /// <summary>
    /// Same size, radius and edge width as the panel above, so the border is the same too and one
    /// can replace the other without moving the content.
    /// </summary>
    static readonly Lazy<Sprite> solidPanel = new(() => DrawPanel("SolidPanel", 64, 14f, HudStyle.PanelFill.WithAlpha(1f), HudStyle.PanelEdge.WithAlpha(1f), 2f));
    static readonly Lazy<Sprite> button = new(() => DrawPanel("Button", 64, 16f, new Colour(0.05f, 0.16f, 0.22f, 0.9f), HudStyle.Accent, 3f));
    static readonly Lazy<Sprite> keyCap = new(() => DrawPanel("KeyCap", 32, 7f, new Colour(0f, 0f, 0f, 0.55f), new Colour(1f, 1f, 1f, 0.7f), 2f));
    static readonly Lazy<Sprite> focusFrame = new(() => DrawFrame("FocusFrame", 32, 4f));
    /// <summary>
    /// An edge width of 0 skips DrawPanel's inner fill, so the pill is a single white shape. Its
    /// border is 8 + 0 + 2 = 10, leaving 12 of the 32 pixels to stretch.
    /// </summary>
    static readonly Lazy<Sprite> pill = new(() => DrawPanel("Pill", 32, 8f, Colour.White, Colour.White, 0f));
    static readonly Lazy<Sprite> vignette = new(() => DrawVignette(256));

    public static Sprite Home => home.Value;
    public static Sprite Bike => bike.Value;
    public static Sprite Generator => generator.Value;
    public static Sprite Station => station.Value;
    public static Sprite Constructor => constructor.Value;
    /// <summary>The tutorial's target marker.</summary>
    public static Sprite Target => target.Value;
    /// <summary>The attention ring around a station marker.</summary>
    /// <summary>A solid arrowhead pointing right, the way a turned edge pointer faces.</summary>
    public static Sprite EdgeArrow => edgeArrow.Value;
    public static Sprite Ring => ring.Value;
    /// <summary>An outline round the control the keyboard or controller focus is on.</summary>
    public static Sprite FocusFrame => focusFrame.Value;
    public static Sprite Suit => suit.Value;
    public static Sprite Inventory => inventory.Value;
    public static Sprite Pause => pause.Value;
    public static Sprite Interact => interact.Value;
    public static Sprite Brake => brake.Value;
    public static Sprite Boost => boost.Value;
    public static Sprite Dismount => dismount.Value;
    public static Sprite Warning => warning.Value;
    public static Sprite Close => close.Value;
    /// <summary>A solid white hexagon: the zone badge, tinted by zone.</summary>
    public static Sprite Hexagon => hexagon.Value;
    public static Sprite StickBase => stickBase.Value;
    public static Sprite StickKnob => stickKnob.Value;
    /// <summary>The glass disc behind a round touch button.</summary>
    public static Sprite RoundButton => roundButton.Value;
    /// <summary>Nine-sliced dark glass with a cyan edge.</summary>
    public static Sprite Panel => panel.Value;
    /// <summary>The panel without its see-through glass, for a dialog over another menu.</summary>
    public static Sprite SolidPanel => solidPanel.Value;
    /// <summary>Nine-sliced menu button.</summary>
    public static Sprite Button => button.Value;
    /// <summary>Nine-sliced frame for a key hint.</summary>
    public static Sprite KeyCap => keyCap.Value;
    /// <summary>Nine-sliced white rounded bar, tinted by its image.</summary>
    public static Sprite Pill => pill.Value;
    /// <summary>White towards the edges, clear in the middle: the radiation mask, tinted red.</summary>
    public static Sprite Vignette => vignette.Value;

    /// <summary>
    /// Draws on a new canvas and keeps nothing: each call paints again and returns another sprite.
    /// The fields above wrap it in Lazy for that reason, and other callers have to hold on to the
    /// result themselves.
    /// </summary>
    internal static Sprite Draw(string name, Action<PixelCanvas> draw)
    {
        var canvas = new PixelCanvas(Size, Size);
        draw(canvas);
        return canvas.ToSprite("Hud/" + name);
    }

    static Vector2 P(float x, float y) => new(x, y);

    /// <summary>
    /// Joins neighbouring points and does not close the shape, so a closed outline repeats its
    /// first point at the end. Seven points give six lines; fewer than two draw nothing.
    /// </summary>
    static void Polyline(PixelCanvas c, float width, params Vector2[] points)
    {
        for (int i = 0; i + 1 < points.Length; i++) c.StrokeLine(points[i], points[i + 1], width, Ink);
    }

    static void DrawHome(PixelCanvas c)
    {
        // The roof line is at about y 75 above the walls, which end at 70, so the thick strokes
        // meet without the walls poking through.
        Polyline(c, Line, P(16, 62), P(64, 108), P(112, 62));
        Polyline(c, Line, P(30, 70), P(30, 20), P(98, 20), P(98, 70));
        c.FillRoundedRect(P(52, 20), P(24, 38), 4f, Ink);
    }

    static void DrawBike(PixelCanvas c)
    {
        // Side view: a low wedge of a body over two glowing hover pads.
        c.FillPolygon(new[] { P(10, 58), P(40, 76), P(76, 80), P(104, 70), P(120, 56), P(96, 50), P(24, 50) }, Ink);
        c.FillPolygon(new[] { P(44, 80), P(60, 98), P(72, 98), P(66, 80) }, Ink);
        c.StrokeCircle(P(32, 34), 14f, 8f, Ink);
        c.StrokeCircle(P(98, 34), 14f, 8f, Ink);
    }

    static void DrawGenerator(PixelCanvas c)
    {
        c.StrokeCircle(Mid, 54f, 8f, Ink);
        // The bolt's outline turns inwards at two corners, and its farthest tip is about 47 from
        // the centre, inside the circle's radius of 54.
        c.FillPolygon(new[] { P(72, 110), P(36, 58), P(60, 58), P(52, 18), P(92, 74), P(68, 74) }, Ink);
    }

    static void DrawStation(PixelCanvas c)
    {
        // A spanner: handle, then an open jaw at the top right.
        c.StrokeLine(P(28, 28), P(74, 74), 18f, Ink);
        // The ring sweeps 290 degrees, from 80 to 370. Ending past 360 carries it through the
        // right-hand side and leaves the gap between 10 and 80 degrees, centred on 45, in line
        // with the handle.
        c.FillRing(P(86, 86), 14f, 32f, 80f, 370f, Ink);
        c.FillCircle(P(28, 28), 12f, Ink);
    }

    static void DrawConstructor(PixelCanvas c)
    {
        // A cube seen from a corner.
        Vector2 top = P(64, 114), upperL = P(18, 88), upperR = P(110, 88), centre = P(64, 62);
        Vector2 lowerL = P(18, 36), lowerR = P(110, 36), bottom = P(64, 10);
        // The outer hexagon, closed by naming top twice. The next two calls add the three inner
        // edges that meet at the centre and make it read as a cube.
        Polyline(c, 8f, top, upperR, lowerR, bottom, lowerL, upperL, top);
        Polyline(c, 8f, upperL, centre, upperR);
        c.StrokeLine(centre, bottom, 8f, Ink);
    }

    static void DrawTarget(PixelCanvas c)
    {
        c.StrokeCircle(Mid, 50f, 8f, Ink);
        c.FillCircle(Mid, 14f, Ink);
        c.FillPolygon(new[] { P(64, 126), P(52, 104), P(76, 104) }, Ink);
        c.FillPolygon(new[] { P(64, 2), P(76, 24), P(52, 24) }, Ink);
        c.FillPolygon(new[] { P(2, 64), P(24, 52), P(24, 76) }, Ink);
        c.FillPolygon(new[] { P(126, 64), P(104, 76), P(104, 52) }, Ink);
    }

    static void DrawEdgeArrow(PixelCanvas c)
    {
        // The notch at (46, 64) and the tip at (124, 64) share the canvas's middle height, so the
        // arrow stays on its axis when it is turned about the centre.
        c.FillPolygon(new[] { P(124, 64), P(20, 10), P(46, 64), P(20, 118) }, Ink);
    }

    static void DrawSuit(PixelCanvas c)
    {
        c.StrokeCircle(P(64, 70), 42f, 9f, Ink);
        c.FillRoundedRect(P(38, 58), P(52, 26), 12f, Ink);
        c.FillRoundedRect(P(30, 8), P(68, 16), 8f, Ink);
    }

    static void DrawInventory(PixelCanvas c)
    {
        c.StrokeLine(P(24, 20), P(104, 20), Line, Ink);
        // Three sides of the case; the separate line before it is the fourth, along the bottom.
        Polyline(c, Line, P(24, 20), P(20, 84), P(108, 84), P(104, 20));
        Polyline(c, 8f, P(46, 84), P(46, 104), P(82, 104), P(82, 84));
        c.FillRoundedRect(P(52, 50), P(24, 16), 4f, Ink);
    }

    static void DrawPause(PixelCanvas c)
    {
        // The bars cover x 34 to 56 and 72 to 94, so the 16-pixel gap is centred on 64.
        c.FillRoundedRect(P(34, 24), P(22, 80), 5f, Ink);
        c.FillRoundedRect(P(72, 24), P(22, 80), 5f, Ink);
    }

    static void DrawInteract(PixelCanvas c)
    {
        c.StrokeCircle(Mid, 48f, 8f, Ink);
        c.StrokeCircle(Mid, 28f, 6f, Ink.WithAlpha(0.6f));
        c.FillCircle(Mid, 12f, Ink);
    }

    static void DrawBrake(PixelCanvas c)
    {
        // Eight corners and a ninth entry that repeats the first, because Polyline leaves its
        // shape open.
        var octagon = new Vector2[9];
        for (int i = 0; i < 8; i++)
        {
            // Starting at 22.5 degrees puts flat sides at the top, bottom, left and right. The
            // first corner lands near (110, 83).
            float a = (22.5f + 45f * i) * MathX.Deg2Rad;
            octagon[i] = Mid + 50f * new Vector2(MathF.Cos(a), MathF.Sin(a));
        }
        octagon[8] = octagon[0];
        Polyline(c, 9f, octagon);
        c.FillRoundedRect(P(34, 56), P(60, 16), 5f, Ink);
    }

    static void DrawBoost(PixelCanvas c)
    {
        // The second chevron is this one moved down by 32, so the two have to be changed together
        // to stay parallel.
        Polyline(c, 14f, P(24, 46), P(64, 86), P(104, 46));
        Polyline(c, 14f, P(24, 14), P(64, 54), P(104, 14));
        c.FillPolygon(new[] { P(64, 124), P(80, 100), P(48, 100) }, Ink);
    }

    static void DrawDismount(PixelCanvas c)
    {
        Polyline(c, 9f, P(62, 22), P(22, 22), P(22, 106), P(62, 106));
        c.StrokeLine(P(46, 64), P(104, 64), 12f, Ink);
        c.FillPolygon(new[] { P(122, 64), P(92, 90), P(92, 38) }, Ink);
    }

    static void DrawWarning(PixelCanvas c)
    {
        Polyline(c, 10f, P(64, 116), P(118, 16), P(10, 16), P(64, 116));
        c.StrokeLine(P(64, 82), P(64, 50), 12f, Ink);
        c.FillCircle(P(64, 32), 7f, Ink);
    }

    static void DrawClose(PixelCanvas c)
    {
        c.StrokeLine(P(30, 30), P(98, 98), 14f, Ink);
        c.StrokeLine(P(30, 98), P(98, 30), 14f, Ink);
    }

    static void DrawHexagon(PixelCanvas c)
    {
        var points = new Vector2[6];
        for (int i = 0; i < 6; i++)
        {
            // Starting at 90 degrees puts a corner at the top, at (64, 126), and flat sides left
            // and right. The radius of 62 keeps the corners 2 pixels inside the canvas.
            float a = (90f + 60f * i) * MathX.Deg2Rad;
            points[i] = Mid + 62f * new Vector2(MathF.Cos(a), MathF.Sin(a));
        }
        c.FillPolygon(points, Ink);
    }

    static void DrawStickBase(PixelCanvas c)
    {
        c.FillCircle(Mid, 60f, new Colour(0f, 0f, 0f, 0.35f));
        c.StrokeCircle(Mid, 58f, 4f, Ink.WithAlpha(0.8f));
        c.StrokeCircle(Mid, 40f, 2f, Ink.WithAlpha(0.35f));
        c.FillPolygon(new[] { P(64, 118), P(56, 106), P(72, 106) }, Ink);
        c.FillPolygon(new[] { P(64, 10), P(72, 22), P(56, 22) }, Ink);
        c.FillPolygon(new[] { P(10, 64), P(22, 56), P(22, 72) }, Ink);
        c.FillPolygon(new[] { P(118, 64), P(106, 72), P(106, 56) }, Ink);
    }

    static void DrawStickKnob(PixelCanvas c)
    {
        // Feather stays set on the canvas until it is changed. It softens the glow and goes back
        // to zero before the cap and its ring, which would otherwise be blurred as well.
        c.Feather = 6f;
        c.FillCircle(Mid, 54f, HudStyle.Accent.WithAlpha(0.35f));
        c.Feather = 0f;
        // Painted over the glow, 8 pixels smaller in radius, so what remains of the glow is a halo
        // around the cap.
        c.FillCircle(Mid, 46f, new Colour(0.85f, 0.97f, 1f, 0.9f));
        c.StrokeCircle(Mid, 34f, 3f, HudStyle.Accent);
    }

    static void DrawRoundButton(PixelCanvas c)
    {
        c.FillCircle(Mid, 62f, new Colour(0.03f, 0.09f, 0.13f, 0.72f));
        c.StrokeCircle(Mid, 59f, 4f, HudStyle.Accent);
        c.StrokeCircle(Mid, 51f, 2f, HudStyle.AccentSoft);
    }

    /// <summary>A rounded box whose corners keep their size when stretched.</summary>
    static Sprite DrawPanel(string name, int size, float radius, Colour fill, Colour edge, float edgeWidth)
    {
        var c = new PixelCanvas(size, size);
        // The whole box is painted in the edge colour first and the fill is laid over it, inset. A
        // see-through fill therefore lets some of the edge colour show in the panel's body.
        c.FillRoundedRect(Vector2.Zero, new Vector2(size), radius, edge);
        // The inner radius shrinks by the edge width so the edge keeps its thickness round the
        // corners. Panel's inner box starts at (2, 2), is 60 wide and has a radius of 12. The
        // radius should not be smaller than the edge width.
        if (edgeWidth > 0f) c.FillRoundedRect(new Vector2(edgeWidth), new Vector2(size - 2f * edgeWidth), radius - edgeWidth, fill);
        Sprite sprite = c.ToSprite("Hud/" + name);
        // Corner, edge and two spare pixels, so the stretched middle starts clear of the curve.
        // Twice this has to stay below size, or no middle is left.
        float border = radius + edgeWidth + 2f;
        sprite.Border = new Vector4(border);
        return sprite;
    }

    /// <summary>A square outline, clear inside (a panel's inner fill would only blend over its edge colour).</summary>
    static Sprite DrawFrame(string name, int size, float width)
    {
        var c = new PixelCanvas(size, size);
        // The strips overlap in the corners, which does no harm as they share one solid colour.
        c.FillRect(Vector2.Zero, new Vector2(size, width), Colour.White);
        c.FillRect(new Vector2(0f, size - width), new Vector2(size, width), Colour.White);
        c.FillRect(Vector2.Zero, new Vector2(width, size), Colour.White);
        c.FillRect(new Vector2(size - width, 0f), new Vector2(width, size), Colour.White);
        Sprite sprite = c.ToSprite("Hud/" + name);
        sprite.Border = new Vector4(width + 2f);
        return sprite;
    }

    /// <summary>An elliptical falloff: clear inside half the radius, full at the corners.</summary>
    static Sprite DrawVignette(int size)
    {
        // Four bytes a pixel, red, green, blue, alpha, row after row.
        var rgba = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // Half a pixel is added to sample pixel centres, so the range is symmetric: at
                // size 256, u runs from about -0.996 to 0.996.
                float u = (x + 0.5f) / size * 2f - 1f, v = (y + 0.5f) / size * 2f - 1f;
                // Dividing by the square root of 2 makes the distance about 1 in the corners and
                // about 0.71 halfway along a side.
                float d = MathF.Sqrt(u * u + v * v) / MathF.Sqrt(2f);
                // The fade starts at a distance of 0.35 and is complete at 1. Halfway along a side
                // the input is (0.71 - 0.35) / 0.65, about 0.55, so the sides are roughly half
                // covered.
                float a = MathX.SmoothStep(0f, 1f, (d - 0.35f) / 0.65f);
                int o = (y * size + x) * 4;
                // The colour is white even where the pixel is clear: the shape lies in the alpha
                // alone, and the image's tint decides the colour.
                rgba[o] = rgba[o + 1] = rgba[o + 2] = 255;
                // Rounded before the cast, which would otherwise cut the fraction off.
                rgba[o + 3] = (byte)MathF.Round(a * 255f);
            }
        }
        return new Sprite("Hud/Vignette", size, size, rgba);
    }
}
