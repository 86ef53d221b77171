using Nerith.Game.Bike;

namespace Nerith.Game.Content;

/// <summary>What the program was started with that the scenes read: set by the desktop from its command line.</summary>
public static class LaunchSettings
{
    /// <summary>The input path asked for; null leaves the scene's choice (the keyboard on the desktop).</summary>
    public static PlayerManager.InputType? InputType;

    /// <summary>
    /// The window's mode is settled for this run: given on the command line, or already set from the
    /// stored choice. The menu applies the stored resolution only while this is false.
    /// </summary>
    public static bool ScreenSettled;

    /// <summary>Multisampling asked for on the command line: kept whatever the quality level.</summary>
    public static bool Msaa;

    /// <summary>Program-start values (also used to isolate tests).</summary>
    public static void Reset()
    {
        InputType = null;
        ScreenSettled = false;
        Msaa = false;
    }
}
