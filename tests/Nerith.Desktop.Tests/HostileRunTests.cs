/*
 * Starts the built game as a child process and judges it from outside: by exit code, printed text
 * and the files left on disk. Each test gets a root folder with a data folder holding one save,
 * and a separate temp folder that the child receives as TMPDIR. Run launches the game and collects
 * its output; Recorded uses Run to make a sound recording, which the replay tests then play,
 * damage or play under bad conditions.
 */
using System.Diagnostics;
using Nerith.Engine.Hosting;

namespace Nerith.Desktop.Tests;

/// <summary>The program itself, headless, handed paths and files that could destroy a save, hang it or abort it.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class HostileRunTests : IDisposable
{
    static readonly string program = Path.Combine(AppContext.BaseDirectory, "Nerith.dll");
    /// <summary>
    /// When the test host is itself dotnet, the same executable runs the game, so both use one
    /// runtime. Otherwise dotnet is looked up on the PATH.
    /// </summary>
    static readonly string host = Environment.ProcessPath is { } p && Path.GetFileNameWithoutExtension(p) == "dotnet" ? p : "dotnet";

    readonly string root = Directory.CreateTempSubdirectory("nerith-hostile-run-").FullName;
    readonly string data, temp;

    public HostileRunTests()
    {
        data = Path.Combine(root, "data");
        temp = Path.Combine(root, "tmp");
        Directory.CreateDirectory(data);
        Directory.CreateDirectory(temp);
        // The known content lets a test prove that a refused run left the save alone.
        File.WriteAllText(Path.Combine(data, "saves_playerData.nerith"), "progress");
    }

    public void Dispose() => Directory.Delete(root, recursive: true);

    /// <summary>Runs the game to its end; a run that hangs is killed and fails the test. <paramref name="limitFileKb"/>
    /// caps every file it writes (a disk that fills), with the signal that would kill it ignored.</summary>
    (int code, string output) Run(string[] args, string? tmpdir = null, int? limitFileKb = null)
    {
        var start = new ProcessStartInfo(limitFileKb != null ? "bash" : host) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (limitFileKb is { } kb)
        {
            start.ArgumentList.Add("-c");
            // After -c and the script, bash takes the next argument as $0 and the rest as $@, so
            // $0 is the dotnet host and $@ is the program with its arguments. An ignored signal
            // stays ignored across exec, so a write past the cap fails with an error instead of
            // killing the game. The exec also puts the game in bash's place, so the exit code and
            // the kill below concern the game itself.
            start.ArgumentList.Add($"trap '' XFSZ; ulimit -f {kb}; exec \"$0\" \"$@\"");
            start.ArgumentList.Add(host);
        }
        start.ArgumentList.Add(program);
        foreach (string a in args) start.ArgumentList.Add(a);
        start.Environment["TMPDIR"] = tmpdir ?? temp;
        // A variable set on the developer's machine would otherwise be inherited and point the
        // game at another data folder.
        start.Environment.Remove("NERITH_DATA_DIR");
        // The runtime's double-mapped code memory is a file of its own, which the cap would refuse.
        if (limitFileKb != null) start.Environment["DOTNET_EnableWriteXorExecute"] = "0";
        using Process game = Process.Start(start)!;
        // Both streams are read while the game runs. If they were read one after the other, or
        // only after the exit, a full pipe could block the child and look like a hang.
        var output = game.StandardOutput.ReadToEndAsync();
        var errors = game.StandardError.ReadToEndAsync();
        if (!game.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            game.Kill(entireProcessTree: true);
            Assert.Fail($"the game hung: {string.Join(' ', args)}");
        }
        return (game.ExitCode, output.Result + errors.Result);
    }

    /// <summary>
    /// Records into root/recorded, not the data folder, so the guarded save plays no part. A
    /// recording that fails ends the test here with the game's output, before a later assertion can
    /// mislead.
    /// </summary>
    string Recorded(int frames)
    {
        string rec = Path.Combine(root, $"run-{frames}.rec");
        var (code, output) = Run(["--headless", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", Path.Combine(root, "recorded"), "--record", rec]);
        Assert.True(code == 0, output);
        return rec;
    }

    public enum Case { RecordOverASave, AudioToADevice, AudioUnderAFile, ReplayAPipe, ReplayWithoutTemp, ReplayOfProc, DamagedRecording }

    [Theory]
    [InlineData(Case.RecordOverASave, "inside the data folder")]
    [InlineData(Case.AudioToADevice, "/dev/full is a device")]
    [InlineData(Case.AudioUnderAFile, "the sound cannot be recorded")]
    [InlineData(Case.ReplayAPipe, "is no recording")]
    [InlineData(Case.ReplayWithoutTemp, "no temporary folder to play it in")]
    [InlineData(Case.ReplayOfProc, "the data folder /proc ")]
    [InlineData(Case.DamagedRecording, "the recording is damaged")]
    public void What_would_destroy_a_file_hang_or_abort_is_refused_with_code_1_and_nothing_left_behind(Case what, string message)
    {
        // Nothing ever writes to this pipe, so simply opening it for reading would block: the
        // replay must notice what it is before opening it that way.
        string pipe = Path.Combine(root, "pipe");
        using (Process mkfifo = Process.Start("mkfifo", [pipe])) mkfifo.WaitForExit();
        File.WriteAllText(Path.Combine(root, "file"), "x");
        string? tmpdir = null;
        string[] args = ["--headless", "--frames", "5", "--data-dir", data];
        switch (what)
        {
            case Case.RecordOverASave: args = [.. args, "--record", Path.Combine(data, "saves_playerData.nerith")]; break;
            case Case.AudioToADevice: args = [.. args, "--audio-out", "/dev/full"]; break;
            case Case.AudioUnderAFile: args = [.. args, "--audio-out", Path.Combine(root, "file", "run.wav")]; break;
            case Case.ReplayAPipe: args = ["--headless", "--replay", pipe]; break;
            case Case.ReplayWithoutTemp:
                args = ["--headless", "--replay", Recorded(10)];
                // This folder is never created, so the child's TMPDIR names a place that does not
                // exist. Recorded has already run with the usual temp folder.
                tmpdir = Path.Combine(root, "gone");
                break;
            case Case.ReplayOfProc: args = ["--headless", "--replay", Recorded(10), "--data-dir", "/proc"]; break;
            default:
                string rec = Recorded(200);
                byte[] bytes = File.ReadAllBytes(rec);
                // Flips a single bit in the middle and leaves the length unchanged, so the damage
                // has to be found from the content. A file that merely ends early is a different
                // case, tested further down.
                bytes[bytes.Length / 2] ^= 0x10;
                File.WriteAllBytes(rec, bytes);
                args = ["--headless", "--replay", rec];
                break;
        }

        var (code, output) = Run(args, tmpdir);

        Assert.True(code == 1, output);
        Assert.Contains(message, output);
        Assert.Equal("progress", File.ReadAllText(Path.Combine(data, "saves_playerData.nerith")));
        // Refused replays must not leave their working copy behind either.
        Assert.Empty(Directory.GetFileSystemEntries(temp, ReplayFolder.Prefix + "*"));
        if (what != Case.AudioToADevice) Assert.Empty(Directory.GetFiles(root, "*.wav*", SearchOption.AllDirectories));
    }

    [Fact]
    public void A_replay_plays_in_a_copy_that_is_gone_when_it_ends()
    {
        string rec = Recorded(30);

        var (code, output) = Run(["--headless", "--replay", rec]);

        Assert.True(code == 0, output);
        Assert.Contains("the run ended in the recorded state", output);
        // The printed path shows that the copy really was made under the test's temp folder;
        // without this, the empty folder checked next would also fit a replay that made no copy.
        Assert.Contains("in " + Path.Combine(temp, ReplayFolder.Prefix), output);
        Assert.Empty(Directory.GetFileSystemEntries(temp));
    }

    [Fact]
    public void A_disk_that_fills_under_a_recording_stops_it_plays_on_and_ends_with_code_1_and_the_file_plays_to_the_cut()
    {
        string rec = Path.Combine(root, "full.rec");

        // The cap is 2 KB per file, and 1500 frames are meant to outgrow it. The game's printed
        // text goes to a pipe, which the cap does not touch, so the message about the stopped
        // recording still arrives.
        var (code, output) = Run(["--headless", "--scene", "Master", "--frames", "1500", "--data-dir", Path.Combine(root, "recorded"), "--record", rec], limitFileKb: 2);

        Assert.True(code == 1, output);
        Assert.Contains("Recording stopped at frame", output);
        // Replayed without the cap. A cut recording still counts as a success, unlike the damaged
        // one, which ends with code 1.
        var (replayed, replayOutput) = Run(["--headless", "--replay", rec]);
        Assert.True(replayed == 0, replayOutput);
        Assert.Contains("the recording was cut off", replayOutput);
    }
}
