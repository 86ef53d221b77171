using System.Buffers.Binary;
using Nerith.Engine.Diagnostics;
using Nerith.Engine.Storage;

namespace Nerith.Engine.Audio;

/// <summary>
/// Streams a run's whole mix into a WAV file of 32-bit float stereo, as it is mixed: a long session
/// never piles up in memory. The file appears under its name only when closed, complete; until then
/// it is written beside it under a temporary name, so a crash never leaves a WAV with a wrong header.
/// </summary>
public sealed class WavRecorder : IDisposable
{
    const int BytesPerSample = 4;
    // Samples converted per write; the byte block is reused so appending allocates nothing.
    const int BlockSamples = 8192;

    readonly string target, temp;
    readonly int sampleRate;
    readonly byte[] block = new byte[BlockSamples * BytesPerSample];
    FileStream? stream;
    long samples;
    bool pendingHalfFrame;

    WavRecorder(string target, string temp, FileStream stream, int sampleRate)
    {
        this.target = target;
        this.temp = temp;
        this.stream = stream;
        this.sampleRate = sampleRate;
    }

    /// <summary>Stereo frames written so far.</summary>
    public long Frames => samples / 2;

    /// <summary>Seconds of sound written so far.</summary>
    public double Seconds => Frames / (double)sampleRate;

    /// <summary>Starts a recording at a path that holds a regular file or nothing; null (and a log line) when it cannot.</summary>
    public static WavRecorder? Open(string path, int sampleRate)
    {
        try
        {
            string target = Path.GetFullPath(path);
            if (!OutputFile.CanReplace(target, out string reason)) throw new IOException(reason);
            // A name of its own, made new: nothing already there (a pipe, say) is opened.
            string temp = $"{target}.{Guid.NewGuid():N}.recording";
            string? folder = Path.GetDirectoryName(target);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.ReadWrite, FileShare.None);
            // Room for the header, filled in with the sizes when the recording closes.
            stream.Write(new byte[WavWriter.HeaderSize]);
            return new WavRecorder(target, temp, stream, sampleRate);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Could not record sound to {path}: {e.Message}");
            return null;
        }
    }

    /// <summary>Adds interleaved stereo samples; samples that are not numbers are written as silence.</summary>
    public void Append(ReadOnlySpan<float> stereoInterleaved)
    {
        if (stream == null) return;
        try
        {
            while (stereoInterleaved.Length > 0)
            {
                int n = Math.Min(stereoInterleaved.Length, BlockSamples);
                for (int i = 0; i < n; i++)
                {
                    float s = stereoInterleaved[i];
                    BinaryPrimitives.WriteSingleLittleEndian(block.AsSpan(i * BytesPerSample), float.IsFinite(s) ? s : 0f);
                }
                stream.Write(block, 0, n * BytesPerSample);
                samples += n;
                stereoInterleaved = stereoInterleaved[n..];
            }
        }
        catch (IOException e)
        {
            Log.Error($"Recording the sound stopped: {e.Message}; {target} is not written");
            Abandon();
        }
        pendingHalfFrame = (samples & 1) != 0;
    }

    /// <summary>Fills in the header and puts the file under its name. False when it could not.</summary>
    public bool Close()
    {
        if (stream == null) return false;
        try
        {
            if (pendingHalfFrame)
            {
                // A trailing half frame would shift left and right for every player: pad it with silence.
                stream.Write(new byte[BytesPerSample]);
                samples++;
            }
            long frames = samples / 2;
            if (frames > (int.MaxValue - WavWriter.HeaderSize) / (2 * BytesPerSample))
            {
                Log.Error($"The sound of the run is too long for one WAV file ({frames} frames); {target} is not written");
                Abandon();
                return false;
            }
            Span<byte> header = stackalloc byte[WavWriter.HeaderSize];
            WavWriter.WriteHeader(header, (int)frames, sampleRate);
            stream.Position = 0;
            stream.Write(header);
            stream.Flush(flushToDisk: true);
            stream.Dispose();
            stream = null;
            if (!OutputFile.CanReplace(target, out string reason)) throw new IOException(reason);
            File.Move(temp, target, overwrite: true);
            Log.Info($"Sound of the run written to {target} ({Seconds:F1} s)");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not finish the sound recording {target}: {e.Message}");
            Abandon();
            return false;
        }
    }

    void Abandon()
    {
        stream?.Dispose();
        stream = null;
        try { File.Delete(temp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>Closes the recording if it is still open, keeping what was heard.</summary>
    public void Dispose()
    {
        if (stream != null) Close();
    }
}
