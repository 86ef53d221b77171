using Nerith.Engine.Input;

namespace Nerith.Game.Hud;

/// <summary>What the HUD calls each pad button, as printed on the common pads (the lower face button is A; D↑ is the d-pad's up).</summary>
public static class PadButtonNames
{
    public static string Of(PadButton button) => button switch
    {
        PadButton.South => "A",
        PadButton.East => "B",
        PadButton.West => "X",
        PadButton.North => "Y",
        PadButton.LeftBumper => "LB",
        PadButton.RightBumper => "RB",
        PadButton.LeftTrigger => "LT",
        PadButton.RightTrigger => "RT",
        PadButton.Select => "BACK",
        PadButton.Start => "START",
        PadButton.LeftStick => "L3",
        PadButton.RightStick => "R3",
        // Short, to fit a key cap beside a shield bar.
        PadButton.DpadUp => "D\u2191",
        PadButton.DpadDown => "D\u2193",
        PadButton.DpadLeft => "D\u2190",
        PadButton.DpadRight => "D\u2192",
        _ => button.ToString().ToUpperInvariant(),
    };
}
