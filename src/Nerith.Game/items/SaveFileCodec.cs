/*
 * Turns the save collections into framed byte arrays and back; it works purely on memory and
 * leaves file access to its callers. On the way out, each EncodeX method hands Encode a callback
 * that writes its records, and Encode wraps them in the header and checksum. On the way back,
 * TryOpen must accept the frame before a TryDecodeX method walks the records with the Reader it
 * returns, and Reader.Finish has the last word. Nothing mutable is shared between calls. The field
 * order in an encoder and its decoder must change together.
 */
using System.Buffers.Binary;
using System.IO.Hashing;
using System.Text;
using Nerith.Engine.Storage;

namespace Nerith.Game.Items;

/// <summary>
/// Our byte encoding of the four save files, little-endian throughout:
/// <code>
///   "NRSV"  u16 version  u8 kind  i32 payload length  payload  u32 CRC-32 of everything before it
/// </code>
/// Payloads start with an i32 count:
/// player data (i32 key, i32 byte length, UTF-8 text)*, inventory (i32 name, i32 slot, i32 amount)*,
/// bike components (i32 place, i32 name)*, blueprints (i32 key, i32 type, i32 name, i32 amount)*.
/// Decoding refuses anything that does not read back exactly: wrong kind, unknown version, bad checksum,
/// unknown enumeration numbers, repeated map keys, bytes left over.
/// </summary>
public static class SaveFileCodec
{
    /// <summary>
    /// These numbers are written into the header and compared on reading, so renumbering a kind
    /// makes existing files of that kind unreadable.
    /// </summary>
    public enum Kind : byte { PlayerData = 1, Inventory = 2, BikeComponents = 3, Blueprints = 4 }

    /// <summary>
    /// Reading demands exactly this number, so raising it refuses every file written before unless
    /// TryOpen learns to accept the older layout too.
    /// </summary>
    public const ushort Version = 1;
    /// <summary>
    /// Magic, version, kind and payload length: 4 + 2 + 1 + 4 = 11 bytes. TryOpen reads these
    /// fields at the literal offsets 0, 4, 6 and 7, which must move with any change here.
    /// </summary>
    const int HeaderSize = 4 + 2 + 1 + 4;
    const int ChecksumSize = 4;
    /// <summary>Far above any real save; a larger file is damage, not progress.</summary>
    public const int MaxFileBytes = 1 << 20;

    static readonly byte[] magic = "NRSV"u8.ToArray();
    /// <summary>
    /// Throws on malformed text in both directions instead of putting in replacement characters, so
    /// damaged text is refused rather than silently altered.
    /// </summary>
    static readonly UTF8Encoding strictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    // ---- writing ----------------------------------------------------------------------------

    public static byte[] EncodePlayerData(IEnumerable<KeyValuePair<SavingManager.PlayerData, string>> map) =>
        Encode(Kind.PlayerData, writer =>
        {
            // Copied to a list first, so the count written ahead of the records comes from the
            // same enumeration as the records themselves.
            var pairs = map.ToList();
            writer.Write(pairs.Count);
            foreach (var (key, text) in pairs)
            {
                // A null text is stored as zero bytes and therefore reads back as an empty string,
                // not as null.
                byte[] bytes = strictUtf8.GetBytes(text ?? "");
                writer.Write((int)key);
                writer.Write(bytes.Length);
                writer.Write(bytes);
            }
        });

    public static byte[] EncodeInventory(IReadOnlyList<SaveObject_InventoryItem> items) =>
        Encode(Kind.Inventory, writer =>
        {
            writer.Write(items.Count);
            foreach (SaveObject_InventoryItem item in items)
            {
                writer.Write((int)item.itemName);
                writer.Write(item.slot);
                writer.Write(item.amount);
            }
        });

    public static byte[] EncodeBikeComponents(IEnumerable<KeyValuePair<ItemObject.ItemSubType, ItemObject.ItemName>> map) =>
        Encode(Kind.BikeComponents, writer =>
        {
            var pairs = map.ToList();
            writer.Write(pairs.Count);
            foreach (var (place, name) in pairs)
            {
                writer.Write((int)place);
                writer.Write((int)name);
            }
        });

    public static byte[] EncodeBlueprints(IEnumerable<KeyValuePair<ItemObject.ItemName, SaveObject_StoredBlueprint>> map) =>
        Encode(Kind.Blueprints, writer =>
        {
            var pairs = map.ToList();
            writer.Write(pairs.Count);
            foreach (var (key, record) in pairs)
            {
                writer.Write((int)key);
                writer.Write((int)record.itemType);
                writer.Write((int)record.itemName);
                writer.Write(record.amount);
            }
        });

    /// <summary>
    /// Builds the whole file in memory. The order matters: the payload length is known only after
    /// the callback has run, and the checksum covers the header, so the length has to be in place
    /// before hashing.
    /// </summary>
    static byte[] Encode(Kind kind, Action<BinaryWriter> payload)
    {
        using var stream = new MemoryStream(256);
        using (var writer = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true))
        {
            writer.Write(magic);
            writer.Write(Version);
            writer.Write((byte)kind);
            // Reserves the four length bytes, which are filled in once the payload has been
            // written.
            writer.Write(0);
            payload(writer);
        }
        // Patches the length at offset 7, straight in the stream's buffer, so the write position
        // stays at the end for the checksum. One inventory record gives a payload of 4 + 12 = 16
        // and a file of 11 + 16 + 4 = 31 bytes.
        BinaryPrimitives.WriteInt32LittleEndian(stream.GetBuffer().AsSpan(HeaderSize - 4), (int)stream.Length - HeaderSize);
        // The buffer may be longer than what was written, hence the cut to the stream's length.
        uint crc = Crc32.HashToUInt32(stream.GetBuffer().AsSpan(0, (int)stream.Length));
        using (var writer = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true)) writer.Write(crc);
        return stream.ToArray();
    }

    // ---- reading ----------------------------------------------------------------------------

    public static bool TryDecodePlayerData(ReadOnlySpan<byte> file, out OrderedDictionary<SavingManager.PlayerData, string> map, out string reason)
    {
        // The map is filled as records are read, so after a false return it may hold the entries
        // before the bad one; only a true result makes it usable.
        map = new OrderedDictionary<SavingManager.PlayerData, string>();
        // The minimum of 8 is a key and a length with empty text.
        if (!TryOpen(file, Kind.PlayerData, out var reader, out int count, 8, out reason)) return false;
        for (int i = 0; i < count; i++)
        {
            // Text length varies, so the count check in TryOpen cannot vouch for these reads and
            // each result is tested here.
            if (!reader.TryInt(out int key) || !reader.TryInt(out int length) || !reader.TryBytes(length, out var bytes))
                return Fail("a player data entry is cut short", out reason);
            // A cast from int to an enum accepts any number, so membership has to be tested
            // explicitly.
            if (!Enum.IsDefined((SavingManager.PlayerData)key)) return Fail($"unknown player data key {key}", out reason);
            string text;
            try { text = strictUtf8.GetString(bytes); }
            catch (DecoderFallbackException) { return Fail($"player data {(SavingManager.PlayerData)key} is not valid text", out reason); }
            if (!map.TryAdd((SavingManager.PlayerData)key, text)) return Fail($"player data key {(SavingManager.PlayerData)key} repeated", out reason);
        }
        return reader.Finish(out reason);
    }

    public static bool TryDecodeInventory(ReadOnlySpan<byte> file, out List<SaveObject_InventoryItem> items, out string reason)
    {
        items = new List<SaveObject_InventoryItem>();
        if (!TryOpen(file, Kind.Inventory, out var reader, out int count, 12, out reason)) return false;
        for (int i = 0; i < count; i++)
        {
            // The results can be ignored: TryOpen has established that count records of 12 bytes
            // fit in the payload. The size passed there must grow with any field added here.
            reader.TryInt(out int name);
            reader.TryInt(out int slot);
            reader.TryInt(out int amount);
            if (!IsName(name)) return Fail($"unknown item number {name}", out reason);
            items.Add(new SaveObject_InventoryItem((ItemObject.ItemName)name, slot, amount));
        }
        return reader.Finish(out reason);
    }

    public static bool TryDecodeBikeComponents(ReadOnlySpan<byte> file, out OrderedDictionary<ItemObject.ItemSubType, ItemObject.ItemName> map, out string reason)
    {
        map = new OrderedDictionary<ItemObject.ItemSubType, ItemObject.ItemName>();
        if (!TryOpen(file, Kind.BikeComponents, out var reader, out int count, 8, out reason)) return false;
        for (int i = 0; i < count; i++)
        {
            reader.TryInt(out int place);
            reader.TryInt(out int name);
            if (!Enum.IsDefined((ItemObject.ItemSubType)place)) return Fail($"unknown installation place {place}", out reason);
            if (!IsName(name)) return Fail($"unknown item number {name}", out reason);
            if (!map.TryAdd((ItemObject.ItemSubType)place, (ItemObject.ItemName)name)) return Fail($"place {(ItemObject.ItemSubType)place} repeated", out reason);
        }
        return reader.Finish(out reason);
    }

    public static bool TryDecodeBlueprints(ReadOnlySpan<byte> file, out OrderedDictionary<ItemObject.ItemName, SaveObject_StoredBlueprint> map, out string reason)
    {
        map = new OrderedDictionary<ItemObject.ItemName, SaveObject_StoredBlueprint>();
        if (!TryOpen(file, Kind.Blueprints, out var reader, out int count, 16, out reason)) return false;
        for (int i = 0; i < count; i++)
        {
            reader.TryInt(out int key);
            reader.TryInt(out int type);
            reader.TryInt(out int name);
            reader.TryInt(out int amount);
            // Key and name are stored separately and both must be known; when both are bad, the
            // message gives the key.
            if (!IsName(key) || !IsName(name)) return Fail($"unknown item number {(IsName(key) ? name : key)}", out reason);
            if (!Enum.IsDefined((ItemObject.ItemType)type)) return Fail($"unknown item type {type}", out reason);
            var record = new SaveObject_StoredBlueprint((ItemObject.ItemName)name, amount) { itemType = (ItemObject.ItemType)type };
            if (!map.TryAdd((ItemObject.ItemName)key, record)) return Fail($"blueprint {(ItemObject.ItemName)key} repeated", out reason);
        }
        return reader.Finish(out reason);
    }

    static bool IsName(int value) => Enum.IsDefined((ItemObject.ItemName)value);

    /// <summary>Checks the frame (magic, version, kind, length, checksum) and reads the record count.</summary>
    static bool TryOpen(ReadOnlySpan<byte> file, Kind kind, out Reader reader, out int count, int minRecordSize, out string reason)
    {
        reader = default;
        count = 0;
        if (file.Length > MaxFileBytes) return Fail($"{file.Length} bytes is far too large", out reason);
        // The smallest valid file is 11 + 4 + 4 = 19 bytes, an empty collection. Passing this
        // makes the fixed-offset reads below stay within bounds.
        if (file.Length < HeaderSize + 4 + ChecksumSize) return Fail($"only {file.Length} bytes", out reason);
        if (!file[..4].SequenceEqual(magic)) return Fail("not a save file of ours", out reason);
        ushort version = BinaryPrimitives.ReadUInt16LittleEndian(file[4..]);
        if (version != Version) return Fail($"format version {version}, this build reads {Version}", out reason);
        if (file[6] != (byte)kind) return Fail($"holds {(Kind)file[6]} data, not {kind}", out reason);
        int payloadLength = BinaryPrimitives.ReadInt32LittleEndian(file[7..]);
        if (payloadLength != file.Length - HeaderSize - ChecksumSize) return Fail("its length does not match its header (cut short or padded)", out reason);

        // Hashes everything except the last four bytes, the same range Encode hashed.
        if (Crc32.HashToUInt32(file[..^ChecksumSize]) != BinaryPrimitives.ReadUInt32LittleEndian(file[^ChecksumSize..]))
            return Fail("checksum mismatch", out reason);

        reader = new Reader(file.Slice(HeaderSize, payloadLength));
        // Cannot fail, since the size and length checks leave at least 4 payload bytes. With 30
        // bytes then remaining and 12-byte records, a count of 2 passes and 3 is refused; the 6
        // spare bytes are caught by Finish.
        reader.TryInt(out count);
        // Each record needs at least minRecordSize bytes, so a damaged count cannot make us allocate wildly.
        if (count < 0 || count > reader.Remaining / minRecordSize) return Fail($"record count {count} does not fit the file", out reason);
        reason = "";
        return true;
    }

    /// <summary>
    /// Always returns false, so a check can set its reason and leave in one statement.
    /// </summary>
    static bool Fail(string why, out string reason)
    {
        reason = why;
        return false;
    }

    /// <summary>Bounds-checked reads over a payload.</summary>
    ref struct Reader(ReadOnlySpan<byte> payload)
    {
        readonly ReadOnlySpan<byte> payload = payload;
        int position;

        public readonly int Remaining => payload.Length - position;

        public bool TryInt(out int value)
        {
            if (Remaining < 4)
            {
                value = 0;
                return false;
            }
            value = BinaryPrimitives.ReadInt32LittleEndian(payload[position..]);
            position += 4;
            return true;
        }

        public bool TryBytes(int length, out ReadOnlySpan<byte> bytes)
        {
            // Comparing with Remaining avoids adding position and length, which could overflow for
            // a huge damaged length.
            if (length < 0 || length > Remaining)
            {
                bytes = default;
                return false;
            }
            // A view into the caller's file bytes, not a copy.
            bytes = payload.Slice(position, length);
            position += length;
            return true;
        }

        public readonly bool Finish(out string reason) =>
            Remaining == 0 ? Succeed(out reason) : Fail($"{Remaining} bytes left over after the last record", out reason);

        static bool Succeed(out string reason)
        {
            reason = "";
            return true;
        }
    }
}
