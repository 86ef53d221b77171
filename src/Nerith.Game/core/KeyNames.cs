/*
 * Maps a key code to its on-screen label in one stateless switch: digits are computed, listed keys
 * get fixed text, and the rest fall back to their enum name in capitals.
 */
using Nerith.Engine.Input;

namespace Nerith.Game.Core;

/// <summary>What the screen calls each key, as printed on a key cap.</summary>
public static class KeyNames
{
    /// <summary>
    /// The digit arm needs Alpha0 to Alpha9 to be consecutive and ascending: Alpha7 lies 7 past
    /// Alpha0, so '0' + 7 gives "7". Without its own arm, None would reach the fallback and show as
    /// "NONE" instead of blank.
    /// </summary>
    public static string Of(Key key) => key switch
    {
        >= Key.Alpha0 and <= Key.Alpha9 => ((char)('0' + (key - Key.Alpha0))).ToString(),
        Key.Escape => "ESC",
        Key.Enter => "ENTER",
        Key.Space => "SPACE",
        Key.Backspace => "BACKSPACE",
        Key.Delete => "DEL",
        Key.LeftShift => "SHIFT",
        Key.RightShift => "R SHIFT",
        Key.LeftControl => "CTRL",
        Key.RightControl => "R CTRL",
        Key.LeftAlt => "ALT",
        Key.RightAlt => "R ALT",
        Key.Up => "\u2191",
        Key.Down => "\u2193",
        Key.Left => "\u2190",
        Key.Right => "\u2192",
        Key.None => "",
        _ => key.ToString().ToUpperInvariant(),
    };
}
