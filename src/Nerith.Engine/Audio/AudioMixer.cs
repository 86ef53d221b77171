using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Diagnostics;

namespace Nerith.Engine.Audio;

/// <summary>
/// Mixes every live <see cref="AudioSource"/> into interleaved stereo. Whoever owns the timing calls
/// <see cref="Mix"/> for as many frames as the output needs: the desktop for its device, a headless
/// run to write a WAV, a test to look at what was heard. Sources advance only when mixed.
/// </summary>
public sealed class AudioMixer
{
    public const int DefaultSampleRate = AudioClip.DefaultSampleRate;
    const float Sqrt2 = 1.41421356f;

    readonly ComponentSet<AudioSource> sources;
    readonly ComponentSet<AudioListener> listeners;
    int sampleRate = DefaultSampleRate;
    float masterVolume = 1f, musicVolume = 1f, effectsVolume = 1f;
    bool warnedOddBuffer, warnedNoListener;

    internal AudioMixer(Runtime runtime)
    {
        sources = runtime.Tracked<AudioSource>();
        listeners = runtime.Tracked<AudioListener>();
    }

    /// <summary>Output frames per second; clips at other rates are resampled.</summary>
    public int SampleRate
    {
        get => sampleRate;
        set
        {
            if (value is >= 8000 and <= 192000) sampleRate = value;
            else Log.Warning($"Audio mixer: sample rate {value} is out of 8000..192000; kept at {sampleRate}");
        }
    }

    /// <summary>0..1, applied to everything.</summary>
    public float MasterVolume { get => masterVolume; set => masterVolume = Volume(value, masterVolume, "master"); }

    /// <summary>0..1, applied to every source marked as music.</summary>
    public float MusicVolume { get => musicVolume; set => musicVolume = Volume(value, musicVolume, "music"); }

    /// <summary>0..1, applied to every source that is not music (effects, engines, ambience).</summary>
    public float EffectsVolume { get => effectsVolume; set => effectsVolume = Volume(value, effectsVolume, "effects"); }

    static float Volume(float value, float kept, string which)
    {
        if (!float.IsNaN(value)) return Math.Clamp(value, 0f, 1f);
        Log.Warning($"Audio mixer: {which} volume is not a number; kept at {kept}");
        return kept;
    }

    /// <summary>While set, the mix is silence and no source advances. The game decides when (pause menu).</summary>
    public bool Paused { get; set; }

    /// <summary>Stereo frames produced since the start, silence included.</summary>
    public long FramesMixed { get; private set; }

    /// <summary>The listener that hears, or null.</summary>
    public AudioListener? Listener => listeners.Count > 0 ? listeners[0] : null;

    /// <summary>
    /// Renders the next <c>Length / 2</c> frames of all live sources into <paramref name="stereoInterleaved"/>
    /// (left, right, left, …), overwriting it, and advances their positions. Output is clamped to -1..1.
    /// </summary>
    public void Mix(Span<float> stereoInterleaved)
    {
        stereoInterleaved.Clear();
        if ((stereoInterleaved.Length & 1) != 0 && !warnedOddBuffer)
        {
            warnedOddBuffer = true;
            Log.Warning($"Audio mixer: buffer of {stereoInterleaved.Length} samples is not whole stereo frames; the last sample stays silent");
        }
        int frames = stereoInterleaved.Length / 2;
        if (frames == 0) return;
        FramesMixed += frames;
        if (Paused) return;

        Span<float> output = stereoInterleaved[..(frames * 2)];
        AudioListener? listener = Listener;
        if (listener != null) warnedNoListener = false;
        for (int i = 0; i < sources.Count; i++)
        {
            AudioSource source = sources[i];
            if (!source.IsPaused) MixSource(source, listener, output, frames);
        }
        for (int i = 0; i < output.Length; i++) output[i] = Math.Clamp(output[i], -1f, 1f);
    }

    void MixSource(AudioSource source, AudioListener? listener, Span<float> output, int frames)
    {
        float gain = source.Mute ? 0f : source.Volume * masterVolume * (source.IsMusic ? musicVolume : effectsVolume);
        float pan = source.PanStereo;
        float blend = source.SpatialBlend;
        if (blend > 0f)
        {
            if (listener != null)
            {
                Spatialise(source, listener, out float attenuation, out float spatialPan);
                gain *= 1f + (attenuation - 1f) * blend;
                pan += (spatialPan - pan) * blend;
            }
            else if (!warnedNoListener)
            {
                warnedNoListener = true;
                Log.Warning($"Audio mixer: {source} is 3D but no listener is enabled; heard as 2D");
            }
        }

        if (source.main.Active && !MixVoice(ref source.main, source.Loop, source.Pitch, gain, pan, output, frames))
            source.MainEnded();
        AudioVoice[]? shots = source.oneShots;
        if (shots == null) return;
        for (int i = 0; i < shots.Length; i++)
        {
            if (shots[i].Active && !MixVoice(ref shots[i], false, source.Pitch, gain * shots[i].VolumeScale, pan, output, frames))
                shots[i].Active = false;
        }
    }

    /// <summary>Logarithmic rolloff (gain = min / distance between the two distances) and the
    /// side the source is on, along the listener's right axis.</summary>
    static void Spatialise(AudioSource source, AudioListener listener, out float attenuation, out float pan)
    {
        Vector3 offset = source.Transform.Position - listener.Transform.Position;
        float distance = offset.Length();
        float min = source.MinDistance;
        float max = MathF.Max(source.MaxDistance, min);
        attenuation = min / Math.Clamp(distance, min, max);
        pan = distance > 1e-4f ? Math.Clamp(Vector3.Dot(offset / distance, listener.Transform.Right), -1f, 1f) : 0f;
    }

    /// <summary>Adds one voice into the output; false once a voice that does not loop has run out.</summary>
    bool MixVoice(ref AudioVoice voice, bool loop, float pitch, float gain, float pan, Span<float> output, int frames)
    {
        AudioClip clip = voice.Clip!;
        int length = clip.Frames;
        if (length == 0) return false;

        // Constant power: centre keeps the clip's level on both sides, a hard pan puts +3 dB on one.
        // A stereo clip is balanced instead, so neither of its channels gets louder than recorded.
        float angle = (pan + 1f) * (MathF.PI / 4f);
        float left = Sqrt2 * MathF.Cos(angle), right = Sqrt2 * MathF.Sin(angle);
        bool stereo = clip.Channels == 2;
        if (stereo)
        {
            left = MathF.Min(left, 1f);
            right = MathF.Min(right, 1f);
        }
        left *= gain;
        right *= gain;
        if (!voice.HasGain)
        {
            voice.GainLeft = left;
            voice.GainRight = right;
            voice.HasGain = true;
        }
        float gl = voice.GainLeft, gr = voice.GainRight;
        float stepLeft = (left - gl) / frames, stepRight = (right - gr) / frames;

        float[] s = clip.Samples;
        double step = (double)pitch * clip.SampleRate / sampleRate;
        double position = voice.Position;
        bool running = true;
        for (int f = 0; f < frames; f++)
        {
            if (position >= length)
            {
                if (!loop) { running = false; break; }
                position %= length;
            }
            int i = (int)position;
            float t = (float)(position - i);
            int j = i + 1 < length ? i + 1 : loop ? 0 : i;
            float l, r;
            if (stereo)
            {
                l = s[2 * i] + (s[2 * j] - s[2 * i]) * t;
                r = s[2 * i + 1] + (s[2 * j + 1] - s[2 * i + 1]) * t;
            }
            else
            {
                l = s[i] + (s[j] - s[i]) * t;
                r = l;
            }
            gl += stepLeft;
            gr += stepRight;
            output[2 * f] += l * gl;
            output[2 * f + 1] += r * gr;
            position += step;
        }
        if (running && position >= length)
        {
            if (loop) position %= length;
            else running = false;
        }
        voice.Position = position;
        voice.GainLeft = left;
        voice.GainRight = right;
        return running;
    }
}
