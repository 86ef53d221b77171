using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Nerith.Game.Tests.Storage;

/// <summary>One run of the churn writer (tests/Nerith.SaveChurn) on a data folder, read line by line.</summary>
sealed class ChurnWriter : IDisposable
{
    static readonly string program = Path.Combine(AppContext.BaseDirectory, "Nerith.SaveChurn.dll");
    static readonly string host = Environment.ProcessPath is { } p && Path.GetFileNameWithoutExtension(p) == "dotnet" ? p : "dotnet";

    readonly Process process;
    // A writer that never answers must fail the test, not hang it.
    readonly Timer watchdog;

    public ChurnWriter(string folder, int writeBehindMs, int? crashAfterSteps = null, string? recordTo = null)
    {
        var start = new ProcessStartInfo(host) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(program);
        start.ArgumentList.Add(folder);
        start.ArgumentList.Add(writeBehindMs.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (crashAfterSteps is { } steps) start.ArgumentList.Add(steps.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (recordTo != null)
        {
            start.ArgumentList.Add("--record");
            start.ArgumentList.Add(recordTo);
        }
        process = Process.Start(start)!;
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        watchdog = new Timer(_ => Kill(), null, TimeSpan.FromSeconds(60), Timeout.InfiniteTimeSpan);
    }

    public List<string> Lines { get; } = new(256);

    /// <summary>The next line (kept in <see cref="Lines"/>), or null once the writer has gone.</summary>
    public string? Read()
    {
        string? line = process.StandardOutput.ReadLine();
        if (line != null) Lines.Add(line);
        return line;
    }

    public string? ReadUntil(string prefix)
    {
        string? line;
        while ((line = Read()) != null && !line.StartsWith(prefix, StringComparison.Ordinal)) { }
        return line;
    }

    /// <summary>SIGKILL: no handler runs, nothing is flushed.</summary>
    public void Kill()
    {
        try { process.Kill(); }
        catch (InvalidOperationException) { }
    }

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    static extern int SendSignal(int pid, int signal);

    public void Signal(PosixSignal signal)
    {
        int number = signal switch { PosixSignal.SIGHUP => 1, PosixSignal.SIGINT => 2, _ => 15 };
        SendSignal(process.Id, number);
    }

    /// <summary>Waits for the end and keeps whatever it printed before it.</summary>
    public int Finish()
    {
        while (Read() != null) { }
        process.WaitForExit();
        return process.ExitCode;
    }

    public void Dispose()
    {
        watchdog.Dispose();
        Kill();
        process.Dispose();
    }
}
