using Nerith.Engine.Core;
using Nerith.Engine.Hosting;
using Nerith.Game.Items;
using Nerith.Game.Services;

namespace Nerith.RecordServer.Tests;

/// <summary>One launch of the game's services, reporting to a record server, with its data folder.</summary>
sealed class GameSession : IDisposable
{
    public readonly string Folder;
    readonly bool keepFolder;
    public readonly Runtime Runtime;
    public readonly HeadlessHost Host;
    public readonly ServerManager Manager;

    /// <param name="folder">A data folder to launch in again (kept after this session); else a new one, removed after.</param>
    public GameSession(Uri server, string? token = ServerHost.RegistrationToken, string? folder = null, bool waitForRecord = true)
    {
        keepFolder = folder != null;
        Folder = folder ?? Path.Combine(Path.GetTempPath(), "nerith-session-" + Guid.NewGuid().ToString("N"));
        ServerManager.Reset();
        ServiceSettings.Reset();
        SavingManager.Reset();
        ServiceSettings.TrySetRecordServer(server.ToString());
        ServiceSettings.Token = token;
        ServiceSettings.RetryCeiling = TimeSpan.FromMilliseconds(300);
        Runtime = new Runtime(new RuntimeOptions { DataFolder = Folder, Seed = 1, RethrowErrors = true });
        Host = new HeadlessHost(Runtime, 1f / 60f);
        Manager = Runtime.Build(() => Runtime.CreateObject("ServerManager").AddComponent<ServerManager>());
        if (waitForRecord) Until(() => Manager.authUser != null && !Manager.firstLaunch);
    }

    public SqliteRecordStore Store => ServerManager.Services!.Store!;
    public RecordServerClient Remote => ServerManager.Services!.Remote!;
    public string User => ServerManager.userName;

    /// <summary>Runs frames until the condition holds, giving background work its time; fails after a bound.</summary>
    public void Until(Func<bool> done, int maxFrames = 3000)
    {
        // The condition is tested before each step, so one that already holds costs no frame. With
        // the default bound the idle waits add up to at most 3000 × 10 ms = 30 s, plus whatever
        // time the steps and the condition take. The condition can run many times per frame, so it
        // must be repeatable.
        for (int i = 0; i < maxFrames; i++)
        {
            if (done()) return;
            SpinWait.SpinUntil(() => Runtime.MainLoop.Count > 0 || done(), TimeSpan.FromMilliseconds(10));
            Host.Step();
        }
        Assert.Fail("the session never got there");
    }

    /// <summary>Reports <paramref name="count"/> drones, numbered from <paramref name="first"/>, a few a frame.</summary>
    public void ReportDrones(int first, int count)
    {
        for (int i = 0; i < count; i++)
        {
            ServerManager.ReportAnalytics(AnalyticsType.DroneDestroyed, (first + i).ToString(System.Globalization.CultureInfo.InvariantCulture), AnalyticsSaveType.push);
            // Steps after every fifth report: a count of 12 steps after the 5th and 10th, leaving
            // the last two without a frame here.
            if (i % 5 == 4) Host.Step();
        }
        ServerManager.Services!.Writer!.WaitIdle(TimeSpan.FromSeconds(10));
    }

    /// <summary>Everything written has reached the server and been acknowledged.</summary>
    public void Delivered() => Until(() => ServerManager.Services!.Writer!.WaitIdle(TimeSpan.FromSeconds(1)) && Store.OutboxCount == 0);

    public void Dispose()
    {
        Runtime.Shutdown();
        ServerManager.Reset();
        ServiceSettings.Reset();
        SavingManager.Reset();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        if (!keepFolder && Directory.Exists(Folder)) Directory.Delete(Folder, recursive: true);
    }
}
