using Nerith.Engine.Diagnostics;

namespace Nerith.Engine.Core;

/// <summary>Scenes by name. Loading removes every object not marked persistent and builds the new scene.</summary>
public sealed class SceneManager
{
    readonly Runtime runtime;
    readonly Dictionary<string, Action<Runtime>> builders = new();
    string? pending;

    internal SceneManager(Runtime runtime) => this.runtime = runtime;

    public string? Current { get; private set; }
    public IEnumerable<string> Names => builders.Keys;

    /// <summary>Raised after a scene has been built, with its name.</summary>
    public event Action<string>? SceneLoaded;

    public void Register(string name, Action<Runtime> build) => builders[name] = build;
    public bool Exists(string name) => builders.ContainsKey(name);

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
        runtime.ClearScene();
        Current = name;
        runtime.Build(() => build(runtime));
        SceneLoaded?.Invoke(name);
    }

    internal void LoadPending()
    {
        if (pending != null) LoadNow(pending);
    }
}
