using System.Buffers;
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Nerith.Engine.Core;
using Nerith.Engine.Diagnostics;

namespace Nerith.Game.Services;

/// <summary>
/// Sends the local store's outbox to the record server, oldest first, one batch at a time, and removes
/// what the server has acknowledged. Every update carries this store's client id and its outbox number,
/// so the server keeps each exactly once however often a lost answer makes us send it again.
/// The installation first registers its user name and keeps the secret it gets beside the record; the
/// secret goes only over https or to this machine and never to the log.
/// An outage (no answer, 5xx, 408, 429) is logged once and retried after a random, growing pause that
/// honours Retry-After; the outbox just grows on disk meanwhile. A refusal (any other 4xx) is narrowed
/// down to the entry the server will not take, which is set aside in the outbox with the server's reason
/// (logged once) so that the entries behind it go on.
/// </summary>
public sealed class RecordServerClient : IDisposable
{
    public const string UpdatesPath = "v1/updates";
    public const string RegisterPath = "v1/register";
    const int BatchSize = 500;
    const int MaxReasonLength = 200;

    enum Answer { Taken, Refused, Unknown, Trouble }
    readonly record struct Outcome(Answer Kind, string Reason, TimeSpan? RetryAfter = null, JsonDocument? Body = null);

    readonly SqliteRecordStore store;
    readonly string user;
    readonly string? registrationToken;
    readonly MainLoopQueue mainLoop;
    readonly HttpClient http;
    readonly Uri updates, register;
    readonly string where;
    readonly RetryPause pause;
    readonly SemaphoreSlim wake = new(0, 1);
    readonly CancellationTokenSource stop = new();
    readonly HashSet<string> refusalsLogged = [];
    readonly Task loop;
    bool down;

    /// <param name="registrationToken">Shown once, to register; the secret the server answers with is what updates carry.</param>
    /// <param name="handler">What carries the requests (a measuring one in the benchmarks); by default the usual one.</param>
    public RecordServerClient(SqliteRecordStore store, Uri server, string user, string? registrationToken, MainLoopQueue mainLoop,
        TimeSpan? firstRetry = null, TimeSpan? lastRetry = null, HttpMessageHandler? handler = null)
    {
        if (!MaySendCredentials(server)) throw new ArgumentException("credentials go only over https or to a loopback address", nameof(server));
        this.store = store;
        this.user = user;
        this.registrationToken = registrationToken;
        this.mainLoop = mainLoop;
        pause = new RetryPause(firstRetry ?? TimeSpan.FromMilliseconds(250), lastRetry ?? TimeSpan.FromSeconds(15), Random.Shared);
        updates = new Uri(server, UpdatesPath);
        register = new Uri(server, RegisterPath);
        where = server.GetLeftPart(UriPartial.Authority);
        http = handler != null ? new HttpClient(handler) { Timeout = TimeSpan.FromSeconds(10) } : new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
        loop = Task.Run(Run);
    }

    /// <summary>Over https, or to this machine, where nothing on the way can read what is sent.</summary>
    public static bool MaySendCredentials(Uri server) => server.Scheme == Uri.UriSchemeHttps || server.IsLoopback;

    /// <summary>Updates delivered and acknowledged since start.</summary>
    public long Delivered => Interlocked.Read(ref delivered);
    long delivered;

    /// <summary>Something new is in the outbox. Safe from any thread, costs nothing when a wake is already pending.</summary>
    public void Wake()
    {
        if (wake.CurrentCount == 0)
        {
            try { wake.Release(); }
            catch (SemaphoreFullException) { }
        }
    }

    async Task Run()
    {
        CancellationToken token = stop.Token;
        int size = BatchSize;
        try
        {
            while (!token.IsCancellationRequested)
            {
                string? secret = store.Secret(user);
                if (secret == null)
                {
                    Outcome registered = await Register(token).ConfigureAwait(false);
                    if (registered.Kind != Answer.Taken) await Task.Delay(pause.Next(registered.RetryAfter), token).ConfigureAwait(false);
                    continue;
                }
                List<SqliteRecordStore.OutboxEntry> entries = store.PeekOutbox(size);
                if (entries.Count == 0)
                {
                    await wake.WaitAsync(token).ConfigureAwait(false);
                    continue;
                }
                Outcome outcome = await Post(updates, Body(entries), secret, token).ConfigureAwait(false);
                using JsonDocument? answer = outcome.Body;
                long? acked = outcome.Kind == Answer.Taken ? Acknowledged(answer!, entries) : null;
                if (outcome.Kind == Answer.Taken && acked == null) outcome = new Outcome(Answer.Trouble, "it acknowledged nothing of the batch");
                switch (outcome.Kind)
                {
                    case Answer.Taken:
                        long through = Math.Min(acked!.Value, entries[^1].Seq);
                        store.RemoveOutboxThrough(through);
                        Interlocked.Add(ref delivered, entries.Count(e => e.Seq <= through));
                        Answers();
                        size = Math.Min(BatchSize, size * 2);
                        break;
                    case Answer.Refused when entries.Count > 1:
                        // Halve until the one entry it will not take stands alone; the rest go through.
                        Answers();
                        size = entries.Count / 2;
                        break;
                    case Answer.Refused:
                        Answers();
                        store.SetAside(entries[0].Seq, entries[0].Seq, outcome.Reason);
                        LogRefusal("refused a report", outcome.Reason, "it is kept in the local record and not sent again");
                        break;
                    case Answer.Unknown:
                        // The server no longer knows this secret (a later registration replaced it, or its records were reset).
                        store.SaveSecret(user, null);
                        await Task.Delay(pause.Next(outcome.RetryAfter), token).ConfigureAwait(false);
                        break;
                    default:
                        Report(outcome.Reason);
                        await Task.Delay(pause.Next(outcome.RetryAfter), token).ConfigureAwait(false);
                        break;
                }
            }
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested) { }
        catch (ObjectDisposedException) { }
    }

    static long? Acknowledged(JsonDocument answer, List<SqliteRecordStore.OutboxEntry> entries) =>
        answer.RootElement.ValueKind == JsonValueKind.Object && answer.RootElement.TryGetProperty("acked", out JsonElement acked)
        && acked.TryGetInt64(out long seq) && seq >= entries[0].Seq ? seq : null;

    /// <summary>Asks for this installation's secret and keeps it.</summary>
    async Task<Outcome> Register(CancellationToken token)
    {
        var request = new ArrayBufferWriter<byte>(128);
        using (var json = new Utf8JsonWriter(request))
        {
            json.WriteStartObject();
            json.WriteString("user", user);
            json.WriteString("client", store.ClientId);
            json.WriteEndObject();
        }
        Outcome outcome = await Post(register, request.WrittenSpan.ToArray(), registrationToken, token).ConfigureAwait(false);
        using JsonDocument? answer = outcome.Body;
        if (outcome.Kind == Answer.Taken)
        {
            if (answer!.RootElement.ValueKind == JsonValueKind.Object && answer.RootElement.TryGetProperty("secret", out JsonElement secret)
                && secret.ValueKind == JsonValueKind.String && secret.GetString() is { Length: > 0 } text)
            {
                store.SaveSecret(user, text);
                Answers();
                return outcome;
            }
            outcome = new Outcome(Answer.Trouble, "its answer to the registration held no secret");
        }
        if (outcome.Kind is Answer.Refused or Answer.Unknown)
        {
            Answers();
            LogRefusal("would not register this installation", outcome.Reason, "the reports wait in the local record");
            return outcome;
        }
        Report(outcome.Reason);
        return outcome;
    }

    async Task<Outcome> Post(Uri to, byte[] body, string? bearer, CancellationToken token)
    {
        try
        {
            using var content = new ByteArrayContent(body);
            content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
            using var request = new HttpRequestMessage(HttpMethod.Post, to) { Content = content };
            if (!string.IsNullOrEmpty(bearer)) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", bearer);
            using HttpResponseMessage response = await http.SendAsync(request, token).ConfigureAwait(false);
            string text = await response.Content.ReadAsStringAsync(token).ConfigureAwait(false);
            int status = (int)response.StatusCode;
            if (response.IsSuccessStatusCode) return new Outcome(Answer.Taken, "", Body: JsonDocument.Parse(text));
            string reason = $"{status}: {Reason(text) ?? response.ReasonPhrase}";
            TimeSpan? after = RetryAfter(response);
            if (status == (int)HttpStatusCode.Unauthorized) return new Outcome(Answer.Unknown, reason, after);
            bool outage = status >= 500 || status is (int)HttpStatusCode.RequestTimeout or (int)HttpStatusCode.TooManyRequests || status < 400;
            return new Outcome(outage ? Answer.Trouble : Answer.Refused, reason, after);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or JsonException or IOException)
        {
            if (token.IsCancellationRequested) throw new OperationCanceledException(token);
            return new Outcome(Answer.Trouble, e.Message);
        }
    }

    /// <summary>The server's {"error": …}, cut short and made one printable line.</summary>
    static string? Reason(string body)
    {
        try
        {
            using JsonDocument doc = JsonDocument.Parse(body);
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("error", out JsonElement error)
                || error.ValueKind != JsonValueKind.String) return null;
            var line = new StringBuilder();
            foreach (char c in error.GetString()!)
            {
                if (line.Length == MaxReasonLength) break;
                line.Append(char.IsControl(c) ? ' ' : c);
            }
            return line.ToString();
        }
        catch (JsonException) { return null; }
    }

    static TimeSpan? RetryAfter(HttpResponseMessage response) => response.Headers.RetryAfter switch
    {
        { Delta: { } delta } => delta,
        { Date: { } date } => date - DateTimeOffset.UtcNow is { Ticks: > 0 } left ? left : TimeSpan.Zero,
        _ => null,
    };

    byte[] Body(List<SqliteRecordStore.OutboxEntry> entries)
    {
        var buffer = new ArrayBufferWriter<byte>(entries.Count * 200);
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("client", store.ClientId);
            json.WriteStartArray("updates");
            foreach (var entry in entries)
            {
                json.WriteStartObject();
                json.WriteNumber("seq", entry.Seq);
                json.WritePropertyName("update");
                json.WriteRawValue(entry.Body, skipInputValidation: true);
                json.WriteEndObject();
            }
            json.WriteEndArray();
            json.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }

    void Answers()
    {
        pause.Reset();
        if (!down) return;
        down = false;
        mainLoop.Post(static () => Log.Info("Record server answers again; sending the reports that waited"));
    }

    void Report(string failure)
    {
        if (down) return;
        down = true;
        mainLoop.Post(() => Log.Warning($"Record server at {where} is not taking reports ({failure}); they wait in the local record"));
    }

    void LogRefusal(string what, string reason, string then)
    {
        // Once for each kind of refusal: what was refused and the status, not every entry's own wording.
        if (!refusalsLogged.Add(what + reason[..Math.Max(0, reason.IndexOf(':'))])) return;
        mainLoop.Post(() => Log.Warning($"Record server at {where} {what} ({reason}); {then}"));
    }

    public void Dispose()
    {
        stop.Cancel();
        try { loop.Wait(TimeSpan.FromSeconds(2)); }
        catch (AggregateException) { }
        http.Dispose();
        stop.Dispose();
    }
}
