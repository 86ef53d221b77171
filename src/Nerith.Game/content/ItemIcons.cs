/*
 * Draws the item and dialog icons as vector shapes on a pixel canvas and turns them into sprites.
 * Register gives the resource store one loader per icon, so a drawing is made when its loader
 * runs. Draw chooses between a ringed disc and a sheet of blueprint paper, then Glyph picks the
 * pictogram; DrawDialog does the same for the dialogs' icons. The pictograms draw through a Pen,
 * which moves, scales and recolours the shapes, so one drawing serves both the item and its
 * blueprint. Coordinates are in a 128-unit square with y pointing up, and later shapes cover
 * earlier ones, so the order of the calls matters.
 */
using System.Numerics;
using Nerith.Engine.Content;
using Nerith.Engine.Maths;
using Nerith.Engine.Rendering;
using Nerith.Game.Items;
using static Nerith.Game.Items.ItemObject;

namespace Nerith.Game.Content;

/// <summary>
/// The item icons ("ItemIcons/" + kind) and the dialogs' own icons, drawn in code on first use. One look
/// throughout: a dark disc ringed in the colour of the item's family, a shaded pictogram on it; a
/// blueprint is its product's pictogram in pale lines on blueprint paper.
/// </summary>
public static class ItemIcons
{
    /// <summary>
    /// Also the size of the design space. The centres at 64 and the coordinates below are written
    /// for 128, so changing this alone resizes the canvas but not the drawings.
    /// </summary>
    public const int Size = 128;
    /// <summary>
    /// A name added here gets a loader at once, but it also needs a case in DrawDialog, or it will
    /// show the station's icon.
    /// </summary>
    public static readonly IReadOnlyList<string> DialogIcons = ["Generator", "Home", "Constructor", "Station"];

    /// <summary>
    /// Slightly see-through for the backdrop; pictograms that paint with this colour set its alpha
    /// to 1 first.
    /// </summary>
    static readonly Colour disc = Colour.FromHex("#1B2230").WithAlpha(0.92f);
    static readonly Colour mineralRing = Colour.FromHex("#C98A4A");
    static readonly Colour plantRing = Colour.FromHex("#6BBF3A");
    static readonly Colour techRing = Colour.FromHex("#48C8E8");
    static readonly Colour componentRing = Colour.FromHex("#5A8CFF");
    static readonly Colour dialogRing = Colour.FromHex("#FFC83A");
    static readonly Colour steel = Colour.FromHex("#7A8797");
    static readonly Colour darkSteel = Colour.FromHex("#4A5566");
    static readonly Colour gunmetal = Colour.FromHex("#39424F");
    static readonly Colour lightSteel = Colour.FromHex("#B8C4D6");
    static readonly Colour energyYellow = Colour.FromHex("#FFC83A");
    static readonly Colour crystalCyan = Colour.FromHex("#48E8D8");

    /// <summary>
    /// The loop variable is new on each pass, so a loader keeps the name it was registered with.
    /// </summary>
    public static void Register(ResourceStore resources)
    {
        foreach (ItemName name in Enum.GetValues<ItemName>())
            resources.RegisterLoader(IconPath(name), () => Draw(name));
        foreach (string dialog in DialogIcons)
            resources.RegisterLoader(IconFolder + dialog, () => DrawDialog(dialog));
    }

    public static Sprite Draw(ItemName name)
    {
        var canvas = new PixelCanvas(Size, Size);
        string text = name.ToString();
        // Blueprints are recognised by the end of their enum name, so a new one has to end in "BP"
        // in capitals to be drawn on paper.
        if (text.EndsWith("BP", StringComparison.Ordinal))
        {
            Paper(canvas);
            // The product is found as the enum value just before the blueprint's, so ItemName must
            // declare a blueprint directly after its product. A member put between them would
            // change the pictogram. At 0.62 around (64, 60) the design square spans about 24 to
            // 104 across and 20 to 100 up, which keeps it on the sheet and clear of the fold.
            Glyph(new Pen(canvas, new Vector2(64, 60), 0.62f, blueprint: true), name - 1);
        }
        else
        {
            Backdrop(canvas, RingOf(name));
            Glyph(new Pen(canvas, new Vector2(64, 64), 1f, blueprint: false), name);
        }
        return canvas.ToSprite(IconPath(name));
    }

    /// <summary>
    /// Uses the disc at full size with one ring colour. "Station" has no case of its own and is
    /// drawn by the default, as is an unknown name.
    /// </summary>
    public static Sprite DrawDialog(string name)
    {
        var canvas = new PixelCanvas(Size, Size);
        Backdrop(canvas, dialogRing);
        var pen = new Pen(canvas, new Vector2(64, 64), 1f, blueprint: false);
        switch (name)
        {
            case "Generator": Generator(pen); break;
            case "Home": Home(pen); break;
            case "Constructor": Constructor(pen); break;
            default: Station(pen); break;
        }
        return canvas.ToSprite(IconFolder + name);
    }

    /// <summary>
    /// Items not listed take the tech ring, so a new mineral, plant or component must be added
    /// here. Blueprints do not come through here, as they have no ring.
    /// </summary>
    static Colour RingOf(ItemName name) => name switch
    {
        ItemName.Copper or ItemName.Iridium or ItemName.EnergyCrystal => mineralRing,
        ItemName.LocustVine => plantRing,
        ItemName.Weapon or ItemName.Boost or ItemName.Shield or ItemName.Radar or ItemName.Engine => componentRing,
        _ => techRing,
    };

    static void Backdrop(PixelCanvas canvas, Colour ring)
    {
        canvas.FillCircle(new Vector2(64, 64), 60, disc);
        // Drawn after the disc so that it covers the disc's edge at 60.
        canvas.StrokeCircle(new Vector2(64, 64), 59, 3.5f, ring);
    }

    static void Paper(PixelCanvas canvas)
    {
        // A sheet with its top-right corner folded over; the grid stops at the fold.
        canvas.FillPolygon([new(12, 12), new(116, 12), new(116, 90), new(90, 116), new(12, 116)], Colour.FromHex("#2E74C4"));
        // Inset by 5 on the straight sides, so the lighter sheet beneath remains visible as a
        // border.
        canvas.FillPolygon([new(17, 17), new(111, 17), new(111, 88), new(88, 111), new(17, 111)], Colour.FromHex("#1D5FAE"));
        Colour grid = Colour.FromHex("#4C8AD4").WithAlpha(0.55f);
        for (int at = 32; at < 112; at += 16)
        {
            // The fold runs along x + y = 199, and the lines stop 2 units short of it. The loop
            // gives lines at 32, 48, 64, 80 and 96; for 80 the limit is 117, so 110 holds, while
            // the line at 96 is cut to 101.
            float end = MathF.Min(110, 197 - at);
            canvas.StrokeLine(new Vector2(at, 18), new Vector2(at, end), 1f, grid);
            canvas.StrokeLine(new Vector2(18, at), new Vector2(end, at), 1f, grid);
        }
        // The flap is the missing corner (111, 111) mirrored across the fold, which lands on (88,
        // 88).
        canvas.FillPolygon([new(88, 111), new(111, 88), new(88, 88)], Colour.FromHex("#9CC6F2"));
    }

    /// <summary>Draws in the 128-unit design space, moved and scaled; on blueprints the colours become pale lines on the paper by their brightness.</summary>
    readonly struct Pen(PixelCanvas canvas, Vector2 centre, float scale, bool blueprint)
    {
        /// <summary>
        /// The same colour as the inner sheet in Paper. The two must stay equal, or dark parts
        /// would show as patches instead of fading into the sheet.
        /// </summary>
        static readonly Colour paper = Colour.FromHex("#1D5FAE");

        /// <summary>
        /// Scales around the design centre (64, 64) and moves that point to the pen's centre. On a
        /// blueprint (104, 60) becomes (64 + 40 * 0.62, 60 - 4 * 0.62) = (88.8, 57.52).
        /// </summary>
        Vector2 P(float x, float y) => centre + (new Vector2(x, y) - new Vector2(64, 64)) * scale;

        Colour Ink(Colour c)
        {
            if (!blueprint) return c;
            // Dark parts sink into the paper, light parts become the drawing's lines.
            float light = 0.3f * c.r + 0.59f * c.g + 0.11f * c.b;
            // Stretches the contrast: brightness near 0.11 gives the paper's own colour, 0.5 gives
            // a mix of 0.55, and about 0.82 is already white. The alpha is kept, so halos stay
            // translucent on paper.
            return Colour.Lerp(paper, Colour.White, light * 1.4f - 0.15f) with { a = c.a };
        }

        /// <summary>
        /// The drawing methods send positions through P, multiply lengths by the scale and send
        /// colours through Ink. A new one must do all three, or its shape will not fit the rest on
        /// a blueprint.
        /// </summary>
        public void Circle(float x, float y, float r, Colour c) => canvas.FillCircle(P(x, y), r * scale, Ink(c));
        public void Ring(float x, float y, float r, float width, Colour c) => canvas.StrokeCircle(P(x, y), r * scale, width * scale, Ink(c));
        /// <summary>
        /// Here x and y are the lower left corner, not the centre: a 56-wide box centred on 64
        /// starts at 36.
        /// </summary>
        public void Rect(float x, float y, float w, float h, float radius, Colour c) => canvas.FillRoundedRect(P(x, y), new Vector2(w, h) * scale, radius * scale, Ink(c));
        public void Line(float x0, float y0, float x1, float y1, float width, Colour c) => canvas.StrokeLine(P(x0, y0), P(x1, y1), width * scale, Ink(c));
        /// <summary>
        /// The angles are in degrees and are not scaled, as the pen does not rotate.
        /// </summary>
        public void Arc(float x, float y, float r0, float r1, float from, float to, Colour c) => canvas.FillRing(P(x, y), r0 * scale, r1 * scale, from, to, Ink(c));

        public void Poly(Colour c, params ReadOnlySpan<Vector2> points)
        {
            // The moved corners go into a buffer on the stack, so the caller's points stay
            // unchanged and no array is allocated. Keep to short outlines like the ones below,
            // since the buffer grows with the number of points.
            Span<Vector2> moved = stackalloc Vector2[points.Length];
            for (int i = 0; i < points.Length; i++) moved[i] = P(points[i].X, points[i].Y);
            canvas.FillPolygon(moved, Ink(c));
        }

        /// <summary>A soft halo behind glowing things.</summary>
        public void Glow(float x, float y, float r, Colour c)
        {
            // Feather belongs to the canvas and applies to what is drawn next, so the old value is
            // put back; otherwise the shapes after a halo would have soft edges too.
            float before = canvas.Feather;
            canvas.Feather = 14f * scale;
            canvas.FillCircle(P(x, y), r * scale, Ink(c));
            canvas.Feather = before;
        }
    }

    /// <summary>
    /// The default covers the engine and also items without a case, so a new item shows the engine
    /// until it gets one here.
    /// </summary>
    static void Glyph(Pen pen, ItemName name)
    {
        switch (name)
        {
            case ItemName.Copper: Copper(pen); break;
            case ItemName.Iridium: Iridium(pen); break;
            case ItemName.EnergyCrystal: Crystal(pen); break;
            case ItemName.LocustVine: Vine(pen); break;
            case ItemName.Energy: EnergyCell(pen); break;
            case ItemName.HolographicConductor: Conductor(pen); break;
            case ItemName.MetalPlate: Plate(pen); break;
            case ItemName.Coolant: Coolant(pen); break;
            case ItemName.Wire: Wire(pen); break;
            case ItemName.Weapon: Weapon(pen); break;
            case ItemName.Boost: Boost(pen); break;
            case ItemName.Shield: Shield(pen); break;
            case ItemName.Radar: Radar(pen); break;
            default: Engine(pen); break;
        }
    }

    static void Copper(Pen pen)
    {
        // The first polygon is the whole lump and the next three are facets laid over it: shadow
        // below, light above. Facet corners on the outline repeat its points, so move them
        // together.
        pen.Poly(Colour.FromHex("#C8743A"), new(28, 52), new(40, 86), new(66, 100), new(96, 88), new(104, 60), new(86, 32), new(50, 26));
        pen.Poly(Colour.FromHex("#8E4A22"), new(28, 52), new(50, 26), new(86, 32), new(104, 60), new(82, 54), new(50, 48));
        pen.Poly(Colour.FromHex("#E89B5E"), new(40, 86), new(66, 100), new(70, 74), new(46, 64));
        pen.Poly(Colour.FromHex("#F6C08E"), new(72, 92), new(90, 86), new(82, 74));
    }

    static void Iridium(Pen pen)
    {
        // Top, front and side of a bar. They meet at (80, 72) and share their edges, so a corner
        // moved in one face must be moved in its neighbours too.
        pen.Poly(Colour.FromHex("#DDE7F2"), new(24, 72), new(48, 92), new(104, 92), new(80, 72));
        pen.Poly(Colour.FromHex("#9FB2C8"), new(24, 72), new(80, 72), new(80, 36), new(24, 36));
        pen.Poly(Colour.FromHex("#5E6F84"), new(80, 72), new(104, 92), new(104, 56), new(80, 36));
        pen.Line(32, 64, 70, 64, 3, Colour.FromHex("#C4D2E2"));
    }

    static void Crystal(Pen pen)
    {
        // The halo comes first so that it stays behind the crystals. The shards start at 26, 4
        // units below the base's upper edge, which makes them look set into it; the tall middle
        // one is last because it overlaps both neighbours.
        pen.Glow(64, 70, 34, crystalCyan.WithAlpha(0.45f));
        pen.Poly(Colour.FromHex("#4A5566"), new(26, 30), new(102, 30), new(92, 18), new(36, 18));
        Shard(pen, 40, 26, 82, 12);
        Shard(pen, 88, 26, 88, 12);
        Shard(pen, 64, 26, 112, 16);
    }

    static void Shard(Pen pen, float cx, float bottom, float top, float w)
    {
        // The shoulders lie one and a half half-widths below the tip. For the middle shard (top
        // 112, w 16) they are at height 88, at x 48 and 80, and the feet narrow to 51.2 and 76.8.
        // A shard must be taller than 1.5 * w to keep its shape.
        Vector2 tip = new(cx, top), shoulderL = new(cx - w, top - 1.5f * w), shoulderR = new(cx + w, top - 1.5f * w);
        Vector2 footL = new(cx - 0.8f * w, bottom), footR = new(cx + 0.8f * w, bottom);
        pen.Poly(Colour.FromHex("#22B8A8"), tip, shoulderR, footR, footL, shoulderL);
        // Lays a lighter left half over the full outline, which leaves the right half as the
        // shaded side.
        pen.Poly(Colour.FromHex("#7FF7EA"), tip, shoulderL, footL, new(cx, bottom));
    }

    static void Vine(Pen pen)
    {
        Colour stem = Colour.FromHex("#3F8F2A");
        ReadOnlySpan<Vector2> path = [new(40, 16), new(46, 40), new(62, 56), new(66, 78), new(58, 98), new(66, 114)];
        // Starts at 1 because a segment joins a point to the one before it: six points give five
        // segments.
        for (int i = 1; i < path.Length; i++) pen.Line(path[i - 1].X, path[i - 1].Y, path[i].X, path[i].Y, 7, stem);
        // The leaves grow from the second to the fifth point of the stem, written out again here,
        // so bending the stem means moving them too.
        Leaf(pen, new(46, 40), new(18, 56), 10);
        Leaf(pen, new(62, 56), new(98, 50), 11);
        Leaf(pen, new(66, 78), new(100, 96), 10);
        Leaf(pen, new(58, 98), new(28, 104), 9);
    }

    static void Leaf(Pen pen, Vector2 stem, Vector2 tip, float width)
    {
        Vector2 along = tip - stem;
        // Turns the leaf's direction by a quarter and gives it the length of width. From (62, 56)
        // to (98, 50) with width 11 the direction is (36, -6) and the side about (1.8, 10.9). Stem
        // and tip must differ, as a zero vector cannot be normalised.
        Vector2 side = Vector2.Normalize(new Vector2(-along.Y, along.X)) * width;
        pen.Poly(Colour.FromHex("#7CD04A"), stem, stem + along * 0.3f + side, stem + along * 0.7f + side * 0.8f, tip, stem + along * 0.7f - side * 0.8f, stem + along * 0.3f - side);
        pen.Line(stem.X, stem.Y, stem.X + along.X * 0.85f, stem.Y + along.Y * 0.85f, 2, Colour.FromHex("#4E9A30"));
    }

    static void EnergyCell(Pen pen)
    {
        pen.Rect(36, 20, 56, 82, 10, gunmetal);
        pen.Rect(52, 100, 24, 10, 3, lightSteel);
        pen.Rect(42, 26, 44, 70, 6, energyYellow);
        // The bolt has the casing's colour, so it reads as cut out of the yellow.
        pen.Poly(gunmetal, new(70, 90), new(48, 58), new(62, 58), new(56, 32), new(80, 66), new(66, 66), new(74, 90));
    }

    static void Conductor(Pen pen)
    {
        for (int i = 0; i < 4; i++)
        {
            // Puts pins at 44, 56, 68 and 80 along the four sides. They reach 4 units under the
            // chip, which is drawn afterwards and hides their inner ends.
            float o = 44 + i * 12;
            pen.Rect(o - 3, 24, 6, 14, 2, lightSteel);
            pen.Rect(o - 3, 90, 6, 14, 2, lightSteel);
            pen.Rect(24, o - 3, 14, 6, 2, lightSteel);
            pen.Rect(90, o - 3, 14, 6, 2, lightSteel);
        }
        pen.Rect(34, 34, 60, 60, 8, Colour.FromHex("#3B3F58"));
        pen.Glow(64, 64, 18, Colour.FromHex("#FF5FD2").WithAlpha(0.6f));
        pen.Ring(64, 64, 19, 4, Colour.FromHex("#5FF2FF"));
        pen.Circle(64, 64, 10, Colour.FromHex("#FF8AE0"));
    }

    static void Plate(Pen pen)
    {
        // The two side faces are 10 units high and hang from the lower edges of the top face,
        // whose corners they share.
        pen.Poly(Colour.FromHex("#6C7884"), new(18, 56), new(64, 32), new(64, 22), new(18, 46));
        pen.Poly(Colour.FromHex("#88949F"), new(64, 32), new(110, 56), new(110, 46), new(64, 22));
        pen.Poly(Colour.FromHex("#B4BEC8"), new(18, 56), new(64, 80), new(110, 56), new(64, 32));
        foreach (Vector2 rivet in (ReadOnlySpan<Vector2>)[new(34, 56), new(64, 71), new(94, 56), new(64, 41)])
            pen.Circle(rivet.X, rivet.Y, 3.5f, Colour.FromHex("#6C7884"));
    }

    static void Coolant(Pen pen)
    {
        pen.Rect(38, 20, 52, 78, 12, Colour.FromHex("#D9E6F0"));
        pen.Rect(43, 25, 42, 46, 9, Colour.FromHex("#3FA9F5"));
        pen.Rect(50, 96, 28, 14, 4, Colour.FromHex("#5C6B7A"));
        // Circle and triangle together make a drop. At height 50 the circle is about 8 units wide
        // to either side, which matches the triangle's base from 56 to 72, so the outline has no
        // step.
        pen.Circle(64, 46, 9, Colour.FromHex("#E8F6FF"));
        pen.Poly(Colour.FromHex("#E8F6FF"), new(64, 66), new(56, 50), new(72, 50));
        pen.Line(82, 34, 82, 86, 3, Colour.White.WithAlpha(0.6f));
    }

    static void Wire(Pen pen)
    {
        pen.Rect(38, 38, 52, 52, 4, Colour.FromHex("#D9823F"));
        // Seven slanted lines, from x 43 to 85, mark the windings. The leftmost ends at 39, still
        // inside the coil that starts at 38.
        for (int x = 43; x < 90; x += 7) pen.Line(x, 39, x - 4, 89, 2, Colour.FromHex("#A85E28"));
        pen.Rect(26, 28, 12, 72, 4, Colour.FromHex("#6B5A4A"));
        pen.Rect(90, 28, 12, 72, 4, Colour.FromHex("#6B5A4A"));
        pen.Line(90, 82, 108, 104, 5, Colour.FromHex("#D9823F"));
        // Its radius of 4 is more than half the wire's width of 5, so it caps the loose end.
        pen.Circle(108, 104, 4, Colour.FromHex("#F6C08E"));
    }

    static void Weapon(Pen pen)
    {
        pen.Poly(gunmetal, new(34, 40), new(56, 40), new(50, 20), new(38, 20));
        pen.Rect(58, 66, 50, 11, 5, steel);
        pen.Rect(58, 46, 50, 11, 5, steel);
        pen.Rect(102, 63, 10, 17, 3, lightSteel);
        pen.Rect(102, 43, 10, 17, 3, lightSteel);
        // Drawn after the barrels, whose first 10 units it covers, so they seem to come out of the
        // housing.
        pen.Rect(22, 38, 46, 46, 10, darkSteel);
        pen.Glow(45, 61, 9, crystalCyan.WithAlpha(0.5f));
        pen.Circle(45, 61, 8, crystalCyan);
    }

    static void Boost(Pen pen)
    {
        // The flames run 2 units under the nozzle, and the nozzle 2 units under the casing, so no
        // gap shows between the layers; hence the order from back to front.
        pen.Poly(Colour.FromHex("#FF8A2A"), new(52, 44), new(52, 84), new(10, 64));
        pen.Poly(Colour.FromHex("#FFD84A"), new(52, 54), new(52, 74), new(26, 64));
        pen.Poly(darkSteel, new(70, 50), new(70, 78), new(50, 88), new(50, 40));
        pen.Rect(68, 44, 40, 40, 9, steel);
        pen.Line(78, 54, 100, 54, 3, lightSteel);
        pen.Line(78, 74, 100, 74, 3, lightSteel);
    }

    static void Shield(Pen pen)
    {
        pen.Poly(Colour.FromHex("#2F6FD6"), new(64, 112), new(102, 98), new(98, 56), new(64, 16), new(30, 56), new(26, 98));
        // A smaller shield inside the first, which leaves the darker one as a rim. The light left
        // half that follows reuses its corners, so change both together.
        pen.Poly(Colour.FromHex("#3C8DFF"), new(64, 102), new(92, 92), new(89, 58), new(64, 28), new(39, 58), new(36, 92));
        pen.Poly(Colour.FromHex("#7FB6FF"), new(64, 102), new(36, 92), new(39, 58), new(64, 28));
    }

    static void Radar(Pen pen)
    {
        Colour green = Colour.FromHex("#3FD98A");
        pen.Circle(64, 64, 46, Colour.FromHex("#1F3B35"));
        pen.Arc(64, 64, 0, 46, 25, 80, green.WithAlpha(0.45f));
        foreach (float r in (ReadOnlySpan<float>)[16, 31, 46]) pen.Ring(64, 64, r, 2.5f, green.WithAlpha(0.7f));
        // The sweep's bright edge lies at 80 degrees, where the shaded sector ends. The arc takes
        // degrees but the cosine and sine need radians, hence the conversion; the line ends near
        // (72, 109), on the outer ring.
        pen.Line(64, 64, 64 + 46 * MathF.Cos(80 * MathX.Deg2Rad), 64 + 46 * MathF.Sin(80 * MathX.Deg2Rad), 3, green);
        pen.Circle(84, 80, 4.5f, green);
        pen.Circle(46, 48, 3.5f, green);
    }

    static void Engine(Pen pen)
    {
        const int teeth = 10;
        for (int i = 0; i < teeth; i++)
        {
            // Ten teeth stand 36 degrees apart. They run from radius 34 to 48 and narrow from 16
            // to 12 units; the disc of radius 38 drawn next covers their roots.
            float a = i * MathF.Tau / teeth;
            Vector2 radial = new(MathF.Cos(a), MathF.Sin(a)), tangent = new(-radial.Y, radial.X);
            Vector2 c = new(64, 64);
            pen.Poly(steel, c + radial * 34 + tangent * 8, c + radial * 48 + tangent * 6, c + radial * 48 - tangent * 6, c + radial * 34 - tangent * 8);
        }
        pen.Circle(64, 64, 38, steel);
        pen.Ring(64, 64, 28, 3, darkSteel);
        pen.Circle(64, 64, 16, gunmetal);
        pen.Circle(64, 64, 8, energyYellow);
    }

    static void Generator(Pen pen)
    {
        pen.Rect(32, 20, 64, 14, 4, darkSteel);
        pen.Rect(40, 34, 48, 60, 8, steel);
        pen.Rect(46, 94, 36, 10, 4, darkSteel);
        // Made opaque, since the disc colour's own alpha would let the steel housing show through
        // the window.
        pen.Rect(48, 42, 32, 44, 6, disc with { a = 1 });
        pen.Glow(64, 64, 14, energyYellow.WithAlpha(0.5f));
        pen.Poly(energyYellow, new(68, 82), new(54, 60), new(63, 60), new(58, 46), new(74, 66), new(65, 66), new(70, 82));
    }

    static void Home(Pen pen)
    {
        pen.Rect(32, 22, 64, 50, 3, Colour.FromHex("#D9E6F0"));
        // The roof is a bent band: the first three points are its outer edge and the last three
        // lead back along the inner one.
        pen.Poly(Colour.FromHex("#E86A4A"), new(20, 68), new(64, 106), new(108, 68), new(98, 64), new(64, 94), new(30, 64));
        pen.Rect(56, 22, 16, 30, 3, darkSteel);
        pen.Rect(38, 44, 14, 14, 2, techRing);
        pen.Rect(76, 44, 14, 14, 2, techRing);
    }

    static void Constructor(Pen pen)
    {
        pen.Line(36, 90, 86, 40, 9, Colour.FromHex("#8C6A4A"));
        pen.Poly(lightSteel, new(22, 88), new(38, 104), new(52, 90), new(36, 74));
        pen.Line(38, 38, 86, 86, 11, lightSteel);
        pen.Circle(90, 90, 15, lightSteel);
        // The jaw and the hole further down are painted in the backdrop's colour rather than cut
        // out, so they look open only on the dark disc.
        pen.Poly(disc with { a = 1 }, new(90, 90), new(104, 96), new(96, 104));
        pen.Circle(34, 34, 11, lightSteel);
        pen.Circle(34, 34, 5, disc with { a = 1 });
    }

    static void Station(Pen pen)
    {
        Colour green = Colour.FromHex("#3FD98A");
        pen.Rect(20, 22, 88, 10, 3, steel);
        pen.Rect(22, 32, 9, 64, 3, darkSteel);
        pen.Rect(97, 32, 9, 64, 3, darkSteel);
        foreach (float y in (ReadOnlySpan<float>)[46, 66, 86])
        {
            // The lamps sit on the centre lines of the posts: 22 + 4.5 = 26.5 and 97 + 4.5 =
            // 101.5. Move them along with the posts.
            pen.Circle(26.5f, y, 3, energyYellow);
            pen.Circle(101.5f, y, 3, energyYellow);
        }
        pen.Poly(green, new(64, 104), new(86, 78), new(72, 78), new(72, 42), new(56, 42), new(56, 78), new(42, 78));
    }
}
