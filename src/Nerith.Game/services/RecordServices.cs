using Nerith.Engine.Core;
using Nerith.Engine.Diagnostics;

namespace Nerith.Game.Services;

/// <summary>
/// The record's plumbing for one run: the local store in the data folder, the writer that feeds it off
/// the main thread and, when an address is set and remote reporting is on, the client that forwards it
/// to the record server.
/// </summary>
public sealed class RecordServices : IDisposable
{
    readonly MainLoopQueue mainLoop;
    RecordServerClient? remote;

    RecordServices(SqliteRecordStore? store, MainLoopQueue mainLoop)
    {
        Store = store;
        this.mainLoop = mainLoop;
        if (store == null) return;
        Writer = new RecordWriter(store, mainLoop);
        Writer.Written += () => remote?.Wake();
    }

    /// <summary>Null when the store could not be opened: nothing is recorded this run.</summary>
    public SqliteRecordStore? Store { get; }
    public RecordWriter? Writer { get; }
    public RecordServerClient? Remote => remote;
    public bool Available => Store != null;

    public static RecordServices Open(string? dataFolder, MainLoopQueue mainLoop)
    {
        try
        {
            return new RecordServices(SqliteRecordStore.Open(dataFolder), mainLoop);
        }
        catch (Exception e)
        {
            Log.Error($"Could not open the analytics record in {dataFolder ?? "memory"} ({e.GetType().Name}: {e.Message}); nothing is recorded this run");
            return new RecordServices(null, mainLoop);
        }
    }

    /// <summary>
    /// Starts or stops forwarding to <paramref name="server"/> as <paramref name="user"/>; reports made while
    /// off stay local only. A server that is neither https nor on this machine gets nothing (no credential
    /// crosses a network in the clear); the reports wait in the outbox for a better address.
    /// </summary>
    public void SetRemote(Uri? server, bool on, string user, string? registrationToken = null, TimeSpan? firstRetry = null, TimeSpan? lastRetry = null)
    {
        if (Store == null) return;
        bool forward = on && server != null;
        Store.KeepOutbox = forward;
        if (!forward || !RecordServerClient.MaySendCredentials(server!))
        {
            if (forward) Log.Warning($"Record server at {server!.GetLeftPart(UriPartial.Authority)} is plain http and not this machine: "
                + "credentials go only over https or to a loopback address, so nothing is sent; the reports wait in the local record");
            remote?.Dispose();
            remote = null;
            return;
        }
        remote ??= new RecordServerClient(Store, server!, user, registrationToken, mainLoop, firstRetry, lastRetry);
        remote.Wake();
    }

    /// <summary>False when nothing could take the update (no store, or the queue is full).</summary>
    public bool Enqueue(RecordUpdate update) => Writer != null && Writer.TryEnqueue(update);

    public void Dispose()
    {
        Writer?.Dispose();
        remote?.Dispose();
        remote = null;
        Store?.Dispose();
    }
}
