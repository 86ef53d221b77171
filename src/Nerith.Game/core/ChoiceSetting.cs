/*
 * Stores a choice as a whole number and checks it against the name list on both read and write, so
 * a bad index is logged and not passed on.
 */
using Nerith.Engine.Diagnostics;
using Nerith.Engine.Storage;

namespace Nerith.Game.Core;

/// <summary>A stored index into named choices; one outside them reads as the default.</summary>
public sealed class ChoiceSetting(string key, int defaultIndex, string[] names) : IChoiceSetting
{
    public string Key { get; } = key;
    public int Default { get; } = defaultIndex;
    public string[] Names { get; } = names;

    public int Read(PreferenceStore prefs)
    {
        int index = prefs.GetInt(Key, Default);
        // The unsigned cast catches both ends in one test: with four names, -1 becomes 4294967295
        // and fails just as 4 does.
        if ((uint)index < (uint)Names.Length) return index;
        Log.Warning($"Setting {Key}: choice {index} does not exist; using {Default}");
        // Returned unchecked, so the default must itself be an index into the names.
        return Default;
    }

    public long Version(PreferenceStore prefs) => prefs.VersionOf(Key);

    public void Write(PreferenceStore prefs, int index)
    {
        if ((uint)index < (uint)Names.Length) prefs.SetInt(Key, index);
        else Log.Warning($"Setting {Key}: choice {index} does not exist; keeping the stored one");
    }
}
