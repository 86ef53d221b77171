using System.Threading.Channels;
using Nerith.Engine.Core;
using Nerith.Engine.Diagnostics;

namespace Nerith.Game.Services;

/// <summary>
/// Takes updates from the main loop without ever making it wait, and writes them to the store on a
/// thread of its own, in batches, in the order they came. A full queue drops the report rather than
/// stall a frame; a failing store is retried with a growing pause. Either is logged once, not per report.
/// Log lines and completions go back through the main loop.
/// </summary>
public sealed class RecordWriter : IDisposable
{
    public const int Capacity = 8192;
    const int BatchSize = 512;
    static readonly TimeSpan FirstRetry = TimeSpan.FromMilliseconds(100);
    static readonly TimeSpan LastRetry = TimeSpan.FromSeconds(5);

    readonly Channel<RecordUpdate> queue = Channel.CreateBounded<RecordUpdate>(
        new BoundedChannelOptions(Capacity) { SingleReader = true, FullMode = BoundedChannelFullMode.Wait });
    readonly IRecordStore store;
    readonly MainLoopQueue mainLoop;
    readonly Task loop;
    readonly object idleGate = new();
    int unwritten;
    int dropped;
    bool failing;
    volatile bool closing;

    public RecordWriter(IRecordStore store, MainLoopQueue mainLoop)
    {
        this.store = store;
        this.mainLoop = mainLoop;
        loop = Task.Run(Run);
    }

    /// <summary>Raised on the writer's thread after each batch reached the store.</summary>
    public event Action? Written;

    /// <summary>Reports dropped because the queue was full.</summary>
    public int Dropped => Volatile.Read(ref dropped);

    /// <summary>Never waits. False when the queue is full (the update is dropped) or the writer has closed.</summary>
    public bool TryEnqueue(RecordUpdate update)
    {
        lock (idleGate) unwritten++;
        if (queue.Writer.TryWrite(update)) return true;
        MarkWritten(1);
        if (Interlocked.Increment(ref dropped) == 1)
            mainLoop.Post(static () => Log.Warning($"Analytics queue is full ({Capacity} reports waiting); new reports are dropped until it drains"));
        return false;
    }

    /// <summary>Waits until everything queued so far has been written or given up; false on time-out.</summary>
    public bool WaitIdle(TimeSpan timeout)
    {
        long end = Environment.TickCount64 + (long)timeout.TotalMilliseconds;
        lock (idleGate)
        {
            while (unwritten > 0)
            {
                long left = end - Environment.TickCount64;
                if (left <= 0 || !Monitor.Wait(idleGate, (int)left)) return unwritten == 0;
            }
            return true;
        }
    }

    async Task Run()
    {
        var batch = new List<RecordUpdate>(BatchSize);
        ChannelReader<RecordUpdate> reader = queue.Reader;
        while (await reader.WaitToReadAsync().ConfigureAwait(false))
        {
            while (batch.Count < BatchSize && reader.TryRead(out RecordUpdate? update)) batch.Add(update);
            TimeSpan retry = FirstRetry;
            // Once closing, what the store would not take is reported as not written.
            while (!TryWrite(batch))
            {
                await Task.Delay(retry).ConfigureAwait(false);
                retry = retry * 2 > LastRetry ? LastRetry : retry * 2;
            }
            batch.Clear();
        }
    }

    bool TryWrite(List<RecordUpdate> batch)
    {
        bool ok;
        try
        {
            store.Apply(batch);
            ok = true;
            if (failing)
            {
                failing = false;
                mainLoop.Post(static () => Log.Info("Analytics record is writable again"));
            }
        }
        catch (Exception e)
        {
            ok = false;
            if (!failing)
            {
                failing = true;
                string reason = $"{e.GetType().Name}: {e.Message}";
                mainLoop.Post(() => Log.Error($"Could not write the analytics record ({reason}); reports are kept and retried"));
            }
            if (!closing) return false;
        }
        foreach (RecordUpdate update in batch)
            if (update.Completed is { } completed) mainLoop.Post(() => completed(ok));
        if (ok) Written?.Invoke();
        MarkWritten(batch.Count);
        return true;
    }

    void MarkWritten(int count)
    {
        lock (idleGate)
        {
            unwritten -= count;
            if (unwritten <= 0) Monitor.PulseAll(idleGate);
        }
    }

    /// <summary>Writes what is queued (waiting at most <paramref name="timeout"/>) and stops the thread.</summary>
    public void Close(TimeSpan timeout)
    {
        queue.Writer.TryComplete();
        if (!loop.Wait(timeout))
        {
            closing = true;
            loop.Wait(timeout);
        }
    }

    public void Dispose() => Close(TimeSpan.FromSeconds(3));
}
