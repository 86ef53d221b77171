/*
 * Stores the clicked button's index as the setting's value and colours the label at that index.
 * Bind wires the buttons to Choose, which writes, applies the stored settings and repaints through
 * Show. Update repaints only when the setting's version differs from the last one shown.
 */
using Nerith.Engine.Core;
using Nerith.Engine.Maths;
using Nerith.Engine.UI;

namespace Nerith.Game.Core;

/// <summary>A row of buttons, one per choice of a stored setting; the chosen one's label is coloured.</summary>
public sealed class SettingChoice : Behaviour
{
    public IChoiceSetting? setting;
    public Text[] labels = [];
    public Colour colorSelected = new(0.25f, 0.85f, 1f);
    public Colour colorNotSelected = new(0.62f, 0.74f, 0.80f);

    long seenVersion = -1;

    public void Bind(IChoiceSetting bound, Button[] buttons, Text[] boundLabels)
    {
        (setting, labels) = (bound, boundLabels);
        for (int i = 0; i < buttons.Length; i++)
        {
            // A fresh copy per pass; handlers sharing i would all pass buttons.Length once the
            // loop ended.
            int index = i;
            buttons[i].Clicked += () => Choose(index);
        }
        Show();
    }

    protected override void OnEnable() => Show();

    protected override void Update()
    {
        if (setting != null && setting.Version(Runtime.Prefs) != seenVersion) Show();
    }

    public void Choose(int index)
    {
        if (setting == null) return;
        setting.Write(Runtime.Prefs, index);
        GameSettings.ApplyStored(Runtime);
        Show();
    }

    void Show()
    {
        if (setting == null) return;
        seenVersion = setting.Version(Runtime.Prefs);
        int chosen = setting.Read(Runtime.Prefs);
        // An index outside the labels, such as 3 with three labels, leaves them all unselected.
        for (int i = 0; i < labels.Length; i++) labels[i].Colour = i == chosen ? colorSelected : colorNotSelected;
    }
}
