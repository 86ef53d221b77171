/*
 * Builds save files byte by byte and spoils good ones in a chosen way. Ints makes a payload and
 * Frame puts header and checksum around it; Apply goes through Frame again where the damage must
 * keep a correct checksum.
 */
using System.Buffers.Binary;
using System.IO.Hashing;
using Nerith.Engine.Storage;
using Nerith.Game.Items;

namespace Nerith.Game.Tests.Items;

/// <summary>Hand-built save files and the damage the storage must survive.</summary>
public static class SaveFiles
{
    public enum Damage { Truncated, BitFlipped, RandomBytes, OtherKind, NewerVersion, Empty }

    /// <summary>A file in the documented layout, with a correct checksum, around any payload.</summary>
    public static byte[] Frame(SaveFileCodec.Kind kind, ReadOnlySpan<byte> payload, ushort version = SaveFileCodec.Version)
    {
        // Header of 11 bytes (mark 4, version 2, kind 1, payload length 4), payload, checksum 4:
        // one int gives 19 bytes.
        var file = new byte[11 + payload.Length + 4];
        "NRSV"u8.CopyTo(file);
        BinaryPrimitives.WriteUInt16LittleEndian(file.AsSpan(4), version);
        file[6] = (byte)kind;
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(7), payload.Length);
        payload.CopyTo(file.AsSpan(11));
        // Written last, since it covers header and payload.
        BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(11 + payload.Length), Crc32.HashToUInt32(file.AsSpan(0, 11 + payload.Length)));
        return file;
    }

    public static byte[] Ints(params int[] values)
    {
        var bytes = new byte[values.Length * 4];
        for (int i = 0; i < values.Length; i++) BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(i * 4), values[i]);
        return bytes;
    }

    public static byte[] Apply(Damage damage, byte[] good, SaveFileCodec.Kind kind)
    {
        // The caller's array stays as it was.
        byte[] bad = (byte[])good.Clone();
        switch (damage)
        {
            case Damage.Truncated: return bad[..^5];
            case Damage.BitFlipped: bad[bad.Length / 2] ^= 0x08; return bad;
            // The fixed seed repeats the same bytes in every run.
            case Damage.RandomBytes: new Random(7).NextBytes(bad); return bad;
            case Damage.OtherKind: return Frame(kind == SaveFileCodec.Kind.Inventory ? SaveFileCodec.Kind.Blueprints : SaveFileCodec.Kind.Inventory, Ints(0));
            // The 15 bytes left out are header and checksum, so only the version differs.
            case Damage.NewerVersion: return Frame(kind, good.AsSpan(11, good.Length - 15), version: SaveFileCodec.Version + 1);
            default: return Array.Empty<byte>();
        }
    }
}
