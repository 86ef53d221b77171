using Nerith.Engine.Core;
using Nerith.Engine.UI;
using Nerith.Game.Core;
using Nerith.Game.Hud;

namespace Nerith.Game.Content;

/// <summary>
/// The pause menu's settings in the world: the frame-counter switch and its counter, the look
/// sensitivity kept between runs, and the way out of the game. Call once the HUD knows the player.
/// </summary>
public static class PauseSettings
{
    public static PauseManager Build(HudReferences hud)
    {
        PauseManager pause = hud.UI.pauseMenu!.AddComponent<PauseManager>();
        pause.fpsCounter = hud.FpsCounter;
        pause.fpsSettingsText = hud.FpsLabel;
        hud.FpsSwitch.Clicked += pause.SwitchFps;
        hud.FpsCounter.SceneObject.AddComponent<HUDFPS>().fpsLabel = hud.FpsCounter;

        var prefs = hud.UI.Runtime.Prefs;
        hud.Sensitivity.ValueChanged += value => GameSettings.StoreSensitivity(prefs, value);
        // The HUD was laid out before it knew the player's input: the stored sensitivity reaches it now.
        hud.UI.SetSensitivity(hud.Sensitivity.Value);

        Button? quit = hud.UI.pauseMenu.Transform.Find("Panel/Quit")?.SceneObject.GetComponent<Button>();
        Runtime runtime = hud.UI.Runtime;
        if (quit != null) quit.Clicked += () => SessionSummaryScreen.ShowThenQuit(runtime);
        return pause;
    }
}
