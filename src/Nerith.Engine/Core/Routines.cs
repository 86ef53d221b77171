using System.Collections;

namespace Nerith.Engine.Core;

/// <summary>Yield this from a routine to wait a number of game (scaled) seconds. Immutable, so cache it.</summary>
public sealed class WaitSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Yield this to wait real seconds, ignoring the time scale (menus while paused).</summary>
public sealed class WaitUnscaledSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>A running routine; yielding it from another routine waits for it to finish.</summary>
public sealed class Routine
{
    internal readonly Behaviour owner;
    internal readonly string? name;
    readonly Stack<IEnumerator> stack = new(2);
    float remaining;
    bool unscaled;
    long holdUntilFrame;
    Routine? awaited;

    internal Routine(Behaviour owner, IEnumerator body, string? name)
    {
        this.owner = owner;
        this.name = name;
        stack.Push(body);
    }

    public bool IsRunning { get; private set; } = true;

    public void Stop() => IsRunning = false;

    /// <summary>Runs the routine up to its next wait. Returns false once it has finished or was stopped.</summary>
    internal bool Resume(Clock clock)
    {
        if (!IsRunning) return false;
        if (clock.FrameCount < holdUntilFrame) return true;
        if (awaited != null)
        {
            if (awaited.IsRunning) return true;
            awaited = null;
        }
        if (remaining > 0f)
        {
            remaining -= unscaled ? clock.UnscaledDeltaTime : clock.DeltaTime;
            // Tolerance so that n steps of 1/n s wait exactly n frames despite float sums.
            if (remaining > 1e-5f) return true;
            remaining = 0f;
        }
        return Advance(clock);
    }

    internal bool Advance(Clock clock)
    {
        while (IsRunning)
        {
            IEnumerator top = stack.Peek();
            if (!top.MoveNext())
            {
                stack.Pop();
                if (stack.Count == 0) { IsRunning = false; return false; }
                continue;
            }
            switch (top.Current)
            {
                case null:
                    holdUntilFrame = clock.FrameCount + 1;
                    return true;
                case WaitSeconds w:
                    remaining = w.Seconds;
                    unscaled = false;
                    holdUntilFrame = clock.FrameCount + 1;
                    if (remaining <= 0f) return true;
                    return true;
                case WaitUnscaledSeconds w:
                    remaining = w.Seconds;
                    unscaled = true;
                    holdUntilFrame = clock.FrameCount + 1;
                    return true;
                case Routine r:
                    awaited = r;
                    holdUntilFrame = clock.FrameCount + 1;
                    return true;
                case IEnumerator nested:
                    stack.Push(nested);
                    continue;
                default:
                    holdUntilFrame = clock.FrameCount + 1;
                    return true;
            }
        }
        return false;
    }
}

/// <summary>All running routines, resumed once per frame after the per-frame steps.</summary>
public sealed class RoutineScheduler
{
    readonly Runtime runtime;
    readonly List<Routine> routines = new(256);

    internal RoutineScheduler(Runtime runtime) => this.runtime = runtime;

    public int Count => routines.Count;

    internal Routine Start(Behaviour owner, IEnumerator body, string? name)
    {
        var routine = new Routine(owner, body, name);
        if (!owner.SceneObject.ActiveInHierarchy || owner.IsDestroyed)
        {
            routine.Stop();
            return routine;
        }
        // Like any routine, it runs at once up to its first wait.
        if (routine.Advance(runtime.Time)) routines.Add(routine);
        return routine;
    }

    internal void Stop(Behaviour owner, string name)
    {
        for (int i = 0; i < routines.Count; i++)
            if (routines[i].owner == owner && routines[i].name == name) routines[i].Stop();
    }

    internal void StopAll(Behaviour owner)
    {
        for (int i = 0; i < routines.Count; i++)
            if (routines[i].owner == owner) routines[i].Stop();
    }

    internal void StopAllOf(SceneObject obj)
    {
        for (int i = 0; i < routines.Count; i++)
            if (routines[i].owner.SceneObject == obj) routines[i].Stop();
    }

    internal void ResumeAll()
    {
        // Routines started during this pass were already run to their first wait and are held for a frame.
        int count = routines.Count;
        for (int i = 0; i < count; i++) routines[i].Resume(runtime.Time);
        routines.RemoveAll(static r => !r.IsRunning);
    }
}
