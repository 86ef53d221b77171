/*
 * Puts pipes, links, oversized files, folders and unreadable files where a stored file is
 * expected, then reads them through PreferenceStore or StoredFile. Two outcomes are kept apart: an
 * object that cannot be a preference file is moved aside so that a new one can be written, while a
 * file that lacks read permission stays in place untouched. Reads that could block run on a worker
 * task with a time limit.
 */
using Nerith.Engine.Diagnostics;
using Nerith.Engine.Storage;
using Nerith.Tests.Shared;

namespace Nerith.Engine.Tests.Storage;

/// <summary>Whatever sits at a stored file's path, reading it neither hangs nor fills the memory, and nothing is lost.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class HostileFileTests : IDisposable
{
    readonly TempFolder folder = new();

    string PrefsPath => Path.Combine(folder.Path, PreferenceStore.FileName);

    public void Dispose() => folder.Dispose();

    [Theory]
    [InlineData(Hostile.Fifo)]
    [InlineData(Hostile.LinkToDevZero)]
    [InlineData(Hostile.LinkToNothing)]
    [InlineData(Hostile.Huge)]
    [InlineData(Hostile.Folder)]
    public async Task APreferencePathThatIsNoFileIsSetAsideAndTheStoreStartsEmpty(Hostile kind)
    {
        HostileFiles.Make(kind, PrefsPath);
        // Has to listen before the store is built, because the constructor does the reading and
        // logs the error.
        using var log = new LogCapture(folder.Path);

        // A pipe would block the reader forever; a bounded wait turns that into a failure instead of a hung run.
        PreferenceStore store = await Task.Run(() => new PreferenceStore(folder.Path)).WaitAsync(TimeSpan.FromSeconds(30), TestContext.Current.CancellationToken);

        Assert.Equal(0, store.Count);
        Assert.True(store.ContentsLost);
        // Path.Exists also reports pipes, folders and links without a target, for which
        // File.Exists could say false although something is still there.
        Assert.False(Path.Exists(PrefsPath));
        Assert.True(HostileFiles.SetAside(PrefsPath));
        Assert.Equal(LogLevel.Error, Assert.Single(log.Lines).Level);

        store.SetInt("fresh", 1);
        store.Flush();
        Assert.Equal(1, new PreferenceStore(folder.Path).GetInt("fresh"));
    }

    [Fact]
    public void APreferenceFileWeMayNotReadStaysWhereItIsAndIsNotWritten()
    {
        var first = new PreferenceStore(folder.Path);
        first.SetInt("TutorialCompleted", 1);
        first.Flush();
        byte[] intact = File.ReadAllBytes(PrefsPath);
        File.SetUnixFileMode(PrefsPath, UnixFileMode.None);
        using var log = new LogCapture(folder.Path);

        // Loading, changing and flushing all happen inside OtherUser.Run, since mode bits do not
        // hold back root.
        PreferenceStore store = OtherUser.Run(() =>
        {
            var s = new PreferenceStore(folder.Path);
            s.SetInt("TutorialCompleted", 0);
            s.Flush();
            return s;
        });

        Assert.True(store.ContentsLost);
        // A single entry means that no set-aside copy and no temporary file was left behind.
        Assert.Equal([PreferenceStore.FileName], folder.Entries());
        // The test needs its own read access back before it can compare the bytes.
        File.SetUnixFileMode(PrefsPath, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        Assert.Equal(intact, File.ReadAllBytes(PrefsPath));
        Assert.All(log.Lines, line => Assert.Equal(LogLevel.Error, line.Level));
        Assert.Contains(log.Lines, line => line.Message.Contains("may not be read"));
    }

    [Theory]
    [InlineData(Hostile.Fifo)]
    [InlineData(Hostile.LinkToDevZero)]
    [InlineData(Hostile.Huge)]
    public async Task StoredFileRefusesAnythingButARegularFileWithinItsCap(Hostile kind)
    {
        string path = Path.Combine(folder.Path, "thing");
        HostileFiles.Make(kind, path);

        // Joining result and reason in one string makes a failed assertion show why the read ended
        // as it did. The cap is 1,048,576 bytes.
        string outcome = await Task.Run(() => StoredFile.TryRead(path, 1 << 20, out _, out string reason) + ": " + reason).WaitAsync(TimeSpan.FromSeconds(30), TestContext.Current.CancellationToken);

        Assert.StartsWith(nameof(StoredFileRead.Unreadable), outcome);
    }

    [Fact]
    public void StoredFileReadsARegularFileAndALinkToOne()
    {
        string path = Path.Combine(folder.Path, "real");
        File.WriteAllBytes(path, [1, 2, 3]);
        File.CreateSymbolicLink(path + "-link", path);

        Assert.Equal(StoredFileRead.Read, StoredFile.TryRead(path + "-link", 3, out byte[] data, out _));
        Assert.Equal([1, 2, 3], data);
        // The cap is inclusive: three bytes pass with a cap of 3 and are refused with 2. A path
        // with nothing there is reported as Missing, not Unreadable.
        Assert.Equal(StoredFileRead.Unreadable, StoredFile.TryRead(path, 2, out _, out _));
        Assert.Equal(StoredFileRead.Missing, StoredFile.TryRead(path + "-none", 3, out _, out _));
    }
}
