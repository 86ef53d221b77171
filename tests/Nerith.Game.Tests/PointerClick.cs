using Nerith.Engine.Core;
using Nerith.Engine.Hosting;
using Nerith.Engine.Input;
using Nerith.Engine.UI;

namespace Nerith.Game.Tests;

/// <summary>A mouse click on a widget where it is drawn now: pressed for a frame, released for a frame.</summary>
static class PointerClick
{
    public static void On(Runtime runtime, HeadlessHost host, SceneObject target)
    {
        runtime.Widgets.Layout(runtime.Input.ScreenSize);
        runtime.Input.MousePosition = target.RequireComponent<Widget>().ScreenRect.Center;
        runtime.Input.SetMouseButton(MouseButton.Left, true);
        host.Step();
        runtime.Input.SetMouseButton(MouseButton.Left, false);
        host.Step();
    }
}
