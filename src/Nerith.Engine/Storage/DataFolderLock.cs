using Nerith.Engine.Diagnostics;

namespace Nerith.Engine.Storage;

/// <summary>
/// Held by the one running game that owns a data folder, so two instances never write over each other's
/// progress. The operating system drops it when the process ends, however it ends.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "nerith.lock";

    readonly FileStream stream;

    DataFolderLock(FileStream stream) => this.stream = stream;

    /// <summary>
    /// Takes the folder's lock; null with the reason when another instance holds it or it cannot be made.
    /// Once it is held no one else writes here, so the leftovers of interrupted writes are cleared.
    /// </summary>
    public static DataFolderLock? TryAcquire(string folder, out string reason)
    {
        string path = Path.Combine(folder, FileName);
        try
        {
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            int removed = AtomicFile.RemoveLeftovers(folder);
            if (removed > 0) Log.Info($"Removed {removed} unfinished temporary file(s) from {folder}");
            reason = "";
            return new DataFolderLock(stream);
        }
        catch (IOException) when (File.Exists(path))
        {
            reason = $"the data folder {folder} is in use by another running instance of Nerith";
            return null;
        }
        catch (Exception e) when (AtomicFile.IsFileError(e))
        {
            reason = $"the data folder's lock {path} cannot be taken ({e.Message})";
            return null;
        }
    }

    public void Dispose() => stream.Dispose();
}
