/*
 * Flips a stored on/off setting at each click and rewrites its label, also when Update finds that
 * the stored version has moved.
 */
using Nerith.Engine.Core;
using Nerith.Engine.UI;

namespace Nerith.Game.Core;

/// <summary>A button that switches a stored choice on and off, its label saying which ("VSYNC  ON").</summary>
public sealed class SettingSwitch : Behaviour
{
    public SwitchSetting? setting;
    public Text? label;

    string onText = "", offText = "";
    long seenVersion = -1;

    /// <summary>
    /// Call once per button: a second call subscribes Switch again, so one click would flip twice
    /// and end where it began.
    /// </summary>
    public void Bind(SwitchSetting bound, Button button, Text boundLabel, string caption)
    {
        (setting, label) = (bound, boundLabel);
        onText = caption + "  ON";
        offText = caption + "  OFF";
        button.Clicked += Switch;
        Show();
    }

    protected override void OnEnable() => Show();

    protected override void Update()
    {
        if (setting != null && setting.Version(Runtime.Prefs) != seenVersion) Show();
    }

    public void Switch()
    {
        if (setting == null) return;
        // Flips the stored value, not the label's, so a change made elsewhere since the last Show
        // counts.
        setting.Write(Runtime.Prefs, !setting.Read(Runtime.Prefs));
        GameSettings.ApplyStored(Runtime);
        Show();
    }

    void Show()
    {
        if (setting == null) return;
        seenVersion = setting.Version(Runtime.Prefs);
        if (label != null) label.Value = setting.Read(Runtime.Prefs) ? onText : offText;
    }
}
