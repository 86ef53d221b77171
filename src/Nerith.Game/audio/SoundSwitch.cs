using Nerith.Engine.Core;
using Nerith.Engine.UI;
using Nerith.Game.Core;

namespace Nerith.Game.Audio;

/// <summary>
/// The switch for every sound but the music (effects, the engine, the stations): beside the music switch
/// on the title menu's options and in the pause menu. It takes effect at once and is kept between runs.
/// </summary>
public sealed class SoundSwitch : Behaviour
{
    const string OnText = "SOUND  ON";
    const string OffText = "SOUND  OFF";

    public Text? label;

    protected override void OnEnable() => Refresh();

    public void Switch()
    {
        GameSettings.SwitchSound(Runtime);
        Refresh();
    }

    void Refresh()
    {
        if (label != null) label.Value = GameSettings.SoundOn(Runtime.Prefs) ? OnText : OffText;
    }
}
