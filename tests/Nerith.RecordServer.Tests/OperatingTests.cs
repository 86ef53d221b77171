/*
 * Checks what an operator relies on: health endpoints, the OpenAPI description, configuration, log
 * output and the preparation of the database schema. Some tests start a whole server and speak
 * HTTP to it, while others call the configuration, build or migration code directly with nothing
 * listening. The PostgreSQL tests create a database of their own, so they can drop it or race on
 * an empty one without disturbing the shared one.
 */
using System.Net;
using System.Text.Json;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Logging;

namespace Nerith.RecordServer.Tests;

/// <summary>The server as an operator runs it: readiness, settings, logging, schema versions, its description.</summary>
public sealed class OperatingTests : IDisposable
{
    readonly TempSqliteFile sqlitePath = new();

    [PostgresFact]
    public async Task With_the_database_gone_it_is_not_ready_and_refuses_batches_with_503_yet_stays_live()
    {
        // Declared before the server, so it is disposed after it. Its second drop at that point
        // does no harm, because the statement says IF EXISTS.
        await using FreshPostgresDatabase db = await FreshPostgresDatabase.CreateAsync();
        await using var server = new ServerHost(ServerHost.Options(postgres: db.ConnectionString));
        await server.StartAsync();
        string secret = await server.RegisterAsync("owner1", "client1");
        Assert.Equal(HttpStatusCode.OK, (await server.Get("/health")).StatusCode);

        // Comes after registration, so the batch below carries a valid secret and a well-formed
        // body, and only the missing database can be the cause of its refusal.
        await db.DropAsync();
        using HttpResponseMessage ready = await server.Get("/health");
        Assert.Equal(HttpStatusCode.ServiceUnavailable, ready.StatusCode);
        // Liveness must not depend on the database: a supervisor that restarts processes on a
        // failed live check would otherwise restart a server whose database is what is down.
        Assert.Equal(HttpStatusCode.OK, (await server.Get("/health/live")).StatusCode);
        using HttpResponseMessage batch = await server.Post(RecordServerApp.UpdatesPath,
            """{"client":"client1","updates":[{"seq":1,"update":{"node":"Users/owner1","set":{"id":"owner1"}}}]}""", secret);
        Assert.Equal(HttpStatusCode.ServiceUnavailable, batch.StatusCode);
        using var reason = JsonDocument.Parse(await batch.Content.ReadAsStringAsync());
        Assert.Contains("try again", reason.RootElement.GetProperty("error").GetString());
    }

    [Fact]
    public async Task Ready_and_live_while_the_database_answers()
    {
        await using var server = new ServerHost(ServerHost.Options(sqlitePath));
        await server.StartAsync();
        foreach (string path in new[] { "/health", "/health/live" })
        {
            using HttpResponseMessage answer = await server.Get(path);
            Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
            // The body is the plain status word that ASP.NET Core health checks write by default.
            Assert.Equal("Healthy", await answer.Content.ReadAsStringAsync(TestContext.Current.CancellationToken));
        }
    }

    [Fact]
    public async Task The_description_names_both_endpoints_and_their_refusals()
    {
        await using var server = new ServerHost(ServerHost.Options(sqlitePath));
        await server.StartAsync();
        using HttpResponseMessage answer = await server.Get("/openapi/v1.json");
        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        using var doc = JsonDocument.Parse(await answer.Content.ReadAsStringAsync(TestContext.Current.CancellationToken));
        JsonElement paths = doc.RootElement.GetProperty("paths");
        JsonElement updates = paths.GetProperty(RecordServerApp.UpdatesPath).GetProperty("post");
        // The status code doubles as the assertion message, so a failure names the one missing
        // from the description.
        foreach (string status in new[] { "200", "400", "401", "403", "413", "429", "503" })
            Assert.True(updates.GetProperty("responses").TryGetProperty(status, out _), status);
        Assert.True(paths.GetProperty(RecordServerApp.RegisterPath).GetProperty("post").GetProperty("responses").TryGetProperty("409", out _));
    }

    [Fact]
    public void Settings_come_from_the_section_and_the_command_line_wins_over_the_older_variables()
    {
        // Environment variables belong to the whole process, so the earlier value is put back in
        // the finally block even when an assertion fails.
        string? before = Environment.GetEnvironmentVariable(RecordServerOptions.TokenVariable);
        Environment.SetEnvironmentVariable(RecordServerOptions.TokenVariable, "from-the-older-variable");
        try
        {
            // In .NET configuration a source added later overrides an earlier one. The command
            // line is therefore added last, and the section's own values, added first, stay
            // visible where nothing overrides them.
            IConfiguration Read(params string[] args) => new ConfigurationBuilder()
                .AddInMemoryCollection(new Dictionary<string, string?> { ["RecordServer:CredentialBurst"] = "7", ["RecordServer:TrustedProxies:0"] = "10.0.0.5" })
                .AddInMemoryCollection(RecordServerOptions.OlderVariables())
                .AddCommandLine(args).Build();
            RecordServerOptions older = RecordServerOptions.From(Read());
            Assert.Equal("from-the-older-variable", older.RegistrationToken);
            Assert.Equal(7, older.CredentialBurst);
            Assert.Equal(["10.0.0.5"], older.TrustedProxies);
            // No source sets this one, so it shows the default.
            Assert.False(older.RequestLogging);
            Assert.Equal("given", RecordServerOptions.From(Read("--RecordServer:RegistrationToken=given")).RegistrationToken);
        }
        finally { Environment.SetEnvironmentVariable(RecordServerOptions.TokenVariable, before); }
    }

    [Theory]
    [InlineData(nameof(RecordServerOptions.TrustedProxies), "not-an-address", "not an IP address")]
    [InlineData(nameof(RecordServerOptions.MaxBodyBytes), "10", "at least 1024")]
    [InlineData(nameof(RecordServerOptions.CredentialBurst), "0", "at least 1")]
    public void A_setting_that_cannot_serve_stops_the_start_with_its_reason(string key, string value, string reason)
    {
        // TrustedProxies is a list, and configuration addresses list entries by index, so its key
        // becomes TrustedProxies:0. The other two are single values and keep their plain names.
        string setting = key == nameof(RecordServerOptions.TrustedProxies) ? key + ":0" : key;
        // The token and the database path are supplied, leaving the setting under test as the only
        // reason to throw. Build alone must fail, before anything listens.
        var e = Assert.Throws<InvalidOperationException>(() =>
            RecordServerApp.Build(["--RecordServer:RegistrationToken=t", $"--RecordServer:SqlitePath={sqlitePath}", $"--RecordServer:{setting}={value}"]));
        Assert.Contains(reason, e.Message);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task Requests_are_logged_only_when_asked_and_never_with_their_credentials(bool requestLogging)
    {
        var logs = new LogCollector();
        // Passing a collector also makes ServerHost lower the log level to Information. At its
        // usual Warning, request lines at Information would be filtered out and the two cases
        // could not be told apart.
        await using var server = new ServerHost(ServerHost.Options(sqlitePath) with { RequestLogging = requestLogging }, logs: logs);
        await server.StartAsync();
        string secret = await server.RegisterAsync("owner1", "client1");
        await server.Post(RecordServerApp.UpdatesPath, """{"client":"client1","updates":[]}""", secret);
        var lines = logs.Lines.Where(l => l.Message.Contains(RecordServerApp.UpdatesPath)).ToList();
        // Works in both directions: lines must appear when logging is on and be absent when it is
        // off.
        Assert.Equal(requestLogging, lines.Count > 0);
        // Searches all lines, not just those for the updates path, because the registration
        // request carried the token.
        Assert.DoesNotContain(logs.Lines, l => l.Message.Contains(secret) || l.Message.Contains(ServerHost.RegistrationToken));
    }

    [Fact]
    public async Task A_database_from_before_schema_versions_is_adopted_and_brought_up_to_date_keeping_its_rows()
    {
        using (var old = new SqliteConnection($"Data Source={sqlitePath.Path}"))
        {
            old.Open();
            using SqliteCommand make = old.CreateCommand();
            // Builds the tables and one row by hand, with nothing that records a schema version.
            make.CommandText = """
                CREATE TABLE record_deliveries (arrival INTEGER PRIMARY KEY AUTOINCREMENT, client TEXT NOT NULL, seq INTEGER NOT NULL, server_time INTEGER NOT NULL, UNIQUE (client, seq));
                CREATE TABLE record_nodes (path TEXT PRIMARY KEY, value TEXT NOT NULL, is_time INTEGER NOT NULL, server_time INTEGER NOT NULL) WITHOUT ROWID;
                INSERT INTO record_nodes VALUES ('Users/old/id', 'old', 0, 1);
                """;
            make.ExecuteNonQuery();
        }
        await using (var db = new SqliteRecordDatabase(sqlitePath))
        {
            // The pair is the version found and the version reached. A database without a recorded
            // version counts as 0, so the steps have to cope with tables that are already there.
            Assert.Equal((0, 2), await db.PrepareAsync(TestContext.Current.CancellationToken));
            // A second run finds version 2 and has nothing left to do.
            Assert.Equal((2, 2), await db.PrepareAsync(TestContext.Current.CancellationToken));
            // Neither of the old tables has a place for an installation's secret, so success here
            // shows that the upgrade added one.
            Assert.True(await db.RegisterAsync("u1", "c1", [1, 2, 3], TestContext.Current.CancellationToken));
        }
        Assert.Single(await new ServerTables.Sqlite(sqlitePath).Nodes("Users/old/id"));
    }

    [PostgresFact]
    public async Task Servers_starting_together_on_one_postgres_take_turns_at_the_schema()
    {
        await using FreshPostgresDatabase fresh = await FreshPostgresDatabase.CreateAsync();
        // ToList opens the four databases once. Left lazy, the query would run again in the
        // dispose loop, opening and closing four new ones while the first four stayed open.
        var databases = Enumerable.Range(0, 4).Select(_ => PostgresRecordDatabase.Open(fresh.ConnectionString)).ToList();
        var versions = await Task.WhenAll(databases.Select(d => d.PrepareAsync(default)));
        Assert.All(versions, v => Assert.Equal(2, v.To));
        // Just one server may find the empty schema. If two saw version 0, both would try to run
        // the same steps.
        Assert.Single(versions, v => v.From == 0);
        foreach (var d in databases) await d.DisposeAsync();
    }

    [Fact]
    public async Task A_failing_step_leaves_the_schema_as_it_was_and_a_newer_schema_is_refused()
    {
        await using var connection = new SqliteConnection($"Data Source={sqlitePath.Path}");
        await connection.OpenAsync(TestContext.Current.CancellationToken);
        // The first step is valid and the second is not, so the failure comes after a table has
        // already been created.
        await Assert.ThrowsAsync<SqliteException>(() => SchemaMigrations.ApplyAsync(connection, ["CREATE TABLE first_step (x)", "NOT SQL"], null, TestContext.Current.CancellationToken));
        // Neither the first step's table nor the version table remains, so the steps and the
        // version record are undone together.
        Assert.Equal(0L, Scalar(connection, "SELECT COUNT(*) FROM sqlite_master WHERE name IN ('first_step', 'record_schema')"));

        Assert.Equal((0, 1), await SchemaMigrations.ApplyAsync(connection, ["CREATE TABLE first_step (x)"], null, TestContext.Current.CancellationToken));
        // A step's place in the list is its version. With the database at 1 only the second step
        // runs, as repeating the first would fail on a table that exists.
        Assert.Equal((1, 2), await SchemaMigrations.ApplyAsync(connection, ["CREATE TABLE first_step (x)", "CREATE TABLE second_step (x)"], null, TestContext.Current.CancellationToken));
        // The database is now at 2 while this list knows only 1, as when an older server meets a
        // schema upgraded by a newer one.
        var e = await Assert.ThrowsAsync<InvalidOperationException>(() => SchemaMigrations.ApplyAsync(connection, ["CREATE TABLE first_step (x)"], null, TestContext.Current.CancellationToken));
        Assert.Contains("newer than this server's 1", e.Message);
    }

    static long Scalar(SqliteConnection connection, string sql)
    {
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = sql;
        // SQLite returns integers as Int64, so the unboxing cast fits a COUNT. It would throw for
        // a query that yields text or no row.
        return (long)command.ExecuteScalar()!;
    }

    public void Dispose() => sqlitePath.Dispose();
}
