using Nerith.Engine.Core;
using Nerith.Engine.Hosting;
using Raylib_cs;

namespace Nerith.Desktop.Platform;

/// <summary>
/// Tells the game what the window and the monitor are, and carries out what the game asks of the window:
/// a size and full-screen mode, a frame-rate cap. A capture run (--screenshot) is never capped.
/// </summary>
public sealed class WindowModes(bool uncapped)
{
    int appliedFrameRate = -1;

    public void Report(Runtime runtime)
    {
        int monitor = Raylib.GetCurrentMonitor();
        runtime.Screen.Report(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), Raylib.IsWindowFullscreen(),
            Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
    }

    public void Apply(Runtime runtime)
    {
        if (runtime.Screen.TryTakeModeRequest(out ScreenMode mode)) SetMode(mode, runtime.Screen);
        int frameRate = uncapped ? 0 : runtime.Screen.TargetFrameRate;
        if (frameRate == appliedFrameRate) return;
        Raylib.SetTargetFPS(frameRate);
        appliedFrameRate = frameRate;
    }

    static void SetMode(ScreenMode mode, Screen screen)
    {
        // Full screen takes the window's size as the monitor's mode: leave it to resize, then go back.
        if (Raylib.IsWindowFullscreen()) Raylib.ToggleFullscreen();
        int width = mode.Width, height = mode.Height;
        if (!mode.FullScreen)
        {
            // A window never outgrows the monitor it is on.
            width = Math.Min(width, screen.NativeWidth);
            height = Math.Min(height, screen.NativeHeight);
        }
        Raylib.SetWindowSize(width, height);
        if (mode.FullScreen) Raylib.ToggleFullscreen();
        else Raylib.SetWindowPosition(Math.Max(0, (screen.NativeWidth - width) / 2), Math.Max(0, (screen.NativeHeight - height) / 2));
    }
}
