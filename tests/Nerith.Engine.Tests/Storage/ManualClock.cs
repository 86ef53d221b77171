/*
 * Lets tests drive timer-based code without waiting. CreateTimer arms a ManualTimer, whose Change
 * turns a relative due time into an instant on this clock, and Advance moves that clock and runs
 * the callbacks now due before it returns.
 */
namespace Nerith.Engine.Tests.Storage;

/// <summary>A time source that only moves when told to; its timers fire on the caller's thread as time passes them.</summary>
public sealed class ManualClock : TimeProvider
{
    readonly List<ManualTimer> timers = [];
    DateTimeOffset now = new(2026, 1, 1, 0, 0, 0, TimeSpan.Zero);

    public override DateTimeOffset GetUtcNow() => now;

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        var timer = new ManualTimer(this, callback, state);
        timers.Add(timer);
        timer.Change(dueTime, period);
        return timer;
    }

    public void Advance(TimeSpan by)
    {
        now += by;
        // Walks a copy, because a callback may create another timer and so add to the list.
        foreach (ManualTimer timer in timers.ToArray())
        {
            if (timer.Due is { } due && due <= now)
            {
                // Cleared before firing, so that a Change made inside the callback arms the timer
                // again instead of being wiped.
                timer.Due = null;
                timer.Fire();
            }
        }
    }

    sealed class ManualTimer(ManualClock clock, TimerCallback callback, object? state) : ITimer
    {
        public DateTimeOffset? Due { get; set; }

        public void Fire() => callback(state);

        public bool Change(TimeSpan dueTime, TimeSpan period)
        {
            Due = dueTime == Timeout.InfiniteTimeSpan ? null : clock.now + dueTime;
            return true;
        }

        public void Dispose() => Due = null;

        public ValueTask DisposeAsync()
        {
            Dispose();
            return ValueTask.CompletedTask;
        }
    }
}
