using Nerith.Engine.Storage;

namespace Nerith.Game.Core;

/// <summary>A stored on/off choice: 1 is on, 0 off, any other value its default.</summary>
public sealed class SwitchSetting(string key, bool defaultValue)
{
    public string Key { get; } = key;
    public bool Default { get; } = defaultValue;

    public bool Read(PreferenceStore prefs) => prefs.GetInt(Key, Default ? 1 : 0) switch
    {
        0 => false,
        1 => true,
        _ => Default,
    };

    /// <summary>Moves on when the stored value changes.</summary>
    public long Version(PreferenceStore prefs) => prefs.VersionOf(Key);

    public void Write(PreferenceStore prefs, bool on) => prefs.SetInt(Key, on ? 1 : 0);
}
