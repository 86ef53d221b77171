/*
 * Checks what the HUD says around radiation, along with the energy count and how the warnings
 * layer with other panels. The countdown tests put player and bike in zone 2, set the static
 * Director flags, call Init with the starting shields, then step time and read the texts of the
 * RadiationCountdown found on the UI parent. The layering tests use a HudWorld instead and run a
 * Layout pass before asking for draw order or hits. Director is static, so the class joins the
 * "Director" collection, whose tests xUnit does not run in parallel with each other.
 */
using Nerith.Engine.Core;
using Nerith.Engine.UI;
using Nerith.Game.Bike;
using Nerith.Game.Core;
using Nerith.Game.Hud;
using Nerith.Game.Items;
using Nerith.Game.Tests.Hud;

namespace Nerith.Game.Tests.Survival;

/// <summary>What the HUD says while radiation counts down on an empty suit, and after it has sent the player home.</summary>
[Collection("Director")]
public class RadiationNoticeTests
{
    static SurvivalWorld InZone2() => new(playerX: SurvivalWorld.InZone[2], bikeX: SurvivalWorld.InZone[2]);

    static RadiationCountdown Countdown(SurvivalWorld world) => world.UI.uiParent!.RequireComponent<RadiationCountdown>();

    [Fact]
    public void The_shields_warning_counts_the_whole_seconds_left()
    {
        SurvivalWorld world = InZone2();
        // Zone 2 drains 5 points a second, so 0.5 lasts 0.1 s. The text rounds the remaining time
        // up: 9.9 s left reads 10, 6.9 s reads 7 and 0.4 s reads 1.
        world.Init(playerShield: 0.5f);
        Text seconds = Countdown(world).countdownText!;
        Assert.Same(world.UI.shieldsDialogUI, seconds.SceneObject.Transform.Parent!.SceneObject);

        // The suit runs dry 0.1 s in; the ten-second countdown starts then.
        world.Seconds(0.2f);
        Assert.True(world.UI.shieldsDialogUI!.ActiveSelf);
        Assert.Equal("10 s", seconds.Value);
        world.Seconds(3f);
        Assert.Equal("7 s", seconds.Value);
        world.Seconds(6.5f);
        Assert.Equal("1 s", seconds.Value);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void After_the_countdown_sends_the_player_home_a_notice_says_why_unless_the_shields_lesson_does(bool shieldsLesson, bool notice)
    {
        SurvivalWorld world = InZone2();
        Director.isShieldsTutorial = shieldsLesson;
        world.Init(playerShield: 0.5f);
        SceneObject resetNotice = Countdown(world).resetNotice!;
        Assert.False(resetNotice.ActiveSelf);

        // Both waits end 0.4 s after the reset is due: 0.1 s to empty the suit, then 20 s of
        // countdown in the shields lesson or 10 s outside it.
        world.Seconds(shieldsLesson ? 20.5f : 10.5f);
        Assert.True(world.WasReset);
        // The danger ends at the zone sampler's next look, in the base.
        world.Seconds(0.6f);
        Assert.False(world.UI.shieldsDialogUI!.ActiveSelf);
        Assert.Equal(notice, resetNotice.ActiveSelf);

        world.Seconds(RadiationCountdown.NoticeSeconds);
        Assert.False(resetNotice.ActiveSelf);
    }

    [Theory]
    [InlineData(true, 0f, RadiationCountdown.FirstTimeReason)]
    [InlineData(false, 0f, "")]
    [InlineData(false, 6f, RadiationCountdown.ShortReason)]
    public void The_shields_warning_says_why_its_countdown_is_longer_or_shorter_than_the_usual(bool shieldsLesson, float escapeAfter, string reason)
    {
        SurvivalWorld world = InZone2();
        Director.isShieldsTutorial = shieldsLesson;
        world.Init(playerShield: 0.5f, bikeShield: 40f);
        world.Bike.Transform.Position = new System.Numerics.Vector3(0f, 1f, 0f);
        if (escapeAfter > 0f)
        {
            // Out of it on the bike with 4 s left, then off again: the next countdown is those 4 s.
            world.Seconds(escapeAfter);
            world.Player.curPlayerState = PlayerManager.PlayerState.Mounted;
            world.Frames(1);
            world.Player.curPlayerState = PlayerManager.PlayerState.Walking;
        }
        // Without an escape, 0.3 s covers the 0.1 s the suit needs to run dry, and the countdown
        // has its first length: 20 s in the lesson, or the usual 10 s, which is given no reason.
        // After an escape the suit is already at zero, so walking is enough to be radiated again.
        world.Seconds(0.3f);

        Assert.True(world.Shields.playerRadiated);
        Assert.Equal(reason, Countdown(world).reasonText!.Value);
    }

    [Fact]
    public void Escaping_the_radiation_brings_no_notice()
    {
        SurvivalWorld world = InZone2().Init(playerShield: 0f, bikeShield: 40f);
        world.Seconds(3f);
        Assert.True(world.Shields.playerRadiated);
        world.Player.curPlayerState = PlayerManager.PlayerState.Mounted;
        world.Seconds(1f);
        Assert.False(world.Shields.playerRadiated);
        Assert.False(Countdown(world).resetNotice!.ActiveSelf);
    }

    [Fact]
    public void The_energy_chip_shows_the_energy_carried_as_it_is_made_and_used()
    {
        SurvivalWorld world = new SurvivalWorld().Init(energy: 25);
        world.UI.inventoryManager = world.Inventory;
        world.Frames(1);
        Assert.Equal("25", world.UI.generatorChargesValue!.Value);

        world.Inventory.AddItem(world.Data.itemsDict[ItemObject.ItemName.Energy], 10);
        // CheckForEnergy spends a unit as well as answering: 25 + 10 - 1 = 34.
        Assert.True(world.Inventory.CheckForEnergy());
        world.Frames(1);
        Assert.Equal("34", world.UI.generatorChargesValue.Value);
    }

    [Fact]
    public void The_radiation_warnings_are_drawn_under_the_open_inventory()
    {
        var hud = new HudWorld();
        hud.UI.ShowShieldsDialog(true);
        hud.UI.OpenInventoryUI();
        hud.Runtime.Widgets.Layout(hud.Input.ScreenSize);
        IReadOnlyList<Widget> order = hud.Runtime.Widgets.DrawOrder;
        int Index(SceneObject o) => order.ToList().IndexOf(o.RequireComponent<Widget>());
        // A later index is drawn on top. IndexOf gives -1 for a widget that is not in the draw
        // order, so the lower bound of 0 keeps an undrawn warning from passing as one drawn
        // underneath.
        Assert.InRange(Index(hud.UI.shieldsDialogUI!), 0, Index(hud.UI.inventoryUI!) - 1);
        Assert.InRange(Index(hud.UI.radiationMask!.SceneObject), 0, Index(hud.UI.inventoryUI!) - 1);
    }

    [Fact]
    public void The_shields_warning_lets_clicks_through_to_a_menu_under_it()
    {
        var hud = new HudWorld();
        hud.UI.ShowShieldsDialog(true);
        hud.Runtime.Widgets.Layout(hud.Input.ScreenSize);
        Widget dialog = hud.UI.shieldsDialogUI!.RequireComponent<Widget>();
        Widget? hit = hud.Runtime.Widgets.WidgetAt(dialog.ScreenRect.Center);
        // Hitting nothing, or a widget outside the dialog, both pass. A hit on a part of the
        // dialog would mean it swallows clicks meant for a menu below it.
        Assert.True(hit == null || !hit.Transform.IsChildOf(dialog.Transform), $"the warning took the click ({hit?.SceneObject.Name})");
    }
}
