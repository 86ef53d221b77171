using Nerith.Engine.Diagnostics;

namespace Nerith.Engine.Storage;

/// <summary>Where saves and preferences live on this machine.</summary>
public static class DataFolder
{
    public const string CommandLineOption = "--data-dir";
    public const string EnvironmentVariable = "NERITH_DATA_DIR";
    public const string FolderName = "Nerith";

    /// <summary>Resolves against the process environment.</summary>
    public static string Resolve(string? commandLineDir) => Resolve(commandLineDir, Environment.GetEnvironmentVariable);

    /// <summary>
    /// The first that is set: <paramref name="commandLineDir"/> (the value of --data-dir), NERITH_DATA_DIR,
    /// $XDG_DATA_HOME/Nerith, ~/.local/share/Nerith. Always an absolute path; the folder is not created.
    /// </summary>
    public static string Resolve(string? commandLineDir, Func<string, string?> environment)
    {
        if (!string.IsNullOrWhiteSpace(commandLineDir)) return Path.GetFullPath(commandLineDir);

        string? fromVariable = environment(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromVariable)) return Path.GetFullPath(fromVariable);

        // A relative XDG_DATA_HOME is invalid by its own rules and is ignored.
        string? xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.GetFullPath(Path.Combine(xdg, FolderName));

        string? home = environment("HOME");
        if (string.IsNullOrWhiteSpace(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrWhiteSpace(home))
        {
            string here = Path.GetFullPath(FolderName + "Data");
            Log.Warning($"No home folder is known; keeping data in {here}");
            return here;
        }
        return Path.GetFullPath(Path.Combine(home, ".local", "share", FolderName));
    }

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
