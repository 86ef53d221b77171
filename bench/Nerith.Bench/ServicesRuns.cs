/*
 * Provides two measured runs that take string arguments, print their results and return an exit
 * code. The throughput run starts a record server in this process on a loopback port, registers
 * its clients, then times them posting batches built beforehand. The frame run steps the game
 * headless through alternating phases with remote reporting off and on, against a port where
 * nothing was started or a server holding a different registration token. It then compares the
 * frame times and counts the reports in the local store. Both get their port from the same helper,
 * and each cleans up only after its server or game has stopped.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Nerith.Engine.Core;
using Nerith.Engine.Hosting;
using Nerith.Game.Content;
using Nerith.Game.Items;
using Nerith.Game.Services;
using Nerith.RecordServer;

namespace Nerith.Bench;

/// <summary>Measured runs of the record server and of the game's reporting while the server is in trouble.</summary>
static class ServicesRuns
{
    /// <summary>
    /// Names the environment variable holding the PostgreSQL setting for the throughput run; unset
    /// or empty, the run uses a temporary SQLite file.
    /// </summary>
    const string PostgresVariable = "NERITH_TEST_POSTGRES";

    /// <summary>
    /// Binding to port 0 makes the system pick an unused port, which is read back before the probe
    /// closes on return. The caller can then bind a server to it, or leave it without a listener to
    /// play an unreachable server.
    /// </summary>
    static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    /// <summary>
    /// Preparation is awaited before the server starts listening, so no request can arrive ahead of
    /// it. The caller owns the returned app and has to stop and dispose it.
    /// </summary>
    static async Task<(WebApplication app, Uri address)> StartServer(RecordServerOptions options)
    {
        var address = new Uri($"http://127.0.0.1:{FreePort()}/");
        WebApplication app = RecordServerApp.Build(["--urls", address.ToString().TrimEnd('/'), "--Logging:LogLevel:Default=Warning"], options);
        await RecordServerApp.PrepareAsync(app);
        await app.StartAsync();
        return (app, address);
    }

    /// <summary>
    /// Goes both into the server's options and into the registration request's header; the two must
    /// match for registration to be accepted.
    /// </summary>
    const string BenchToken = "bench-registration";

    /// <summary>Registers an installation whose user name and client id are both <paramref name="name"/>; returns its secret.</summary>
    static async Task<string> Register(HttpClient http, Uri server, string name)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, new Uri(server, RecordServerClient.RegisterPath))
        {
            Content = new StringContent($$"""{"user":"{{name}}","client":"{{name}}"}""", Encoding.UTF8, "application/json"),
        };
        request.Headers.Authorization = new("Bearer", BenchToken);
        using HttpResponseMessage answer = await http.SendAsync(request);
        // A refused registration throws here, ending the run before anything is timed.
        answer.EnsureSuccessStatusCode();
        using var doc = System.Text.Json.JsonDocument.Parse(await answer.Content.ReadAsStringAsync());
        return doc.RootElement.GetProperty("secret").GetString()!;
    }

    /// <summary>Several clients at once, each sending batches of 500 reports (two nodes each), as the game's client does.</summary>
    public static async Task<int> RecordServerThroughput(string[] args)
    {
        // With the defaults, 4 clients × 40 batches × 500 reports make 80,000 reports.
        int clients = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 4;
        int batches = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 40;
        const int perBatch = 500;
        string? postgres = Environment.GetEnvironmentVariable(PostgresVariable);
        string sqlite = Path.Combine(Path.GetTempPath(), $"nerith-bench-{Guid.NewGuid():N}.db");
        // The request limits are set far above what a run sends, because all clients share one
        // loopback address and throttling would distort the rate.
        var options = new RecordServerOptions
        {
            Postgres = postgres is { Length: > 0 } ? postgres : null,
            SqlitePath = sqlite,
            RegistrationToken = BenchToken,
            CredentialRequestsPerSecond = 1_000_000, CredentialBurst = 1_000_000, AddressRequestsPerSecond = 1_000_000, AddressBurst = 1_000_000,
        };
        var (app, address) = await StartServer(options);
        var endpoint = new Uri(address, RecordServerClient.UpdatesPath);
        // Eight random hex digits keep client names distinct between runs, which matters for a
        // PostgreSQL database that outlives the run. The same name is built again at registration
        // and must match the one in the bodies.
        string run = Guid.NewGuid().ToString("N")[..8];
        var keys = new PushKeys();

        // Bodies are made before the clock starts: the server is measured, not the JSON writing here.
        var bodies = new byte[clients][][];
        for (int c = 0; c < clients; c++)
        {
            bodies[c] = new byte[batches][];
            string client = $"bench{run}c{c}";
            for (int b = 0; b < batches; b++)
            {
                var json = new StringBuilder(perBatch * 200).Append("{\"client\":\"").Append(client).Append("\",\"updates\":[");
                for (int i = 0; i < perBatch; i++)
                {
                    // Numbers run on across a client's batches, starting at 1: batch 0 holds 1 to
                    // 500 and batch 1 starts at 501. The cast comes before the multiplication, so
                    // the product is computed as a long.
                    long seq = (long)b * perBatch + i + 1;
                    string key = keys.Next();
                    if (i > 0) json.Append(',');
                    json.Append("{\"seq\":").Append(seq).Append(",\"update\":")
                        .Append(SqliteRecordStore.Encode(new RecordUpdate($"Users/{client}/Analytics/",
                            [new($"DroneDestroyed/{key}/Value", "1"), new($"DroneDestroyed/{key}/Timestamp", RecordValue.ServerTime)])))
                        .Append('}');
                }
                bodies[c][b] = Encoding.UTF8.GetBytes(json.Append("]}").ToString());
            }
        }

        using var http = new HttpClient();
        var secrets = new string[clients];
        for (int c = 0; c < clients; c++) secrets[c] = await Register(http, address, $"bench{run}c{c}");
        var clock = Stopwatch.StartNew();
        // Clients run concurrently, but each awaits an answer before posting its next batch, so
        // its sequence numbers go out in order.
        await Task.WhenAll(Enumerable.Range(0, clients).Select(async c =>
        {
            foreach (byte[] body in bodies[c])
            {
                using var request = new HttpRequestMessage(HttpMethod.Post, endpoint) { Content = new ByteArrayContent(body) };
                request.Content.Headers.ContentType = new("application/json");
                request.Headers.Authorization = new("Bearer", secrets[c]);
                using HttpResponseMessage response = await http.SendAsync(request);
                // One failed batch makes the whole run throw, so a printed rate covers only
                // accepted batches.
                response.EnsureSuccessStatusCode();
            }
        }));
        clock.Stop();
        int reports = clients * batches * perBatch;
        Console.WriteLine($"record server on {(postgres is { Length: > 0 } ? "PostgreSQL" : "SQLite")}: {reports} reports from {clients} clients in {clock.Elapsed.TotalSeconds:F2} s = {reports / clock.Elapsed.TotalSeconds:F0} reports/s");
        await app.StopAsync();
        await app.DisposeAsync();
        // SQLite may leave write-ahead log and shared-memory files beside the database; the
        // existence check skips those that were not created.
        foreach (string f in new[] { sqlite, sqlite + "-wal", sqlite + "-shm" }) if (File.Exists(f)) File.Delete(f);
        return 0;
    }

    /// <summary>
    /// One headless run of "Master" at 60 frames a second, its game time cut into phases that switch
    /// remote reporting off and on; while on, the server is unreachable (down) or refuses every batch
    /// (errors). A busy player's ten reports a second go on throughout. Prints the mean frame times of
    /// the two kinds of phase, their ratio, and whether the local record kept every report.
    /// </summary>
    public static async Task<int> FramesWithServerTrouble(string[] args)
    {
        double minutes = args.Length > 0 ? double.Parse(args[0], CultureInfo.InvariantCulture) : 10;
        // Any other second argument, or none, selects the unreachable server.
        bool errors = args.Length > 1 && args[1] == "errors";
        WebApplication? refusing = null;
        Uri server;
        if (errors)
        {
            // This server does answer, but its registration token is meant to differ from the
            // game's, so trouble comes as refusals instead of failed connections.
            string db = Path.Combine(Path.GetTempPath(), $"nerith-bench-{Guid.NewGuid():N}.db");
            (refusing, server) = await StartServer(new RecordServerOptions { SqlitePath = db, RegistrationToken = "not-the-games" });
        }
        else server = new Uri($"http://127.0.0.1:{FreePort()}/");

        string folder = Path.Combine(Path.GetTempPath(), $"nerith-frames-{Guid.NewGuid():N}");
        ServiceSettings.TrySetRecordServer(server.ToString());
        var runtime = new Runtime(new RuntimeOptions { DataFolder = folder, Seed = 1 });
        GameContent.Register(runtime);
        runtime.Prefs.SetInt(nameof(SavingManager.Prefs.TutorialCompleted), 1);
        runtime.Scenes.LoadNow("Master");
        var host = new HeadlessHost(runtime, 1f / 60f);
        // A minute of play first, so the first phase does not carry the start-up's warming.
        host.Run(3600);
        ServerManager manager = ServerManager.serverManager!;

        // An even number gives both kinds of phase the same count. Ten minutes are 36,000 frames,
        // so each phase lasts 1,800 frames, or 30 seconds of game time.
        const int phases = 20;
        int frames = (int)(minutes * 60 * 60);
        int perPhase = frames / phases;
        var phaseMeans = new[] { new List<double>(), new List<double>() };
        int reports = 0;
        for (int phase = 0; phase < phases; phase++)
        {
            // Even phases run with reporting off and odd ones with it on; alternating spreads any
            // slow drift in frame time over both kinds.
            int on = phase % 2;
            manager.SetRemoteReporting(on == 1);
            double sum = 0;
            for (int f = 0; f < perPhase; f++)
            {
                // The clock starts before the report is made, so the cost of making it counts
                // towards the frame.
                long start = Stopwatch.GetTimestamp();
                // Every sixth frame at 60 a second gives ten reports a second, in both kinds of
                // phase.
                if (f % 6 == 0)
                {
                    ServerManager.ReportAnalytics(AnalyticsType.ItemPickedup, "Copper", AnalyticsSaveType.push);
                    reports++;
                }
                host.Step();
                sum += Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            }
            phaseMeans[on].Add(sum / perPhase);
        }
        // Gives the writer up to 30 seconds to finish queued work, so that late reports are in the
        // store when it is counted.
        ServerManager.Services!.Writer!.WaitIdle(TimeSpan.FromSeconds(30));
        string prefix = "Users/" + ServerManager.userName + "/Analytics/ItemPickedup/";
        // Only paths ending in "/Value" count, so other nodes stored under the same report do not
        // inflate the number.
        int kept = ServerManager.Services.Store!.Read(prefix).Count(n => n.Path.EndsWith("/Value", StringComparison.Ordinal));
        long waiting = ServerManager.Services.Store.OutboxCount;
        // The median phase of each kind: a stray stall of the shared machine moves one phase, not the answer.
        double off = Median(phaseMeans[0]), with = Median(phaseMeans[1]);
        Console.WriteLine($"Master headless, {minutes:F1} min of game time, server {(errors ? "refusing the game's registration" : "down")}:");
        Console.WriteLine($"  frame time (median of {phases / 2} phases each) {off:F3} ms with remote reporting off, {with:F3} ms with it on: ratio {with / off:F3}");
        Console.WriteLine($"  {reports} reports made, {kept} in the local record, {waiting} updates waiting for the server");
        runtime.Shutdown();
        if (refusing != null) { await refusing.StopAsync(); await refusing.DisposeAsync(); }
        // Pooled SQLite connections can keep database files open after use, and on Windows open
        // files would make deleting the folder fail.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(folder, recursive: true);
        // Success depends only on the local record holding exactly the reports made; the frame
        // time ratio is printed but not judged.
        return kept == reports ? 0 : 1;
    }

    /// <summary>
    /// Sorts the caller's list in place and needs at least one value. With ten values it averages
    /// those at indexes 4 and 5.
    /// </summary>
    static double Median(List<double> values)
    {
        values.Sort();
        int n = values.Count;
        return n % 2 == 1 ? values[n / 2] : (values[n / 2 - 1] + values[n / 2]) / 2;
    }
}
