namespace Nerith.Engine.Storage;

/// <summary>
/// File writes that never leave a half-written file: the data goes to a temporary file next to the
/// target, is flushed to the disk, then renamed over the target in one step. A crash leaves either the
/// old file or the new one.
/// </summary>
public static class AtomicFile
{
    /// <summary>How many numbered names <see cref="SetAside"/> tries before giving up.</summary>
    const int AsideAttempts = 10000;

    /// <summary>Replaces <paramref name="path"/> with <paramref name="data"/>, creating its folder if needed.
    /// Throws the IO error when it cannot; the previous file is then left as it was.</summary>
    public static void Write(string path, ReadOnlySpan<byte> data)
    {
        string target = Path.GetFullPath(path);
        string? folder = Path.GetDirectoryName(target);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        string temp = $"{target}.{Guid.NewGuid():N}.tmp";
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(data);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, target, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary><see cref="Write"/> that reports failure instead of throwing; the caller logs it with its context.</summary>
    public static bool TryWrite(string path, ReadOnlySpan<byte> data, out string? error)
    {
        try
        {
            Write(path, data);
            error = null;
            return true;
        }
        catch (Exception e) when (IsFileError(e))
        {
            error = e.Message;
            return false;
        }
    }

    /// <summary>
    /// Renames a bad file to the first free name "&lt;name&gt;.bad-N" beside it, never overwriting anything,
    /// and returns the new path. Throws the IO error when it cannot.
    /// </summary>
    public static string SetAside(string path)
    {
        string source = Path.GetFullPath(path);
        for (int n = 1; n <= AsideAttempts; n++)
        {
            string candidate = $"{source}.bad-{n}";
            if (Exists(candidate)) continue;
            try
            {
                File.Move(source, candidate, overwrite: false);
                return candidate;
            }
            catch (IOException) when (Exists(candidate))
            {
                // Someone took the name between the check and the move; try the next.
            }
        }
        throw new IOException($"no free name to set {source} aside");
    }

    /// <summary>The errors a file operation can meet on a user's machine (as opposed to a bug).</summary>
    public static bool IsFileError(Exception e) =>
        e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException or System.Security.SecurityException;

    static bool Exists(string path) => File.Exists(path) || Directory.Exists(path);

    static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (IsFileError(e)) { }
    }
}
