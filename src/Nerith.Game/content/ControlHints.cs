using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Input;
using Nerith.Engine.UI;
using Nerith.Game.Bike;
using Nerith.Game.Enemies;
using Nerith.Game.Hud;
using Nerith.Game.Core;
using Nerith.Game.Items;
using static Nerith.Game.Content.HudWidgets;

namespace Nerith.Game.Content;

/// <summary>
/// The HUD's hints off the touch path: the riding controls as a column of key hints instead of touch
/// buttons, the pad's buttons in place of keys on the controller path, and the missing-pad notice. Every
/// pad label comes from the binding it names.
/// </summary>
public static class ControlHints
{
    /// <summary>Each hint the layout writes with its actions' default keys, and what it shows for the keyboard and for the pad.</summary>
    static readonly (string keys, Func<ControlBindings, string> keyboard, Func<ControlBindings, string> pad)[] hintTexts =
    [
        ("E", KeyName(GameAction.Use), PadName(GameAction.Use)),
        ("TAB", KeyName(GameAction.Inventory), PadName(GameAction.Inventory)),
        ("ESC", KeyName(GameAction.Pause), PadName(GameAction.Pause)),
        ("M", KeyName(GameAction.Map), PadName(GameAction.Map)),
        ("Z", KeyName(GameAction.MapZoom), PadName(GameAction.MapZoom)),
        ("1", KeyName(GameAction.RechargeSuit), PadName(GameAction.RechargeSuit)),
        ("2", KeyName(GameAction.RechargeBike), PadName(GameAction.RechargeBike)),
        ("X", KeyName(GameAction.Dismount), PadName(GameAction.Dismount)),
        ("SHIFT", KeyName(GameAction.Boost), PadName(GameAction.Boost)),
        ("SPACE", KeyName(GameAction.Fire), PadName(GameAction.Fire)),
        ("W", KeyName(GameAction.MoveForward), _ => PadButtonNames.Of(PadButton.RightTrigger)),
        ("S", KeyName(GameAction.MoveBack), _ => PadButtonNames.Of(PadButton.LeftTrigger)),
        ("A D", b => KeyNames.Of(b.KeyOf(GameAction.MoveLeft)) + " " + KeyNames.Of(b.KeyOf(GameAction.MoveRight)), _ => "LEFT STICK"),
        ("F1  CONTROLS", b => KeyNames.Of(b.KeyOf(GameAction.Help)) + "  CONTROLS", b => b.PadText(GameAction.Help) + "  CONTROLS"),
    ];

    static Func<ControlBindings, string> KeyName(GameAction action) => b => KeyNames.Of(b.KeyOf(action));
    static Func<ControlBindings, string> PadName(GameAction action) => b => b.PadText(action);

    /// <summary>The hints show the key (or, on the controller path, the pad button) bound now.</summary>
    public static void FollowBindings(List<SceneObject> hints, bool pad)
    {
        foreach (SceneObject hint in hints)
        {
            Text? label = hint.Transform.Find("Keys")?.SceneObject.GetComponent<Text>();
            if (label == null) continue;
            foreach (var (keys, keyboard, padText) in hintTexts)
            {
                if (label.Value != keys) continue;
                BindingHint follow = hint.AddComponent<BindingHint>();
                (follow.label, follow.text, follow.capWidth) = (label, pad ? padText : keyboard, KeyCapWidth);
                break;
            }
        }
    }

    /// <summary>
    /// The riding controls as hints in the lower right, bottom up: throttle, brake, steer, then dismount,
    /// boost and fire, each of those shown only while it can be used (the last two once installed, above
    /// the rest so no gap opens). The boost, fire and dismount rows carry the
    /// components the rest of the HUD switches.
    /// </summary>
    public static HoldButton RidingHints(SceneObject bikeUI, UIManager ui, PlayerManager.InputType inputType, List<SceneObject> hints,
        out HoldButton brake, out HoldButton boost, out Button dismount)
    {
        bool pad = inputType == PlayerManager.InputType.Controller;
        SceneObject column = Box(bikeUI, "RidingHints", BottomRight, BottomRight, new Vector2(-40f, 40f), new Vector2(330f, 300f));
        HudLayout.KeepClear(ui, column);
        Row(column, 0, "W", "THROTTLE", hints);
        brake = Row(column, 1, "S", "BRAKE", hints).AddComponent<HoldButton>();
        Row(column, 2, "A D", "STEER", hints);
        SceneObject boostRow = Row(column, 4, "SHIFT", "BOOST", hints);
        boost = boostRow.AddComponent<HoldButton>();
        ui.Wiring.Set(ui, ref ui.buttonBoost, boostRow);
        SceneObject fire = Row(column, 5, "SPACE", "FIRE", hints);
        column.AddComponent<WeaponHint>().hint = fire;
        // The HUD still writes the touch button's shoot/throttle label; off the touch path nobody sees it.
        ui.Wiring.Set(ui, ref ui.weaponButtonText, Write(fire, "TouchLabel", "THROTTLE", HudStyle.Small, HudStyle.Ink, TextAlign.MiddleCenter, Centre, Vector2.Zero, Vector2.One));
        ui.weaponButtonText.SceneObject.SetActive(false);
        SceneObject dismountRow = Row(column, 3, "X", "DISMOUNT", hints);
        dismount = dismountRow.AddComponent<Button>();
        HintDimmer dimmer = dismountRow.AddComponent<HintDimmer>();
        dimmer.button = dismount;
        // Only its alpha is used: the group leaves the button as interactable as it is.
        dimmer.group = dismountRow.AddComponent<CanvasGroup>();
        return fire.AddComponent<HoldButton>();
    }

    static SceneObject Row(SceneObject column, int slot, string keys, string action, List<SceneObject> hints)
    {
        SceneObject row = Box(column, action, BottomRight, BottomRight, new Vector2(0f, slot * 50f), new Vector2(330f, 40f));
        KeyHint(row, keys, Right, Right, new Vector2(-170f, 0f), hints);
        Write(row, "Action", action, HudStyle.Body, HudStyle.Ink, TextAlign.MiddleLeft, Right, new Vector2(0f, 0f), new Vector2(160f, 40f), bold: true);
        return row;
    }

    /// <summary>The missing-pad notice, under the top edge.</summary>
    public static void PadNotice(SceneObject parent)
    {
        Text text = Write(parent, "ControllerNotice", "", HudStyle.Large, HudStyle.Warning, TextAlign.MiddleCenter, Top, new Vector2(0f, -200f), new Vector2(1100f, 50f), bold: true);
        text.Enabled = false;
        parent.AddComponent<ControllerNotice>().notice = text;
    }
}
