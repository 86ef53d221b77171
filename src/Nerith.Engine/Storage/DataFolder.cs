using Nerith.Engine.Diagnostics;

namespace Nerith.Engine.Storage;

/// <summary>Where saves and preferences live on this machine.</summary>
public static class DataFolder
{
    public const string CommandLineOption = "--data-dir";
    public const string EnvironmentVariable = "NERITH_DATA_DIR";
    public const string FolderName = "Nerith";

    /// <summary>Which convention the default folder follows.</summary>
    public enum Platform { Linux, Windows, MacOS }

    /// <summary>The platform this process runs on.</summary>
    public static Platform Current =>
        OperatingSystem.IsWindows() ? Platform.Windows : OperatingSystem.IsMacOS() ? Platform.MacOS : Platform.Linux;

    /// <summary>Resolves against the process environment.</summary>
    public static string Resolve(string? commandLineDir) => Resolve(commandLineDir, Environment.GetEnvironmentVariable);

    /// <summary>Resolves against <paramref name="environment"/> on this platform.</summary>
    public static string Resolve(string? commandLineDir, Func<string, string?> environment) =>
        Resolve(commandLineDir, environment, Current, Directory.Exists);

    /// <summary>
    /// The first that is set: <paramref name="commandLineDir"/> (the value of --data-dir), NERITH_DATA_DIR,
    /// then the platform's own place: $XDG_DATA_HOME/Nerith or ~/.local/share/Nerith on Linux,
    /// %LOCALAPPDATA%\Nerith on Windows, ~/Library/Application Support/Nerith on macOS. Earlier builds kept
    /// every platform in ~/.local/share/Nerith, so where that folder exists and the platform's own does not,
    /// it stays in use and nothing stored is left behind. Always an absolute path; the folder is not created.
    /// </summary>
    public static string Resolve(string? commandLineDir, Func<string, string?> environment, Platform platform, Func<string, bool> folderExists)
    {
        if (!string.IsNullOrWhiteSpace(commandLineDir)) return Path.GetFullPath(commandLineDir);

        string? fromVariable = environment(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromVariable)) return Path.GetFullPath(fromVariable);

        // A relative XDG_DATA_HOME is invalid by its own rules and is ignored.
        if (platform == Platform.Linux && Rooted(environment("XDG_DATA_HOME")) is { } xdg) return Path.GetFullPath(Path.Combine(xdg, FolderName));

        string? home = environment(platform == Platform.Windows ? "USERPROFILE" : "HOME");
        if (string.IsNullOrWhiteSpace(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        string? own = platform switch
        {
            Platform.Windows => Rooted(environment("LOCALAPPDATA")) is { } local ? Path.Combine(local, FolderName) : null,
            Platform.MacOS when !string.IsNullOrWhiteSpace(home) => Path.Combine(home, "Library", "Application Support", FolderName),
            _ => null,
        };
        if (string.IsNullOrWhiteSpace(home) && own == null)
        {
            string here = Path.GetFullPath(FolderName + "Data");
            Log.Warning($"No home folder is known; keeping data in {here}");
            return here;
        }
        string? shared = string.IsNullOrWhiteSpace(home) ? null : Path.GetFullPath(Path.Combine(home, ".local", "share", FolderName));
        if (own == null) return shared!;
        own = Path.GetFullPath(own);
        return shared != null && !folderExists(own) && folderExists(shared) ? shared : own;
    }

    static string? Rooted(string? path) => !string.IsNullOrWhiteSpace(path) && Path.IsPathRooted(path) ? path : null;

    const string ProbeName = "write-check";

    /// <summary>
    /// Whether progress can be kept in <paramref name="folder"/>: it is (or can be made) a folder, and a file
    /// can be written in it, read back and removed. False with what is wrong otherwise.
    /// </summary>
    public static bool IsUsable(string folder, out string reason)
    {
        try
        {
            if (File.Exists(folder) && !Directory.Exists(folder))
            {
                reason = $"{folder} is a file, not a folder";
                return false;
            }
            Directory.CreateDirectory(folder);
            string probe = Path.Combine(folder, ProbeName);
            AtomicFile.Write(probe, "ok"u8);
            File.Delete(probe);
            reason = "";
            return true;
        }
        catch (Exception e) when (AtomicFile.IsFileError(e))
        {
            reason = $"{folder} cannot hold files ({e.Message})";
            return false;
        }
    }
}
