namespace Nerith.Engine.Diagnostics;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogLine(LogLevel Level, string Message);

/// <summary>
/// The game's log. Lines go to every listener (the desktop console, the HUD's debug overlay, tests)
/// and the most recent ones are kept for late listeners.
/// </summary>
public static class Log
{
    const int Kept = 64;
    static readonly object gate = new();
    static readonly Queue<LogLine> recent = new(Kept);

    /// <summary>Raised for every line, on the thread that logged it.</summary>
    public static event Action<LogLine>? MessageLogged;

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        var line = new LogLine(level, message);
        Action<LogLine>? listeners;
        lock (gate)
        {
            if (recent.Count == Kept) recent.Dequeue();
            recent.Enqueue(line);
            listeners = MessageLogged;
        }
        listeners?.Invoke(line);
    }

    /// <summary>The last lines logged, oldest first (at most <paramref name="count"/>).</summary>
    public static LogLine[] Recent(int count)
    {
        lock (gate)
        {
            var all = recent.ToArray();
            return all.Length <= count ? all : all[^count..];
        }
    }
}
