using Nerith.Engine.Storage;
using Nerith.Game.Core;
using Nerith.Game.Hud;
using Nerith.Game.Items;
using Nerith.Game.Tests.Items;
using static Nerith.Game.Hud.MissionLogManager.MissionStates;
using MissionStates = Nerith.Game.Hud.MissionLogManager.MissionStates;

namespace Nerith.Game.Tests.Tutorial;

/// <summary>
/// A player may stop anywhere in the tutorial. At every step: play the route there, end the run, start
/// the game again on the same data folder and play on from what the screen shows to the close.
/// </summary>
[Collection("Director")]
public sealed class ResumeAtEveryStepTests(ITestOutputHelper output)
{
    public static TheoryData<MissionStates> EveryStep => new(Enum.GetValues<MissionStates>());

    static int StoredStep(string folder) => new PreferenceStore(folder).GetInt(nameof(SavingManager.Prefs.MissionState));

    /// <summary>Relaunches on the folder and plays on to the close; the run may not start before what the last one stored allows.</summary>
    void RelaunchAndFinish(string folder, MissionStates stored)
    {
        TutorialBot bot = TutorialBot.Launch(folder, throughMenu: true);
        try
        {
            output.WriteLine($"relaunched at {bot.State} (stored {stored})");
            if (stored == TutorialClose)
            {
                Assert.False(Director.isTutorial);
                return;
            }
            Assert.True(Director.isTutorial);
            Assert.True(bot.State >= MissionLogManager.ResumeAt(stored), $"the relaunch went back to {bot.State} from {stored}");
            TutorialRoute.Play(bot, TutorialClose, output.WriteLine);
            Assert.False(Director.isTutorial);
        }
        finally { bot.Quit(); }
        Assert.Equal(1, new PreferenceStore(folder).GetInt(nameof(SavingManager.Prefs.TutorialCompleted)));
    }

    [Theory]
    [MemberData(nameof(EveryStep))]
    public void Quit_from_the_pause_menu_at_a_step_and_a_relaunch_plays_on_to_the_close(MissionStates step)
    {
        using var folder = new TempFolder();
        TutorialBot bot = TutorialBot.Launch(folder.Path, throughMenu: true);
        MissionStates reached;
        try
        {
            TutorialRoute.Play(bot, step, output.WriteLine);
            reached = bot.State;
        }
        catch
        {
            bot.Quit();
            throw;
        }
        bot.QuitFromPauseMenu();
        MissionStates stored = (MissionStates)StoredStep(folder.Path);
        // Esc backs out of a menu before it pauses, which may take a menu's lesson back to the step that opens it.
        MissionStates earliest = (MissionStates)Math.Min((int)reached, (int)MissionLogManager.ResumeAt(reached));
        Assert.True(stored >= earliest, $"quitting at {reached} stored {stored}");
        RelaunchAndFinish(folder.Path, stored);
    }

    /// <summary>
    /// The game itself, killed: a run that resumes where a step is already done moves on at its start
    /// (or, half-way through a menu, goes back to the step that opens it), and the step it moved to must
    /// still be there after SIGKILL (no clean exit, no last write, the folder's lock left behind).
    /// </summary>
    [Theory]
    [InlineData(CellCreated, Dialogue_Shields)]
    [InlineData(RepairStation_InstallWeapon, RepairStation_SelectWeapon)]
    [InlineData(GoingToBase, Dialogue_GoToConstructor)]
    [InlineData(RepairStation_Close, Dialogue_ShootCrystals)]
    [InlineData(Dialogue_Resources, Dialogue_Resources)]
    public void A_game_process_killed_after_it_resumed_a_step_leaves_it_for_the_next_launch(MissionStates step, MissionStates killedAt)
    {
        using var folder = new TempFolder();
        TutorialBot bot = TutorialBot.Launch(folder.Path, throughMenu: true);
        try { TutorialRoute.Play(bot, step, output.WriteLine); }
        catch
        {
            bot.Quit();
            throw;
        }
        bot.QuitFromPauseMenu();
        Assert.Equal(step, (MissionStates)StoredStep(folder.Path));

        using (var game = new GameProcess(folder.Path))
        {
            string? line = game.ReadUntil($"Tutorial step {killedAt}");
            Assert.True(line != null, $"the game never reached {killedAt}: {string.Join(" | ", game.Lines.TakeLast(8))}");
            game.Kill();
        }
        Assert.Equal(killedAt, (MissionStates)StoredStep(folder.Path));
        RelaunchAndFinish(folder.Path, killedAt);
    }
}
