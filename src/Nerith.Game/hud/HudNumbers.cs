using System.Globalization;

namespace Nerith.Game.Hud;

/// <summary>
/// Number labels made once and kept: the HUD rewrites distances and shield values every frame and must
/// not build a new string each time.
/// </summary>
public static class HudNumbers
{
    // Covers every distance on the planet and every shield value; beyond, labels are built on demand.
    const int Cached = 16384;

    static readonly string?[] integers = new string?[Cached];
    static readonly string?[] metres = new string?[Cached];

    /// <summary>The number in decimal ("42").</summary>
    public static string Integer(int value) =>
        (uint)value < Cached ? integers[value] ??= Format(value) : Format(value);

    /// <summary>A distance in whole metres ("153m").</summary>
    public static string Metres(int value) =>
        (uint)value < Cached ? metres[value] ??= Format(value) + "m" : Format(value) + "m";

    static string Format(int value) => value.ToString(CultureInfo.InvariantCulture);
}
