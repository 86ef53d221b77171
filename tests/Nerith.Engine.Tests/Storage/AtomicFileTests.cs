/*
 * Checks that AtomicFile either replaces a file completely or leaves the folder as it was, and
 * that SetAside moves a bad file to a free name. Tests work on real files in a TempFolder and
 * compare directory listings as well as contents, so a leftover temporary file shows up. Write
 * reports failure by throwing, TryWrite by returning false with an error text, and both are held
 * to the same obstacles.
 */
using System.Text;
using Nerith.Engine.Storage;

namespace Nerith.Engine.Tests.Storage;

public class AtomicFileTests
{
    [Fact]
    public void WriteCreatesTheFolderReplacesTheFileAndLeavesNoTemporaryFile()
    {
        using var folder = new TempFolder();
        string path = Path.Combine(folder.Path, "sub", "save.dat");

        // The "sub" folder does not exist yet, so this call has to create it; the next one meets
        // an existing file and has to replace it.
        AtomicFile.Write(path, "first"u8);
        AtomicFile.Write(path, "second"u8);

        Assert.Equal("second", File.ReadAllText(path));
        Assert.Equal(["save.dat"], Directory.GetFileSystemEntries(Path.GetDirectoryName(path)!).Select(Path.GetFileName));
    }

    public enum Obstacle { TemporaryNameTooLong, DirectoryAtTarget, FileWhereTheFolderShouldBe }

    [Theory]
    [InlineData(Obstacle.TemporaryNameTooLong)]
    [InlineData(Obstacle.DirectoryAtTarget)]
    [InlineData(Obstacle.FileWhereTheFolderShouldBe)]
    public void AFailedWriteLeavesWhatWasThere(Obstacle obstacle)
    {
        using var folder = new TempFolder();
        string path;
        switch (obstacle)
        {
            case Obstacle.TemporaryNameTooLong:
                // The name fits the file system but the temporary name beside it does not.
                path = Path.Combine(folder.Path, new string('s', 230));
                File.WriteAllText(path, "old");
                break;
            case Obstacle.DirectoryAtTarget:
                path = Path.Combine(folder.Path, "save.dat");
                Directory.CreateDirectory(path);
                File.WriteAllText(Path.Combine(path, "inside"), "old");
                break;
            default:
                File.WriteAllText(Path.Combine(folder.Path, "data"), "old");
                path = Path.Combine(folder.Path, "data", "save.dat");
                break;
        }
        // Taken after the obstacle is in place, so any difference later comes from the failed
        // write.
        string[] before = folder.Entries();

        bool written = AtomicFile.TryWrite(path, "new"u8, out string? error);

        Assert.False(written);
        Assert.False(string.IsNullOrEmpty(error));
        Assert.Equal(before, folder.Entries());
        // The listing compares names only, so the old contents are read back separately from
        // wherever this obstacle put them.
        string old = obstacle switch
        {
            Obstacle.TemporaryNameTooLong => File.ReadAllText(path),
            Obstacle.DirectoryAtTarget => File.ReadAllText(Path.Combine(path, "inside")),
            _ => File.ReadAllText(Path.Combine(folder.Path, "data")),
        };
        Assert.Equal("old", old);
        // Derived types pass too, but UnauthorizedAccessException is not an IOException, so Write
        // may not let that one escape to its callers.
        Assert.ThrowsAny<IOException>(() => AtomicFile.Write(path, "new"u8));
    }

    [Fact]
    public void SetAsideTakesTheNextFreeNameAndOverwritesNothing()
    {
        using var folder = new TempFolder();
        string path = Path.Combine(folder.Path, "prefs.dat");
        File.WriteAllText(path, "bad one");
        string first = AtomicFile.SetAside(path);
        File.WriteAllText(path, "bad two");
        // A folder occupies the name just as a file would, so the search has to step over .bad-2
        // and settle on .bad-3.
        Directory.CreateDirectory(path + ".bad-2");

        string second = AtomicFile.SetAside(path);

        Assert.Equal(path + ".bad-1", first);
        Assert.Equal(path + ".bad-3", second);
        Assert.False(File.Exists(path));
        Assert.Equal("bad one", File.ReadAllText(first));
        Assert.Equal("bad two", File.ReadAllText(second));
    }

    [Fact]
    public void SetAsideOfAMissingFileThrows()
    {
        using var folder = new TempFolder();
        Assert.ThrowsAny<IOException>(() => AtomicFile.SetAside(Path.Combine(folder.Path, "nothing")));
        Assert.Empty(folder.Entries());
    }

    [Fact]
    public void WriteKeepsBytesExactly()
    {
        using var folder = new TempFolder();
        string path = Path.Combine(folder.Path, "bytes");
        // 261 bytes: five from the text, where ü takes two, then every byte value once. A pass
        // through text decoding or newline conversion would change them, as many are not valid
        // UTF-8.
        byte[] data = Encoding.UTF8.GetBytes("ü\0\r\n").Concat(Enumerable.Range(0, 256).Select(i => (byte)i)).ToArray();

        AtomicFile.Write(path, data);

        Assert.Equal(data, File.ReadAllBytes(path));
    }
}
