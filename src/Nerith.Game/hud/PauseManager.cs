using Nerith.Engine.Core;
using Nerith.Engine.UI;
using Nerith.Game.Core;

namespace Nerith.Game.Hud;

/// <summary>The pause menu's frame-counter switch: the stored choice shows or hides the counter.</summary>
public sealed class PauseManager : Behaviour
{
    const string OnText = "FPS  ON", OffText = "FPS  OFF";

    /// <summary>The counter's text (it carries a <see cref="HUDFPS"/>).</summary>
    public Text? fpsCounter;
    public Text? fpsSettingsText;

    protected override void Start() => SetFpsCounter();

    /// <summary>Shows the stored choice. The menu is built hidden and starts only once opened, so the HUD also calls this at world start.</summary>
    public void SetFpsCounter()
    {
        bool on = Runtime.Prefs.GetInt(GameSettings.FpsCounterKey) != 0;
        if (fpsCounter != null) fpsCounter.Enabled = on;
        if (fpsSettingsText != null) fpsSettingsText.Value = on ? OnText : OffText;
    }

    public void SwitchFps()
    {
        var prefs = Runtime.Prefs;
        prefs.SetInt(GameSettings.FpsCounterKey, prefs.GetInt(GameSettings.FpsCounterKey) == 0 ? 1 : 0);
        SetFpsCounter();
    }
}
