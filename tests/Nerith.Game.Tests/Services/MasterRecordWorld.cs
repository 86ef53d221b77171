using Nerith.Engine.Core;
using Nerith.Engine.Hosting;
using Nerith.Game.Content.World;
using Nerith.Game.Services;
using Nerith.Game.Tests.World;

namespace Nerith.Game.Tests.Services;

/// <summary>"Master" with a data folder, its services signed in and the user record written, so reports land in the local record.</summary>
sealed class MasterRecordWorld : IDisposable
{
    public readonly Runtime Runtime;
    public readonly HeadlessHost Host;
    public readonly MasterWorld World;

    public MasterRecordWorld(string folder, bool dev = false, Action<Runtime>? before = null)
    {
        MasterWorldFixture.ResetStatics();
        ServiceSettings.Reset();
        Runtime = new Runtime(new RuntimeOptions { Seed = 1, RethrowErrors = true, DataFolder = folder, DevMode = dev });
        before?.Invoke(Runtime);
        World = MasterWorldFixture.Create(Runtime, tutorialDone: true);
        Host = new HeadlessHost(Runtime, 1f / 60f);
        Settle(() => ServerManager.serverManager?.authUser != null && !ServerManager.serverManager.firstLaunch);
    }

    /// <summary>Runs frames until the condition holds, letting background work come back through the main loop.</summary>
    public void Settle(Func<bool> done)
    {
        for (int i = 0; i < 400 && !done(); i++)
        {
            SpinWait.SpinUntil(() => Runtime.MainLoop.Count > 0, TimeSpan.FromMilliseconds(20));
            Host.Step();
        }
        Assert.True(done());
    }

    /// <summary>Every report written so far, oldest first: (kind, value).</summary>
    public List<(string Kind, string Value)> Reports()
    {
        ServerManager.Services!.Writer!.WaitIdle(TimeSpan.FromSeconds(5));
        string prefix = "Users/" + ServerManager.userName + "/Analytics/";
        return ServerManager.Services.Store!.Read(prefix)
            .Where(n => n.Path.EndsWith("/Value", StringComparison.Ordinal))
            .Select(n => (parts: n.Path[prefix.Length..].Split('/'), n.Value))
            .OrderBy(e => e.parts[1], StringComparer.Ordinal)
            .Select(e => (e.parts[0], e.Value)).ToList();
    }

    public void Dispose()
    {
        World.Managers.SetActive(false);
        Runtime.Shutdown();
        ServerManager.Reset();
    }
}
