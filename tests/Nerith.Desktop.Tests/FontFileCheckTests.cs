/*
 * Checks the two guards around system fonts: FontFileCheck.IsSound, which judges a font's bytes,
 * and WidgetFonts.Match, which asks an external program for a font path. The first class takes a
 * real face from the machine, damages copies in different ways and expects each to be refused with
 * a reason. The second replaces fc-match with small shell scripts to test a prompt answer and a
 * program that hangs.
 */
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
        // Read to the end before waiting: a child blocked on a full pipe would never exit.
        string path = fc.StandardOutput.ReadToEnd().Trim();
        fc.WaitForExit();
        return File.ReadAllBytes(path);
    }

    [Fact]
    public void An_intact_face_passes()
    {
        // The reason doubles as the assertion message, so a failure says what was objected to.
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
        // Header-only keeps the 12 bytes with the table count but none of the 16-byte records that
        // follow. The scrambled offsets start at 20, the offset field of the first record, and hit
        // bytes 20, 36, 52 and 68, one in each of four records.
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
        // The fixed seed gives the same bytes on every run, so a failure can be repeated.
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

    /// <summary>
    /// Overwrites bytes 8 to 15 inside the named table and leaves the directory intact, so the
    /// damage shows only to a check that reads the table's contents.
    /// </summary>
    static byte[] ScrambledTable(byte[] font, string tag)
    {
        int tables = (font[4] << 8) | font[5];
        for (int i = 0; i < tables; i++)
        {
            int record = 12 + 16 * i;
            if (System.Text.Encoding.ASCII.GetString(font, record, 4) != tag) continue;
            // Font numbers are big-endian: bytes 00 01 02 10 give 66064.
            int offset = (font[record + 8] << 24) | (font[record + 9] << 16) | (font[record + 10] << 8) | font[record + 11];
            byte[] copy = (byte[])font.Clone();
            // The last glyph's end now lies past the outlines.
            for (int b = 0; b < 8; b++) copy[offset + 8 + b] = 0xFF;
            return copy;
        }
        throw new InvalidOperationException($"no {tag} table");
    }
}

[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class FontconfigTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each gets its own folder, removed again by
    /// Dispose.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "nerith-fc-" + Guid.NewGuid().ToString("N"));

    public FontconfigTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// The script is started directly as a program, so it needs the interpreter line first and the
    /// execute permission.
    /// </summary>
    string FakeFontconfig(string body)
    {
        string path = Path.Combine(folder, "fc-match");
        File.WriteAllText(path, "#!/bin/sh\n" + body + "\n");
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return path;
    }

    /// <summary>
    /// One script prints nothing, the other prints a path and then hangs, so an answer without an
    /// exit must not count either. With exec the sleep replaces the shell, leaving a single process
    /// to stop.
    /// </summary>
    [Theory]
    [InlineData("exec sleep 600")]
    [InlineData("echo /usr/share/fonts/truetype/dejavu/DejaVuSans.ttf; exec sleep 600")]
    public async Task A_fontconfig_that_never_finishes_is_given_up_on(string body)
    {
        string program = FakeFontconfig(body);

        // The 300 ms limit is the one under test. The 60 s one only turns a Match that blocks for
        // ever into a failure instead of a stuck run.
        string? found = await Task.Run(() => WidgetFonts.Match("DejaVu Sans", program, timeoutMs: 300)).WaitAsync(TimeSpan.FromSeconds(60), TestContext.Current.CancellationToken);

        Assert.Null(found);
    }

    [Fact]
    public void A_prompt_answer_is_taken()
    {
        // One zero byte is enough: Match returns the path without judging the font's contents.
        string font = Path.Combine(folder, "face.ttf");
        File.WriteAllBytes(font, [0]);

        Assert.Equal(font, WidgetFonts.Match("DejaVu Sans", FakeFontconfig($"printf '%s' '{font}'"), timeoutMs: 30_000));
    }
}
