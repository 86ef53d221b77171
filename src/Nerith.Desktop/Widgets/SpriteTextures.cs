/*
 * Get returns a sprite's cached texture, uploading only when the sprite is new or its version
 * differs from the stored one. Both paths first run Premultiply, which fills the shared staging
 * buffer that the upload then reads. Entries stay until Dispose.
 */
using Nerith.Engine.Rendering;
using Raylib_cs;

namespace Nerith.Desktop.Widgets;

/// <summary>GPU copies of sprites, made on first use and refreshed when a sprite's version rises. Window thread only.</summary>
internal sealed unsafe class SpriteTextures : IDisposable
{
    readonly Dictionary<Sprite, (Texture2D texture, int version)> cache = new(64);
    /// <summary>
    /// Grows to the largest sprite seen and never shrinks, so bytes past the current sprite may be
    /// left over from another.
    /// </summary>
    byte[] staging = new byte[64 * 64 * 4];

    public Texture2D Get(Sprite sprite)
    {
        if (cache.TryGetValue(sprite, out var entry))
        {
            if (entry.version == sprite.Version) return entry.texture;
            Premultiply(sprite);
            // The upload takes its size from the existing texture, so a sprite must keep its
            // dimensions between versions.
            fixed (byte* p = staging) Raylib.UpdateTexture(entry.texture, p);
            Texture2D refreshed = entry.texture;
            // Only the base level was replaced; without this, sprites drawn small would still show
            // the old pixels.
            Raylib.GenTextureMipmaps(ref refreshed);
            cache[sprite] = (refreshed, sprite.Version);
            return refreshed;
        }
        Premultiply(sprite);
        Texture2D texture;
        fixed (byte* p = staging)
        {
            var image = new Image { Data = p, Width = sprite.Width, Height = sprite.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            texture = Raylib.LoadTextureFromImage(image);
        }
        // Comes before the filter, as trilinear filtering needs the mipmaps.
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        cache[sprite] = (texture, sprite.Version);
        return texture;
    }

    /// <summary>Sprites keep straight alpha; widgets blend premultiplied, which keeps filtered edges free of dark fringes.</summary>
    void Premultiply(Sprite sprite)
    {
        byte[] src = sprite.Pixels;
        if (staging.Length < src.Length) staging = new byte[src.Length];
        for (int i = 0; i < src.Length; i += 4)
        {
            int a = src[i + 3];
            // Adding 127 rounds to nearest: 201 at alpha 128 gives 25855 / 255 = 101, where plain
            // division would give 100.
            staging[i] = (byte)((src[i] * a + 127) / 255);
            staging[i + 1] = (byte)((src[i + 1] * a + 127) / 255);
            staging[i + 2] = (byte)((src[i + 2] * a + 127) / 255);
            staging[i + 3] = (byte)a;
        }
    }

    /// <summary>
    /// Unloading needs the graphics context, so call this before the window closes.
    /// </summary>
    public void Dispose()
    {
        foreach (var (texture, _) in cache.Values) Raylib.UnloadTexture(texture);
        cache.Clear();
    }
}
