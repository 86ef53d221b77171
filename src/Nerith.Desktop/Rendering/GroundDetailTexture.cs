using Raylib_cs;

namespace Nerith.Desktop.Rendering;

/// <summary>
/// The ground's fine detail: a tiling grey pattern of grit and wind ripples made here at start-up, with
/// mipmaps, so one filtered read per pixel gives grain underfoot that fades to plain grey with distance
/// by itself. A texture read is far cheaper than noise worked out per pixel on a software renderer.
/// </summary>
internal sealed unsafe class GroundDetailTexture : IDisposable
{
    const int Size = 256;
    // A slot the widgets and the screen effects never use, so the binding survives their draws.
    public const int Slot = 3;

    uint id;

    /// <summary>Binds the pattern to its slot for a program that reads it (created on first use).</summary>
    public void Bind(ShaderProgram program)
    {
        if (program.DetailTex < 0) return;
        if (id == 0) id = Create();
        Rlgl.ActiveTextureSlot(Slot);
        Rlgl.EnableTexture(id);
        Rlgl.ActiveTextureSlot(0);
        ShaderProgram.SetSampler(program.DetailTex, Slot);
    }

    static uint Create()
    {
        byte[] pixels = Pattern(Size, 9157);
        uint texture;
        fixed (byte* p = pixels) texture = Rlgl.LoadTexture(p, Size, Size, PixelFormat.UncompressedGrayscale, 1);
        int mipmaps = 1;
        Rlgl.GenTextureMipmaps(texture, Size, Size, PixelFormat.UncompressedGrayscale, &mipmaps);
        // Point reads from the nearest mip, shrunk or magnified: on a software renderer filtering costs a good
        // part of the read, and a minifying and a magnifying filter that differ make it work out both; the
        // grain hides the points.
        Rlgl.TextureParameters(texture, Rlgl.TEXTURE_MIN_FILTER, Rlgl.TEXTURE_FILTER_MIP_NEAREST);
        Rlgl.TextureParameters(texture, Rlgl.TEXTURE_MAG_FILTER, Rlgl.TEXTURE_FILTER_NEAREST);
        Rlgl.TextureParameters(texture, Rlgl.TEXTURE_WRAP_S, Rlgl.TEXTURE_WRAP_REPEAT);
        Rlgl.TextureParameters(texture, Rlgl.TEXTURE_WRAP_T, Rlgl.TEXTURE_WRAP_REPEAT);
        return texture;
    }

    /// <summary>Grey levels around 128: three octaves of value noise and ripples whose periods divide the size, so it tiles.</summary>
    static byte[] Pattern(int size, int seed)
    {
        var pixels = new byte[size * size];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float u = (float)x / size, v = (float)y / size;
                float grit = Wrapped(u, v, 64, seed) * 0.45f + Wrapped(u, v, 32, seed + 1) * 0.3f + Wrapped(u, v, 8, seed + 2) * 0.25f;
                float ripple = MathF.Sin(MathF.Tau * (3f * u + 7f * v) + Wrapped(u, v, 4, seed + 3) * 4f);
                float value = grit * 0.75f + ripple * 0.35f;
                pixels[y * size + x] = (byte)Math.Clamp((int)MathF.Round(128f + value * 110f), 0, 255);
            }
        return pixels;
    }

    // Value noise in −1..1 on a lattice of `cells` across the unit square, wrapping at its edges.
    static float Wrapped(float u, float v, int cells, int seed)
    {
        float fx = u * cells, fy = v * cells;
        int ix = (int)MathF.Floor(fx), iy = (int)MathF.Floor(fy);
        float tx = Smooth(fx - ix), ty = Smooth(fy - iy);
        float a = Lattice(ix, iy, cells, seed), b = Lattice(ix + 1, iy, cells, seed);
        float c = Lattice(ix, iy + 1, cells, seed), d = Lattice(ix + 1, iy + 1, cells, seed);
        return float.Lerp(float.Lerp(a, b, tx), float.Lerp(c, d, tx), ty);
    }

    static float Smooth(float t) => t * t * (3f - 2f * t);

    static float Lattice(int x, int y, int cells, int seed)
    {
        uint h = (uint)(x % cells) * 374761393u + (uint)(y % cells) * 668265263u + (uint)seed * 2246822519u;
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        return (h & 0xFFFF) / 32767.5f - 1f;
    }

    public void Dispose()
    {
        if (id != 0) Rlgl.UnloadTexture(id);
        id = 0;
    }
}
