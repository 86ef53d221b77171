using System.Numerics;
using Nerith.Engine.Diagnostics;
using Nerith.Engine.Maths;

namespace Nerith.Engine.Rendering;

/// <summary>
/// Antialiased software drawing for icons and widget sprites made in code. Coordinates are pixels with
/// the origin at the lower-left corner and y up, like the screen; pixel (x, y) covers [x, x+1] × [y, y+1].
/// Every shape is drawn from its signed distance, so edges get exact-looking partial coverage.
/// Meant for load time: it favours simplicity over speed.
/// </summary>
public sealed class PixelCanvas
{
    // Premultiplied RGBA, bottom row first.
    readonly float[] data;
    float feather;

    public PixelCanvas(int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            Log.Error($"PixelCanvas: size {width}x{height} is not positive; using 1x1");
            width = height = 1;
        }
        Width = width;
        Height = height;
        data = new float[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Extra edge softness in pixels for the shapes drawn next (0: a crisp one-pixel antialiased edge; more for glows).</summary>
    public float Feather
    {
        get => feather;
        set => feather = Valid("Feather", value) ? MathF.Max(0f, value) : feather;
    }

    /// <summary>Sets every pixel to the colour (transparent with <see cref="Colour.Clear"/>).</summary>
    public void Clear(Colour colour)
    {
        Vector4 c = Premultiplied(colour);
        for (int i = 0; i < data.Length; i += 4)
        {
            data[i] = c.X;
            data[i + 1] = c.Y;
            data[i + 2] = c.Z;
            data[i + 3] = c.W;
        }
    }

    public void FillCircle(Vector2 centre, float radius, Colour colour)
    {
        if (!Valid("FillCircle", centre.X, centre.Y, radius)) return;
        Shade(centre - new Vector2(radius), centre + new Vector2(radius), p => Vector2.Distance(p, centre) - radius, colour);
    }

    /// <summary>A circle outline of the given line width, centred on the radius.</summary>
    public void StrokeCircle(Vector2 centre, float radius, float width, Colour colour)
    {
        if (!Valid("StrokeCircle", centre.X, centre.Y, radius, width)) return;
        float half = width * 0.5f;
        Vector2 reach = new(radius + half);
        Shade(centre - reach, centre + reach, p => MathF.Abs(Vector2.Distance(p, centre) - radius) - half, colour);
    }

    public void FillRect(Vector2 min, Vector2 size, Colour colour) => FillRoundedRect(min, size, 0f, colour);

    public void FillRoundedRect(Vector2 min, Vector2 size, float cornerRadius, Colour colour)
    {
        if (!Valid("FillRoundedRect", min.X, min.Y, size.X, size.Y, cornerRadius) || size.X <= 0f || size.Y <= 0f) return;
        Vector2 half = size * 0.5f;
        Vector2 centre = min + half;
        float r = Math.Clamp(cornerRadius, 0f, MathF.Min(half.X, half.Y));
        Vector2 inner = half - new Vector2(r);
        Shade(min, min + size, p =>
        {
            Vector2 q = Vector2.Abs(p - centre) - inner;
            return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
        }, colour);
    }

    /// <summary>A filled polygon; self-crossing outlines fill by the non-zero rule (a five-point star is solid).</summary>
    public void FillPolygon(ReadOnlySpan<Vector2> points, Colour colour)
    {
        if (points.Length < 3)
        {
            Log.Warning($"PixelCanvas.FillPolygon: {points.Length} points do not make a polygon");
            return;
        }
        Vector2[] pts = points.ToArray();
        Vector2 min = pts[0], max = pts[0];
        foreach (Vector2 p in pts)
        {
            if (!Valid("FillPolygon", p.X, p.Y)) return;
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        Shade(min, max, p => PolygonDistance(pts, p), colour);
    }

    /// <summary>A line of the given width with round ends.</summary>
    public void StrokeLine(Vector2 a, Vector2 b, float width, Colour colour)
    {
        if (!Valid("StrokeLine", a.X, a.Y, b.X, b.Y, width)) return;
        float half = width * 0.5f;
        Shade(Vector2.Min(a, b) - new Vector2(half), Vector2.Max(a, b) + new Vector2(half), p => SegmentDistance(p, a, b) - half, colour);
    }

    /// <summary>
    /// The part of the ring between the two radii and between the two angles (degrees, counter-clockwise
    /// from +x, either order; 360 or more apart gives the whole ring). An inner radius of 0 makes a pie slice.
    /// </summary>
    public void FillRing(Vector2 centre, float innerRadius, float outerRadius, float fromDegrees, float toDegrees, Colour colour)
    {
        if (!Valid("FillRing", centre.X, centre.Y, innerRadius, outerRadius, fromDegrees, toDegrees)) return;
        float r0 = MathF.Max(0f, MathF.Min(innerRadius, outerRadius)), r1 = MathF.Max(innerRadius, outerRadius);
        float mid = (r0 + r1) * 0.5f, half = (r1 - r0) * 0.5f;
        float from = MathF.Min(fromDegrees, toDegrees) * MathX.Deg2Rad;
        float span = MathF.Abs(toDegrees - fromDegrees) * MathX.Deg2Rad;
        bool whole = span >= MathF.Tau;
        Vector2 edgeA = new(MathF.Cos(from), MathF.Sin(from));
        Vector2 edgeB = new(MathF.Cos(from + span), MathF.Sin(from + span));
        Shade(centre - new Vector2(r1), centre + new Vector2(r1), p =>
        {
            Vector2 v = p - centre;
            float ring = MathF.Abs(v.Length() - mid) - half;
            if (whole) return ring;
            float toEdges = MathF.Min(RayDistance(v, edgeA), RayDistance(v, edgeB));
            bool inside = MathX.Repeat(MathF.Atan2(v.Y, v.X) - from, MathF.Tau) <= span;
            return MathF.Max(ring, inside ? -toEdges : toEdges);
        }, colour);
    }

    /// <summary>A pixel as a straight-alpha colour.</summary>
    public Colour GetPixel(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
        {
            Log.Warning($"PixelCanvas.GetPixel: ({x}, {y}) is outside {Width}x{Height}");
            return Colour.Clear;
        }
        int i = (y * Width + x) * 4;
        float a = data[i + 3];
        return a <= 0f ? Colour.Clear : new Colour(data[i] / a, data[i + 1] / a, data[i + 2] / a, a);
    }

    /// <summary>A new sprite with the canvas's pixels; the canvas can go on drawing without touching it.</summary>
    public Sprite ToSprite(string name)
    {
        var rgba = new byte[Width * Height * 4];
        for (int y = 0; y < Height; y++)
        {
            int row = (Height - 1 - y) * Width * 4;
            for (int x = 0; x < Width; x++)
            {
                Colour c = GetPixel(x, y);
                int o = row + x * 4;
                rgba[o] = ToByte(c.r);
                rgba[o + 1] = ToByte(c.g);
                rgba[o + 2] = ToByte(c.b);
                rgba[o + 3] = ToByte(c.a);
            }
        }
        return new Sprite(name, Width, Height, rgba);
    }

    /// <summary>Blends the colour over every pixel near the box by the coverage its signed distance gives.</summary>
    void Shade(Vector2 min, Vector2 max, Func<Vector2, float> distance, Colour colour)
    {
        float soft = 1f + feather;
        int x0 = Math.Max(0, (int)MathF.Floor(min.X - soft)), x1 = Math.Min(Width - 1, (int)MathF.Ceiling(max.X + soft));
        int y0 = Math.Max(0, (int)MathF.Floor(min.Y - soft)), y1 = Math.Min(Height - 1, (int)MathF.Ceiling(max.Y + soft));
        Vector4 c = Premultiplied(colour);
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                float coverage = Math.Clamp(0.5f - distance(new Vector2(x + 0.5f, y + 0.5f)) / soft, 0f, 1f);
                if (coverage <= 0f) continue;
                int i = (y * Width + x) * 4;
                Vector4 src = c * coverage;
                float keep = 1f - src.W;
                data[i] = src.X + data[i] * keep;
                data[i + 1] = src.Y + data[i + 1] * keep;
                data[i + 2] = src.Z + data[i + 2] * keep;
                data[i + 3] = src.W + data[i + 3] * keep;
            }
        }
    }

    static Vector4 Premultiplied(Colour colour)
    {
        float a = Math.Clamp(colour.a, 0f, 1f);
        return new Vector4(Math.Clamp(colour.r, 0f, 1f) * a, Math.Clamp(colour.g, 0f, 1f) * a, Math.Clamp(colour.b, 0f, 1f) * a, a);
    }

    static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        Vector2 ab = b - a;
        float len2 = ab.LengthSquared();
        float t = len2 > 0f ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
        return Vector2.Distance(p, a + ab * t);
    }

    /// <summary>Distance from v to the half-line from the origin along the unit direction.</summary>
    static float RayDistance(Vector2 v, Vector2 direction) => Vector2.Distance(v, direction * MathF.Max(0f, Vector2.Dot(v, direction)));

    static float PolygonDistance(Vector2[] pts, Vector2 p)
    {
        float best = float.MaxValue;
        int winding = 0;
        for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
        {
            Vector2 a = pts[j], b = pts[i];
            best = MathF.Min(best, SegmentDistance(p, a, b));
            float side = (b.X - a.X) * (p.Y - a.Y) - (p.X - a.X) * (b.Y - a.Y);
            if (a.Y <= p.Y) { if (b.Y > p.Y && side > 0f) winding++; }
            else if (b.Y <= p.Y && side < 0f) winding--;
        }
        return winding != 0 ? -best : best;
    }

    static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);

    static bool Valid(string what, params ReadOnlySpan<float> values)
    {
        foreach (float v in values)
        {
            if (float.IsFinite(v)) continue;
            Log.Warning($"PixelCanvas.{what}: {v} is not a finite number; ignored");
            return false;
        }
        return true;
    }
}
