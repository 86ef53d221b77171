/*
 * Covers the checks made before the game opens its window: whether a display is named, whether the
 * data folder can be used and locked, and whether a screenshot can be written. Environment
 * variables are passed in as a lookup function, so the process's own are not touched. The second
 * class tests how DisplayProbe.Verdict turns a test window's exit code and printed text into a
 * message; it works on plain values and needs no display.
 */
using Nerith.Desktop;
using Nerith.Desktop.Platform;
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
    /// With no match, FirstOrDefault gives a tuple of nulls, so an unlisted name reads as null,
    /// just like one listed with a null value.
    /// </summary>
    static Func<string, string?> Environment(params (string name, string value)[] set) =>
        name => set.FirstOrDefault(v => v.name == name).value;

    [Theory]
    [InlineData(null, null, false, "neither DISPLAY nor WAYLAND_DISPLAY")]
    [InlineData("", "", false, "neither DISPLAY nor WAYLAND_DISPLAY")]
    [InlineData(":0", null, true, "")]
    [InlineData(":0", "wayland-0", true, "")]
    // The bundled window library talks to X11 only: a Wayland session needs XWayland's DISPLAY.
    [InlineData(null, "wayland-0", false, "XWayland")]
    public void A_window_needs_a_named_x11_display(string? x11, string? wayland, bool ok, string said)
    {
        var environment = Environment(("DISPLAY", x11!), ("WAYLAND_DISPLAY", wayland!));

        Assert.Equal(ok, StartupChecks.HasDisplay(environment, out string error));
        // An error text must be there exactly when the check fails. This also carries the passing
        // rows, since the Contains below holds for any text when the expected part is empty.
        Assert.Equal(ok, error.Length == 0);
        Assert.Contains(said, error);
    }

    [Theory]
    [InlineData(":1", "wayland-0", "DISPLAY=:1, WAYLAND_DISPLAY=wayland-0")]
    [InlineData(":99", null, "DISPLAY=:99, WAYLAND_DISPLAY not set")]
    [InlineData("", null, "DISPLAY not set, WAYLAND_DISPLAY not set")]
    public void The_display_variables_are_named_as_they_were_found(string? x11, string? wayland, string expected) =>
        Assert.Equal(expected, StartupChecks.DisplayVariables(Environment(("DISPLAY", x11!), ("WAYLAND_DISPLAY", wayland!))));

    [Fact]
    public void A_usable_folder_is_locked_and_a_second_instance_is_told_it_is_in_use()
    {
        string folder = Path.Combine(root, "data");

        DataFolderChoice first = StartupChecks.OpenDataFolder(folder, Environment());
        // Asked for while the first lock is still held. Both calls come from this one process, so
        // the lock must also keep out a second holder in the same process.
        DataFolderChoice second = StartupChecks.OpenDataFolder(folder, Environment());

        Assert.Equal((folder, null, null), (first.Folder, first.Warning, first.Error));
        Assert.NotNull(first.Lock);
        Assert.Null(second.Folder);
        Assert.Contains("in use", second.Error);
        // Releasing the first lock must make the folder available again, which the third call
        // proves.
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
        // A plain file where a folder is needed: no folder can be created at or below this path,
        // even by a user with full rights.
        string blocker = Path.Combine(root, "file");
        File.WriteAllText(blocker, "x");
        string? commandLine = how == Named.CommandLine ? blocker : null;
        // The command-line case also takes the last arm, so there the default folder is unusable
        // as well. It must still end in an error and not the milder warning, because the player
        // named a folder.
        var environment = how switch
        {
            Named.Variable => Environment((DataFolder.EnvironmentVariable, blocker)),
            // The default folder lies under XDG_DATA_HOME: under a file, it cannot be made.
            _ => Environment(("XDG_DATA_HOME", blocker)),
        };

        DataFolderChoice choice = StartupChecks.OpenDataFolder(commandLine, environment);

        Assert.Null(choice.Folder);
        Assert.Null(choice.Lock);
        // A choice carries either a warning or an error. The default folder gives a warning and
        // the game plays on without a folder; a named one gives an error that repeats the path, so
        // the player sees which setting to correct.
        if (how == Named.Default)
        {
            Assert.Null(choice.Error);
            Assert.StartsWith("Progress is not being saved", choice.Warning);
        }
        else
        {
            Assert.Null(choice.Warning);
            Assert.Contains(blocker, choice.Error);
        }
        Assert.Equal("x", File.ReadAllText(blocker));
    }

    [Theory]
    [InlineData("/dev/null/shot.png")]
    [InlineData("/proc/nerith/shot.png")]
    public void A_screenshot_into_a_folder_that_cannot_be_made_is_a_failure(string path)
    {
        // /dev/null is no folder and /proc accepts no new ones. Save has to report this by
        // returning false, not by throwing.
        Assert.False(Screenshot.Save(path));
    }
}

public class DisplayProbeVerdictTests
{
    const string Tried = "DISPLAY=:99, WAYLAND_DISPLAY not set";

    [Theory]
    // An unreachable display: the window library says so, then the native library falls over.
    [InlineData(139, "WARNING: GLFW: Error: 65550 Description: X11: Failed to open display :99\nWARNING: GLFW: Failed to initialize GLFW", "no display could be opened (tried " + Tried + ")")]
    [InlineData(1, "WARNING: GLFW: Failed to initialize GLFW", "no display could be opened (tried " + Tried + ")")]
    [InlineData(1, "WARNING: GLFW: Error: 65543 Description: GLX: Failed to create context", "could not open a window with an OpenGL 3.3 context")]
    [InlineData(134, "", "a test window on the display (tried " + Tried + ") ended the graphics library (exit code 134)")]
    public void A_failed_test_window_says_which_display_it_tried_and_what_went_wrong(int exitCode, string said, string expected)
    {
        // The printed text decides before the exit code does: the first two rows exit with 139 and
        // 1 but both report that the library failed to initialise, and get the same verdict. With
        // nothing printed, as in the last row, the exit code is all there is to report.
        string verdict = DisplayProbe.Verdict(exitCode, said, Tried);

        Assert.Contains(expected, verdict);
        Assert.DoesNotContain("crashed the graphics driver", verdict);
        // What the child printed follows, for a bug report.
        if (said.Length > 0) Assert.EndsWith(said, verdict);
    }

    [Fact]
    public void A_window_that_opened_is_no_error() => Assert.Equal("", DisplayProbe.Verdict(0, "some warning", Tried));

    [Fact]
    public void Without_display_variables_none_are_named() =>
        Assert.DoesNotContain("tried", DisplayProbe.Verdict(1, "", null));
}
