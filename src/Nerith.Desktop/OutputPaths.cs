using System.Runtime.InteropServices;
using Nerith.Engine.Storage;

namespace Nerith.Desktop;

/// <summary>
/// The files the command line asks the game to write, checked before anything is opened for writing: none
/// inside the data folder (a recording named like a save would empty it), none the file being replayed,
/// no two the same, and each a regular file or nothing.
/// </summary>
internal static class OutputPaths
{
    public static bool Check(LaunchOptions options, Func<string, string?> environment, out string error)
    {
        error = "";
        var outputs = new List<(string option, string path, string real)>(4);
        string? dataFolder = null;
        try { dataFolder = Canonical(DataFolder.Resolve(options.DataDir, environment)); }
        catch (Exception e) when (AtomicFile.IsFileError(e)) { /* the data folder's own check reports it */ }
        string? replayed = null;
        if (options.ReplayPath != null && !TryCanonical(options.ReplayPath, out replayed)) replayed = null;

        foreach (var (option, path) in new[] { ("--record", options.RecordPath), ("--audio-out", options.AudioOutPath), ("--summary-out", options.SummaryOutPath), ("--screenshot", options.ScreenshotPath) })
        {
            if (path == null) continue;
            if (!TryCanonical(path, out string real)) error = $"{option} {path} is not a usable path";
            else if (dataFolder != null && IsWithin(real, dataFolder)) error = $"{option} {path} is inside the data folder {dataFolder}, where it could overwrite progress";
            else if (real == replayed) error = $"{option} {path} is the recording given to --replay";
            else if (outputs.Find(o => o.real == real) is { option: not null } other) error = $"{other.option} and {option} name the same file {path}";
            else if (!OutputFile.CanReplace(real, out string reason)) error = $"{option}: {reason}";
            if (error.Length > 0) return false;
            outputs.Add((option, path, real));
        }
        return true;
    }

    static bool IsWithin(string path, string folder) =>
        path == folder || path.StartsWith(folder.EndsWith(Path.DirectorySeparatorChar) ? folder : folder + Path.DirectorySeparatorChar, StringComparison.Ordinal);

    static bool TryCanonical(string path, out string real)
    {
        try
        {
            real = Canonical(path);
            return true;
        }
        catch (Exception e) when (AtomicFile.IsFileError(e))
        {
            real = "";
            return false;
        }
    }

    /// <summary>The absolute path with every link in its existing part resolved, so a link into the data folder is seen as inside it.</summary>
    static string Canonical(string path)
    {
        string full = Path.GetFullPath(path);
        if (OperatingSystem.IsWindows()) return full;
        string existing = full, rest = "";
        while (!Path.Exists(existing) && Path.GetDirectoryName(existing) is { } parent)
        {
            rest = rest.Length == 0 ? Path.GetFileName(existing) : Path.Combine(Path.GetFileName(existing), rest);
            existing = parent;
        }
        nint resolved = RealPath(existing, 0);
        if (resolved == 0) return full;
        try { return Path.Join(Marshal.PtrToStringUTF8(resolved), rest); }
        finally { Free(resolved); }
    }

    [DllImport("libc", EntryPoint = "realpath", SetLastError = true)]
    static extern nint RealPath([MarshalAs(UnmanagedType.LPUTF8Str)] string path, nint resolved);

    [DllImport("libc", EntryPoint = "free")]
    static extern void Free(nint pointer);
}
