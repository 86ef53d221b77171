namespace Nerith.Engine.Storage;

/// <summary>
/// File writes that never leave a half-written file: the data goes to a temporary file next to the
/// target, is flushed to the disk, read back and compared, and only then renamed over the target in one
/// step. A crash leaves either the old file or the new one, and the old one is never replaced by bytes that
/// did not come back as written.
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
            if (!ReadsBackAs(temp, data)) throw new IOException($"{temp} did not read back as written");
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
                if (Directory.Exists(source) && new DirectoryInfo(source).LinkTarget == null) Directory.Move(source, candidate);
                else File.Move(source, candidate, overwrite: false);
                return candidate;
            }
            catch (IOException) when (Exists(candidate))
            {
                // Someone took the name between the check and the move; try the next.
            }
        }
        throw new IOException($"no free name to set {source} aside");
    }

    /// <summary>
    /// Deletes the temporary files that interrupted writes left in <paramref name="folder"/> and in the
    /// folders directly inside it (screenshots and session logs are written there), only names of the form
    /// this class makes, never through a link. Call it only while holding the folder's lock, or a live
    /// writer's file could go. Returns how many went.
    /// </summary>
    public static int RemoveLeftovers(string folder)
    {
        int removed = 0;
        try
        {
            foreach (string path in Directory.EnumerateFiles(folder, "*.tmp", LeftoverSearch))
            {
                if (!IsOurTemporary(Path.GetFileName(path))) continue;
                if (TryDelete(path)) removed++;
            }
        }
        catch (Exception e) when (IsFileError(e)) { }
        return removed;
    }

    static readonly EnumerationOptions LeftoverSearch = new()
    {
        RecurseSubdirectories = true,
        MaxRecursionDepth = 1,
        AttributesToSkip = FileAttributes.ReparsePoint,
        IgnoreInaccessible = true,
    };

    /// <summary>"&lt;target name&gt;.&lt;32 hex digits&gt;.tmp", as <see cref="Write"/> names them.</summary>
    static bool IsOurTemporary(string name)
    {
        const int Suffix = 1 + 32 + 4;
        if (name.Length <= Suffix || !name.EndsWith(".tmp", StringComparison.Ordinal) || name[^Suffix] != '.') return false;
        foreach (char c in name.AsSpan(name.Length - Suffix + 1, 32))
            if (!char.IsAsciiHexDigitLower(c)) return false;
        return true;
    }

    static bool ReadsBackAs(string path, ReadOnlySpan<byte> expected)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
        if (stream.Length != expected.Length) return false;
        byte[] buffer = new byte[Math.Min(expected.Length, 64 * 1024)];
        int offset = 0;
        while (offset < expected.Length)
        {
            int got = stream.Read(buffer, 0, Math.Min(buffer.Length, expected.Length - offset));
            if (got <= 0 || !buffer.AsSpan(0, got).SequenceEqual(expected.Slice(offset, got))) return false;
            offset += got;
        }
        return true;
    }

    /// <summary>The errors a file operation can meet on a user's machine (as opposed to a bug).</summary>
    public static bool IsFileError(Exception e) =>
        e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException or System.Security.SecurityException;

    static bool Exists(string path) => File.Exists(path) || Directory.Exists(path);

    static bool TryDelete(string path)
    {
        try
        {
            File.Delete(path);
            return true;
        }
        catch (Exception e) when (IsFileError(e))
        {
            return false;
        }
    }
}
