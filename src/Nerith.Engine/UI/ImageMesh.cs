/*
 * Turns an image's settings and a rectangle into a list of triangles with texture coordinates.
 * Build is the way in: it empties the caller's list, may shrink the rectangle to the sprite's
 * proportions, then picks one shape. Sliced and the straight fills go through Quad, while Radial
 * makes a fan from points that EdgeVertex finds on the outline. Nothing is kept between calls; the
 * list is the only output.
 */
using System.Numerics;
using Nerith.Engine.Maths;
using Nerith.Engine.Rendering;

namespace Nerith.Engine.UI;

/// <summary>
/// The triangles that show an <see cref="Image"/>: a quad, nine slices for a bordered sprite, or the
/// filled part. Kept here, away from the renderer, so the geometry is the same everywhere and testable.
/// </summary>
public static class ImageMesh
{
    /// <summary>Replaces <paramref name="triangles"/> with the image's triangles (three vertices each) inside <paramref name="rect"/>.</summary>
    public static void Build(Image image, Rect rect, List<UiVertex> triangles)
    {
        // Cleared before the early return below, so an image with nothing to show leaves an empty
        // list, not the previous triangles.
        triangles.Clear();
        Sprite? sprite = image.Sprite;
        if (image.PreserveAspect && sprite != null) rect = FitAspect(rect, sprite.Width / (float)sprite.Height);
        // A leftover FillAmount of 0 must not hide an image without a fill method, so that case
        // counts as full.
        float amount = image.FillMethod == FillMethod.None ? 1f : image.FillAmount;
        if (rect.Width <= 0f || rect.Height <= 0f || amount <= 0f) return;

        switch (image.FillMethod)
        {
            // Slicing happens only without a fill method; a bordered sprite under a fill is
            // stretched as one piece.
            case FillMethod.None when sprite is { HasBorder: true }:
                Sliced(rect, sprite, triangles);
                break;
            case FillMethod.Horizontal:
                {
                    // Position and texture share the same fractions, so the image is uncovered
                    // rather than squeezed: amount 0.25 from origin 1 gives start 0.75, the right
                    // quarter. Origins other than 1 fill from the left.
                    float start = image.FillOrigin == 1 ? 1f - amount : 0f;
                    Quad(new Rect(rect.X + rect.Width * start, rect.Y, rect.Width * amount, rect.Height),
                        new Vector2(start, 0f), new Vector2(start + amount, 1f), triangles);
                    break;
                }
            case FillMethod.Vertical:
                {
                    float start = image.FillOrigin == 1 ? 1f - amount : 0f;
                    Quad(new Rect(rect.X, rect.Y + rect.Height * start, rect.Width, rect.Height * amount),
                        new Vector2(0f, start), new Vector2(1f, start + amount), triangles);
                    break;
                }
            case FillMethod.Radial360:
                Radial(rect, amount, image.FillOrigin, image.FillClockwise, triangles);
                break;
            default:
                Quad(rect, Vector2.Zero, Vector2.One, triangles);
                break;
        }
    }

    static Rect FitAspect(Rect rect, float aspect)
    {
        // A sprite side of zero makes the ratio 0, infinite or NaN; the negated comparison catches
        // NaN too.
        if (!(aspect > 0f) || !float.IsFinite(aspect)) return rect;
        // The side with room to spare shrinks: 200 × 100 at aspect 1 has ratio 2 > 1 and becomes
        // 100 × 100.
        Vector2 size = rect.Width / rect.Height > aspect ? new Vector2(rect.Height * aspect, rect.Height) : new Vector2(rect.Width, rect.Width / aspect);
        Vector2 min = rect.Center - size * 0.5f;
        return new Rect(min.X, min.Y, size.X, size.Y);
    }

    static void Quad(Rect r, Vector2 uvMin, Vector2 uvMax, List<UiVertex> triangles)
    {
        var a = new UiVertex(r.Min, uvMin);
        var b = new UiVertex(new Vector2(r.X + r.Width, r.Y), new Vector2(uvMax.X, uvMin.Y));
        var c = new UiVertex(r.Max, uvMax);
        var d = new UiVertex(new Vector2(r.X, r.Y + r.Height), new Vector2(uvMin.X, uvMax.Y));
        // Both triangles share the a-c diagonal and run counter-clockwise with y up.
        triangles.Add(a); triangles.Add(b); triangles.Add(c);
        triangles.Add(a); triangles.Add(c); triangles.Add(d);
    }

    /// <summary>Corners keep their size in canvas units (one sprite pixel each); the middle stretches.</summary>
    static void Sliced(Rect r, Sprite sprite, List<UiVertex> triangles)
    {
        Vector4 border = sprite.Border;
        // A rectangle smaller than the corners shrinks them evenly rather than folding them over.
        float kx = border.X + border.Z > r.Width ? r.Width / (border.X + border.Z) : 1f;
        float ky = border.Y + border.W > r.Height ? r.Height / (border.Y + border.W) : 1f;
        Span<float> xs = [r.X, r.X + border.X * kx, r.X + r.Width - border.Z * kx, r.X + r.Width];
        Span<float> ys = [r.Y, r.Y + border.Y * ky, r.Y + r.Height - border.W * ky, r.Y + r.Height];
        // Texture cuts use the unshrunk border, so squeezed corners still show their whole
        // artwork. With width 30 and side borders 20 and 40, kx is 0.5: the corners become 10 and
        // 20 wide and the middle column vanishes.
        Span<float> us = [0f, border.X / sprite.Width, 1f - border.Z / sprite.Width, 1f];
        Span<float> vs = [0f, border.Y / sprite.Height, 1f - border.W / sprite.Height, 1f];
        for (int y = 0; y < 3; y++)
        {
            for (int x = 0; x < 3; x++)
            {
                // Skips slices without area, left by a zero border or a squeezed-out middle.
                if (xs[x + 1] <= xs[x] || ys[y + 1] <= ys[y]) continue;
                Quad(Rect.FromMinMax(new Vector2(xs[x], ys[y]), new Vector2(xs[x + 1], ys[y + 1])),
                    new Vector2(us[x], vs[y]), new Vector2(us[x + 1], vs[y + 1]), triangles);
            }
        }
    }

    /// <summary>A fan from the centre through the rectangle's edge, from the origin's side round by amount × 360°.</summary>
    static void Radial(Rect r, float amount, int origin, bool clockwise, List<UiVertex> triangles)
    {
        const float Tau = MathF.PI * 2f;
        Vector2 centre = r.Center;
        Vector2 half = r.Size * 0.5f;
        float start = origin switch { 0 => -MathF.PI / 2f, 1 => 0f, 2 => MathF.PI / 2f, _ => MathF.PI };
        float turn = clockwise ? -1f : 1f;
        float sweep = amount * Tau;

        // Sweep positions where the edge point turns a corner, in order.
        Span<float> stops = stackalloc float[6];
        int count = 0;
        stops[count++] = 0f;
        Span<Vector2> corners = [half, new(-half.X, half.Y), -half, new(half.X, -half.Y)];
        foreach (Vector2 corner in corners)
        {
            // Angle turned from the start until this corner is met. In a square with origin 0,
            // clockwise, amount 0.25, the lower-left corner lies at 45° of a 90° sweep and becomes
            // a stop; the others, at 135°, 225° and 315°, do not. Without that stop the triangle
            // would cut the corner off.
            float s = MathX.Repeat(turn * (MathF.Atan2(corner.Y, corner.X) - start), Tau);
            if (s > 0f && s < sweep) stops[count++] = s;
        }
        stops[count++] = sweep;
        // Corners are listed counter-clockwise from the upper right, not in the order this sweep
        // meets them.
        stops[..count].Sort();

        var hub = new UiVertex(centre, new Vector2(0.5f));
        UiVertex previous = EdgeVertex(r, centre, half, start);
        for (int i = 1; i < count; i++)
        {
            // The winding follows the turn, so a clockwise fill winds opposite to Quad.
            UiVertex next = EdgeVertex(r, centre, half, start + turn * stops[i]);
            triangles.Add(hub); triangles.Add(previous); triangles.Add(next);
            previous = next;
        }
    }

    static UiVertex EdgeVertex(Rect r, Vector2 centre, Vector2 half, float angle)
    {
        Vector2 d = new(MathF.Cos(angle), MathF.Sin(angle));
        // Distance along the ray to the left or right side; the nearer of tx and ty is the
        // outline. A ray almost parallel to a side never reaches it, hence infinity.
        float tx = MathF.Abs(d.X) > 1e-6f ? half.X / MathF.Abs(d.X) : float.PositiveInfinity;
        float ty = MathF.Abs(d.Y) > 1e-6f ? half.Y / MathF.Abs(d.Y) : float.PositiveInfinity;
        Vector2 p = centre + d * MathF.Min(tx, ty);
        return new UiVertex(p, (p - r.Min) / r.Size);
    }
}
