using System.Diagnostics;
using Nerith.Desktop.Widgets;

namespace Nerith.Desktop.Tests;

public sealed class FontFileCheckTests
{
    /// <summary>The machine's own face, as fontconfig offers it (CI installs it).</summary>
    static byte[] RealFont()
    {
        var start = new ProcessStartInfo("fc-match", ["-f", "%{file}", "DejaVu Sans"]) { RedirectStandardOutput = true };
        using Process fc = Process.Start(start)!;
        string path = fc.StandardOutput.ReadToEnd().Trim();
        fc.WaitForExit();
        return File.ReadAllBytes(path);
    }

    [Fact]
    public void An_intact_face_passes()
    {
        Assert.True(FontFileCheck.IsSound(RealFont(), out string reason), reason);
    }

    public enum Damage { CutInHalf, CutAtTheEnd, HeaderOnly, RandomBytes, Empty, TableOffsetsScrambled, GlyphIndexScrambled }

    [Theory]
    [InlineData(Damage.CutInHalf)]
    [InlineData(Damage.CutAtTheEnd)]
    [InlineData(Damage.HeaderOnly)]
    [InlineData(Damage.RandomBytes)]
    [InlineData(Damage.Empty)]
    [InlineData(Damage.TableOffsetsScrambled)]
    [InlineData(Damage.GlyphIndexScrambled)]
    public void A_damaged_face_is_refused_before_the_native_reader_sees_it(Damage damage)
    {
        byte[] good = RealFont();
        byte[] bad = damage switch
        {
            Damage.CutInHalf => good[..(good.Length / 2)],
            // Tables are padded to 4 bytes: 4 off the end always cuts into the last one.
            Damage.CutAtTheEnd => good[..^4],
            Damage.HeaderOnly => good[..12],
            Damage.RandomBytes => RandomBytes(good.Length),
            Damage.Empty => [],
            Damage.TableOffsetsScrambled => Scrambled(good, 12 + 8, 16 * 4),
            _ => ScrambledTable(good, "loca"),
        };

        Assert.False(FontFileCheck.IsSound(bad, out string reason));
        Assert.False(string.IsNullOrEmpty(reason));
    }

    static byte[] RandomBytes(int length)
    {
        var bytes = new byte[length];
        new Random(5).NextBytes(bytes);
        return bytes;
    }

    /// <summary>Sets the high byte of every 16th byte from <paramref name="start"/>, so offsets point far away.</summary>
    static byte[] Scrambled(byte[] font, int start, int span)
    {
        byte[] copy = (byte[])font.Clone();
        for (int i = start; i < start + span; i += 16) copy[i] = 0x7F;
        return copy;
    }

    static byte[] ScrambledTable(byte[] font, string tag)
    {
        int tables = (font[4] << 8) | font[5];
        for (int i = 0; i < tables; i++)
        {
            int record = 12 + 16 * i;
            if (System.Text.Encoding.ASCII.GetString(font, record, 4) != tag) continue;
            int offset = (font[record + 8] << 24) | (font[record + 9] << 16) | (font[record + 10] << 8) | font[record + 11];
            byte[] copy = (byte[])font.Clone();
            // The last glyph's end now lies past the outlines.
            for (int b = 0; b < 8; b++) copy[offset + 8 + b] = 0xFF;
            return copy;
        }
        throw new InvalidOperationException($"no {tag} table");
    }
}
