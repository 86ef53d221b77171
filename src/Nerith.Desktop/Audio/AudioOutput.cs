using Nerith.Engine.Audio;
using Nerith.Engine.Core;
using Nerith.Engine.Diagnostics;
using Raylib_cs;

namespace Nerith.Desktop.Audio;

/// <summary>
/// Streams the engine's mix to the sound device. Without a device it stays silent but keeps mixing
/// at the pace of real time, so sounds still end and the game never waits on one forever.
/// </summary>
public sealed unsafe class AudioOutput : IDisposable
{
    /// <summary>Frames per device buffer. The device holds two, so ~90 ms of sound keeps playing
    /// through a slow frame; smaller would cut latency but crackle under software rendering.</summary>
    public const int BufferFrames = 2048;

    const int SampleRate = AudioMixer.DefaultSampleRate;

    readonly float[] buffer = new float[BufferFrames * 2];
    readonly AudioStream stream;
    double pendingSilentFrames;
    bool disposed;

    AudioOutput(AudioStream stream, bool isOpen)
    {
        this.stream = stream;
        IsOpen = isOpen;
    }

    /// <summary>Where every mixed block also goes (--audio-out), or null.</summary>
    public WavRecorder? Recording { get; set; }

    /// <summary>A device is playing the mix.</summary>
    public bool IsOpen { get; private set; }

    /// <summary>Opens the default device (after the window exists); on any failure logs one line and
    /// returns an output that stays silent.</summary>
    public static AudioOutput TryOpen()
    {
        try
        {
            Raylib.InitAudioDevice();
            if (!Raylib.IsAudioDeviceReady())
            {
                Log.Warning("No sound device; playing silent");
                return new AudioOutput(default, false);
            }
            Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
            AudioStream opened = Raylib.LoadAudioStream(SampleRate, 32, 2);
            if (!Raylib.IsAudioStreamValid(opened))
            {
                Raylib.CloseAudioDevice();
                Log.Warning("The sound device refused a stereo stream; playing silent");
                return new AudioOutput(default, false);
            }
            Raylib.PlayAudioStream(opened);
            return new AudioOutput(opened, true);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Log.Warning($"Sound library unavailable ({e.Message}); playing silent");
            return new AudioOutput(default, false);
        }
    }

    /// <summary>Once a frame: refills whichever device buffers have been played.</summary>
    public void Pump(Runtime runtime)
    {
        if (disposed) return;
        AudioMixer mixer = runtime.Audio;
        if (mixer.SampleRate != SampleRate) mixer.SampleRate = SampleRate;
        if (!IsOpen)
        {
            MixSilently(mixer, runtime.Time.UnscaledDeltaTime);
            return;
        }
        // Two buffers at most: the device double-buffers.
        for (int i = 0; i < 2 && Raylib.IsAudioStreamProcessed(stream); i++)
        {
            mixer.Mix(buffer);
            Recording?.Append(buffer);
            fixed (float* samples = buffer) Raylib.UpdateAudioStream(stream, samples, BufferFrames);
        }
    }

    void MixSilently(AudioMixer mixer, float seconds)
    {
        pendingSilentFrames += seconds * (double)SampleRate;
        while (pendingSilentFrames >= 1)
        {
            int frames = (int)Math.Min(pendingSilentFrames, BufferFrames);
            mixer.Mix(buffer.AsSpan(0, frames * 2));
            Recording?.Append(buffer.AsSpan(0, frames * 2));
            pendingSilentFrames -= frames;
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (!IsOpen) return;
        IsOpen = false;
        Raylib.UnloadAudioStream(stream);
        Raylib.CloseAudioDevice();
    }
}
