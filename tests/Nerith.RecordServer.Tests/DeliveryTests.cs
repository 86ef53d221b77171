/*
 * Sends reports from a GameSession to a running ServerHost and then reads the server's tables
 * directly to see what arrived. The two scenarios, SessionLands and StoppedMidSession, take server
 * options paired with a table reader, so the same steps run over either database; the token test
 * uses SQLite only. The server is started before the game is made, which needs its address, and
 * Delivered is called before the tables are read. Some tests listen to the process-wide
 * Log.MessageLogged, so they take their handler off again in a finally block.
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
    /// The test framework makes a new instance for each test, so each gets a database file of its
    /// own, which also outlives a stop and restart of the server within the test.
    /// </summary>
    readonly string sqlitePath = Path.Combine(Path.GetTempPath(), "nerith-records-" + Guid.NewGuid().ToString("N") + ".db");

    (RecordServerOptions, ServerTables) Sqlite() => (new RecordServerOptions { SqlitePath = sqlitePath }, new ServerTables.Sqlite(sqlitePath));

    /// <summary>
    /// Called only from tests marked PostgresFact, which is why the connection string is taken to
    /// be set. The database is not made anew for each test, so the checks narrow their queries to
    /// the session's user or client.
    /// </summary>
    static (RecordServerOptions, ServerTables) Postgres() =>
        (new RecordServerOptions { Postgres = PostgresFactAttribute.ConnectionString }, new ServerTables.Postgres(PostgresFactAttribute.ConnectionString!));

    [Fact]
    public Task A_session_of_reports_lands_in_the_servers_tables_with_server_times_on_sqlite() => SessionLands(Sqlite());

    [PostgresFact]
    public Task A_session_of_reports_lands_in_the_servers_tables_with_server_times_on_postgres() => SessionLands(Postgres());

    [Fact]
    public Task A_server_stopped_mid_session_gets_every_report_once_and_in_order_on_sqlite() => StoppedMidSession(Sqlite());

    [PostgresFact]
    public Task A_server_stopped_mid_session_gets_every_report_once_and_in_order_on_postgres() => StoppedMidSession(Postgres());

    static async Task SessionLands((RecordServerOptions options, ServerTables tables) backend)
    {
        await using var server = new ServerHost(backend.options);
        await server.StartAsync();
        // Taken before the session exists, so the times the server writes must fall after it, give
        // or take five seconds.
        long before = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        using var game = new GameSession(server.Address);
        game.ReportDrones(0, 40);
        ServerManager.ReportAnalytics(AnalyticsType.BikeCrashed, "(1.0, 2.0, 3.0)", AnalyticsSaveType.push);
        game.Delivered();

        var user = await backend.tables.Nodes("Users/" + game.User + "/");
        Assert.Equal(game.User, user.Single(n => n.Path == $"Users/{game.User}/id").Value);
        Assert.True(user.Single(n => n.Path == $"Users/{game.User}/registerTime").IsTime);
        var drones = user.Where(n => n.Path.Contains("/Analytics/DroneDestroyed/") && n.Path.EndsWith("/Value")).Select(n => n.Value).ToList();
        // Compares whole sequences, so a missing, repeated or misplaced report fails: the values
        // must be 0 to 39 in the order they were sent.
        Assert.Equal(Enumerable.Range(0, 40).Select(i => i.ToString()), drones);
        var times = user.Where(n => n.Path.EndsWith("/Timestamp")).ToList();
        // 40 drones and one crash; registerTime has another ending and is not among them.
        Assert.Equal(41, times.Count);
        Assert.All(times, t =>
        {
            Assert.True(t.IsTime);
            Assert.InRange(long.Parse(t.Value), before - 5_000, DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() + 5_000);
        });
        Assert.Equal("(1.0, 2.0, 3.0)", user.Single(n => n.Path.Contains("/BikeCrashed/") && n.Path.EndsWith("/Value")).Value);
    }

    static async Task StoppedMidSession((RecordServerOptions options, ServerTables tables) backend)
    {
        await using var server = new ServerHost(backend.options);
        await server.StartAsync();
        using var game = new GameSession(server.Address);
        var log = new List<LogLine>();
        // Lines may be logged from another thread than the test's, so the list is locked wherever
        // it is read or written.
        void OnLine(LogLine l) { lock (log) log.Add(l); }
        Log.MessageLogged += OnLine;
        try
        {
            // Drones 0 to 99 arrive before the stop, 100 to 249 are reported while the server is
            // down, and 250 to 299 after it is back: 300 in all.
            game.ReportDrones(0, 100);
            game.Delivered();
            await server.StopAsync();
            game.ReportDrones(100, 150);
            // Give the client time to find the server gone and try a few times.
            game.Until(() => { lock (log) return log.Any(l => l.Message.StartsWith("Record server at ")); });
            game.Host.RunSeconds(1f);
            // The 150 reports made during the outage must all still be waiting, none dropped after
            // a failed try.
            Assert.True(game.Store.OutboxCount >= 150);
            // The game is not told a new address, so the server has to come back at the one it
            // had.
            await server.StartAsync();
            game.ReportDrones(250, 50);
            game.Delivered();
            // The client's word reaches the log through the main loop, a frame or so after the delivery.
            game.Until(() => { lock (log) return log.Any(l => l.Message.StartsWith("Record server answers again")); });
        }
        finally { Log.MessageLogged -= OnLine; }

        lock (log)
        {
            // However often the client tries, the outage is logged once and so is its end.
            Assert.Single(log, l => l.Message.StartsWith("Record server at ", StringComparison.Ordinal));
            Assert.Single(log, l => l.Message.StartsWith("Record server answers again", StringComparison.Ordinal));
        }
        var arrivals = await backend.tables.Arrivals(game.Store.ClientId);
        // No number may arrive twice, and below, the numbers must be in rising order as they
        // arrived.
        Assert.Equal(arrivals.Distinct().Count(), arrivals.Count);
        Assert.Equal(arrivals.Order(), arrivals);
        var drones = (await backend.tables.Nodes($"Users/{game.User}/Analytics/DroneDestroyed/"))
            .Where(n => n.Path.EndsWith("/Value")).Select(n => n.Value).ToList();
        Assert.Equal(Enumerable.Range(0, 300).Select(i => i.ToString()), drones);
        // Everything the game recorded is still on its own disk too.
        Assert.Equal(300, game.Store.Read($"Users/{game.User}/Analytics/DroneDestroyed/").Count(n => n.Path.EndsWith("/Value")));
    }

    [Fact]
    public async Task Without_the_token_nothing_is_taken_and_the_reports_wait_until_the_game_has_it()
    {
        // Copies the SQLite options and adds a token, which the server then asks of its callers.
        await using var server = new ServerHost(Sqlite().Item1 with { Token = "s3cret-token" });
        await server.StartAsync();
        var log = new List<LogLine>();
        void OnLine(LogLine l) { lock (log) log.Add(l); }
        Log.MessageLogged += OnLine;
        try
        {
            using (var game = new GameSession(server.Address, token: "wrong"))
            {
                game.ReportDrones(0, 10);
                // Waits until the client has logged the refusal, status 401, so the check on the
                // outbox comes after a real attempt.
                game.Until(() => { lock (log) return log.Any(l => l.Message.Contains("401")); });
                Assert.True(game.Store.OutboxCount > 0);
            }
            // Neither the right token nor the one the client sent may appear in the log.
            lock (log) Assert.DoesNotContain(log, l => l.Message.Contains("s3cret") || l.Message.Contains("wrong"));

            using var http = new HttpClient();
            var body = new StringContent("""{"client":"abc","updates":[{"seq":1,"update":{"node":"Users/x","set":{"id":"x"}}}]}""", System.Text.Encoding.UTF8, "application/json");
            http.DefaultRequestHeaders.Authorization = new("Bearer", "s3cret-token");
            var first = await http.PostAsync(new Uri(server.Address, "v1/updates"), body);
            Assert.Equal(System.Net.HttpStatusCode.OK, first.StatusCode);
            Assert.Contains("\"fresh\":1", await first.Content.ReadAsStringAsync());
            // The same client and number sent again is answered as well but counts as nothing
            // fresh, so a client that missed the first answer can repeat a batch without storing
            // it twice.
            var again = await http.PostAsync(new Uri(server.Address, "v1/updates"), body);
            Assert.Contains("\"fresh\":0", await again.Content.ReadAsStringAsync());
        }
        finally { Log.MessageLogged -= OnLine; }
    }

    public void Dispose()
    {
        // Pooled connections keep the file open, and on Windows an open file cannot be deleted, so
        // the pools are emptied first. The other two names are the side files SQLite keeps in
        // write-ahead mode, which may not exist.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        foreach (string f in new[] { sqlitePath, sqlitePath + "-wal", sqlitePath + "-shm" })
            if (File.Exists(f)) File.Delete(f);
    }
}
