using Nerith.Engine.Diagnostics;
using Nerith.Engine.Storage;

namespace Nerith.Engine.Hosting;

/// <summary>
/// The temporary data folder a replay plays in. It goes when the replay ends, however it ends: disposed,
/// at process exit, on a crash; a copy left by a killed replay goes at the next replay's start.
/// </summary>
public sealed class ReplayFolder : IDisposable
{
    public const string Prefix = "nerith-replay-";
    /// <summary>A copy without a lock may belong to a replay that is still starting: only older ones are left-overs.</summary>
    static readonly TimeSpan startingGrace = TimeSpan.FromMinutes(1);

    int removed;

    ReplayFolder(string path)
    {
        Path = path;
        AppDomain.CurrentDomain.ProcessExit += OnExit;
        AppDomain.CurrentDomain.UnhandledException += OnCrash;
    }

    public string Path { get; }

    /// <summary>A new empty folder under the temporary folder; throws the IO error when there is none to be had.</summary>
    public static ReplayFolder Create()
    {
        RemoveLeftovers(System.IO.Path.GetTempPath());
        return new ReplayFolder(Directory.CreateTempSubdirectory(Prefix).FullName);
    }

    /// <summary>Removes the copies of replays that ended without removing theirs (killed): no one holds their lock.</summary>
    public static int RemoveLeftovers(string tempFolder)
    {
        int count = 0;
        try
        {
            foreach (string folder in Directory.EnumerateDirectories(tempFolder, Prefix + "*"))
            {
                bool locked = File.Exists(System.IO.Path.Combine(folder, DataFolderLock.FileName));
                if (!locked && DateTime.UtcNow - Directory.GetLastWriteTimeUtc(folder) < startingGrace) continue;
                using (DataFolderLock? held = DataFolderLock.TryAcquire(folder, out _))
                    if (held == null) continue;
                if (TryDelete(folder)) count++;
            }
        }
        catch (Exception e) when (AtomicFile.IsFileError(e)) { }
        if (count > 0) Log.Info($"Removed {count} data folder copies that earlier replays left in {tempFolder}");
        return count;
    }

    void OnExit(object? sender, EventArgs e) => Dispose();

    void OnCrash(object sender, UnhandledExceptionEventArgs e) => Dispose();

    public void Dispose()
    {
        if (Interlocked.Exchange(ref removed, 1) != 0) return;
        AppDomain.CurrentDomain.ProcessExit -= OnExit;
        AppDomain.CurrentDomain.UnhandledException -= OnCrash;
        if (!TryDelete(Path)) Log.Warning($"The replay's data folder {Path} could not be removed");
    }

    static bool TryDelete(string folder)
    {
        try
        {
            Directory.Delete(folder, recursive: true);
            return true;
        }
        catch (Exception e) when (AtomicFile.IsFileError(e))
        {
            return !Directory.Exists(folder);
        }
    }
}
