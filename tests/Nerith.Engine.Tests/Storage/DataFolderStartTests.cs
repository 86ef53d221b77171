/*
 * Exercises, on real files, the lock that claims a data folder and the probe that says whether a
 * folder can hold files. Each test gets its own fixture instance and so its own temporary folder,
 * which Dispose makes writable again before letting go of it. The cases rely on Unix modes,
 * symbolic links and device paths, which is why the class is marked as unsupported on Windows.
 */
using Nerith.Engine.Storage;
using Nerith.Tests.Shared;

namespace Nerith.Engine.Tests.Storage;

[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class DataFolderStartTests : IDisposable
{
    readonly TempFolder folder = new();

    public void Dispose()
    {
        // The read-only case leaves the folder at 0555, and entries cannot be removed from a
        // folder without its write bit. Setting 0755 first lets the clean-up work whichever test
        // ran.
        File.SetUnixFileMode(folder.Path, (UnixFileMode)0b111_101_101);
        folder.Dispose();
    }

    [Fact]
    public void ASecondHolderIsToldTheFolderIsInUseUntilTheFirstLetsGo()
    {
        using (DataFolderLock? first = DataFolderLock.TryAcquire(folder.Path, out _))
        {
            Assert.NotNull(first);
            Assert.Null(DataFolderLock.TryAcquire(folder.Path, out string reason));
            Assert.Contains("in use", reason);
        }
        using DataFolderLock? again = DataFolderLock.TryAcquire(folder.Path, out _);
        // Leaving the block disposed the first holder, so the same path can be claimed again at
        // once.
        Assert.NotNull(again);
    }

    [Fact]
    public void TakingTheLockClearsOnlyTheTemporaryFilesOfInterruptedWritesHereAndOneFolderDown()
    {
        string[] ours = [$"prefs.dat.{Guid.NewGuid():N}.tmp", $"saves_inventoryItems.nerith.{Guid.NewGuid():N}.tmp"];
        // Near misses that must survive: no identifier, an upper-cased name, an identifier that is
        // too short, and no .tmp ending.
        string[] theirs = ["notes.tmp", $"prefs.dat.{Guid.NewGuid():N}".ToUpperInvariant() + ".tmp", "prefs.dat.1234.tmp", "prefs.dat"];
        using var elsewhere = new TempFolder();
        string[] deep = [Path.Combine("screenshots", "old", $"nerith-1.png.{Guid.NewGuid():N}.tmp")];
        // This file is one folder down only by way of a symbolic link, so its survival shows that
        // the sweep does not follow links.
        string[] linked = [Path.Combine("linked", $"nerith-2.png.{Guid.NewGuid():N}.tmp")];
        Directory.CreateDirectory(Path.Combine(folder.Path, "screenshots", "old"));
        Directory.CreateSymbolicLink(Path.Combine(folder.Path, "linked"), elsewhere.Path);
        foreach (string name in ours.Concat(theirs))
        {
            File.WriteAllText(Path.Combine(folder.Path, name), "x");
            File.WriteAllText(Path.Combine(folder.Path, "screenshots", name), "x");
        }
        foreach (string name in deep.Concat(linked)) File.WriteAllText(Path.Combine(folder.Path, name), "x");

        using DataFolderLock? held = DataFolderLock.TryAcquire(folder.Path, out _);

        Assert.NotNull(held);
        Assert.Equal(theirs.Append(DataFolderLock.FileName).Append("linked").Append("screenshots").Order(StringComparer.Ordinal), folder.Entries());
        Assert.Equal(theirs.Append("old").Order(StringComparer.Ordinal), Directory.EnumerateFileSystemEntries(Path.Combine(folder.Path, "screenshots")).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.All(deep.Concat(linked), name => Assert.True(File.Exists(Path.Combine(folder.Path, name)), name));
    }

    public enum Unusable { AFile, Proc, DevNull, ReadOnly, UnderAFile }

    [Theory]
    [InlineData(Unusable.AFile)]
    [InlineData(Unusable.Proc)]
    [InlineData(Unusable.DevNull)]
    [InlineData(Unusable.ReadOnly)]
    [InlineData(Unusable.UnderAFile)]
    public void AFolderThatCannotHoldFilesIsReportedUnusable(Unusable kind)
    {
        string path = kind switch
        {
            Unusable.AFile => Path.Combine(folder.Path, "file"),
            Unusable.Proc => "/proc",
            Unusable.DevNull => "/dev/null",
            Unusable.ReadOnly => folder.Path,
            _ => Path.Combine(folder.Path, "file", "inside"),
        };
        // Written before the mode changes, because afterwards the folder would refuse it. It is
        // both the target of AFile and the false parent of UnderAFile.
        File.WriteAllText(Path.Combine(folder.Path, "file"), "x");
        if (kind == Unusable.ReadOnly) File.SetUnixFileMode(folder.Path, (UnixFileMode)0b101_101_101);

        // The lambda is also true when a refusal comes with an empty reason, so the one False
        // assertion demands both a refusal and a text.
        bool usable = OtherUser.Run(() => DataFolder.IsUsable(path, out string reason) || reason.Length == 0);

        Assert.False(usable);
    }

    [Fact]
    public void AFreshOrExistingFolderIsUsableAndKeepsNothingOfTheCheck()
    {
        string fresh = Path.Combine(folder.Path, "new", "Nerith");

        Assert.True(DataFolder.IsUsable(fresh, out _));
        Assert.True(DataFolder.IsUsable(fresh, out _));
        // Listing a missing folder would throw, so this also proves that the check created both
        // levels of the path.
        Assert.Empty(Directory.GetFileSystemEntries(fresh));
    }
}
