using Nerith.Engine.Diagnostics;

namespace Nerith.Engine.Tests.Storage;

/// <summary>Collects log lines that mention a marker (a test's own temp path), so parallel tests do not mix.</summary>
public sealed class LogCapture : IDisposable
{
    readonly string marker;
    readonly List<LogLine> lines = [];

    public LogCapture(string marker)
    {
        this.marker = marker;
        Log.MessageLogged += OnLine;
    }

    public IReadOnlyList<LogLine> Lines
    {
        get { lock (lines) return lines.ToArray(); }
    }

    void OnLine(LogLine line)
    {
        if (!line.Message.Contains(marker, StringComparison.Ordinal)) return;
        lock (lines) lines.Add(line);
    }

    public void Dispose() => Log.MessageLogged -= OnLine;
}
