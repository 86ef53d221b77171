using Nerith.Engine.Diagnostics;

namespace Nerith.Engine.Storage;

/// <summary>
/// The key-value store for settings and progress flags. Values live in memory; a change marks the store
/// dirty and, with write-behind on, a background timer writes it out within <see cref="WriteBehind"/> of the
/// first unwritten change (changes in between are coalesced into that one write). <see cref="Flush"/>
/// writes at once (scene load, application pause, shutdown, a termination signal). A damaged file is never
/// deleted: it is set aside and the store starts empty; a file we may not read stays where it is and is not
/// written this run.
/// </summary>
public sealed class PreferenceStore : IDisposable
{
    public const string FileName = "prefs.dat";
    /// <summary>Far above any real preference file; a larger one is damage.</summary>
    public const int MaxFileBytes = 1 << 20;

    readonly Dictionary<string, PreferenceValue> values = new(64, StringComparer.Ordinal);
    // The change count at each key's last change since the last delete-all, and at that delete-all.
    readonly Dictionary<string, long> changedAt = new(64, StringComparer.Ordinal);
    long clearedAt;
    // Values and the change counters are shared with the write-behind timer's thread.
    readonly Lock gate = new();
    // One write at a time, so an older snapshot never lands over a newer one.
    readonly Lock writing = new();
    readonly ITimer? timer;
    long changes;
    long changesWritten;
    bool timerArmed;

    /// <summary>Set when the file could not be moved aside or may not be read; writing would destroy it.</summary>
    readonly bool mustNotWrite;

    /// <param name="folder">The data folder; null keeps the store in memory only.</param>
    /// <param name="writeBehind">Longest time a change waits in memory before it is written; null writes only on <see cref="Flush"/>.</param>
    /// <param name="clock">The time source of the write-behind timer (tests pass their own).</param>
    public PreferenceStore(string? folder, TimeSpan? writeBehind = null, TimeProvider? clock = null)
    {
        if (folder == null) return;
        try
        {
            FilePath = Path.Combine(Path.GetFullPath(folder), FileName);
        }
        catch (Exception e) when (AtomicFile.IsFileError(e))
        {
            Log.Error($"Preferences folder '{folder}' is not a usable path ({e.Message}); keeping preferences in memory");
            return;
        }
        mustNotWrite = !Load(FilePath);
        if (writeBehind is { } delay && delay > TimeSpan.Zero)
        {
            WriteBehind = delay;
            timer = (clock ?? TimeProvider.System).CreateTimer(static s => ((PreferenceStore)s!).WriteBehindDue(), this, Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
        }
    }

    /// <summary>The file behind the store, or null when it is memory only.</summary>
    public string? FilePath { get; }

    /// <summary>The bound on how long a change stays only in memory; null when only <see cref="Flush"/> writes.</summary>
    public TimeSpan? WriteBehind { get; }

    /// <summary>
    /// A file was there but its contents could not be had (damaged, not a file, not ours to read): the store
    /// started empty, so what it held (the tutorial's state among it) is unknown, not new.
    /// </summary>
    public bool ContentsLost { get; private set; }

    /// <summary>Changes are waiting to be written.</summary>
    public bool Dirty
    {
        get { lock (gate) return changes != changesWritten; }
    }

    /// <summary>A write of the file failed this run (a full disk, say), whatever came after.</summary>
    public bool WriteFailed => writeFailed;
    // Set by the write-behind thread, read by the frame.
    volatile bool writeFailed;

    /// <summary>How many changes were made this run, and how many of them are in the file: a caller can tell
    /// when a value it set has reached the disk.</summary>
    public long Changes
    {
        get { lock (gate) return changes; }
    }

    public long ChangesWritten
    {
        get { lock (gate) return changesWritten; }
    }

    /// <summary>
    /// Moves on only when the value under <paramref name="key"/> changes: set to another value, deleted, or
    /// cleared with all the others. What shows a setting compares it with the version it last showed, so the
    /// preferences that change many times a minute (the shields' charge) do not make it read again. A change
    /// always gets a higher version than any before it: the highest version of several keys moves on when any
    /// of them changes.
    /// </summary>
    public long VersionOf(string key)
    {
        if (!Valid(key)) return 0;
        lock (gate) return Math.Max(changedAt.GetValueOrDefault(key), clearedAt);
    }

    public int Count
    {
        get { lock (gate) return values.Count; }
    }

    /// <summary>The integer under <paramref name="key"/>, or the fallback when there is none (or it holds a float).</summary>
    public int GetInt(string key, int fallback = 0)
    {
        if (!Valid(key)) return fallback;
        lock (gate) return values.TryGetValue(key, out PreferenceValue v) && !v.IsFloat ? v.Bits : fallback;
    }

    /// <summary>The float under <paramref name="key"/>, or the fallback when there is none (or it holds an integer).</summary>
    public float GetFloat(string key, float fallback = 0f)
    {
        if (!Valid(key)) return fallback;
        lock (gate) return values.TryGetValue(key, out PreferenceValue v) && v.IsFloat ? v.Float : fallback;
    }

    public void SetInt(string key, int value) => Set(key, PreferenceValue.OfInt(value));

    public void SetFloat(string key, float value) => Set(key, PreferenceValue.OfFloat(value));

    public bool HasKey(string key)
    {
        if (!Valid(key)) return false;
        lock (gate) return values.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        if (!Valid(key)) return;
        lock (gate)
        {
            if (values.Remove(key)) Changed(key);
        }
    }

    public void DeleteAll()
    {
        lock (gate)
        {
            if (values.Count == 0) return;
            values.Clear();
            changedAt.Clear();
            changes++;
            clearedAt = changes;
            ArmTimer();
        }
    }

    /// <summary>
    /// Writes the store if it changed. A failed write is logged, keeps the previous file and leaves the
    /// store dirty, so the next flush (or write-behind) tries again. Safe from any thread.
    /// </summary>
    public void Flush()
    {
        lock (writing)
        {
            byte[] file;
            long snapshot;
            lock (gate)
            {
                if (changes == changesWritten) return;
                if (FilePath == null)
                {
                    changesWritten = changes;
                    return;
                }
                if (mustNotWrite)
                {
                    Log.Error($"Preferences not written: the unreadable {FilePath} is still in the way and would be lost");
                    return;
                }
                file = PreferenceFile.Encode(values);
                snapshot = changes;
            }
            bool written = AtomicFile.TryWrite(FilePath, file, out string? error);
            lock (gate)
            {
                if (written) changesWritten = snapshot;
                if (changes != changesWritten) ArmTimer();
            }
            if (written) return;
            writeFailed = true;
            Log.Error($"Could not write preferences to {FilePath}: {error}");
        }
    }

    /// <summary>Stops the write-behind timer (after a last flush, if the caller wants one).</summary>
    public void Dispose() => timer?.Dispose();

    void Set(string key, PreferenceValue value)
    {
        if (!Valid(key)) return;
        lock (gate)
        {
            if (values.TryGetValue(key, out PreferenceValue old) && old == value) return;
            values[key] = value;
            Changed(key);
        }
    }

    // Called under the gate.
    void Changed(string key)
    {
        changes++;
        changedAt[key] = changes;
        ArmTimer();
    }

    // Called under the gate. Only the first unwritten change starts the timer: later ones ride along.
    void ArmTimer()
    {
        // A file that must not be written would only be refused again.
        if (timer == null || timerArmed || mustNotWrite) return;
        timerArmed = true;
        timer.Change(WriteBehind!.Value, Timeout.InfiniteTimeSpan);
    }

    void WriteBehindDue()
    {
        lock (gate) timerArmed = false;
        try { Flush(); }
        catch (Exception e)
        {
            // A timer thread must not take the process down; the next change or flush tries again.
            Log.Error($"Writing preferences in the background failed: {e.GetType().Name}: {e.Message}");
        }
    }

    /// <summary>Reads the file if there is one; false when a bad file had to stay where it is.</summary>
    bool Load(string path)
    {
        StoredFileRead outcome = StoredFile.TryRead(path, MaxFileBytes, out byte[] data, out string reason);
        switch (outcome)
        {
            case StoredFileRead.Missing:
                return true;
            case StoredFileRead.Read:
                if (PreferenceFile.TryDecode(data, values, out reason)) return true;
                break;
            case StoredFileRead.Forbidden:
                ContentsLost = true;
                Log.Error($"Preferences at {path} may not be read ({reason}); left where they are and not written this run");
                return false;
        }
        values.Clear();
        ContentsLost = true;
        try
        {
            string aside = AtomicFile.SetAside(path);
            Log.Error($"Preferences at {path} could not be read ({reason}); kept as {aside}, starting empty");
            return true;
        }
        catch (Exception e) when (AtomicFile.IsFileError(e))
        {
            Log.Error($"Preferences at {path} could not be read ({reason}) nor set aside ({e.Message}); starting empty");
            return false;
        }
    }

    static bool Valid(string? key)
    {
        if (key != null) return true;
        Log.Error("Preference key is null; ignored");
        return false;
    }
}
