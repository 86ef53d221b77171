using Nerith.Engine.Diagnostics;
using Nerith.Engine.Storage;

namespace Nerith.Game.Core;

/// <summary>A stored number within a range, read back as its default when missing or not a number.</summary>
public sealed class RangeSetting(string key, float defaultValue, float min, float max)
{
    public string Key { get; } = key;
    public float Default { get; } = defaultValue;
    public float Min { get; } = min;
    public float Max { get; } = max;

    public float Read(PreferenceStore prefs)
    {
        float value = prefs.GetFloat(Key, Default);
        if (float.IsFinite(value)) return Math.Clamp(value, Min, Max);
        Log.Warning($"Setting {Key}: stored value {value} is not a number; using {Default}");
        return Default;
    }

    /// <summary>Moves on when the stored value changes.</summary>
    public long Version(PreferenceStore prefs) => prefs.VersionOf(Key);

    public void Write(PreferenceStore prefs, float value)
    {
        if (float.IsFinite(value)) prefs.SetFloat(Key, Math.Clamp(value, Min, Max));
        else Log.Warning($"Setting {Key}: {value} is not a number; keeping the stored value");
    }
}
