using System.Globalization;

namespace Nerith.Engine.Diagnostics;

/// <summary>
/// Every log line of a run, in "logs/nerith.log" under the data folder. Each start moves the earlier
/// runs' files one place back (nerith.1.log is the run before) and drops the oldest, so the folder
/// never grows past the last few runs. Lines may come from any thread.
/// </summary>
public sealed class LogFile : IDisposable
{
    public const string FolderName = "logs";
    public const string FileName = "nerith.log";
    /// <summary>Runs kept, this one included.</summary>
    public const int DefaultRunsKept = 5;

    readonly StreamWriter writer;
    readonly object gate = new();
    bool closed;

    LogFile(string path, StreamWriter writer)
    {
        Path = path;
        this.writer = writer;
        Log.MessageLogged += Write;
    }

    public string Path { get; }

    /// <summary>The file of the run <paramref name="runsBack"/> runs ago (0 is this run).</summary>
    public static string PathOf(string dataFolder, int runsBack) =>
        System.IO.Path.Combine(dataFolder, FolderName, runsBack == 0 ? FileName : $"nerith.{runsBack}.log");

    /// <summary>Rotates the older files and starts this run's; null (with a warning) when the folder takes no files.</summary>
    public static LogFile? Open(string dataFolder, int runsKept = DefaultRunsKept)
    {
        runsKept = Math.Max(1, runsKept);
        try
        {
            Directory.CreateDirectory(System.IO.Path.Combine(dataFolder, FolderName));
            File.Delete(PathOf(dataFolder, runsKept - 1));
            for (int back = runsKept - 2; back >= 0; back--)
            {
                string from = PathOf(dataFolder, back);
                if (File.Exists(from)) File.Move(from, PathOf(dataFolder, back + 1), overwrite: true);
            }
            string path = PathOf(dataFolder, 0);
            return Over(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read), path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The log file could not be written in {dataFolder}: {e.Message}");
            return null;
        }
    }

    /// <summary>The log of this run into <paramref name="stream"/>, flushed line by line: the lines before a crash are the ones that matter.</summary>
    internal static LogFile Over(Stream stream, string path) => new(path, new StreamWriter(stream) { AutoFlush = true });

    void Write(LogLine line)
    {
        string stamped = string.Create(CultureInfo.InvariantCulture, $"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} [{line.Level}] {line.Message}");
        lock (gate)
        {
            if (closed) return;
            try
            {
                writer.WriteLine(stamped);
            }
            catch (IOException)
            {
                // A full disk must not take the game down; the console still has warnings and errors.
            }
        }
    }

    public void Dispose()
    {
        Log.MessageLogged -= Write;
        lock (gate)
        {
            if (closed) return;
            closed = true;
            // Its last flush meets the same full disk the lines did: the game ends normally all the same.
            try { writer.Dispose(); }
            catch (IOException) { }
        }
    }
}
