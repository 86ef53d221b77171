using System.Net;
using System.Net.Sockets;
using System.Runtime.CompilerServices;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Nerith.RecordServer;

namespace Nerith.RecordServer.Tests;

/// <summary>The record server on a loopback port of its own, which it keeps across a stop and a start.</summary>
sealed class ServerHost : IAsyncDisposable
{
    readonly RecordServerOptions? options;
    readonly string[] settings;
    readonly LogCollector? logs;
    WebApplication? app;

    /// <summary>What a test game shows to register.</summary>
    public const string RegistrationToken = "test-registration-token";

    /// <summary>Settings a test starts from: the test token, and limits no ordinary test reaches.</summary>
    public static RecordServerOptions Options(string? sqlitePath = null, string? postgres = null) => new()
    {
        SqlitePath = sqlitePath ?? "records.db",
        Postgres = postgres,
        RegistrationToken = RegistrationToken,
        CredentialRequestsPerSecond = 100_000,
        CredentialBurst = 100_000,
        AddressRequestsPerSecond = 100_000,
        AddressBurst = 100_000,
    };

    /// <param name="options">Null: the server reads <paramref name="settings"/> as its command line, as an operator would start it.</param>
    public ServerHost(RecordServerOptions? options, string[]? settings = null, LogCollector? logs = null)
    {
        this.options = options;
        this.settings = settings ?? [];
        this.logs = logs;
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        Port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
    }

    public int Port { get; }
    public Uri Address => new($"http://127.0.0.1:{Port}/");
    public IRecordDatabase Database => app!.Services.GetRequiredService<IRecordDatabase>();

    public async Task StartAsync()
    {
        string level = logs != null ? "Information" : "Warning";
        app = RecordServerApp.Build(["--urls", Address.ToString().TrimEnd('/'), $"--Logging:LogLevel:Default={level}", .. settings], options,
            logs == null ? null : l => l.AddProvider(logs));
        await RecordServerApp.PrepareAsync(app);
        await app.StartAsync();
    }

    /// <summary>Stops; with <paramref name="abort"/> the requests in flight are cut off instead of finished.</summary>
    public async Task StopAsync(bool abort = false)
    {
        if (app == null) return;
        await app.StopAsync(abort ? new CancellationToken(canceled: true) : default);
        await app.DisposeAsync();
        app = null;
    }

    public ValueTask DisposeAsync() => new(StopAsync());

    /// <summary>Registers an installation as the game does and returns its secret.</summary>
    public async Task<string> RegisterAsync(string user, string client)
    {
        using HttpResponseMessage answer = await Post(RecordServerApp.RegisterPath, $$"""{"user":"{{user}}","client":"{{client}}"}""", RegistrationToken);
        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        using var doc = System.Text.Json.JsonDocument.Parse(await answer.Content.ReadAsStringAsync());
        return doc.RootElement.GetProperty("secret").GetString()!;
    }

    static readonly HttpClient http = new();

    public Task<HttpResponseMessage> Post(string path, string json, string? bearer) =>
        Post(path, System.Text.Encoding.UTF8.GetBytes(json), bearer);

    public Task<HttpResponseMessage> Post(string path, byte[] body, string? bearer)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, new Uri(Address, path.TrimStart('/'))) { Content = new ByteArrayContent(body) };
        request.Content.Headers.ContentType = new("application/json");
        if (bearer != null) request.Headers.Authorization = new("Bearer", bearer);
        return http.SendAsync(request);
    }

    public Task<HttpResponseMessage> Get(string path) => http.GetAsync(new Uri(Address, path.TrimStart('/')));
}

/// <summary>
/// A test against the loopback PostgreSQL that CI starts (its connection string in NERITH_TEST_POSTGRES);
/// shown as skipped, with the reason, where there is none.
/// </summary>
sealed class PostgresFactAttribute : FactAttribute
{
    public const string Variable = "NERITH_TEST_POSTGRES";
    public static string? ConnectionString => Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } s ? s : null;

    public PostgresFactAttribute([CallerFilePath] string? sourceFilePath = null, [CallerLineNumber] int sourceLineNumber = -1)
        : base(sourceFilePath, sourceLineNumber)
    {
        if (ConnectionString == null) Skip = $"no PostgreSQL: {Variable} is not set (.ci/run starts one)";
    }
}

/// <summary>A database of its own in the test PostgreSQL, dropped after.</summary>
sealed class FreshPostgresDatabase : IAsyncDisposable
{
    readonly string name = "nerith_test_" + Guid.NewGuid().ToString("N");

    public string ConnectionString { get; }

    FreshPostgresDatabase() =>
        ConnectionString = new Npgsql.NpgsqlConnectionStringBuilder(PostgresFactAttribute.ConnectionString) { Database = name }.ToString();

    public static async Task<FreshPostgresDatabase> CreateAsync()
    {
        var db = new FreshPostgresDatabase();
        await db.Run($"CREATE DATABASE {db.name}");
        return db;
    }

    /// <summary>Drops it under a running server: every connection to it is cut.</summary>
    public Task DropAsync() => Run($"DROP DATABASE IF EXISTS {name} WITH (FORCE)");

    async Task Run(string sql)
    {
        await using var c = new Npgsql.NpgsqlConnection(PostgresFactAttribute.ConnectionString);
        await c.OpenAsync();
        await using var q = new Npgsql.NpgsqlCommand(sql, c);
        await q.ExecuteNonQueryAsync();
    }

    public async ValueTask DisposeAsync()
    {
        Npgsql.NpgsqlConnection.ClearAllPools();
        await DropAsync();
    }
}

/// <summary>Keeps every line the server logs, with its category.</summary>
sealed class LogCollector : ILoggerProvider
{
    readonly List<(string Category, LogLevel Level, string Message)> lines = [];

    public List<(string Category, LogLevel Level, string Message)> Lines
    {
        get { lock (lines) return [.. lines]; }
    }

    public ILogger CreateLogger(string category) => new Logger(this, category);
    public void Dispose() { }

    sealed class Logger(LogCollector owner, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(LogLevel level) => true;
        public void Log<TState>(LogLevel level, EventId id, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            lock (owner.lines) owner.lines.Add((category, level, formatter(state, exception)));
        }
    }
}
