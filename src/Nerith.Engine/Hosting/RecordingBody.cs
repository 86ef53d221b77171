using System.Buffers.Binary;
using System.IO.Compression;
using System.IO.Hashing;
using Nerith.Engine.Storage;

namespace Nerith.Engine.Hosting;

/// <summary>
/// The inside of a recording file, under its compression: the magic and format, then checked blocks, each
/// its length, its bytes and a CRC-32 of both. A recording killed mid-write ends in a partial block; one
/// damaged on the way fails a check (or its compression's own), so the two are told apart.
/// </summary>
public sealed class RecordingBody : IDisposable
{
    /// <summary>Room for the header block with a full data folder.</summary>
    public const int MaxBlockBytes = DataFolderSnapshot.MaxTotalBytes + (1 << 20);
    /// <summary>More than any session could hold: a file that unpacks past this is refused, not played.</summary>
    public const long MaxBodyBytes = 1L << 30;

    public enum Next { Block, End, CutOff, Damaged }

    readonly GZipStream zip;
    readonly byte[] lengthBytes = new byte[4], crcBytes = new byte[4];
    readonly Crc32 crc = new();
    byte[] buffer = new byte[1 << 16];
    long bodyBytes;

    public RecordingBody(Stream compressed) => zip = new GZipStream(compressed, CompressionMode.Decompress);

    /// <summary>The last block read (valid until the next call).</summary>
    public ReadOnlyMemory<byte> Block { get; private set; }

    /// <summary>Why the body was found damaged.</summary>
    public string Problem { get; private set; } = "";

    /// <summary>The plain magic and format number in front of the blocks.</summary>
    public (string magic, int format) ReadPrefix()
    {
        using var reader = new BinaryReader(zip, System.Text.Encoding.UTF8, leaveOpen: true);
        return (reader.ReadString(), reader.ReadInt32());
    }

    public Next ReadBlock()
    {
        try
        {
            int got = Fill(lengthBytes);
            if (got == 0) return Next.End;
            if (got < 4) return Next.CutOff;
            int length = BinaryPrimitives.ReadInt32LittleEndian(lengthBytes);
            if (length <= 0 || length > MaxBlockBytes) return Damaged($"a block claims {length} bytes");
            if ((bodyBytes += length) > MaxBodyBytes) return Damaged($"it unpacks to more than {MaxBodyBytes >> 20} MB");
            if (buffer.Length < length) buffer = new byte[Math.Max(length, buffer.Length * 2)];
            if (Fill(buffer.AsSpan(0, length)) < length || Fill(crcBytes) < 4) return Next.CutOff;
            if (BinaryPrimitives.ReadUInt32LittleEndian(crcBytes) != Checksum(crc, lengthBytes, buffer.AsSpan(0, length)))
                return Damaged("a block fails its checksum");
            Block = buffer.AsMemory(0, length);
            return Next.Block;
        }
        catch (InvalidDataException e)
        {
            return Damaged(e.Message);
        }
    }

    /// <summary>The CRC-32 a block carries: over its length field and its bytes.</summary>
    public static uint Checksum(Crc32 crc, ReadOnlySpan<byte> length, ReadOnlySpan<byte> payload)
    {
        crc.Reset();
        crc.Append(length);
        crc.Append(payload);
        return crc.GetCurrentHashAsUInt32();
    }

    Next Damaged(string why)
    {
        Problem = why;
        return Next.Damaged;
    }

    int Fill(Span<byte> target)
    {
        int total = 0, got;
        while (total < target.Length && (got = zip.Read(target[total..])) > 0) total += got;
        return total;
    }

    public void Dispose() => zip.Dispose();
}
