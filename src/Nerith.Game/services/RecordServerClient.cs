using System.Buffers;
using System.Net.Http.Headers;
using System.Text.Json;
using Nerith.Engine.Core;
using Nerith.Engine.Diagnostics;

namespace Nerith.Game.Services;

/// <summary>
/// Sends the local store's outbox to the record server, oldest first, one batch at a time, and removes
/// what the server has acknowledged. Every update carries this store's client id and its outbox number,
/// so the server keeps each exactly once however often a lost answer makes us send it again. While the
/// server is down or failing the outbox just grows on disk; the failure is logged once and retried with
/// a growing pause.
/// </summary>
public sealed class RecordServerClient : IDisposable
{
    public const string UpdatesPath = "v1/updates";
    const int BatchSize = 500;

    readonly SqliteRecordStore store;
    readonly MainLoopQueue mainLoop;
    readonly HttpClient http;
    readonly Uri endpoint;
    readonly TimeSpan firstRetry, lastRetry;
    readonly SemaphoreSlim wake = new(0, 1);
    readonly CancellationTokenSource stop = new();
    readonly Task loop;
    bool down;

    public RecordServerClient(SqliteRecordStore store, Uri server, string? token, MainLoopQueue mainLoop,
        TimeSpan? firstRetry = null, TimeSpan? lastRetry = null)
    {
        this.store = store;
        this.mainLoop = mainLoop;
        this.firstRetry = firstRetry ?? TimeSpan.FromMilliseconds(250);
        this.lastRetry = lastRetry ?? TimeSpan.FromSeconds(15);
        endpoint = new Uri(server, UpdatesPath);
        http = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
        if (!string.IsNullOrEmpty(token)) http.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", token);
        loop = Task.Run(Run);
    }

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
        TimeSpan retry = firstRetry;
        try
        {
            while (!token.IsCancellationRequested)
            {
                List<SqliteRecordStore.OutboxEntry> entries = store.PeekOutbox(BatchSize);
                if (entries.Count == 0)
                {
                    await wake.WaitAsync(token).ConfigureAwait(false);
                    continue;
                }
                string? failure = await Send(entries, token).ConfigureAwait(false);
                if (failure == null)
                {
                    retry = firstRetry;
                    continue;
                }
                Report(failure);
                await Task.Delay(retry, token).ConfigureAwait(false);
                retry = retry * 2 > lastRetry ? lastRetry : retry * 2;
            }
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested) { }
        catch (ObjectDisposedException) { }
    }

    /// <summary>Null when the server acknowledged the batch, else why not.</summary>
    async Task<string?> Send(List<SqliteRecordStore.OutboxEntry> entries, CancellationToken token)
    {
        try
        {
            using var content = new ByteArrayContent(Body(entries));
            content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
            using HttpResponseMessage response = await http.PostAsync(endpoint, content, token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode) return $"it answered {(int)response.StatusCode} {response.ReasonPhrase}";
            using JsonDocument answer = JsonDocument.Parse(await response.Content.ReadAsStringAsync(token).ConfigureAwait(false));
            long acked = answer.RootElement.GetProperty("acked").GetInt64();
            if (acked < entries[0].Seq) return "it acknowledged nothing of the batch";
            store.RemoveOutboxThrough(Math.Min(acked, entries[^1].Seq));
            Interlocked.Add(ref delivered, entries.Count(e => e.Seq <= acked));
            if (down)
            {
                down = false;
                mainLoop.Post(static () => Log.Info("Record server answers again; sending the reports that waited"));
            }
            return null;
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or JsonException or KeyNotFoundException or InvalidOperationException)
        {
            if (token.IsCancellationRequested) throw new OperationCanceledException(token);
            return e.Message;
        }
    }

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

    void Report(string failure)
    {
        if (down) return;
        down = true;
        string where = endpoint.GetLeftPart(UriPartial.Authority);
        mainLoop.Post(() => Log.Warning($"Record server at {where} is not taking reports ({failure}); they wait in the local record"));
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
