using Nerith.Engine.Diagnostics;

namespace Nerith.Engine.Hosting;

/// <summary>A window size and whether it covers the whole monitor.</summary>
public readonly record struct ScreenMode(int Width, int Height, bool FullScreen);

/// <summary>
/// The window as the game sees it: the host reports its size and the monitor's every frame, and takes the
/// game's requests (a new mode, a frame-rate cap, a screenshot) when it is ready to apply them. Headless,
/// requests are only recorded.
/// </summary>
public sealed class Screen
{
    public const int MinWidth = 320, MinHeight = 240, MaxSide = 16384;

    ScreenMode? pendingMode;
    string? pendingScreenshot;
    int targetFrameRate;

    public int Width { get; private set; } = 1280;
    public int Height { get; private set; } = 720;
    public bool FullScreen { get; private set; }

    /// <summary>The monitor's own size; the window's size while the host knows no monitor.</summary>
    public int NativeWidth { get; private set; } = 1280;
    public int NativeHeight { get; private set; } = 720;

    /// <summary>Frames per second the host paces itself to; 0 leaves it to the display's refresh.</summary>
    public int TargetFrameRate
    {
        get => targetFrameRate;
        set
        {
            if (value is >= 0 and <= 1000) targetFrameRate = value;
            else Log.Warning($"Screen: target frame rate {value} is outside 0..1000; keeping {targetFrameRate}");
        }
    }

    /// <summary>Frames wait for the display's refresh; the host applies a change when it next can.</summary>
    public bool VSync { get; set; } = true;

    /// <summary>Called by the host with what the window and the monitor are now.</summary>
    public void Report(int width, int height, bool fullScreen, int nativeWidth, int nativeHeight)
    {
        if (width > 0 && height > 0)
        {
            Width = width;
            Height = height;
        }
        FullScreen = fullScreen;
        NativeWidth = nativeWidth > 0 ? nativeWidth : Width;
        NativeHeight = nativeHeight > 0 ? nativeHeight : Height;
    }

    /// <summary>Asks for a window mode; sizes are kept within what a window can be.</summary>
    public void SetMode(int width, int height, bool fullScreen)
    {
        if (width <= 0 || height <= 0)
        {
            Log.Warning($"Screen: mode {width}x{height} has no area; keeping {Width}x{Height}");
            return;
        }
        pendingMode = new ScreenMode(Math.Clamp(width, MinWidth, MaxSide), Math.Clamp(height, MinHeight, MaxSide), fullScreen);
        ModeChosen = true;
    }

    /// <summary>A mode has been asked for during this run.</summary>
    public bool ModeChosen { get; private set; }

    /// <summary>The last mode asked for and not yet applied.</summary>
    public ScreenMode? RequestedMode => pendingMode;

    public bool TryTakeModeRequest(out ScreenMode mode)
    {
        mode = pendingMode.GetValueOrDefault();
        if (pendingMode == null) return false;
        pendingMode = null;
        return true;
    }

    /// <summary>Asks the host to save the next drawn frame as an image at <paramref name="path"/>.</summary>
    public void RequestScreenshot(string path) => pendingScreenshot = path;

    public bool TryTakeScreenshotRequest(out string path)
    {
        path = pendingScreenshot ?? "";
        if (pendingScreenshot == null) return false;
        pendingScreenshot = null;
        return true;
    }
}
