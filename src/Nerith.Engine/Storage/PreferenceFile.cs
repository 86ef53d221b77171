/*
 * Turns a dictionary of preferences into the bytes of one checksummed text file and back. Encoding
 * sorts and escapes the keys, builds the text, then appends a checksum line computed over those
 * bytes. Decoding runs the other way and stops at the first failure: framing and checksum on the
 * raw bytes, then UTF-8, header and records. No state is kept between calls, so the two directions
 * agree only through the constants and the paired escape and parse helpers, which must change
 * together.
 */
using System.Globalization;
using System.IO.Hashing;
using System.Text;

namespace Nerith.Engine.Storage;

/// <summary>
/// The preference file, UTF-8 text, one record per line ending in '\n':
/// <code>
/// NerithPrefs 1
/// &lt;key&gt;=i:&lt;decimal integer&gt;
/// &lt;key&gt;=f:&lt;8 hex digits: the float's IEEE-754 bits&gt;
/// crc:&lt;8 hex digits&gt;
/// </code>
/// The last line is the CRC-32 of every byte before it. Keys are escaped so that any text survives:
/// '\' as "\\", and '=', control characters and surrogate halves as "\uXXXX". Records are sorted by key
/// so the same preferences always give the same file.
/// </summary>
internal static class PreferenceFile
{
    /// <summary>
    /// Decoding accepts only this exact number, so raising it makes files written with the old one
    /// fail as an unknown version.
    /// </summary>
    public const int Version = 1;
    const string Magic = "NerithPrefs";
    const string CrcPrefix = "crc:";

    /// <summary>
    /// Invalid input throws instead of turning into replacement characters, which could silently
    /// change a key.
    /// </summary>
    static readonly UTF8Encoding strictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public static byte[] Encode(Dictionary<string, PreferenceValue> values)
    {
        var keys = new List<string>(values.Keys);
        // Ordinal order does not depend on the machine's culture, which keeps the output identical
        // everywhere.
        keys.Sort(StringComparer.Ordinal);
        var text = new StringBuilder(32 + 32 * keys.Count);
        text.Append(Magic).Append(' ').Append(Version.ToString(CultureInfo.InvariantCulture)).Append('\n');
        foreach (string key in keys)
        {
            PreferenceValue value = values[key];
            AppendEscaped(text, key);
            // Writing the bits rather than a decimal brings back the exact float: 1.0 is stored as
            // 3F800000.
            if (value.IsFloat) text.Append("=f:").Append(((uint)value.Bits).ToString("X8", CultureInfo.InvariantCulture));
            else text.Append("=i:").Append(value.Bits.ToString(CultureInfo.InvariantCulture));
            text.Append('\n');
        }
        byte[] body = strictUtf8.GetBytes(text.ToString());
        byte[] crcLine = Encoding.ASCII.GetBytes($"{CrcPrefix}{Crc32.HashToUInt32(body):X8}\n");
        var file = new byte[body.Length + crcLine.Length];
        body.CopyTo(file, 0);
        crcLine.CopyTo(file, body.Length);
        return file;
    }

    /// <summary>Reads a whole file into <paramref name="into"/>; false with the reason if any part of it is wrong.</summary>
    public static bool TryDecode(ReadOnlySpan<byte> data, Dictionary<string, PreferenceValue> into, out string reason)
    {
        if (data.IsEmpty) return Fail("the file is empty", out reason);
        if (data[^1] != (byte)'\n') return Fail("the file is cut short", out reason);
        // Leaves out the final newline and finds the one before it, so crcStart is where the last
        // line begins. With a single line the search gives -1 and crcStart is 0, which is refused
        // below because there is no body.
        int crcStart = data[..^1].LastIndexOf((byte)'\n') + 1;
        ReadOnlySpan<byte> crcLine = data[crcStart..^1];
        if (crcStart == 0 || !crcLine.StartsWith("crc:"u8) || crcLine.Length != CrcPrefix.Length + 8
            || !uint.TryParse(Encoding.ASCII.GetString(crcLine[CrcPrefix.Length..]), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint stored))
            return Fail("the checksum line is missing", out reason);
        ReadOnlySpan<byte> body = data[..crcStart];
        if (Crc32.HashToUInt32(body) != stored) return Fail("the checksum does not match", out reason);

        string text;
        try { text = strictUtf8.GetString(body); }
        catch (DecoderFallbackException) { return Fail("the text is not UTF-8", out reason); }

        string[] lines = text.Split('\n');
        // The body ends in '\n', so the split leaves one empty piece at the end.
        string header = lines[0];
        string expected = $"{Magic} {Version}";
        if (header != expected)
        {
            return header.StartsWith(Magic + " ", StringComparison.Ordinal)
                ? Fail($"it is of an unknown version ('{header}')", out reason)
                : Fail("the header is not a preference file's", out reason);
        }
        for (int n = 1; n < lines.Length - 1; n++)
        {
            if (!TryParseRecord(lines[n], out string key, out PreferenceValue value) || !into.TryAdd(key, value))
                return Fail($"line {n + 1} is not a valid record", out reason);
        }
        reason = "";
        return true;
    }

    static bool TryParseRecord(string line, out string key, out PreferenceValue value)
    {
        key = "";
        value = default;
        int split = line.IndexOf('=');
        // The first '=' is the separator, since those inside keys are escaped. At least one
        // character must follow the colon: "a=i:5" has split 1 and length 5, just enough.
        if (split < 0 || line.Length < split + 4 || line[split + 2] != ':' || !TryUnescape(line.AsSpan(0, split), out key))
            return false;
        ReadOnlySpan<char> number = line.AsSpan(split + 3);
        switch (line[split + 1])
        {
            case 'i':
                if (!int.TryParse(number, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int i)) return false;
                value = PreferenceValue.OfInt(i);
                return true;
            case 'f':
                if (number.Length != 8 || !uint.TryParse(number, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint bits)) return false;
                value = new PreferenceValue(true, (int)bits);
                return true;
            default:
                return false;
        }
    }

    static void AppendEscaped(StringBuilder text, string key)
    {
        foreach (char c in key)
        {
            if (c == '\\') text.Append(@"\\");
            else if (c == '=' || char.IsControl(c) || char.IsSurrogate(c)) text.Append(@"\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
            else text.Append(c);
        }
    }

    static bool TryUnescape(ReadOnlySpan<char> escaped, out string key)
    {
        key = "";
        var text = new StringBuilder(escaped.Length);
        for (int i = 0; i < escaped.Length; i++)
        {
            char c = escaped[i];
            if (c != '\\')
            {
                text.Append(c);
                continue;
            }
            if (i + 1 < escaped.Length && escaped[i + 1] == '\\')
            {
                text.Append('\\');
                i++;
            }
            else if (i + 5 < escaped.Length && escaped[i + 1] == 'u'
                     && ushort.TryParse(escaped.Slice(i + 2, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out ushort code))
            {
                text.Append((char)code);
                i += 5;
            }
            else return false;
        }
        key = text.ToString();
        return true;
    }

    static bool Fail(string why, out string reason)
    {
        reason = why;
        return false;
    }
}
