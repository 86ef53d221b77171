/*
 * Creates two station managers, links each to the prompt on its station, and builds the widget
 * tree each one works through. Build makes a manager first, because the menu code stores its
 * widgets in the manager's fields and hooks clicks to the manager's methods; the finished menu
 * then goes into the BaseUIManager slot through Replace. Both menus start from the same hidden
 * frame made by Menu. Inside it, views share one area and start hidden, except the upgrade
 * station's list of places, so the managers have to switch them. Blueprint buttons and resource
 * lines are handed over as templates instead of being built with the menu.
 */
using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Maths;
using Nerith.Engine.UI;
using Nerith.Game.Items;
using static Nerith.Game.Content.HudWidgets;
using static Nerith.Game.Items.ItemObject;

namespace Nerith.Game.Content;

/// <summary>
/// The constructor and the upgrade station: their managers on the managers object, their prompts on
/// the stations, and their menus on the HUD's station layer (a glass panel down the right of the
/// screen, so the station stays in view behind it). The menus replace whatever menus the base
/// builder had set for these two stations.
/// </summary>
public static class StationControls
{
    /// <summary>
    /// Child positions below are worked out against this size by hand: 48 of margin plus 664 of
    /// text plus 48 makes the 760 width, so a change here means revisiting them.
    /// </summary>
    static readonly Vector2 MenuSize = new(760f, 1000f);
    static readonly Colour TabBase = new(0.05f, 0.11f, 0.15f, 0.95f);
    static readonly Colour TabSelected = new(0.1f, 0.55f, 0.72f);
    static readonly Colour Green = new(0.35f, 1f, 0.55f);
    static readonly Colour Black = new(0.02f, 0.05f, 0.07f, 0.95f);
    static readonly Colour Missing = new(0.45f, 0.52f, 0.58f);

    /// <summary>
    /// One row per button of the upgrade menu, top to bottom in this order. The place string is
    /// what RS_OpenDetail receives; nameof ties it to the enum member, so a rename there cannot
    /// leave a stale string behind.
    /// </summary>
    static readonly (string caption, string place, ItemName icon)[] places =
    [
        ("WEAPON", nameof(ItemSubType.BikeWeapon), ItemName.Weapon),
        ("SHIELD", nameof(ItemSubType.BikeShield), ItemName.Shield),
        ("BOOST", nameof(ItemSubType.BikeBoost), ItemName.Boost),
        ("RADAR", nameof(ItemSubType.BikeRadar), ItemName.Radar),
        ("ENGINE", nameof(ItemSubType.BikeEngine), ItemName.Engine),
    ];

    /// <summary>
    /// Returns both managers so the caller can wire them further. The hud's Menus layer must
    /// already exist, and the two baseUI slots may be empty or already hold a menu.
    /// </summary>
    public static (ConstructorManager constructor, RepairStationManager station) Build(
        SceneObject managers, HudReferences hud, BaseUIManager baseUI,
        SceneObject constructorStation, SceneObject upgradeStation,
        SceneObject lever, SceneObject[] bolts, SceneObject bike, Transform bikeUpPos, Transform bikeDownPos) =>
        managers.Runtime.Build(() =>
        {
            ConstructorManager constructor = managers.AddComponent<ConstructorManager>();
            ActivateConstructor constructorPrompt = constructorStation.AddComponent<ActivateConstructor>();
            constructorPrompt.label = "Constructor";
            constructorPrompt.interaction = InteractionObject.Interactions.Constructor;
            constructorPrompt.constructorManager = constructor;
            // Manager and prompt point at each other, so both fields have to be set; the station
            // below follows the same pattern.
            constructor.activateConstructor = constructorPrompt;
            // The new menu is built in full before Replace runs, since arguments are evaluated
            // first; the slot is passed by reference so that Replace can overwrite it.
            Replace(ref baseUI.constructorUI, ConstructorMenu(hud.Menus, constructor));

            RepairStationManager station = managers.AddComponent<RepairStationManager>();
            ActivateRepair stationPrompt = upgradeStation.AddComponent<ActivateRepair>();
            stationPrompt.label = "Upgrade Station";
            stationPrompt.interaction = InteractionObject.Interactions.RepairStation;
            stationPrompt.stationManager = station;
            station.stationInteraction = stationPrompt;
            station.lever = lever;
            station.bolts = bolts;
            station.bike = bike;
            station.bikeUpPos = bikeUpPos;
            station.bikeDownPos = bikeDownPos;
            Replace(ref baseUI.repairStationUI, UpgradeMenu(hud.Menus, station));
            return (constructor, station);
        });

    /// <summary>
    /// Puts a menu in the slot and disposes of the one it held. An empty slot is simply filled, and
    /// passing the menu already there leaves it alive.
    /// </summary>
    static void Replace(ref SceneObject? slot, SceneObject menu)
    {
        if (slot != null && slot != menu)
        {
            // Detached before being destroyed, so the old menu is no longer among its layer's
            // children whatever the timing of the destruction.
            slot.Transform.SetParent(null);
            slot.Runtime.Destroy(slot);
        }
        slot = menu;
    }

    /// <summary>
    /// The frame shared by both stations: title, purpose line and a close button that runs the
    /// given action. It comes back hidden, and the callers go on adding children to the hidden
    /// panel.
    /// </summary>
    static SceneObject Menu(SceneObject layer, string name, string title, string purpose, Action close)
    {
        SceneObject panel = Panel(layer, name, Right, new Vector2(-160f, 0f), MenuSize);
        Write(panel, "Title", title, HudStyle.Heading, HudStyle.Accent, TextAlign.UpperLeft, TopLeft, new Vector2(48f, -40f), new Vector2(664f, 64f), bold: true);
        Write(panel, "Purpose", purpose, HudStyle.Body, HudStyle.InkDim, TextAlign.UpperLeft, TopLeft, new Vector2(48f, -110f), new Vector2(664f, 70f));
        MenuButton(panel, "Close", "CLOSE", BottomLeft, new Vector2(40f, 40f), new Vector2(280f, 84f), out _).Clicked += close;
        panel.SetActive(false);
        return panel;
    }

    // ---- constructor ------------------------------------------------------------------------

    static SceneObject ConstructorMenu(SceneObject layer, ConstructorManager constructor)
    {
        SceneObject panel = Menu(layer, "ConstructorMenu", "CONSTRUCTOR", "Builds items from completed blueprints and gathered resources.", constructor.Deactivate);
        constructor.colorBase = TabBase;
        constructor.colorSelected = TabSelected;
        constructor.colorGreen = Green;
        constructor.colorBlack = Black;
        constructor.colorBlue = HudStyle.Accent;

        // The position in this array is the section number given to OpenUISection and the index
        // into sectionImages, so reordering the captions changes which section each tab opens.
        string[] tabs = ["PLAYER", "BIKE", "TECH"];
        constructor.sectionImages = new Image[tabs.Length];
        for (int i = 0; i < tabs.Length; i++)
        {
            // A for loop has one variable for all its passes, so the handler needs its own copy;
            // capturing i directly would make every tab ask for section 3.
            int section = i;
            // Centres fall at −230, 0 and 230; with a width of 214 that leaves 16 between tabs.
            SceneObject tab = Box(panel, "Tab" + tabs[i], Top, new Vector2(-230f + 230f * i, -196f), new Vector2(214f, 64f));
            constructor.sectionImages[i] = Picture(tab, HudIcons.Pill, TabBase, takesPointer: true);
            tab.AddComponent<Button>().Clicked += () => constructor.OpenUISection(section);
            Fill(tab, "Label", tabs[i], HudStyle.Body, HudStyle.Ink, TextAlign.MiddleCenter, bold: true);
        }

        SceneObject list = Box(panel, "Blueprints", Top, new Vector2(0f, -290f), new Vector2(720f, 460f));
        constructor.bpsScrollView = list;
        // A parent without size serves as a plain origin: buttons placed under it are positioned
        // from this point, 30 below the top of the list.
        constructor.bpsScrollParent = Box(list, "Buttons", Top, new Vector2(0f, -30f), Vector2.Zero);
        // The method itself is passed, not its result, so no blueprint button is built at this
        // point.
        constructor.buttonPrefab = new Template("ConstructorButton", BlueprintButton);
        list.SetActive(false);

        // Starts at the same height as the list, so only one of the two should be visible at a
        // time. It ends 850 down the panel, 26 above the close button, whose top edge is at 876.
        SceneObject info = Box(panel, "BlueprintInfo", Top, new Vector2(0f, -290f), new Vector2(680f, 560f));
        constructor.uiBlueprintInfo = info;
        constructor.infoIcon = Picture(info, "Icon", null, Colour.White, TopLeft, Vector2.Zero, new Vector2(130f));
        constructor.infoIcon.PreserveAspect = true;
        constructor.infoName = Write(info, "Name", "", HudStyle.Large, HudStyle.Accent, TextAlign.UpperLeft, TopLeft, new Vector2(150f, -4f), new Vector2(530f, 44f), bold: true);
        constructor.infoDescription = Write(info, "Description", "", HudStyle.Body - 2f, HudStyle.Ink, TextAlign.UpperLeft, TopLeft, new Vector2(150f, -54f), new Vector2(530f, 100f));
        Write(info, "BuildsCaption", "RESULT", HudStyle.Small, HudStyle.InkDim, TextAlign.UpperLeft, TopLeft, new Vector2(0f, -160f), new Vector2(680f, 28f), bold: true);
        constructor.infoParameters = Write(info, "Parameters", "", HudStyle.Body - 2f, HudStyle.Ink, TextAlign.UpperLeft, TopLeft, new Vector2(0f, -192f), new Vector2(680f, 140f));
        Write(info, "NeedsCaption", "RESOURCES", HudStyle.Small, HudStyle.InkDim, TextAlign.UpperLeft, TopLeft, new Vector2(0f, -340f), new Vector2(680f, 28f), bold: true);
        // Lines sit at −225, −25 and 175: shift the row so it is centred under the view.
        constructor.resourcesParent = Box(info, "Resources", Top, new Vector2(25f, -450f), Vector2.Zero);
        constructor.resourcePrefab = new Template("ConstructorBpResource", ResourceLine);
        info.SetActive(false);

        // Covers x 360 to 720 of the panel, beside the close button, which covers 40 to 320.
        SceneObject construct = Box(panel, "Construct", BottomRight, new Vector2(-40f, 40f), new Vector2(360f, 84f));
        Image constructImage = Picture(construct, HudIcons.Pill, Black, takesPointer: true);
        constructImage.Colour = Black;
        Button button = construct.AddComponent<Button>();
        // The colours say whether it can be used; the button's own tint would muddy them.
        button.DisabledColour = Colour.White;
        button.Clicked += constructor.ConstructItem;
        constructor.buttonConstruct = button;
        constructor.buttonConstructText = Fill(construct, "Label", "CONSTRUCT", HudStyle.Large, HudStyle.Accent, TextAlign.MiddleCenter, bold: true);
        constructor.buttonConstructGO = construct;
        // Anchored to the button's top right corner with its own bottom right corner as pivot, so
        // it sits 10 above the button and grows to the left, past the button's 360 width. As a
        // child of the button it is hidden along with it.
        constructor.buttonConstructReason = Write(Box(construct, "Reason", TopRight, BottomRight, new Vector2(0f, 10f), new Vector2(620f, 40f)),
            "", HudStyle.Body - 2f, HudStyle.Warning, TextAlign.LowerRight, bold: true);
        construct.SetActive(false);
        return panel;
    }

    /// <summary>
    /// Makes one blueprint entry without a parent, leaving its placing to whoever uses the
    /// template. Clicks go to the entry's own ButtonSelected, so each copy answers for itself.
    /// </summary>
    static SceneObject BlueprintButton(Runtime runtime)
    {
        SceneObject o = runtime.CreateObject("Blueprint");
        o.AddComponent<Widget>().SizeDelta = new Vector2(156f, 196f);
        Picture(o, HudIcons.Button, Colour.White, takesPointer: true);
        ConstructorButton entry = o.AddComponent<ConstructorButton>();
        Button button = o.AddComponent<Button>();
        button.PressedColour = new Colour(0.7f, 0.9f, 1f);
        button.Clicked += entry.ButtonSelected;
        // The icon takes 12 to 124 from the top and the title 126 to 190 of the 196 height, so the
        // two do not overlap.
        entry.icon = Picture(o, "Icon", null, Colour.White, Top, new Vector2(0f, -12f), new Vector2(112f));
        entry.icon.PreserveAspect = true;
        entry.titleText = Write(o, "Title", "", HudStyle.Small, HudStyle.Ink, TextAlign.MiddleCenter, Bottom, new Vector2(0f, 6f), new Vector2(144f, 64f), bold: true);
        return o;
    }

    /// <summary>
    /// Makes one resource line, also without a parent. Its width of 180 leaves 20 between lines
    /// placed 200 apart.
    /// </summary>
    static SceneObject ResourceLine(Runtime runtime)
    {
        SceneObject o = runtime.CreateObject("Resource");
        o.AddComponent<Widget>().SizeDelta = new Vector2(180f, 100f);
        ConstructorBpResource line = o.AddComponent<ConstructorBpResource>();
        // The background and both texts are created in the Missing colour, which is also
        // colorDefault, so a new line looks unmet until the component changes it.
        line.colorDefault = Missing;
        line.colorActive = Green;
        line.bg = Picture(o, StationArt.Slot, Missing);
        line.icon = Picture(o, "Icon", null, Colour.White, Left, new Vector2(10f, 0f), new Vector2(80f));
        line.icon.PreserveAspect = true;
        line.amount = Write(o, "Amount", "", HudStyle.Large, Missing, TextAlign.MiddleLeft, Left, new Vector2(100f, 16f), new Vector2(76f, 50f), bold: true);
        line.owned = Write(o, "Owned", "", HudStyle.Small, Missing, TextAlign.MiddleLeft, Left, new Vector2(100f, -24f), new Vector2(80f, 30f), bold: true);
        return o;
    }

    // ---- upgrade station --------------------------------------------------------------------

    static SceneObject UpgradeMenu(SceneObject layer, RepairStationManager station)
    {
        SceneObject panel = Menu(layer, "UpgradeStationMenu", "UPGRADE STATION", "Install components on the EVA: weapon, shield, boost, radar and engine.", station.DeactivateStation);

        SceneObject main = Box(panel, "Places", Top, new Vector2(0f, -200f), new Vector2(680f, 640f));
        station.rsMainUI = main;
        // Rows are 108 high and start 124 apart, leaving 16 between them; the fifth ends at 604 of
        // the 640 available, so a sixth would not fit.
        for (int i = 0; i < places.Length; i++)
        {
            // Declared inside the loop, so the click handler below captures this row's own place,
            // with no extra copy needed.
            var (caption, place, icon) = places[i];
            Button button = MenuButton(main, "Place" + caption, caption, Top, new Vector2(0f, -124f * i), new Vector2(680f, 108f), out Text label);
            label.Alignment = TextAlign.MiddleLeft;
            // Moves the label's left edge to 140, clear of the icon, which covers 20 to 108.
            label.SceneObject.RequireComponent<Widget>().OffsetMin = new Vector2(140f, 0f);
            Image picture = Picture(button.SceneObject, "Icon", null, Colour.White, Left, new Vector2(20f, 0f), new Vector2(88f));
            picture.Sprite = layer.Runtime.Resources.Load<Nerith.Engine.Rendering.Sprite>(IconPath(icon));
            picture.PreserveAspect = true;
            button.Clicked += () => station.RS_OpenDetail(place);
        }

        // Lies over the list of places at the same height. Only this view is hidden at the end, so
        // the menu first shows the list.
        SceneObject detail = Box(panel, "Place", Top, new Vector2(0f, -200f), new Vector2(680f, 660f));
        station.rsDetailUI = detail;
        station.detailTopTitle = Write(detail, "PlaceTitle", "", HudStyle.Large, HudStyle.Accent, TextAlign.UpperLeft, TopLeft, Vector2.Zero, new Vector2(680f, 44f), bold: true);
        station.detailTopDescription = Write(detail, "PlaceDescription", "", HudStyle.Body - 2f, HudStyle.InkDim, TextAlign.UpperLeft, TopLeft, new Vector2(0f, -50f), new Vector2(680f, 70f));
        SceneObject installed = Panel(detail, "Installed", Top, new Vector2(0f, -130f), new Vector2(680f, 380f));
        station.infoIcon = Picture(installed, "Icon", null, Colour.White, TopLeft, new Vector2(24f, -24f), new Vector2(120f));
        station.infoIcon.PreserveAspect = true;
        station.infoTitle = Write(installed, "Title", "", HudStyle.Large, HudStyle.Ink, TextAlign.MiddleLeft, TopLeft, new Vector2(164f, -24f), new Vector2(490f, 60f), bold: true);
        station.infoDescription = Write(installed, "Description", "", HudStyle.Body - 2f, HudStyle.Ink, TextAlign.UpperLeft, TopLeft, new Vector2(164f, -90f), new Vector2(490f, 110f));
        station.infoValues = Write(installed, "Values", "", HudStyle.Body - 2f, HudStyle.InkDim, TextAlign.UpperLeft, TopLeft, new Vector2(24f, -210f), new Vector2(630f, 150f));
        // Two buttons of 330 at opposite edges of the 680 width leave 20 between them, and they
        // start 20 below the installed panel, which ends at 510.
        Button install = MenuButton(detail, "Install", "INSTALL", TopLeft, new Vector2(0f, -530f), new Vector2(330f, 84f), out _);
        install.Clicked += station.InstallComponent;
        // The station is given the button's CanvasGroup, not the Button, as its handle on the
        // control; the remove button is treated alike.
        station.installControl = install.SceneObject.AddComponent<CanvasGroup>();
        Button remove = MenuButton(detail, "Remove", "REMOVE", TopRight, new Vector2(0f, -530f), new Vector2(330f, 84f), out _);
        remove.Clicked += station.RemoveComponent;
        station.removeControl = remove.SceneObject.AddComponent<CanvasGroup>();
        // Under the view, beside the menu's close button.
        Button back = MenuButton(detail, "Back", "BACK", BottomRight, Vector2.Zero, new Vector2(280f, 84f), out _);
        Widget backBox = back.SceneObject.RequireComponent<Widget>();
        // With its top as pivot the button hangs below the view instead of sitting inside it. The
        // view ends 860 down the panel, so the button runs from 876 to 960, level with the close
        // button.
        backBox.Pivot = TopRight;
        backBox.AnchoredPosition = new Vector2(0f, -16f);
        back.Clicked += station.RS_CloseDetail;
        detail.SetActive(false);
        // A child of the whole menu and not of the detail view, so hiding that view alone does not
        // hide the question.
        station.replaceDialog = ConfirmPanel.Build(panel, "ReplaceQuestion");
        return panel;
    }
}
