/*
 * Runs a timed loop that writes numbered reports into each client's local store, wakes the client
 * to send them, and fires scheduled faults between ticks. `Run` owns the order: database first,
 * then servers, then clients, and teardown in reverse. Each client sends through its own
 * `MeasuringHandler`, and all of these feed one shared `Meter`. Sending goes on in the background,
 * so `Run` waits for the outboxes to empty before `Check` compares the database with the
 * per-client totals in `made`.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Nerith.Engine.Core;
using Nerith.Game.Services;
using Npgsql;

namespace Nerith.Bench;

/// <summary>
/// The record server under load and faults, all on loopback and bounded in time: a PostgreSQL of its
/// own, two server processes on it, and many game clients (the game's own client and local store, each
/// with its own credential) reporting steadily, half to each server. A quarter of the way in the
/// database is stopped for ten seconds; later one server is killed and started again. Then the clients
/// drain their outboxes, and the database is checked: every report made is there exactly once, in the
/// order its client made it.
/// </summary>
static class RecordServerFaultRun
{
    /// <summary>
    /// Given both to the servers on their command line and to each client, so the two sides must
    /// keep using this one constant.
    /// </summary>
    const string Token = "fault-run-registration";
    static readonly TimeSpan DatabaseDown = TimeSpan.FromSeconds(10);
    static readonly TimeSpan ServerDown = TimeSpan.FromSeconds(3);
    /// <summary>
    /// Ten ticks make a second, and `Run` divides the per-second rate by 10 to match; change the
    /// two together.
    /// </summary>
    static readonly TimeSpan Tick = TimeSpan.FromMilliseconds(100);
    static readonly TimeSpan DrainLimit = TimeSpan.FromSeconds(120);

    /// <summary>
    /// Returns 0 only when the count check passes, otherwise 1. The latencies and refusals are
    /// printed but do not affect the result.
    /// </summary>
    public static async Task<int> Run(string[] args)
    {
        int clients = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 200;
        int seconds = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 60;
        int perClientPerSecond = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 50;
        string script = FindScript();
        string pgDir = Path.Combine(Path.GetTempPath(), $"nerith-fault-pg-{Guid.NewGuid():N}");
        int pgPort = FreePort();
        // The script's `start` prints a connection string on standard output; trimming its line
        // end lets the pool setting be appended. Both servers and `Check` use the result.
        string database = (await Shell(script, "start", pgDir, pgPort.ToString(CultureInfo.InvariantCulture))).Trim() + ";Maximum Pool Size=40";
        var servers = new[] { new ServerProcess(FreePort(), database), new ServerProcess(FreePort(), database) };
        var mainLoop = new MainLoopQueue();
        var meter = new Meter();
        var fleet = new List<(SqliteRecordStore store, RecordServerClient client)>();
        try
        {
            foreach (ServerProcess server in servers) await server.StartAsync();
            // Marks this run's client names and record paths; `Check` counts nodes by the same
            // `Users/load{run}` prefix, so the two formats must stay in step.
            string run = Guid.NewGuid().ToString("N")[..6];
            var keys = new PushKeys();
            for (int c = 0; c < clients; c++)
            {
                SqliteRecordStore store = SqliteRecordStore.Open(null);
                store.KeepOutbox = true;
                // Even-numbered clients report to the first server and odd-numbered ones to the
                // second, so killing `servers[1]` cuts off half of the fleet while the other half
                // carries on.
                var client = new RecordServerClient(store, servers[c % 2].Address, $"load{run}c{c}", Token, mainLoop,
                    TimeSpan.FromMilliseconds(100), TimeSpan.FromSeconds(2), new MeasuringHandler(meter));
                fleet.Add((store, client));
            }

            Console.WriteLine($"{clients} clients, {perClientPerSecond} reports/s each, {seconds} s; two servers on one PostgreSQL");
            // Integer division rounds the rate down to a multiple of ten, with at least one report
            // a tick: 50 gives 5 per tick, 55 also gives 5, and 4 gives 1, which is 10 a second.
            int perTick = Math.Max(1, perClientPerSecond / 10);
            var made = new long[clients];
            // Must stay in time order, because the loop looks only at the first entry. A 60 s run
            // fires them at 15, 25, 36 and 39 s. In runs under about 29 s the kill falls due
            // before the database is back, and waits behind that entry.
            var faults = new List<(double at, string what, Func<Task> act)>
            {
                (seconds * 0.25, "PostgreSQL stopped", () => Shell(script, "halt", pgDir)),
                (seconds * 0.25 + DatabaseDown.TotalSeconds, "PostgreSQL started again", () => Shell(script, "resume", pgDir, pgPort.ToString(CultureInfo.InvariantCulture))),
                (seconds * 0.6, "server 2 killed", () => { servers[1].Kill(); return Task.CompletedTask; }),
                (seconds * 0.6 + ServerDown.TotalSeconds, "server 2 started again", () => servers[1].StartAsync()),
            };
            var clock = Stopwatch.StartNew();
            long deliveredAtEnd = 0;
            for (long tick = 0; clock.Elapsed.TotalSeconds < seconds; tick++)
            {
                for (int c = 0; c < clients; c++)
                {
                    var updates = new RecordUpdate[perTick];
                    for (int i = 0; i < perTick; i++)
                    {
                        string key = keys.Next();
                        // The value is the client's running number, counted from 0 across ticks.
                        // Each report writes two nodes, Value and Timestamp, which is why `Check`
                        // expects twice as many nodes as reports.
                        updates[i] = new RecordUpdate($"Users/load{run}c{c}/Analytics/",
                            [new($"DroneDestroyed/{key}/Value", (made[c] + i).ToString(CultureInfo.InvariantCulture)), new($"DroneDestroyed/{key}/Timestamp", RecordValue.ServerTime)]);
                    }
                    fleet[c].store.Apply(updates);
                    made[c] += perTick;
                    // Woken only after `Apply`, so the new reports are already in the store when
                    // the client looks.
                    fleet[c].client.Wake();
                }
                while (faults.Count > 0 && clock.Elapsed.TotalSeconds >= faults[0].at)
                {
                    Console.WriteLine($"  {clock.Elapsed.TotalSeconds,5:F1} s  {faults[0].what}");
                    // Awaited inside the loop, so no reports are made while a fault is being
                    // carried out; the ticks missed are made up afterwards.
                    await faults[0].act();
                    faults.RemoveAt(0);
                }
                mainLoop.RunPending(e => Console.WriteLine(e.Message));
                // Measured from the start of the run, not from the last tick. After a slow tick
                // the result is negative and the following ticks run without delay until the
                // schedule is caught up, which holds the average rate.
                TimeSpan next = Tick * (tick + 1) - clock.Elapsed;
                if (next > TimeSpan.Zero) await Task.Delay(next);
            }
            double runSeconds = clock.Elapsed.TotalSeconds;
            // Read before the drain, so the printed rate counts only what was delivered under
            // load, divided by the time the loop really took.
            deliveredAtEnd = fleet.Sum(f => f.client.Delivered);

            var drain = Stopwatch.StartNew();
            while (fleet.Any(f => f.store.OutboxCount > 0) && drain.Elapsed < DrainLimit) await Task.Delay(200);
            // Reaching the drain limit does not end the run: reports still waiting are printed
            // here, and `Check` then counts them as lost.
            long waiting = fleet.Sum(f => f.store.OutboxCount), setAside = fleet.Sum(f => f.store.SetAsideCount);

            long total = made.Sum();
            var (exactlyOnce, lost, doubled, outOfOrder) = await Check(database, run, made);
            Console.WriteLine($"reports made {total}, taken during the run {deliveredAtEnd} = {deliveredAtEnd / runSeconds:F0} reports/s; "
                + $"the rest drained in {drain.Elapsed.TotalSeconds:F1} s ({waiting} still waiting, {setAside} set aside)");
            Console.WriteLine(meter.Summary());
            Console.WriteLine($"count check: {(exactlyOnce ? "every report on the server exactly once, in order" : "FAILED")} "
                + $"(lost {lost}, doubled {doubled}, out of order {outOfOrder})");
            return exactlyOnce ? 0 : 1;
        }
        finally
        {
            // Each client is disposed before the store it works on. The servers and this process's
            // pooled connections go next, so that the database is stopped last, with its users
            // gone.
            foreach (var (store, client) in fleet)
            {
                client.Dispose();
                store.Dispose();
            }
            foreach (ServerProcess server in servers) server.Kill();
            NpgsqlConnection.ClearAllPools();
            await Shell(script, "stop", pgDir);
        }
    }

    /// <summary>Reads every delivery of this run back: per client, numbers 1 to what it made, each once, in rising order; and two nodes a report.</summary>
    static async Task<(bool ok, long lost, long doubled, long outOfOrder)> Check(string database, string run, long[] made)
    {
        await using var connection = new NpgsqlConnection(database);
        await connection.OpenAsync();
        var seen = new Dictionary<string, List<long>>();
        // Takes every row without filtering by run, which relies on the database having been
        // created for this run alone. Ordering by arrival is what lets the lists below show
        // reports that came out of turn.
        await using (var read = new NpgsqlCommand("SELECT client, seq FROM record_deliveries ORDER BY arrival", connection))
        await using (var rows = await read.ExecuteReaderAsync())
            while (await rows.ReadAsync())
            {
                string client = rows.GetString(0);
                if (!seen.TryGetValue(client, out var list)) seen[client] = list = [];
                list.Add(rows.GetInt64(1));
            }
        long delivered = seen.Values.Sum(l => (long)l.Count);
        // Worked example: a client that made 4 reports and has 1, 2, 2, 4 stored gives delivered
        // 4, doubled 1 and lost 4 - (4 - 1) = 1. The repeated 2 also counts once as out of order,
        // since each number must be greater than the one before.
        long doubled = seen.Values.Sum(l => (long)(l.Count - l.Distinct().Count()));
        long outOfOrder = seen.Values.Sum(l => (long)l.Zip(l.Skip(1)).Count(p => p.Second <= p.First));
        long total = made.Sum();
        long lost = total - (delivered - doubled);
        await using var nodes = new NpgsqlCommand("SELECT COUNT(*) FROM record_nodes WHERE starts_with(path, $1)", connection);
        nodes.Parameters.Add(new NpgsqlParameter { Value = $"Users/load{run}" });
        long nodeCount = (long)(await nodes.ExecuteScalarAsync())!;
        // Distinct whole numbers that start at 1 and whose highest equals their count have no
        // gaps. The first condition also fails the run if any client has no delivery at all.
        bool everyNumber = seen.Count == made.Length && seen.Values.All(l => l.Count == 0 || (l.Min() == 1 && l.Max() == l.Distinct().Count()));
        bool ok = lost == 0 && doubled == 0 && outOfOrder == 0 && everyNumber && nodeCount == 2 * total;
        return (ok, lost, doubled, outOfOrder);
    }

    /// <summary>One server process of our own, started and killed by us.</summary>
    sealed class ServerProcess(int port, string database)
    {
        Process? process;
        /// <summary>
        /// Fixed when the object is made, so a restarted server comes back on the same port and its
        /// clients find it without being told.
        /// </summary>
        public Uri Address { get; } = new($"http://127.0.0.1:{port}/");

        public async Task StartAsync()
        {
            var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
            // All clients share the loopback address, so the per-address limits are raised far
            // above the load. The slash that `Uri` adds is trimmed for `--urls`.
            foreach (string a in new[]
            {
                Path.Combine(AppContext.BaseDirectory, "Nerith.RecordServer.dll"), "--urls", Address.ToString().TrimEnd('/'),
                $"--RecordServer:Postgres={database}", $"--RecordServer:RegistrationToken={Token}",
                "--RecordServer:AddressRequestsPerSecond=1000000", "--RecordServer:AddressBurst=1000000", "--Logging:LogLevel:Default=Warning",
            }) start.ArgumentList.Add(a);
            process = Process.Start(start)!;
            // The output is thrown away but must still be read: with a redirected pipe left to
            // fill up, the server would block on its next write.
            process.OutputDataReceived += (_, _) => { };
            process.ErrorDataReceived += (_, _) => { };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(1) };
            // Returns at the first successful health answer. A refused connection, a timeout or an
            // error status leads to another try, 300 in all, with 100 ms between them.
            for (int i = 0; i < 300; i++)
            {
                try
                {
                    if ((await http.GetAsync(new Uri(Address, "health"))).IsSuccessStatusCode) return;
                }
                catch (Exception e) when (e is HttpRequestException or TaskCanceledException) { }
                await Task.Delay(100);
            }
            throw new InvalidOperationException($"the server on {Address} never became ready");
        }

        /// <summary>
        /// Can be called repeatedly or before any start, which the final clean-up relies on.
        /// Waiting for the exit means the old process is gone before `StartAsync` uses the port
        /// again.
        /// </summary>
        public void Kill()
        {
            if (process == null) return;
            if (!process.HasExited) process.Kill(entireProcessTree: true);
            process.WaitForExit();
            process.Dispose();
            process = null;
        }
    }

    /// <summary>Times every update request the clients make and counts the answers by kind.</summary>
    sealed class Meter
    {
        readonly ConcurrentQueue<double> latencies = new();
        /// <summary>
        /// Raised with `Interlocked`, because answers to many clients arrive on several threads at
        /// once.
        /// </summary>
        long taken, refused, limited, failing, unanswered;

        public void Answered(string path, int status, double milliseconds)
        {
            // Only successful update requests give a latency, while the counters below take in
            // every request sent through the handler, so `taken` can exceed the number of samples.
            if (path.EndsWith(RecordServerClient.UpdatesPath, StringComparison.Ordinal) && status is >= 200 and < 300) latencies.Enqueue(milliseconds);
            if (status is >= 200 and < 300) Interlocked.Increment(ref taken);
            else if (status == 429) Interlocked.Increment(ref limited);
            else if (status is >= 500 or 408) Interlocked.Increment(ref failing);
            else Interlocked.Increment(ref refused);
        }

        public void Unanswered() => Interlocked.Increment(ref unanswered);

        public string Summary()
        {
            double[] sorted = [.. latencies.Order()];
            // Picks by rank without interpolation. With 200 samples, p50 is index 100 and p99
            // index 198; `At(1)` would be index 200 and is held to 199, the maximum.
            double At(double q) => sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))];
            return $"requests: {taken} taken (latency p50 {At(0.5):F1} ms, p99 {At(0.99):F1} ms, max {At(1):F0} ms), "
                + $"{refused} refused (4xx), {limited} rate-limited (429), {failing} failing (5xx/408), {unanswered} unanswered";
        }
    }

    sealed class MeasuringHandler(Meter meter) : DelegatingHandler(new SocketsHttpHandler())
    {
        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancel)
        {
            long start = Stopwatch.GetTimestamp();
            try
            {
                HttpResponseMessage response = await base.SendAsync(request, cancel);
                meter.Answered(request.RequestUri!.AbsolutePath, (int)response.StatusCode, Stopwatch.GetElapsedTime(start).TotalMilliseconds);
                return response;
            }
            catch (Exception e) when (e is HttpRequestException or IOException or TaskCanceledException)
            {
                // Counted and then rethrown, so the client still sees the failure as it would
                // without the meter.
                meter.Unanswered();
                throw;
            }
        }
    }

    static int FreePort()
    {
        // Port 0 makes the system choose a free port; disposing the listener on return releases it
        // for the process that will bind it.
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    static string FindScript()
    {
        // Climbs from the build output towards the root, so the run does not depend on the working
        // directory.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, ".ci", "postgres.sh"))) return Path.Combine(dir.FullName, ".ci", "postgres.sh");
        throw new FileNotFoundException("no .ci/postgres.sh above " + AppContext.BaseDirectory);
    }

    static async Task<string> Shell(string script, params string[] args)
    {
        var start = new ProcessStartInfo("bash") { RedirectStandardOutput = true };
        start.ArgumentList.Add(script);
        foreach (string a in args) start.ArgumentList.Add(a);
        using Process process = Process.Start(start)!;
        // Read to the end before waiting for the exit, since a script blocked on a full pipe would
        // never finish. Anything the script leaves running must not hold its standard output open,
        // or this read does not return.
        string output = await process.StandardOutput.ReadToEndAsync();
        await process.WaitForExitAsync();
        if (process.ExitCode != 0) throw new InvalidOperationException($"{script} {string.Join(' ', args)} failed ({process.ExitCode})");
        return output;
    }
}
