/*
 * Counts down named calls in scaled game time. Add resolves the name through MessageTable and
 * queues an entry, which RunDue counts down and calls when due. Cancelling only flags an entry;
 * RunDue removes flagged ones after its loop, so called methods can add or cancel without shifting
 * its indexes.
 */
namespace Nerith.Engine.Core;

/// <summary>Methods called by name after a delay, once or repeatedly, in game time.</summary>
public sealed class InvocationScheduler
{
    sealed class Entry
    {
        public required Behaviour owner;
        public required string name;
        public required Action<object> method;
        public float remaining;
        public float rate;
        public bool cancelled;
    }

    readonly Runtime runtime;
    readonly List<Entry> entries = new(64);

    internal InvocationScheduler(Runtime runtime) => this.runtime = runtime;

    internal void Add(Behaviour owner, string methodName, float delay, float rate)
    {
        Action<object> method = MessageTable.Find(owner.GetType(), methodName)
            ?? throw new ArgumentException($"{owner.GetType().Name} has no parameterless method '{methodName}'", nameof(methodName));
        entries.Add(new Entry { owner = owner, name = methodName, method = method, remaining = MathF.Max(0f, delay), rate = rate });
    }

    internal void Cancel(Behaviour owner, string? methodName)
    {
        foreach (Entry e in entries)
            if (e.owner == owner && (methodName == null || e.name == methodName)) e.cancelled = true;
    }

    internal bool IsPending(Behaviour owner, string methodName)
    {
        foreach (Entry e in entries)
            if (!e.cancelled && e.owner == owner && e.name == methodName) return true;
        return false;
    }

    internal void RunDue()
    {
        float dt = runtime.Time.DeltaTime;
        // Entries added by a called method lie past this count and start counting down in the next
        // pass.
        int count = entries.Count;
        for (int i = 0; i < count; i++)
        {
            Entry e = entries[i];
            if (e.cancelled) continue;
            if (e.owner.IsDestroyed || e.owner.SceneObject.Removed) { e.cancelled = true; continue; }
            e.remaining -= dt;
            if (e.remaining > 1e-5f) continue;
            // Adding the rate keeps the overshoot: 0.02 left, a 0.05 step and rate 0.1 give 0.07.
            // A one-shot is flagged first, so IsPending no longer reports it inside its own
            // method.
            if (e.rate > 0f) e.remaining += e.rate;
            else e.cancelled = true;
            // A call due while the owner is not live is skipped, not postponed.
            if (e.owner.IsLive) e.method(e.owner);
        }
        entries.RemoveAll(static e => e.cancelled);
    }
}
