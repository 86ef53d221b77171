using Nerith.Engine.Diagnostics;

namespace Nerith.Engine.Audio;

/// <summary>
/// A sound as PCM samples in -1..1, interleaved when stereo. The clip takes the array it is given
/// (no copy: synthesized sounds can be long) and only reads it afterwards.
/// </summary>
public sealed class AudioClip
{
    public const int DefaultSampleRate = 44100;

    /// <param name="samples">Interleaved samples; a trailing partial frame is dropped.</param>
    /// <param name="channels">1 (mono) or 2 (stereo).</param>
    public AudioClip(string name, float[] samples, int channels, int sampleRate)
    {
        Name = name;
        if (channels is not (1 or 2))
        {
            Log.Error($"Audio clip '{name}': {channels} channels is not mono or stereo; read as mono");
            channels = 1;
        }
        if (sampleRate <= 0)
        {
            Log.Error($"Audio clip '{name}': sample rate {sampleRate} is not positive; using {DefaultSampleRate}");
            sampleRate = DefaultSampleRate;
        }
        if (samples.Length % channels != 0)
            Log.Warning($"Audio clip '{name}': {samples.Length} samples is not whole stereo frames; the last one is dropped");
        int bad = 0;
        for (int i = 0; i < samples.Length; i++)
        {
            if (float.IsFinite(samples[i])) continue;
            samples[i] = 0f;
            bad++;
        }
        if (bad > 0) Log.Warning($"Audio clip '{name}': {bad} samples were not numbers and are silenced");

        Samples = samples;
        Channels = channels;
        SampleRate = sampleRate;
        Frames = samples.Length / channels;
        Length = Frames / (float)sampleRate;
    }

    public string Name { get; }
    public int Channels { get; }
    public int SampleRate { get; }

    /// <summary>The samples, interleaved when stereo.</summary>
    public float[] Samples { get; }

    /// <summary>Sample frames (one sample per channel each).</summary>
    public int Frames { get; }

    /// <summary>Duration in seconds.</summary>
    public float Length { get; }

    public static AudioClip FromSamples(string name, float[] mono, int sampleRate = DefaultSampleRate) =>
        new(name, mono, 1, sampleRate);

    public override string ToString() => Name;
}
