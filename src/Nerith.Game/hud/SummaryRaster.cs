/*
 * Turns the summary's boxes, map picture and labels into one byte array, working on the CPU alone.
 * Paint drives the rest in painter's order: each box goes down through Fill, Stretch lays the map
 * in at the index the picture names, and Write adds the labels last, so later shapes cover earlier
 * ones. Write draws letters as small squares through the same Fill, which clips to the page and
 * mixes colours with Blend. The class holds no state; the pixel array is passed from method to
 * method.
 */
using Nerith.Engine.Maths;

namespace Nerith.Game.Hud;

/// <summary>
/// Paints a <see cref="SessionSummaryPicture"/> into RGBA pixels without a window or a GPU, with a small
/// built-in 5 × 7 letter set, so a headless run can save the summary as a picture.
/// </summary>
public static class SummaryRaster
{
    /// <summary>
    /// The image has the page's own size, so a page coordinate is a pixel coordinate and nothing is
    /// scaled on the way.
    /// </summary>
    public const int Width = SessionSummaryPicture.Width, Height = SessionSummaryPicture.Height;

    /// <summary>RGBA, 8 bits a channel, rows from the top.</summary>
    public static byte[] Paint(SessionSummaryPicture picture)
    {
        byte[] pixels = new byte[Width * Height * 4];
        for (int i = 0; i < picture.Boxes.Count; i++)
        {
            // The map goes in just before the box with this index is painted, so the boxes before
            // it lie under the map and the route lies over it. It needs at least one box at or
            // after the index; with none, the loop would end before the map was drawn.
            if (i == picture.MapUnderBoxes && picture.Map is SessionSummaryPicture.MapImage map) Stretch(pixels, map);
            var box = picture.Boxes[i];
            Fill(pixels, box.Area.X, box.Area.Y, box.Area.Width, box.Area.Height, box.Colour);
        }
        foreach (var label in picture.Labels) Write(pixels, label);
        return pixels;
    }

    static void Fill(byte[] pixels, float x, float y, float w, float h, Colour colour)
    {
        // Both edges are rounded, not the width, so two boxes that share an edge meet without a
        // gap. Left and top are included, right and bottom are not: x 38.4 with width 4 fills
        // columns 38 to 41. The limits keep the indexes inside the array, and a box wholly off the
        // page fills nothing.
        int x0 = Math.Max(0, (int)MathF.Round(x)), y0 = Math.Max(0, (int)MathF.Round(y));
        int x1 = Math.Min(Width, (int)MathF.Round(x + w)), y1 = Math.Min(Height, (int)MathF.Round(y + h));
        float a = Math.Clamp(colour.a, 0f, 1f);
        for (int py = y0; py < y1; py++)
            for (int px = x0; px < x1; px++)
            {
                int i = (py * Width + px) * 4;
                pixels[i] = Blend(pixels[i], colour.r, a);
                pixels[i + 1] = Blend(pixels[i + 1], colour.g, a);
                pixels[i + 2] = Blend(pixels[i + 2], colour.b, a);
                // Colours are mixed by alpha but the pixel itself is stored opaque, whatever the
                // box's alpha was.
                pixels[i + 3] = 255;
            }
    }

    /// <summary>The map's picture over its area, filtered between its pixels as the window's texture is.</summary>
    static void Stretch(byte[] pixels, SessionSummaryPicture.MapImage map)
    {
        int x0 = Math.Max(0, (int)MathF.Round(map.Area.X)), y0 = Math.Max(0, (int)MathF.Round(map.Area.Y));
        int x1 = Math.Min(Width, (int)MathF.Round(map.Area.X + map.Area.Width)), y1 = Math.Min(Height, (int)MathF.Round(map.Area.Y + map.Area.Height));
        // A picture whose byte count does not match its size is left out, so the reads below
        // cannot run past its end; the plot's plain ground then shows.
        if (x1 <= x0 || y1 <= y0 || map.Pixels.Length != map.Size * map.Size * 4) return;
        float step = map.Size / (float)(x1 - x0), stepY = map.Size / (float)(y1 - y0);
        for (int py = y0; py < y1; py++)
        {
            // Pixel centres are matched, hence the two halves. With a 280 pixel picture over 560
            // rows the step is 0.5: row 0 gives -0.25, held at 0, and row 1 gives 0.25, a quarter
            // of the way from picture row 0 to row 1.
            float v = Math.Clamp((py - y0 + 0.5f) * stepY - 0.5f, 0f, map.Size - 1);
            // At the last picture row the next one is the same row again, so the filter never
            // reads beyond the picture.
            int r0 = (int)v, r1 = Math.Min(r0 + 1, map.Size - 1);
            float fv = v - r0;
            for (int px = x0; px < x1; px++)
            {
                float u = Math.Clamp((px - x0 + 0.5f) * step - 0.5f, 0f, map.Size - 1);
                int c0 = (int)u, c1 = Math.Min(c0 + 1, map.Size - 1);
                float fu = u - c0;
                int o = (py * Width + px) * 4;
                for (int ch = 0; ch < 3; ch++)
                {
                    // Mixes along x in the upper and the lower row first; the two results are then
                    // mixed along y. The map's own alpha byte is not read.
                    float top = map.Pixels[(r0 * map.Size + c0) * 4 + ch] * (1f - fu) + map.Pixels[(r0 * map.Size + c1) * 4 + ch] * fu;
                    float bottom = map.Pixels[(r1 * map.Size + c0) * 4 + ch] * (1f - fu) + map.Pixels[(r1 * map.Size + c1) * 4 + ch] * fu;
                    pixels[o + ch] = (byte)MathF.Round(top * (1f - fv) + bottom * fv);
                }
                pixels[o + 3] = 255;
            }
        }
    }

    /// <summary>
    /// The colour channel runs from 0 to 1 and the stored byte from 0 to 255. White at alpha 0.5
    /// over 100 gives 50 + 127.5 = 177.5, stored as 178.
    /// </summary>
    static byte Blend(byte under, float over, float alpha) =>
        (byte)Math.Clamp(MathF.Round(under * (1f - alpha) + Math.Clamp(over, 0f, 1f) * 255f * alpha), 0f, 255f);

    static void Write(byte[] pixels, SessionSummaryPicture.Label label)
    {
        // A letter cell is 6 × 8 dots (one dot of spacing); the label's size is the cell's height in pixels.
        float dot = MathF.Max(1f, MathF.Round(label.Size / 8f));
        // Dots are whole pixels so that strokes stay even. Size 40 gives 5 pixels a dot and size
        // 24 gives 3; size 20 gives 2.5, which rounds to the even 2.
        float x = label.X;
        foreach (char ch in label.Text)
        {
            string? glyph = Glyph(char.ToUpperInvariant(ch));
            if (glyph != null)
                for (int row = 0; row < 7; row++)
                    for (int col = 0; col < 5; col++)
                        if (glyph[row * 5 + col] == '#') Fill(pixels, x + col * dot, label.Y + row * dot, dot, dot, label.Colour);
            // Characters without a glyph, the space among them, still move on by a whole cell and
            // so leave a blank.
            x += 6 * dot;
        }
    }

    /// <summary>
    /// Seven rows of five dots, joined from the top, '#' for ink. Write reads indexes 0 to 34, so a
    /// new entry needs 35 characters; letters are listed as capitals because Write raises the case
    /// first.
    /// </summary>
    static string? Glyph(char c) => c switch
    {
        'A' => ".###.#...##...#######...##...##...#",
        'B' => "####.#...#####.#...##...##...#####.",
        'C' => ".###.#...##....#....#....#...#.###.",
        'D' => "####.#...##...##...##...##...#####.",
        'E' => "######....####.#....#....#....#####",
        'F' => "######....####.#....#....#....#....",
        'G' => ".###.#...##....#.####...##...#.####",
        'H' => "#...##...#######...##...##...##...#",
        'I' => ".###...#....#....#....#....#...###.",
        'J' => "..###...#....#....#....##..#..##...",
        'K' => "#...##..#.###..#.#..#..#.#...##...#",
        'L' => "#....#....#....#....#....#....#####",
        'M' => "#...###.###.#.##...##...##...##...#",
        'N' => "#...###..##.#.##..###...##...##...#",
        'O' => ".###.#...##...##...##...##...#.###.",
        'P' => "####.#...##...#####.#....#....#....",
        'Q' => ".###.#...##...##...##.#.##..#..##.#",
        'R' => "####.#...##...#####.#.#..#..#.#...#",
        'S' => ".#####....#.....###.....#....#####.",
        'T' => "#####..#....#....#....#....#....#..",
        'U' => "#...##...##...##...##...##...#.###.",
        'V' => "#...##...##...##...##...#.#.#...#..",
        'W' => "#...##...##...##.#.##.#.##.#.#.#.#.",
        'X' => "#...##...#.#.#...#...#.#.#...##...#",
        'Y' => "#...##...#.#.#...#....#....#....#..",
        'Z' => "#####....#...#...#...#...#....#####",
        '0' => ".###.#...##..###.#.###..##...#.###.",
        '1' => "..#...##....#....#....#....#...###.",
        '2' => ".###.#...#....#...#...#...#...#####",
        '3' => "####.....#....#.###.....#....#####.",
        '4' => "...#...##..#.#.#..#.#####...#....#.",
        '5' => "######....####.....#....#....#####.",
        '6' => ".###.#....#....####.#...##...#.###.",
        '7' => "#####....#...#...#...#....#....#...",
        '8' => ".###.#...##...#.###.#...##...#.###.",
        '9' => ".###.#...##...#.####....#....#.###.",
        '.' => "..............................##...",
        ':' => "......##...##........##...##.......",
        '/' => "....#...#....#...#...#....#...#....",
        '-' => "...............###.................",
        '(' => "...#...#...#....#....#.....#.....#.",
        ')' => ".#.....#.....#....#....#...#...#...",
        ',' => ".....................##....#...#...",
        _ => null,
    };
}
