using Nerith.Engine.Storage;

namespace Nerith.Game.Core;

/// <summary>One of a few named choices, as a row of buttons shows it.</summary>
public interface IChoiceSetting
{
    string[] Names { get; }
    int Read(PreferenceStore prefs);
    /// <summary>Moves on when a stored value the choice is read from changes.</summary>
    long Version(PreferenceStore prefs);
    void Write(PreferenceStore prefs, int index);
}
