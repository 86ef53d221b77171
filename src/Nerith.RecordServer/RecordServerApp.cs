/*
 * Builds the web application and answers its two POST endpoints. Build settles the options,
 * registers the services and maps the routes; PrepareAsync must follow before the application
 * runs, since the handlers expect the schema to exist. Register trades the registration token for
 * a new secret, and Updates uses that secret to find the writer, then checks the batch and stores
 * it. Both handlers read their body through ReadJson and answer failures through Refuse, or
 * through Unavailable when the database throws.
 */
using System.Net;
using System.Text.Json;
using Microsoft.AspNetCore.HttpLogging;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.AspNetCore.Diagnostics.HealthChecks;

namespace Nerith.RecordServer;

/// <summary>
/// The studio's record server: stateless, it takes batches of multi-path updates from game clients
/// over HTTP and keeps them in one database. An installation registers once (POST /v1/register, with
/// the registration token) and gets a secret of its own; POST /v1/updates with that secret writes only
/// under the installation's own user and answers {"acked": last seq} once the batch is stored. Every
/// refusal is a 4xx with {"error": reason}. GET /health is ready while the database answers,
/// /health/live while the process does; /openapi/v1.json describes it all.
/// </summary>
public static class RecordServerApp
{
    public const string RegisterPath = "/v1/register";
    public const string UpdatesPath = "/v1/updates";
    /// <summary>
    /// A valid batch nests six deep: body, updates, item, update, set and the time placeholder.
    /// Deeper than 16 is refused while parsing.
    /// </summary>
    const int MaxJsonDepth = 16;

    /// <summary>Settings from the configuration, or <paramref name="options"/> when given. Throws <see cref="InvalidOperationException"/> on settings that cannot serve.</summary>
    public static WebApplication Build(string[] args, RecordServerOptions? options = null, Action<ILoggingBuilder>? logging = null)
    {
        // The content root is the program's own folder, so appsettings.json is found there
        // whatever the working directory.
        WebApplicationBuilder builder = WebApplication.CreateBuilder(new WebApplicationOptions { Args = args, ContentRootPath = AppContext.BaseDirectory });
        builder.Configuration.AddInMemoryCollection(RecordServerOptions.OlderVariables());
        // A source added later overrides earlier ones. The command line is added again so that it
        // also wins over the older variables added just above.
        builder.Configuration.AddCommandLine(args);
        options ??= RecordServerOptions.From(builder.Configuration);
        // Bad settings stop the start here, before any service is registered; Program catches this
        // exception type and exits with 2.
        if (options.Problem() is { } problem) throw new InvalidOperationException(problem);

        // Reading past this limit throws a 413 exception, which ReadJson turns into a refusal.
        builder.WebHost.ConfigureKestrel(k => k.Limits.MaxRequestBodySize = options.MaxBodyBytes);
        builder.Services.AddSingleton(options);
        // A factory lets the container create the database on first use and dispose it at
        // shutdown. A PostgreSQL connection string takes precedence over the SQLite path.
        builder.Services.AddSingleton<IRecordDatabase>(_ => options.Postgres != null
            ? PostgresRecordDatabase.Open(options.Postgres)
            : new SqliteRecordDatabase(options.SqlitePath));
        // The "ready" tag is what /health selects by; without it the check would not run there.
        builder.Services.AddHealthChecks().AddCheck<DatabaseHealthCheck>("database", tags: ["ready"]);
        builder.Services.AddOpenApi();
        builder.Services.AddRateLimiter(limits => RequestLimits.Configure(limits, options));
        // Forwarded address and scheme are taken only from known proxies; any other sender keeps
        // its connection's address.
        builder.Services.Configure<ForwardedHeadersOptions>(forwarded =>
        {
            forwarded.ForwardedHeaders = ForwardedHeaders.XForwardedFor | ForwardedHeaders.XForwardedProto;
            foreach (string proxy in options.TrustedProxies) forwarded.KnownProxies.Add(IPAddress.Parse(proxy));
        });
        // Headers and bodies are left out of the logged fields, so bearer secrets and record
        // values stay out of this log.
        if (options.RequestLogging)
        {
            builder.Services.AddHttpLogging(http => http.LoggingFields =
                HttpLoggingFields.RequestMethod | HttpLoggingFields.RequestPath | HttpLoggingFields.ResponseStatusCode | HttpLoggingFields.Duration);
            builder.Logging.AddFilter("Microsoft.AspNetCore.HttpLogging", LogLevel.Information);
        }
        logging?.Invoke(builder.Logging);

        WebApplication app = builder.Build();
        if (options.Development)
            app.Logger.LogWarning("DEVELOPMENT MODE: installations register without the registration token. Never run this where others can reach it.");
        // Runs first so that the logging and rate limiting after it see the client's address
        // instead of the proxy's.
        app.UseForwardedHeaders();
        if (options.RequestLogging) app.UseHttpLogging();
        app.UseRateLimiter();

        app.MapPost(RegisterPath, Register).WithName("Register")
            .WithSummary("Issues this installation's secret, bound to its user name")
            .Accepts<RegisterRequest>("application/json")
            .Produces<RegisterAnswer>().Produces<Refusal>(400).Produces<Refusal>(401).Produces<Refusal>(409).Produces<Refusal>(413)
            .Produces<Refusal>(429).Produces<Refusal>(503);
        app.MapPost(UpdatesPath, Updates).WithName("Updates")
            .WithSummary("Stores a batch of updates under the writer's own user; each (client, seq) is kept once")
            .Accepts<BatchRequest>("application/json")
            .Produces<UpdatesAnswer>().Produces<Refusal>(400).Produces<Refusal>(401).Produces<Refusal>(403).Produces<Refusal>(413)
            .Produces<Refusal>(429).Produces<Refusal>(503);
        app.MapHealthChecks("/health", new HealthCheckOptions { Predicate = check => check.Tags.Contains("ready") });
        // No check passes this predicate, so the answer is healthy whenever the process can
        // respond, even with the database down.
        app.MapHealthChecks("/health/live", new HealthCheckOptions { Predicate = _ => false });
        app.MapOpenApi();
        return app;
    }

    /// <summary>Brings the schema up to date before the first request is taken.</summary>
    public static async Task PrepareAsync(WebApplication app, CancellationToken cancel = default)
    {
        var (from, to) = await app.Services.GetRequiredService<IRecordDatabase>().PrepareAsync(cancel);
        RecordServerOptions options = app.Services.GetRequiredService<RecordServerOptions>();
        app.Logger.LogInformation("Records kept in {Store}, schema version {To}{Was}", options.Postgres != null ? "PostgreSQL" : options.SqlitePath, to,
            from == to ? "" : $" (was {from})");
    }

    static async Task<IResult> Register(HttpContext http, IRecordDatabase db, RecordServerOptions options, ILoggerFactory logs)
    {
        // Checked before the body is read, so a caller without the token costs no parsing.
        // Development mode skips the check.
        if (!options.Development && !Credentials.SameToken(Credentials.Bearer(http.Request.Headers.Authorization), options.RegistrationToken!))
            return Refuse(401, "registering needs the registration token as a bearer token");
        // Exactly one of the pair is set: a document, which the caller must dispose, or the
        // refusal to return.
        var (document, unreadable) = await ReadJson(http);
        if (document == null) return unreadable!;
        using (document)
        {
            JsonElement root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty("user", out JsonElement userElement) || userElement.ValueKind != JsonValueKind.String
                || !root.TryGetProperty("client", out JsonElement clientElement) || clientElement.ValueKind != JsonValueKind.String)
                return Refuse(400, "the body must be {\"user\": name, \"client\": id}");
            string? user = userElement.GetString(), client = clientElement.GetString();
            if (!BatchReader.IsName(user) || !BatchReader.IsName(client)) return Refuse(400, "user and client must each be 1 to 64 letters and digits");
            // The plain secret exists only here and in the answer; the database gets its hash. A
            // client that lost the answer registers again and gets a different secret.
            string secret = Credentials.NewSecret();
            try
            {
                if (!await db.RegisterAsync(user!, client!, Credentials.Hash(secret), http.RequestAborted))
                    return Refuse(409, $"user {user} is registered to another installation");
            }
            catch (Exception e) when (e is not OperationCanceledException)
            {
                // A cancelled request is not caught, so a client hanging up is not logged as a
                // storage failure.
                return Unavailable(logs, $"Registration of {user} not stored: {e.Message}");
            }
            return Results.Ok(new RegisterAnswer(secret));
        }
    }

    /// <summary>
    /// The order matters: the secret names the writer, and the batch is then held against that
    /// writer's client and user before anything is stored.
    /// </summary>
    static async Task<IResult> Updates(HttpContext http, IRecordDatabase db, ILoggerFactory logs)
    {
        if (Credentials.Bearer(http.Request.Headers.Authorization) is not { } secret)
            return Refuse(401, "updates need this installation's secret as a bearer token (POST " + RegisterPath + " issues one)");
        Credential? writer;
        try { writer = await db.FindAsync(Credentials.Hash(secret), http.RequestAborted); }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            return Unavailable(logs, $"Credential not checked: {e.Message}");
        }
        if (writer == null) return Refuse(401, "this secret was not issued here, or was replaced by a later registration");

        var (document, unreadable) = await ReadJson(http);
        if (document == null) return unreadable!;
        using (document)
        {
            if (!BatchReader.TryRead(document.RootElement, out IncomingBatch batch, out string error)) return Refuse(400, error);
            // Deliveries are counted per (client, seq), so a batch under another client's id would
            // use up that client's numbers and its real updates would be skipped.
            if (batch.Client != writer.Client) return Refuse(403, $"this credential belongs to client {writer.Client}, not {batch.Client}");
            if (WriteScope.Refusal(batch, writer.User) is { } outside) return Refuse(403, outside);
            try
            {
                int fresh = await db.ApplyAsync(batch, http.RequestAborted);
                // Numbers rise within a batch, so the last is the highest. It is acknowledged even
                // when repeated: 4, 5, 6 with 4 and 5 already stored answers acked 6, fresh 1. An
                // empty batch answers 0 and 0.
                return Results.Ok(new UpdatesAnswer(batch.Updates.Count > 0 ? batch.Updates[^1].Seq : 0, fresh));
            }
            catch (Exception e) when (e is not OperationCanceledException)
            {
                // The client can send the same batch again, even if the failure came after the
                // commit, because delivered numbers are skipped.
                return Unavailable(logs, $"Batch of {batch.Updates.Count} from {batch.Client} not stored: {e.Message}");
            }
        }
    }

    /// <summary>The body as JSON, or the refusal that says why it is not.</summary>
    static async Task<(JsonDocument?, IResult?)> ReadJson(HttpContext http)
    {
        try
        {
            // A repeated property name fails as a JsonException and gets a 400, so a body cannot
            // carry two values for one child.
            var settings = new JsonDocumentOptions { MaxDepth = MaxJsonDepth, AllowDuplicateProperties = false };
            return (await JsonDocument.ParseAsync(http.Request.Body, settings, http.RequestAborted), null);
        }
        catch (JsonException e) { return (null, Refuse(400, "the body is not JSON: " + e.Message)); }
        // Names are decoded to be compared for duplicates; one that is not whole text throws.
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            return (null, Refuse(400, "the body holds a name that is not valid text: bad UTF-8 or a lone surrogate"));
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            // The filtered catch comes before the general one so that an oversized body is told
            // the limit; other read errors keep their own status.
            long limit = http.RequestServices.GetRequiredService<RecordServerOptions>().MaxBodyBytes;
            return (null, Refuse(413, $"the body is over the limit of {limit} bytes; send smaller batches"));
        }
        catch (BadHttpRequestException e) { return (null, Refuse(e.StatusCode, "the request could not be read: " + e.Message)); }
    }

    public static IResult Refuse(int status, string reason) => Results.Json(new Refusal(reason), statusCode: status);

    /// <summary>
    /// The detail goes to the log while the client gets a fixed text. The line is passed as an
    /// argument because braces in an exception message would otherwise be read as placeholders.
    /// </summary>
    static IResult Unavailable(ILoggerFactory logs, string line)
    {
        logs.CreateLogger("Records").LogError("{Line}", line);
        return Refuse(503, "the records could not be reached; try again later");
    }
}

public sealed record Refusal(string Error);
/// <summary>
/// Describes the body for the OpenAPI document only. Register reads the JSON by hand, so a change
/// here must be made there too.
/// </summary>
public sealed record RegisterRequest(string User, string Client);
public sealed record RegisterAnswer(string Secret);
public sealed record UpdatesAnswer(long Acked, int Fresh);
/// <summary>
/// Also only a description: BatchReader does the real parsing and sets the limits.
/// </summary>
public sealed record BatchRequest(string Client, IReadOnlyList<BatchItem> Updates);
public sealed record BatchItem(long Seq, BatchUpdate Update);
/// <summary>Set maps a child path to a text or to {".sv": "timestamp"}, the server's time of the write.</summary>
public sealed record BatchUpdate(string Node, IReadOnlyDictionary<string, JsonElement> Set);
