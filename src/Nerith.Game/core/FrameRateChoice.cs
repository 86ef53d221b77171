using Nerith.Engine.Storage;

namespace Nerith.Game.Core;

/// <summary>
/// The frame-rate cap: 30, 60, 120, 144 or none. The older "Fps" key keeps its meaning (0 is 30, anything
/// else 60 or more) and wins where the two disagree, so a value written through it alone is still obeyed.
/// </summary>
public sealed class FrameRateChoice : IChoiceSetting
{
    public const string Key = "FrameRate";

    /// <summary>Frames per second of each choice; 0 is uncapped.</summary>
    public static readonly int[] Rates = [30, 60, 120, 144, 0];

    public string[] Names { get; } = ["30", "60", "120", "144", "UNCAPPED"];

    public int Read(PreferenceStore prefs) => Resolve(prefs, prefs.GetInt(GameSettings.FpsKey, GameSettings.DefaultFps));

    /// <summary>The choice that an "Fps" value of <paramref name="fpsIndex"/> leaves standing.</summary>
    public static int Resolve(PreferenceStore prefs, int fpsIndex)
    {
        if (fpsIndex == 0) return 0;
        int finer = prefs.GetInt(Key, 1);
        return finer > 0 && finer < Rates.Length ? finer : 1;
    }

    public long Version(PreferenceStore prefs) => Math.Max(prefs.VersionOf(Key), prefs.VersionOf(GameSettings.FpsKey));

    public void Write(PreferenceStore prefs, int index)
    {
        if ((uint)index >= (uint)Rates.Length) return;
        prefs.SetInt(Key, index);
        prefs.SetInt(GameSettings.FpsKey, index == 0 ? 0 : 1);
    }
}
