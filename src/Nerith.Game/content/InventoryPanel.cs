/*
 * Builds the widgets of the inventory screen in code and stores references to them in an
 * InventoryPanelView. Build runs Lay inside the runtime's Build; Lay finds the HUD's existing
 * Panel and Content objects, adds the view, then calls one method per region to fill in its part.
 * Clicks go to the InventoryManager or the view, so no inventory logic sits here. Slots, items,
 * blueprints, recipe lines and lost cards are described by Template builders instead of being
 * placed directly. The panel is left showing the items section with nothing selected; the
 * blueprints, information, use-mode and lost-items parts are switched off.
 */
using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Maths;
using Nerith.Engine.UI;
using Nerith.Game.Bike;
using Nerith.Game.Items;
using static Nerith.Game.Content.HudWidgets;

namespace Nerith.Game.Content;

/// <summary>
/// The inventory panel's contents, built into the HUD's inventory panel: the section buttons along the
/// top, the grid of 18 slots (or the blueprint list) on the left, the information panel of the selected
/// stack on the right, use mode's hint and cancel button, and the lost-items notice over the HUD.
/// </summary>
public static class InventoryPanel
{
    /// <summary>
    /// In a 1760-wide panel, the 960 section and the 680 information panel take 1640, which leaves
    /// 120 for the margins and the gap between them. Widening either one has to be paid for here.
    /// </summary>
    static readonly Vector2 PanelSize = new(1760f, 940f);
    static readonly Vector2 SectionSize = new(960f, 700f);
    static readonly Vector2 InfoSize = new(680f, 700f);
    static readonly Vector2 EntrySize = new(920f, 108f);
    const float SlotEdge = 120f;
    /// <summary>
    /// Offset of both sections and the information panel from the top of the content; the buttons
    /// above are 64 high, so 26 remain between.
    /// </summary>
    const float SectionTop = -90f;
    const float BlueprintsTopMargin = 64f;
    static readonly Colour TabDark = new(0.05f, 0.11f, 0.15f, 0.95f);
    static readonly Colour SlotTint = new(1f, 1f, 1f, 0.6f);
    static readonly Colour Ready = new(0.35f, 1f, 0.55f);

    /// <summary>
    /// Fills the HUD's inventory panel for <paramref name="inventory"/> and points the HUD and the inventory at it;
    /// its hint speaks of tapping on a touch screen and of clicking elsewhere.
    /// </summary>
    public static InventoryPanelView Build(HudReferences hud, InventoryManager inventory, PlayerManager.InputType inputType) =>
        hud.UI.Runtime.Build(() => Lay(hud, inventory, inputType));

    /// <summary>The information panel's hint for an input.</summary>
    public static string HintFor(PlayerManager.InputType inputType) =>
        (inputType == PlayerManager.InputType.Touch ? "Tap" : "Click") + " an item to inspect it.\nDrag it to move it to another slot.";

    /// <summary>
    /// Looks up the objects it depends on before it changes anything, so a HUD without them fails
    /// with a message that names the missing one and is left untouched.
    /// </summary>
    static InventoryPanelView Lay(HudReferences hud, InventoryManager inventory, PlayerManager.InputType inputType)
    {
        SceneObject inventoryUI = hud.UI.inventoryUI ?? throw new InvalidOperationException("The HUD has no inventory panel");
        SceneObject panel = inventoryUI.Transform.Find("Panel")?.SceneObject ?? throw new InvalidOperationException("The HUD's inventory panel has no 'Panel'");
        SceneObject content = panel.Transform.Find("Content")?.SceneObject ?? throw new InvalidOperationException("The HUD's inventory panel has no 'Content'");
        // The grid and the information panel side by side need more room than the HUD's default panel.
        panel.RequireComponent<Widget>().SizeDelta = PanelSize;

        // The view has to exist before the section methods run, because each stores its widgets in
        // it. View and inventory are pointed at each other here, and the HUD learns of the
        // inventory through its Wiring.
        InventoryPanelView view = inventoryUI.AddComponent<InventoryPanelView>();
        view.inventoryScript = inventory;
        view.canvas = hud.Canvas;
        view.colorBright = HudStyle.Accent;
        view.colorDark = TabDark;
        inventory.view = view;
        hud.UI.Wiring.Set(hud.UI, ref hud.UI.inventoryManager, inventory);

        Tabs(content, view, inventory);
        Items(content, view);
        Blueprints(content, view);
        Info(content, view, inventory, inputType);

        view.useModeHint = Write(content, "UseModeHint", "CHOOSE A COMPONENT TO INSTALL", HudStyle.Body, HudStyle.Warning, TextAlign.MiddleLeft,
            TopLeft, new Vector2(620f, 0f), new Vector2(720f, 64f), bold: true).SceneObject;
        Button cancel = MenuButton(content, "Cancel", "CANCEL", TopRight, Vector2.Zero, new Vector2(240f, 64f), out Text cancelLabel);
        cancelLabel.FontSize = HudStyle.Body;
        cancel.Clicked += inventory.CancelUsingItem;
        view.infoBackButton = cancel.SceneObject;

        LostItems(hud, view);
        // Use mode is off at the start, so its hint and cancel button are stored in the view and
        // then hidden; the other parts are hidden in their own methods.
        view.useModeHint.SetActive(false);
        view.infoBackButton.SetActive(false);
        return view;
    }

    // ---- section buttons --------------------------------------------------------------------

    static void Tabs(SceneObject content, InventoryPanelView view, InventoryManager inventory)
    {
        view.sectionButton_Inventory = Tab(content, "TabItems", "ITEMS", 0f, out view.sectionLabel_Inventory, inventory.SwitchToItems);
        view.sectionButton_Blueprints = Tab(content, "TabBlueprints", "BLUEPRINTS", 300f, out view.sectionLabel_Blueprints, inventory.SwitchToBlueprints);
    }

    /// <summary>
    /// Returns the pill's image and hands out the label so that both can be recoloured later.
    /// Either tab starts with the accent pill and dark text, the same two colours the view receives
    /// as colorBright and colorDark; which tab is current isn't marked here.
    /// </summary>
    static Image Tab(SceneObject content, string name, string caption, float x, out Text? label, Action action)
    {
        SceneObject o = Box(content, name, TopLeft, new Vector2(x, 0f), new Vector2(280f, 64f));
        Image image = Picture(o, HudIcons.Pill, HudStyle.Accent, takesPointer: true);
        o.AddComponent<Button>().Clicked += action;
        label = Fill(o, "Label", caption, HudStyle.Body, TabDark, TextAlign.MiddleCenter, bold: true);
        return image;
    }

    // ---- the grid ---------------------------------------------------------------------------

    static void Items(SceneObject content, InventoryPanelView view)
    {
        SceneObject section = Box(content, "SectionItems", TopLeft, new Vector2(0f, SectionTop), SectionSize);
        view.sectionItems = section;
        // The grid's middle row sits at 20 in the grid's own units; centre the three rows in the section.
        view.slotsParent = Box(section, "Slots", Centre, new Vector2(0f, -20f), Vector2.Zero);
        view.slotPrefab = new Template("InventorySlot", SlotTemplate);
        view.itemPrefab = new Template("InventoryItem", ItemTemplate);
    }

    static SceneObject SlotTemplate(Runtime runtime)
    {
        SceneObject o = runtime.CreateObject("Slot");
        Widget w = o.AddComponent<Widget>();
        w.SizeDelta = new Vector2(SlotEdge);
        Picture(o, StationArt.Slot, SlotTint, takesPointer: true);
        o.AddComponent<InventorySlot>().visual = w;
        return o;
    }

    /// <summary>
    /// Makes the stack that lies on a slot, the same 120 square. Icon and amount are left blank, to
    /// be filled in for each copy through the InventoryItem's references.
    /// </summary>
    static SceneObject ItemTemplate(Runtime runtime)
    {
        SceneObject o = runtime.CreateObject("InventoryItem");
        Widget w = o.AddComponent<Widget>();
        w.SizeDelta = new Vector2(SlotEdge);
        InventoryItem item = o.AddComponent<InventoryItem>();
        item.rectTransform = w;
        item.canvasGroup = o.AddComponent<CanvasGroup>();
        // The whole cell takes taps and drags; the pictures on it only show.
        Picture(o, null, Colour.Clear, takesPointer: true);
        SceneObject highlight = Group(o, "Highlight");
        Picture(highlight, HudIcons.Pill, HudStyle.AccentSoft);
        item.selectedHighlight = highlight;
        item.image = Picture(o, "Icon", null, Colour.White, Centre, new Vector2(0f, 6f), new Vector2(96f));
        item.image.PreserveAspect = true;
        item.amountText = Write(o, "Amount", "", HudStyle.Body, HudStyle.Ink, TextAlign.LowerRight, BottomRight, new Vector2(-8f, 4f), new Vector2(104f, 34f), bold: true);
        highlight.SetActive(false);
        return o;
    }

    // ---- blueprints -------------------------------------------------------------------------

    static void Blueprints(SceneObject content, InventoryPanelView view)
    {
        SceneObject section = Box(content, "SectionBlueprints", TopLeft, new Vector2(0f, SectionTop), SectionSize);
        // A near-clear backdrop so a drag anywhere on the list scrolls it.
        Picture(section, null, new Colour(0f, 0f, 0f, 0.01f), takesPointer: true);
        section.AddComponent<InventoryScroll>().panel = view;
        view.sectionBlueprints = section;
        // A point without size, 120 + 64 = 184 below the section's top, from which the entries are
        // placed. The 64 is also passed on as blueprintsTopMargin, so both follow the same
        // constant.
        view.blueprintsParent = Box(section, "Blueprints", Top, new Vector2(0f, -(120f + BlueprintsTopMargin)), Vector2.Zero);
        // Measurements the view needs for the list. Height and half height come from the constants
        // above, but recipeReach is tied by hand to the templates: the recipe row hangs 100 below
        // the entry's centre and its lines are 80 high, so they reach 100 + 40 = 140, within the
        // 144 given. Change those numbers together.
        view.blueprintsViewHeight = SectionSize.Y;
        view.blueprintsTopMargin = BlueprintsTopMargin;
        view.entryHalfHeight = EntrySize.Y / 2f;
        view.recipeReach = 100f + 44f;
        view.blueprintPrefab = new Template("InventoryBlueprint", BlueprintTemplate);
        view.blueprintsEmpty = Write(section, "Empty", "No blueprints yet. Scan blueprint fragments out in the zones.", HudStyle.Body, HudStyle.InkDim,
            TextAlign.MiddleCenter, Centre, Vector2.Zero, new Vector2(800f, 80f)).SceneObject;
        section.SetActive(false);
    }

    /// <summary>
    /// Makes one blueprint entry with blank texts; the recipe row is built along with it but starts
    /// hidden. PressBP is bound to the component of this very object, so each entry's click reaches
    /// its own blueprint.
    /// </summary>
    static SceneObject BlueprintTemplate(Runtime runtime)
    {
        SceneObject o = runtime.CreateObject("Blueprint");
        Widget w = o.AddComponent<Widget>();
        w.SizeDelta = EntrySize;
        Picture(o, HudIcons.Button, Colour.White, takesPointer: true);
        InventoryBlueprint bp = o.AddComponent<InventoryBlueprint>();
        bp.rectTransform = w;
        Button press = o.AddComponent<Button>();
        press.PressedColour = new Colour(0.7f, 0.9f, 1f);
        press.Clicked += bp.PressBP;
        bp.icon = Picture(o, "Icon", null, Colour.White, Left, new Vector2(14f, 0f), new Vector2(84f));
        bp.icon.PreserveAspect = true;
        bp.title = Write(o, "Title", "", HudStyle.Large, HudStyle.Ink, TextAlign.UpperLeft, TopLeft, new Vector2(116f, -10f), new Vector2(620f, 42f), bold: true);
        bp.description = Write(o, "Description", "", HudStyle.Small, HudStyle.InkDim, TextAlign.UpperLeft, TopLeft, new Vector2(116f, -54f), new Vector2(640f, 50f));
        // The progress text and the check mark share the right edge at the same offset, so showing
        // both at once would overlap them. Both are left active here.
        bp.amount = Write(o, "Progress", "", HudStyle.Large, HudStyle.Warning, TextAlign.MiddleRight, Right, new Vector2(-24f, 0f), new Vector2(140f, 50f), bold: true);
        bp.checkmark = Picture(o, "Check", StationArt.Check, Ready, Right, new Vector2(-24f, 0f), new Vector2(56f));
        // The recipe row hangs under the entry; its lines are placed from the entry's centre.
        SceneObject recipe = Box(o, "Recipe", Centre, new Vector2(0f, -100f), Vector2.Zero);
        bp.resourcesParent = recipe;
        bp.resourcePrefab = new Template("InventoryBlueprintResource", RecipeLineTemplate);
        recipe.SetActive(false);
        return o;
    }

    static SceneObject RecipeLineTemplate(Runtime runtime)
    {
        SceneObject o = runtime.CreateObject("RecipeLine");
        Widget w = o.AddComponent<Widget>();
        // With the pivot at the left, a line's position marks its left edge and its 140 width
        // extends to the right. Inside it the icon covers 8 to 72 and the amount 78 to 138.
        w.Pivot = Left;
        w.SizeDelta = new Vector2(140f, 80f);
        Picture(o, HudIcons.Panel, Colour.White);
        InventoryBlueprintResource line = o.AddComponent<InventoryBlueprintResource>();
        line.icon = Picture(o, "Icon", null, Colour.White, Left, new Vector2(8f, 0f), new Vector2(64f));
        line.icon.PreserveAspect = true;
        line.amountText = Write(o, "Amount", "", HudStyle.Large, HudStyle.Ink, TextAlign.MiddleLeft, Left, new Vector2(78f, 0f), new Vector2(60f, 60f), bold: true);
        return o;
    }

    // ---- information ------------------------------------------------------------------------

    static void Info(SceneObject content, InventoryPanelView view, InventoryManager inventory, PlayerManager.InputType inputType)
    {
        // The hint sits on the content and not in the information panel, so it can be seen while
        // that panel is hidden, which is how both start. It hangs at -90 - 300 = -390, in the area
        // the panel covers.
        view.infoHint = Write(content, "InfoHint", HintFor(inputType), HudStyle.Body, HudStyle.InkDim,
            TextAlign.MiddleCenter, TopRight, new Vector2(0f, SectionTop - 300f), new Vector2(InfoSize.X, 100f)).SceneObject;
        SceneObject info = Panel(content, "SectionInfo", TopRight, new Vector2(0f, SectionTop), InfoSize);
        view.sectionInfo = info;
        // Going down the 700-high panel: icon 28 to 178, description 200 to 350, values 360 to
        // 560, and the button from 588 to 672. The texts have fixed boxes, so making one taller
        // means moving the rows below it.
        view.infoIcon = Picture(info, "Icon", null, Colour.White, TopLeft, new Vector2(28f, -28f), new Vector2(150f));
        view.infoIcon.PreserveAspect = true;
        view.infoTitle = Write(info, "Title", "", HudStyle.Large + 4f, HudStyle.Accent, TextAlign.MiddleLeft, TopLeft, new Vector2(200f, -40f), new Vector2(450f, 120f), bold: true);
        view.infoDescription = Write(info, "Description", "", HudStyle.Body, HudStyle.Ink, TextAlign.UpperLeft, TopLeft, new Vector2(28f, -200f), new Vector2(624f, 150f));
        view.infoValues = Write(info, "Values", "", HudStyle.Body, HudStyle.InkDim, TextAlign.UpperLeft, TopLeft, new Vector2(28f, -360f), new Vector2(624f, 200f));

        // USE and DISCARD occupy the same rectangle, so at most one of them should be visible at a
        // time. USE goes to the inventory, DISCARD to the view, which also gets the discard label.
        Button use = MenuButton(info, "Use", "USE", Bottom, new Vector2(0f, 28f), new Vector2(600f, 84f), out _);
        use.Clicked += inventory.UseItem;
        view.useItemButton = use.SceneObject;
        Button discard = MenuButton(info, "Discard", "DISCARD", Bottom, new Vector2(0f, 28f), new Vector2(600f, 84f), out Text discardLabel);
        discardLabel.Colour = HudStyle.Warning;
        discard.Clicked += view.RemoveSelectedItem;
        view.removeItemButton = discard.SceneObject;
        view.removeItemLabel = discardLabel;
        info.SetActive(false);
    }

    // ---- lost items -------------------------------------------------------------------------

    static void LostItems(HudReferences hud, InventoryPanelView view)
    {
        // The notice goes on a HUD layer and not into the inventory panel, so it can show while
        // that panel is closed. The first layer that exists is taken: generalUI, then uiParent,
        // then the canvas itself.
        SceneObject layer = hud.UI.generalUI ?? hud.UI.uiParent ?? hud.Canvas.SceneObject;
        SceneObject notice = Panel(layer, "LostItemsUI", Top, new Vector2(0f, -240f), new Vector2(760f, 290f));
        Write(notice, "Title", "LOST ON THE WAY BACK", HudStyle.Large, HudStyle.Warning, TextAlign.MiddleCenter, Top, new Vector2(0f, -18f), new Vector2(700f, 44f), bold: true);
        view.lostItemsUI = notice;
        view.lostItemsParent = Box(notice, "Cards", Centre, new Vector2(0f, -30f), Vector2.Zero);
        view.lostItemPrefab = new Template("InventoryDisplayItem", LostCardTemplate);
        notice.SetActive(false);
    }

    /// <summary>
    /// Makes a card that is there to be looked at: unlike a slot or a stack, its pictures don't ask
    /// for the pointer, and it has no button.
    /// </summary>
    static SceneObject LostCardTemplate(Runtime runtime)
    {
        SceneObject o = runtime.CreateObject("LostItem");
        o.AddComponent<Widget>().SizeDelta = new Vector2(140f, 180f);
        Picture(o, StationArt.Slot, SlotTint);
        InventoryDisplayItem card = o.AddComponent<InventoryDisplayItem>();
        card.itemIcon = Picture(o, "Icon", null, Colour.White, Top, new Vector2(0f, -12f), new Vector2(110f));
        card.itemIcon.PreserveAspect = true;
        card.itemTitle = Write(o, "Title", "", HudStyle.Small, HudStyle.Ink, TextAlign.MiddleCenter, Bottom, new Vector2(0f, 8f), new Vector2(136f, 46f), bold: true);
        return o;
    }
}
