using Nerith.Engine.Audio;

namespace Nerith.Game.Content.World;

/// <summary>The world's own sounds, synthesized: the wind over the plain and the great gate's grinding.</summary>
public static class WorldSounds
{
    const int Rate = AudioClip.DefaultSampleRate;

    /// <summary>
    /// Eight seconds of wind that loop without a seam: low-passed noise swelling in slow gusts, faded
    /// into its own beginning at the end.
    /// </summary>
    public static AudioClip PlanetWind()
    {
        const int Length = Rate * 8, Blend = Rate / 2;
        var raw = new float[Length + Blend];
        uint noise = 0x2545F491u;
        float low = 0f, lower = 0f;
        for (int i = 0; i < raw.Length; i++)
        {
            float t = i / (float)Rate;
            float white = Synth.Noise(ref noise);
            low += (white - low) * 0.05f;
            lower += (low - lower) * 0.05f;
            float gust = 0.55f + 0.3f * MathF.Sin(MathF.Tau * t / 8f) + 0.15f * MathF.Sin(MathF.Tau * t * 3f / 8f);
            raw[i] = 2.2f * lower * gust;
        }
        return AudioClip.FromSamples("PlanetWind", Synth.SeamlessLoop(raw, Length, Blend));
    }

    /// <summary>Heavy machinery starting up: a deep hum rising in pitch under a grinding rumble.</summary>
    public static AudioClip GateRumble()
    {
        var samples = new float[Rate * 7];
        uint noise = 0x68E31DA4u;
        float grind = 0f, phase = 0f;
        for (int i = 0; i < samples.Length; i++)
        {
            float t = i / (float)Rate;
            grind += (Synth.Noise(ref noise) - grind) * 0.08f;
            phase += MathF.Tau * (38f + 6f * MathF.Min(t, 2f)) / Rate;
            float envelope = MathF.Min(1f, t * 2f) * MathF.Min(1f, (7f - t) * 1.5f);
            samples[i] = envelope * (0.45f * MathF.Sin(phase) + 0.5f * grind * (0.7f + 0.3f * MathF.Sin(MathF.Tau * 5f * t)));
        }
        return AudioClip.FromSamples("GateRumble", samples);
    }
}
