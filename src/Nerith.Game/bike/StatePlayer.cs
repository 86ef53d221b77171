using Nerith.Engine.Core;
using Nerith.Engine.UI;

namespace Nerith.Game.Bike;

/// <summary>The player's situation on three debug lines: moving, location and enemies.</summary>
public sealed class StatePlayer : State
{
    // Built once, so the lines are rewritten without making text each frame.
    static readonly string[] MovingLines = Lines<MovingStates>("Moving ");
    static readonly string[] LocationLines = Lines<LocationStates>("Location ");
    static readonly string[] EnemyLines = Lines<EnemiesStates>("Enemies ");

    public Text? movingText;
    public Text? locationText;
    public Text? enemiesText;

    protected override void OnGui()
    {
        Show(movingText, MovingLines[(int)MovingState]);
        Show(locationText, LocationLines[(int)LocationState]);
        Show(enemiesText, EnemyLines[(int)EnemyState]);
    }

    static void Show(Text? text, string line)
    {
        if (text != null && !ReferenceEquals(text.Value, line)) text.Value = line;
    }

    static string[] Lines<T>(string prefix) where T : struct, Enum
    {
        T[] values = Enum.GetValues<T>();
        var lines = new string[values.Length];
        for (int i = 0; i < values.Length; i++) lines[i] = prefix + values[i];
        return lines;
    }
}
