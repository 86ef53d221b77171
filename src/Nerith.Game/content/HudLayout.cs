/*
 * Builds the HUD's object tree in one pass and returns the parts that other code has to reach as
 * HudReferences. Build runs Lay, which makes the canvas and the UIManager first, then calls one
 * method for each part of the screen; these hang their widgets under a parent and store them in
 * the manager's fields. The order of calls matters: later siblings are drawn over earlier ones,
 * and later steps read fields that earlier ones filled. The input type chooses between touch
 * controls and key or pad hints. Hiding what should not show at the start comes after the
 * building.
 */
using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Input;
using Nerith.Engine.Maths;
using Nerith.Engine.Rendering;
using Nerith.Engine.UI;
using Nerith.Game.Audio;
using Nerith.Game.Bike;
using Nerith.Game.Core;
using Nerith.Game.Hud;
using Nerith.Game.Items;
using static Nerith.Game.Content.HudWidgets;

namespace Nerith.Game.Content;

/// <summary>
/// The world's HUD canvas, laid out on a 1920×1080 reference that scales with the screen. Builds the
/// canvas and puts a wired <see cref="UIManager"/> on the managers object; the world builder then sets
/// the world references (camera, player, bike and station points) and checks them.
/// </summary>
public static class HudLayout
{
    /// <summary>
    /// Positions and sizes in this class are in these units, with y growing upwards from the
    /// anchor: (32, -32) at TopLeft means 32 in from the left and 32 down.
    /// </summary>
    public static readonly Vector2 Reference = new(1920f, 1080f);
    // The key caps beside the two recharge buttons; the keys that hold them are HudKeys'.
    const string SuitKey = "1", BikeKey = "2";

    /// <summary>Where the services' switches go on the pause menu's panel: under the sensitivity, over ABOUT and QUIT.</summary>
    public const float PauseServicesTop = -684f;

    /// <summary>Every key and pad button of the game, as the help overlay lists them, from the bindings of the moment.</summary>
    public static readonly (string action, Func<ControlBindings, string> keys)[] Controls =
    {
        ("Move", b => b.MoveText() + " \u00b7 left stick"),
        ("Look", _ => "mouse \u00b7 right stick"),
        ("Use / hold to use", Both(GameAction.Use)),
        ("Inventory", Both(GameAction.Inventory)),
        ("Pause / back", Both(GameAction.Pause)),
        ("Throttle / brake", b => b.KeyText(GameAction.MoveForward) + " / " + b.KeyText(GameAction.MoveBack) + " \u00b7 right / left trigger"),
        ("Steer", b => b.KeyText(GameAction.MoveLeft) + " / " + b.KeyText(GameAction.MoveRight) + " \u00b7 left stick"),
        ("Boost", Both(GameAction.Boost)),
        ("Fire", Both(GameAction.Fire)),
        ("Dismount", Both(GameAction.Dismount)),
        ("Recharge suit (hold)", Both(GameAction.RechargeSuit)),
        ("Recharge bike (hold)", Both(GameAction.RechargeBike)),
        ("Answer a tutorial dialog", Both(GameAction.AnswerDialog)),
        ("Map", Both(GameAction.Map)),
        ("Map: around you / whole field", Both(GameAction.MapZoom)),
        ("This help", Both(GameAction.Help)),
        ("Fullscreen", Both(GameAction.Fullscreen)),
        ("Screenshot", Both(GameAction.Screenshot)),
        ("Screen effects (with --dev)", b => b.KeyText(GameAction.ScreenEffects)),
    };

    /// <summary>An action's keys, then its pad button ("E \u00b7 A").</summary>
    static Func<ControlBindings, string> Both(GameAction action) => b => b.KeyText(action) + " \u00b7 " + b.PadText(action);

    /// <summary>
    /// Lays the whole HUD inside one runtime.Build call and passes on what Lay returns. The
    /// UIManager is added to managers, while the widgets go under a HUD object of their own.
    /// </summary>
    public static HudReferences Build(Runtime runtime, SceneObject managers, PlayerManager.InputType inputType) =>
        runtime.Build(() => Lay(runtime, managers, inputType));

    static HudReferences Lay(Runtime runtime, SceneObject managers, PlayerManager.InputType inputType)
    {
        // Filled by the methods below with the key hints they make, so that ShowControlPath can
        // show or hide them together at the end. A hint left out of this list would not follow the
        // input type.
        var hints = new List<SceneObject>(16);

        SceneObject root = CanvasRoot(runtime, out Canvas canvas);

        // Made before any widget, because the methods below both write their results into it and
        // read from it, such as the zone colours, the tutorial green and the mask colour.
        UIManager ui = managers.AddComponent<UIManager>();
        ui.Wiring.Set(ui, ref ui.canvas, canvas);
        // Set this early because DebugOverlay reads it to decide on its backing, and StartHidden
        // calls SetDebug after that.
        ui.debugOn = runtime.DevMode;

        SceneObject parent = Group(root, "UIParent");
        ui.Wiring.Set(ui, ref ui.uiParent, parent);

        // The first child of UIParent, so the tint over the screen lies under the panels and
        // buttons that follow.
        ui.Wiring.Set(ui, ref ui.radiationMask, Picture(Group(parent, "RadiationMask"), HudIcons.Vignette, ui.radMaskColor));

        SceneObject general = Group(parent, "GeneralUI");
        ui.Wiring.Set(ui, ref ui.generalUI, general);
        // The pointers first, so a target that lies behind a panel on screen goes under it, not over its numbers.
        Pointers(general, ui);
        // Builds the shield panel under general for now; it is moved to its own group further
        // down. The two hold buttons are kept for Keys and for the returned references.
        ShieldPanel(general, ui, hints, out HoldButton rechargeSuit, out HoldButton rechargeBike);
        Notices(general, ui);
        TopButtons(general, ui, hints, out Text fpsCounter);
        // On foot and riding: what holding 1 or 2 costs shows while it is spent.
        GeneratorChip(general, ui);

        // A group of its own lets the station pointers be shown and hidden as one, apart from the
        // walking and riding controls.
        SceneObject baseUI = Group(parent, "BaseUI");
        ui.Wiring.Set(ui, ref ui.baseUI, baseUI);
        StationPointers(baseUI, ui);

        SceneObject walk = Group(parent, "WalkUI");
        ui.Wiring.Set(ui, ref ui.walkUI, walk);
        // The position is the stick's centre, so with a size of 260 it covers 170 to 430 from the
        // left and from the bottom. The look stick mirrors it on the right.
        SceneObject walkStick = Stick(walk, "JoystickWalk", BottomLeft, new Vector2(300f, 300f));
        SceneObject lookStick = Stick(walk, "JoystickLook", BottomRight, new Vector2(-300f, 300f), rightStick: true);
        SceneObject interaction = InteractionButton(walk, hints, inputType, out Text interactionLabel);

        SceneObject bikeUI = Group(parent, "BikeUI");
        ui.Wiring.Set(ui, ref ui.bikeUI, bikeUI);
        // The component sits on the riding group, so it goes inactive with it, and it is handed
        // the base group as a reference.
        bikeUI.AddComponent<EnemyIndicator>().baseUI = baseUI;
        SceneObject steerStick = Stick(bikeUI, "JoystickSteer", BottomLeft, new Vector2(300f, 300f));
        // Touch buttons on the touch path; the keys or pad buttons that ride, as hints, on the others.
        bool touch = inputType == PlayerManager.InputType.Touch;
        // Both branches below fill the same four controls, so the code that uses them need not
        // know whether they came from touch buttons or from hints.
        HoldButton brake, boost, fire;
        Button dismount;
        if (touch) fire = RidingButtons(bikeUI, ui, out brake, out boost, out dismount);
        else fire = ControlHints.RidingHints(bikeUI, ui, inputType, hints, out brake, out boost, out dismount);
        ControlHints.PadNotice(general);
        PickupNotice(root, bikeUI, inputType);

        // Left empty here and returned to the caller. Creating it at this point fixes its depth:
        // above the walking and riding controls, below the inventory and the pause menu.
        SceneObject menus = Group(parent, "StationMenus");
        // The radiation warnings sit under the inventory, which covers what is behind it.
        ShieldsDialog(parent, ui);
        SurvivalNotices.Build(parent, ui);
        InventoryPanel(parent, ui);
        // The shields sit over the inventory: the recharge lesson asks for their buttons while it is open.
        ui.Wiring.Set(ui, ref ui.shieldsUI, Group(parent, "ShieldsUI"));
        // Finds the panel by the name ShieldPanel gave it, so both strings have to change
        // together; a miss would end in a null reference here. The zone badge made by the same
        // method stays under general.
        general.Transform.Find("Shields")!.SetParent(ui.shieldsUI.Transform, false);
        CrashOverlay(parent, ui, inputType);
        LiftOff(root, parent);
        // Comes after the inventory and the crash overlay, so the menu is drawn over both. The
        // slider is returned because its value is applied at the end of this method.
        Slider sensitivity = PauseMenu(parent, ui, out Button music, out Text musicLabel, out Button fps, out Text fpsLabel);
        VersionDialog(parent, ui);
        DebugOverlay(parent, ui);
        SceneObject help = HelpOverlay(parent);
        // Made after the game's panels and menus, so that its black cover hides them while it
        // shows.
        LoadingScreen(parent, ui);

        root.AddComponent<ZonePalette>().ui = ui;
        CaptionsLayout.Build(parent);

        // Has to wait until here, since the dismount button, the help overlay and the recharge
        // buttons come from the calls above.
        Keys(root, ui, dismount, help, rechargeSuit, rechargeBike);
        // Has to follow the building: it reads the manager's fields without null checks, so a
        // panel that was not wired by now would throw.
        StartHidden(ui, bikeUI, help);
        // Runs after the last hint has been added to the list, as hints added later would be
        // missed.
        ShowControlPath(touch, inputType, hints, walkStick, lookStick, steerStick);

        // The slider took its stored value without raising its event, so the manager has not heard
        // of it yet. This call passes it on, now that the sensitivity text is wired.
        ui.SetSensitivity(sensitivity.Value);
        return new HudReferences(ui, canvas, menus, interaction, interactionLabel, interaction.RequireComponent<HoldButton>(),
            fire, brake, boost, dismount, walkStick, lookStick, steerStick, sensitivity, music, musicLabel, fps, fpsLabel, fpsCounter, help,
            rechargeSuit, rechargeBike);
    }

    /// <summary>
    /// The object that carries the canvas. Components that must keep running while a group is
    /// hidden are added here too, such as the pick-up hint and the lift-off notice.
    /// </summary>
    static SceneObject CanvasRoot(Runtime runtime, out Canvas canvas)
    {
        SceneObject root = runtime.CreateObject("HUD");
        canvas = root.AddComponent<Canvas>();
        canvas.ReferenceResolution = Reference;
        // Halfway between matching the width and matching the height, so on a screen that is not
        // 16:9 neither side alone sets the scale.
        canvas.MatchWidthOrHeight = 0.5f;
        canvas.SortOrder = 10;
        root.AddComponent<Widget>();
        return root;
    }

    /// <summary>
    /// Gives the keyboard handler the very buttons the pointer uses, so a key and a press on the
    /// screen go through the same control.
    /// </summary>
    static void Keys(SceneObject root, UIManager ui, Button dismount, SceneObject help, HoldButton rechargeSuit, HoldButton rechargeBike)
    {
        HudKeys keys = root.AddComponent<HudKeys>();
        keys.ui = ui;
        keys.dismountButton = dismount;
        keys.helpOverlay = help;
        keys.rechargeSuit = rechargeSuit;
        keys.rechargeBike = rechargeBike;
    }

    /// <summary>How the scene opens: only the walking controls and the always-on parts show.</summary>
    static void StartHidden(UIManager ui, SceneObject bikeUI, SceneObject help)
    {
        // Riding starts hidden and the walking group is left alone, which makes walking the
        // opening state.
        bikeUI.SetActive(false);
        ui.pauseMenu!.SetActive(false);
        ui.inventoryUI!.SetActive(false);
        ui.overlay!.SceneObject.SetActive(false);
        ui.crashedText!.SetActive(false);
        ui.versionDialog!.SetActive(false);
        ui.shieldsDialogUI!.SetActive(false);
        ui.streakText!.SceneObject.SetActive(false);
        ui.resourceProgress!.SceneObject.SetActive(false);
        // For this text and the tutorial icon only the component is switched off, not the object,
        // so whoever shows them later has to set Enabled rather than call SetActive. The tutorial
        // icon's child label is not touched by this.
        ui.invFullText!.Enabled = false;
        ui.bp_TutorialIcon!.Enabled = false;
        ui.loadingScreen!.SetActive(false);
        help.SetActive(false);
        // Called once the debug texts exist and debugOn is set.
        ui.SetDebug();
    }

    /// <summary>Sticks follow fingers on the touch path; the others show which key or pad button does what instead.</summary>
    static void ShowControlPath(bool touch, PlayerManager.InputType inputType, List<SceneObject> hints, SceneObject walkStick, SceneObject lookStick, SceneObject steerStick)
    {
        walkStick.SetActive(touch);
        lookStick.SetActive(touch);
        steerStick.SetActive(touch);
        // The opposite of the sticks: with touch the hints go and the sticks stay; with a keyboard
        // or controller it is the other way round.
        foreach (SceneObject hint in hints) hint.SetActive(!touch);
        // The flag is true for the controller and false otherwise, touch included, where the hints
        // have just been hidden.
        ControlHints.FollowBindings(hints, inputType == PlayerManager.InputType.Controller);
    }

    // ---- always shown -------------------------------------------------------------------------------

    static void ShieldPanel(SceneObject general, UIManager ui, List<SceneObject> hints, out HoldButton rechargeSuit, out HoldButton rechargeBike)
    {
        // Covers 32 to 552 from the left and 32 to 180 from the top. The zone badge starts at 570
        // and the energy chip below at 196, so a change of size here has to move both.
        SceneObject panel = Panel(general, "Shields", TopLeft, new Vector2(32f, -32f), new Vector2(520f, 148f));
        KeepClear(ui, panel);
        // The first zone colour is used for the bars and the badge until they are recoloured, so
        // zoneColors needs at least one entry.
        Colour safe = ui.zoneColors[0];
        // The rows are 52 high and start 24 and 84 down, which leaves 8 between them and 12 under
        // the second in a panel 148 high.
        ShieldRow(panel, "Suit", HudIcons.Suit, "SUIT", SuitKey, -24f, safe, hints, out ui.playerShieldVisual, out ui.playerShieldValue, out rechargeSuit);
        ShieldRow(panel, "BikeShield", HudIcons.Bike, "BIKE", BikeKey, -84f, safe, hints, out ui.bikeShieldVisual, out ui.bikeShieldValue, out rechargeBike);
        // The four fields above were filled through out parameters instead of Wiring.Set, so their
        // names are given to the wiring here. A new field filled that way needs its name added.
        ui.Wiring.Note(ui, nameof(ui.playerShieldVisual), nameof(ui.playerShieldValue), nameof(ui.bikeShieldVisual), nameof(ui.bikeShieldValue));

        SceneObject badge = Box(general, "Zone", TopLeft, new Vector2(570f, -32f), new Vector2(148f, 148f));
        KeepClear(ui, badge);
        Picture(badge, HudIcons.Panel, Colour.White);
        Write(badge, "Title", "ZONE", HudStyle.Small, HudStyle.InkDim, TextAlign.MiddleCenter, Top, new Vector2(0f, -8f), new Vector2(140f, 26f), bold: true);
        // Set before the number is written, because the number is made a child of this hexagon and
        // so stays centred on it.
        ui.Wiring.Set(ui, ref ui.zoneBG, Picture(badge, "Badge", HudIcons.Hexagon, ui.zoneColors[0], Bottom, new Vector2(0f, 12f), new Vector2(96f, 96f)));
        ui.Wiring.Set(ui, ref ui.zoneValue, Fill(ui.zoneBG.SceneObject, "Value", "0", HudStyle.Heading, HudStyle.InkDark, TextAlign.MiddleCenter, bold: true));
    }

    /// <summary>
    /// One shield's line, 480 wide from left to right: icon to 44, bar from 60 to 310, recharge
    /// button from 318 to 366, then the key hint, with the value right-aligned in the last 90.
    /// Widening one part means shifting those after it.
    /// </summary>
    static void ShieldRow(SceneObject panel, string name, Sprite icon, string caption, string key, float top, Colour colour,
        List<SceneObject> hints, out Image? bar, out Text? value, out HoldButton recharge)
    {
        SceneObject row = Box(panel, name, TopLeft, new Vector2(20f, top), new Vector2(480f, 52f));
        Picture(row, "Icon", icon, HudStyle.Ink, Left, Vector2.Zero, new Vector2(44f, 44f));
        Write(row, "Caption", caption, HudStyle.Small, HudStyle.InkDim, TextAlign.UpperLeft, TopLeft, new Vector2(60f, 0f), new Vector2(200f, 24f), bold: true);
        bar = Bar(row, "Bar", BottomLeft, new Vector2(60f, 4f), new Vector2(250f, 18f), colour);
        // Held, it turns energy from the inventory into shield points.
        SceneObject button = RoundButton(row, "Recharge", HudIcons.Generator, Left, new Vector2(318f, 0f), 48f);
        recharge = button.AddComponent<HoldButton>();
        // The hint's left side is fastened to the button's right side, 4 units away, so it moves
        // along with the button.
        KeyHint(button, key, Right, Left, new Vector2(4f, 0f), hints);
        bar.FillAmount = 1f;
        value = Write(row, "Value", "0", HudStyle.Large, colour, TextAlign.MiddleRight, Right, Vector2.Zero, new Vector2(90f, 52f), bold: true);
    }

    static void Pointers(SceneObject general, UIManager ui)
    {
        ui.Wiring.Set(ui, ref ui.homeIcon, PointerIcon(general, "HomeIcon", HudIcons.Home, 64f));
        // The label is a child of the icon, so moving the icon to its target's place on the screen
        // takes the distance along.
        ui.Wiring.Set(ui, ref ui.homeDistance, DistanceLabel(ui.homeIcon.SceneObject));
        ui.Wiring.Set(ui, ref ui.bikeIcon, PointerIcon(general, "BikeIcon", HudIcons.Bike, 64f));
        ui.Wiring.Set(ui, ref ui.bikeDistance, DistanceLabel(ui.bikeIcon.SceneObject));

        ui.Wiring.Set(ui, ref ui.bp_TutorialIcon, PointerIcon(general, "TutorialIcon", HudIcons.Target, 72f));
        // Set through the field just wired; the edge arrow and its distance further down take the
        // same green, so the two forms of the pointer match.
        ui.bp_TutorialIcon.Colour = ui.green;
        Arrow arrow = ui.bp_TutorialIcon.SceneObject.AddComponent<Arrow>();
        arrow.minSize = 0.85f;
        arrow.maxSize = 1.45f;
        // Beside the marker, to its right.
        ui.Wiring.Set(ui, ref ui.bp_TutorialIconDistance, Write(Box(ui.bp_TutorialIcon.SceneObject, "Label", Right, Left, new Vector2(10f, 0f), new Vector2(200f, 40f)), "",
            HudStyle.Body, HudStyle.Ink, TextAlign.MiddleLeft, bold: true));
        ui.bp_TutorialIconDistance.Outline = HudStyle.Rim;

        // The same pointer at the screen's edge while its target is out of view: an arrow turned towards it, and how far.
        SceneObject edge = Box(general, "TutorialEdge", BottomLeft, Centre, Vector2.Zero, new Vector2(96f));
        ui.Wiring.Set(ui, ref ui.tutorialEdge, edge);
        // Arrow and distance are separate children of edge: the arrow can be turned towards the
        // target while the number stays upright.
        ui.Wiring.Set(ui, ref ui.tutorialEdgeArrow, Picture(edge, "Arrow", HudIcons.EdgeArrow, ui.green, Centre, Vector2.Zero, new Vector2(84f)));
        Arrow edgePulse = ui.tutorialEdgeArrow.SceneObject.AddComponent<Arrow>();
        // The same range as the marker above, so the pointer pulses alike on the screen and at its
        // edge.
        edgePulse.minSize = 0.85f;
        edgePulse.maxSize = 1.45f;
        ui.Wiring.Set(ui, ref ui.tutorialEdgeDistance, Write(edge, "Distance", "", HudStyle.Large, ui.green, TextAlign.MiddleCenter, Centre, Vector2.Zero, new Vector2(180f, 48f), bold: true));
        ui.tutorialEdgeDistance.Outline = HudStyle.Rim;
        // Hidden here and not in StartHidden, so it stays off until a target is out of view.
        edge.SetActive(false);
    }

    /// <summary>An icon placed every frame over a world point; anchored low-left so its position is plain canvas units.</summary>
    static Image PointerIcon(SceneObject parent, string name, Sprite sprite, float size)
    {
        // Two alignments are passed: the parent's bottom left as the anchor and the icon's own
        // centre as the pivot. A position of (960, 540) therefore puts the icon's middle at the
        // centre of a 1920 by 1080 canvas.
        Image icon = Picture(Box(parent, name, BottomLeft, Centre, Vector2.Zero, new Vector2(size)), sprite, Colour.White);
        icon.PreserveAspect = true;
        return icon;
    }

    static Text DistanceLabel(SceneObject icon)
    {
        // The label's top is fastened to the icon's bottom, 4 units lower, so it hangs beneath
        // icons of any size.
        Text label = Write(Box(icon, "Distance", Bottom, Top, new Vector2(0f, -4f), new Vector2(160f, 34f)), "", HudStyle.Body, HudStyle.Ink, TextAlign.UpperCenter, bold: true);
        label.Outline = HudStyle.Rim;
        return label;
    }

    static void Notices(SceneObject general, UIManager ui)
    {
        // The card's backing is one of its five parts, so the whole card hides with them.
        SceneObject card = Box(general, "ItemCard", Right, new Vector2(-32f, 130f), new Vector2(470f, 136f));
        HudDisplayItem item = card.AddComponent<HudDisplayItem>();
        // This image sits on the card object itself and the other parts are its children, which
        // keeps the backing behind them.
        item.iconBg = Picture(card, HudIcons.Panel, Colour.White);
        item.icon = Picture(card, "Icon", null, Colour.White, Left, new Vector2(20f, 0f), new Vector2(96f, 96f));
        item.icon.PreserveAspect = true;
        item.title = Write(card, "Title", "", HudStyle.Small, HudStyle.Accent, TextAlign.UpperLeft, TopLeft, new Vector2(136f, -16f), new Vector2(320f, 26f), bold: true);
        item.nameText = Write(card, "Name", "", HudStyle.Large, HudStyle.Ink, TextAlign.MiddleLeft, Left, new Vector2(136f, -2f), new Vector2(320f, 42f), bold: true);
        item.amountText = Write(card, "Amount", "", HudStyle.Body, HudStyle.InkDim, TextAlign.LowerLeft, BottomLeft, new Vector2(136f, 14f), new Vector2(320f, 32f));
        ui.Wiring.Set(ui, ref ui.displayItem, item);

        // Covers 192 to 254 from the top. The shields dialog starts at 268, so the two do not
        // overlap.
        ui.Wiring.Set(ui, ref ui.streakText, Write(general, "CrystalChain", "", 56f, HudStyle.Warning, TextAlign.MiddleCenter, Top, new Vector2(0f, -192f), new Vector2(640f, 62f), bold: true));
        ui.Wiring.Set(ui, ref ui.invFullText, Write(general, "InventoryFull", "Inventory Full", HudStyle.Heading, HudStyle.Warning, TextAlign.MiddleCenter,
            Centre, new Vector2(0f, -60f), new Vector2(900f, 64f), bold: true));

        SceneObject progress = Box(general, "ResourceProgress", Centre, new Vector2(0f, -140f), new Vector2(480f, 70f));
        UIProgressBar bar = progress.AddComponent<UIProgressBar>();
        // The title takes the top 34 units and the bar 20 near the bottom, leaving 12 between them
        // in a box 70 high.
        bar.title = Write(progress, "Title", "", HudStyle.Body, HudStyle.Ink, TextAlign.MiddleCenter, Top, Vector2.Zero, new Vector2(480f, 34f), bold: true);
        bar.title.Outline = HudStyle.Rim;
        bar.progressFill = Bar(progress, "Bar", Bottom, new Vector2(0f, 4f), new Vector2(480f, 20f), HudStyle.Accent);
        ui.Wiring.Set(ui, ref ui.resourceProgress, bar);
    }

    static void TopButtons(SceneObject general, UIManager ui, List<SceneObject> hints, out Text fpsCounter)
    {
        // Covers 32 to 136 from the right edge; the inventory button starts at 156, which leaves
        // 20 between the two.
        SceneObject pause = RoundButton(general, "ButtonPause", HudIcons.Pause, TopRight, new Vector2(-32f, -32f), 104f);
        // RESUME in the pause menu calls the same method, so one handler serves both opening and
        // closing.
        pause.AddComponent<Button>().Clicked += ui.SetPause;
        // The hint hangs below the button, outside its rectangle, so it is registered as a part of
        // its own; with the button alone the tutorial arrow could cover the key.
        KeepClear(ui, pause, KeyHint(pause, "ESC", Bottom, Top, new Vector2(0f, -6f), hints));

        SceneObject inventory = RoundButton(general, "ButtonInventory", HudIcons.Inventory, TopRight, new Vector2(-156f, -32f), 104f);
        inventory.AddComponent<Button>().Clicked += ui.OpenInvenotryWithButton;
        KeepClear(ui, inventory, KeyHint(inventory, "TAB", Bottom, Top, new Vector2(0f, -6f), hints));
        ui.Wiring.Set(ui, ref ui.buttonInventory, inventory);

        // Under the tutorial's objective strip along the top, left of the buttons' key hints.
        fpsCounter = Write(general, "FpsCounter", "", HudStyle.Small, HudStyle.InkDim, TextAlign.UpperRight, TopRight, new Vector2(-32f, -196f), new Vector2(140f, 28f), bold: true);
        // Off at the start, in step with the "FPS  OFF" label PauseMenu gives its switch.
        fpsCounter.Enabled = false;

        SceneObject help = KeyHint(general, "F1  CONTROLS", Bottom, Bottom, new Vector2(0f, 16f), hints);
        help.Name = "HelpHint";
        KeepClear(ui, help);
    }

    // ---- base ---------------------------------------------------------------------------------------

    static void StationPointers(SceneObject baseUI, UIManager ui)
    {
        ui.Wiring.Set(ui, ref ui.baseGeneratorIcon, PointerIcon(baseUI, "GeneratorIcon", HudIcons.Generator, 64f));
        ui.Wiring.Set(ui, ref ui.baseGeneratorRingIcon, RingIcon(baseUI, "GeneratorRing"));
        ui.Wiring.Set(ui, ref ui.baseStationIcon, PointerIcon(baseUI, "StationIcon", HudIcons.Station, 64f));
        ui.Wiring.Set(ui, ref ui.baseStationRingIcon, RingIcon(baseUI, "StationRing"));
        ui.Wiring.Set(ui, ref ui.baseConstructorIcon, PointerIcon(baseUI, "ConstructorIcon", HudIcons.Constructor, 64f));
        ui.Wiring.Set(ui, ref ui.baseConstructorRingIcon, RingIcon(baseUI, "ConstructorRing"));
    }

    /// <summary>
    /// The ring is a sibling of the station's icon, not a child or parent, so growing it leaves the
    /// icon's size alone. Both have the same anchor and pivot, so one position places both.
    /// </summary>
    static Image RingIcon(SceneObject parent, string name)
    {
        Image ring = PointerIcon(parent, name, HudIcons.Ring, 72f);
        RingAnim anim = ring.SceneObject.AddComponent<RingAnim>();
        anim.minSize = 1f;
        anim.maxSize = 2.4f;
        anim.timeVal = 0.9f;
        return ring;
    }

    /// <summary>The energy the player carries for the shields: what the generator's cells hold.</summary>
    static void GeneratorChip(SceneObject general, UIManager ui)
    {
        // Starts 196 down, 16 below the shield panel's lower edge at 180.
        SceneObject chip = Panel(general, "Generator", TopLeft, new Vector2(32f, -196f), new Vector2(300f, 72f));
        KeepClear(ui, chip);
        Picture(chip, "Icon", HudIcons.Generator, HudStyle.Accent, Left, new Vector2(14f, 0f), new Vector2(44f, 44f));
        Write(chip, "Caption", "ENERGY", HudStyle.Small, HudStyle.InkDim, TextAlign.MiddleLeft, Left, new Vector2(70f, 0f), new Vector2(100f, 40f), bold: true);
        ui.Wiring.Set(ui, ref ui.generatorChargesValue, Write(chip, "Charges", "0", HudStyle.Large, HudStyle.Ink, TextAlign.MiddleRight, Right, new Vector2(-18f, 0f), new Vector2(120f, 60f), bold: true));
        chip.AddComponent<EnergyDisplay>().ui = ui;
    }

    // ---- control sets -------------------------------------------------------------------------------

    /// <summary>A stick graphic: the player's touch input moves it to where a finger lands.</summary>
    static SceneObject Stick(SceneObject parent, string name, Vector2 corner, Vector2 position, bool rightStick = false)
    {
        // The sizes 260 and 112 return in the travel computed below, (260 - 112) / 2 = 74. Change
        // them together, or the knob will stop short of the rim or run past it.
        SceneObject stick = Box(parent, name, corner, Centre, position, new Vector2(260f));
        Picture(stick, HudIcons.StickBase, new Colour(1f, 1f, 1f, 0.75f));
        Image knob = Picture(stick, "Knob", HudIcons.StickKnob, Colour.White, Centre, Vector2.Zero, new Vector2(112f));
        StickKnob follow = stick.AddComponent<StickKnob>();
        follow.knob = knob.SceneObject.RequireComponent<Widget>();
        follow.rightStick = rightStick;
        // From the centre to where the knob's edge meets the base's rim.
        follow.travel = (260f - 112f) * 0.5f;
        return stick;
    }

    static SceneObject InteractionButton(SceneObject walk, List<SceneObject> hints, PlayerManager.InputType inputType, out Text label)
    {
        SceneObject button = Box(walk, "InteractionButton", Bottom, new Vector2(0f, 150f), new Vector2(400f, 96f));
        // The picture takes the pointer, which lets the HoldButton on the same object be pressed.
        Picture(button, HudIcons.Button, Colour.White, takesPointer: true);
        button.AddComponent<HoldButton>();
        Picture(button, "Pictogram", HudIcons.Interact, HudStyle.Accent, Left, new Vector2(22f, 0f), new Vector2(52f, 52f));
        label = Write(button, "Label", "Interaction", HudStyle.Large, HudStyle.Ink, TextAlign.MiddleCenter, Centre, new Vector2(24f, 0f), new Vector2(300f, 80f), bold: true);
        KeyHint(button, "E", Top, Bottom, new Vector2(0f, 8f), hints);
        // Shown under the button while the prompt must be held: a tap does nothing there.
        Text hold = Write(Box(button, UIInteractionManager.HoldHintName, Bottom, Top, new Vector2(0f, -8f), new Vector2(400f, 36f)),
            ControlWording.Hold(inputType, ControlBindings.For(button.Runtime)), HudStyle.Body, HudStyle.Accent, TextAlign.UpperCenter, bold: true);
        hold.Outline = HudStyle.Rim;
        // Only the text is switched off, so showing the hint means setting Enabled on it.
        hold.Enabled = false;
        return button;
    }

    /// <summary>On the riding HUD, near a pick-up: it is collected on foot, and how to get off.</summary>
    static void PickupNotice(SceneObject root, SceneObject bikeUI, PlayerManager.InputType inputType)
    {
        // Worded for the input type and the bindings in force while the HUD is built, and joined
        // into the sentence below.
        string getOff = ControlWording.Dismount(inputType, ControlBindings.For(root.Runtime));
        Text notice = Write(bikeUI, "PickupOnFoot", "Picked up on foot: stop and " + getOff + " to get off", HudStyle.Body, HudStyle.Accent,
            TextAlign.MiddleCenter, Centre, new Vector2(0f, -230f), new Vector2(700f, 50f), bold: true);
        notice.Outline = HudStyle.Rim;
        notice.Enabled = false;
        // On the HUD's root, so it still sees the rider get off once the riding controls are hidden.
        root.AddComponent<PickupOnFootHint>().notice = notice;
    }

    /// <summary>
    /// The touch version of the riding controls, grouped round the right thumb; it fills the same
    /// four controls as ControlHints.RidingHints. Fire, brake and boost are HoldButtons, as they
    /// act while held, and dismounting is a plain Button that acts on a click.
    /// </summary>
    static HoldButton RidingButtons(SceneObject bikeUI, UIManager ui, out HoldButton brake, out HoldButton boost, out Button dismount)
    {
        // No pictogram, as this button carries a text the manager keeps a reference to. It covers
        // 60 to 290 from the right and from the bottom; brake starts at 320 to its left and boost
        // at 330 above it.
        SceneObject fire = RoundButton(bikeUI, "ButtonFireThrottle", null, BottomRight, new Vector2(-60f, 60f), 230f);
        ui.Wiring.Set(ui, ref ui.weaponButtonText, Fill(fire, "Label", "THROTTLE", HudStyle.Body, HudStyle.Ink, TextAlign.MiddleCenter, bold: true, inset: 24f));

        SceneObject brakeButton = RoundButton(bikeUI, "ButtonBrake", HudIcons.Brake, BottomRight, new Vector2(-320f, 50f), 150f);

        SceneObject boostButton = RoundButton(bikeUI, "ButtonBoost", HudIcons.Boost, BottomRight, new Vector2(-100f, 330f), 150f);
        ui.Wiring.Set(ui, ref ui.buttonBoost, boostButton);

        SceneObject dismountButton = RoundButton(bikeUI, "ButtonDismount", HudIcons.Dismount, BottomRight, new Vector2(-330f, 290f), 116f);
        dismount = dismountButton.AddComponent<Button>();

        brake = brakeButton.AddComponent<HoldButton>();
        boost = boostButton.AddComponent<HoldButton>();
        return fire.AddComponent<HoldButton>();
    }

    // ---- panels over the game -----------------------------------------------------------------------

    static void InventoryPanel(SceneObject parent, UIManager ui)
    {
        SceneObject inventory = Group(parent, "InventoryUI");
        // No sprite, only a dim colour over the whole screen. It takes the pointer so that presses
        // beside the panel do not reach the controls underneath.
        Picture(inventory, null, HudStyle.Dim, takesPointer: true);
        SceneObject panel = Panel(inventory, "Panel", Centre, Vector2.Zero, new Vector2(1240f, 780f));
        // Centred: the shield bars lie over the panel's top-left corner.
        Write(panel, "Title", "INVENTORY", HudStyle.Heading, HudStyle.Ink, TextAlign.MiddleCenter, Top, new Vector2(0f, -24f), new Vector2(600f, 64f), bold: true);
        SceneObject close = RoundButton(panel, "Close", HudIcons.Close, TopRight, new Vector2(-24f, -24f), 72f);
        close.AddComponent<Button>().Clicked += ui.BackOutOfInventory;
        // Inset 40 all round, then lowered to 110 at the top, which clears the title ending at 88
        // and the close button ending at 96.
        Group(panel, "Content", 40f).RequireComponent<Widget>().OffsetMax = new Vector2(-40f, -110f);
        ui.Wiring.Set(ui, ref ui.inventoryUI, inventory);
    }

    static void ShieldsDialog(SceneObject parent, UIManager ui)
    {
        // Starts 268 down, just under the crystal chain, which ends at 254, and the lift-off
        // notice, which ends at 262.
        SceneObject dialog = Panel(parent, "ShieldsDialog", Top, new Vector2(0f, -268f), new Vector2(760f, 128f));
        Picture(dialog, "Icon", HudIcons.Warning, HudStyle.Warning, Left, new Vector2(26f, 0f), new Vector2(76f, 76f));
        Write(dialog, "Title", "SHIELDS DEPLETED", HudStyle.Large, HudStyle.Warning, TextAlign.UpperLeft, TopLeft, new Vector2(126f, -18f), new Vector2(610f, 42f), bold: true);
        Write(dialog, "Body", "Radiation is reaching your suit. Get to a safe zone or recharge your shields.", HudStyle.Body - 2f, HudStyle.Ink,
            TextAlign.UpperLeft, TopLeft, new Vector2(126f, -60f), new Vector2(610f, 60f));
        ui.Wiring.Set(ui, ref ui.shieldsDialogUI, dialog);
    }

    static void CrashOverlay(SceneObject parent, UIManager ui, PlayerManager.InputType inputType)
    {
        // Made before the crash text and as its sibling, so the cover lies behind the words.
        ui.Wiring.Set(ui, ref ui.overlay, Picture(Group(parent, "Overlay"), null, HudStyle.Cover, takesPointer: true));
        SceneObject crashed = Box(parent, "CrashedText", Centre, new Vector2(0f, 40f), new Vector2(1200f, 220f));
        Write(crashed, "Title", "CRASHED", HudStyle.Huge, HudStyle.Warning, TextAlign.MiddleCenter, Top, Vector2.Zero, new Vector2(1200f, 130f), bold: true);
        Write(crashed, "Subtitle", "Hold on, the bike is righting itself", HudStyle.Large, HudStyle.Ink, TextAlign.MiddleCenter, Bottom, Vector2.Zero, new Vector2(1200f, 60f));
        // Getting off ends the wait at once; the crash takes everything else away, so it says how.
        string getOff = ControlWording.Dismount(inputType, ControlBindings.For(parent.Runtime));
        // The wording is written for the middle of a sentence, so its first letter is raised here,
        // "press" becoming "Press". Reading getOff[0] needs a text that is not empty. The
        // invariant form keeps the result the same in every system language.
        Write(crashed, "GetOff", char.ToUpperInvariant(getOff[0]) + getOff[1..] + " to get off", HudStyle.Body, HudStyle.Accent, TextAlign.MiddleCenter,
            Bottom, new Vector2(0f, -56f), new Vector2(1200f, 50f), bold: true);
        ui.Wiring.Set(ui, ref ui.crashedText, crashed);
    }

    /// <summary>Under the objective strip, while the bike takes the rider out of the hangar.</summary>
    static void LiftOff(SceneObject root, SceneObject parent)
    {
        SceneObject notice = Panel(parent, "LiftOffNotice", Top, new Vector2(0f, -150f), new Vector2(900f, 112f));
        Write(notice, "Title", LiftOffNotice.Title, HudStyle.Large, HudStyle.Accent, TextAlign.MiddleCenter, Top, new Vector2(0f, -12f), new Vector2(860f, 44f), bold: true);
        Write(notice, "Body", LiftOffNotice.Body, HudStyle.Body, HudStyle.Ink, TextAlign.MiddleCenter, Bottom, new Vector2(0f, 12f), new Vector2(860f, 44f));
        notice.SetActive(false);
        // The component goes on the root and not on the notice, which is hidden at this point and
        // could not bring itself back.
        root.AddComponent<LiftOffNotice>().notice = notice;
    }

    /// <summary>
    /// Builds the pause menu and returns its slider. The music and FPS buttons leave through out
    /// parameters without click handlers, for the caller to connect; the sound switch is wired in
    /// its own method.
    /// </summary>
    static Slider PauseMenu(SceneObject parent, UIManager ui, out Button music, out Text musicLabel, out Button fps, out Text fpsLabel)
    {
        SceneObject pause = Group(parent, "PauseMenu");
        Picture(pause, null, HudStyle.Dim, takesPointer: true);
        SceneObject panel = Panel(pause, "Panel", Centre, Vector2.Zero, new Vector2(660f, 880f));
        Write(panel, "Title", "PAUSED", HudStyle.Heading, HudStyle.Ink, TextAlign.MiddleCenter, Top, new Vector2(0f, -28f), new Vector2(600f, 64f), bold: true);

        // The main buttons are 78 high and start 90 apart, at 108, 198, 288 and 378, so 12 units
        // stay free between rows.
        Vector2 wide = new(560f, 78f);
        Button resume = MenuButton(panel, "Resume", "RESUME", Top, new Vector2(0f, -108f), wide, out _);
        resume.Clicked += ui.SetPause;
        MenuButton(panel, "ReturnToBase", "RETURN TO BASE", Top, new Vector2(0f, -198f), wide, out _).Clicked += ui.AskReturnToBase;
        MenuButton(panel, "MainMenu", "MAIN MENU", Top, new Vector2(0f, -288f), wide, out _).Clicked += ui.GoToMainMenu;

        // Built with no back key of its own, because Esc stays with pausing; otherwise one press
        // could act twice.
        SubPage settings = SettingsPage.Build(pause, panel, backKey: Key.None);
        // SETTINGS and CONTROLS share a row: 275 wide and centred 142.5 to either side, they cover
        // -280 to -5 and 5 to 280, the same outer width as the buttons above.
        MenuButton(panel, "Settings", "SETTINGS", Top, new Vector2(-142.5f, -378f), new Vector2(275f, 78f), out _).Clicked += settings.Open;
        SubPage controls = BindingsPage.Build(pause, panel, backKey: Key.None);
        MenuButton(panel, "Controls", "CONTROLS", Top, new Vector2(142.5f, -378f), new Vector2(275f, 78f), out _).Clicked += controls.Open;

        // Three switches across the same 560: centred at -190, 0 and 190, they leave 10 units
        // between them.
        Vector2 third = new(180f, 72f);
        music = MenuButton(panel, "MusicSwitch", "MUSIC  ON", Top, new Vector2(-190f, -474f), third, out musicLabel);
        Text soundLabel = SoundSwitchButton(panel, new Vector2(0f, -474f), third);
        fps = MenuButton(panel, "FpsSwitch", "FPS  OFF", Top, new Vector2(190f, -474f), third, out fpsLabel);
        musicLabel.FontSize = soundLabel.FontSize = fpsLabel.FontSize = HudStyle.Body;

        Write(panel, "SensitivityTitle", "LOOK SENSITIVITY", HudStyle.Body, HudStyle.InkDim, TextAlign.MiddleLeft, Top, new Vector2(-60f, -566f), new Vector2(440f, 40f), bold: true);
        ui.Wiring.Set(ui, ref ui.sensitivityValue, Write(panel, "SensitivityValue", "", HudStyle.Body, HudStyle.Ink, TextAlign.MiddleRight, Top, new Vector2(220f, -566f), new Vector2(120f, 40f), bold: true));
        // The slider ends 658 down (614 + 44), above PauseServicesTop at 684. Moving it lower
        // would run it into the services' switches.
        Slider slider = SensitivitySlider(panel, ui);

        // The goals switch comes between these two.
        MenuButton(panel, "About", "ABOUT", Bottom, new Vector2(-205f, 36f), new Vector2(190f, 64f), out Text about).Clicked += ui.ShowVersionDialog;
        about.FontSize = HudStyle.Body;
        // ABOUT covers -300 to -110 and QUIT 110 to 300, which keeps 220 units free in the middle.
        MenuButton(panel, "Quit", "QUIT", Bottom, new Vector2(205f, 36f), new Vector2(190f, 64f), out Text quit);
        quit.FontSize = HudStyle.Body;
        // Built after the panel and under the same parent, so the question is drawn over the menu.
        // RETURN TO BASE was connected earlier, but its handler runs on a click, by which time
        // this field is set.
        ui.Wiring.Set(ui, ref ui.returnToBaseDialog, ConfirmPanel.Build(pause, "ReturnToBaseQuestion"));
        ui.Wiring.Set(ui, ref ui.pauseMenu, pause);
        // Esc stays the pause key; the pad's B backs out of a page. The first Enter resumes.
        FocusNavigator navigator = Navigator(panel);
        navigator.BackKey = Key.None;
        navigator.first = resume;
        return slider;
    }

    /// <summary>Parts of the HUD the tutorial's edge arrow must not cover.</summary>
    public static void KeepClear(UIManager ui, params SceneObject[] parts)
    {
        // Each part needs a Widget, as RequireComponent asks for one. The list belongs to the
        // manager, so KeepClear can be called from outside this class for panels added later.
        foreach (SceneObject part in parts) ui.tutorialKeepClear.Add(part.RequireComponent<Widget>());
    }

    /// <summary>The sound switch on a settings panel (the pause menu, the title menu's options); returns its label.</summary>
    public static Text SoundSwitchButton(SceneObject panel, Vector2 position, Vector2 size)
    {
        SoundSwitch sound = panel.AddComponent<SoundSwitch>();
        // The out argument fills the component's label directly, so it is in place before the
        // button can be clicked and Switch can run.
        MenuButton(panel, "SoundSwitch", "SOUND  ON", Top, position, size, out sound.label).Clicked += sound.Switch;
        return sound.label;
    }

    static Slider SensitivitySlider(SceneObject panel, UIManager ui)
    {
        Slider slider = SliderBar(panel, "Sensitivity", Top, new Vector2(0f, -614f), new Vector2(560f, 44f));
        // Set without raising the event and before the handler is attached; Lay applies the value
        // once the rest of the HUD exists.
        slider.SetValueWithoutNotify(GameSettings.Sensitivity(panel.Runtime.Prefs));
        slider.ValueChanged += ui.SetSensitivity;
        return slider;
    }

    static void VersionDialog(SceneObject parent, UIManager ui)
    {
        SceneObject dialog = Group(parent, "VersionDialog");
        Picture(dialog, null, HudStyle.Dim, takesPointer: true);
        SceneObject panel = Panel(dialog, "Panel", Centre, Vector2.Zero, new Vector2(560f, 320f));
        // It opens over the pause menu, whose buttons must not show through it.
        panel.RequireComponent<Image>().Sprite = HudIcons.SolidPanel;
        Write(panel, "Title", "NERITH", HudStyle.Heading, HudStyle.Accent, TextAlign.MiddleCenter, Top, new Vector2(0f, -30f), new Vector2(500f, 64f), bold: true);
        Write(panel, "Version", "Version " + Director.localVersion, HudStyle.Large, HudStyle.Ink, TextAlign.MiddleCenter, Centre, new Vector2(0f, 10f), new Vector2(500f, 48f));
        Button ok = MenuButton(panel, "Close", "OK", Bottom, new Vector2(0f, 30f), new Vector2(220f, 72f), out _);
        // The hiding component sits on the whole dialog, so OK takes away the dim cover along with
        // the panel.
        ok.Clicked += dialog.AddComponent<HideThisDialog>().HideThis;
        // Its one answer has the focus: Enter or A closes it, as the pad's B does; Esc stays the pause key.
        FocusNavigator navigator = Navigator(panel);
        navigator.BackKey = Key.None;
        // One button is both where the focus starts and where backing out leads, so both ways
        // close the dialog through the same click.
        navigator.first = navigator.back = ok;
        ui.Wiring.Set(ui, ref ui.versionDialog, dialog);
    }

    static void DebugOverlay(SceneObject parent, UIManager ui)
    {
        SceneObject debug = Box(parent, "DebugOverlay", Left, new Vector2(24f, 40f), new Vector2(980f, 230f));
        // Only the backing depends on debug mode. The texts are made either way, so the manager's
        // fields are filled in both cases.
        if (ui.debugOn) Picture(debug, HudIcons.Panel, new Colour(1f, 1f, 1f, 0.7f));
        ui.Wiring.Set(ui, ref ui.debugLine1, Write(debug, "State", "", HudStyle.Small, HudStyle.Accent, TextAlign.UpperLeft, TopLeft, new Vector2(16f, -12f), new Vector2(460f, 26f), bold: true));
        ui.Wiring.Set(ui, ref ui.debugLine2, Write(debug, "Location", "", HudStyle.Small, HudStyle.Accent, TextAlign.UpperLeft, TopLeft, new Vector2(480f, -12f), new Vector2(460f, 26f), bold: true));
        ui.Wiring.Set(ui, ref ui.debugLogText, Write(debug, "Log", "", HudStyle.Small - 2f, HudStyle.Ink, TextAlign.UpperLeft, TopLeft, new Vector2(16f, -44f), new Vector2(948f, 140f)));
        // A long log line stays one line instead of breaking and pushing the others down.
        ui.debugLogText.Wrap = false;
        ui.Wiring.Set(ui, ref ui.debugStackText, Write(debug, "Level", "", HudStyle.Small - 2f, HudStyle.InkDim, TextAlign.LowerLeft, BottomLeft, new Vector2(16f, 10f), new Vector2(948f, 24f)));
    }

    static SceneObject HelpOverlay(SceneObject parent)
    {
        SceneObject help = Group(parent, "HelpOverlay");
        Picture(help, null, HudStyle.Dim);
        float rowHeight = 40f;
        // 170 for title, footer and margins plus 40 a row: the 19 controls give 930. At this row
        // height 22 rows still fit into the 1080 of the reference, and a 23rd would not.
        float height = 170f + Controls.Length * rowHeight;
        SceneObject panel = Panel(help, "Panel", Centre, Vector2.Zero, new Vector2(940f, height));
        Write(panel, "Title", "CONTROLS", HudStyle.Heading, HudStyle.Ink, TextAlign.MiddleCenter, Top, new Vector2(0f, -24f), new Vector2(880f, 64f), bold: true);
        for (int i = 0; i < Controls.Length; i++)
        {
            // Rows count down from 110. The last of 19 starts at 830 and ends at 870, 60 above the
            // panel's lower edge, where the footer has its place.
            float y = -110f - i * rowHeight;
            Write(panel, "Action " + i, Controls[i].action, HudStyle.Body, HudStyle.InkDim, TextAlign.MiddleRight, Top, new Vector2(-200f, y), new Vector2(400f, rowHeight));
            // Starts 20 right of the middle, where the right-aligned action ends. The text is left
            // empty because Follow supplies it.
            Text keys = Write(panel, "Keys " + i, "", HudStyle.Body, HudStyle.Ink, TextAlign.MiddleLeft, Top, new Vector2(240f, y), new Vector2(440f, rowHeight), bold: true);
            Follow(keys, Controls[i].keys);
        }
        Text footer = Write(panel, "Footer", "", HudStyle.Small, HudStyle.Accent, TextAlign.MiddleCenter, Bottom, new Vector2(0f, 22f), new Vector2(880f, 30f));
        Follow(footer, b => KeyNames.Of(b.KeyOf(GameAction.Help)) + " to close");
        return help;
    }

    /// <summary>
    /// Attaches a BindingHint that holds the label and the function producing its text, not a
    /// finished string, so the text can be worked out from the bindings in force.
    /// </summary>
    static void Follow(Text text, Func<ControlBindings, string> shown)
    {
        BindingHint hint = text.SceneObject.AddComponent<BindingHint>();
        (hint.label, hint.text) = (text, shown);
    }

    static void LoadingScreen(SceneObject parent, UIManager ui)
    {
        SceneObject loading = Group(parent, "LoadingScreen");
        // Solid black, unlike the dim covers of the menus, and it takes the pointer so nothing
        // beneath can be pressed while it shows.
        Picture(loading, null, Colour.Black, takesPointer: true);
        Write(loading, "Label", "LOADING", HudStyle.Heading, HudStyle.Accent, TextAlign.MiddleCenter, Centre, Vector2.Zero, new Vector2(800f, 80f), bold: true);
        ui.Wiring.Set(ui, ref ui.loadingScreen, loading);
    }
}
