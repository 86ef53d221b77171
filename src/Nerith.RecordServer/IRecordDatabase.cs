namespace Nerith.RecordServer;

/// <summary>Where the server keeps the records of every client.</summary>
public interface IRecordDatabase : IAsyncDisposable
{
    Task PrepareAsync(CancellationToken cancel);

    /// <summary>
    /// Applies the batch in one transaction: each update that this client's number has not delivered
    /// before is written, with server-time placeholders set to the time of the write; one already
    /// delivered is skipped. Returns how many were new.
    /// </summary>
    Task<int> ApplyAsync(IncomingBatch batch, CancellationToken cancel);
}
