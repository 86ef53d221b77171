/*
 * Runs the tutorial's mission log in a whole launched game through a TutorialBot, and tests the
 * hint, the difficulty marks and the arrows' placement separately. A mission log test writes the
 * stored step to Prefs before launch, lets the game resume from it, then taps keys, closes dialogs
 * and waits out their delays. It checks the current step in the log, the stored step in Prefs, and
 * the static Director flags that gate the stations and the bike. Those flags outlive a test, so
 * the classes share the "Director" collection, and a launched world has its managers switched off
 * at the end.
 */
using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Input;
using Nerith.Engine.Maths;
using Nerith.Engine.UI;
using Nerith.Game.Bike;
using Nerith.Game.Core;
using Nerith.Game.Hud;
using Nerith.Game.Items;
using Nerith.Game.World;
using static Nerith.Game.Hud.MissionLogManager.MissionStates;

namespace Nerith.Game.Tests.Tutorial;

/// <summary>The mission log in "Master": starting, resuming, advancing, its dialogs and the shields death notice.</summary>
[Collection("Director")]
public sealed class MissionLogTests : IDisposable
{
    /// <summary>
    /// Set by Start or by a direct Launch, and kept here so that Dispose can reach the world even
    /// when an assertion fails. It stays null in a test that launches nothing.
    /// </summary>
    TutorialBot? bot;

    /// <summary>
    /// xUnit makes a new instance for each test case and disposes it afterwards, so the managers of
    /// one case are switched off before the next case of this class begins.
    /// </summary>
    public void Dispose() => bot?.World.Managers.SetActive(false);

    /// <summary>
    /// The callback writes Prefs before the game reads them, which is what makes the launch resume
    /// at the stored step. The shields lesson counts as done by default, so that a death brings its
    /// notice only in tests that ask for it.
    /// </summary>
    TutorialBot Start(MissionLogManager.MissionStates stored, bool shieldsLessonDone = true)
    {
        bot = TutorialBot.Launch(null, runtime =>
        {
            runtime.Prefs.SetInt(nameof(SavingManager.Prefs.MissionState), (int)stored);
            runtime.Prefs.SetInt(nameof(SavingManager.Prefs.TutorialShields), shieldsLessonDone ? 1 : 0);
        });
        return bot;
    }

    static int StoredState(TutorialBot bot) => bot.Runtime.Prefs.GetInt(nameof(SavingManager.Prefs.MissionState));

    /// <summary>
    /// Counts the energy crystals within half a unit of a world position, looking at the direct
    /// children of the resources object. Destroyed children are skipped first, since they can still
    /// be in the list, and a child without item data matches nothing.
    /// </summary>
    int CrystalsAt(Vector3 point)
    {
        Transform resources = bot!.World.Landmarks.Resources.Transform;
        int count = 0;
        for (int i = 0; i < resources.ChildCount; i++)
        {
            SceneObject o = resources.GetChild(i).SceneObject;
            if (!o.IsDestroyed && o.GetComponent<ResourceObject>()?.itemData?.itemName == ItemObject.ItemName.EnergyCrystal
                && Vector3.Distance(o.Transform.Position, point) < 0.5f) count++;
        }
        return count;
    }

    /// <summary>
    /// Gives arrow numbers counted from 1, so arrows[0] is reported as 1. It reads an arrow's own
    /// active flag, so an arrow switched on inside a closed panel counts as shown.
    /// </summary>
    static int[] ShownArrows(MissionLogManager log)
    {
        var shown = new List<int>();
        for (int i = 0; i < log.arrows.Length; i++)
            if (log.arrows[i]!.ActiveSelf) shown.Add(i + 1);
        return shown.ToArray();
    }

    [Fact]
    public void A_first_start_makes_one_crystal_closes_the_four_gates_and_opens_the_radiation_dialog_at_once()
    {
        // No Prefs are set, so this is a new player. Nothing waits before the checks either: the
        // crystal, the gates and the first dialog must be there as soon as the launch returns.
        bot = TutorialBot.Launch(null);
        MissionLogManager log = bot.Log;
        Assert.True(Director.isTutorial);
        Assert.Equal(Dialogue_Start, bot.State);
        Assert.Equal(1, CrystalsAt(bot.World.Base.CrystalPos.Position));
        Assert.True(Director.generatorDisabled && Director.bikeDisabled && Director.constructorDisabled && Director.stationDisabled);
        Assert.True(log.DialogShown);
        Assert.Equal("RADIATION", log.missionDialog!.title!.Value);
        Assert.Equal("Collect Energy Crystal", log.missionLogText!.Value);
        Assert.Empty(ShownArrows(log));
    }

    /// <summary>
    /// A restart finds the lesson it left (or, half-way through a station's menu, the step that opens the
    /// menu again), and exactly the stations and the bike it has been taught. A lesson played in the
    /// inventory also points at the inventory button while the inventory is shut.
    /// </summary>
    [Theory]
    [InlineData(GeneratorOpened, GeneratorOpened, new[] { 1 }, "Create Energy Cell", false, true, true, true)]
    [InlineData(RechargeShields, RechargeShields, new[] { 3, 4, 5 }, "Hold 1 / Hold 2 to Recharge Shields", false, true, true, true)]
    [InlineData(CollectBP, CollectBP, new int[0], "Drive Bike and Collect First Blueprint", false, false, true, true)]
    [InlineData(Constructor_SelectWeapon, Constructor_BikeSection, new[] { 8 }, "Open Constructor and Select Bike Section", false, false, false, true)]
    [InlineData(RepairStation_InstallWeapon, RepairStation_SelectWeapon, new[] { 12 }, "Select Weapon Component", false, false, false, false)]
    public void A_restart_resumes_the_stored_step_with_its_arrows_text_and_the_gates_it_has_opened(MissionLogManager.MissionStates stored,
        MissionLogManager.MissionStates resumed, int[] arrows, string text, bool generator, bool bike, bool constructor, bool station)
    {
        // Three of the cases resume exactly where they were. Constructor_SelectWeapon falls back
        // to Constructor_BikeSection and RepairStation_InstallWeapon to
        // RepairStation_SelectWeapon, because the menu they were played in is shut after a
        // restart.
        Start(stored);
        Assert.Equal(resumed, bot!.State);
        // The step fallen back to is also written to Prefs, so the stored and the running step
        // agree from the start.
        Assert.Equal((int)resumed, StoredState(bot));
        Assert.Equal(arrows, ShownArrows(bot.Log));
        Assert.Equal(text, bot.Log.missionLogText!.Value);
        Assert.True(bot.Log.missionLogTextBox!.ActiveSelf);
        // True means still disabled. The gates open in the order of the lessons: generator, bike,
        // constructor, upgrade station.
        Assert.Equal((generator, bike, constructor, station),
            (Director.generatorDisabled, Director.bikeDisabled, Director.constructorDisabled, Director.stationDisabled));
    }

    /// <summary>
    /// Public because a public test method takes it as a parameter, and C# requires the parameter's
    /// type to be at least as accessible as the method.
    /// </summary>
    public enum Gated { Generator, Bike, Constructor, UpgradeStation }

    /// <summary>Before its lesson a station (or the bike) offers no prompt at all; from its lesson on it does.</summary>
    [Theory]
    [InlineData(Gated.Generator, Dialogue_CrystalCollected, false)]
    [InlineData(Gated.Generator, GeneratorOpenWait, true)]
    [InlineData(Gated.Bike, RechargeShields, false)]
    [InlineData(Gated.Bike, Dialogue_MountBike, true)]
    [InlineData(Gated.Constructor, CollectResources, false)]
    [InlineData(Gated.Constructor, Dialogue_GoToConstructor, true)]
    [InlineData(Gated.UpgradeStation, Dialogue_InstallWeapon, false)]
    [InlineData(Gated.UpgradeStation, GoToRepairStation, true)]
    public void Each_station_and_the_bike_stay_shut_until_their_lesson(Gated what, MissionLogManager.MissionStates stored, bool usable)
    {
        // The cases come in pairs, a step before the lesson and a step from which the thing can be
        // used, so a gate that opens too early fails as surely as one that stays shut.
        Start(stored);
        SceneObject target = what switch
        {
            Gated.Generator => bot!.World.Stations.Generator,
            Gated.Bike => bot!.World.Bike,
            Gated.Constructor => bot!.World.Stations.Constructor,
            _ => bot!.World.Stations.UpgradeStation,
        };
        // Any dialog of the step can stay up: it does not stop the player walking.
        Assert.Equal(usable, bot.OffersPrompt(target, what == Gated.Bike ? 2.5f : 4f));
    }

    [Fact]
    public void A_player_past_the_tutorial_runs_no_step_and_finds_every_gate_open()
    {
        // This one stored value decides everything below: no tutorial, no gates, no log text and
        // no starting crystal.
        bot = TutorialBot.Launch(null, runtime => runtime.Prefs.SetInt(nameof(SavingManager.Prefs.TutorialCompleted), 1));
        Assert.False(Director.isTutorial);
        Assert.False(Director.generatorDisabled || Director.bikeDisabled || Director.constructorDisabled || Director.stationDisabled);
        Assert.False(bot.Log.DialogShown);
        Assert.False(bot.Log.missionLogTextBox!.ActiveSelf);
        Assert.Equal(0, CrystalsAt(bot.World.Base.CrystalPos.Position));
    }

    /// <summary>The inventory opened ahead of the lesson: the step that asks to open it is done as it begins.</summary>
    [Fact]
    public void Opening_the_inventory_during_the_shields_dialogs_wait_goes_straight_to_the_recharge_and_the_late_dialog_never_opens()
    {
        Start(Dialogue_Shields);
        // Tab opens the inventory, which is just what the step after this dialog would ask for.
        // That step is therefore passed over and the log lands on RechargeShields.
        bot!.Tap(Key.Tab);
        Assert.Equal(RechargeShields, bot.State);
        Assert.Equal((int)RechargeShields, StoredState(bot));
        // A restart into this same step shows 3, 4 and 5. Arrow 3 points at the inventory button
        // and is not needed while the inventory is open.
        Assert.Equal(new[] { 4, 5 }, ShownArrows(bot.Log));

        // The shields dialog was due a second after the start; its step is over, so it stays away.
        bot.Wait(2f);
        Assert.False(bot.Log.DialogShown);
        Assert.Equal(RechargeShields, bot.State);
    }

    [Fact]
    public void Closing_a_dialog_whose_step_is_over_does_not_skip_the_next_lesson()
    {
        Start(Dialogue_Shields);
        // Long enough for the dialog, which opens a second after the start.
        bot!.Wait(1.2f);
        Assert.True(bot.Log.DialogShown);
        // The inventory moves the step on while the dialog is still up …
        bot.Tap(Key.Tab);
        Assert.Equal(RechargeShields, bot.State);
        // … and a close that comes late (the button of a dialog already gone) changes nothing.
        bot.Log.CloseDialog();
        // Closing a dialog normally advances the log. If a late close did so too, the recharge
        // lesson would be skipped without having been played.
        Assert.Equal(RechargeShields, bot.State);
    }

    [Fact]
    public void The_closing_dialog_ends_the_tutorial_for_good_and_the_last_step_advances_no_further()
    {
        Start(TutorialCompleted);
        bot!.CloseDialog("TUTORIAL COMPLETED");
        bot.Wait(0.1f);
        Assert.Equal(TutorialClose, bot.State);
        Assert.False(Director.isTutorial);
        // The completion goes into Prefs, so a later launch starts with the tutorial off and the
        // gates open.
        Assert.Equal(1, bot.Runtime.Prefs.GetInt(nameof(SavingManager.Prefs.TutorialCompleted)));

        // TutorialClose is the last step. Neither a further advance nor a second finish may push
        // the running or the stored step beyond it, as that number would name no step on the next
        // launch.
        bot.Log.IncreaseIndex();
        bot.Log.FinishTutorial();
        Assert.Equal(TutorialClose, bot.State);
        Assert.Equal((int)TutorialClose, StoredState(bot));
    }

    [Fact]
    public void An_advance_moves_on_from_the_current_step_not_from_a_stale_stored_index()
    {
        Start(CollectBP);
        // Puts an earlier step into Prefs behind the running log's back. The advance must count
        // from CollectBP, which gives InventoryOpen_BP, and overwrite the stale number.
        bot!.Runtime.Prefs.SetInt(nameof(SavingManager.Prefs.MissionState), (int)GeneratorOpenWait);
        bot.Log.IncreaseIndex();
        Assert.Equal(InventoryOpen_BP, bot.State);
        Assert.Equal((int)InventoryOpen_BP, StoredState(bot));
    }

    [Fact]
    public void Entering_the_shooting_lesson_makes_a_crystal_at_its_place_from_the_world_root_wherever_the_root_now_is()
    {
        Start(Dialogue_ShootCrystals);
        // The root has to move before the dialog closes, because closing it enters the shooting
        // lesson and that makes the crystal.
        bot!.World.Root.Transform.Position = new Vector3(120f, -5f, -300f);
        bot.CloseDialog("SHOOT ENERGY CRYSTALS");
        bot.Wait(0.1f);
        Assert.Equal(ShootCrystals, bot.State);
        // The place is the root's present position plus a fixed offset. A crystal placed by the
        // offset alone would lie hundreds of units away and not be counted.
        Assert.Equal(1, CrystalsAt(new Vector3(120f, -5f, -300f) + MissionLogManager.ShootCrystalOffset));
    }

    [Fact]
    public void A_dialogs_icons_sit_in_a_centred_row_with_their_amounts()
    {
        Start(Dialogue_Resources);
        bot!.Wait(0.7f);
        Assert.True(bot.Log.DialogShown);
        Transform icons = bot.Log.missionDialog!.iconsParent!;
        var shown = new List<MissionLogIcon>();
        // Icons already destroyed may still be listed under the parent, and counting them would
        // spoil both the titles and the offsets.
        for (int i = 0; i < icons.ChildCount; i++)
            if (!icons.GetChild(i).SceneObject.IsDestroyed) shown.Add(icons.GetChild(i).SceneObject.RequireComponent<MissionLogIcon>());
        Assert.Equal(new[] { "Iridium", "Copper" }, shown.Select(icon => icon.textTitle!.Value));
        // On the screen: side by side about the dialog's centre line, a pitch of 200 canvas units apart.
        Widget panel = bot.Log.missionDialog.RequireComponent<Widget>();
        // Screen pixels per canvas unit, taken from the panel's width in both. Dividing by it
        // makes the offsets below independent of the window's size.
        float scale = panel.ScreenRect.Width / panel.SizeDelta.X;
        float[] offsets = shown.Select(icon => (icon.RequireComponent<Widget>().ScreenRect.Center.X - panel.ScreenRect.Center.X) / scale).ToArray();
        // Two icons at a pitch of 200 lie at -100 and 100 about the centre line, the same values
        // IconX gives for n = 2.
        Assert.Equal(-100f, offsets[0], 0.5f);
        Assert.Equal(100f, offsets[1], 0.5f);
        Assert.All(shown, icon => Assert.Equal("1x", icon.textAmount!.Value));
        Assert.All(shown, icon => Assert.True(icon.textAmount!.Enabled));
        Assert.All(shown, icon => Assert.NotNull(icon.imageIcon!.Sprite));
    }

    /// <summary>
    /// A hundred of width and a hundred of gap make a pitch of 200, centred on 0: x = (i - (n - 1)
    /// / 2) * 200. The first of three is (0 - 1) * 200 = -200, and the first of two is (0 - 0.5) *
    /// 200 = -100.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 0f)]
    [InlineData(0, 2, -100f)]
    [InlineData(1, 2, 100f)]
    [InlineData(0, 3, -200f)]
    [InlineData(2, 3, 200f)]
    public void Icons_are_a_hundred_wide_with_a_hundred_between_them(int i, int n, float x) =>
        Assert.Equal(x, MissionDialog.IconX(i, n));

    [Fact]
    public void An_icon_without_an_amount_hides_its_amount()
    {
        Start(Dialogue_CrystalCollected);
        bot!.Wait(2.2f);
        Transform icons = bot.Log.missionDialog!.iconsParent!;
        MissionLogIcon icon = icons.GetChild(icons.ChildCount - 1).SceneObject.RequireComponent<MissionLogIcon>();
        Assert.Equal("Generator", icon.textTitle!.Value);
        Assert.False(icon.textAmount!.Enabled);
        // A lone icon has an x of 0, so its centre must fall on the panel's centre line; hiding
        // the amount must not shift it.
        Widget panel = bot.Log.missionDialog.RequireComponent<Widget>();
        Assert.Equal(panel.ScreenRect.Center.X, icon.RequireComponent<Widget>().ScreenRect.Center.X, 0.5f);
    }

    // ---- the shields death notice -------------------------------------------------------------------

    [Fact]
    public void Dying_in_the_shields_lesson_shows_the_notice_beside_the_tutorial_dialog_and_each_is_answered_on_its_own()
    {
        Start(Dialogue_Start, shieldsLessonDone: false);
        Assert.True(Director.isShieldsTutorial);
        MissionLogManager log = bot!.Log;
        Assert.Equal("RADIATION", log.missionDialog!.title!.Value);

        // Calls the reset directly instead of waiting for a countdown to run out. The died
        // argument marks it as a death, and the wait after it gives the notice time to appear.
        bot.World.Managers.RequireComponent<Manager>().ResetPlayerToBase(died: true);
        bot.Wait(1.1f);
        Assert.True(log.shieldsDialogOn);
        Assert.True(log.shieldsDialog!.SceneObject.ActiveSelf);
        Assert.Equal(MissionLogManager.ShieldsNoticeTitle, log.shieldsDialog.title!.Value);
        Assert.Equal(MissionLogManager.ShieldsNoticeText, log.shieldsDialog.description!.Value);
        // The tutorial's dialog is still there, untouched.
        Assert.True(log.DialogShown);
        Assert.Equal("RADIATION", log.missionDialog.title!.Value);

        // Enter answers the notice first: the lesson is over, the tutorial has not moved.
        bot.Tap(Key.Enter);
        Assert.False(log.shieldsDialog.SceneObject.ActiveSelf);
        Assert.False(Director.isShieldsTutorial);
        // The same value that Start writes for a finished lesson, so the notice is not due again
        // after a restart.
        Assert.Equal(1, bot.Runtime.Prefs.GetInt(nameof(SavingManager.Prefs.TutorialShields)));
        Assert.Equal(Dialogue_Start, bot.State);
        Assert.True(log.DialogShown);

        // Then the tutorial's own dialog, which advances as it always does.
        bot.Tap(Key.Enter);
        Assert.Equal(CrystalArrow, bot.State);
    }

    [Fact]
    public void A_death_with_the_inventory_open_closes_it_so_nothing_said_after_it_opens_behind_the_panel()
    {
        Start(CollectResources);
        bot!.Tap(Key.Tab);
        Assert.True(bot.World.Hud.UI.InventoryOpened);

        bot.World.Managers.RequireComponent<Manager>().ResetPlayerToBase();
        bot.Wait(1.5f);

        // The flag and the panel are checked separately, because one could change without the
        // other. Input must be free again as well, or the player would stand in the base unable to
        // move.
        Assert.False(bot.World.Hud.UI.InventoryOpened);
        Assert.False(bot.World.Hud.UI.inventoryUI!.ActiveSelf);
        Assert.False(Director.disabledInput);
    }

    [Fact]
    public void Once_the_shields_lesson_is_over_a_death_shows_no_notice()
    {
        Start(CollectBP, shieldsLessonDone: true);
        bot!.World.Managers.RequireComponent<Manager>().ResetPlayerToBase(died: true);
        // The same wait after which the notice is up during the lesson, so its absence here is not
        // merely a matter of looking too early.
        bot.Wait(1.1f);
        Assert.False(bot.Log.shieldsDialogOn);
        Assert.False(bot.Log.shieldsDialog!.SceneObject.ActiveSelf);
    }

    /// <summary>The death notice tells of a death; a return from the pause menu is told as a return, and the lesson waits for a real death.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Only_a_death_in_the_shields_lesson_brings_the_death_notice_a_return_to_base_is_told_as_one(bool died)
    {
        Start(CollectBP, shieldsLessonDone: false);
        RadiationCountdown notices = bot!.World.Hud.UI.uiParent!.RequireComponent<RadiationCountdown>();
        // Both branches take the player back to base. Only the first one says that the player
        // died, and that alone decides which of the two notices appears.
        if (died) bot.World.Managers.RequireComponent<Manager>().ResetPlayerToBase(died: true);
        else bot.ReturnToBaseFromPauseMenu();
        bot.Wait(1.5f);

        Assert.Equal(died, bot.Log.shieldsDialog!.SceneObject.ActiveSelf);
        Assert.Equal(died, bot.Log.shieldsDialogOn);
        Assert.Equal(!died, notices.resetNotice!.ActiveInHierarchy);
        if (!died)
        {
            // The return has its own wording, chosen by how the player came back. It must not
            // speak of a death, and the shields lesson stays open for a real one.
            Assert.Equal(RadiationCountdown.WayBackText(BaseRecharge.WayBack.TutorialCharge), notices.resetNoticeBody!.Value);
            Assert.DoesNotContain("died", notices.resetNoticeBody.Value);
            Assert.True(Director.isShieldsTutorial);
        }
        Assert.Equal(CollectBP, bot.State);
    }

    // ---- one key, the topmost answer ----------------------------------------------------------------

    [Fact]
    public void Enter_on_the_session_summary_over_a_tutorial_dialog_answers_the_summary_alone()
    {
        Start(Dialogue_Start);
        bot!.Wait(0.5f);
        Assert.True(bot.Log.DialogShown);
        // The summary over the world with the game still running under it.
        Content.SessionSummaryScreen.ShowThenQuit(bot.Runtime);
        Assert.False(Director.paused);

        bot.Tap(Key.Enter);
        // Answering the summary requests the quit. The dialog below must neither close nor
        // advance, or the stored step would have moved on unseen when the game ends.
        Assert.True(bot.Runtime.QuitRequested);
        Assert.Equal(Dialogue_Start, bot.State);
        Assert.Equal((int)Dialogue_Start, StoredState(bot));
        Assert.True(bot.Log.DialogShown);
    }

    [Fact]
    public void Over_a_tutorial_dialog_the_first_Enter_in_the_pause_menu_resumes_and_the_next_answers_the_dialog()
    {
        Start(Dialogue_Start);
        bot!.Wait(0.5f);
        bot.Tap(Key.Escape);
        Assert.True(bot.World.Hud.UI.gamePaused);

        // Both the menu and the dialog accept Enter. The menu lies on top and uses up this press,
        // so the step must not change until the next one.
        bot.Tap(Key.Enter);
        Assert.False(bot.World.Hud.UI.gamePaused);
        Assert.Equal(Dialogue_Start, bot.State);
        bot.Tap(Key.Enter);
        Assert.Equal(CrystalArrow, bot.State);
    }

    // ---- mounting outside after walking into the base -----------------------------------------------

    [Theory]
    [InlineData(true, true, PlayerManager.PlayerLocation.Base)]
    [InlineData(false, false, PlayerManager.PlayerLocation.World)]
    public void Only_the_parked_bike_lifts_off_a_bike_mounted_outside_rides_in_the_world(bool parked, bool liftOff, PlayerManager.PlayerLocation after)
    {
        // With the tutorial completed the bike's gate is open, so only the bike's place can make a
        // difference between the cases.
        bot = TutorialBot.Launch(null, runtime => runtime.Prefs.SetInt(nameof(SavingManager.Prefs.TutorialCompleted), 1));
        Manager hub = bot.World.Managers.RequireComponent<Manager>();
        if (!parked)
        {
            // Ridden out, left on the plain; the player then walked back through the base entrance.
            Vector3 trigger = bot.World.Base.BaseTrigger.Transform.Position;
            // Sixty units along x from the entrance trigger and 0.6 above the ground there, which
            // puts the bike outside the base while the player counts as inside.
            bot.BikeBody.SetBikePosRot(bot.World.Shape.OnGround(trigger.X + 60f, trigger.Z) + Vector3.UnitY * 0.6f, Vector3.Zero);
        }
        // The player's location is Base in both cases, so it cannot tell them apart. What decides
        // is whether the bike still stands where it was parked.
        bot.Walker.curPlayerLocation = PlayerManager.PlayerLocation.Base;
        hub.MountBike(true);
        // A lift-off runs as a sequence with input disabled and the bike HUD hidden. A bike
        // mounted outside skips it: input stays on, the HUD shows at once and the location changes
        // to World.
        Assert.Equal(liftOff, Director.introSequence);
        Assert.Equal(liftOff, Director.disabledInput);
        Assert.Equal(after, bot.Walker.curPlayerLocation);
        Assert.Equal(!liftOff, bot.World.Hud.UI.bikeUI!.ActiveSelf);
    }
}

/// <summary>The hint and the difficulty marks, on their own.</summary>
[Collection("Director")]
public sealed class HintAndDifficultyTests
{
    [Fact]
    public void A_hint_shows_until_pressed_remembers_the_choice_and_a_second_press_brings_it_back()
    {
        var runtime = new Runtime(new RuntimeOptions { Seed = 1, RethrowErrors = true });
        SceneObject visual = runtime.CreateObject("Visual");
        Hint hint = null!;
        // Name and visual are assigned inside the Build callback, so they are in place by the time
        // the hint is built and looks up its stored choice.
        runtime.Build(() =>
        {
            hint = runtime.CreateObject("Hint").AddComponent<Hint>();
            hint.hintName = "HintMap";
            hint.visual = visual;
        });
        Assert.True(visual.ActiveSelf);
        hint.HintPressed();
        Assert.False(visual.ActiveSelf);
        // Under the hint's own name, 1 means dismissed and 0 means shown. A name with nothing
        // stored yet counts as shown.
        Assert.Equal(1, runtime.Prefs.GetInt("HintMap"));

        // A later scene builds the hint again and finds it dismissed.
        SceneObject again = runtime.CreateObject("Visual2");
        runtime.Build(() =>
        {
            Hint second = runtime.CreateObject("Hint2").AddComponent<Hint>();
            second.hintName = "HintMap";
            second.visual = again;
        });
        // The second hint has the same name but another visual, so what hides it can only be the
        // stored choice.
        Assert.False(again.ActiveSelf);

        hint.HintPressed();
        Assert.True(visual.ActiveSelf);
        Assert.Equal(0, runtime.Prefs.GetInt("HintMap"));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(2, 2)]
    [InlineData(5, 3)]
    public void The_difficulty_shows_as_many_marks_as_it_says_and_no_more_than_it_has(int dif, int shown)
    {
        var runtime = new Runtime(new RuntimeOptions { Seed = 1, RethrowErrors = true });
        MissionDifficulty marks = runtime.CreateObject("Difficulty").AddComponent<MissionDifficulty>();
        marks.icons = [runtime.CreateObject("1"), runtime.CreateObject("2"), runtime.CreateObject("3")];
        // Lights all three marks first, so that the second Setup must also switch off the ones it
        // does not need. Without this, a Setup that only switches marks on could pass.
        marks.Setup(3);
        marks.Setup(dif);
        // The count is limited by the marks there are: a difficulty of 5 with three icons shows 3.
        // The loop below adds that they fill from the first one on, without gaps.
        Assert.Equal(shown, marks.icons.Count(icon => icon!.ActiveSelf));
        for (int i = 0; i < shown; i++) Assert.True(marks.icons[i]!.ActiveSelf);
    }
}

/// <summary>Where the seventeen arrows sit: each on its own button, touching it, and wholly on the screen.</summary>
[Collection("Director")]
public sealed class TutorialArrowPlacementTests
{
    [Fact]
    public void Every_arrow_hangs_on_a_button_points_at_it_from_beside_it_and_stays_on_the_screen()
    {
        // This class has no Dispose, so the finally block switches the managers off, even when an
        // arrow fails its check.
        TutorialBot bot = TutorialBot.Launch(null);
        try
        {
            MissionLogManager log = bot.Log;
            Vector2 screen = bot.Runtime.Widgets.ScreenSize;
            for (int i = 0; i < log.arrows.Length; i++)
            {
                SceneObject arrow = log.arrows[i]!;
                // Show the arrow with every panel it lies in, as its lesson would.
                for (Transform? t = arrow.Transform; t != null; t = t.Parent) t.SceneObject.SetActive(true);
                // Rectangles are worked out as the game steps. Reading them before this would give
                // the layout from when the arrow was still hidden.
                bot.Host.Step();
                Rect a = arrow.RequireComponent<Widget>().ScreenRect;
                Rect target = arrow.Transform.Parent!.SceneObject.RequireComponent<Widget>().ScreenRect;
                string name = $"arrow{i + 1} on '{arrow.Transform.Parent.SceneObject.Name}'";

                // A width of zero would mean that the arrow was not laid out, and such a rectangle
                // could pass the edge checks. Half a pixel of rounding is allowed on each side.
                Assert.True(a.Width > 0f && a.X >= -0.5f && a.Y >= -0.5f && a.Max.X <= screen.X + 0.5f && a.Max.Y <= screen.Y + 0.5f,
                    $"{name} is off the screen: {a} on {screen}");
                // Its tip rests on the button's edge (or a small gap off it), never inside or far away.
                float gap = Math.Max(Math.Max(target.X - a.Max.X, a.X - target.Max.X), Math.Max(target.Y - a.Max.Y, a.Y - target.Max.Y));
                Assert.InRange(gap, -0.5f, 60f);
                // Only the arrow is hidden again. The panels opened for it stay open, so later
                // arrows are measured with those panels still showing.
                arrow.SetActive(false);
            }
        }
        finally { bot.World.Managers.SetActive(false); }
    }
}
