using Nerith.Engine.Diagnostics;

namespace Nerith.Engine.Storage;

/// <summary>
/// The key-value store for settings and progress flags. Values live in memory; changes only mark the
/// store dirty and <see cref="Flush"/> writes them out (the runtime flushes on scene load, application
/// pause and shutdown). A damaged file is never deleted: it is set aside and the store starts empty.
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "prefs.dat";

    readonly Dictionary<string, PreferenceValue> values = new(64, StringComparer.Ordinal);

    /// <summary>Set when a damaged file could not be moved aside; writing would destroy it.</summary>
    readonly bool mustNotWrite;

    /// <param name="folder">The data folder; null keeps the store in memory only.</param>
    public PreferenceStore(string? folder)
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
    }

    /// <summary>The file behind the store, or null when it is memory only.</summary>
    public string? FilePath { get; }

    /// <summary>Changes are waiting for <see cref="Flush"/>.</summary>
    public bool Dirty { get; private set; }

    public int Count => values.Count;

    /// <summary>The integer under <paramref name="key"/>, or the fallback when there is none (or it holds a float).</summary>
    public int GetInt(string key, int fallback = 0) =>
        Valid(key) && values.TryGetValue(key, out PreferenceValue v) && !v.IsFloat ? v.Bits : fallback;

    /// <summary>The float under <paramref name="key"/>, or the fallback when there is none (or it holds an integer).</summary>
    public float GetFloat(string key, float fallback = 0f) =>
        Valid(key) && values.TryGetValue(key, out PreferenceValue v) && v.IsFloat ? v.Float : fallback;

    public void SetInt(string key, int value) => Set(key, PreferenceValue.OfInt(value));

    public void SetFloat(string key, float value) => Set(key, PreferenceValue.OfFloat(value));

    public bool HasKey(string key) => Valid(key) && values.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (Valid(key) && values.Remove(key)) Dirty = true;
    }

    public void DeleteAll()
    {
        if (values.Count == 0) return;
        values.Clear();
        Dirty = true;
    }

    /// <summary>
    /// Writes the store if it changed. A failed write is logged, keeps the previous file and leaves the
    /// store dirty, so the next flush tries again.
    /// </summary>
    public void Flush()
    {
        if (!Dirty) return;
        if (FilePath == null)
        {
            Dirty = false;
            return;
        }
        if (mustNotWrite)
        {
            Log.Error($"Preferences not written: the unreadable {FilePath} could not be set aside and would be lost");
            return;
        }
        if (AtomicFile.TryWrite(FilePath, PreferenceFile.Encode(values), out string? error)) Dirty = false;
        else Log.Error($"Could not write preferences to {FilePath}: {error}");
    }

    void Set(string key, PreferenceValue value)
    {
        if (!Valid(key)) return;
        if (values.TryGetValue(key, out PreferenceValue old) && old == value) return;
        values[key] = value;
        Dirty = true;
    }

    /// <summary>Reads the file if there is one; false only when a bad file had to stay where it is.</summary>
    bool Load(string path)
    {
        string reason;
        try
        {
            if (!File.Exists(path)) return true;
            if (PreferenceFile.TryDecode(File.ReadAllBytes(path), values, out reason)) return true;
        }
        catch (Exception e) when (AtomicFile.IsFileError(e))
        {
            reason = e.Message;
        }
        values.Clear();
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
