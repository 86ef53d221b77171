/*
 * Runs LogFile against a real folder: an open LogFile receives what is sent to the static Log, and
 * disposing it ends that. Tests therefore close the file before they read it back, and pick out
 * their own lines by the folder path that Marked adds. The cases cover levels, the rotation
 * between runs, a blocked folder, parallel writers and a disk that refuses each write.
 */
using Nerith.Engine.Diagnostics;

namespace Nerith.Engine.Tests.Storage;

public sealed class LogFileTests : IDisposable
{
    readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    // Other tests log at the same time; each line here carries this test's folder so it can be told apart.
    string Marked(string text) => $"{text} ({folder.Path})";

    /// <summary>
    /// Zero runs back is nerith.log, one is nerith.1.log, and so on. Lines keep their file order,
    /// so tests may index them.
    /// </summary>
    string[] OurLines(int runsBack) =>
        File.ReadAllLines(LogFile.PathOf(folder.Path, runsBack)).Where(l => l.Contains(folder.Path, StringComparison.Ordinal)).ToArray();

    [Fact]
    public void Every_level_goes_into_the_file_with_its_level_and_nothing_after_it_is_closed()
    {
        using (LogFile? file = LogFile.Open(folder.Path))
        {
            Assert.NotNull(file);
            Assert.Equal(Path.Combine(folder.Path, "logs", "nerith.log"), file.Path);
            Log.Info(Marked("Next Tier"));
            Log.Warning(Marked("low"));
            Log.Error(Marked("broken"));
        }
        Log.Info(Marked("after the end"));

        string[] lines = OurLines(0);
        Assert.Equal(3, lines.Length);
        Assert.Contains("[Info] Next Tier", lines[0]);
        Assert.Contains("[Warning] low", lines[1]);
        Assert.Contains("[Error] broken", lines[2]);
    }

    [Fact]
    public void Each_run_pushes_the_earlier_ones_back_and_only_the_last_five_are_kept()
    {
        // Seven runs with five kept: zero back holds run 7, four back holds run 3, and runs 1 and
        // 2 are gone.
        for (int run = 1; run <= 7; run++)
        {
            using LogFile? file = LogFile.Open(folder.Path);
            Log.Info(Marked($"run {run}"));
        }

        for (int back = 0; back < LogFile.DefaultRunsKept; back++)
            Assert.Contains($"run {7 - back} ", Assert.Single(OurLines(back)));
        Assert.Equal(["nerith.1.log", "nerith.2.log", "nerith.3.log", "nerith.4.log", "nerith.log"],
            Directory.GetFiles(Path.Combine(folder.Path, "logs")).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void A_folder_that_takes_no_files_gives_no_log_file_and_a_warning()
    {
        // A regular file holding the name "logs" keeps the folder of that name from being created.
        File.WriteAllText(Path.Combine(folder.Path, "logs"), "in the way");
        using var capture = new LogCapture(folder.Path);

        Assert.Null(LogFile.Open(folder.Path));

        Assert.Contains(capture.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("log file", StringComparison.Ordinal));
    }

    [Fact]
    public void Lines_from_several_threads_arrive_whole()
    {
        using (LogFile.Open(folder.Path))
            Parallel.For(0, 200, i => Log.Info(Marked($"line {i:D3} end")));

        string[] lines = OurLines(0);
        // Threads may log in any order, so only the count and the line endings are checked. Two
        // lines run together would lower the count, and a torn one would lose its ending.
        Assert.Equal(200, lines.Length);
        Assert.All(lines, l => Assert.EndsWith($"end ({folder.Path})", l));
    }

    [Fact]
    public void A_log_on_a_full_disk_loses_lines_but_never_throws_not_even_when_closed()
    {
        // The kernel's own full disk: every write fails with ENOSPC.
        LogFile file = LogFile.Over(new FileStream("/dev/full", FileMode.Open, FileAccess.Write), "/dev/full");

        // Far more than the writer's buffers hold.
        for (int i = 0; i < 2000; i++) Log.Info($"line {i} on a full disk {new string('x', 80)}");
        // Closing tries to write out what is still buffered, which fails on this device as well,
        // so Dispose has to absorb the error.
        file.Dispose();

        Log.Info("after the end");
        Assert.Equal("/dev/full", file.Path);
    }
}
