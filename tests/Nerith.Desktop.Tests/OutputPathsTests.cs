/*
 * Checks OutputPaths.Check, which looks at the output files named in the launch options and
 * refuses those that would overwrite or collide with something. The constructor lays out one
 * example of each obstacle: a data folder with a save, a link to it, a plain folder and a pipe.
 * The refusal test puts one bad path into otherwise acceptable options, and the other test covers
 * paths that must pass.
 */
using System.Diagnostics;
using Nerith.Desktop;

namespace Nerith.Desktop.Tests;

[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class OutputPathsTests : IDisposable
{
    readonly string root = Directory.CreateTempSubdirectory("nerith-output-paths-").FullName;
    readonly string data;

    public OutputPathsTests()
    {
        data = Path.Combine(root, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "saves_playerData.nerith"), "progress");
        // A second name for the data folder: comparing path text alone would miss that
        // link-to-data/summary.png lands inside it.
        File.CreateSymbolicLink(Path.Combine(root, "link-to-data"), data);
        Directory.CreateDirectory(Path.Combine(root, "folder"));
        using Process mkfifo = Process.Start("mkfifo", [Path.Combine(root, "pipe")]);
        mkfifo.WaitForExit();
    }

    public void Dispose() => Directory.Delete(root, recursive: true);

    // Paths are relative to the test's folder; "data" is the data folder.
    [Theory]
    [InlineData("--record", "data/saves_playerData.nerith", "inside the data folder")]
    [InlineData("--audio-out", "data/logs/new.wav", "inside the data folder")]
    [InlineData("--summary-out", "link-to-data/summary.png", "inside the data folder")]
    [InlineData("--screenshot", "data", "inside the data folder")]
    [InlineData("--audio-out", "/dev/full", "is a device")]
    [InlineData("--summary-out", "folder", "is a folder")]
    [InlineData("--screenshot", "pipe", "is a pipe")]
    [InlineData("--record", "run.rec", "the recording given to --replay")]
    [InlineData("--summary-out", "out.wav", "--audio-out and --summary-out name the same file")]
    public void An_output_that_could_destroy_something_is_refused_before_anything_is_written(string option, string path, string reason)
    {
        string full = Path.IsPathRooted(path) ? path : Path.Combine(root, path);
        // The replay and audio paths are set in advance so that two rows have something to collide
        // with: run.rec is the file being replayed, and out.wav is already taken by --audio-out.
        var options = new LaunchOptions { DataDir = data, ReplayPath = Path.Combine(root, "run.rec"), AudioOutPath = Path.Combine(root, "out.wav") };
        options = option switch
        {
            "--record" => options with { RecordPath = full },
            "--audio-out" => options with { AudioOutPath = full },
            "--summary-out" => options with { SummaryOutPath = full },
            _ => options with { ScreenshotPath = full },
        };

        Assert.False(OutputPaths.Check(options, _ => null, out string error));

        // Most messages open with the option at fault. A clash between two outputs opens with both
        // names, so there the reason itself, which starts with "--", is the expected beginning.
        Assert.StartsWith(reason.StartsWith("--", StringComparison.Ordinal) ? reason : option, error);
        Assert.Contains(reason, error);
        Assert.Equal("progress", File.ReadAllText(Path.Combine(data, "saves_playerData.nerith")));
        // The row for data/logs/new.wav would leave this folder behind if the check created parent
        // folders before deciding.
        Assert.False(Directory.Exists(Path.Combine(data, "logs")));
    }

    [Fact]
    public void Outputs_beside_the_data_folder_and_over_old_files_pass_and_the_folder_from_the_environment_counts()
    {
        File.WriteAllText(Path.Combine(root, "old.wav"), "an earlier run");
        // DataDir is left unset, so the folder comes from NERITH_DATA_DIR. The name
        // data-summary.png begins like the data folder's path but lies beside it, so a bare text
        // prefix test would wrongly refuse it.
        var options = new LaunchOptions
        {
            RecordPath = Path.Combine(root, "new", "run.rec"),
            AudioOutPath = Path.Combine(root, "old.wav"),
            SummaryOutPath = Path.Combine(root, "data-summary.png"),
        };
        Assert.True(OutputPaths.Check(options, name => name == "NERITH_DATA_DIR" ? data : null, out string error), error);

        Assert.False(OutputPaths.Check(options with { RecordPath = Path.Combine(data, "run.rec") }, name => name == "NERITH_DATA_DIR" ? data : null, out error));
        Assert.Contains("inside the data folder", error);
    }
}
