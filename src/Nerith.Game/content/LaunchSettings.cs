using Nerith.Game.Bike;

namespace Nerith.Game.Content;

/// <summary>What the program was started with that the scenes read: set by the desktop from its command line.</summary>
public static class LaunchSettings
{
    /// <summary>The input path asked for; null leaves the scene's choice (the keyboard on the desktop).</summary>
    public static PlayerManager.InputType? InputType;

    /// <summary>Program-start values (also used to isolate tests).</summary>
    public static void Reset() => InputType = null;
}
