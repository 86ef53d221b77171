using Nerith.Engine.Core;
using Nerith.Game.Hud;

namespace Nerith.Game.Content;

/// <summary>
/// The window's close button, which the desktop loop reports as the input button <see cref="ButtonName"/>
/// (so a recorded run plays it back). In a world session with something played, the first close writes
/// the progress, pauses the game and shows the session summary, whose button, a confirming key or a
/// second close then quits; anywhere else, or with the summary already up, a close ends the game at once.
/// </summary>
public static class WindowClose
{
    public const string ButtonName = "WindowClose";

    /// <summary>Call once a frame before the step: true when the loop should end now.</summary>
    public static bool Ends(Runtime runtime)
    {
        if (runtime.QuitRequested) return true;
        if (!runtime.Input.GetButton(ButtonName)) return false;
        runtime.Prefs.Flush();
        if (runtime.FindWithTag(SessionSummaryScreen.ObjectName) != null) return true;
        SessionSummaryScreen.ShowThenQuit(runtime);
        if (runtime.QuitRequested) return true;
        // Behind the summary the world waits, as it does when the pause menu's Quit shows it.
        if (runtime.FindComponent<UIManager>() is { gamePaused: false } ui) ui.SetPause();
        return false;
    }
}
