/*
 * Checks how the suit and bike shield bars and the zone badge pick their colour from zoneColors.
 * The UI remembers the last zone painted on a bar and repaints only when it changes, while
 * recharging overrides the zone with the safe colour at index 0. The tests call the setters
 * directly and read the results at once, with no step in between.
 */
using Nerith.Engine.Maths;
using Nerith.Game.Hud;
using Nerith.Game.Tests.Items;

namespace Nerith.Game.Tests.Hud;

[Collection("Director")]
public class ShieldAndZoneTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Both_bars_and_the_badge_take_the_colour_of_their_zone(int zone)
    {
        var world = new HudWorld();
        UIManager ui = world.UI;
        Colour expected = ui.zoneColors[zone];

        ui.SetPlayerShield(0.25f, 25, zone);
        ui.SetBikeShield(0.75f, 150, zone);
        ui.SetZoneValue(zone);

        Assert.Equal(expected, ui.playerShieldVisual!.Colour);
        Assert.Equal(expected, ui.playerShieldValue!.Colour);
        Assert.Equal(expected, ui.bikeShieldVisual!.Colour);
        Assert.Equal(expected, ui.bikeShieldValue!.Colour);
        Assert.Equal(expected, ui.zoneBG!.Colour);
        Assert.Equal(zone.ToString(), ui.zoneValue!.Value);
        // Fill and number are passed separately and neither is derived from the other: the bike
        // bar is filled to 0.75 while its text says 150.
        Assert.Equal((0.25f, "25", 0.75f, "150"), (ui.playerShieldVisual.FillAmount, ui.playerShieldValue.Value, ui.bikeShieldVisual.FillAmount, ui.bikeShieldValue.Value));
    }

    [Fact]
    public void A_recharging_bar_keeps_the_safe_colour_until_recharging_stops_and_the_next_update_recolours_it()
    {
        var world = new HudWorld();
        UIManager ui = world.UI;
        Colour safe = ui.zoneColors[0], zone2 = ui.zoneColors[2];

        ui.SetBikeShield(0.5f, 50, 2);
        ui.BikeShieldRecharging(true);
        Assert.Equal(safe, ui.bikeShieldVisual!.Colour);
        ui.SetBikeShield(0.6f, 60, 2);
        Assert.Equal(safe, ui.bikeShieldVisual.Colour);
        Assert.Equal("60", ui.bikeShieldValue!.Value);

        ui.BikeShieldRecharging(false);
        Assert.Equal(safe, ui.bikeShieldVisual.Colour);
        // The zone is 2 as before, yet the bar must be repainted. The end of recharging therefore
        // has to forget the remembered zone, or the bar would stay in the safe colour.
        ui.SetBikeShield(0.6f, 60, 2);
        Assert.Equal(zone2, ui.bikeShieldVisual.Colour);
        Assert.Equal(zone2, ui.bikeShieldValue.Colour);
        // The suit bar has flags of its own.
        Assert.False(ui.playerShieldRecharging);
        // No suit shield has been set in this test, so -1 still stands for no zone painted yet.
        Assert.Equal(-1, ui.lastPlayerZone);
    }

    [Fact]
    public void A_bar_is_only_repainted_when_its_zone_changes()
    {
        var world = new HudWorld();
        UIManager ui = world.UI;
        ui.SetPlayerShield(1f, 100, 1);
        // Blue is painted on by hand as a marker: it survives an update in the same zone and is
        // overwritten once the zone goes from 1 to 3.
        ui.playerShieldVisual!.Colour = Colour.Blue;

        ui.SetPlayerShield(0.9f, 90, 1);
        Assert.Equal(Colour.Blue, ui.playerShieldVisual.Colour);
        ui.SetPlayerShield(0.8f, 80, 3);
        Assert.Equal(ui.zoneColors[3], ui.playerShieldVisual.Colour);
    }

    /// <summary>
    /// Zones are clamped to the range 0 to 3 for the colour, so -1 gives 0 and 99 gives 3, while
    /// the log names the zone as it was passed in.
    /// </summary>
    [Theory]
    [InlineData(-1, 0)]
    [InlineData(4, 3)]
    [InlineData(99, 3)]
    public void A_zone_without_a_colour_is_reported_and_shown_as_the_nearest_zone(int zone, int shown)
    {
        var world = new HudWorld();
        using var log = new LogCapture();

        world.UI.SetZoneValue(zone);
        world.UI.SetPlayerShield(0.5f, 50, zone);

        Assert.Equal(world.UI.zoneColors[shown], world.UI.zoneBG!.Colour);
        Assert.Equal(world.UI.zoneColors[shown], world.UI.playerShieldVisual!.Colour);
        Assert.True(log.Contains($"zone {zone} has no colour"));
    }
}
