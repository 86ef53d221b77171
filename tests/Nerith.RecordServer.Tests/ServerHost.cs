using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;
using Nerith.RecordServer;

namespace Nerith.RecordServer.Tests;

/// <summary>The record server on a loopback port of its own, which it keeps across a stop and a start.</summary>
sealed class ServerHost : IAsyncDisposable
{
    readonly RecordServerOptions options;
    WebApplication? app;

    public ServerHost(RecordServerOptions options)
    {
        this.options = options;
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
        app = RecordServerApp.Build(options, ["--urls", Address.ToString().TrimEnd('/'), "--Logging:LogLevel:Default=Warning"]);
        await RecordServerApp.PrepareAsync(app);
        await app.StartAsync();
    }

    public async Task StopAsync()
    {
        if (app == null) return;
        await app.StopAsync();
        await app.DisposeAsync();
        app = null;
    }

    public ValueTask DisposeAsync() => new(StopAsync());
}

/// <summary>
/// A test against the loopback PostgreSQL that CI starts (its connection string in NERITH_TEST_POSTGRES);
/// shown as skipped, with the reason, where there is none.
/// </summary>
sealed class PostgresFactAttribute : FactAttribute
{
    public const string Variable = "NERITH_TEST_POSTGRES";
    public static string? ConnectionString => Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } s ? s : null;

    public PostgresFactAttribute()
    {
        if (ConnectionString == null) Skip = $"no PostgreSQL: {Variable} is not set (.ci/run starts one)";
    }
}
