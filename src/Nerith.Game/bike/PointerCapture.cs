using Nerith.Engine.Core;
using Nerith.Game.Core;

namespace Nerith.Game.Bike;

/// <summary>
/// Whether the pointer is captured for looking about (play) or free to click widgets (menus, inventory,
/// dialogs, pause). On the touch path the pointer is a finger and always reaches the on-screen controls.
/// </summary>
public static class PointerCapture
{
    public static void Set(Runtime runtime, bool captured)
    {
        runtime.Input.CursorLocked = captured;
        runtime.Widgets.PointerEnabled = !captured || Director.SimulatorInputType == PlayerManager.InputType.Touch;
    }

    /// <summary>Frees the pointer for clicking; answers whether it was captured, for <see cref="Restore"/>.</summary>
    public static bool Free(Runtime runtime)
    {
        bool wasCaptured = runtime.Input.CursorLocked;
        Set(runtime, false);
        return wasCaptured;
    }

    /// <summary>Captures the pointer again if <see cref="Free"/> found it captured.</summary>
    public static void Restore(Runtime runtime, bool wasCaptured)
    {
        if (wasCaptured) Set(runtime, true);
    }
}
