using System.Runtime.InteropServices;
using Nerith.Engine.Core;
using Nerith.Engine.Hosting;
using Raylib_cs;

namespace Nerith.Desktop.Platform;

/// <summary>
/// Tells the game what the window and the monitor are, and carries out what the game asks of the window:
/// a window size or full screen, a frame-rate cap, waiting for the display's refresh. A capture run (--screenshot) is never capped.
/// </summary>
public sealed class WindowModes(bool uncapped)
{
    // Asking for the monitor is a round trip to the display server (about a millisecond under X11): it is
    // asked again when the window changes and otherwise every couple of seconds, not every frame.
    const int MonitorRefreshFrames = 120;

    int appliedFrameRate = -1;
    bool? appliedVSync;
    int monitorWidth, monitorHeight, framesSinceMonitor;
    int lastWidth = -1, lastHeight = -1;   // no size yet: the first report asks for the monitor
    bool lastFullScreen;

    public void Report(Runtime runtime)
    {
        KeepViewportWithWindow();
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        bool fullScreen = Raylib.IsWindowFullscreen() || Borderless;
        if (++framesSinceMonitor >= MonitorRefreshFrames || width != lastWidth || height != lastHeight || fullScreen != lastFullScreen)
        {
            int monitor = Raylib.GetCurrentMonitor();
            monitorWidth = Raylib.GetMonitorWidth(monitor);
            monitorHeight = Raylib.GetMonitorHeight(monitor);
            framesSinceMonitor = 0;
            (lastWidth, lastHeight, lastFullScreen) = (width, height, fullScreen);
        }
        runtime.Screen.Report(width, height, fullScreen, monitorWidth, monitorHeight);
    }

    public void Apply(Runtime runtime)
    {
        if (runtime.Screen.TryTakeModeRequest(out ScreenMode mode)) SetMode(mode, runtime.Screen);
        bool vsync = !uncapped && runtime.Screen.VSync;
        if (vsync != appliedVSync)
        {
            if (vsync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            appliedVSync = vsync;
        }
        int frameRate = uncapped ? 0 : runtime.Screen.TargetFrameRate;
        if (frameRate == appliedFrameRate) return;
        Raylib.SetTargetFPS(frameRate);
        appliedFrameRate = frameRate;
    }

    // Without a window manager the resize that Raylib asked for comes back with no resize event, and
    // the GL layer keeps its old size: give it the window's size, viewport and 2D projection as the event would.
    [DllImport("raylib", EntryPoint = "rlSetFramebufferWidth")]
    static extern void SetFramebufferWidth(int width);

    [DllImport("raylib", EntryPoint = "rlSetFramebufferHeight")]
    static extern void SetFramebufferHeight(int height);

    static void KeepViewportWithWindow()
    {
        int width = Raylib.GetRenderWidth(), height = Raylib.GetRenderHeight();
        if (width <= 0 || height <= 0 || (Rlgl.GetFramebufferWidth() == width && Rlgl.GetFramebufferHeight() == height)) return;
        SetFramebufferWidth(width);
        SetFramebufferHeight(height);
        Rlgl.Viewport(0, 0, width, height);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, width, height, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }

    static bool Borderless => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    // Full screen is a borderless window over the whole monitor, as desktop games do it: no change of the
    // monitor's mode, so other windows and the desktop keep theirs. The chosen size applies to the window.
    static void SetMode(ScreenMode mode, Screen screen)
    {
        if (Raylib.IsWindowFullscreen()) Raylib.ToggleFullscreen();
        if (mode.FullScreen)
        {
            if (!Borderless) Raylib.ToggleBorderlessWindowed();
            return;
        }
        if (Borderless) Raylib.ToggleBorderlessWindowed();
        // A window never outgrows the monitor it is on.
        int width = Math.Min(mode.Width, screen.NativeWidth), height = Math.Min(mode.Height, screen.NativeHeight);
        Raylib.SetWindowSize(width, height);
        Raylib.SetWindowPosition(Math.Max(0, (screen.NativeWidth - width) / 2), Math.Max(0, (screen.NativeHeight - height) / 2));
    }
}
