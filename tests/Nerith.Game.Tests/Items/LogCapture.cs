/*
 * Subscribes to the static Log.MessageLogged event and keeps the lines for a test to query.
 * Dispose must be called, or the event goes on holding the capture and feeding it.
 */
using Nerith.Engine.Diagnostics;

namespace Nerith.Game.Tests.Items;

/// <summary>Collects the log lines written on this test's thread (other tests log in parallel).</summary>
sealed class LogCapture : IDisposable
{
    /// <summary>
    /// Taken at construction, so create the capture on the thread that will do the logging.
    /// </summary>
    readonly int thread = Environment.CurrentManagedThreadId;
    readonly List<LogLine> lines = new();

    public LogCapture() => Log.MessageLogged += OnLine;

    public IReadOnlyList<LogLine> Lines => lines;
    public IEnumerable<LogLine> Errors => lines.Where(l => l.Level == LogLevel.Error);

    /// <summary>
    /// Has compares the whole message, Contains a part of it; both are case-sensitive.
    /// </summary>
    public bool Has(string text) => lines.Any(l => l.Message == text);
    public bool Contains(string fragment) => lines.Any(l => l.Message.Contains(fragment, StringComparison.Ordinal));

    public void Clear() => lines.Clear();

    void OnLine(LogLine line)
    {
        if (Environment.CurrentManagedThreadId == thread) lines.Add(line);
    }

    public void Dispose() => Log.MessageLogged -= OnLine;
}
