using System.Numerics;
using Nerith.Engine.Audio;
using Nerith.Engine.Content;
using Nerith.Engine.Diagnostics;
using Nerith.Engine.Hosting;
using Nerith.Engine.Input;
using Nerith.Engine.Maths;
using Nerith.Engine.Physics;
using Nerith.Engine.Rendering;
using Nerith.Engine.Storage;
using Nerith.Engine.UI;

namespace Nerith.Engine.Core;

public sealed record RuntimeOptions
{
    /// <summary>Folder for saves and preferences; null keeps everything in memory (tests).</summary>
    public string? DataFolder { get; init; }

    /// <summary>Longest time a preference change waits in memory before it is written; null writes only on flushes (tests).</summary>
    public TimeSpan? PreferenceWriteBehind { get; init; }

    /// <summary>Seed of the shared random source; null seeds from the clock.</summary>
    public int? Seed { get; init; }

    /// <summary>The run is recorded or replayed: what would otherwise come from the clock or the system's
    /// randomness (an installation's new name, say) comes from <see cref="Seed"/>, so the replay ends alike.</summary>
    public bool Replayable { get; init; }

    /// <summary>Development mode: what the game treats as running inside its editor.</summary>
    public bool DevMode { get; init; }

    /// <summary>Let exceptions from behaviour steps escape instead of logging them (tests).</summary>
    public bool RethrowErrors { get; init; }
}

/// <summary>
/// One running game: its objects, its services and the frame loop. The frame order is fixed here:
/// input → widget events → first-frame starts → main-loop queue → physics → per-frame steps → routines and invocations
/// → late steps → GUI pass → removals → pending scene load.
/// </summary>
public sealed class Runtime
{
    readonly List<SceneObject> objects = new(1024);
    readonly List<Behaviour?> live = new(1024);
    readonly List<Behaviour> startQueue = new(256);
    readonly List<Component> deferred = new(256);
    readonly List<SceneObject> removals = new(64);
    readonly List<(SceneObject obj, float remaining)> delayedRemovals = new(64);
    readonly List<Component> componentRemovals = new(8);
    readonly Dictionary<Type, object> tracked = new();
    int buildDepth;
    Action<Exception>? reportQueuedFailure;
    bool liveHasHoles;

    public Runtime(RuntimeOptions? options = null)
    {
        Options = options ?? new RuntimeOptions();
        Random = Options.Seed is int seed ? new RandomSource(seed) : new RandomSource();
        Routines = new RoutineScheduler(this);
        Invocations = new InvocationScheduler(this);
        Scenes = new SceneManager(this);
        Physics = new PhysicsWorld(this);
        Widgets = new WidgetSystem(this);
        Audio = new AudioMixer(this);
        Prefs = new PreferenceStore(Options.DataFolder, Options.PreferenceWriteBehind);
    }

    public RuntimeOptions Options { get; }
    public bool DevMode => Options.DevMode;
    public Clock Time { get; } = new();
    public RandomSource Random { get; }
    public InputState Input { get; } = new();
    public PhysicsWorld Physics { get; }
    public WidgetSystem Widgets { get; }
    public AudioMixer Audio { get; }
    public PreferenceStore Prefs { get; }
    public ResourceStore Resources { get; } = new();
    public RenderSettings Render { get; } = new();
    public Screen Screen { get; } = new();
    public WebLinks Links { get; } = new();
    public SceneManager Scenes { get; }
    /// <summary>Continuations from other threads, run on the loop's thread each frame.</summary>
    public MainLoopQueue MainLoop { get; } = new();
    internal RoutineScheduler Routines { get; }
    internal InvocationScheduler Invocations { get; }

    /// <summary>Every object in the scene (and the persistent ones), in creation order.</summary>
    public IReadOnlyList<SceneObject> Objects => objects;

    /// <summary>Set when the game asked to quit; the host ends its loop.</summary>
    public bool QuitRequested { get; private set; }
    public void RequestQuit() => QuitRequested = true;

    // ---- objects ----------------------------------------------------------------------------

    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        var obj = new SceneObject(this, name);
        objects.Add(obj);
        if (parent != null) obj.Transform.SetParent(parent, worldPositionStays: false);
        else obj.RefreshActive();
        return obj;
    }

    /// <summary>
    /// Builds objects as one unit: creation and enable steps of everything added inside run once the
    /// whole unit exists, so components can find each other and read the values the builder set.
    /// </summary>
    public void Build(Action build)
    {
        buildDepth++;
        try { build(); }
        finally
        {
            // The flush runs still inside the unit, so objects made by creation steps queue behind it in order.
            try
            {
                if (buildDepth == 1) FlushDeferred();
            }
            finally { buildDepth--; }
        }
    }

    public T Build<T>(Func<T> build)
    {
        T result = default!;
        Build(() => { result = build(); });
        return result;
    }

    internal bool DeferLifecycle(Component component)
    {
        if (buildDepth == 0) return false;
        deferred.Add(component);
        return true;
    }

    void FlushDeferred()
    {
        for (int i = 0; i < deferred.Count; i++) deferred[i].RunDeferredLifecycle();
        deferred.Clear();
    }

    public SceneObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Build(() =>
        {
            SceneObject obj = template.Build(this);
            if (parent != null) obj.Transform.SetParent(parent, worldPositionStays: false);
            obj.Transform.SetPositionAndRotation(position, rotation);
            return obj;
        });

    public SceneObject Instantiate(Template template, Transform parent) =>
        Build(() =>
        {
            SceneObject obj = template.Build(this);
            obj.Transform.SetParent(parent, worldPositionStays: false);
            return obj;
        });

    /// <summary>Removes the object and its children at the end of the frame.</summary>
    public void Destroy(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        obj.IsDestroyed = true;
        removals.Add(obj);
    }

    /// <summary>Removes the object after a delay in game seconds.</summary>
    public void Destroy(SceneObject obj, float delaySeconds)
    {
        if (delaySeconds <= 0f) Destroy(obj);
        else delayedRemovals.Add((obj, delaySeconds));
    }

    public void Destroy(Component component)
    {
        if (component.IsDestroyed) return;
        componentRemovals.Add(component);
    }

    /// <summary>The first active object with the tag, or null.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        for (int i = 0; i < objects.Count; i++)
        {
            SceneObject o = objects[i];
            if (o.ActiveInHierarchy && !o.IsDestroyed && o.Tag == tag) return o;
        }
        return null;
    }

    public void FindAllWithTag(string tag, List<SceneObject> results)
    {
        for (int i = 0; i < objects.Count; i++)
        {
            SceneObject o = objects[i];
            if (o.ActiveInHierarchy && !o.IsDestroyed && o.Tag == tag) results.Add(o);
        }
    }

    /// <summary>The first component of that type (or interface) on an active object.</summary>
    public T? FindComponent<T>() where T : class
    {
        for (int i = 0; i < objects.Count; i++)
        {
            SceneObject o = objects[i];
            if (!o.ActiveInHierarchy || o.IsDestroyed) continue;
            T? found = o.GetComponent<T>();
            if (found != null) return found;
        }
        return null;
    }

    public void FindComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < objects.Count; i++)
        {
            SceneObject o = objects[i];
            if (o.ActiveInHierarchy && !o.IsDestroyed) o.GetComponents(results);
        }
    }

    /// <summary>The live components of one kind that registered themselves (renderers, cameras …).</summary>
    public ComponentSet<T> Tracked<T>() where T : Component
    {
        if (!tracked.TryGetValue(typeof(T), out object? set))
        {
            set = new ComponentSet<T>();
            tracked[typeof(T)] = set;
        }
        return (ComponentSet<T>)set;
    }

    // ---- lifecycle bookkeeping ----------------------------------------------------------------

    internal void OnComponentLive(Component component)
    {
        if (component is not Behaviour b) return;
        b.liveIndex = live.Count;
        live.Add(b);
        if (!b.started) startQueue.Add(b);
    }

    internal void OnComponentDead(Component component)
    {
        if (component is not Behaviour b || b.liveIndex < 0) return;
        live[b.liveIndex] = null;
        b.liveIndex = -1;
        liveHasHoles = true;
    }

    internal void StopRoutinesOf(SceneObject obj) => Routines.StopAllOf(obj);

    // ---- the frame ----------------------------------------------------------------------------

    /// <summary>Runs one frame of <paramref name="unscaledStep"/> seconds (clamped by the clock).</summary>
    public void Step(float unscaledStep)
    {
        Time.Advance(unscaledStep);
        Input.BeginFrame();
        Widgets.ProcessPointer();
        RunStarts();
        MainLoop.RunPending(reportQueuedFailure ??= ReportQueuedFailure);
        Physics.Step(Time.DeltaTime);
        RunPhase(Phase.Update);
        Routines.ResumeAll();
        Invocations.RunDue();
        RunPhase(Phase.Late);
        RunPhase(Phase.Gui);
        ProcessRemovals();
        Scenes.LoadPending();
        Input.EndFrame();
    }

    void ReportQueuedFailure(Exception e)
    {
        if (Options.RethrowErrors) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(e);
        Log.Error($"Main-loop work failed: {e.GetType().Name}: {e.Message}");
    }

    enum Phase { Update, Late, Gui }

    void RunStarts()
    {
        for (int i = 0; i < startQueue.Count; i++)
        {
            Behaviour b = startQueue[i];
            if (b.started || !b.IsLive) continue;
            b.started = true;
            Guard(b, static x => x.Start());
        }
        startQueue.Clear();
    }

    void RunPhase(Phase phase)
    {
        int count = live.Count;
        for (int i = 0; i < count; i++)
        {
            Behaviour? b = live[i];
            if (b == null || !b.started) continue;
            switch (phase)
            {
                case Phase.Update: Guard(b, static x => x.Update()); break;
                case Phase.Late: Guard(b, static x => x.LateUpdate()); break;
                default: Guard(b, static x => x.OnGui()); break;
            }
        }
        if (liveHasHoles) CompactLive();
    }

    void CompactLive()
    {
        int write = 0;
        for (int read = 0; read < live.Count; read++)
        {
            Behaviour? b = live[read];
            if (b == null) continue;
            b.liveIndex = write;
            live[write++] = b;
        }
        live.RemoveRange(write, live.Count - write);
        liveHasHoles = false;
    }

    /// <summary>Runs a behaviour step; a failure is logged with the component's name and the frame goes on.</summary>
    internal void Guard(Behaviour b, Action<Behaviour> step) => Guard(b, step, static (x, s) => s(x));

    /// <summary>A guarded step with an argument, so callers with a static lambda allocate nothing.</summary>
    internal void Guard<TArg>(Behaviour b, TArg arg, Action<Behaviour, TArg> step)
    {
        if (Options.RethrowErrors)
        {
            step(b, arg);
            return;
        }
        try { step(b, arg); }
        catch (Exception e)
        {
            Log.Error($"{b}: {e.GetType().Name}: {e.Message}");
        }
    }

    /// <summary>Tells every live behaviour that the application was paused or resumed.</summary>
    public void RaiseApplicationPause(bool paused)
    {
        if (paused) Prefs.Flush();
        ForEachLive(b => b.OnApplicationPause(paused));
    }

    public void RaiseApplicationFocus(bool focused) => ForEachLive(b => b.OnApplicationFocus(focused));

    void ForEachLive(Action<Behaviour> step)
    {
        int count = live.Count;
        for (int i = 0; i < count; i++)
            if (live[i] is Behaviour b && b.started) Guard(b, step);
    }

    /// <summary>Raised once by <see cref="Shutdown"/>, on the loop's thread: last chance to write out what is pending.</summary>
    public event Action? ShuttingDown;

    /// <summary>Ends the run: whatever listens to <see cref="ShuttingDown"/> and the stored preferences are written out, and the preferences' background writer stops.</summary>
    public void Shutdown()
    {
        Action? listeners = ShuttingDown;
        ShuttingDown = null;
        listeners?.Invoke();
        Prefs.Flush();
        Prefs.Dispose();
    }

    void ProcessRemovals()
    {
        float dt = Time.DeltaTime;
        for (int i = delayedRemovals.Count - 1; i >= 0; i--)
        {
            var (obj, remaining) = delayedRemovals[i];
            remaining -= dt;
            if (remaining <= 1e-5f || obj.Removed)
            {
                delayedRemovals.RemoveAt(i);
                if (!obj.Removed) Destroy(obj);
            }
            else delayedRemovals[i] = (obj, remaining);
        }
        for (int i = 0; i < componentRemovals.Count; i++) RemoveComponentNow(componentRemovals[i]);
        componentRemovals.Clear();
        for (int i = 0; i < removals.Count; i++) RemoveNow(removals[i]);
        removals.Clear();
    }

    void RemoveComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        c.Enabled = false;
        if (c.Created) c.RaiseDestroy();
        c.IsDestroyed = true;
        c.SceneObject.RemoveComponent(c);
    }

    void RemoveNow(SceneObject obj)
    {
        if (obj.Removed) return;
        var children = obj.Transform.Children;
        for (int i = children.Count - 1; i >= 0; i--) RemoveNow(children[i].SceneObject);
        obj.IsDestroyed = true;
        obj.Removed = true;
        obj.RefreshActive();
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            Component c = components[i];
            if (c.Created && !c.IsDestroyed) c.RaiseDestroy();
            c.IsDestroyed = true;
        }
        obj.Transform.DetachFromParent();
        objects.Remove(obj);
    }

    /// <summary>Removes every object that is not persistent, at once (scene change).</summary>
    internal void ClearScene()
    {
        Prefs.Flush();
        for (int i = objects.Count - 1; i >= 0; i--)
        {
            if (i >= objects.Count) continue;
            SceneObject o = objects[i];
            if (o.Transform.Parent == null && !o.Persistent) RemoveNow(o);
        }
        removals.Clear();
        delayedRemovals.RemoveAll(static d => d.obj.Removed);
    }
}
