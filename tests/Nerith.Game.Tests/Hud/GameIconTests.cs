/*
 * Draws the game icon and reads single pixels back, at positions given as fractions of its width
 * and height, so the same few checks on colour and alpha hold for whichever size is drawn.
 */
using Nerith.Engine.Rendering;
using Nerith.Game.Content;

namespace Nerith.Game.Tests.Hud;

public class GameIconTests
{
    public static TheoryData<int> Sizes() => new(GameIcon.Sizes);

    static (byte R, byte G, byte B, byte A) At(Sprite sprite, float x, float yFromTop)
    {
        // Rows count from the top and a pixel takes four bytes: at 256 by 256, (0.76, 0.28) is
        // column 194, row 71, byte (71 * 256 + 194) * 4 = 73480. Keep both fractions below 1,
        // since 1 is already one column or row too far.
        int i = ((int)(yFromTop * sprite.Height) * sprite.Width + (int)(x * sprite.Width)) * 4;
        return (sprite.Pixels[i], sprite.Pixels[i + 1], sprite.Pixels[i + 2], sprite.Pixels[i + 3]);
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Every_size_shows_the_planet_on_an_opaque_tile_with_clear_corners(int size)
    {
        Sprite icon = GameIcon.Draw(size);

        Assert.Equal((size, size), (icon.Width, icon.Height));
        Assert.Equal(0, At(icon, 0f, 0f).A);
        Assert.Equal(0, At(icon, 0.99f, 0.99f).A);
        // Just left of the planet's middle, clear of the ring: orange, red over green over blue.
        var planet = At(icon, 0.40f, 0.50f);
        Assert.True(planet.A == 255 && planet.R > planet.G && planet.G > planet.B, $"planet pixel {planet}");
        // The tile between the ring and the crystal is dark and opaque.
        var tile = At(icon, 0.25f, 0.20f);
        Assert.True(tile.A == 255 && tile.R < 40 && tile.G < 40, $"tile pixel {tile}");
    }

    [Fact]
    public void The_crystal_glows_cyan_above_the_planet()
    {
        Sprite icon = GameIcon.Draw(256);
        var crystal = At(icon, 0.76f, 0.28f);
        Assert.True(crystal.B > 200 && crystal.G > 200 && crystal.R < 180, $"crystal pixel {crystal}");
    }
}
