namespace Nerith.Game.Services;

/// <summary>
/// The user record: a tree of texts addressed by slash-separated paths. Writes only; each update is
/// applied atomically and a server-time placeholder takes the store's own time as it is applied.
/// </summary>
public interface IRecordStore : IDisposable
{
    /// <summary>Applies the updates in order, each all or none. Throws when the store cannot take them; then none is applied.</summary>
    void Apply(IReadOnlyList<RecordUpdate> updates);
}
