using Nerith.Game.Bike;
using Nerith.Game.Core;

namespace Nerith.Game.Hud;

/// <summary>How each input path names the controls a prompt asks for, from the bindings of the moment.</summary>
public static class ControlWording
{
    /// <summary>That the use must be held: "Hold E", "Hold A", or the touch path's own words.</summary>
    public static string Hold(PlayerManager.InputType inputType, ControlBindings bindings) => inputType switch
    {
        PlayerManager.InputType.Controller => "Hold " + bindings.PadText(GameAction.Use),
        PlayerManager.InputType.Touch => "Press and hold",
        _ => "Hold " + KeyNames.Of(bindings.KeyOf(GameAction.Use)),
    };

    /// <summary>The two recharge holds: "Hold 1 / Hold 2" on the keyboard.</summary>
    public static string Recharge(PlayerManager.InputType inputType, ControlBindings bindings) => inputType switch
    {
        PlayerManager.InputType.Controller => $"Hold {bindings.PadText(GameAction.RechargeSuit)} / Hold {bindings.PadText(GameAction.RechargeBike)}",
        PlayerManager.InputType.Touch => "Hold the suit and bike buttons",
        _ => $"Hold {KeyNames.Of(bindings.KeyOf(GameAction.RechargeSuit))} / Hold {KeyNames.Of(bindings.KeyOf(GameAction.RechargeBike))}",
    };

    /// <summary>How to get off the bike: "press X".</summary>
    public static string Dismount(PlayerManager.InputType inputType, ControlBindings bindings) => inputType switch
    {
        PlayerManager.InputType.Controller => "press " + bindings.PadText(GameAction.Dismount),
        PlayerManager.InputType.Touch => "use the dismount button",
        _ => "press " + KeyNames.Of(bindings.KeyOf(GameAction.Dismount)),
    };
}
