/*
 * Launches the bot through the title menu on an empty temporary folder, hands it to
 * TutorialRoute.Play until TutorialClose, then quits and checks what was stored.
 */
using Nerith.Game.Core;
using Nerith.Game.Items;
using Nerith.Game.Tests.Items;
using Xunit.Abstractions;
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
        // A new store reads the flag back from the folder only after the finally block has quit
        // the bot, so the test sees what was saved and not a value held by the running game.
        var prefs = new Nerith.Engine.Storage.PreferenceStore(folder.Path);
        Assert.Equal(1, prefs.GetInt(nameof(SavingManager.Prefs.TutorialCompleted)));
    }
}
