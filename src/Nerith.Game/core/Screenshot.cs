using Nerith.Engine.Core;
using Nerith.Engine.Diagnostics;
using Nerith.Engine.Input;

namespace Nerith.Game.Core;

/// <summary>Development builds only: releasing L saves the next frame to "~/Desktop/screen.png" and logs the data folder.</summary>
public sealed class Screenshot : Behaviour
{
    public static string DesktopPath =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Desktop", "screen.png");

    protected override void Update()
    {
        if (!Runtime.DevMode || !Runtime.Input.GetKeyUp(Key.L)) return;
        Runtime.Screen.RequestScreenshot(DesktopPath);
        Log.Info(Runtime.Options.DataFolder ?? "(no data folder: progress is kept in memory)");
    }
}
