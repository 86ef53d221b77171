using Nerith.Game.Bike;

namespace Nerith.Game.Content;

/// <summary>What the program was started with that the scenes read: set by the desktop from its command line.</summary>
public static class LaunchSettings
{
    /// <summary>The input path asked for; null leaves the scene's choice (the keyboard on the desktop).</summary>
    public static PlayerManager.InputType? InputType;

    /// <summary>The window's size or full-screen mode was given on the command line: it holds for the run.</summary>
    public static bool ScreenFromCommandLine;

    /// <summary>Multisampling asked for on the command line: kept whatever the quality level.</summary>
    public static bool Msaa;

    /// <summary>Program-start values (also used to isolate tests).</summary>
    public static void Reset()
    {
        InputType = null;
        ScreenFromCommandLine = false;
        Msaa = false;
    }
}
