using Nerith.Game.Bike;
using Nerith.Game.Core;
using Nerith.Game.Hud;
using Nerith.Game.World;
using Nerith.Game.Items;
using Nerith.Game.Tests.Items;
using static Nerith.Game.Hud.MissionLogManager.MissionStates;

namespace Nerith.Game.Tests.Tutorial;

/// <summary>A new player's first session, played by the bot from an empty data folder to the end of the tutorial.</summary>
[Collection("Director")]
public sealed class TutorialPlaythroughTests(ITestOutputHelper output)
{
    [Fact]
    public void A_bot_starts_at_the_title_menu_and_plays_the_whole_tutorial_through_input_from_an_empty_data_folder()
    {
        using var folder = new TempFolder();
        TutorialBot bot = TutorialBot.Launch(folder.Path, throughMenu: true);
        try
        {
            Assert.True(Director.isTutorial);
            Assert.Equal(Dialogue_Start, bot.State);
            TutorialRoute.Play(bot, TutorialClose, output.WriteLine);
            output.WriteLine($"played in {bot.Runtime.Time.GameTime:F0} s of game time");
            Assert.False(Director.isTutorial);
        }
        finally { bot.Quit(); }
        var prefs = new Nerith.Engine.Storage.PreferenceStore(folder.Path);
        Assert.Equal(1, prefs.GetInt(nameof(SavingManager.Prefs.TutorialCompleted)));
    }

    /// <summary>A new game played up to the blueprint lesson, the rider on the bike out of the hangar.</summary>
    static TutorialBot OnTheBikeInTheBlueprintLesson(TempFolder folder, out ShieldManager shields)
    {
        TutorialBot bot = TutorialBot.Launch(folder.Path);
        try
        {
            TutorialRoute.Play(bot, CollectBP);
            TutorialRoute.PlayStep(bot, TutorialRoute.MountByPointer);
        }
        catch
        {
            bot.Quit();
            throw;
        }
        shields = bot.World.Managers.RequireComponent<ShieldManager>();
        return bot;
    }

    [Fact]
    public void A_death_in_zone_1_in_the_blueprint_lesson_with_no_energy_leaves_a_way_on_that_the_screen_shows()
    {
        using var folder = new TempFolder();
        TutorialBot bot = OnTheBikeInTheBlueprintLesson(folder, out ShieldManager shields);
        try
        {
            InventoryManager inventory = bot.World.Managers.RequireComponent<InventoryManager>();

            // Out into zone 1 on the way to the blueprint; there every unit of energy is spent and both shields run dry.
            bot.RideByPointer(() => shields.playerZone == 1);
            bot.Stop();
            while (inventory.CheckForEnergy()) { }
            shields.SetBikeShield(0f, "set");
            shields.SetPlayerShield(0f, "set");
            bot.WaitFor(() => shields.playerRadiated, 3f, "the radiation countdown");
            RadiationCountdown countdown = bot.World.Hud.UI.uiParent!.RequireComponent<RadiationCountdown>();
            Assert.Equal(RadiationCountdown.FirstTimeReason, countdown.reasonText!.Value);
            bot.WaitFor(() => bot.Walker.curPlayerLocation == PlayerManager.PlayerLocation.Base && !Director.disabledInput, 40f, "being brought back to base");

            Assert.Equal(CollectBP, bot.State);
            Assert.Equal(0, inventory.CheckItemAmount(ItemObject.ItemName.Energy));
            // Back with the shields every tutorial start gives, and the pointer on the bike it needs.
            // (the zone is sampled twice a second, so the suit may have paid a last moment of zone 1.)
            Assert.Equal(Manager.TutorialBikeShield, shields.curBikeShield);
            Assert.InRange(shields.CurPlayerShield, Manager.TutorialPlayerShield - 1f, Manager.TutorialPlayerShield);
            Assert.Same(bot.World.Bike.Transform, bot.World.Hud.UI.TutorialTarget);
            bot.CloseShieldsNotice();

            TutorialRoute.Play(bot, TutorialClose, output.WriteLine);
            Assert.False(Director.isTutorial);
        }
        finally { bot.Quit(); }
    }

    [Fact]
    public void A_rider_told_to_get_off_at_the_lessons_blueprint_with_an_empty_suit_can_walk_to_it_and_scan_it()
    {
        using var folder = new TempFolder();
        TutorialBot bot = OnTheBikeInTheBlueprintLesson(folder, out ShieldManager shields);
        try
        {
            Assert.False(bot.ToldToGetOff);

            bot.RideByPointer(() => bot.ToldToGetOff);
            Assert.InRange(bot.ShownDistance, 8, 30);
            // A long ride there has emptied the suit.
            shields.SetPlayerShield(0f, "set");
            bot.Dismount();
            bot.Wait(1f);

            Assert.False(bot.ToldToGetOff);
            Assert.False(shields.playerRadiated);
            Assert.InRange(shields.CurPlayerShield, Manager.TutorialPlayerShield - 2f, Manager.TutorialPlayerShield);
            bot.WalkByPointer(2);
            bot.TakeUpClose(bot.Blueprint(bot.Walker.PlayerPos), "blueprint");
            bot.WaitForState(InventoryOpen_BP);
        }
        finally { bot.Quit(); }
    }
    [Fact]
    public void A_player_who_stands_reading_in_zone_1_through_the_blueprints_dialogs_and_inventory_steps_keeps_the_suit_and_the_lesson()
    {
        using var folder = new TempFolder();
        TutorialBot bot = OnTheBikeInTheBlueprintLesson(folder, out ShieldManager shields);
        try
        {
            TutorialRoute.Play(bot, InventoryOpen_BP, output.WriteLine);
            Assert.Equal(1, shields.playerZone);
            Assert.False(bot.Riding);
            float suit = shields.CurPlayerShield;
            Assert.True(suit > 0f);

            // At each step up to the ride for the resources the player stops to read, the first time for
            // longer than the suit and a countdown together last in zone 1.
            for (MissionLogManager.MissionStates step = InventoryOpen_BP; step < CollectResources; step++)
            {
                bot.WaitForState(step);
                bot.Wait(step == InventoryOpen_BP ? suit + 25f : 3f);
                Assert.Equal(step, bot.State);
                Assert.Equal(suit, shields.CurPlayerShield);
                Assert.False(shields.playerRadiated);
                Assert.Equal(PlayerManager.PlayerLocation.World, bot.Walker.curPlayerLocation);
                TutorialRoute.Play(bot, step + 1, output.WriteLine);
            }

            // Sent out to gather, the zone drains the suit again.
            bot.Wait(2f);
            Assert.True(shields.CurPlayerShield < suit, $"the suit kept {shields.CurPlayerShield} of {suit} in zone 1 while gathering");
        }
        finally { bot.Quit(); }
    }
}
