/*
 * Builds the controls page as a table with one row per game action: its label, a button for its
 * key and, where the action takes one, a button for its pad binding. Build lays out the shell and
 * headings, then puts a Rebinding component on the page's root and fills its label arrays row by
 * row. Clicks go to that component, which holds the page's texts, so it must exist before the rows
 * are wired.
 */
using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Input;
using Nerith.Engine.UI;
using Nerith.Game.Core;
using Nerith.Game.Hud;
using static Nerith.Game.Content.HudWidgets;

namespace Nerith.Game.Content;

/// <summary>The rebinding page, opened from the title menu's settings and from the pause menu.</summary>
public static class BindingsPage
{
    public const string Name = "PanelControls";
    const float RowHeight = 52f;
    /// <summary>The actions in two columns side by side, so the page fits a wide screen's height.</summary>
    const int RowsPerColumn = 10;
    static readonly float[] ColumnCentres = [-370f, 390f];

    public static SubPage Build(SceneObject parent, SceneObject? returnTo, Key backKey = Key.Escape)
    {
        // Count serves as the number of actions, so the enum must run from zero without gaps, and
        // ControlBindings.Defaults needs an entry at each action's index.
        int count = (int)GameAction.Count;
        SceneObject dim = SettingsPage.Shell(parent, Name, "CONTROLS", new Vector2(1560f, 300f + RowsPerColumn * RowHeight), out SceneObject panel);
        for (int c = 0; c < ColumnCentres.Length; c++)
        {
            float x = ColumnCentres[c];
            Write(panel, "KeyHeading" + c, "KEY", HudStyle.Small, HudStyle.InkDim, TextAlign.MiddleCenter, Top, new Vector2(x + 40f, -96f), new Vector2(200f, 30f), bold: true);
            Write(panel, "PadHeading" + c, "CONTROLLER", HudStyle.Small, HudStyle.InkDim, TextAlign.MiddleCenter, Top, new Vector2(x + 240f, -96f), new Vector2(180f, 30f), bold: true);
        }

        Rebinding rebinding = dim.AddComponent<Rebinding>();
        (rebinding.ink, rebinding.warning) = (HudStyle.Ink, HudStyle.Warning);
        // Sized before the loop because the rows write their labels straight into the elements.
        rebinding.keyLabels = new Text[count];
        rebinding.padLabels = new Text[count];
        for (int i = 0; i < count; i++)
        {
            // Declared inside the loop so each click handler captures its own action; capturing i
            // would leave them all with its final value.
            var action = (GameAction)i;
            // Division picks the column and the remainder the row: index 13 gives column 1, row 3,
            // so y = -130 - 3 * 52 = -286. An index of 20 or more would run past ColumnCentres and
            // throw.
            float x = ColumnCentres[i / RowsPerColumn], y = -130f - i % RowsPerColumn * RowHeight;
            Vector2 cell = new(0f, RowHeight - 6f);
            Write(panel, action + "Label", ControlBindings.Defaults[i].label, HudStyle.Body, HudStyle.InkDim, TextAlign.MiddleRight, Top, new Vector2(x - 230f, y), cell with { X = 320f });
            Button key = MenuButton(panel, action + "Key", "", Top, new Vector2(x + 40f, y), cell with { X = 200f }, out rebinding.keyLabels[i]);
            rebinding.keyLabels[i].FontSize = HudStyle.Body;
            key.Clicked += () => rebinding.WaitForKey(action);
            // Both branches fill padLabels[i], so no entry stays null.
            if (ControlBindings.Defaults[i].pad == ControlBindings.NoPadButton)
            {
                // The stick walks and steers, and the development switch has no button: nothing to bind.
                rebinding.padLabels[i] = Write(panel, action + "Pad", "", HudStyle.Body, HudStyle.InkDim, TextAlign.MiddleCenter, Top, new Vector2(x + 240f, y), cell with { X = 180f }, bold: true);
                continue;
            }
            Button pad = MenuButton(panel, action + "Pad", "", Top, new Vector2(x + 240f, y), cell with { X = 180f }, out rebinding.padLabels[i]);
            rebinding.padLabels[i].FontSize = HudStyle.Body;
            pad.Clicked += () => rebinding.WaitForPad(action);
        }
        rebinding.conflictText = Write(panel, "Conflict", "", HudStyle.Body, HudStyle.Warning, TextAlign.MiddleCenter, Bottom, new Vector2(0f, 124f), new Vector2(1500f, 40f), bold: true);

        MenuButton(panel, "Reset", "RESET TO DEFAULTS", Bottom, new Vector2(-180f, 36f), new Vector2(420f, 76f), out _).Clicked += rebinding.ResetToDefaults;
        // Rebinding also receives the navigator that Finish hands back.
        SubPage page = SettingsPage.Finish(dim, panel, returnTo, backKey, new Vector2(220f, 0f), out rebinding.navigator);
        return page;
    }
}
