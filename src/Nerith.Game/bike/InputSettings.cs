using Nerith.Engine.Input;
using Nerith.Game.Core;

namespace Nerith.Game.Bike;

/// <summary>
/// The game's named inputs and the device controls behind them: the axes the player reads and the
/// abstract buttons of the keyboard and controller mapping. Read straight from the input state, so
/// nothing here keeps state or allocates.
/// </summary>
public static class InputSettings
{
    /// <summary>The pad's button behind "Controller_LeftMenuButton" (the map's).</summary>
    public const PadButton MenuPadButton = PadButton.Select;

    /// <summary>True for every name <see cref="GetAxis"/> or <see cref="GetButton"/> knows.</summary>
    public static bool IsDefined(string name) => name switch
    {
        "Horizontal" or "Vertical" or "Mouse X" or "Mouse Y"
            or "Controller_RightJoystick_Horizontal" or "Controller_RightJoystick_Vertical"
            or "Keyboard_RightTrigger" or "Keyboard_LeftTrigger" or "Keyboard_LeftGrip" or "Keyboard_RightGrip"
            or "Keyboard_RightTrackpadButton" or "Keyboard_LeftTrackpadButton" or "Keyboard_LeftMenuButton"
            or "Controller_RightTrigger" or "Controller_LeftTrigger" or "Controller_LeftGrip" or "Controller_RightGrip"
            or "Controller_RightTrackpadButton" or "Controller_LeftTrackpadButton" or "Controller_LeftMenuButton" => true,
        _ => false,
    };

    /// <summary>A named axis; buttons read as 0 or 1; unknown names read 0.</summary>
    public static float GetAxis(InputState input, string name) => name switch
    {
        "Horizontal" or "Vertical" or "Mouse X" or "Mouse Y" => input.GetAxis(name),
        "Controller_RightJoystick_Horizontal" => input.GetAxis("RightStickX"),
        // Pads report the stick pushed down as positive; the look code expects that and negates it.
        "Controller_RightJoystick_Vertical" => -input.GetAxis("RightStickY"),
        "Controller_RightTrigger" => input.GetAxis("RightTrigger"),
        "Controller_LeftTrigger" => input.GetAxis("LeftTrigger"),
        _ => GetButton(input, name) ? 1f : 0f,
    };

    /// <summary>A named button; axes count as held past half way; unknown names read released. The map's follows its binding when given.</summary>
    public static bool GetButton(InputState input, string name, ControlBindings? bindings = null) => name switch
    {
        "Keyboard_RightTrigger" => input.GetMouseButton(MouseButton.Left),
        "Keyboard_LeftTrigger" => input.GetMouseButton(MouseButton.Right),
        "Keyboard_LeftGrip" => input.GetKey(Key.Q),
        "Keyboard_RightGrip" => input.GetKey(Key.C),
        "Keyboard_RightTrackpadButton" => input.GetKey(Key.F),
        "Keyboard_LeftTrackpadButton" => input.GetKey(Key.R),
        "Keyboard_LeftMenuButton" => input.GetKey(bindings?.KeyOf(GameAction.Map) ?? Key.M),
        "Controller_LeftGrip" => input.GetPadButton(PadButton.LeftBumper),
        "Controller_RightGrip" => input.GetPadButton(PadButton.RightBumper),
        "Controller_RightTrackpadButton" => input.GetPadButton(PadButton.RightStick),
        "Controller_LeftTrackpadButton" => input.GetPadButton(PadButton.LeftStick),
        "Controller_LeftMenuButton" => input.GetPadButton(bindings?.PadOf(GameAction.Map) ?? MenuPadButton),
        "Controller_RightTrigger" or "Controller_LeftTrigger" => GetAxis(input, name) > 0.5f,
        _ => false,
    };
}
