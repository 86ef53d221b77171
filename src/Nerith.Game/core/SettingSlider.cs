using System.Globalization;
using Nerith.Engine.Core;
using Nerith.Engine.Storage;
using Nerith.Engine.UI;

namespace Nerith.Game.Core;

/// <summary>
/// A slider bound to a stored number: it shows the stored value (also when something else changed it), and
/// a move of the slider stores the value and applies the settings at once.
/// </summary>
public sealed class SettingSlider : Behaviour
{
    public RangeSetting? setting;
    public Slider? slider;
    /// <summary>The value in words beside the slider.</summary>
    public Text? valueText;
    /// <summary>Shown as a percentage of the range's top (volumes) instead of the number and <see cref="unit"/>.</summary>
    public bool percent;
    public string unit = "";

    long seenVersion = -1;
    float shown = float.NaN;

    public void Bind(RangeSetting bound, Slider boundSlider, Text? value)
    {
        (setting, slider, valueText) = (bound, boundSlider, value);
        slider.MinValue = bound.Min;
        slider.MaxValue = bound.Max;
        slider.ValueChanged += Store;
        Show();
    }

    protected override void OnEnable() => Show();

    protected override void Update()
    {
        if (setting != null && setting.Version(Runtime.Prefs) != seenVersion) Show();
    }

    void Store(float value)
    {
        if (setting == null) return;
        setting.Write(Runtime.Prefs, value);
        GameSettings.ApplyStored(Runtime);
        Show();
    }

    void Show()
    {
        PreferenceStore prefs = Runtime.Prefs;
        if (setting == null) return;
        seenVersion = setting.Version(prefs);
        float value = setting.Read(prefs);
        slider?.SetValueWithoutNotify(value);
        if (value == shown || valueText == null) return;
        shown = value;
        valueText.Value = percent
            ? MathF.Round(value / setting.Max * 100f).ToString(CultureInfo.InvariantCulture) + " %"
            : MathF.Round(value).ToString(CultureInfo.InvariantCulture) + unit;
    }
}
