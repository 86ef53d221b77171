/*
 * Exercises the checks made before the game opens a window: whether a display is named, whether
 * the data folder can be locked, and whether a screenshot can be saved. Environment variables are
 * passed in as a lookup function, so the tests never change those of the process. Each test works
 * in a fresh folder that the constructor makes and Dispose removes with its contents.
 */
using Nerith.Desktop;
using Nerith.Desktop.Rendering;
using Nerith.Engine.Storage;

namespace Nerith.Desktop.Tests;

[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class StartupChecksTests : IDisposable
{
    readonly string root = Path.Combine(Path.GetTempPath(), "nerith-desktop-tests", Guid.NewGuid().ToString("N"));

    public StartupChecksTests() => Directory.CreateDirectory(root);

    public void Dispose() => Directory.Delete(root, recursive: true);

    /// <summary>
    /// A name not in the list yields null, as an unset variable does, because FirstOrDefault falls
    /// back to a default tuple.
    /// </summary>
    static Func<string, string?> Environment(params (string name, string value)[] set) =>
        name => set.FirstOrDefault(v => v.name == name).value;

    [Theory]
    [InlineData(null, null, false)]
    [InlineData("", "", false)]
    [InlineData(":0", null, true)]
    [InlineData(null, "wayland-0", true)]
    public void A_window_needs_a_named_display(string? x11, string? wayland, bool ok)
    {
        var environment = Environment(("DISPLAY", x11!), ("WAYLAND_DISPLAY", wayland!));

        Assert.Equal(ok, StartupChecks.HasDisplay(environment, out string error));
        // The error text is empty exactly when the check succeeds.
        Assert.Equal(ok, error.Length == 0);
        if (!ok) Assert.Contains("DISPLAY", error);
    }

    [Fact]
    public void A_usable_folder_is_locked_and_a_second_instance_is_told_it_is_in_use()
    {
        string folder = Path.Combine(root, "data");

        DataFolderChoice first = StartupChecks.OpenDataFolder(folder, Environment());
        // The first lock is still held here, so the same folder must be refused.
        DataFolderChoice second = StartupChecks.OpenDataFolder(folder, Environment());

        Assert.Equal((folder, null, null), (first.Folder, first.Warning, first.Error));
        Assert.NotNull(first.Lock);
        Assert.Null(second.Folder);
        Assert.Contains("in use", second.Error);
        // Releasing the first lock is what lets the third opening succeed.
        first.Lock!.Dispose();
        using DataFolderLock? later = StartupChecks.OpenDataFolder(folder, Environment()).Lock;
        Assert.NotNull(later);
    }

    public enum Named { CommandLine, Variable, Default }

    [Theory]
    [InlineData(Named.CommandLine)]
    [InlineData(Named.Variable)]
    [InlineData(Named.Default)]
    public void An_unusable_folder_stops_the_game_when_named_and_plays_on_unsaved_by_default(Named how)
    {
        // A plain file stands where a folder is needed, so no folder can be made at or below this
        // path.
        string blocker = Path.Combine(root, "file");
        File.WriteAllText(blocker, "x");
        string? commandLine = how == Named.CommandLine ? blocker : null;
        var environment = how switch
        {
            Named.Variable => Environment((DataFolder.EnvironmentVariable, blocker)),
            // The default folder lies under XDG_DATA_HOME: under a file, it cannot be made.
            _ => Environment(("XDG_DATA_HOME", blocker)),
        };

        DataFolderChoice choice = StartupChecks.OpenDataFolder(commandLine, environment);

        Assert.Null(choice.Folder);
        Assert.Null(choice.Lock);
        if (how == Named.Default)
        {
            // Nobody named this folder, so the failure is only a warning; with a named one it is
            // an error that quotes the path.
            Assert.Null(choice.Error);
            Assert.StartsWith("Progress is not being saved", choice.Warning);
        }
        else
        {
            Assert.Null(choice.Warning);
            Assert.Contains(blocker, choice.Error);
        }
        // The failed attempt must leave the file in the way untouched.
        Assert.Equal("x", File.ReadAllText(blocker));
    }

    [Theory]
    [InlineData("/dev/null/shot.png")]
    [InlineData("/proc/nerith/shot.png")]
    public void A_screenshot_into_a_folder_that_cannot_be_made_is_a_failure(string path)
    {
        // /dev/null is a device, not a folder, and /proc takes no new folders, so both fail even
        // for an administrator.
        Assert.False(Screenshot.Save(path));
    }
}
