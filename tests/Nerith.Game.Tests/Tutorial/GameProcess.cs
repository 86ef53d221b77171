using System.Diagnostics;

namespace Nerith.Game.Tests.Tutorial;

/// <summary>The game program itself, headless in the world on a data folder, its log read line by line.</summary>
sealed class GameProcess : IDisposable
{
    static readonly string host = Environment.ProcessPath is { } p && Path.GetFileNameWithoutExtension(p) == "dotnet" ? p : "dotnet";

    readonly Process process;
    // A game that never prints what is awaited must fail the test, not hang it.
    readonly Timer watchdog;

    public GameProcess(string dataFolder)
    {
        var start = new ProcessStartInfo(host) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Program());
        foreach (string arg in new[] { "--headless", "--dev", "--scene", "Master", "--seed", "1", "--data-dir", dataFolder })
            start.ArgumentList.Add(arg);
        process = Process.Start(start)!;
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (Lines) Lines.Add(e.Data); };
        process.BeginErrorReadLine();
        watchdog = new Timer(_ => Kill(), null, TimeSpan.FromSeconds(60), Timeout.InfiniteTimeSpan);
    }

    /// <summary>The program of the same build as these tests: …/src/Nerith.Desktop/bin/&lt;configuration&gt;/&lt;framework&gt;/Nerith.dll.</summary>
    static string Program()
    {
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        string framework = here.Name, configuration = here.Parent!.Name;
        for (DirectoryInfo? dir = here; dir != null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "src", "Nerith.Desktop", "bin", configuration, framework, "Nerith.dll");
            if (File.Exists(candidate)) return candidate;
        }
        throw new FileNotFoundException($"the game program of this build ({configuration}, {framework}) is not built");
    }

    public List<string> Lines { get; } = new(256);

    /// <summary>Reads until a line says <paramref name="words"/> as a whole (not as the start of a longer word); null once the game has gone.</summary>
    public string? ReadUntil(string words)
    {
        string? line;
        while ((line = process.StandardOutput.ReadLine()) != null)
        {
            lock (Lines) Lines.Add(line);
            int at = line.IndexOf(words, StringComparison.Ordinal);
            if (at >= 0 && (at + words.Length == line.Length || line[at + words.Length] == ' ')) return line;
        }
        return null;
    }

    /// <summary>SIGKILL: no handler runs, nothing is flushed, the folder's lock stays behind.</summary>
    public void Kill()
    {
        try
        {
            process.Kill();
            process.WaitForExit();
        }
        catch (InvalidOperationException) { }
    }

    public void Dispose()
    {
        watchdog.Dispose();
        Kill();
        process.Dispose();
    }
}
