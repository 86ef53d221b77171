using Nerith.Engine.Core;
using Nerith.Engine.Hosting;
using Nerith.Game.Core;
using Nerith.Game.Items;
using Nerith.Game.Services;
using Nerith.Game.Tests.Items;

namespace Nerith.Game.Tests.Services;

/// <summary>
/// One launch of the game with a data folder and nothing but the services object: the record lands in
/// the folder's SQLite store, so a second launch on the same folder sees what the first one left.
/// </summary>
sealed class RecordWorld : IDisposable
{
    public readonly Runtime Runtime;
    public readonly HeadlessHost Host;
    public readonly ServerManager Manager;

    public RecordWorld(string folder, bool settle = true)
    {
        Runtime = new Runtime(new RuntimeOptions { DataFolder = folder, Seed = 1, RethrowErrors = true });
        Host = new HeadlessHost(Runtime, 1f / 60f);
        Manager = Runtime.Build(() => Runtime.CreateObject("ServerManager").AddComponent<ServerManager>());
        if (settle) Settle();
    }

    /// <summary>Program start for the statics the services touch.</summary>
    public static void ResetStatics()
    {
        ServerManager.Reset();
        ServiceSettings.Reset();
        SavingManager.Reset();
        Director.Reset();
    }

    public SqliteRecordStore Store => ServerManager.Services!.Store!;

    /// <summary>
    /// Runs frames until <paramref name="done"/> holds (by default: signed in and the user record
    /// written), letting background work come back through the main loop: it waits for that work,
    /// never on a clock of its own.
    /// </summary>
    public void Settle(Func<bool>? done = null, int maxFrames = 100)
    {
        done ??= () => Manager.authUser != null && !Manager.firstLaunch;
        for (int i = 0; i < maxFrames; i++)
        {
            ServerManager.Services?.Writer?.WaitIdle(TimeSpan.FromSeconds(5));
            if (Runtime.MainLoop.Count == 0 && done()) return;
            SpinWait.SpinUntil(() => Runtime.MainLoop.Count > 0, TimeSpan.FromMilliseconds(200));
            Host.Step();
        }
        throw new Xunit.Sdk.XunitException("the services never settled");
    }

    /// <summary>The analytics entries of one kind, in key order: (key, value).</summary>
    public List<(string Key, string Value)> Entries(AnalyticsType type)
    {
        string prefix = "Users/" + ServerManager.userName + "/Analytics/" + type + "/";
        return Store.Read(prefix)
            .Where(n => n.Path.EndsWith("/Value", StringComparison.Ordinal))
            .Select(n => (n.Path[prefix.Length..^"/Value".Length], n.Value))
            .ToList();
    }

    public int AppLaunches => Runtime.Prefs.GetInt(nameof(SavingManager.Prefs.AppLaunches));

    public void Dispose()
    {
        Runtime.Shutdown();
        ServerManager.Reset();
    }
}

/// <summary>A data folder that outlives one launch.</summary>
sealed class LaunchFolder : IDisposable
{
    readonly TempFolder folder = new();
    public string Path => folder.Path;
    public void Dispose() => folder.Dispose();
}
