/*
 * Checks how RecordWriter treats a full queue, a failing store and completion callbacks.
 * GatedStore takes the place of the disk, and the tests steer it through its Open gate and Failing
 * flag while the writer calls Apply in the background. Log lines and completions are posted to a
 * MainLoopQueue and take effect only when Drain runs them on the test's thread.
 */
using Nerith.Engine.Core;
using Nerith.Engine.Diagnostics;
using Nerith.Game.Services;

namespace Nerith.Game.Tests.Services;

public class RecordWriterTests
{
    /// <summary>A store that holds its writes until let go, or fails until mended; it keeps what it took.</summary>
    sealed class GatedStore : IRecordStore
    {
        /// <summary>
        /// Starts open; resetting it holds the writer inside Apply, so the queue behind it can fill
        /// up.
        /// </summary>
        public readonly ManualResetEventSlim Open = new(true);
        public volatile bool Failing;
        public readonly List<string> Taken = new();
        public int Attempts;

        public void Apply(IReadOnlyList<RecordUpdate> updates)
        {
            Open.Wait();
            Interlocked.Increment(ref Attempts);
            // Thrown before anything is taken, so a failed batch leaves nothing behind and its
            // retry cannot show up as duplicates.
            if (Failing) throw new IOException("disk unplugged");
            lock (Taken) foreach (RecordUpdate u in updates) Taken.Add(u.Node);
        }

        public void Dispose() { }
    }

    /// <summary>
    /// The number in the node name lets a test check the order of what was stored.
    /// </summary>
    static RecordUpdate Update(int i) => new("n" + i, [new("v", "1")]);

    /// <summary>
    /// Runs posted actions on the calling thread until none are left, including those posted
    /// meanwhile, and returns the lines logged on the way. An exception from an action fails the
    /// test.
    /// </summary>
    static List<string> Drain(MainLoopQueue loop)
    {
        var lines = new List<string>();
        void OnLine(LogLine l) => lines.Add(l.Message);
        Log.MessageLogged += OnLine;
        try
        {
            while (loop.Count > 0) loop.RunPending(e => throw e);
        }
        finally { Log.MessageLogged -= OnLine; }
        return lines;
    }

    [Fact]
    public void A_full_queue_drops_without_waiting_and_says_so_once()
    {
        var store = new GatedStore();
        store.Open.Reset();
        var loop = new MainLoopQueue();
        using var writer = new RecordWriter(store, loop);

        int refused = 0;
        // Offers 600 more than fit: all 600 are refused if the writer has taken nothing out yet,
        // and 600 - 512 = 88 if it already holds a full batch.
        for (int i = 0; i < RecordWriter.Capacity + 600; i++)
            if (!writer.TryEnqueue(Update(i))) refused++;

        // The writer holds at most one batch out of the queue while the store is shut.
        Assert.InRange(refused, 600 - 512, 600);
        Assert.Equal(refused, writer.Dropped);
        Assert.Single(Drain(loop), l => l.StartsWith("Analytics queue is full", StringComparison.Ordinal));

        store.Open.Set();
        Assert.True(writer.WaitIdle(TimeSpan.FromSeconds(10)));
        Assert.Equal(RecordWriter.Capacity + 600 - refused, store.Taken.Count);
        // What was taken is in the order it came.
        Assert.Equal(store.Taken.OrderBy(n => int.Parse(n[1..])), store.Taken);
    }

    [Fact]
    public void A_failing_store_is_logged_once_retried_and_loses_nothing()
    {
        var store = new GatedStore { Failing = true };
        var loop = new MainLoopQueue();
        using var writer = new RecordWriter(store, loop);
        for (int i = 0; i < 50; i++) writer.TryEnqueue(Update(i));
        // Three attempts are needed to show that repeated failures still log a single line.
        SpinWait.SpinUntil(() => Volatile.Read(ref store.Attempts) >= 3, TimeSpan.FromSeconds(10));
        Assert.False(writer.WaitIdle(TimeSpan.Zero));

        store.Failing = false;
        Assert.True(writer.WaitIdle(TimeSpan.FromSeconds(10)));
        Assert.Equal(Enumerable.Range(0, 50).Select(i => "n" + i), store.Taken);
        var lines = Drain(loop);
        Assert.Single(lines, l => l.StartsWith("Could not write the analytics record", StringComparison.Ordinal));
        Assert.Single(lines, l => l == "Analytics record is writable again");
    }

    [Fact]
    public void Completions_come_back_through_the_main_loop()
    {
        var loop = new MainLoopQueue();
        using var writer = new RecordWriter(new GatedStore(), loop);
        bool? result = null;
        writer.TryEnqueue(new RecordUpdate("n", [new("v", "1")], ok => result = ok));
        Assert.True(writer.WaitIdle(TimeSpan.FromSeconds(10)));
        // The write is done but its callback is only queued, so the result stays null until Drain
        // runs the loop.
        Assert.Null(result);
        Drain(loop);
        Assert.True(result);
    }
}
