using Nerith.Engine.Audio;

namespace Nerith.Game.Content;

/// <summary>The bike's event sounds, synthesized: nothing is loaded from disk.</summary>
public static class BikeSounds
{
    const int Rate = AudioClip.DefaultSampleRate;

    /// <summary>A hard knock: a low thump under a burst of grinding noise, dying away in half a second.</summary>
    public static AudioClip Crash()
    {
        var samples = new float[Rate * 6 / 10];
        uint noise = 0x9E3779B9u;
        float rumble = 0f, grind = 0f;
        for (int i = 0; i < samples.Length; i++)
        {
            float t = i / (float)Rate;
            float white = Synth.Noise(ref noise);
            // Two low-pass poles turn the hiss into a dull metallic grind instead of a sharp crackle.
            rumble += (white - rumble) * 0.18f;
            grind += (rumble - grind) * 0.25f;
            float thump = MathF.Sin(MathF.Tau * (70f - 30f * t) * t) * MathF.Exp(-t * 7f);
            samples[i] = 0.42f * thump + 0.75f * grind * MathF.Exp(-t * 6f);
        }
        return AudioClip.FromSamples("BikeCrash", samples);
    }

    /// <summary>Two falling beeps: the boost is empty.</summary>
    public static AudioClip OutOfBoost()
    {
        var samples = new float[Rate * 4 / 10];
        float phase = 0f;
        for (int i = 0; i < samples.Length; i++)
        {
            float t = i / (float)Rate;
            bool second = t >= 0.2f;
            float local = second ? t - 0.2f : t;
            float pitch = (second ? 440f : 660f) - 180f * local;
            phase += MathF.Tau * pitch / Rate;
            float envelope = MathF.Min(1f, local * 200f) * MathF.Exp(-local * 14f);
            // A soft square: a sine pushed into saturation.
            samples[i] = 0.35f * MathF.Tanh(3f * MathF.Sin(phase)) * envelope;
        }
        return AudioClip.FromSamples("BikeOutOfBoost", samples);
    }
}
