/*
 * Checks that sound recorded in blocks ends up as a complete WAV file, and that targets which
 * can't or mustn't be replaced are refused. A recorder is opened on a path, fed interleaved stereo
 * through Append, either directly or as a host's audio sink, and finished by Close or Dispose. The
 * file's bytes are then compared with WavWriter.Encode of the whole mix, or read back as floats by
 * Samples. A refusal is a null from Open plus a log line, which LogCapture picks up.
 */
using Nerith.Engine.Audio;
using Nerith.Engine.Core;
using Nerith.Engine.Hosting;
using Nerith.Engine.Tests.Storage;
using Nerith.Tests.Shared;

namespace Nerith.Engine.Tests.Audio;

public class WavRecorderTests
{
    [Fact]
    public void Blocks_appended_over_a_run_make_the_same_file_as_the_whole_mix_written_at_once()
    {
        using var folder = new TempFolder();
        // The "runs" folder does not exist yet, so opening the recorder has to create it.
        string path = Path.Combine(folder.Path, "runs", "ride.wav");
        float[] mix = new float[2 * 20000];
        for (int i = 0; i < mix.Length; i++) mix[i] = MathF.Sin(i * 0.01f) * 0.5f;

        WavRecorder recorder = WavRecorder.Open(path, 22050)!;
        // Uneven blocks, larger and smaller than the recorder's own.
        recorder.Append(mix.AsSpan(0, 734));
        recorder.Append(mix.AsSpan(734, 17000));
        recorder.Append(mix.AsSpan(17734));
        // Nothing may appear under the final name before Close, so an interrupted run leaves no
        // partial WAV there.
        Assert.False(File.Exists(path));
        Assert.True(recorder.Close());

        Assert.Equal(WavWriter.Encode(mix, 22050), File.ReadAllBytes(path));
        // The working file must be gone as well, leaving the finished recording alone in its
        // folder.
        Assert.Equal(["ride.wav"], Directory.GetFiles(Path.GetDirectoryName(path)!).Select(Path.GetFileName));
    }

    [Fact]
    public void A_headless_run_recorded_through_its_host_keeps_the_whole_run_and_what_played()
    {
        using var folder = new TempFolder();
        string path = Path.Combine(folder.Path, "run.wav");
        var runtime = new Runtime(new RuntimeOptions { Seed = 1 });
        var tone = new float[AudioClip.DefaultSampleRate / 2];
        for (int i = 0; i < tone.Length; i++) tone[i] = 0.5f * MathF.Sin(MathF.Tau * 440f * i / AudioClip.DefaultSampleRate);
        runtime.Build(() =>
        {
            AudioSource source = runtime.CreateObject("Speaker").AddComponent<AudioSource>();
            source.Clip = AudioClip.FromSamples("Tone", tone);
            source.Play();
            return source;
        });
        WavRecorder recorder = WavRecorder.Open(path, runtime.Audio.SampleRate)!;
        // 120 steps of 1/60 second make the 2 seconds expected below, while the tone lasts half a
        // second.
        var host = new HeadlessHost(runtime, 1f / 60f) { AudioSink = recorder.Append };

        host.Run(120);
        Assert.True(recorder.Close());

        Assert.Equal(2.0, recorder.Seconds, 3);
        float[] heard = Samples(File.ReadAllBytes(path));
        Assert.Equal(AudioClip.DefaultSampleRate * 2 * 2, heard.Length);
        Assert.InRange(heard.Take(tone.Length * 2).Max(), 0.2f, 0.5f);
        // Two samples a frame, plus one frame of slack after the tone; from there on the recording
        // must hold silence.
        Assert.All(heard.Skip(tone.Length * 2 + 2), s => Assert.Equal(0f, s));
    }

    static float[] Samples(byte[] wav)
    {
        var samples = new float[(wav.Length - WavWriter.HeaderSize) / 4];
        // Samples are 32-bit floats packed straight after the header.
        for (int i = 0; i < samples.Length; i++) samples[i] = BitConverter.ToSingle(wav, WavWriter.HeaderSize + 4 * i);
        return samples;
    }

    [Fact]
    public void A_trailing_half_frame_is_padded_and_samples_that_are_not_numbers_are_silence()
    {
        using var folder = new TempFolder();
        string path = Path.Combine(folder.Path, "odd.wav");
        // Close is not called here, so leaving the using block has to finish the file.
        using (WavRecorder recorder = WavRecorder.Open(path, 44100)!)
            recorder.Append([0.25f, float.NaN, float.PositiveInfinity]);

        // Three samples are one and a half frames: the missing right sample becomes 0, and so do
        // NaN and infinity.
        Assert.Equal(WavWriter.Encode([0.25f, 0f, 0f, 0f], 44100), File.ReadAllBytes(path));
    }

    [Fact]
    public void A_recording_that_cannot_be_created_says_so_and_writes_nothing()
    {
        using var folder = new TempFolder();
        // A plain file stands where the recording's folder would have to be, so creating the path
        // must fail.
        string blocker = Path.Combine(folder.Path, "file");
        File.WriteAllText(blocker, "x");
        using var log = new LogCapture(blocker);

        Assert.Null(WavRecorder.Open(Path.Combine(blocker, "ride.wav"), 44100));
        Assert.Contains(log.Lines, l => l.Message.StartsWith("Could not record sound to", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("/dev/full")]
    [InlineData("folder")]
    [InlineData("pipe")]
    public void Only_a_regular_file_or_nothing_is_replaced(string target)
    {
        using var folder = new TempFolder();
        string path = target.StartsWith('/') ? target : Path.Combine(folder.Path, target);
        if (target == "folder") Directory.CreateDirectory(path);
        // Opening a pipe for writing normally waits for a reader, so a missing check could hang
        // here instead of failing.
        if (target == "pipe") HostileFiles.Make(Hostile.Fifo, path);
        using var log = new LogCapture(path);

        Assert.Null(WavRecorder.Open(path, 44100));

        Assert.Contains(log.Lines, l => l.Message.Contains("not a file the game may replace", StringComparison.Ordinal));
        // Still what it was, not a WAV renamed over it.
        Assert.NotNull(Nerith.Engine.Storage.StoredFile.NotRegular(path));
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(path)!, "*.recording"));
    }
}
