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
    const float RowHeight = 44f;

    public static SubPage Build(SceneObject parent, SceneObject? returnTo, Key backKey = Key.Escape)
    {
        int count = (int)GameAction.Count;
        SceneObject dim = SettingsPage.Shell(parent, Name, "CONTROLS", new Vector2(1100f, 290f + count * RowHeight), out SceneObject panel);
        Write(panel, "KeyHeading", "KEY", HudStyle.Small, HudStyle.InkDim, TextAlign.MiddleCenter, Top, new Vector2(150f, -96f), new Vector2(260f, 30f), bold: true);
        Write(panel, "PadHeading", "CONTROLLER", HudStyle.Small, HudStyle.InkDim, TextAlign.MiddleCenter, Top, new Vector2(410f, -96f), new Vector2(220f, 30f), bold: true);

        Rebinding rebinding = dim.AddComponent<Rebinding>();
        (rebinding.ink, rebinding.warning) = (HudStyle.Ink, HudStyle.Warning);
        rebinding.keyLabels = new Text[count];
        rebinding.padLabels = new Text[count];
        for (int i = 0; i < count; i++)
        {
            var action = (GameAction)i;
            float y = -130f - i * RowHeight;
            Write(panel, action + "Label", ControlBindings.Defaults[i].label, HudStyle.Body, HudStyle.InkDim, TextAlign.MiddleRight, Top, new Vector2(-250f, y), new Vector2(500f, RowHeight - 6f));
            Button key = MenuButton(panel, action + "Key", "", Top, new Vector2(150f, y), new Vector2(260f, RowHeight - 6f), out rebinding.keyLabels[i]);
            rebinding.keyLabels[i].FontSize = HudStyle.Body;
            key.Clicked += () => rebinding.WaitForKey(action);
            if (ControlBindings.Defaults[i].pad == ControlBindings.NoPadButton)
            {
                // The stick walks and steers: nothing to bind.
                rebinding.padLabels[i] = Write(panel, action + "Pad", "", HudStyle.Body, HudStyle.InkDim, TextAlign.MiddleCenter, Top, new Vector2(410f, y), new Vector2(220f, RowHeight - 6f), bold: true);
                continue;
            }
            Button pad = MenuButton(panel, action + "Pad", "", Top, new Vector2(410f, y), new Vector2(220f, RowHeight - 6f), out rebinding.padLabels[i]);
            rebinding.padLabels[i].FontSize = HudStyle.Body;
            pad.Clicked += () => rebinding.WaitForPad(action);
        }
        rebinding.conflictText = Write(panel, "Conflict", "", HudStyle.Body, HudStyle.Warning, TextAlign.MiddleCenter, Bottom, new Vector2(0f, 124f), new Vector2(1000f, 40f), bold: true);

        MenuButton(panel, "Reset", "RESET TO DEFAULTS", Bottom, new Vector2(-180f, 36f), new Vector2(420f, 76f), out _).Clicked += rebinding.ResetToDefaults;
        SubPage page = SettingsPage.Finish(dim, panel, returnTo, backKey, new Vector2(220f, 0f), out rebinding.navigator);
        return page;
    }
}
