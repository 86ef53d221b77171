using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Maths;
using Nerith.Engine.Rendering;
using Nerith.Engine.UI;
using Nerith.Game.Content.World;
using Nerith.Game.Core;
using Nerith.Game.Hud;
using Nerith.Game.Items;
using Nerith.Game.World;
using static Nerith.Game.Content.HudWidgets;

namespace Nerith.Game.Content;

/// <summary>
/// The tutorial's part of "Master": the mission log on the managers, its mission text box at the top of
/// the screen, its dialog and the shields death notice, the seventeen arrows, each hung on the button
/// its lesson asks for, and the three station rings; then every subsystem's "step done" is routed to
/// the log.
/// </summary>
public static class TutorialLayout
{
    /// <summary>Where the mission text stands along the top edge, between the zone badge and the top buttons.</summary>
    public static readonly Vector2 StripPosition = new(230f, -32f);
    public static readonly Vector2 StripSize = new(820f, 56f);

    /// <summary>The side of its button an arrow sits on.</summary>
    enum Side { Above, Below, Left, Right }

    public static MissionLogManager Build(MasterWorld world) => world.Managers.Runtime.Build(() => Lay(world));

    static MissionLogManager Lay(MasterWorld world)
    {
        HudReferences hud = world.Hud;
        UIManager ui = hud.UI;
        SceneObject managers = world.Managers;
        MissionLogManager log = managers.AddComponent<MissionLogManager>();
        log.worldParent = world.Root;
        log.crystalPos = world.Base.CrystalPos;
        log.rechargeText = ControlWording.Recharge(world.Player.RequireComponent<Bike.PlayerManager>().SelectedSimulatorInputType, ControlBindings.For(world.Root.Runtime)) + " to Recharge Shields";
        log.generatorRing = ui.baseGeneratorRingIcon?.SceneObject;
        log.constructorRing = ui.baseConstructorRingIcon?.SceneObject;
        log.stationRing = ui.baseStationRingIcon?.SceneObject;

        // Over the station menus and the inventory, so the text and the dialogs stay readable while one
        // is open; under the overlays, the pause menu and the loading screen.
        SceneObject layer = Group(ui.uiParent!, "Tutorial");
        layer.Transform.SetSiblingIndex(ui.inventoryUI!.Transform.SiblingIndex + 1);
        MissionText(layer, log);
        HudLayout.KeepClear(ui, log.missionLogTextBox!);
        log.missionDialog = Dialog(layer, "MissionDialog", HudStyle.Accent, "CONTINUE", log.CloseDialog);
        // Drawn over the tutorial dialog and answered first: each keeps its own text.
        log.shieldsDialog = Dialog(layer, "ShieldsNotice", HudStyle.Warning, "OK", log.CloseShieldsDialog);
        log.missionDialog.RequireComponent<DialogKey>().blockedBy = log.shieldsDialog.SceneObject;
        Arrows(world, log);

        Route(world, log);
        return log;
    }

    static void MissionText(SceneObject layer, MissionLogManager log)
    {
        // A strip along the top edge, between the zone badge and the top buttons; it only shows, so the
        // panels under it keep their clicks.
        SceneObject box = Box(layer, "MissionLog", Top, StripPosition, StripSize);
        Picture(box, HudIcons.Panel, Colour.White);
        Picture(box, "Icon", HudIcons.Target, HudStyle.Accent, Left, new Vector2(14f, 0f), new Vector2(36f, 36f));
        log.missionLogText = Write(box, "Text", "", HudStyle.Body - 2f, HudStyle.Ink, TextAlign.MiddleLeft, Left, new Vector2(62f, 0f), new Vector2(746f, 48f), bold: true);
        log.missionLogTextBox = box;
        box.SetActive(false);
    }

    static MissionDialog Dialog(SceneObject layer, string name, Colour accent, string caption, Action close)
    {
        SceneObject panel = Panel(layer, name, Centre, new Vector2(0f, 40f), new Vector2(960f, 520f));
        MissionDialog dialog = panel.AddComponent<MissionDialog>();
        dialog.title = Write(panel, "Title", "", HudStyle.Heading, accent, TextAlign.MiddleCenter, Top, new Vector2(0f, -28f), new Vector2(880f, 64f), bold: true);
        dialog.description = Write(panel, "Description", "", HudStyle.Large - 4f, HudStyle.Ink, TextAlign.UpperCenter, Top, new Vector2(0f, -108f), new Vector2(860f, 150f));
        dialog.iconsParent = Box(panel, "Icons", Centre, new Vector2(0f, -70f), Vector2.Zero).Transform;
        dialog.iconPrefab = new Template("MissionLogIcon", IconTemplate);
        Button button = MenuButton(panel, "Close", caption + "   [ENTER]", Bottom, new Vector2(0f, 30f), new Vector2(420f, 84f), out _);
        button.Clicked += close;
        panel.AddComponent<DialogKey>().button = button;
        panel.SetActive(false);
        return dialog;
    }

    static SceneObject IconTemplate(Runtime runtime)
    {
        SceneObject o = runtime.CreateObject("MissionLogIcon");
        Widget w = o.AddComponent<Widget>();
        w.SizeDelta = new Vector2(MissionDialog.IconPitch / 2f);
        MissionLogIcon icon = o.AddComponent<MissionLogIcon>();
        icon.imageIcon = Picture(o, "Icon", null, Colour.White, Centre, Vector2.Zero, new Vector2(96f));
        icon.imageIcon.PreserveAspect = true;
        icon.textTitle = Write(o, "Title", "", HudStyle.Small, HudStyle.Ink, TextAlign.UpperCenter, Bottom, new Vector2(0f, -34f), new Vector2(190f, 30f), bold: true);
        icon.textAmount = Write(o, "Amount", "", HudStyle.Body, HudStyle.Accent, TextAlign.LowerRight, BottomRight, Vector2.Zero, new Vector2(60f, 32f), bold: true);
        return o;
    }

    // ---- the arrows ---------------------------------------------------------------------------------

    static void Arrows(MasterWorld world, MissionLogManager log)
    {
        HudReferences hud = world.Hud;
        BaseUIManager baseUI = world.Managers.RequireComponent<BaseUIManager>();
        SceneObject inventory = hud.UI.inventoryUI!;
        SceneObject generator = baseUI.energyGeneratorUI!;
        SceneObject constructor = baseUI.constructorUI!;
        SceneObject station = baseUI.repairStationUI!;

        (int number, SceneObject target, Side side, float gap, float size)[] arrows =
        [
            (1, Child(generator, "CreateCell"), Side.Above, 0f, 84f),
            (2, Child(generator, "Close"), Side.Above, 0f, 84f),
            // Clear of the button's key hint; the suit's arrow is small to fit above the panel's top row.
            (3, hud.UI.buttonInventory!, Side.Below, 46f, 84f),
            (4, hud.RechargeSuit.SceneObject, Side.Above, 0f, 48f),
            (5, hud.RechargeBike.SceneObject, Side.Below, 0f, 84f),
            (6, Child(inventory, "TabBlueprints"), Side.Below, 0f, 84f),
            (7, Child(inventory, "Close"), Side.Below, 0f, 84f),
            (8, Child(constructor, "TabBIKE"), Side.Below, 0f, 84f),
            // The blueprint list fills at run time; the weapon's is its first entry.
            (9, Child(constructor, "Blueprints"), Side.Left, 0f, 84f),
            (10, Child(constructor, "Construct"), Side.Above, 0f, 84f),
            (11, Child(constructor, "Close"), Side.Above, 0f, 84f),
            (12, Child(station, "PlaceWEAPON"), Side.Left, 0f, 84f),
            (13, Child(station, "Install"), Side.Above, 0f, 84f),
            // The grid fills at run time; the new weapon lands in one of its slots.
            (14, Child(inventory, "SectionItems"), Side.Above, 0f, 84f),
            (15, Child(inventory, "Use"), Side.Above, 0f, 84f),
            (16, Child(station, "Back"), Side.Above, 0f, 84f),
            (17, Child(station, "Close"), Side.Above, 0f, 84f),
        ];
        foreach (var (number, target, side, gap, size) in arrows) log.arrows[number - 1] = ArrowAt(target, number, side, gap, size);
    }

    /// <summary>
    /// An arrow hung on its target, pointing at it from one side (<paramref name="gap"/> units off, to
    /// clear a key hint); it moves and hides with the target.
    /// </summary>
    static SceneObject ArrowAt(SceneObject target, int number, Side side, float gap, float size)
    {
        (Vector2 anchor, Vector2 pivot, Vector2 away, Sprite sprite) = side switch
        {
            Side.Above => (new Vector2(0.5f, 1f), new Vector2(0.5f, 0f), Vector2.UnitY, TutorialArt.ArrowDown),
            Side.Below => (new Vector2(0.5f, 0f), new Vector2(0.5f, 1f), -Vector2.UnitY, TutorialArt.ArrowUp),
            Side.Left => (new Vector2(0f, 0.5f), new Vector2(1f, 0.5f), -Vector2.UnitX, TutorialArt.ArrowRight),
            _ => (new Vector2(1f, 0.5f), new Vector2(0f, 0.5f), Vector2.UnitX, TutorialArt.ArrowLeft),
        };
        // The pivot is the arrow's tip, so it swells away from the button and never over it.
        SceneObject arrow = Box(target, "Arrow" + number, anchor, pivot, away * gap, new Vector2(size));
        Picture(arrow, sprite, TutorialArt.ArrowColour);
        Arrow pulse = arrow.AddComponent<Arrow>();
        pulse.minSize = 1f;
        pulse.maxSize = 1.5f;
        arrow.SetActive(false);
        return arrow;
    }

    static SceneObject Child(SceneObject root, string name) =>
        FindDeep(root.Transform, name)?.SceneObject
        ?? throw new InvalidOperationException($"The tutorial's arrow target '{name}' is not under '{root.Name}'");

    static Transform? FindDeep(Transform parent, string name)
    {
        for (int i = 0; i < parent.ChildCount; i++)
        {
            Transform child = parent.GetChild(i);
            if (child.SceneObject.Name == name) return child;
        }
        for (int i = 0; i < parent.ChildCount; i++)
            if (FindDeep(parent.GetChild(i), name) is Transform found) return found;
        return null;
    }

    // ---- who moves the log on -----------------------------------------------------------------------

    static void Route(MasterWorld world, MissionLogManager log)
    {
        SceneObject managers = world.Managers;
        managers.RequireComponent<InventoryManager>().MissionStepDone += log.IncreaseIndex;
        managers.RequireComponent<ResourceManager>().MissionStepDone += log.IncreaseIndex;
        managers.RequireComponent<ShieldManager>().MissionStepDone += log.IncreaseIndex;
        managers.RequireComponent<ConstructorManager>().MissionStepDone += log.IncreaseIndex;
        managers.RequireComponent<RepairStationManager>().MissionStepDone += log.IncreaseIndex;
        world.Stations.Generator.RequireComponent<EnergyGeneratorManager>().MissionStepDone += log.IncreaseIndex;
    }
}
