/*
 * Saves an empty session summary as a PNG through SummaryImage.Save and checks what ends up on
 * disk, both for a new path and for one already taken by a folder.
 */
using Nerith.Desktop.Platform;
using Nerith.Desktop.Rendering;
using Nerith.Game.Hud;

namespace Nerith.Desktop.Tests;

public sealed class PngFileTests : IDisposable
{
    readonly string root = Directory.CreateTempSubdirectory("nerith-png-file-").FullName;

    public void Dispose() => Directory.Delete(root, recursive: true);

    [Fact]
    public void The_summary_is_written_by_our_own_file_write_while_the_librarys_own_is_refused()
    {
        // What the window installs: the graphics library may write no file itself.
        NativeLibraryHooks.Install();
        string path = Path.Combine(root, "pictures", "summary.png");

        Assert.True(SummaryImage.Save(path, SessionSummaryPicture.Empty()));

        byte[] png = File.ReadAllBytes(path);
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], png[..4]);
        // Save had to create the pictures folder itself, and no temporary file may remain beside
        // the result.
        Assert.Equal(["summary.png"], Directory.GetFiles(Path.GetDirectoryName(path)!).Select(Path.GetFileName));
    }

    [Fact]
    public void A_picture_is_never_renamed_over_a_folder()
    {
        string path = Path.Combine(root, "taken");
        Directory.CreateDirectory(path);

        Assert.False(SummaryImage.Save(path, SessionSummaryPicture.Empty()));

        Assert.True(Directory.Exists(path));
        // GetFiles leaves folders out, so the taken folder does not count and a leftover temporary
        // file would show.
        Assert.Empty(Directory.GetFiles(root));
    }
}
