/*
 * Builds terrain patterns from a seeded shuffle of 0..255; the constructor fills the table and
 * nothing writes it afterwards, so a given instance returns the same value for the same position.
 * Sample hashes the four lattice corners around a point through that table, turns each hash into a
 * slope with Grad and blends them by Fade weights. Fractal and Ridged sum Sample at rising
 * frequency and divide by the total amplitude.
 */
namespace Nerith.Engine.Maths;

/// <summary>Deterministic 2D gradient noise and its fractal sums, for procedural terrain.</summary>
public sealed class Noise
{
    readonly byte[] perm = new byte[512];

    public Noise(int seed)
    {
        var random = new Random(seed);
        var p = new byte[256];
        for (int i = 0; i < 256; i++) p[i] = (byte)i;
        for (int i = 255; i > 0; i--)
        {
            int j = random.Next(i + 1);
            (p[i], p[j]) = (p[j], p[i]);
        }
        // The second copy spares the lookups a wrap: the largest index is 255 + 255 + 1 = 511.
        for (int i = 0; i < 512; i++) perm[i] = p[i & 255];
    }

    /// <summary>Gradient noise in about −1..1 with features one unit apart.</summary>
    public float Sample(float x, float y)
    {
        int xi = (int)MathF.Floor(x), yi = (int)MathF.Floor(y);
        float xf = x - xi, yf = y - yi;
        // The mask also wraps negatives (-1 becomes 255), so the pattern repeats every 256 units.
        int X = xi & 255, Y = yi & 255;
        float u = Fade(xf), v = Fade(yf);
        float n00 = Grad(perm[perm[X] + Y], xf, yf);
        float n10 = Grad(perm[perm[X + 1] + Y], xf - 1, yf);
        float n01 = Grad(perm[perm[X] + Y + 1], xf, yf - 1);
        float n11 = Grad(perm[perm[X + 1] + Y + 1], xf - 1, yf - 1);
        float a = n00 + (n10 - n00) * u;
        float b = n01 + (n11 - n01) * u;
        return (a + (b - a) * v) * 1.41f;
    }

    /// <summary>Fractal sum of octaves, each twice as fine and <paramref name="gain"/> as strong; about −1..1.</summary>
    public float Fractal(float x, float y, int octaves, float lacunarity = 2f, float gain = 0.5f)
    {
        // Needs at least one octave; with none, 0 / 0 returns NaN.
        float sum = 0f, amplitude = 1f, norm = 0f;
        for (int i = 0; i < octaves; i++)
        {
            sum += Sample(x, y) * amplitude;
            norm += amplitude;
            amplitude *= gain;
            x *= lacunarity;
            y *= lacunarity;
        }
        return sum / norm;
    }

    /// <summary>Ridged fractal in 0..1: sharp crests, for dunes and mesas' edges.</summary>
    public float Ridged(float x, float y, int octaves)
    {
        float sum = 0f, amplitude = 0.5f, norm = 0f;
        for (int i = 0; i < octaves; i++)
        {
            // Zero crossings become the crests: a sample of 0 gives 1, while ±0.5 gives 0.25 once
            // squared.
            float n = 1f - MathF.Abs(Sample(x, y));
            sum += n * n * amplitude;
            norm += amplitude;
            amplitude *= 0.5f;
            x *= 2f;
            y *= 2f;
        }
        return sum / norm;
    }

    /// <summary>
    /// Its slope is zero at 0 and 1, so neighbouring cells join without creases.
    /// </summary>
    static float Fade(float t) => t * t * t * (t * (t * 6f - 15f) + 10f);

    static float Grad(int hash, float x, float y) => (hash & 7) switch
    {
        0 => x + y,
        1 => -x + y,
        2 => x - y,
        3 => -x - y,
        4 => x,
        5 => -x,
        6 => y,
        _ => -y,
    } * ((hash & 7) < 4 ? 0.7071f : 1f);
}
