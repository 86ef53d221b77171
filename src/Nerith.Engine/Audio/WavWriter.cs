using System.Buffers.Binary;
using Nerith.Engine.Diagnostics;
using Nerith.Engine.Storage;

namespace Nerith.Engine.Audio;

/// <summary>
/// Writes a stereo mix as a WAV file of 32-bit float samples, so what a headless run heard is kept
/// bit for bit and any player can open it.
/// </summary>
public static class WavWriter
{
    const int Channels = 2;
    const int BytesPerSample = 4;
    const ushort FloatFormat = 3;

    /// <summary>RIFF, fmt (18 bytes, as float data needs), fact and data chunk headers.</summary>
    public const int HeaderSize = 12 + 8 + 18 + 8 + 4 + 8;

    /// <summary>Writes the file atomically; false (and a log line) if it could not be written.</summary>
    public static bool Write(string path, ReadOnlySpan<float> stereoInterleaved, int sampleRate)
    {
        byte[] bytes = Encode(stereoInterleaved, sampleRate);
        if (AtomicFile.TryWrite(path, bytes, out string? error)) return true;
        Log.Error($"Could not write sound to {path}: {error}");
        return false;
    }

    /// <summary>The <see cref="HeaderSize"/> bytes before the samples of a file of <paramref name="frames"/> stereo frames.</summary>
    public static void WriteHeader(Span<byte> b, int frames, int sampleRate)
    {
        int dataSize = frames * Channels * BytesPerSample;
        "RIFF"u8.CopyTo(b);
        BinaryPrimitives.WriteInt32LittleEndian(b[4..], HeaderSize + dataSize - 8);
        "WAVE"u8.CopyTo(b[8..]);

        "fmt "u8.CopyTo(b[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(b[16..], 18);
        BinaryPrimitives.WriteUInt16LittleEndian(b[20..], FloatFormat);
        BinaryPrimitives.WriteUInt16LittleEndian(b[22..], Channels);
        BinaryPrimitives.WriteInt32LittleEndian(b[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(b[28..], sampleRate * Channels * BytesPerSample);
        BinaryPrimitives.WriteUInt16LittleEndian(b[32..], Channels * BytesPerSample);
        BinaryPrimitives.WriteUInt16LittleEndian(b[34..], BytesPerSample * 8);
        BinaryPrimitives.WriteUInt16LittleEndian(b[36..], 0);

        "fact"u8.CopyTo(b[38..]);
        BinaryPrimitives.WriteInt32LittleEndian(b[42..], 4);
        BinaryPrimitives.WriteInt32LittleEndian(b[46..], frames);

        "data"u8.CopyTo(b[50..]);
        BinaryPrimitives.WriteInt32LittleEndian(b[54..], dataSize);
    }

    /// <summary>The whole file in memory. A trailing half frame is dropped; samples that are not numbers become silence.</summary>
    public static byte[] Encode(ReadOnlySpan<float> stereoInterleaved, int sampleRate)
    {
        if (sampleRate <= 0)
        {
            Log.Error($"WAV: sample rate {sampleRate} is not positive; writing {AudioClip.DefaultSampleRate}");
            sampleRate = AudioClip.DefaultSampleRate;
        }
        if ((stereoInterleaved.Length & 1) != 0)
            Log.Warning($"WAV: {stereoInterleaved.Length} samples is not whole stereo frames; the last one is dropped");
        int frames = stereoInterleaved.Length / Channels;
        int dataSize = frames * Channels * BytesPerSample;
        var bytes = new byte[HeaderSize + dataSize];
        Span<byte> b = bytes;

        WriteHeader(b, frames, sampleRate);

        Span<byte> data = b[HeaderSize..];
        for (int i = 0; i < frames * Channels; i++)
        {
            float sample = stereoInterleaved[i];
            BinaryPrimitives.WriteSingleLittleEndian(data[(i * BytesPerSample)..], float.IsFinite(sample) ? sample : 0f);
        }
        return bytes;
    }
}
