/*
 * Walks a font held in memory from its header through the table directory to the tables a reader
 * depends on, and stops at the first problem with a reason. The order matters: each step proves
 * the bounds that later reads rely on, since U16 and U32 do no checking of their own. Fonts with
 * glyf outlines get one more pass over the loca index. The reason is empty on success.
 */
using System.Buffers.Binary;

namespace Nerith.Desktop.Widgets;

/// <summary>
/// Checks a TrueType/OpenType file's structure before the native rasteriser sees it: that reader trusts
/// every offset in the file, so a truncated or damaged font would take the whole game down.
/// </summary>
internal static class FontFileCheck
{
    const uint TrueTypeVersion = 0x00010000;
    const uint AppleTrueType = 0x74727565;   // 'true'
    const uint OpenTypeCff = 0x4F54544F;     // 'OTTO'
    const uint HeadMagic = 0x5F0F3CF5;
    const int MaxTables = 256;

    public static bool IsSound(ReadOnlySpan<byte> file, out string reason)
    {
        if (file.Length < 12) return Fail("it is too short to be a font", out reason);
        uint version = U32(file, 0);
        if (version != TrueTypeVersion && version != AppleTrueType && version != OpenTypeCff)
            return Fail("it does not start like a TrueType or OpenType font", out reason);
        int tables = U16(file, 4);
        // Records of 16 bytes follow the 12-byte header, so 10 tables need 172 bytes. Passing this
        // keeps the record reads in the loop inside the file.
        if (tables == 0 || tables > MaxTables || 12 + 16L * tables > file.Length) return Fail("its table directory does not fit the file", out reason);

        // A table that never turns up keeps length 0, so the minimum-length tests below catch
        // missing and short tables alike. If a tag repeats, the last record wins.
        Range head = default, hhea = default, hmtx = default, maxp = default, cmap = default, loca = default, glyf = default, cff = default;
        for (int i = 0; i < tables; i++)
        {
            int record = 12 + 16 * i;
            // Held as long so the sum cannot wrap: in 32 bits, 0xFFFFFFF0 + 0x20 would come out as
            // 0x10 and pass. Once the sum fits the file, both values also fit an int.
            long offset = U32(file, record + 8), length = U32(file, record + 12);
            if (offset + length > file.Length) return Fail($"table {i + 1} runs past the end of the file (cut short?)", out reason);
            var range = new Range((int)offset, (int)length);
            switch (U32(file, record))
            {
                case 0x68656164: head = range; break;   // head
                case 0x68686561: hhea = range; break;   // hhea
                case 0x686D7478: hmtx = range; break;   // hmtx
                case 0x6D617870: maxp = range; break;   // maxp
                case 0x636D6170: cmap = range; break;   // cmap
                case 0x6C6F6361: loca = range; break;   // loca
                case 0x676C7966: glyf = range; break;   // glyf
                case 0x43464620: cff = range; break;    // 'CFF '
            }
        }
        // 54 bytes cover both reads from this table, the magic at 12 and the loca format at 50.
        if (head.Length < 54 || U32(file, head.Offset + 12) != HeadMagic) return Fail("its header table is missing or damaged", out reason);
        if (maxp.Length < 6) return Fail("its glyph count is missing", out reason);
        int glyphs = U16(file, maxp.Offset + 4);
        if (glyphs == 0) return Fail("it holds no glyphs", out reason);
        if (hhea.Length < 36) return Fail("its horizontal header is missing", out reason);
        int metrics = U16(file, hhea.Offset + 34);
        // Each full metric takes 4 bytes. There may be fewer metrics than glyphs, but not more.
        if (metrics == 0 || metrics > glyphs || hmtx.Length < 4L * metrics) return Fail("its glyph metrics are missing or cut short", out reason);
        if (!CmapFits(file, cmap)) return Fail("its character map is missing or damaged", out reason);

        // CFF outlines are not indexed through loca, so such a font is done once the shared tables
        // pass.
        if (cff.Length > 0 && glyf.Length == 0) return Succeed(out reason);
        int locaFormat = U16(file, head.Offset + 50);
        if (locaFormat > 1 || glyf.Length == 0) return Fail("its glyph outlines are missing", out reason);
        int entrySize = locaFormat == 0 ? 2 : 4;
        // One entry more than there are glyphs, because the last marks where the final outline
        // ends: 100 glyphs need 202 bytes in the short format, 404 in the long.
        if (loca.Length < (long)(glyphs + 1) * entrySize) return Fail("its glyph index is cut short", out reason);
        long previous = 0;
        for (int g = 0; g <= glyphs; g++)
        {
            // The short format stores half the offset, so 300 means byte 600. Equal neighbours are
            // an empty glyph and pass; a falling offset would give a negative length.
            long at = locaFormat == 0 ? U16(file, loca.Offset + 2 * g) * 2L : U32(file, loca.Offset + 4 * g);
            if (at < previous || at > glyf.Length) return Fail("its glyph index points outside the outlines", out reason);
            previous = at;
        }
        return Succeed(out reason);
    }

    static bool CmapFits(ReadOnlySpan<byte> file, Range cmap)
    {
        if (cmap.Length < 4) return false;
        int subtables = U16(file, cmap.Offset + 2);
        if (subtables == 0 || 4 + 8L * subtables > cmap.Length) return false;
        for (int i = 0; i < subtables; i++)
        {
            // Counted from the start of cmap, not of the file. With one subtable the records end
            // at byte 12, so an offset of 12 needs a table of at least 16 bytes.
            long offset = U32(file, cmap.Offset + 4 + 8 * i + 4);
            // Every subtable starts with its format and a length, at least 4 bytes.
            if (offset + 4 > cmap.Length) return false;
        }
        return true;
    }

    /// <summary>
    /// Offset counts from the start of the file. Within this class the name hides System.Range.
    /// </summary>
    readonly record struct Range(int Offset, int Length);

    /// <summary>
    /// Font numbers are big-endian. Slice throws when the bytes are not there, so callers check
    /// lengths first.
    /// </summary>
    static int U16(ReadOnlySpan<byte> file, int at) => BinaryPrimitives.ReadUInt16BigEndian(file.Slice(at, 2));
    static uint U32(ReadOnlySpan<byte> file, int at) => BinaryPrimitives.ReadUInt32BigEndian(file.Slice(at, 4));

    static bool Fail(string why, out string reason)
    {
        reason = why;
        return false;
    }

    static bool Succeed(out string reason)
    {
        reason = "";
        return true;
    }
}
