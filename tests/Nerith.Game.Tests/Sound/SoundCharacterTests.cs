/*
 * Measures the game's generated clips straight from their samples, without playing them. One test
 * compares the six event sounds pair by pair: Fingerprint cuts a clip into frames, Fft turns each
 * into a spectrum, and Likeness multiplies two fingerprints together. The other checks peak and
 * brightness for the listed clips, then the spread in loudness among the event sounds. Both write
 * their figures to the test output, which helps when a limit has to be judged again.
 */
using Nerith.Engine.Audio;
using Nerith.Game.Content;

namespace Nerith.Game.Tests.Sound;

/// <summary>
/// How the synthesized sounds come across: the six event sounds each recognisable, the levels
/// balanced against each other, nothing shrill.
/// </summary>
public class SoundCharacterTests(ITestOutputHelper output)
{
    /// <summary>
    /// Static fields are set in the order they are written, so this must stay above Events, and
    /// Events above Everything. Otherwise the lists would be built from null.
    /// </summary>
    static readonly GameSoundSet set = GameSounds.Create();

    static readonly (string name, AudioClip clip)[] Events =
    [
        ("Item1", set.Item1), ("Item2", set.Item2), ("PowerDown", set.PowerDown),
        ("ZoneChange", set.ZoneChange), ("EnemyLockOn", set.EnemyLockOn), ("Constructed", set.Constructed),
    ];

    static readonly (string name, AudioClip clip)[] Everything =
    [
        .. Events,
        ("EngineIdle", set.EngineIdle), ("EngineLow", set.EngineLow), ("EngineMid", set.EngineMid), ("EngineHigh", set.EngineHigh),
        ("EngineThrottle", set.EngineThrottle), ("EngineBoost", set.EngineBoost), ("RidingSong", set.RidingSong),
        ("BikeCrash", BikeSounds.Crash()), ("BikeOutOfBoost", BikeSounds.OutOfBoost()),
    ];

    // Third-octave band edges from the engine's rumble to the top of a chime.
    static readonly float[] BandEdges = [45, 56, 71, 89, 112, 141, 178, 224, 282, 355, 447, 562, 708, 891, 1122, 1413, 1778, 2239, 2818, 3548, 4467, 5623, 7079, 8913, 11220];

    static float Rms(float[] s)
    {
        double sum = 0;
        foreach (float x in s) sum += x * (double)x;
        return (float)Math.Sqrt(sum / s.Length);
    }

    /// <summary>The loudest 50 ms of the clip: what the ear takes as its level.</summary>
    static float LoudRms(AudioClip clip)
    {
        int window = clip.SampleRate / 20;
        float[] s = clip.Samples;
        float best = 0f;
        // Windows overlap by half, so a burst across one border falls more fully into the next: at
        // 44100 Hz they are 2205 samples long and start 1102 apart. A clip shorter than one window
        // gives 0.
        for (int start = 0; start + window <= s.Length; start += window / 2)
        {
            double sum = 0;
            for (int i = start; i < start + window; i++) sum += s[i] * (double)s[i];
            best = MathF.Max(best, (float)Math.Sqrt(sum / window));
        }
        return best;
    }

    /// <summary>The frequency of a sine with the same ratio of slope to level: a rough brightness.</summary>
    static float Brightness(AudioClip clip)
    {
        float[] s = clip.Samples;
        double level = 0, slope = 0;
        for (int i = 1; i < s.Length; i++)
        {
            level += s[i] * (double)s[i];
            double d = s[i] - s[i - 1];
            slope += d * d;
        }
        // For a sine of frequency f, the step between samples relates to the level as
        // 2·sin(π·f/rate), and the return line solves that for f. A ratio of 1 gives a sixth of
        // the sample rate, 7350 Hz at 44100. The cap at 1 keeps Asin in its range.
        double ratio = Math.Sqrt(slope / level);
        return (float)(clip.SampleRate / Math.PI * Math.Asin(Math.Min(1.0, ratio / 2)));
    }

    /// <summary>
    /// Where a clip's energy lies over time and pitch: the power of each 2048-sample frame in each
    /// third-octave band, all frames in order, normalised. Two clips alike in sound and shape score near 1.
    /// </summary>
    static double[] Fingerprint(AudioClip clip, int frames = 24)
    {
        const int N = 2048;
        float[] s = clip.Samples;
        int bands = BandEdges.Length - 1;
        var print = new double[frames * bands];
        var re = new double[N];
        var im = new double[N];
        for (int f = 0; f < frames; f++)
        {
            // Spreads the frames evenly from start to end, so clips of different lengths give
            // prints of equal size. With 25048 samples and 24 frames they start at 0, 1000, 2000
            // and so on up to 23000. The long keeps the product from overflowing.
            int start = (int)((long)f * Math.Max(0, s.Length - N) / Math.Max(1, frames - 1));
            for (int i = 0; i < N; i++)
            {
                // The Hann window fades each frame in and out, since a hard cut would smear energy
                // into neighbouring bands. Past the end of the clip the frame is filled with
                // zeros.
                double hann = 0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (N - 1));
                re[i] = start + i < s.Length ? s[start + i] * hann : 0;
                im[i] = 0;
            }
            Fft(re, im);
            // Bin 0 is the constant offset and carries no pitch. For real input the upper half
            // mirrors the lower, so it is left out.
            for (int k = 1; k < N / 2; k++)
            {
                double hz = k * (double)clip.SampleRate / N;
                // The band is the last edge not above the frequency. At 44100 Hz bin 10 is 215 Hz,
                // which falls in band 6, from 178 to 224. Below 45 Hz the index is -1, and from
                // 11220 Hz it equals the band count; both are skipped.
                int band = Array.FindLastIndex(BandEdges, e => e <= hz);
                if (band < 0 || band >= bands) continue;
                print[f * bands + band] += re[k] * re[k] + im[k] * im[k];
            }
        }
        // The root turns power into amplitude, so that a few loud frames do not drown the rest.
        for (int i = 0; i < print.Length; i++) print[i] = Math.Sqrt(print[i]);
        // Scaling to length 1 takes loudness out of the comparison: the same sound at half volume
        // has the same print.
        double norm = Math.Sqrt(print.Sum(e => e * e));
        return print.Select(e => e / norm).ToArray();
    }

    /// <summary>
    /// Fourier transform in place, without scaling. The length must be a power of two, because each
    /// pass joins blocks of twice the size.
    /// </summary>
    static void Fft(double[] re, double[] im)
    {
        int n = re.Length;
        // Puts the samples in bit-reversed order, with j counting up from the top bit. For a
        // length of 8, index 1 trades places with 4 and 3 with 6. The check i < j makes each swap
        // happen once.
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j) { (re[i], re[j]) = (re[j], re[i]); (im[i], im[j]) = (im[j], im[i]); }
        }
        // Joins pairs of half-blocks into blocks of 2, 4, 8 and so on up to n. The lower half is
        // written first, because it needs the upper half's old value.
        for (int len = 2; len <= n; len <<= 1)
        {
            double angle = -2 * Math.PI / len;
            for (int i = 0; i < n; i += len)
                for (int k = 0; k < len / 2; k++)
                {
                    double wr = Math.Cos(angle * k), wi = Math.Sin(angle * k);
                    double xr = re[i + k + len / 2] * wr - im[i + k + len / 2] * wi;
                    double xi = re[i + k + len / 2] * wi + im[i + k + len / 2] * wr;
                    re[i + k + len / 2] = re[i + k] - xr;
                    im[i + k + len / 2] = im[i + k] - xi;
                    re[i + k] += xr;
                    im[i + k] += xi;
                }
        }
    }

    /// <summary>
    /// The cosine between the two prints. No entry is negative, so it runs from 0 for no shared
    /// energy to 1 for the same pattern.
    /// </summary>
    static double Likeness(AudioClip a, AudioClip b) => Fingerprint(a).Zip(Fingerprint(b)).Sum(p => p.First * p.Second);

    static float Db(float level) => 20f * MathF.Log10(MathF.Max(level, 1e-6f));

    [Fact]
    public void The_six_event_sounds_are_each_unlike_the_others()
    {
        // b starts after a, so each pair is compared once and no clip with itself: 15 pairs for
        // six sounds.
        for (int a = 0; a < Events.Length; a++)
            for (int b = a + 1; b < Events.Length; b++)
            {
                double likeness = Likeness(Events[a].clip, Events[b].clip);
                output.WriteLine($"{Events[a].name} ~ {Events[b].name}: {likeness:F2}");
                Assert.True(likeness < 0.6, $"{Events[a].name} and {Events[b].name} sound alike ({likeness:F2})");
            }
    }

    [Fact]
    public void The_event_sounds_stand_at_one_level_and_no_clip_comes_near_full_scale_or_is_shrill()
    {
        foreach (var (name, clip) in Everything)
        {
            float peak = clip.Samples.Max(MathF.Abs);
            float bright = Brightness(clip);
            output.WriteLine($"{name,-15} {clip.Length,5:F2} s  peak {Db(peak),6:F1}  loudest {Db(LoudRms(clip)),6:F1}  rms {Db(Rms(clip.Samples)),6:F1} dBFS  brightness {bright,5:F0} Hz");
            // -2 dBFS is about 0.79 of full scale.
            Assert.True(Db(peak) < -2f, $"{name} peaks at {Db(peak):F1} dBFS");
            Assert.True(bright < 2500f, $"{name} is shrill: its energy sits around {bright:F0} Hz");
        }
        // The loudest 50 ms are compared, not the whole clip, so a long quiet tail does not make a
        // sound count as soft. A spread of 4 dB is a factor of about 1.6 in amplitude.
        float[] loud = Events.Select(e => Db(LoudRms(e.clip))).ToArray();
        Assert.True(loud.Max() - loud.Min() <= 4f, $"the event sounds range over {loud.Max() - loud.Min():F1} dB");
    }
}
