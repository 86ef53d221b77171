/*
 * Checks that the temporary data folder of a replay is deleted on Dispose, and that folders left
 * by killed replays are cleared while those in use are kept. Copy builds such folders under a
 * private temp folder, and the lock file, whether it is held and the folder's age decide which
 * ones RemoveLeftovers takes.
 */
using Nerith.Engine.Hosting;
using Nerith.Engine.Storage;

namespace Nerith.Engine.Tests.Hosting;

public sealed class ReplayFolderTests : IDisposable
{
    readonly string temp = Directory.CreateTempSubdirectory("nerith-replay-folder-test-").FullName;

    public void Dispose() => Directory.Delete(temp, recursive: true);

    string Copy(string name, bool withLock, TimeSpan age)
    {
        string folder = Path.Combine(temp, ReplayFolder.Prefix + name);
        Directory.CreateDirectory(Path.Combine(folder, "logs"));
        File.WriteAllText(Path.Combine(folder, "saves_a.nerith"), "x");
        if (withLock) File.WriteAllText(Path.Combine(folder, DataFolderLock.FileName), "");
        // Set last, because creating entries in a folder renews its write time.
        Directory.SetLastWriteTimeUtc(folder, DateTime.UtcNow - age);
        return folder;
    }

    [Fact]
    public void A_replay_folder_goes_when_disposed_whatever_it_holds()
    {
        ReplayFolder copy = ReplayFolder.Create();
        File.WriteAllText(Path.Combine(copy.Path, "saves_a.nerith"), "x");
        Directory.CreateDirectory(Path.Combine(copy.Path, "logs"));
        using (DataFolderLock.TryAcquire(copy.Path, out _))
        {
            Assert.StartsWith(Path.Combine(Path.GetTempPath(), ReplayFolder.Prefix), copy.Path);
            // Disposed while the lock is still held, so neither the lock file nor subfolders may
            // stop the deletion.
            copy.Dispose();
        }

        Assert.False(Directory.Exists(copy.Path));
        copy.Dispose();
    }

    [Fact]
    public void Copies_left_by_killed_replays_go_and_those_of_running_or_starting_replays_stay()
    {
        // A lock file that nobody holds marks a dead replay, however new the folder. Without a
        // lock file age decides: an hour old goes, a fresh one may still be starting and stays.
        string killed = Copy("killed", withLock: true, TimeSpan.Zero);
        string killedEarly = Copy("killed-early", withLock: false, TimeSpan.FromHours(1));
        string starting = Copy("starting", withLock: false, TimeSpan.Zero);
        string running = Copy("running", withLock: false, TimeSpan.FromHours(1));
        string notOurs = Path.Combine(temp, "nerith-other");
        Directory.CreateDirectory(notOurs);

        int removed;
        using (DataFolderLock? held = DataFolderLock.TryAcquire(running, out string reason))
        {
            Assert.NotNull(held);
            removed = ReplayFolder.RemoveLeftovers(temp);
        }

        Assert.Equal(2, removed);
        Assert.False(Directory.Exists(killed));
        Assert.False(Directory.Exists(killedEarly));
        Assert.True(Directory.Exists(starting));
        Assert.True(Directory.Exists(running));
        Assert.True(Directory.Exists(notOurs));
    }
}
