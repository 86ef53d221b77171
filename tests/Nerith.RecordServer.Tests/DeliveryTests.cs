/*
 * Runs a headless game session against a real server over loopback HTTP, then reads the server's
 * tables directly to see what arrived. Most scenario bodies take a pair of server options and
 * table reader, so one body serves both a SQLite and a PostgreSQL test. Reports are drones
 * numbered from 0, which lets EveryReportOnceInOrder find a loss, a repeat or a swap from the
 * stored values. The game puts its reports in an outbox on disk, and Delivered steps frames until
 * that outbox is empty, so a scenario calls it before reading the tables. Log lines are gathered
 * from a static event into one list and looked up by the start of their message.
 */
using Nerith.Engine.Diagnostics;
using Nerith.Game.Services;

namespace Nerith.RecordServer.Tests;

/// <summary>The game's client against the real server on loopback, over SQLite and over PostgreSQL.</summary>
[Collection(nameof(DeliveryTests))]
[CollectionDefinition(nameof(DeliveryTests), DisableParallelization = true)]
public sealed class DeliveryTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of this class for each test case, so no two cases share this
    /// object. The PostgreSQL variants create it too but leave it unused.
    /// </summary>
    readonly TempSqliteFile sqlitePath = new();
    /// <summary>
    /// Every access holds the lock on the list itself, because a line may be raised on another
    /// thread while a test is reading.
    /// </summary>
    readonly List<LogLine> log = [];

    public DeliveryTests() => Log.MessageLogged += OnLine;

    void OnLine(LogLine line)
    {
        lock (log) log.Add(line);
    }

    /// <summary>
    /// ToList runs inside the lock, so callers get a snapshot. A lazy query would be enumerated
    /// after the lock is released and could throw if a line were added meanwhile.
    /// </summary>
    List<LogLine> Lines(string start)
    {
        lock (log) return log.Where(l => l.Message.StartsWith(start, StringComparison.Ordinal)).ToList();
    }

    (RecordServerOptions, ServerTables) Sqlite() => (ServerHost.Options(sqlitePath), new ServerTables.Sqlite(sqlitePath));

    /// <summary>
    /// Called from PostgresFact tests only, which are skipped when there is no connection string,
    /// so the null-forgiving operator holds. These tests share one database that outlives them, so
    /// their checks go by the session's own user and client or compare with an earlier count.
    /// </summary>
    static (RecordServerOptions, ServerTables) Postgres() =>
        (ServerHost.Options(postgres: PostgresFactAttribute.ConnectionString), new ServerTables.Postgres(PostgresFactAttribute.ConnectionString!));

    [Fact]
    public Task A_session_of_reports_lands_in_the_servers_tables_with_server_times_on_sqlite() => SessionLands(Sqlite());

    [PostgresFact]
    public Task A_session_of_reports_lands_in_the_servers_tables_with_server_times_on_postgres() => SessionLands(Postgres());

    [Fact]
    public Task A_server_stopped_mid_session_gets_every_report_once_and_in_order_on_sqlite() => StoppedMidSession(Sqlite());

    [PostgresFact]
    public Task A_server_stopped_mid_session_gets_every_report_once_and_in_order_on_postgres() => StoppedMidSession(Postgres());

    [Fact]
    public Task Answers_lost_after_the_server_stored_the_batch_leave_every_report_once_and_in_order_on_sqlite() => LostAnswers(Sqlite());

    [PostgresFact]
    public Task Answers_lost_after_the_server_stored_the_batch_leave_every_report_once_and_in_order_on_postgres() => LostAnswers(Postgres());

    [Fact]
    public Task A_game_relaunched_with_a_full_outbox_registers_and_delivers_it_once_and_in_order_on_sqlite() => RelaunchWithFullOutbox(Sqlite());

    [PostgresFact]
    public Task A_game_relaunched_with_a_full_outbox_registers_and_delivers_it_once_and_in_order_on_postgres() => RelaunchWithFullOutbox(Postgres());

    [Fact]
    public Task A_server_cut_off_mid_batch_and_started_again_ends_with_every_report_once_and_in_order_on_sqlite() => CutOffMidBatch(Sqlite());

    [PostgresFact]
    public Task A_server_cut_off_mid_batch_and_started_again_ends_with_every_report_once_and_in_order_on_postgres() => CutOffMidBatch(Postgres());

    [Fact]
    public Task Refused_reports_are_set_aside_with_the_reason_logged_once_and_the_rest_go_on_on_sqlite() => RefusalsSetAside(Sqlite());

    [PostgresFact]
    public Task Refused_reports_are_set_aside_with_the_reason_logged_once_and_the_rest_go_on_on_postgres() => RefusalsSetAside(Postgres());

    /// <summary>
    /// Both readings, the clock and the event count, are taken before the session is created,
    /// because launching the game already produces records of its own.
    /// </summary>
    async Task SessionLands((RecordServerOptions options, ServerTables tables) backend)
    {
        await using var server = new ServerHost(backend.options);
        await server.StartAsync();
        long before = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        // App events are not stored under a user, so earlier tests on the shared PostgreSQL may
        // have left some. Only the growth by one is checked.
        int eventsBefore = await OpenedEvents(backend.tables);
        using var game = new GameSession(server.Address);
        game.ReportDrones(0, 40);
        ServerManager.ReportAnalytics(AnalyticsType.BikeCrashed, "(1.0, 2.0, 3.0)", AnalyticsSaveType.push);
        game.Delivered();

        var user = await backend.tables.Nodes("Users/" + game.User + "/");
        Assert.Equal(game.User, user.Single(n => n.Path == $"Users/{game.User}/id").Value);
        Assert.True(user.Single(n => n.Path == $"Users/{game.User}/registerTime").IsTime);
        var drones = user.Where(n => n.Path.Contains("/Analytics/DroneDestroyed/") && n.Path.EndsWith("/Value")).Select(n => n.Value).ToList();
        Assert.Equal(Enumerable.Range(0, 40).Select(i => i.ToString()), drones);
        var times = user.Where(n => n.Path.EndsWith("/Timestamp")).ToList();
        // 40 drones and one crashed bike make 41 reports, each with its own timestamp node.
        Assert.Equal(41, times.Count);
        Assert.All(times, t =>
        {
            Assert.True(t.IsTime);
            // Five seconds of slack on either side keep a small difference between clock readings
            // from failing the test.
            Assert.InRange(long.Parse(t.Value), before - 5_000, DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() + 5_000);
        });
        Assert.Equal("(1.0, 2.0, 3.0)", user.Single(n => n.Path.Contains("/BikeCrashed/") && n.Path.EndsWith("/Value")).Value);
        // The app event is kept beside the user records, and nothing secret reached the log.
        Assert.Equal(eventsBefore + 1, await OpenedEvents(backend.tables));
        // Read from the game's store after delivery, so registration has happened and there is a
        // real secret to search the log for.
        string secret = game.Store.Secret(game.User)!;
        lock (log) Assert.DoesNotContain(log, l => l.Message.Contains(secret) || l.Message.Contains(ServerHost.RegistrationToken));
    }

    /// <summary>
    /// Counts one node per opening, the one ending in /platform, so the other nodes under the same
    /// event do not inflate the number.
    /// </summary>
    static async Task<int> OpenedEvents(ServerTables tables) =>
        (await tables.Nodes("Events/" + ServerManager.AppOpenedEvent + "/")).Count(n => n.Path.EndsWith("/platform") && n.Value == ServerManager.Platform);

    /// <summary>
    /// The drones come in three runs: 0 to 99 with the server up, 100 to 249 while it is down, and
    /// 250 to 299 after it returns, 300 in all.
    /// </summary>
    async Task StoppedMidSession((RecordServerOptions options, ServerTables tables) backend)
    {
        await using var server = new ServerHost(backend.options);
        await server.StartAsync();
        using var game = new GameSession(server.Address);
        game.ReportDrones(0, 100);
        game.Delivered();
        await server.StopAsync();
        game.ReportDrones(100, 150);
        // Give the client time to find the server gone and try a few times.
        game.Until(() => Lines("Record server at ").Count > 0);
        // Keeps the game running after the first failure line, so that a client logging each
        // failed try would break the single-line check below.
        game.Host.RunSeconds(1f);
        // At least 150 rather than exactly, since the outbox may also hold records other than
        // drones.
        Assert.True(game.Store.OutboxCount >= 150);
        // ServerHost keeps its port across a stop and a start, so the address the game was
        // launched with is valid again.
        await server.StartAsync();
        game.ReportDrones(250, 50);
        game.Delivered();
        // The client's word reaches the log through the main loop, a frame or so after the delivery.
        game.Until(() => Lines("Record server answers again").Count > 0);

        Assert.Single(Lines("Record server at "));
        Assert.Single(Lines("Record server answers again"));
        await EveryReportOnceInOrder(backend.tables, game, 300);
        // Everything the game recorded is still on its own disk too.
        Assert.Equal(300, game.Store.Read($"Users/{game.User}/Analytics/DroneDestroyed/").Count(n => n.Path.EndsWith("/Value")));
    }

    async Task LostAnswers((RecordServerOptions options, ServerTables tables) backend)
    {
        await using var server = new ServerHost(backend.options);
        await server.StartAsync();
        await using var proxy = new AnswerDroppingProxy(server.Port);
        using var game = new GameSession(proxy.Address);
        // Empties the outbox first, so the answers dropped next belong to the drone batches and
        // not to registration or the launch records.
        game.Delivered();
        proxy.DropAnswers(3);
        game.ReportDrones(0, 1200);
        game.Delivered();

        // Shows that the losses really took place. Without this, the check below could pass with
        // no batch ever having been sent twice.
        Assert.Equal(3, proxy.Dropped);
        await EveryReportOnceInOrder(backend.tables, game, 1200);
    }

    /// <summary>
    /// Passing the folder explicitly makes GameSession keep it on dispose, which is what lets the
    /// second launch find the first one's outbox. Drones 0 to 699 come from the first launch and
    /// 700 to 799 from the second.
    /// </summary>
    async Task RelaunchWithFullOutbox((RecordServerOptions options, ServerTables tables) backend)
    {
        // Constructing the host only picks a port. Nothing listens there until StartAsync, so the
        // first launch has an address that refuses connections.
        await using var server = new ServerHost(backend.options);
        string folder = Path.Combine(Path.GetTempPath(), "nerith-relaunch-" + Guid.NewGuid().ToString("N"));
        try
        {
            string user;
            // First launch with the server not yet up: everything waits on disk, no secret yet.
            using (var first = new GameSession(server.Address, folder: folder))
            {
                first.ReportDrones(0, 700);
                user = first.User;
                Assert.Null(first.Store.Secret(user));
                Assert.True(first.Store.OutboxCount >= 700);
            }
            await server.StartAsync();
            using var second = new GameSession(server.Address, folder: folder);
            // The user name must come back from the folder. A fresh one would leave the waiting
            // reports under a user the second session does not check.
            Assert.Equal(user, second.User);
            second.ReportDrones(700, 100);
            second.Delivered();
            Assert.NotNull(second.Store.Secret(user));
            await EveryReportOnceInOrder(backend.tables, second, 800);
            Assert.Single(await backend.tables.Nodes($"Users/{user}/id"));
        }
        finally
        {
            // The second session is disposed when the try block ends, before this runs. Pooled
            // SQLite connections can still hold files open, which on Windows would make the delete
            // fail.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }

    async Task CutOffMidBatch((RecordServerOptions options, ServerTables tables) backend)
    {
        await using var server = new ServerHost(backend.options);
        await server.StartAsync();
        using var game = new GameSession(server.Address);
        game.Delivered();
        // Taken once the launch records are through, so any rise above it means that some of the
        // 4000 drones were acknowledged.
        long before = game.Remote.Delivered;
        game.ReportDrones(0, 4000);
        game.Until(() => game.Remote.Delivered > before);
        // Stops with an already cancelled token, which gives requests in flight no time to finish.
        await server.StopAsync(abort: true);
        // Guards the scenario itself: had all 4000 gone through before the stop, nothing would
        // have been cut off and the test would prove nothing.
        Assert.True(game.Store.OutboxCount > 0);
        await server.StartAsync();
        game.Delivered();
        await EveryReportOnceInOrder(backend.tables, game, 4000);
    }

    async Task RefusalsSetAside((RecordServerOptions options, ServerTables tables) backend)
    {
        await using var server = new ServerHost(backend.options);
        await server.StartAsync();
        using var game = new GameSession(server.Address);
        game.ReportDrones(0, 30);
        // Someone else's record, twice, and a path with a second spelling: no server takes these.
        ServerManager.Services!.Enqueue(new RecordUpdate("Users/someoneelse1234", [new("/id", "x")]));
        game.ReportDrones(30, 30);
        ServerManager.Services!.Enqueue(new RecordUpdate("Users/someoneelse1234", [new("/platform", "x")]));
        // The trailing slash leaves an empty last segment in the joined path, which is what the
        // 400 answer complains about.
        ServerManager.Services!.Enqueue(new RecordUpdate($"Users/{game.User}/Analytics/", [new("DroneDestroyed/k/", "x")]));
        game.ReportDrones(60, 30);
        game.Delivered();

        // All three bad updates leave the outbox for the set-aside store. If they stayed in the
        // outbox, Delivered above would never see it empty.
        Assert.Equal(3, game.Store.SetAsideCount);
        Assert.Empty(await backend.tables.Nodes("Users/someoneelse1234"));
        await EveryReportOnceInOrder(backend.tables, game, 90);
        game.Until(() => Lines("Record server at ").Count >= 2);
        var refusals = Lines("Record server at ");
        // Three refusals give two lines: both updates for the other user fail with 403 and share
        // one, and the malformed path gets its own with 400.
        Assert.Equal(2, refusals.Count);
        Assert.Contains(refusals, l => l.Message.Contains("403") && l.Message.Contains("someoneelse1234"));
        Assert.Contains(refusals, l => l.Message.Contains("400") && l.Message.Contains("non-empty segments"));
    }

    [Fact]
    public async Task A_client_held_back_by_the_rate_limit_waits_as_told_and_sets_nothing_aside()
    {
        // One request a second for this installation; registering does not count against it.
        await using var server = new ServerHost(Sqlite().Item1 with { CredentialBurst = 1, CredentialRequestsPerSecond = 1 });
        await server.StartAsync();
        using var game = new GameSession(server.Address);
        game.Delivered();
        // Spend this second's request, as another of the player's requests would, just before the reports come.
        using (await server.Post(RecordServerApp.UpdatesPath, $$"""{"client":"{{game.Store.ClientId}}","updates":[]}""", game.Store.Secret(game.User))) { }
        game.ReportDrones(0, 200);
        game.Delivered();

        // Proves that the limit was really met, so the two checks after it say something about
        // waiting.
        Assert.Contains(Lines("Record server at "), l => l.Message.Contains("429"));
        // A 429 means try later, unlike the 403 and 400 that put a report aside for good.
        Assert.Equal(0, game.Store.SetAsideCount);
        await EveryReportOnceInOrder(new ServerTables.Sqlite(sqlitePath), game, 200);
    }

    [Fact]
    public async Task A_secret_the_server_no_longer_knows_is_replaced_by_registering_again_and_nothing_is_lost()
    {
        await using var server = new ServerHost(Sqlite().Item1);
        await server.StartAsync();
        using var game = new GameSession(server.Address);
        game.ReportDrones(0, 20);
        game.Delivered();
        // Kept for comparison: a different secret at the end shows that the game registered again
        // by itself.
        string before = game.Store.Secret(game.User)!;
        // The same installation registered again elsewhere (its answer lost): the secret this game holds stops working.
        await server.RegisterAsync(game.User, game.Store.ClientId);
        game.ReportDrones(20, 20);
        game.Delivered();

        Assert.NotEqual(before, game.Store.Secret(game.User));
        Assert.Equal(0, game.Store.SetAsideCount);
        await EveryReportOnceInOrder(new ServerTables.Sqlite(sqlitePath), game, 40);
    }

    /// <summary>The drones 0 to count - 1 on the server, each delivered once, in the order they were made.</summary>
    static async Task EveryReportOnceInOrder(ServerTables tables, GameSession game, int count)
    {
        var arrivals = await tables.Arrivals(game.Store.ClientId);
        // With the next check this means strictly rising numbers: 1, 2, 2 fails here and 1, 3, 2
        // fails there. Gaps pass both, and a missing drone is caught by the comparison of values
        // at the end.
        Assert.Equal(arrivals.Distinct().Count(), arrivals.Count);
        Assert.Equal(arrivals.Order(), arrivals);
        var drones = (await tables.Nodes($"Users/{game.User}/Analytics/DroneDestroyed/"))
            .Where(n => n.Path.EndsWith("/Value")).Select(n => n.Value).ToList();
        Assert.Equal(Enumerable.Range(0, count).Select(i => i.ToString()), drones);
    }

    [Fact]
    public async Task Without_the_registration_token_nothing_is_taken_the_refusal_is_logged_once_and_the_reports_wait()
    {
        await using var server = new ServerHost(Sqlite().Item1);
        await server.StartAsync();
        // The session is closed before the log and the tables are checked, so nothing more can
        // come from it while they are read.
        using (var game = new GameSession(server.Address, token: "wrong-token"))
        {
            game.ReportDrones(0, 10);
            game.Until(() => Lines("Record server at ").Count > 0);
            game.Host.RunSeconds(1f);
            // An answer of 401 must leave the reports waiting in the outbox, since the same
            // reports could be accepted once the token is right.
            Assert.True(game.Store.OutboxCount >= 10);
            Assert.Null(game.Store.Secret(game.User));
        }
        var refusal = Assert.Single(Lines("Record server at "));
        Assert.Contains("401", refusal.Message);
        lock (log) Assert.DoesNotContain(log, l => l.Message.Contains("wrong-token"));
        Assert.Empty(await new ServerTables.Sqlite(sqlitePath).Nodes("Users/"));
    }

    [Theory]
    [InlineData("http://records.example.com/", false)]
    [InlineData("http://10.1.2.3:5080/", false)]
    [InlineData("https://records.example.com/", true)]
    [InlineData("http://127.0.0.1:5080/", true)]
    [InlineData("http://localhost:5080/", true)]
    [InlineData("http://[::1]:5080/", true)]
    public void Credentials_go_only_over_https_or_to_this_machine_and_a_refusal_says_why(string address, bool sent)
    {
        using var game = new GameSession(new Uri(address));
        // A refused address leaves the client null, so there is nothing that could send, while the
        // services and their store still exist.
        Assert.Equal(sent, ServerManager.Services!.Remote != null);
        Assert.Equal(sent ? 0 : 1, Lines("Record server at ").Count(l => l.Message.Contains("https or to a loopback address")));
        // Refused or not, the reports are kept for a server that may take them.
        game.ReportDrones(0, 3);
        Assert.True(game.Store.OutboxCount >= 3);
    }

    public void Dispose()
    {
        // The event is static, so a handler left behind would keep this instance alive and go on
        // collecting lines from later tests.
        Log.MessageLogged -= OnLine;
        sqlitePath.Dispose();
    }
}
