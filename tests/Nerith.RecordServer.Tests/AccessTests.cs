/*
 * Runs the record server over HTTP and checks who gets a credential, what that credential may
 * write and how often it may ask. Most tests follow one path: build a ServerHost from options,
 * start it, register a user and client to get a secret, post a batch with that secret as bearer,
 * then check the status and the error text. Some stop the server and read its tables, because a
 * right status alone does not show what was stored. SecretBinding and EventWrittenOnce hold
 * scenarios shared by SQLite and Postgres; the callers supply the options and the means of looking
 * into the store.
 */
using System.Net;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;
using Npgsql;

namespace Nerith.RecordServer.Tests;

/// <summary>Who may register and who may write what, asked of the real server over HTTP.</summary>
public sealed class AccessTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for every test case, so each row of a theory also
    /// starts with its own path and sees no credentials or records from another case.
    /// </summary>
    readonly TempSqliteFile sqlitePath = new();

    /// <summary>
    /// Joins the arguments into the JSON without escaping, so they must hold no quotes or
    /// backslashes. Batch("c1", "Users/dev1", "id") gives one update with seq 1 that sets "id" to
    /// "v" under Users/dev1. A test that posts again for the same client passes a higher seq.
    /// </summary>
    static string Batch(string client, string node, string child, long seq = 1) =>
        "{\"client\":\"" + client + "\",\"updates\":[{\"seq\":" + seq + ",\"update\":{\"node\":\"" + node + "\",\"set\":{\"" + child + "\":\"v\"}}}]}";

    /// <summary>
    /// GetProperty throws when the answer has no "error", so a refusal that gives no reason fails
    /// the test here, before the caller compares the text.
    /// </summary>
    static async Task<string> Reason(HttpResponseMessage answer)
    {
        using var doc = JsonDocument.Parse(await answer.Content.ReadAsStringAsync());
        string reason = doc.RootElement.GetProperty("error").GetString()!;
        Assert.False(string.IsNullOrWhiteSpace(reason));
        return reason;
    }

    [Fact]
    public void A_server_without_a_registration_token_does_not_start_and_says_why()
    {
        var e = Assert.Throws<InvalidOperationException>(() => RecordServerApp.Build([$"--RecordServer:SqlitePath={sqlitePath}"]));
        Assert.Contains("registration token", e.Message);
        Assert.Contains("Development", e.Message);
        // The refusal has to come before the database is opened, so a start with missing settings
        // leaves no file behind.
        Assert.False(File.Exists(sqlitePath));
    }

    [Fact]
    public async Task The_development_switch_starts_it_open_for_registration_and_says_so_loudly_at_start()
    {
        var logs = new LogCollector();
        // The options are null and the settings go in as command-line arguments, so the switch is
        // tested by its configuration name. The collector is handed over before the start because
        // the warning is logged during it.
        await using var server = new ServerHost(null, [$"--RecordServer:SqlitePath={sqlitePath}", "--RecordServer:Development=true"], logs);
        await server.StartAsync();
        Assert.Contains(logs.Lines, l => l.Level == LogLevel.Warning && l.Message.StartsWith("DEVELOPMENT MODE"));
        using HttpResponseMessage answer = await server.Post(RecordServerApp.RegisterPath, """{"user":"dev1","client":"c1"}""", null);
        // No bearer was sent, so OK here means that registration itself is open.
        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        // Writes still need the secret it issued.
        using HttpResponseMessage open = await server.Post(RecordServerApp.UpdatesPath, Batch("c1", "Users/dev1", "id"), null);
        Assert.Equal(HttpStatusCode.Unauthorized, open.StatusCode);
    }

    /// <summary>
    /// The first two rows have a good body and fail on the bearer with 401. The other three carry
    /// the right token and fail on the body with 400: a slash in the user name, a missing client,
    /// and JSON that lacks its closing brace.
    /// </summary>
    [Theory]
    [InlineData(null, """{"user":"u1","client":"c1"}""", 401, "registration token")]
    [InlineData("not-the-token", """{"user":"u1","client":"c1"}""", 401, "registration token")]
    [InlineData(ServerHost.RegistrationToken, """{"user":"u/1","client":"c1"}""", 400, "letters and digits")]
    [InlineData(ServerHost.RegistrationToken, """{"user":"u1"}""", 400, "client")]
    [InlineData(ServerHost.RegistrationToken, "{\"user\":\"u1\",\"client\":\"c1\"", 400, "not JSON")]
    public async Task Registration_needs_the_token_and_a_plain_name(string? bearer, string body, int status, string reason)
    {
        await using var server = new ServerHost(ServerHost.Options(sqlitePath));
        await server.StartAsync();
        using HttpResponseMessage answer = await server.Post(RecordServerApp.RegisterPath, body, bearer);
        Assert.Equal(status, (int)answer.StatusCode);
        Assert.Contains(reason, await Reason(answer));
    }

    /// <summary>
    /// The callback gets the secret that is valid at the end of SecretBinding, after the server has
    /// stopped, and searches the raw database bytes for it.
    /// </summary>
    [Fact]
    public Task A_secret_is_bound_to_one_installation_and_stored_only_as_its_hash_on_sqlite() => SecretBinding(ServerHost.Options(sqlitePath), async secret =>
    {
        // Pooled connections keep the file open after they are closed. Clearing the pools lets go
        // of those handles before the file is read as plain bytes.
        SqliteConnection.ClearAllPools();
        // In write-ahead mode, recent commits can still sit in the "-wal" file, so both files are
        // joined. Searching the main file alone could miss the secret or its hash.
        byte[] file = [.. await File.ReadAllBytesAsync(sqlitePath), .. File.Exists(sqlitePath + "-wal") ? await File.ReadAllBytesAsync(sqlitePath + "-wal") : []];
        Assert.Equal(-1, file.AsSpan().IndexOf(Encoding.UTF8.GetBytes(secret)));
        // This looks for the 32 raw bytes of the SHA-256 hash, so storing the hash as hex or
        // base64 text would fail. It also shows that the search above looked at a file that really
        // holds the credential.
        Assert.NotEqual(-1, file.AsSpan().IndexOf(SHA256.HashData(Encoding.UTF8.GetBytes(secret))));
    });

    [PostgresFact]
    public async Task A_secret_is_bound_to_one_installation_and_stored_only_as_its_hash_on_postgres()
    {
        await using FreshPostgresDatabase db = await FreshPostgresDatabase.CreateAsync();
        await SecretBinding(ServerHost.Options(postgres: db.ConnectionString), async secret =>
        {
            await using var c = new NpgsqlConnection(db.ConnectionString);
            await c.OpenAsync();
            // row_to_json turns the whole row into one text, so the secret is looked for in every
            // column, including columns added later.
            await using var q = new NpgsqlCommand("SELECT secret_hash, row_to_json(record_credentials)::text FROM record_credentials WHERE user_name = 'owner1'", c);
            await using var r = await q.ExecuteReaderAsync();
            Assert.True(await r.ReadAsync());
            Assert.Equal(SHA256.HashData(Encoding.UTF8.GetBytes(secret)), (byte[])r[0]);
            Assert.DoesNotContain(secret, r.GetString(1));
        });
    }

    /// <summary>
    /// Walks one credential through its life: issued, used, refused to a second client, replaced,
    /// and the old secret turned away. The order matters, since the first secret must be seen to
    /// work before its later refusal proves anything.
    /// </summary>
    async Task SecretBinding(RecordServerOptions options, Func<string, Task> storedOnlyHashed)
    {
        await using var server = new ServerHost(options);
        await server.StartAsync();
        string first = await server.RegisterAsync("owner1", "client1");
        using (HttpResponseMessage taken = await server.Post(RecordServerApp.UpdatesPath, Batch("client1", "Users/owner1", "id"), first))
            Assert.Equal(HttpStatusCode.OK, taken.StatusCode);

        // Another installation cannot take the name over.
        using (HttpResponseMessage other = await server.Post(RecordServerApp.RegisterPath, """{"user":"owner1","client":"client2"}""", ServerHost.RegistrationToken))
        {
            Assert.Equal(HttpStatusCode.Conflict, other.StatusCode);
            Assert.Contains("another installation", await Reason(other));
        }
        // The same installation asking again (its answer was lost) gets a new secret, and the old one stops working.
        string second = await server.RegisterAsync("owner1", "client1");
        Assert.NotEqual(first, second);
        // Uses seq 2 because seq 1 was taken above. The batch is otherwise valid for this client,
        // so the 401 can only come from the replaced secret.
        using (HttpResponseMessage old = await server.Post(RecordServerApp.UpdatesPath, Batch("client1", "Users/owner1", "id", 2), first))
        {
            Assert.Equal(HttpStatusCode.Unauthorized, old.StatusCode);
            Assert.Contains("not issued here", await Reason(old));
        }
        // Sends the very batch that was just refused, so the secret is the only difference between
        // 401 and 200.
        using (HttpResponseMessage fresh = await server.Post(RecordServerApp.UpdatesPath, Batch("client1", "Users/owner1", "id", 2), second))
            Assert.Equal(HttpStatusCode.OK, fresh.StatusCode);
        // Stops the server before the callback reads the store, so nothing is writing to it
        // meanwhile.
        await server.StopAsync();
        await storedOnlyHashed(second);
    }

    /// <summary>
    /// Every row is sent with the secret of owner1 on client1. Users/owner1x shows that a bare
    /// prefix match on "Users/owner1" is not enough; whole segments must match. An event record
    /// must sit exactly one child below Events/name/key, so Events/AppOpened/platform is too short
    /// and Events/AppOpened/k1/deeper/x too deep. The last row names a client that the secret was
    /// not issued to.
    /// </summary>
    [Theory]
    [InlineData("client1", "Users/owner1", "id", 200, null)]
    [InlineData("client1", "Users/owner1/Analytics/", "DroneDestroyed/k1/Value", 200, null)]
    [InlineData("client1", "Events/AppOpened/k1", "platform", 200, null)]
    [InlineData("client1", "Users/someoneelse", "id", 403, "Users/someoneelse/id")]
    [InlineData("client1", "Users/owner1x", "id", 403, "Users/owner1x/id")]
    [InlineData("client1", "Admin", "x", 403, "Admin/x")]
    [InlineData("client1", "Events/AppOpened", "platform", 403, "Events/AppOpened/platform")]
    [InlineData("client1", "Events/AppOpened/k1/deeper", "x", 403, "Events/AppOpened/k1/deeper/x")]
    [InlineData("client2", "Users/owner1", "id", 403, "client2")]
    public async Task A_credential_writes_only_under_its_own_user_and_the_app_events(string client, string node, string child, int status, string? named)
    {
        await using var server = new ServerHost(ServerHost.Options(sqlitePath));
        await server.StartAsync();
        string secret = await server.RegisterAsync("owner1", "client1");
        using HttpResponseMessage answer = await server.Post(RecordServerApp.UpdatesPath, Batch(client, node, child), secret);
        Assert.Equal(status, (int)answer.StatusCode);
        if (named != null) Assert.Contains(named, await Reason(answer));
        await server.StopAsync();
        var stored = await new ServerTables.Sqlite(sqlitePath).Nodes("");
        // Each batch sets one child, so an accepted one leaves exactly one row and a refused one
        // must leave none.
        Assert.Equal(status == 200 ? 1 : 0, stored.Count);
    }

    [Fact]
    public Task An_app_event_is_written_once_and_another_installation_cannot_overwrite_it_on_sqlite() =>
        EventWrittenOnce(ServerHost.Options(sqlitePath), new ServerTables.Sqlite(sqlitePath));

    [PostgresFact]
    public async Task An_app_event_is_written_once_and_another_installation_cannot_overwrite_it_on_postgres()
    {
        await using FreshPostgresDatabase db = await FreshPostgresDatabase.CreateAsync();
        await EventWrittenOnce(ServerHost.Options(postgres: db.ConnectionString), new ServerTables.Postgres(db.ConnectionString));
    }

    /// <summary>
    /// Two clients write the same event key and then their own user record in one batch. The first
    /// event must stay, and the second client's own record must still be stored.
    /// </summary>
    static async Task EventWrittenOnce(RecordServerOptions options, ServerTables tables)
    {
        await using var server = new ServerHost(options);
        await server.StartAsync();
        string first = await server.RegisterAsync("first1", "client1"), second = await server.RegisterAsync("second1", "client2");
        foreach (var (client, secret, user) in new[] { ("client1", first, "first1"), ("client2", second, "second1") })
        {
            using HttpResponseMessage answer = await server.Post(RecordServerApp.UpdatesPath,
                "{\"client\":\"" + client + "\",\"updates\":[{\"seq\":1,\"update\":{\"node\":\"Events/AppOpened/k1\",\"set\":{\"platform\":\"" + user + "\"}}},"
                + "{\"seq\":2,\"update\":{\"node\":\"Users/" + user + "\",\"set\":{\"id\":\"" + user + "\"}}}]}", secret);
            // The second client gets OK as well: an event that already exists is passed over
            // without failing the rest of its batch.
            Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        }
        Assert.Equal("first1", Assert.Single(await tables.Nodes("Events/AppOpened/k1/")).Value);
        // Their own records are written as ever.
        Assert.Equal(["first1", "second1"], (await tables.Nodes("Users/")).Select(n => n.Value));
    }

    [Theory]
    [InlineData(null, "secret as a bearer token")]
    [InlineData("made-up-secret", "not issued here")]
    public async Task Updates_without_a_secret_it_issued_are_refused_with_401(string? bearer, string reason)
    {
        await using var server = new ServerHost(ServerHost.Options(sqlitePath));
        await server.StartAsync();
        // Registers the very user and client named in the batch, so the refusal is due to the
        // bearer and not to an unknown client.
        await server.RegisterAsync("owner1", "client1");
        using HttpResponseMessage answer = await server.Post(RecordServerApp.UpdatesPath, Batch("client1", "Users/owner1", "id"), bearer);
        Assert.Equal(HttpStatusCode.Unauthorized, answer.StatusCode);
        Assert.Contains(reason, await Reason(answer));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task Too_many_requests_from_one_credential_or_one_address_get_429_with_retry_after(bool perCredential)
    {
        // Only one of the two limits is tightened per case, so the 429 can be put down to that
        // limit. The loop sends 12 requests against a burst of 3 and a rate of 1 per second, far
        // more than is allowed unless the run is very slow.
        RecordServerOptions options = perCredential
            ? ServerHost.Options(sqlitePath) with { CredentialBurst = 3, CredentialRequestsPerSecond = 1 }
            : ServerHost.Options(sqlitePath) with { AddressBurst = 3, AddressRequestsPerSecond = 1 };
        await using var server = new ServerHost(options);
        await server.StartAsync();
        // The address case registers nobody and sends no bearer. Its requests get 401 until the
        // address has used up its burst, which shows that refused requests count too.
        string secret = perCredential ? await server.RegisterAsync("owner1", "client1") : "";
        var statuses = new List<int>();
        for (int i = 0; i < 12; i++)
        {
            using HttpResponseMessage answer = await server.Post(RecordServerApp.UpdatesPath, Batch("client1", "Users/owner1", "id", i + 1), perCredential ? secret : null);
            statuses.Add((int)answer.StatusCode);
            if (answer.StatusCode != HttpStatusCode.TooManyRequests) continue;
            // A missing header makes Delta null, and comparing null with >= gives false, so this
            // also checks that the header is there.
            Assert.True(answer.Headers.RetryAfter?.Delta >= TimeSpan.FromSeconds(1));
            Assert.Contains("too many requests", await Reason(answer));
        }
        Assert.Contains(429, statuses);
        // The first request must get its normal answer, or a server that refused everything with
        // 429 would pass.
        Assert.Equal(perCredential ? 200 : 401, statuses[0]);
        // Health checks are never held back.
        using HttpResponseMessage health = await server.Get("/health");
        Assert.Equal(HttpStatusCode.OK, health.StatusCode);
    }

    /// <summary>
    /// xUnit calls this after each test case, also after a failed one. The servers are disposed
    /// inside the tests, so they no longer use the path by then.
    /// </summary>
    public void Dispose()
    {
        sqlitePath.Dispose();
    }
}
