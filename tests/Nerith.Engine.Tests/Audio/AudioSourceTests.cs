/*
 * Checks the playback state of a single source: play, pause, stop, seeking, clip changes and
 * one-shots. Position moves only when the runtime's audio is mixed, which FirstSample and Advance
 * do, so each test decides exactly how many frames have passed. The shared clip is a one-second
 * ramp from 0 towards 1, which makes a sample's value equal to its time in seconds.
 */
using Nerith.Engine.Audio;
using Nerith.Engine.Core;

namespace Nerith.Engine.Tests.Audio;

public class AudioSourceTests
{
    const int Rate = AudioMixer.DefaultSampleRate;

    readonly Runtime runtime = new(new RuntimeOptions { RethrowErrors = true });
    readonly AudioSource source;

    public AudioSourceTests()
    {
        source = runtime.CreateObject("source").AddComponent<AudioSource>();
        source.Clip = AudioClip.FromSamples("ramp", Enumerable.Range(0, Rate).Select(i => i / (float)Rate).ToArray());
    }

    /// <summary>
    /// Mixing this one frame also moves a playing source on by one frame.
    /// </summary>
    float FirstSample()
    {
        var buffer = new float[2];
        runtime.Audio.Mix(buffer);
        return buffer[0];
    }

    /// <summary>
    /// Moves playback on and drops the sound; the buffer has two samples for each frame.
    /// </summary>
    void Advance(int frames) => runtime.Audio.Mix(new float[frames * 2]);

    [Fact]
    public void PlayStartsAtTheSetTimeAndStopRewinds()
    {
        source.Time = 0.25f;
        source.Play();

        Assert.Equal(0.25f, FirstSample(), 1e-5f);
        source.Stop();
        Assert.Equal(0f, source.Time);
        Assert.False(source.IsPlaying);
        source.Play();
        // Stop also forgets the start time set earlier, so this reads 0 and not 0.25.
        Assert.Equal(0f, FirstSample(), 1e-5f);
    }

    [Fact]
    public void PlayWhilePlayingRestartsFromTheStart()
    {
        source.Play();
        Advance(1000);

        source.Play();

        Assert.Equal(0f, source.Time);
    }

    [Fact]
    public void SeekingWhilePlayingJumps()
    {
        source.Play();
        Advance(10);

        source.Time = 0.5f;

        Assert.Equal(0.5f, FirstSample(), 1e-5f);
    }

    [Fact]
    public void PauseHoldsThePositionAndUnPauseGoesOn()
    {
        source.Play();
        Advance(100);
        source.Pause();

        // Mixing while paused must not move the position, which stays at 100 frames.
        Advance(100);
        Assert.False(source.IsPlaying);
        Assert.Equal(100f / Rate, source.Time, 1e-7f);

        source.UnPause();
        Assert.True(source.IsPlaying);
        Assert.Equal(100f / Rate, FirstSample(), 1e-6f);
    }

    [Fact]
    public void ChangingTheClipStopsTheOldOne()
    {
        source.Play();
        Advance(100);

        source.Clip = AudioClip.FromSamples("other", new float[10]);

        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
    }

    [Fact]
    public void AOneShotAloneCountsAsPlayingUntilItEnds()
    {
        // The source's own clip is never started here, so IsPlaying can only come from the
        // one-shot.
        source.PlayOneShot(AudioClip.FromSamples("blip", new float[100]));

        Assert.True(source.IsPlaying);
        // Exactly the length of the one-shot: it counts as ended as soon as its last frame is
        // mixed.
        Advance(100);
        Assert.False(source.IsPlaying);
    }

    [Theory]
    [InlineData(float.NaN, 0.5f, 0.5f)]
    [InlineData(-1f, 0.5f, 0f)]
    [InlineData(3f, 0.5f, 1f)]
    public void BadVolumesAreClampedOrIgnored(float value, float before, float expected)
    {
        source.Volume = before;
        // NaN is ignored and leaves 0.5, whereas -1 and 3 are clamped to 0 and 1.
        source.Volume = value;
        Assert.Equal(expected, source.Volume);
    }

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(2f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void SeekingOutsideTheClipIsClamped(float seconds, float expected)
    {
        // The clip lasts one second, so 2 becomes 1.
        source.Time = seconds;
        Assert.Equal(expected, source.Time, 1e-6f);
    }

    [Fact]
    public void PlayWithoutAClipOrWhileDisabledDoesNothing()
    {
        var empty = runtime.CreateObject("empty").AddComponent<AudioSource>();
        empty.Play();
        source.Enabled = false;
        source.Play();
        // A disabled source refuses one-shots as well as its own clip.
        source.PlayOneShot(source.Clip!);

        Assert.False(empty.IsPlaying);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void ASourceToldToPlayWhileBeingBuiltPlaysOnceBuilt()
    {
        AudioSource built = runtime.Build(() =>
        {
            var s = runtime.CreateObject("built").AddComponent<AudioSource>();
            s.Clip = source.Clip;
            // Called before the build is done; the request must be kept and take effect by the
            // time Build returns.
            s.Play();
            return s;
        });

        Assert.True(built.IsPlaying);
        Advance(10);
        // Ten frames mixed give ten frames of position, so playback began at the start of the
        // clip.
        Assert.Equal(10f / Rate, built.Time, 1e-7f);
    }
}
