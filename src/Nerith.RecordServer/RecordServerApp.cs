using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Nerith.RecordServer;

/// <summary>Where the server keeps its records and who may write them.</summary>
public sealed record RecordServerOptions
{
    /// <summary>A PostgreSQL connection string; when set it wins over <see cref="SqlitePath"/>.</summary>
    public string? Postgres { get; init; }
    public string SqlitePath { get; init; } = "records.db";
    /// <summary>When set, every request must carry it as a bearer token.</summary>
    public string? Token { get; init; }

    public const string PostgresVariable = "NERITH_RECORD_POSTGRES";
    public const string SqliteVariable = "NERITH_RECORD_SQLITE";
    public const string TokenVariable = "NERITH_RECORD_TOKEN";

    public static RecordServerOptions FromEnvironment() => new()
    {
        Postgres = Environment.GetEnvironmentVariable(PostgresVariable) is { Length: > 0 } pg ? pg : null,
        SqlitePath = Environment.GetEnvironmentVariable(SqliteVariable) is { Length: > 0 } path ? path : "records.db",
        Token = Environment.GetEnvironmentVariable(TokenVariable) is { Length: > 0 } token ? token : null,
    };
}

/// <summary>
/// The studio's record server: stateless, it takes batches of multi-path updates from game clients
/// over HTTP and keeps them in one database. POST /v1/updates answers {"acked": last seq} once the
/// batch is stored; GET /health answers while the database does.
/// </summary>
public static class RecordServerApp
{
    const long MaxBody = 8 * 1024 * 1024;

    public static WebApplication Build(RecordServerOptions options, string[]? args = null)
    {
        WebApplicationBuilder builder = WebApplication.CreateBuilder(args ?? []);
        builder.WebHost.ConfigureKestrel(k => k.Limits.MaxRequestBodySize = MaxBody);
        builder.Services.AddSingleton<IRecordDatabase>(_ => options.Postgres != null
            ? PostgresRecordDatabase.Open(options.Postgres)
            : new SqliteRecordDatabase(options.SqlitePath));
        WebApplication app = builder.Build();
        byte[]? token = options.Token != null ? Encoding.UTF8.GetBytes("Bearer " + options.Token) : null;

        app.MapPost("/v1/updates", async (HttpContext http, IRecordDatabase db, ILoggerFactory logs) =>
        {
            if (token != null && !Authorised(http, token)) return Results.Unauthorized();
            JsonDocument document;
            try { document = await JsonDocument.ParseAsync(http.Request.Body, cancellationToken: http.RequestAborted); }
            catch (JsonException) { return Results.BadRequest(new { error = "the body is not JSON" }); }
            using (document)
            {
                if (!BatchReader.TryRead(document.RootElement, out IncomingBatch batch, out string error))
                    return Results.BadRequest(new { error });
                try
                {
                    int fresh = await db.ApplyAsync(batch, http.RequestAborted);
                    return Results.Ok(new { acked = batch.Updates.Count > 0 ? batch.Updates[^1].Seq : 0, fresh });
                }
                catch (Exception e) when (e is not OperationCanceledException)
                {
                    logs.CreateLogger("Records").LogError("Batch of {Count} from {Client} not stored: {Message}", batch.Updates.Count, batch.Client, e.Message);
                    return Results.Problem("the records could not be stored", statusCode: StatusCodes.Status503ServiceUnavailable);
                }
            }
        });
        app.MapGet("/health", () => Results.Text("ok"));
        return app;
    }

    /// <summary>Creates the tables before the first request is taken.</summary>
    public static Task PrepareAsync(WebApplication app, CancellationToken cancel = default) =>
        app.Services.GetRequiredService<IRecordDatabase>().PrepareAsync(cancel);

    static bool Authorised(HttpContext http, byte[] expected)
    {
        string? given = http.Request.Headers.Authorization;
        return given != null && CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(given), expected);
    }
}
