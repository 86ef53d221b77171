using System.Numerics;
using Nerith.Engine.Maths;
using Nerith.Engine.Terrain;
using Nerith.Game.Hud;

namespace Nerith.Game.Content.World;

/// <summary>
/// "Master" from straight above for the session summary: the terrain's own ground colours over its
/// heights, shaded by a sun in the north-west, with the radiation zones' edges in their HUD colours.
/// Painted on the CPU, so a headless run saves the same picture the window shows; the last view is
/// kept, since the summary screen and --summary-out ask for the same one.
/// </summary>
public sealed class MapTopView(PlanetShape shape, Heightfield ground, int seed, Colour[] zoneColours) : ITopView
{
    static readonly Vector3 Sun = Vector3.Normalize(new Vector3(-1f, 1.4f, 1f));
    static readonly Colour OffTheMap = new(0.03f, 0.03f, 0.04f);
    const float ZoneEdgePixels = 1.2f;

    readonly Noise patches = PlanetTerrain.Patches(seed);
    (Vector2 centre, float span, int size) kept;
    byte[]? keptPixels;

    public byte[] Paint(Vector2 centre, float span, int size)
    {
        if (keptPixels != null && kept == (centre, span, size)) return keptPixels;
        size = Math.Max(1, size);
        byte[] pixels = new byte[size * size * 4];
        float metresPerPixel = span / size;
        float flatLight = Sun.Y;
        for (int py = 0; py < size; py++)
            for (int px = 0; px < size; px++)
            {
                float x = centre.X + (px + 0.5f - size / 2f) * metresPerPixel;
                float z = centre.Y - (py + 0.5f - size / 2f) * metresPerPixel;
                Colour c = GroundAt(x, z, flatLight);
                c = ZoneEdge(c, x, z, metresPerPixel);
                int i = (py * size + px) * 4;
                pixels[i] = Byte(c.r);
                pixels[i + 1] = Byte(c.g);
                pixels[i + 2] = Byte(c.b);
                pixels[i + 3] = 255;
            }
        (kept, keptPixels) = ((centre, span, size), pixels);
        return pixels;
    }

    Colour GroundAt(float x, float z, float flatLight)
    {
        if (MathF.Abs(x) > MasterLayout.HalfSize || MathF.Abs(z) > MasterLayout.HalfSize) return OffTheMap;
        float lx = x + MasterLayout.HalfSize, lz = z + MasterLayout.HalfSize;
        float height = ground.HeightAt(lx, lz);
        Vector3 normal = ground.NormalAt(lx, lz);
        Colour colour = PlanetTerrain.GroundColour(shape, patches, new Vector3(lx, height, lz), normal);
        // Flat ground keeps its colour; slopes facing the sun brighten, those turned away darken.
        float shade = Math.Clamp(0.35f + 0.65f * MathF.Max(0f, Vector3.Dot(normal, Sun)) / flatLight, 0.25f, 1.35f);
        return new Colour(colour.r * shade, colour.g * shade, colour.b * shade);
    }

    /// <summary>The zones are nested squares about the base: a line where each one ends.</summary>
    Colour ZoneEdge(Colour under, float x, float z, float metresPerPixel)
    {
        float square = MathF.Max(MathF.Abs(x), MathF.Abs(z));
        for (int zone = 0; zone < ZoneVolumes.ZoneHalfSizes.Length - 1 && zone < zoneColours.Length; zone++)
        {
            float off = MathF.Abs(square - ZoneVolumes.ZoneHalfSizes[zone]) / metresPerPixel;
            if (off >= ZoneEdgePixels) continue;
            return Colour.Lerp(under, zoneColours[zone].Linear, 0.85f * (1f - off / ZoneEdgePixels));
        }
        return under;
    }

    static byte Byte(float linear) => (byte)Math.Clamp(MathF.Round(MathX.LinearToGamma(Math.Clamp(linear, 0f, 1f)) * 255f), 0f, 255f);
}
