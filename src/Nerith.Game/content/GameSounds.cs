using System.Runtime.CompilerServices;
using Nerith.Engine.Audio;
using Nerith.Engine.Core;

namespace Nerith.Game.Content;

/// <summary>
/// The game's interface chimes, the engine's hum layers and the riding song, synthesized once per
/// runtime: a world loaded again reuses the clips it made the first time.
/// </summary>
public static class GameSounds
{
    const int Rate = AudioClip.DefaultSampleRate;
    /// <summary>The song is soft pads and bells with nothing above 4 kHz; a low rate keeps it quick to make.</summary>
    const int SongRate = 16000;
    /// <summary>Engine layers loop every second; whole-hertz tones fit it exactly.</summary>
    const int LayerLength = Rate;

    static readonly ConditionalWeakTable<Runtime, GameSoundSet> cache = new();

    public static GameSoundSet For(Runtime runtime) => cache.GetValue(runtime, static _ => Create());

    /// <summary>Makes every clip afresh.</summary>
    public static GameSoundSet Create() => new(
        Chime("Item1", [76, 79, 84], 0.09f),
        Blip(),
        PowerDown(),
        ZoneChange(),
        LockOn(),
        Assembled(),
        Hum("EngineIdle", 42, 0.5f, 0.02f, 0x1234567u),
        Hum("EngineLow", 62, 0.45f, 0.05f, 0x2345678u),
        Hum("EngineMid", 93, 0.4f, 0.08f, 0x3456789u),
        Hum("EngineHigh", 139, 0.35f, 0.12f, 0x456789Au),
        Whine(),
        Roar(),
        RidingSong());

    // ---- interface and event sounds -------------------------------------------------------------

    /// <summary>Bell notes rising one after another, each ringing out.</summary>
    static AudioClip Chime(string name, int[] notes, float spacing)
    {
        float ring = 0.5f;
        var samples = new float[(int)((spacing * (notes.Length - 1) + ring) * Rate)];
        for (int n = 0; n < notes.Length; n++)
        {
            float f = Synth.Note(notes[n]);
            int start = (int)(n * spacing * Rate);
            for (int i = start; i < samples.Length; i++)
            {
                float t = (i - start) / (float)Rate;
                float envelope = MathF.Min(1f, t * 400f) * MathF.Exp(-t * 7f);
                samples[i] += 0.27f * envelope * (MathF.Sin(MathF.Tau * f * t) + 0.25f * MathF.Sin(MathF.Tau * 2f * f * t));
            }
        }
        return AudioClip.FromSamples(name, samples);
    }

    /// <summary>A quick upward blip: something small went into the pack.</summary>
    static AudioClip Blip()
    {
        var samples = new float[Rate * 18 / 100];
        float phase = 0f;
        for (int i = 0; i < samples.Length; i++)
        {
            float t = i / (float)Rate;
            phase += MathF.Tau * (700f + 2600f * t) / Rate;
            float envelope = MathF.Min(1f, t * 500f) * MathF.Exp(-t * 22f);
            samples[i] = 0.42f * envelope * MathF.Sin(phase);
        }
        return AudioClip.FromSamples("Item2", samples);
    }

    /// <summary>A falling, thinning tone: the suit's shield has given out.</summary>
    static AudioClip PowerDown()
    {
        var samples = new float[Rate * 12 / 10];
        float phase = 0f;
        for (int i = 0; i < samples.Length; i++)
        {
            float t = i / (float)Rate;
            phase += MathF.Tau * (520f * MathF.Exp(-t * 2.2f) + 40f) / Rate;
            float envelope = MathF.Min(1f, t * 100f) * MathF.Min(1f, (1.2f - t) * 4f);
            samples[i] = 0.3f * envelope * MathF.Tanh(2f * MathF.Sin(phase));
        }
        return AudioClip.FromSamples("PowerDown", samples);
    }

    /// <summary>Two low alternating tones: the radiation around you has changed.</summary>
    static AudioClip ZoneChange()
    {
        var samples = new float[Rate * 7 / 10];
        float phase = 0f;
        for (int i = 0; i < samples.Length; i++)
        {
            float t = i / (float)Rate;
            int step = (int)(t / 0.175f);
            float local = t - step * 0.175f;
            phase += MathF.Tau * (step % 2 == 0 ? 392f : 330f) / Rate;
            float envelope = MathF.Min(1f, local * 300f) * MathF.Min(1f, (0.175f - local) * 300f);
            samples[i] = 0.28f * envelope * (MathF.Sin(phase) + 0.3f * MathF.Sin(3f * phase));
        }
        return AudioClip.FromSamples("ZoneChange", samples);
    }

    /// <summary>
    /// Something made: the machine's soft clunk, then a warm major chord struck all at once and left to
    /// ring, low and round where the pick-up chimes are high and quick.
    /// </summary>
    static AudioClip Assembled()
    {
        const float ChordAt = 0.09f, Ring = 1.1f;
        var samples = new float[(int)((ChordAt + Ring) * Rate)];
        uint noise = 0x7F4A7C15u;
        float knock = 0f, knockLow = 0f;
        for (int i = 0; i < (int)(ChordAt * 1.5f * Rate); i++)
        {
            float t = i / (float)Rate;
            // A damped low thud with a muffled clack on top: two parts seating.
            knock += (Synth.Noise(ref noise) - knock) * 0.08f;
            knockLow += (knock - knockLow) * 0.08f;
            float thud = MathF.Sin(MathF.Tau * 95f * t) * MathF.Exp(-t * 45f);
            samples[i] += MathF.Min(1f, t * 800f) * (0.35f * thud + 1.6f * knockLow * MathF.Exp(-t * 60f));
        }
        int[] chord = [48, 55, 60, 64, 67];
        float[] levels = [0.14f, 0.11f, 0.12f, 0.1f, 0.08f];
        int start = (int)(ChordAt * Rate);
        for (int n = 0; n < chord.Length; n++)
        {
            var tone = new Oscillator(Synth.Note(chord[n]), Rate);
            var octave = new Oscillator(2f * Synth.Note(chord[n]), Rate);
            for (int i = start; i < samples.Length; i++)
            {
                float t = (i - start) / (float)Rate;
                float envelope = MathF.Min(1f, t * 120f) * MathF.Exp(-t * 3.2f) * MathF.Min(1f, (Ring - t) * 10f);
                samples[i] += levels[n] * envelope * (tone.Next() + 0.2f * octave.Next());
            }
        }
        return AudioClip.FromSamples("Constructed", samples);
    }

    /// <summary>Two sharp high beeps: the weapon has a target.</summary>
    static AudioClip LockOn()
    {
        var samples = new float[Rate * 22 / 100];
        for (int i = 0; i < samples.Length; i++)
        {
            float t = i / (float)Rate;
            float local = t < 0.11f ? t : t - 0.11f;
            float envelope = local < 0.07f ? MathF.Min(1f, local * 600f) * MathF.Min(1f, (0.07f - local) * 600f) : 0f;
            samples[i] = 0.25f * envelope * MathF.Tanh(2.5f * MathF.Sin(MathF.Tau * 1760f * t));
        }
        return AudioClip.FromSamples("EnemyLockOn", samples);
    }

    // ---- engine layers --------------------------------------------------------------------------

    /// <summary>
    /// One second of engine hum that loops without a seam: a fundamental with its harmonics, a slow
    /// beat from a detuned partner, and a touch of low-passed rumble.
    /// </summary>
    static AudioClip Hum(string name, int hertz, float level, float grit, uint seed)
    {
        const int Blend = Rate / 10;
        var raw = new float[LayerLength + Blend];
        uint noise = seed;
        float rumble = 0f;
        var first = new Oscillator(hertz, Rate);
        var second = new Oscillator(2 * hertz, Rate);
        var third = new Oscillator(3 * hertz, Rate);
        var beat = new Oscillator(hertz + 2, Rate);
        for (int i = 0; i < raw.Length; i++)
        {
            rumble += (Synth.Noise(ref noise) - rumble) * 0.04f;
            float tone = first.Next() + 0.5f * second.Next() + 0.25f * third.Next() + 0.3f * beat.Next();
            raw[i] = level * (0.45f * tone + grit * 8f * rumble);
        }
        return AudioClip.FromSamples(name, Synth.SeamlessLoop(raw, LayerLength, Blend));
    }

    /// <summary>The throttle's turbine whine, bright and thin over the hum.</summary>
    static AudioClip Whine()
    {
        var samples = new float[LayerLength];
        for (int i = 0; i < samples.Length; i++)
        {
            float t = i / (float)Rate;
            // The vibrato runs a whole number of cycles in the loop, so the seam matches.
            float wobble = 1f + 0.15f * MathF.Sin(MathF.Tau * 4f * t);
            samples[i] = 0.2f * wobble * (MathF.Sin(MathF.Tau * 620f * t) + 0.4f * MathF.Sin(MathF.Tau * 1240f * t));
        }
        return AudioClip.FromSamples("EngineThrottle", samples);
    }

    /// <summary>
    /// The boost: a deep rush of air over a growl. The noise is rolled off steeply above a kilohertz or
    /// so, so it roars rather than hisses.
    /// </summary>
    static AudioClip Roar()
    {
        const int Blend = Rate / 10;
        var raw = new float[LayerLength + Blend];
        uint noise = 0x5EEDB005u;
        float a = 0f, b = 0f, c = 0f, floor = 0f;
        var growl = new Oscillator(55f, Rate);
        var body = new Oscillator(110f, Rate);
        for (int i = 0; i < raw.Length; i++)
        {
            float white = Synth.Noise(ref noise);
            a += (white - a) * 0.12f;
            b += (a - b) * 0.12f;
            c += (b - c) * 0.12f;
            floor += (c - floor) * 0.015f;
            raw[i] = 1.7f * (c - floor) + 0.2f * MathF.Tanh(3f * growl.Next()) + 0.08f * body.Next();
        }
        return AudioClip.FromSamples("EngineBoost", Synth.SeamlessLoop(raw, LayerLength, Blend));
    }

    // ---- riding song ----------------------------------------------------------------------------

    /// <summary>
    /// Thirty-two seconds of a calm minor progression that loops on itself: a warm pad on each chord over a
    /// soft bass on the root, and a bell arpeggio walking up the chord in eighths. Every note's tail
    /// wraps round to the start, so the loop has no seam.
    /// </summary>
    static AudioClip RidingSong()
    {
        // A minor, F, C, G, A minor, F, G, E: two bars each at 60 beats a minute.
        int[][] chords =
        [
            [57, 60, 64], [53, 57, 60], [48, 52, 55], [55, 59, 62],
            [57, 60, 64], [53, 57, 60], [55, 59, 62], [52, 56, 59],
        ];
        const float ChordSeconds = 4f;
        int chordLength = (int)(ChordSeconds * SongRate);
        var samples = new float[chordLength * chords.Length];

        for (int c = 0; c < chords.Length; c++)
        {
            int start = c * chordLength;
            int[] chord = chords[c];
            Pad(samples, start, chordLength, chord);
            for (int step = 0; step < 8; step++)
            {
                int note = chord[step % 3] + (step < 4 ? 12 : 24) - (step % 4 == 3 ? 12 : 0);
                Bell(samples, start + step * chordLength / 8, Synth.Note(note), step == 0 ? 0.09f : 0.06f);
            }
        }
        return AudioClip.FromSamples("RidingSong", samples, SongRate);
    }

    /// <summary>The chord as slow-swelling tones, each with a faintly detuned twin, over the root an
    /// octave down as a soft bass; released into the next chord.</summary>
    static void Pad(float[] song, int start, int length, int[] chord)
    {
        const float ToneLevel = 0.07f, BassLevel = 0.11f, TwinLevel = 0.6f;
        int release = SongRate * 3 / 4;
        int total = length + release;
        float attack = 0.8f * SongRate;
        var tones = new Oscillator[chord.Length * 2];
        for (int n = 0; n < chord.Length; n++)
        {
            float f = Synth.Note(chord[n]);
            tones[2 * n] = new Oscillator(f, SongRate);
            tones[2 * n + 1] = new Oscillator(f * 1.003f, SongRate);
        }
        var bass = new Oscillator(Synth.Note(chord[0] - 12), SongRate);
        for (int i = 0, at = start; i < total; i++, at++)
        {
            if (at >= song.Length) at -= song.Length;
            float envelope = MathF.Min(1f, i / attack) * (i < length ? 1f : 1f - (i - length) / (float)release);
            float sum = 0f;
            for (int k = 0; k < tones.Length; k += 2) sum += tones[k].Next() + TwinLevel * tones[k + 1].Next();
            song[at] += envelope * (ToneLevel * sum + BassLevel * bass.Next());
        }
    }

    /// <summary>A struck bell: bright at first, ringing away in about a second.</summary>
    static void Bell(float[] song, int start, float frequency, float level)
    {
        int total = SongRate * 6 / 5;
        var tone = new Oscillator(frequency, SongRate);
        var shimmer = new Oscillator(frequency * 2.76f, SongRate);
        // Each decays by a fixed factor a sample: the same curve as an exponential, without calling one.
        float body = level, sparkle = 0.2f * level;
        float bodyFall = MathF.Exp(-3.5f / SongRate), sparkleFall = MathF.Exp(-9.5f / SongRate);
        int attack = SongRate / 300;
        for (int i = 0, at = start; i < total; i++, at++)
        {
            if (at >= song.Length) at -= song.Length;
            float onset = i < attack ? i / (float)attack : 1f;
            song[at] += onset * (body * tone.Next() + sparkle * shimmer.Next());
            body *= bodyFall;
            sparkle *= sparkleFall;
        }
    }
}
