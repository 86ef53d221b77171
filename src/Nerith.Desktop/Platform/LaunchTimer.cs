using System.Diagnostics;
using System.Globalization;
using Nerith.Engine.Core;
using Nerith.Game.Core;

namespace Nerith.Desktop.Platform;

/// <summary>
/// For --fps-report: how long the program took from its start to the launch screen and to the first
/// playable frame (the first scene drawn after its first step), and from the menu's start button to the
/// first playable frame of the world (the frame after the world's start-ups ran, the one the player can act in).
/// Create before the first scene is built.
/// </summary>
public sealed class LaunchTimer
{
    readonly Stopwatch sinceLaunch;
    readonly long launchOffset;
    readonly List<string> lines = new(4);
    long startPressedAt = -1;
    int worldFrames = -1;
    bool firstFrameDrawn;

    public LaunchTimer(Runtime runtime)
    {
        // The process clock covers the runtime's own start-up before this line.
        sinceLaunch = Stopwatch.StartNew();
        launchOffset = (long)(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        runtime.Scenes.SceneLoaded += name =>
        {
            if (name == MainMenuManager.SceneName && runtime.FindComponent<MainMenuManager>() is MainMenuManager menu)
                menu.LoadStarted += () => startPressedAt = sinceLaunch.ElapsedMilliseconds;
            if (name == MainMenuManager.WorldScene && startPressedAt >= 0) worldFrames = 0;
        };
    }

    /// <summary>Call once the launch screen is on the window.</summary>
    public void LoadingScreenDrawn() => lines.Add(Line("launch to the loading screen", SinceLaunch));

    /// <summary>Call after each drawn frame of the game.</summary>
    public void FrameDrawn()
    {
        if (!firstFrameDrawn)
        {
            firstFrameDrawn = true;
            lines.Add(Line("launch to the first playable frame", SinceLaunch));
        }
        if (worldFrames < 0 || ++worldFrames < 2) return;
        lines.Add(Line("start to the first playable frame of \"Master\"", sinceLaunch.ElapsedMilliseconds - startPressedAt));
        worldFrames = -1;
        startPressedAt = -1;
    }

    long SinceLaunch => launchOffset + sinceLaunch.ElapsedMilliseconds;

    static string Line(string what, long ms) => string.Create(CultureInfo.InvariantCulture, $"launch-report: {what}: {ms} ms");

    /// <summary>The lines measured.</summary>
    public IReadOnlyList<string> Report() => lines;
}
