namespace Nerith.Game.Content;

/// <summary>The few building blocks every synthesized sound shares.</summary>
public static class Synth
{
    /// <summary>Next white-noise sample in -1..1 from a xorshift state: the same seed gives the same hiss.</summary>
    public static float Noise(ref uint state)
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return state / (float)uint.MaxValue * 2f - 1f;
    }

    /// <summary>
    /// Folds the last <paramref name="blend"/> samples of <paramref name="raw"/> back over its start so a
    /// loop of the first <paramref name="length"/> samples has no seam.
    /// </summary>
    public static float[] SeamlessLoop(float[] raw, int length, int blend)
    {
        var samples = new float[length];
        for (int i = 0; i < length; i++)
        {
            float tail = i < blend ? i / (float)blend : 1f;
            samples[i] = raw[i] * tail + (i < blend ? raw[length + i] * (1f - tail) : 0f);
        }
        return samples;
    }

    /// <summary>Frequency of a note, 69 being the A at 440 Hz.</summary>
    public static float Note(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);
}
