namespace Nerith.RecordServer;

/// <summary>Where the server keeps the records of every client, and the credentials it issued.</summary>
public interface IRecordDatabase : IAsyncDisposable
{
    /// <summary>Brings the schema to this server's version; returns the version it found and the one it left.</summary>
    Task<(int From, int To)> PrepareAsync(CancellationToken cancel);

    /// <summary>
    /// Applies the batch in one transaction: each update that this client's number has not delivered
    /// before is written, with server-time placeholders set to the time of the write; one already
    /// delivered is skipped. Returns how many were new.
    /// </summary>
    Task<int> ApplyAsync(IncomingBatch batch, CancellationToken cancel);

    /// <summary>
    /// Binds the hash of a new secret to the user name. A user already bound to the same client gets the
    /// new secret instead of the old one (a register whose answer was lost is asked again); false when
    /// the user is bound to another client.
    /// </summary>
    Task<bool> RegisterAsync(string user, string client, byte[] secretHash, CancellationToken cancel);

    /// <summary>The installation the secret with this hash was issued to, or null.</summary>
    Task<Credential?> FindAsync(byte[] secretHash, CancellationToken cancel);

    /// <summary>Throws unless the database answers.</summary>
    Task PingAsync(CancellationToken cancel);
}
