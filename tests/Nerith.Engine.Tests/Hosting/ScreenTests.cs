/*
 * Pins down how Screen treats what the game asks for and what the window reports. Mode and
 * screenshot requests wait in the Screen until a TryTake call collects them, and that call also
 * empties the slot. Window size, monitor size and full-screen state arrive the other way, through
 * Report.
 */
using Nerith.Engine.Hosting;

namespace Nerith.Engine.Tests.Hosting;

public class ScreenTests
{
    [Fact]
    public void A_mode_request_is_kept_inside_window_limits_and_taken_once()
    {
        var screen = new Screen();
        Assert.False(screen.ModeChosen);
        // Out-of-range sides are pulled to the nearest limit instead of being refused: 100 rises
        // to MinWidth and 50,000 drops to MaxSide.
        screen.SetMode(100, 50_000, fullScreen: true);
        Assert.True(screen.ModeChosen);
        Assert.True(screen.TryTakeModeRequest(out ScreenMode mode));
        Assert.Equal(new ScreenMode(Screen.MinWidth, Screen.MaxSide, true), mode);
        Assert.False(screen.TryTakeModeRequest(out _));
    }

    [Theory]
    [InlineData(0, 600)]
    [InlineData(800, -1)]
    public void A_mode_without_area_is_refused(int width, int height)
    {
        var screen = new Screen();
        screen.SetMode(width, height, false);
        Assert.Null(screen.RequestedMode);
        Assert.False(screen.ModeChosen);
    }

    [Fact]
    public void Without_a_known_monitor_the_native_size_is_the_window()
    {
        var screen = new Screen();
        screen.Report(1600, 900, false, 0, 0);
        Assert.Equal((1600, 900), (screen.NativeWidth, screen.NativeHeight));
        // Once the monitor size is non-zero it replaces the window size as the native size.
        screen.Report(1600, 900, true, 2560, 1440);
        Assert.Equal((2560, 1440, true), (screen.NativeWidth, screen.NativeHeight, screen.FullScreen));
    }

    [Theory]
    [InlineData(-1, 60)]
    [InlineData(5000, 60)]
    [InlineData(30, 30)]
    [InlineData(0, 0)]
    public void The_frame_cap_takes_only_sensible_rates(int asked, int kept)
    {
        // Starting from 60 makes a refused rate visible: -1 and 5000 leave 60 in place, while 0 is
        // accepted.
        var screen = new Screen { TargetFrameRate = 60 };
        screen.TargetFrameRate = asked;
        Assert.Equal(kept, screen.TargetFrameRate);
    }

    [Fact]
    public void A_screenshot_request_is_taken_once()
    {
        var screen = new Screen();
        screen.RequestScreenshot("/tmp/a.png");
        Assert.True(screen.TryTakeScreenshotRequest(out string path));
        Assert.Equal("/tmp/a.png", path);
        Assert.False(screen.TryTakeScreenshotRequest(out _));
    }
}
