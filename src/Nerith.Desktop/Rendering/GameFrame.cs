using Nerith.Desktop.Widgets;
using Nerith.Engine.Core;

namespace Nerith.Desktop.Rendering;

/// <summary>
/// One frame of the game in the order the passes need: the scene, the HUD gathered while the scene's
/// frame is still being rasterised, the screen effects, then the HUD over them.
/// </summary>
internal static class GameFrame
{
    public static void Draw(SceneRenderer renderer, WidgetRenderer widgets, Runtime runtime, int width, int height)
    {
        renderer.Draw(runtime, width, height);
        widgets.Gather(runtime, width, height);
        renderer.Present(runtime);
        widgets.Draw();
    }
}
