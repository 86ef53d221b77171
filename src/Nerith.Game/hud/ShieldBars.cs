using Nerith.Engine.Diagnostics;
using Nerith.Engine.Maths;
using Nerith.Engine.Rendering;
using Nerith.Engine.UI;

namespace Nerith.Game.Hud;

/// <summary>
/// The zone badge and the suit's and the bike's shield bars: each bar takes the colour of the zone it
/// is in, except while it recharges, when it shows the safe colour.
/// </summary>
public sealed class ShieldBars(UIManager ui)
{
    int shownZone;

    public void SetZoneValue(int zone)
    {
        shownZone = zone;
        if (ui.zoneBG != null) ui.zoneBG.Colour = ZoneColour(zone);
        if (ui.zoneValue != null) ui.zoneValue.Value = HudNumbers.Integer(zone);
    }

    public void SetPlayerShield(float fillValue, int value, int zone) =>
        SetShield(ui.playerShieldVisual, ui.playerShieldValue, fillValue, value, zone, ref ui.lastPlayerZone, ui.playerShieldRecharging);

    public void SetBikeShield(float fillValue, int value, int zone) =>
        SetShield(ui.bikeShieldVisual, ui.bikeShieldValue, fillValue, value, zone, ref ui.lastBikeZone, ui.bikeShieldRecharging);

    public void PlayerRecharging(bool isRecharging) =>
        SetRecharging(ui.playerShieldVisual, ui.playerShieldValue, isRecharging, ref ui.playerShieldRecharging, ref ui.lastPlayerZone);

    public void BikeRecharging(bool isRecharging) =>
        SetRecharging(ui.bikeShieldVisual, ui.bikeShieldValue, isRecharging, ref ui.bikeShieldRecharging, ref ui.lastBikeZone);

    /// <summary>Paints the badge and the shield bars again, after the zone colours changed.</summary>
    public void Repaint()
    {
        if (ui.zoneBG != null) ui.zoneBG.Colour = ZoneColour(shownZone);
        Paint(ui.playerShieldVisual, ui.playerShieldValue, ZoneColour(ui.playerShieldRecharging ? 0 : Math.Max(ui.lastPlayerZone, 0)));
        Paint(ui.bikeShieldVisual, ui.bikeShieldValue, ZoneColour(ui.bikeShieldRecharging ? 0 : Math.Max(ui.lastBikeZone, 0)));
    }

    void SetShield(Image? bar, Text? number, float fillValue, int value, int zone, ref int lastZone, bool recharging)
    {
        if (bar != null) bar.FillAmount = fillValue;
        if (number != null) number.Value = HudNumbers.Integer(value);
        if (zone == lastZone) return;
        lastZone = zone;
        if (recharging) return;
        Paint(bar, number, ZoneColour(zone));
    }

    void SetRecharging(Image? bar, Text? number, bool isRecharging, ref bool recharging, ref int lastZone)
    {
        recharging = isRecharging;
        // Zone 0 so that the next update in a radiated zone paints the bar again.
        lastZone = 0;
        if (isRecharging) Paint(bar, number, ZoneColour(0));
    }

    static void Paint(Image? bar, Text? number, Colour colour)
    {
        if (bar != null) bar.Colour = colour;
        if (number != null) number.Colour = colour;
    }

    Colour ZoneColour(int zone)
    {
        Colour[] colours = ui.zoneColors;
        if (colours.Length == 0) return ui.white;
        if ((uint)zone < (uint)colours.Length) return colours[zone];
        int clamped = Math.Clamp(zone, 0, colours.Length - 1);
        Log.Warning($"UIManager: zone {zone} has no colour; showing zone {clamped}");
        return colours[clamped];
    }
}
