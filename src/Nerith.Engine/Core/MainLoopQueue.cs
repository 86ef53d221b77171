using System.Collections.Concurrent;

namespace Nerith.Engine.Core;

/// <summary>
/// Work handed to the main loop from other threads (continuations of background I/O). The loop runs
/// what was queued before the frame's per-frame steps; work queued while it runs waits for the next frame.
/// </summary>
public sealed class MainLoopQueue
{
    readonly ConcurrentQueue<Action> pending = new();

    /// <summary>Safe from any thread.</summary>
    public void Post(Action work) => pending.Enqueue(work);

    public int Count => pending.Count;

    /// <summary>Runs what is queued now, on the calling thread (the runtime calls it once a frame); a failing item is reported and the rest still run.</summary>
    public void RunPending(Action<Exception> onError)
    {
        for (int n = pending.Count; n > 0 && pending.TryDequeue(out Action? work); n--)
        {
            try { work(); }
            catch (Exception e) { onError(e); }
        }
    }
}
