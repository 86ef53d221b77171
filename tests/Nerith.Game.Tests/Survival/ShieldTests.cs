/*
 * Pins down the numbers of the shield rules: drain per zone, protection, crash damage, recharging,
 * the radiation countdown and the saving of both shields. A test builds a SurvivalWorld at a
 * zone's x position, sets static Director state if it needs any, calls Init with the stored
 * values, and then advances frames or seconds and reads ShieldManager, the HUD and Prefs. The
 * order matters, because Init is what turns stored values into current shields. The crash test
 * uses a BikeRig with its own ShieldManager instead. Expected times follow from the drain rates
 * (1, 5 and 10 points a second in zones 1 to 3) and the ten-second countdown.
 */
using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Game.Bike;
using Nerith.Game.Core;
using Nerith.Game.Hud;
using Nerith.Game.Items;
using Nerith.Game.Tests.Bikes;
using Nerith.Game.Tests.Items;
using Nerith.Game.Tests.World;
using Nerith.Game.World;
using Nerith.Tests.Shared;

namespace Nerith.Game.Tests.Survival;

/// <summary>
/// Director and SavingManager hold static state that these tests write, so they share a collection:
/// xUnit runs the tests of one collection one after another.
/// </summary>
[Collection("Director")]
public class ShieldTests
{
    /// <summary>
    /// Drain is summed over many frames, so results carry float rounding. Values that must not have
    /// moved are compared exactly instead.
    /// </summary>
    const float Tolerance = 1e-3f;

    /// <summary>
    /// Player and bike start at the same x, so both are in the zone under test whether the player
    /// walks or rides.
    /// </summary>
    static SurvivalWorld InZone(int zone) =>
        new(playerX: SurvivalWorld.InZone[zone], bikeX: SurvivalWorld.InZone[zone]);

    [Theory]
    [InlineData(0, 0f)]
    [InlineData(1, 1f)]
    [InlineData(2, 5f)]
    [InlineData(3, 10f)]
    public void Without_a_shield_component_the_suit_on_foot_loses_its_zones_rate(int zone, float perSecond)
    {
        SurvivalWorld world = InZone(zone).Init(playerShield: 30f, bikeShield: 40f);
        float suit = world.Shields.curPlayerShield;
        world.Seconds(1f);
        Assert.Equal(suit - perSecond, world.Shields.curPlayerShield, Tolerance);
        // The parked bike does not drain while the player walks.
        Assert.Equal(40f, world.Shields.curBikeShield);
    }

    [Theory]
    [InlineData(0f, false, 5f)]
    [InlineData(4f, false, 3f)]
    [InlineData(4f, true, 3f)]
    [InlineData(10f, true, 0f)]
    [InlineData(20f, false, 0f)]   // more than a full protection must not charge the shield
    public void The_installed_protection_lowers_the_zone_2_drain_of_suit_and_bike_alike(float protection, bool riding, float perSecond)
    {
        // Each point of zone 2 protection takes half a point off the drain of 5 a second: 4 leaves
        // 3, and 10 leaves 0. At 20 the same sum would give -5, a gain, so the drain has to stop
        // at 0.
        SurvivalWorld world = InZone(2).Init(playerShield: 30f, bikeShield: 40f, mounted: riding,
            shieldParameters: [("Zone 2 Shield", protection), ("Capacity", 60f)]);
        Assert.Equal(protection, world.Shields.zone2Shield);
        float before = riding ? world.Shields.curBikeShield : world.Shields.curPlayerShield;
        world.Seconds(1f);
        float after = riding ? world.Shields.curBikeShield : world.Shields.curPlayerShield;
        Assert.Equal(before - perSecond, after, Tolerance);
        // Riding with shield left the suit is spared.
        if (riding) Assert.Equal(30f, world.Shields.curPlayerShield);
    }

    [Fact]
    public void The_installed_components_values_replace_the_defaults_and_are_reread_on_request()
    {
        SurvivalWorld world = InZone(0).Init();
        // Without a component the bike has a capacity of 60, crash damage of 5 and no protection
        // in any zone.
        Assert.Equal((60f, 5f, 0f, 0f, 0f), Values(world.Shields));

        ItemData shield = world.Data.itemsDict[ItemObject.ItemName.Shield];
        // The component goes into the static table first, since InitShieldsData takes the values
        // from what is installed at the time of the call.
        SavingManager.bikeComponents[ItemObject.ItemSubType.BikeShield] = ItemObject.ItemName.Shield;
        ((IShieldData)world.Shields).InitShieldsData();
        Assert.Equal((shield.parameters["Capacity"], shield.parameters["Crash Damage"], shield.parameters["Zone 1 Shield"],
            shield.parameters["Zone 2 Shield"], shield.parameters["Zone 3 Shield"]), Values(world.Shields));
    }

    /// <summary>
    /// The order is capacity, crash damage, then zones 1 to 3. The elements are floats without
    /// names, so swapping two here without swapping them in the expected tuples would compile and
    /// compare the wrong values.
    /// </summary>
    static (float, float, float, float, float) Values(ShieldManager s) =>
        (s.bikeShieldMax, s.bikeCrashDmg, s.zone1Shield, s.zone2Shield, s.zone3Shield);

    [Fact]
    public void Riding_spares_the_suit_until_the_bike_shield_is_empty()
    {
        // Zone 3 takes 10 points a second, so the bike's single point lasts 0.1 s. The first look,
        // at 0.05 s, falls before that and the second, at 0.15 s, after it.
        SurvivalWorld world = InZone(3).Init(playerShield: 30f, bikeShield: 1f, mounted: true);
        world.Seconds(0.05f);
        Assert.Equal(30f, world.Shields.curPlayerShield);
        world.Seconds(0.1f);
        Assert.Equal(0f, world.Shields.curBikeShield);
        // Read again because the suit may already have paid for the time since the bike ran empty;
        // the full second is measured from here.
        float suit = world.Shields.curPlayerShield;
        world.Seconds(1f);
        Assert.Equal(suit - 10f, world.Shields.curPlayerShield, Tolerance);
        Assert.Equal(0f, world.Shields.curBikeShield);
    }

    /// <summary>
    /// A null crash damage leaves the default of 5, so 30 becomes 25, while 3 - 5 stops at 0. With
    /// 12 set, 30 becomes 18.
    /// </summary>
    [Theory]
    [InlineData(3f, null, 0f)]
    [InlineData(30f, null, 25f)]
    [InlineData(30f, 12f, 18f)]
    public void A_crash_knocks_the_crash_damage_off_the_bike_shield_but_never_below_zero(float shield, float? crashDamage, float left)
    {
        MasterWorldFixture.ResetStatics();
        using var rig = new BikeRig(BikeRig.Flat, new Vector3(5f, BikeRig.WheelRadius, 5f), kinematic: true);
        ShieldManager shields = rig.Runtime.Build(() => rig.Runtime.CreateObject("Managers").AddComponent<ShieldManager>());
        // The stored value has to be in Prefs before Init, which loads the current shield from
        // there.
        rig.Runtime.Prefs.SetFloat(nameof(SavingManager.Prefs.CurBikeShield), shield);
        shields.Init();
        if (crashDamage is float damage) shields.bikeCrashDmg = damage;

        rig.Run(3);
        // Far enough under the ground to count as a crash.
        rig.Bike.Transform.Position = new Vector3(5f, -10f, 5f);
        rig.Run(1);

        // A single crash must be counted: a second one would take the damage off twice, and 30
        // would end at 20 instead of 25.
        Assert.Equal(1, rig.Crashes);
        Assert.Equal(left, shields.curBikeShield);
        // The loss is stored in the same step, without waiting for the periodic save.
        Assert.Equal(left, rig.Runtime.Prefs.GetFloat(nameof(SavingManager.Prefs.CurBikeShield)));
    }

    [Fact]
    public void Holding_recharge_without_energy_changes_nothing_and_keeps_the_zone_colour()
    {
        SurvivalWorld world = InZone(2).Init(playerShield: 30f);
        world.Frames(1);
        world.Shields.RechargePlayerOn();
        float suit = world.Shields.curPlayerShield;
        world.Seconds(1f);
        // The button is held but nothing was bought, so the success flag stays false, the zone
        // keeps draining at its full 5 a second and the shield bar keeps the colour of zone 2.
        Assert.False(world.Shields.isRechargingPlayerSuccessful);
        Assert.Equal(suit - 5f, world.Shields.curPlayerShield, Tolerance);
        Assert.Equal(world.UI.zoneColors[2], world.UI.playerShieldVisual!.Colour);
    }

    /// <summary>
    /// A purchase waits for a minimum time and leftover time is not carried over. Frames of 1/20 s
    /// are long enough to buy a point each, giving 20 in a second. Frames of 1/30 s are too short,
    /// so each point takes two of them, giving 15.
    /// </summary>
    [Theory]
    [InlineData(20, false, 20)]
    [InlineData(30, false, 15)]
    [InlineData(20, true, 20)]
    [InlineData(30, true, 15)]
    public void A_held_button_buys_one_point_per_tick_for_one_energy_unit(int framesPerSecond, bool bike, int points)
    {
        SurvivalWorld world = InZone(0).Init(playerShield: 10f, bikeShield: 10f, energy: 50, mounted: bike);
        world.Host.FrameTime = 1f / framesPerSecond;
        world.Frames(1);
        if (bike) world.Shields.RechargeBikeOn();
        else world.Shields.RechargePlayerOn();

        // This many frames make exactly one second at the chosen rate. Zone 0 drains nothing, so
        // the whole change in the shield comes from the purchases and can be compared exactly.
        world.Frames(framesPerSecond);

        Assert.Equal(10f + points, bike ? world.Shields.curBikeShield : world.Shields.curPlayerShield);
        Assert.Equal(50 - points, world.Energy);
        Assert.Equal(world.UI.zoneColors[0], (bike ? world.UI.bikeShieldVisual : world.UI.playerShieldVisual)!.Colour);
    }

    [Fact]
    public void Recharge_stops_at_capacity_and_a_released_button_ends_the_flow()
    {
        // The suit holds 40, so from 38 there is room for two points and only two units are spent:
        // 50 - 2 = 48.
        SurvivalWorld world = InZone(0).Init(playerShield: 38f, energy: 50);
        world.Shields.RechargePlayerOn();
        world.Seconds(1f);
        Assert.Equal(world.Shields.playerShieldMax, world.Shields.curPlayerShield);
        Assert.Equal(48, world.Energy);
        // The timer stands at -1 once the suit is full with the button still held. Letting go and
        // running a frame puts it back to 0.
        Assert.Equal(-1f, world.Shields.rechargeTimerPlayer);
        Assert.False(world.Shields.isRechargingPlayerSuccessful);
        world.Shields.RechargePlayerOff();
        world.Frames(1);
        Assert.Equal(0f, world.Shields.rechargeTimerPlayer);
    }

    [Theory]
    [InlineData(false, 10f)]
    [InlineData(true, 20f)]
    public void An_empty_suit_in_a_radiated_zone_is_sent_back_to_base_when_the_countdown_ends(bool shieldsTutorial, float countdown)
    {
        SurvivalWorld world = InZone(2);
        // Set before Init so that the world starts inside the lesson, where the countdown is 20 s
        // instead of 10 s.
        Director.isShieldsTutorial = shieldsTutorial;
        world.Init(playerShield: 0.5f);
        world.Seconds(0.2f);
        Assert.True(world.Shields.playerRadiated);
        Assert.True(world.UI.shieldsDialogUI!.ActiveSelf);

        // The suit runs dry at 0.1 s, so the reset is due at 0.1 s plus the countdown. This step
        // ends 0.3 s before that and the next one 0.1 s after it: 9.8 s and 10.2 s for a countdown
        // of ten.
        world.Seconds(countdown - 0.4f);
        Assert.False(world.WasReset);
        world.Seconds(0.4f);
        Assert.True(world.WasReset);
        Assert.Equal(0f, world.Shields.curPlayerShield);

        // In the base the danger ends with the sampler's next look.
        world.Seconds(0.6f);
        Assert.False(world.Shields.playerRadiated);
        Assert.False(world.UI.shieldsDialogUI.ActiveSelf);
    }

    /// <summary>A tutorial step to read or to work the inventory in holds the radiation, a countdown already running included; the others do not.</summary>
    [Theory]
    [InlineData(MissionLogManager.MissionStates.InventoryOpen_BP, true)]
    [InlineData(MissionLogManager.MissionStates.Inventory_BPSection, true)]
    [InlineData(MissionLogManager.MissionStates.Dialogue_Resources, true)]
    [InlineData(MissionLogManager.MissionStates.CollectBP, false)]
    [InlineData(MissionLogManager.MissionStates.CollectResources, false)]
    public void A_tutorial_step_that_waits_on_the_player_holds_the_zones_drain_and_countdown(MissionLogManager.MissionStates step, bool held)
    {
        // The suit starts empty, so after 3 s about 7 s of the countdown are left. The 12 s that
        // follow would outlast it, which makes a missing reset proof that the step held it.
        SurvivalWorld world = InZone(1);
        world.Init(playerShield: 0f);
        world.Seconds(3f);
        Assert.True(world.Shields.playerRadiated);
        float countdown = world.Shields.RadiationTimeLeft;

        // The tutorial is switched on only now, with the countdown already running, to show that a
        // hold also stops one in progress.
        Director.isTutorial = true;
        Director.missionState = step;
        world.Seconds(12f);

        Assert.Equal(!held, world.WasReset);
        if (held) Assert.Equal(countdown, world.Shields.RadiationTimeLeft, Tolerance);
    }

    [Fact]
    public void Escaping_and_entering_radiation_again_and_again_allocates_nothing()
    {
        SurvivalWorld world = InZone(2).Init(playerShield: 0f, bikeShield: 40f);
        world.Bike.Transform.Position = new Vector3(0f, 1f, 0f);
        world.Seconds(0.6f);   // the parked bike stands in the base
        // The first rounds bring the countdown down to its shortest, where every entry names the same one.
        for (int round = 0; round < 20; round++) EscapeAndEnter(world);
        long allocated = SteadyAllocation.Quietest(() => { for (int round = 0; round < 6; round++) EscapeAndEnter(world); });

        // Confirms that the measured rounds really ran at the shortest countdown. A round walks
        // for 1 s, less than 1.9 s, so no reset can fall into the measurement.
        Assert.Equal(1.9f, world.Shields.radiatedTimerActive, 0.05f);
        Assert.False(world.WasReset);
        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// One round: walk until radiated, then mount for a single frame to escape. It ends mounted and
    /// out of danger, ready for the next round, and its own checks make sure that both changes
    /// really took place.
    /// </summary>
    static void EscapeAndEnter(SurvivalWorld world)
    {
        world.Player.curPlayerState = PlayerManager.PlayerState.Walking;
        world.Seconds(1f);
        Assert.True(world.Shields.playerRadiated);
        world.Player.curPlayerState = PlayerManager.PlayerState.Mounted;
        world.Frames(1);
        Assert.False(world.Shields.playerRadiated);
    }

    /// <summary>
    /// Ten seconds minus an escape after 6 leaves 4. An escape after 9 would leave 1, which is
    /// raised to the minimum of 1.9.
    /// </summary>
    [Theory]
    [InlineData(6f, 4f)]
    [InlineData(9f, 1.9f)]
    public void After_an_escape_the_next_countdown_lasts_what_was_left_but_at_least_1_9_s(float escapeAfter, float nextCountdown)
    {
        SurvivalWorld world = InZone(2).Init(playerShield: 0f, bikeShield: 40f);
        world.Bike.Transform.Position = new Vector3(0f, 1f, 0f);
        world.Seconds(0.6f);   // the parked bike stands in the base
        // Together with the 0.6 s above, this comes to escapeAfter seconds of radiation, as the
        // suit is empty from the start.
        world.Seconds(escapeAfter - 0.6f);
        Assert.True(world.Shields.playerRadiated);

        // Mounting a bike that still has shield ends the danger.
        world.Player.curPlayerState = PlayerManager.PlayerState.Mounted;
        world.Frames(1);
        Assert.False(world.Shields.playerRadiated);
        Assert.Equal(nextCountdown, world.Shields.radiatedTimerActive, 0.05f);

        world.Player.curPlayerState = PlayerManager.PlayerState.Walking;
        world.Seconds(nextCountdown - 0.2f);
        Assert.False(world.WasReset);
        world.Seconds(0.4f);
        Assert.True(world.WasReset);
    }

    [Fact]
    public void After_a_countdown_ran_out_the_next_one_lasts_the_full_time_again()
    {
        SurvivalWorld world = InZone(2).Init(playerShield: 0.5f);
        world.Seconds(10.5f);
        Assert.True(world.WasReset);
        // Running out must restore the full length; otherwise the next entry would begin with no
        // time, or with only the 1.9 s minimum.
        Assert.Equal(world.Shields.radiatedTimer, world.Shields.radiatedTimerActive);
    }

    [Fact]
    public void Recharging_sets_the_next_countdown_to_the_suits_shield_capped_at_the_full_length()
    {
        SurvivalWorld world = InZone(0).Init(playerShield: 3f, energy: 50);
        world.Frames(1);
        world.Shields.RechargePlayerOn();
        world.Frames(1);
        // After one frame the suit is still below ten points, so the next countdown has as many
        // seconds as the suit has points. A second later the suit holds more than that and the
        // full length caps it.
        Assert.Equal(world.Shields.curPlayerShield, world.Shields.radiatedTimerActive);
        world.Seconds(1f);
        Assert.Equal(world.Shields.radiatedTimer, world.Shields.radiatedTimerActive);
    }

    [Fact]
    public void Holding_the_suit_recharge_with_an_empty_suit_and_no_energy_still_leaves_1_9_s_of_warning()
    {
        SurvivalWorld world = InZone(0).Init(playerShield: 0f, energy: 0);
        world.Shields.RechargePlayerOn();
        world.Frames(2);
        // Taking the suit's shield as the countdown would give 0 s here and send the player home
        // without warning, so the minimum of 1.9 s applies.
        Assert.Equal(1.9f, world.Shields.radiatedTimerActive);
        world.Shields.RechargePlayerOff();

        world.Player.Transform.Position = new Vector3(SurvivalWorld.InZone[1], 1f, 0f);
        // Setting the position directly leaves it to the zone sampler to notice the move. Stopping
        // at the first radiated frame starts the clock there, so 1.7 s falls before the 1.9 s
        // limit and 2.0 s after it.
        for (int i = 0; i < 40 && !world.Shields.playerRadiated; i++) world.Frames(1);
        Assert.True(world.Shields.playerRadiated);

        world.Seconds(1.7f);
        Assert.False(world.WasReset);
        world.Seconds(0.3f);
        Assert.True(world.WasReset);
    }

    [Fact]
    public void The_pause_menus_return_to_base_empties_both_shields_and_stores_that()
    {
        SurvivalWorld world = InZone(1).Init(playerShield: 30f, bikeShield: 40f);
        world.UI.SetPause();
        world.UI.ResetPlayerFromPause();
        Assert.True(world.WasReset);
        Assert.Equal((0f, 0f), (world.Shields.curPlayerShield, world.Shields.curBikeShield));
        // Both zeros have to be in Prefs at once, with no frame run in between; otherwise a
        // restart could bring the old shields back.
        Assert.Equal(0f, world.Runtime.Prefs.GetFloat(nameof(SavingManager.Prefs.CurBikeShield)));
        Assert.Equal(0f, world.Runtime.Prefs.GetFloat(nameof(SavingManager.Prefs.CurPlayerShield)));
    }

    /// <summary>
    /// Full is 40 for the suit and 60 for the bike. Half a point short counts as charged; two
    /// points short on either one does not.
    /// </summary>
    [Theory]
    [InlineData(39.5f, 59.5f, true)]
    [InlineData(38f, 59.5f, false)]
    [InlineData(39.5f, 58f, false)]
    public void The_tutorials_recharge_step_is_reached_once_both_shields_are_within_a_point_of_full(float suit, float bike, bool charged)
    {
        SurvivalWorld world = InZone(0);
        Director.isTutorial = true;
        Director.missionState = MissionLogManager.MissionStates.RechargeShields;
        world.Init(playerShield: suit, bikeShield: bike);
        world.Frames(1);
        Assert.Equal(charged, world.Shields.tutorialCharged);
    }

    /// <summary>
    /// From 5, adding 10 gives 15 and adding -4 gives 1. An unknown type or a NaN leaves the 5 as
    /// it was, in memory and in Prefs.
    /// </summary>
    [Theory]
    [InlineData(10f, "add", 15f)]
    [InlineData(-4f, "add", 1f)]
    [InlineData(7f, "set", 7f)]
    [InlineData(7f, "double", 5f)]
    [InlineData(float.NaN, "set", 5f)]
    public void Shield_changes_add_or_set_and_are_stored_and_anything_else_is_refused(float val, string type, float result)
    {
        SurvivalWorld world = InZone(0).Init(playerShield: 5f, bikeShield: 5f);
        world.Shields.SetBikeShield(val, type);
        world.Shields.SetPlayerShield(val, type);
        Assert.Equal((result, result), (world.Shields.curBikeShield, world.Shields.curPlayerShield));
        Assert.Equal(result, world.Runtime.Prefs.GetFloat(nameof(SavingManager.Prefs.CurBikeShield)));
        Assert.Equal(result, world.Runtime.Prefs.GetFloat(nameof(SavingManager.Prefs.CurPlayerShield)));
    }

    [Fact]
    public void Both_shields_are_saved_every_two_seconds_from_five_seconds_on()
    {
        SurvivalWorld world = InZone(1).Init(playerShield: 30f, bikeShield: 40f);
        // Zone 1 drains a point a second, yet Prefs still hold the starting 30 just before 5 s.
        // The first save then stores about 25, and the one two seconds later about 23.
        world.Seconds(4.9f);
        Assert.Equal(30f, world.Runtime.Prefs.GetFloat(nameof(SavingManager.Prefs.CurPlayerShield)));
        world.Seconds(0.2f);
        float saved = world.Runtime.Prefs.GetFloat(nameof(SavingManager.Prefs.CurPlayerShield));
        Assert.InRange(saved, 24.8f, 25.2f);
        world.Seconds(2f);
        Assert.InRange(world.Runtime.Prefs.GetFloat(nameof(SavingManager.Prefs.CurPlayerShield)), saved - 2.1f, saved - 1.9f);
    }

    [Fact]
    public void An_unusable_stored_shield_starts_empty_with_a_warning()
    {
        // Capturing starts before Init, because the warnings are written while the stored values
        // are loaded. Two are expected, one for each shield.
        using var log = new LogCapture();
        SurvivalWorld world = InZone(0).Init(playerShield: float.NaN, bikeShield: -3f);
        Assert.Equal((0f, 0f), (world.Shields.curPlayerShield, world.Shields.curBikeShield));
        Assert.Equal(2, log.Lines.Count(l => l.Message.Contains("starting that shield empty", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_zone_badge_follows_the_players_zone()
    {
        SurvivalWorld world = InZone(0).Init();
        Assert.Equal("0", world.UI.zoneValue!.Value);
        world.MovePlayer(SurvivalWorld.InZone[3]);
        world.Frames(1);
        Assert.Equal("3", world.UI.zoneValue.Value);
        Assert.Equal(world.UI.zoneColors[3], world.UI.zoneBG!.Colour);
    }
}
