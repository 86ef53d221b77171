using Nerith.Engine.Diagnostics;

namespace Nerith.Engine.Core;

/// <summary>Scenes by name. Loading removes every object not marked persistent and builds the new scene.</summary>
public sealed class SceneManager
{
    readonly Runtime runtime;
    readonly Dictionary<string, Action<Runtime>> builders = new();
    string? pending;
    float buildProgress = 1f;

    internal SceneManager(Runtime runtime) => this.runtime = runtime;

    public string? Current { get; private set; }
    public IEnumerable<string> Names => builders.Keys;

    /// <summary>Raised after a scene has been built, with its name.</summary>
    public event Action<string>? SceneLoaded;

    public void Register(string name, Action<Runtime> build) => builders[name] = build;
    public bool Exists(string name) => builders.ContainsKey(name);

    /// <summary>
    /// How far the scene being built has got, 0..1, from what its builder reported; 1 once it is built.
    /// Read by a loading screen on another thread while the build runs on a worker.
    /// </summary>
    public float BuildProgress => Volatile.Read(ref buildProgress);

    /// <summary>A builder's word on how much of its work is done (0..1); the bar only moves forward.</summary>
    public void ReportBuildProgress(float done)
    {
        float clamped = Math.Clamp(done, 0f, 1f);
        if (clamped > Volatile.Read(ref buildProgress)) Volatile.Write(ref buildProgress, clamped);
    }

    /// <summary>Loads the scene at the end of this frame, like every removal.</summary>
    public void Load(string name)
    {
        if (!builders.ContainsKey(name))
        {
            Log.Error($"Scene '{name}' does not exist");
            return;
        }
        pending = name;
    }

    /// <summary>Loads a scene at once (start-up, tests).</summary>
    public void LoadNow(string name)
    {
        if (!builders.TryGetValue(name, out var build)) throw new ArgumentException($"Scene '{name}' does not exist", nameof(name));
        pending = null;
        Volatile.Write(ref buildProgress, 0f);
        runtime.ClearScene();
        Current = name;
        try { runtime.Build(() => build(runtime)); }
        finally { Volatile.Write(ref buildProgress, 1f); }
        SceneLoaded?.Invoke(name);
    }

    internal void LoadPending()
    {
        if (pending != null) LoadNow(pending);
    }
}
