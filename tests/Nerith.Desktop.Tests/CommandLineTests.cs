/*
 * Pins down how command-line arguments become LaunchOptions, by calling CommandLine.TryParse with
 * literal arguments and a fixed scene list. The first class covers accepted options, refusals with
 * their reason, and the usage text. The second checks that an explicit window size can be told
 * apart from a default one.
 */
using Nerith.Desktop;

namespace Nerith.Desktop.Tests;

public class CommandLineTests
{
    /// <summary>
    /// The scene names the parser may accept; their order matters to the usage test.
    /// </summary>
    static readonly string[] Scenes = ["GameScene", "BikeTest"];

    [Fact]
    public void Options_are_read_into_the_launch_settings()
    {
        Assert.True(CommandLine.TryParse(
            ["--scene", "BikeTest", "--screenshot", "out.png", "--frames", "90", "--data-dir", "/tmp/x", "--dev", "--input", "touch", "--size", "1920x1080", "--fps-report", "--fps-from", "800", "--seed", "-4", "--audio-out", "ride.wav"],
            Scenes, out LaunchOptions o, out _));
        // Compared as tuples, so a failure shows all six values at once.
        Assert.Equal(("BikeTest", "out.png", 90, "/tmp/x", true, InputMode.Touch), (o.Scene, o.ScreenshotPath, o.Frames, o.DataDir, o.Dev, o.Input));
        Assert.Equal((1920, 1080, true, 800, -4, "ride.wav"), (o.Width, o.Height, o.FpsReport, o.FpsFrom, o.Seed, o.AudioOutPath));
    }

    [Fact]
    public void Recording_replay_and_summary_files_are_read()
    {
        // Headless is accepted together with recording and a summary file, though the refusals
        // below reject it beside a screenshot.
        Assert.True(CommandLine.TryParse(["--record", "bug.rec", "--summary-out", "s.png", "--headless"], Scenes, out LaunchOptions rec, out _));
        Assert.True(CommandLine.TryParse(["--replay", "bug.rec", "--data-dir", "/tmp/copy"], Scenes, out LaunchOptions play, out _));
        Assert.Equal(("bug.rec", null, "s.png"), (rec.RecordPath, rec.ReplayPath, rec.SummaryOutPath));
        Assert.False(rec.Version);
        Assert.True(CommandLine.TryParse(["--version"], Scenes, out LaunchOptions version, out _) && version.Version);
        // The file option that was not given stays null, which keeps recording and replaying
        // apart.
        Assert.Equal((null, "bug.rec", "/tmp/copy"), (play.RecordPath, play.ReplayPath, play.DataDir));
    }

    /// <summary>
    /// Covers missing values, bad values, stray words and options that exclude each other, such as
    /// a replay with its own seed or scene. An option name is no value, so "--frames --dev" fails,
    /// yet a leading dash alone is not the test: "--seed -4" is accepted above. Headless with a
    /// screenshot is refused in either order.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--scene")]
    [InlineData("--scene", "Nowhere")]
    [InlineData("--input", "joystick")]
    [InlineData("--input")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "-5")]
    [InlineData("--frames", "ten")]
    [InlineData("--frames", "--dev")]
    [InlineData("--fps-from")]
    [InlineData("--fps-from", "-1")]
    [InlineData("--fps-from", "--fps-report")]
    [InlineData("--size", "100x100")]
    [InlineData("--size", "wide")]
    [InlineData("--screenshot")]
    [InlineData("--audio-out")]
    [InlineData("--audio-out", "--headless")]
    [InlineData("--data-dir", " ")]
    [InlineData("stray")]
    [InlineData("--headless", "--screenshot", "out.png")]
    [InlineData("--screenshot", "out.png", "--frames", "5", "--headless")]
    [InlineData("--record")]
    [InlineData("--replay", "--headless")]
    [InlineData("--summary-out")]
    [InlineData("--replay", "b.rec", "--seed", "3")]
    [InlineData("--replay", "b.rec", "--scene", "BikeTest")]
    public void Unknown_or_malformed_options_are_refused_with_a_reason(params string[] args)
    {
        Assert.False(CommandLine.TryParse(args, Scenes, out _, out string error));
        // Only the presence of a reason is checked, so its wording may change freely.
        Assert.False(string.IsNullOrWhiteSpace(error));
    }

    /// <summary>
    /// Expects the names joined by a comma and a space, in the order passed in.
    /// </summary>
    [Fact]
    public void The_usage_lists_the_scenes() =>
        Assert.Contains("GameScene, BikeTest", CommandLine.UsageFor(Scenes));
}

public class WindowSizeOptionTests
{
    /// <summary>
    /// Parsing succeeds in all three cases; only the flag differs, and asking for fullscreen does
    /// not set it.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--size", "800x600" }, true)]
    [InlineData(new[] { "--fullscreen" }, false)]
    [InlineData(new string[0], false)]
    public void Only_an_explicit_size_counts_as_given(string[] args, bool given)
    {
        Assert.True(CommandLine.TryParse(args, ["GameScene"], out LaunchOptions o, out _));
        Assert.Equal(given, o.SizeGiven);
    }
}
