/*
 * Checks how audio sources are mixed by rendering short buffers through a real Runtime and
 * comparing samples with values worked out by hand. Source puts a clip on a new scene object, the
 * test sets it up and calls Play, and Mix pulls interleaved stereo from the runtime's mixer. Frame
 * k is at mix[2 * k] on the left and mix[2 * k + 1] on the right. Unless the mixer is paused, a
 * Mix call moves playing sources on, so the order and sizes of those calls matter. Constant clips
 * show gain alone, while ramps show the read position, since a sample's value tells its frame.
 */
using System.Numerics;
using Nerith.Engine.Audio;
using Nerith.Engine.Core;
using Nerith.Tests.Shared;

namespace Nerith.Engine.Tests.Audio;

public class AudioMixerTests
{
    const int Rate = AudioMixer.DefaultSampleRate;
    const float Tolerance = 1e-5f;

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so sources and volumes left by
    /// one case can't reach another.
    /// </summary>
    readonly Runtime runtime = new(new RuntimeOptions { RethrowErrors = true });

    /// <summary>
    /// Interpolating between equal samples changes nothing, so a mixed sample is this value times
    /// the gain, whatever the pitch or clip rate.
    /// </summary>
    static AudioClip Constant(float value, int frames, int sampleRate = Rate) =>
        AudioClip.FromSamples("constant", Enumerable.Repeat(value, frames).ToArray(), sampleRate);

    // A linear ramp: linear interpolation reproduces it exactly at any read position.
    static AudioClip Ramp(int frames, int sampleRate = Rate) =>
        AudioClip.FromSamples("ramp", Enumerable.Range(0, frames).Select(i => i / (float)frames).ToArray(), sampleRate);

    /// <summary>
    /// The source is left stopped, so a test can set volume, pan or distance before the first mixed
    /// frame.
    /// </summary>
    AudioSource Source(AudioClip clip, Vector3 position = default)
    {
        SceneObject obj = runtime.CreateObject("source");
        obj.Transform.Position = position;
        var source = obj.AddComponent<AudioSource>();
        source.Clip = clip;
        return source;
    }

    /// <summary>
    /// The buffer holds two floats per frame, so Mix(256) returns 512 samples.
    /// </summary>
    float[] Mix(int frames)
    {
        var buffer = new float[frames * 2];
        runtime.Audio.Mix(buffer);
        return buffer;
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(-0.5f)]
    [InlineData(0.3f)]
    [InlineData(1f)]
    public void MonoPanKeepsPowerAndCentreKeepsLevel(float pan)
    {
        AudioSource source = Source(Constant(1f, 1000));
        source.Volume = 0.5f;
        source.PanStereo = pan;
        source.Play();

        float[] mix = Mix(256);

        float left = mix[100], right = mix[101];
        // The summed squares must stay at 2 * 0.5 * 0.5 = 0.5 for any pan. At the centre that is
        // 0.5 a side; a single channel carrying it all would need about 0.707.
        Assert.Equal(2f * 0.5f * 0.5f, left * left + right * right, Tolerance);
        if (pan == 0f)
        {
            Assert.Equal(0.5f, left, Tolerance);
            Assert.Equal(0.5f, right, Tolerance);
        }
        else Assert.Equal(pan > 0f, right > left);
        // The gain has to be settled from the very first frame: a fade-in when playing starts
        // would fail here.
        for (int i = 0; i < mix.Length; i += 2)
        {
            Assert.Equal(left, mix[i], Tolerance);
            Assert.Equal(right, mix[i + 1], Tolerance);
        }
    }

    [Theory]
    [InlineData(0f, 0.8f, 0.4f)]
    [InlineData(1f, 0f, 0.4f)]
    [InlineData(-1f, 0.8f, 0f)]
    public void StereoPanBalancesWithoutBoostingAChannel(float pan, float expectedLeft, float expectedRight)
    {
        // Left and right carry different levels, so swapped or blended channels would show.
        // Panning right must take the left down to 0 and leave the right at 0.4, not add the
        // left's 0.8 to it.
        var clip = new AudioClip("stereo", Enumerable.Range(0, 200).SelectMany(_ => new[] { 0.8f, 0.4f }).ToArray(), 2, Rate);
        AudioSource source = Source(clip);
        source.PanStereo = pan;
        source.Play();

        float[] mix = Mix(100);

        Assert.Equal(expectedLeft, mix[50], Tolerance);
        Assert.Equal(expectedRight, mix[51], Tolerance);
    }

    [Theory]
    [InlineData(1f, Rate)]
    [InlineData(2f, Rate)]
    [InlineData(0.5f, Rate)]
    [InlineData(3f, Rate)]
    [InlineData(1f, Rate / 2)]
    [InlineData(2f, Rate * 2)]
    public void PitchAndClipRateSetTheReadSpeedAndTheDuration(float pitch, int clipRate)
    {
        const int clipFrames = 1000;
        AudioSource source = Source(Ramp(clipFrames, clipRate));
        source.Pitch = pitch;
        source.Play();
        // Clip frames read per output frame. Pitch 3 at equal rates reads frames 0, 3, 6 and so
        // on, so 1000 frames last ceil(1000 / 3) = 334 output frames; pitch 1 on a half-rate clip
        // gives 0.5 and 2000.
        double speed = (double)pitch * clipRate / Rate;
        int heard = (int)Math.Ceiling(clipFrames / speed);

        float[] mix = Mix(heard + 50);

        for (int k = 1; k < heard; k++)
        {
            double position = k * speed;
            // Past the last frame there is nothing to interpolate towards, so its value is held.
            // At speed 0.5, output frame 1999 reads position 999.5 and must give 999 / 1000.
            float expected = (float)(Math.Min(position, clipFrames - 1) / clipFrames);
            Assert.Equal(expected, mix[2 * k], 1e-4f);
        }
        // The 50 extra frames show that the end brings silence, a stopped source and a time reset
        // to 0.
        for (int k = heard; k < heard + 50; k++) Assert.Equal(0f, mix[2 * k]);
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
    }

    [Fact]
    public void LoopWrapsAndKeepsPlaying()
    {
        const int clipFrames = 100;
        AudioSource source = Source(Ramp(clipFrames));
        source.Loop = true;
        source.Play();

        float[] mix = Mix(250);

        // Output frames 100 and 200 must read clip frame 0 again with no gap, and 250 frames leave
        // the position at 50 within the third pass.
        for (int k = 0; k < 250; k++) Assert.Equal((k % clipFrames) / (float)clipFrames, mix[2 * k], Tolerance);
        Assert.True(source.IsPlaying);
        Assert.Equal(50f / Rate, source.Time, 1e-7f);
    }

    [Theory]
    [InlineData(0f, 5f)]
    [InlineData(0f, -5f)]
    [InlineData(180f, 5f)]
    [InlineData(90f, 5f)]
    public void ASpatialSourceIsLouderOnTheListenersSideOfIt(float listenerYaw, float sourceX)
    {
        SceneObject ears = runtime.CreateObject("ears");
        // A yaw of 180 degrees turns the right axis round, so a source at +5 must be louder on the
        // left. At 90 degrees the source lies straight along the view axis and both channels must
        // match.
        ears.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, listenerYaw * MathF.PI / 180f);
        ears.AddComponent<AudioListener>();
        AudioSource source = Source(Constant(0.5f, 1000), new Vector3(sourceX, 0f, 0f));
        source.SpatialBlend = 1f;
        source.Play();

        float[] mix = Mix(64);

        // Which side the source is on, along the listener's right axis.
        float side = Vector3.Dot(new Vector3(sourceX, 0f, 0f), ears.Transform.Right);
        if (MathF.Abs(side) < 0.01f) Assert.Equal(mix[10], mix[11], Tolerance);
        else Assert.Equal(side > 0f, mix[11] > mix[10] + 0.1f);
    }

    /// <summary>
    /// The expected gain is min / distance, with the distance held between min and max: 2 / 10 =
    /// 0.2, 0.5 is raised to min 2 and gives 1, and 400 is cut to 100 and gives 0.01.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 2f, 100f, 1f)]
    [InlineData(4f, 1f, 100f, 0.25f)]
    [InlineData(10f, 2f, 100f, 0.2f)]
    [InlineData(400f, 1f, 100f, 0.01f)]
    public void DistanceRollsOffLogarithmicallyBetweenMinAndMax(float distance, float min, float max, float expectedGain)
    {
        runtime.CreateObject("ears").AddComponent<AudioListener>();
        // Straight ahead or behind along z, the source favours neither ear, so both channels carry
        // the distance gain alone.
        AudioSource source = Source(Constant(1f, 1000), new Vector3(0f, 0f, distance));
        source.SpatialBlend = 1f;
        source.MinDistance = min;
        source.MaxDistance = max;
        source.Play();

        float[] mix = Mix(64);

        Assert.Equal(expectedGain, mix[20], 1e-4f);
        Assert.Equal(expectedGain, mix[21], 1e-4f);
    }

    /// <summary>
    /// Destroy is handled by the default branch of the switch below, so a value added here needs
    /// its own case or it will destroy the object too.
    /// </summary>
    public enum Silencing { DisableSource, DeactivateObject, DeactivateParent, Destroy }

    [Theory]
    [InlineData(Silencing.DisableSource)]
    [InlineData(Silencing.DeactivateObject)]
    [InlineData(Silencing.DeactivateParent)]
    [InlineData(Silencing.Destroy)]
    public void SourcesThatAreNotLiveAreSilentAndStopped(Silencing how)
    {
        SceneObject parent = runtime.CreateObject("parent");
        SceneObject obj = parent.CreateChild("source");
        var source = obj.AddComponent<AudioSource>();
        source.Clip = Constant(0.5f, 10000);
        source.Loop = true;
        source.Play();
        // Proves the source was heard first, as the silence checked later would otherwise mean
        // nothing. The loop keeps the clip from ending by itself.
        Assert.NotEqual(0f, Mix(16)[0]);

        switch (how)
        {
            case Silencing.DisableSource: source.Enabled = false; break;
            case Silencing.DeactivateObject: obj.SetActive(false); break;
            case Silencing.DeactivateParent: parent.SetActive(false); break;
            default:
                runtime.Destroy(obj);
                // The runtime takes a step after Destroy, so this case checks silence one frame
                // later and not straight after the call.
                runtime.Step(1f / 60f);
                break;
        }

        Assert.All(Mix(64), s => Assert.Equal(0f, s));
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void ASourceEnabledAgainOnlyResumesWhenItPlaysOnAwake()
    {
        AudioSource quiet = Source(Constant(0.25f, 10000));
        AudioSource awake = Source(Constant(0.25f, 10000));
        awake.PlayOnAwake = true;
        // Only this one is started by hand; the other gets its start from being enabled with
        // PlayOnAwake set. The mix must then read 0.25, where both sources together would give
        // 0.5.
        quiet.Play();
        quiet.Enabled = false;
        awake.Enabled = false;

        quiet.Enabled = true;
        awake.Enabled = true;

        Assert.False(quiet.IsPlaying);
        Assert.True(awake.IsPlaying);
        Assert.Equal(0.25f, Mix(8)[0], Tolerance);
    }

    [Fact]
    public void PausedMixerIsSilentAndHoldsPositionsButCountsFrames()
    {
        AudioSource source = Source(Ramp(1000));
        source.Play();
        Mix(100);
        runtime.Audio.Paused = true;

        float[] paused = Mix(100);
        runtime.Audio.Paused = false;
        float[] resumed = Mix(1);

        Assert.All(paused, s => Assert.Equal(0f, s));
        // The ramp tells the position: frames 0 to 99 were heard before the pause, so the next one
        // heard must be 100. FramesMixed still counts the silent buffer, giving 100 + 100 + 1 =
        // 201.
        Assert.Equal(100 / 1000f, resumed[0], Tolerance);
        Assert.Equal(201, runtime.Audio.FramesMixed);
    }

    [Fact]
    public void MuteSilencesButKeepsPlaying()
    {
        AudioSource source = Source(Constant(0.5f, 1000));
        source.Mute = true;
        source.Play();

        Assert.All(Mix(100), s => Assert.Equal(0f, s));
        Assert.Equal(100f / Rate, source.Time, 1e-7f);
    }

    [Fact]
    public void MasterVolumeScalesAndTheSumIsClamped()
    {
        for (int i = 0; i < 3; i++) Source(Constant(0.5f, 1000)).Play();

        float[] loud = Mix(8);
        runtime.Audio.MasterVolume = 0.5f;
        float[] scaled = Mix(8);

        Assert.All(loud, s => Assert.Equal(1f, s));
        // Three sources sum to 1.5, which clamps to 1 at full volume. At half volume 0.75 shows
        // that the clamp comes after the master volume, as clamping first would give 0.5. The last
        // sample is read so that a gliding change has finished.
        Assert.Equal(0.75f, scaled[^1], Tolerance);
    }

    [Fact]
    public void TheEffectsVolumeSilencesEverythingButMusic()
    {
        AudioSource effect = Source(Constant(0.25f, 1000));
        AudioSource music = Source(Constant(0.5f, 1000));
        music.IsMusic = true;
        effect.Play();
        music.Play();
        runtime.Audio.EffectsVolume = 0f;
        // This buffer is thrown away so that the later ones are compared at settled levels.
        Mix(8);

        float[] musicOnly = Mix(8);
        music.Stop();
        float[] nothing = Mix(8);

        Assert.All(musicOnly, s => Assert.Equal(0.5f, s, Tolerance));
        Assert.All(nothing, s => Assert.Equal(0f, s));
    }

    /// <summary>
    /// Expected is 0.25 * effects + 0.5 * music, written as that sum: the second row is 0.125 +
    /// 0.5.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f, 0.25f + 0.25f)]
    [InlineData(1f, 0.5f, 0.125f + 0.5f)]
    [InlineData(0f, 1f, 0.25f)]
    public void TheMusicAndEffectsVolumesScaleTheirOwnSourcesOnly(float music, float effects, float expected)
    {
        AudioSource effect = Source(Constant(0.25f, 1000));
        AudioSource song = Source(Constant(0.5f, 1000));
        song.IsMusic = true;
        effect.Play();
        song.Play();
        runtime.Audio.MusicVolume = music;
        runtime.Audio.EffectsVolume = effects;
        Mix(8);

        Assert.All(Mix(8), s => Assert.Equal(expected, s, Tolerance));
    }

    [Fact]
    public void AVolumeChangeGlidesOverOneBufferInsteadOfJumping()
    {
        AudioSource source = Source(Constant(1f, 10000));
        source.Play();
        // Settles the gain at 1 before the change, so the next buffer has a level to glide from.
        Mix(100);
        source.Volume = 0.5f;

        float[] mix = Mix(100);

        Assert.True(mix[0] > 0.99f, $"first frame {mix[0]}");
        // Frame 99, the last of the buffer, must already be at the new volume. An even glide from
        // 1 to 0.5 over 100 frames falls by about 0.005 a frame.
        Assert.Equal(0.5f, mix[198], Tolerance);
        for (int k = 1; k < 100; k++) Assert.True(mix[2 * k] < mix[2 * (k - 1)]);
    }

    [Fact]
    public void OneShotsOverlayTheClipFromAPoolThatReplacesTheOldest()
    {
        AudioSource source = Source(Constant(0.1f, 10000));
        source.Play();
        AudioClip shot = Constant(0.1f, 100);
        // One shot more than there are voices: the extra one must take over a voice, not add
        // another 0.1 to the sum.
        for (int i = 0; i < AudioSource.OneShotVoices + 1; i++) source.PlayOneShot(shot, 1f);

        float[] mix = Mix(200);

        Assert.Equal(0.1f * (1 + AudioSource.OneShotVoices), mix[0], Tolerance);
        // The shots last 100 frames, so at frame 150 just the source's own clip is left.
        Assert.Equal(0.1f, mix[2 * 150], Tolerance);
    }

    [Fact]
    public void MixingDoesNotAllocate()
    {
        runtime.CreateObject("ears").AddComponent<AudioListener>();
        AudioSource spatial = Source(Ramp(500), new Vector3(3f, 0f, 4f));
        spatial.SpatialBlend = 0.7f;
        spatial.Loop = true;
        spatial.Play();
        spatial.PlayOneShot(Constant(0.2f, 100000), 0.5f);
        AudioSource stereo = Source(new AudioClip("stereo", new float[2000], 2, Rate / 2));
        stereo.Loop = true;
        stereo.Play();
        // 1024 frames a call, so the 500-frame ramp loops within each buffer and the wrap is
        // measured too.
        var buffer = new float[2048];
        // A full pass first, so the measured one sees only steady-state work (no first-call compiling).
        for (int i = 0; i < 50; i++) runtime.Audio.Mix(buffer);

        Assert.Equal(0, SteadyAllocation.Quietest(() => { for (int i = 0; i < 50; i++) runtime.Audio.Mix(buffer); }));
    }
}
