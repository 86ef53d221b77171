using Nerith.Desktop.Widgets;
using Raylib_cs;

namespace Nerith.Desktop.Tests;

/// <summary>The glyph atlas made off the window thread: mipmapped, then premultiplied level by level.</summary>
public unsafe class FontAtlasTests
{
    [Fact]
    public void Every_mipmap_level_is_premultiplied_from_the_straight_alpha_coverage()
    {
        // Alternating covered and empty white pixels: each smaller level is half covered.
        Image atlas = Raylib.GenImageChecked(64, 32, 1, 1, new Color(255, 255, 255, 255), new Color(255, 255, 255, 0));
        WidgetFont.PrepareAtlas(ref atlas);
        try
        {
            Assert.Equal(PixelFormat.UncompressedR8G8B8A8, atlas.Format);
            Assert.Equal(7, atlas.Mipmaps);
            byte* pixel = (byte*)atlas.Data;
            int width = atlas.Width, height = atlas.Height;
            for (int level = 0; level < atlas.Mipmaps; level++)
            {
                for (int i = 0; i < width * height; i++, pixel += 4)
                {
                    // Premultiplied white: the colour equals the coverage, never above it.
                    Assert.InRange(pixel[0] - pixel[3], -1, 1);
                    Assert.InRange(pixel[1] - pixel[3], -1, 1);
                    Assert.InRange(pixel[2] - pixel[3], -1, 1);
                    if (level > 0) Assert.InRange(pixel[3], 96, 160);
                }
                width = Math.Max(1, width / 2);
                height = Math.Max(1, height / 2);
            }
        }
        finally { Raylib.UnloadImage(atlas); }
    }
}
