using Nerith.Engine.Storage;

namespace Nerith.Desktop;

/// <summary>Where progress goes this run, or why the game must not start.</summary>
internal sealed record DataFolderChoice(string? Folder, DataFolderLock? Lock, string? Warning, string? Error);

/// <summary>What must hold before the window opens: a display to open it on, and a data folder we may keep progress in.</summary>
internal static class StartupChecks
{
    /// <summary>
    /// On Linux and the BSDs an X11 display must be named: the bundled window library talks to X11 only, so a
    /// Wayland session serves it through XWayland, which sets DISPLAY.
    /// </summary>
    public static bool HasDisplay(Func<string, string?> environment, out string error)
    {
        error = "";
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return true;
        if (!string.IsNullOrEmpty(environment("DISPLAY"))) return true;
        error = string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"))
            ? "no display: neither DISPLAY nor WAYLAND_DISPLAY is set. Start Nerith from a desktop session (or under Xvfb), or run it with --headless."
            : $"no X11 display: WAYLAND_DISPLAY is set ({environment("WAYLAND_DISPLAY")}) but DISPLAY is not. Nerith's window library talks to X11 only; "
              + "on Wayland it needs XWayland, which sets DISPLAY (most Wayland desktops start it by themselves).";
        return false;
    }

    /// <summary>The display variables the window library is given, as a player can check them: "DISPLAY=:0, WAYLAND_DISPLAY not set".</summary>
    public static string DisplayVariables(Func<string, string?> environment)
    {
        static string One(string name, string? value) => string.IsNullOrEmpty(value) ? $"{name} not set" : $"{name}={value}";
        return One("DISPLAY", environment("DISPLAY")) + ", " + One("WAYLAND_DISPLAY", environment("WAYLAND_DISPLAY"));
    }

    /// <summary>
    /// Resolves the data folder and checks it can hold files, then takes its lock. A folder the player named
    /// (--data-dir or NERITH_DATA_DIR) that cannot be used is an error; the default folder falls back to
    /// playing without saving, with a warning. A folder in use by another instance is always an error.
    /// </summary>
    public static DataFolderChoice OpenDataFolder(string? commandLineDir, Func<string, string?> environment)
    {
        bool named = !string.IsNullOrWhiteSpace(commandLineDir) || !string.IsNullOrWhiteSpace(environment(DataFolder.EnvironmentVariable));
        string folder;
        try { folder = DataFolder.Resolve(commandLineDir, environment); }
        catch (Exception e) when (AtomicFile.IsFileError(e))
        {
            return Unusable(named, $"'{commandLineDir ?? environment(DataFolder.EnvironmentVariable)}' is not a usable path ({e.Message})");
        }
        if (!DataFolder.IsUsable(folder, out string reason)) return Unusable(named, reason);
        DataFolderLock? held = DataFolderLock.TryAcquire(folder, out reason);
        return held == null ? new DataFolderChoice(null, null, null, reason) : new DataFolderChoice(folder, held, null, null);
    }

    static DataFolderChoice Unusable(bool named, string reason) =>
        named
            ? new DataFolderChoice(null, null, null, $"cannot keep progress there: {reason}")
            : new DataFolderChoice(null, null, $"Progress is not being saved: {reason}", null);
}
