using Nerith.Engine.Core;
using Nerith.Engine.Input;
using Nerith.Engine.UI;
using Nerith.Game.Content;

namespace Nerith.Game.Tests.Tutorial;

/// <summary>What the bot does with the pause menu and the map, through the keys and buttons a player uses.</summary>
static class PauseMenuMoves
{
    static SceneObject PauseMenu(TutorialBot bot) => bot.World.Hud.UI.pauseMenu ?? throw new InvalidOperationException("the HUD has no pause menu");

    static SceneObject PauseButton(TutorialBot bot, string name) =>
        PauseMenu(bot).Transform.Find("Panel/" + name)?.SceneObject ?? throw new InvalidOperationException($"the pause menu has no {name} button");

    /// <summary>Esc until the pause menu shows (Esc first backs out of the inventory or the map).</summary>
    public static void OpenPauseMenu(this TutorialBot bot)
    {
        for (int tries = 0; tries < 3 && !PauseMenu(bot).ActiveSelf; tries++) bot.Tap(Key.Escape);
        bot.WaitFor(() => PauseMenu(bot).ActiveSelf, 1f, "the pause menu");
    }

    public static void ResumeFromPauseMenu(this TutorialBot bot)
    {
        bot.Click(PauseButton(bot, "Resume"), "the resume button");
        bot.WaitFor(() => !PauseMenu(bot).ActiveSelf, 1f, "the pause menu closing");
    }

    /// <summary>The pause menu's return to base, and the question it asks first answered yes.</summary>
    public static void ReturnToBaseFromPauseMenu(this TutorialBot bot)
    {
        bot.OpenPauseMenu();
        bot.Click(PauseButton(bot, "ReturnToBase"), "the return-to-base button");
        SceneObject question = bot.World.Hud.UI.returnToBaseDialog?.panel ?? throw new InvalidOperationException("the HUD has no return-to-base question");
        bot.WaitFor(() => question.ActiveInHierarchy, 1f, "the return-to-base question");
        bot.Click(question.Transform.Find("Panel/Confirm")?.SceneObject ?? throw new InvalidOperationException("the question has no answer button"), "the question's return button");
    }

    /// <summary>Quits as a player does: the pause menu's Quit, then the session summary's, and the program ends.</summary>
    public static void QuitFromPauseMenu(this TutorialBot bot)
    {
        bot.OpenPauseMenu();
        bot.Click(PauseButton(bot, "Quit"), "the quit button");
        // The session summary comes up first, with its own button that ends the program.
        if (!bot.Runtime.QuitRequested)
        {
            SceneObject summary = bot.Runtime.FindWithTag(SessionSummaryScreen.ObjectName)
                ?? throw new InvalidOperationException("the quit button neither quit nor showed the session summary");
            bot.Click(summary.GetComponentInChildren<Button>()?.SceneObject ?? throw new InvalidOperationException("the session summary has no button"),
                "the summary's quit button");
        }
        Assert.True(bot.Runtime.QuitRequested, "the pause menu's Quit did not end the program");
        bot.Quit();
    }

    /// <summary>M, as a player opens and closes the map.</summary>
    public static void ToggleMap(this TutorialBot bot) => bot.Tap(Key.M);
}
