using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Maths;
using Nerith.Engine.UI;
using Nerith.Game.Content.World;
using Nerith.Game.Hud;
using Nerith.Game.Items;
using Nerith.Game.World;
using static Nerith.Game.Content.HudWidgets;

namespace Nerith.Game.Content;

/// <summary>
/// The objective strip of "Master": where the tutorial's mission text stands, two lines high, shown once
/// the tutorial is over; and its switch in the pause menu.
/// </summary>
public static class ObjectiveLayout
{
    public static ObjectiveStrip Build(MasterWorld world)
    {
        UIManager ui = world.Hud.UI;
        SceneObject layer = Group(ui.uiParent!, "Objectives");
        // Under the inventory and the station menus: a goal never covers the panel that works on it.
        layer.Transform.SetSiblingIndex(ui.inventoryUI!.Transform.SiblingIndex);
        SceneObject visual = Group(layer, "Shown");

        SceneObject box = Box(visual, "ObjectiveStrip", Top, TutorialLayout.StripPosition, new Vector2(TutorialLayout.StripSize.X, 84f));
        Picture(box, HudIcons.Panel, Colour.White);
        Picture(box, "Icon", HudIcons.Target, HudStyle.Accent, Left, new Vector2(14f, 0f), new Vector2(36f, 36f));
        Text text = Write(box, "Text", "", HudStyle.Body - 4f, HudStyle.Ink, TextAlign.MiddleLeft, Left, new Vector2(62f, 0f), new Vector2(746f, 76f), bold: true);
        box.SetActive(false);
        HudLayout.KeepClear(ui, box);

        ObjectiveStrip strip = layer.AddComponent<ObjectiveStrip>();
        (strip.box, strip.text) = (box, text);
        SceneObject managers = world.Managers;
        (strip.dataManager, strip.inventoryManager, strip.shieldManager) =
            (managers.RequireComponent<GeneralDataManager>(), managers.RequireComponent<InventoryManager>(), managers.RequireComponent<ShieldManager>());

        Hint hint = layer.AddComponent<Hint>();
        (hint.hintName, hint.visual) = (ObjectiveStrip.HiddenKey, visual);
        strip.hint = hint;

        SceneObject pausePanel = ui.pauseMenu!.Transform.Find("Panel")?.SceneObject
            ?? throw new InvalidOperationException("the pause menu has no panel for the goals switch");
        // Between ABOUT and QUIT at the foot of the panel.
        Button toggle = MenuButton(pausePanel, "GoalsSwitch", "GOALS  ON", Bottom, new Vector2(0f, 36f), new Vector2(190f, 64f), out Text label);
        label.FontSize = HudStyle.Body;
        toggle.Clicked += strip.Switch;
        strip.switchLabel = label;
        return strip;
    }
}
