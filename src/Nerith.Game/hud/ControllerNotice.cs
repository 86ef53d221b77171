using Nerith.Engine.Core;
using Nerith.Engine.UI;
using Nerith.Game.Bike;
using Nerith.Game.Core;

namespace Nerith.Game.Hud;

/// <summary>
/// On the controller path: says so while no pad is connected, and for a moment when one is plugged in
/// (the desktop keeps looking for pads the whole run).
/// </summary>
public sealed class ControllerNotice : Behaviour
{
    public const string Missing = "NO CONTROLLER FOUND · plug one in to play";
    public const string Connected = "CONTROLLER CONNECTED";
    /// <summary>Seconds the connected notice stays.</summary>
    public float connectedShownFor = 2.5f;

    public Text? notice;

    bool wasConnected;
    float connectedLeft;

    protected override void Update()
    {
        if (notice == null) return;
        bool connected = Runtime.Input.GamepadConnected;
        if (connected && !wasConnected) connectedLeft = connectedShownFor;
        wasConnected = connected;
        // Unscaled: the notice counts down in the pause menu too.
        connectedLeft -= Runtime.Time.UnscaledDeltaTime;

        string? shown = Director.SimulatorInputType != PlayerManager.InputType.Controller ? null
            : !connected ? Missing
            : connectedLeft > 0f ? Connected
            : null;
        if (shown != null && !ReferenceEquals(notice.Value, shown)) notice.Value = shown;
        if (notice.Enabled != (shown != null)) notice.Enabled = shown != null;
    }
}
