/*
 * Checks that changed preferences reach the disk on their own within a set bound. The store takes
 * its timers from a ManualClock, so Advance runs a due write on the test's own thread and the file
 * can be read straight afterwards. The first change opens a window, and the write at its end
 * covers whatever changed meanwhile.
 */
using Nerith.Engine.Core;
using Nerith.Engine.Storage;

namespace Nerith.Engine.Tests.Storage;

public sealed class WriteBehindTests : IDisposable
{
    static readonly TimeSpan Bound = TimeSpan.FromSeconds(1);

    readonly TempFolder folder = new();
    readonly ManualClock clock = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Reads through a new store, so it sees only what is on disk; -1 means the key has not been
    /// written.
    /// </summary>
    int Stored(string key) => new PreferenceStore(folder.Path).GetInt(key, -1);

    [Fact]
    public void AChangeReachesTheFileWithinTheBoundWithoutAFlush()
    {
        var store = new PreferenceStore(folder.Path, Bound, clock);
        store.SetInt("MissionState", 4);

        clock.Advance(Bound - TimeSpan.FromMilliseconds(1));
        Assert.Equal(-1, Stored("MissionState"));

        clock.Advance(TimeSpan.FromMilliseconds(1));
        Assert.Equal(4, Stored("MissionState"));
        Assert.False(store.Dirty);
    }

    [Fact]
    public void ChangesInsideOneWindowAreWrittenTogetherAtTheFirstChangesBound()
    {
        var store = new PreferenceStore(folder.Path, Bound, clock);
        store.SetInt("a", 1);
        // The window opened at 0 ms, so the write is due at 1000 ms: 600 here and 400 below.
        clock.Advance(TimeSpan.FromMilliseconds(600));
        store.SetInt("a", 2);
        store.SetFloat("CurPlayerShield", 12.5f);
        Assert.Equal(-1, Stored("a"));

        // The later changes do not push the write back: it is due a bound after the first.
        clock.Advance(TimeSpan.FromMilliseconds(400));

        Assert.Equal(2, Stored("a"));
        Assert.Equal(12.5f, new PreferenceStore(folder.Path).GetFloat("CurPlayerShield"));
        Assert.Equal(store.Changes, store.ChangesWritten);
    }

    [Fact]
    public void AChangeAfterAWriteStartsANewWindow()
    {
        var store = new PreferenceStore(folder.Path, Bound, clock);
        store.SetInt("a", 1);
        clock.Advance(Bound);
        store.SetInt("a", 2);
        // The second window opens at 1 s, so at 1.5 s the file still holds 1, and 2 arrives at 2
        // s.
        clock.Advance(Bound / 2);
        Assert.Equal(1, Stored("a"));

        clock.Advance(Bound / 2);
        Assert.Equal(2, Stored("a"));
    }

    [Fact]
    public void AFailedBackgroundWriteIsTriedAgainInTheNextWindow()
    {
        string blocker = Path.Combine(folder.Path, "data");
        File.WriteAllText(blocker, "not a folder");
        var store = new PreferenceStore(blocker, Bound, clock);
        store.SetInt("a", 5);
        // The write falls due and fails against the blocking file. No further change is made, so
        // the later success must come from the store arming its timer again.
        clock.Advance(Bound);
        Assert.True(store.Dirty);

        File.Delete(blocker);
        clock.Advance(Bound);

        Assert.False(store.Dirty);
        Assert.Equal(5, new PreferenceStore(blocker).GetInt("a"));
    }

    [Fact]
    public void TheApplicationPauseWritesAtOnce()
    {
        // An hour's delay keeps the timer out of the test, leaving the pause as the cause of the
        // write.
        var runtime = new Runtime(new RuntimeOptions { DataFolder = folder.Path, PreferenceWriteBehind = TimeSpan.FromHours(1) });
        runtime.Prefs.SetInt("PausedKey", 7);

        runtime.RaiseApplicationPause(true);

        Assert.Equal(7, Stored("PausedKey"));
    }
}
