using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Diagnostics;
using Nerith.Engine.Maths;
using Nerith.Engine.UI;

namespace Nerith.Game.Items;

/// <summary>
/// The inventory panel: the grid of slots with the stacks in them, the information panel of the
/// selected stack, the blueprint list with its recipes, the section buttons, use mode's controls and
/// the lost-items notice. It draws what <see cref="InventoryManager"/> holds and hands the player's
/// taps, drags and buttons back to it; the widgets are made once and reused, so refreshing an open
/// panel every frame (the shields drawing energy) allocates nothing.
/// </summary>
public sealed class InventoryPanelView : Behaviour, IInventoryView
{
    const float EntryTop = 120f;
    const float EntryStep = 120f;
    /// <summary>How far an open recipe pushes the entries under it.</summary>
    const float RecipeDrop = 100f;
    const float CardWidth = 140f;
    const float CardGap = 40f;
    const string DiscardCaption = "DISCARD";
    const string DiscardConfirmCaption = "TAP AGAIN TO DISCARD";

    public InventoryManager? inventoryScript;
    public SceneObject? sectionItems, sectionBlueprints, sectionInfo;
    public Canvas? canvas;
    public SceneObject? slotsParent;
    public Template? slotPrefab, itemPrefab;
    public SceneObject? blueprintsParent;
    public Template? blueprintPrefab;
    public SceneObject? lostItemsUI;
    public Template? lostItemPrefab;
    public SceneObject? lostItemsParent;
    public Text? sectionLabel_Inventory, sectionLabel_Blueprints;
    public Image? sectionButton_Inventory, sectionButton_Blueprints;
    public Colour colorBright = Colour.White;
    public Colour colorDark = Colour.Black;
    public int slotsHorizontal = 6;
    public Vector2 slotsStartPosition = new(-400f, 180f);
    public float slotSize = 120f;
    public float slotGap = 40f;
    public Image? infoIcon;
    public Text? infoTitle, infoDescription, infoValues;
    public SceneObject? removeItemButton, useItemButton, infoBackButton;
    public Text? removeItemLabel;
    /// <summary>Shown while a station waits for the player to pick an item.</summary>
    public SceneObject? useModeHint;
    /// <summary>Where the information panel goes, while nothing is selected.</summary>
    public SceneObject? infoHint;
    /// <summary>Shown over an empty blueprint list.</summary>
    public SceneObject? blueprintsEmpty;
    /// <summary>Height of the blueprint list's visible area; entries outside it are hidden.</summary>
    public float blueprintsViewHeight = 700f;
    /// <summary>Where the list's top edge sits above the first entry's centre.</summary>
    public float blueprintsTopMargin = 64f;
    /// <summary>Half the height of an entry, and how far below its centre an open recipe reaches.</summary>
    public float entryHalfHeight = 54f, recipeReach = 150f;

    readonly List<InventorySlot> createdSlots = new(18);
    readonly List<InventoryItem> invItems = new(18);
    readonly List<InventoryBlueprint> bpItems = new(8);
    readonly List<InventoryDisplayItem> lostCards = new(3);
    ItemData? shownInfo;
    int armedIndex = -1;
    InventoryItem? dragged;
    float scroll;
    float blueprintsBaseY;
    bool blueprintsBaseKnown;

    public IReadOnlyList<InventorySlot> Slots => createdSlots;
    /// <summary>The stack widgets in use, in stack order (the pool beyond them is hidden).</summary>
    public IReadOnlyList<InventoryItem> Items => invItems;
    public IReadOnlyList<InventoryBlueprint> Blueprints => bpItems;
    public IReadOnlyList<InventoryDisplayItem> LostCards => lostCards;
    public float Scroll => scroll;

    /// <summary>Screen pixels per canvas unit: pointer movement is divided by it.</summary>
    public float CanvasScale => canvas != null && canvas.ScaleFactor > 0f ? canvas.ScaleFactor : 1f;

    InventoryManager Inventory => inventoryScript ?? throw new InvalidOperationException($"{this}: no inventory set");

    protected override void OnCreate()
    {
        if (inventoryScript == null) Log.Error($"{this}: no inventory set; the panel stays empty");
        InitializeInventory();
    }

    protected override void OnEnable() => Refresh();

    // Closing the panel folds the recipes away and drops whatever was being dragged back in its slot.
    protected override void OnDisable()
    {
        dragged?.CancelDrag();
        CloseAllBPs();
        armedIndex = -1;
    }

    /// <summary>Creates the grid's slots, once: rows of <see cref="slotsHorizontal"/>, the first at <see cref="slotsStartPosition"/>.</summary>
    public void InitializeInventory()
    {
        if (createdSlots.Count > 0 || inventoryScript == null) return;
        if (slotPrefab == null || slotsParent == null)
        {
            Log.Error($"{this}: no slot template or parent; the grid is not built");
            return;
        }
        int columns = Math.Max(slotsHorizontal, 1);
        float pitch = slotSize + slotGap;
        for (int i = 0; i < inventoryScript.slotsAmount; i++)
        {
            SceneObject o = Runtime.Instantiate(slotPrefab, slotsParent.Transform);
            o.Name = "Slot" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            o.Transform.LocalScale = Vector3.One;
            InventorySlot slot = o.RequireComponent<InventorySlot>();
            slot.panel = this;
            slot.slotIndex = i;
            slot.visual ??= o.GetComponent<Widget>();
            if (slot.visual != null)
                slot.visual.AnchoredPosition = new Vector2(slotsStartPosition.X + pitch * (i % columns), slotsStartPosition.Y - pitch * (i / columns));
            createdSlots.Add(slot);
        }
    }

    // ---- IInventoryView ---------------------------------------------------------------------

    public void Refresh()
    {
        if (inventoryScript == null || !SceneObject.ActiveInHierarchy) return;
        // A change under a drag (a pick-up, a station) would move the stacks about under the pointer.
        dragged?.CancelDrag();
        ShowStacks();
        ShowSections();
        ShowInfo();
        ShowBlueprints();
        SetActive(infoBackButton, inventoryScript.CanUseItem);
        SetActive(useModeHint, inventoryScript.CanUseItem);
    }

    public void SetLostItemsVisible(bool visible)
    {
        if (visible) CreateLostCards();
        SetActive(lostItemsUI, visible);
    }

    // ---- stacks -----------------------------------------------------------------------------

    void ShowStacks()
    {
        InventoryManager inv = Inventory;
        for (int i = 0; i < createdSlots.Count; i++) createdSlots[i].isOccupied = false;
        List<InventoryItemData> stacks = inv.savedItems;
        int shown = 0;
        for (int i = 0; i < stacks.Count; i++)
        {
            InventoryItemData entry = stacks[i];
            if ((uint)entry.slotIndex >= (uint)createdSlots.Count) continue;
            InventoryItem? item = ItemView(shown);
            if (item == null) break;
            item.Initialize(this, entry.itemData, createdSlots[entry.slotIndex], i, entry.amount, i == inv.SelectedItemIndex);
            shown++;
        }
        for (int i = shown; i < invItems.Count; i++) invItems[i].Hide();
    }

    InventoryItem? ItemView(int index)
    {
        if (index < invItems.Count) return invItems[index];
        if (itemPrefab == null || slotsParent == null)
        {
            Log.Error($"{this}: no stack template; stacks are not shown");
            return null;
        }
        SceneObject o = Runtime.Instantiate(itemPrefab, slotsParent.Transform);
        InventoryItem item = o.RequireComponent<InventoryItem>();
        item.inventoryScript = this;
        invItems.Add(item);
        return item;
    }

    /// <summary>The visible stack widget of stack <paramref name="index"/>, or null.</summary>
    public InventoryItem? ItemOf(int index)
    {
        for (int i = 0; i < invItems.Count; i++)
            if (invItems[i].SavedItemIndex == index && invItems[i].SceneObject.ActiveSelf) return invItems[i];
        return null;
    }

    internal void TapStack(int index)
    {
        if (index >= 0) Inventory.SelectItem(index);
    }

    internal void BeganDrag(InventoryItem item) => dragged = item;

    internal void DroppedOn(InventorySlot slot)
    {
        if (dragged != null && !slot.isOccupied) dragged.DropSlot = slot;
    }

    internal void EndedDrag(InventoryItem item, InventorySlot? target)
    {
        if (dragged == item) dragged = null;
        if (target != null && inventoryScript != null && item.SavedItemIndex >= 0)
            inventoryScript.ChangeItemSlot(item.SavedItemIndex, target.slotIndex);
        Refresh();
    }

    // ---- sections and information -----------------------------------------------------------

    void ShowSections()
    {
        bool blueprints = Inventory.BlueprintsShown;
        SetActive(sectionItems, !blueprints);
        SetActive(sectionBlueprints, blueprints);
        if (sectionButton_Inventory != null) sectionButton_Inventory.Colour = blueprints ? colorDark : colorBright;
        if (sectionLabel_Inventory != null) sectionLabel_Inventory.Colour = blueprints ? colorBright : colorDark;
        if (sectionButton_Blueprints != null) sectionButton_Blueprints.Colour = blueprints ? colorBright : colorDark;
        if (sectionLabel_Blueprints != null) sectionLabel_Blueprints.Colour = blueprints ? colorDark : colorBright;
        if (!blueprints) CloseAllBPs();
    }

    void ShowInfo()
    {
        InventoryManager inv = Inventory;
        bool on = inv.InfoShown && !inv.BlueprintsShown && inv.SelectedItem != null;
        SetActive(sectionInfo, on);
        SetActive(infoHint, !on && !inv.BlueprintsShown);
        if (armedIndex != inv.SelectedItemIndex) Disarm();
        if (!on) return;
        ItemData data = inv.SelectedItem!.itemData;
        SetActive(removeItemButton, inv.RemoveButtonShown);
        SetActive(useItemButton, inv.UseButtonShown);
        if (ReferenceEquals(shownInfo, data)) return;
        shownInfo = data;
        if (infoIcon != null) infoIcon.Sprite = ItemSprite.For(Runtime, data.itemName);
        if (infoTitle != null) infoTitle.Value = data.title;
        if (infoDescription != null) infoDescription.Value = data.description;
        if (infoValues != null) infoValues.Value = data.ParameterLines();
    }

    /// <summary>
    /// The information panel's discard control. A whole stack is a lot to lose to a stray tap, so the
    /// first tap only asks, and the second, on the same stack, discards it.
    /// </summary>
    public void RemoveSelectedItem()
    {
        InventoryManager inv = Inventory;
        int selected = inv.SelectedItemIndex;
        if (selected < 0 || inv.CanUseItem) return;
        if (armedIndex != selected)
        {
            armedIndex = selected;
            if (removeItemLabel != null) removeItemLabel.Value = DiscardConfirmCaption;
            return;
        }
        Disarm();
        inv.RemoveItem(selected);
    }

    public bool DiscardArmed => armedIndex >= 0;

    void Disarm()
    {
        if (armedIndex < 0) return;
        armedIndex = -1;
        if (removeItemLabel != null) removeItemLabel.Value = DiscardCaption;
    }

    // ---- blueprints -------------------------------------------------------------------------

    void ShowBlueprints()
    {
        IReadOnlyList<InventoryBlueprintEntry> entries = Inventory.BlueprintEntries;
        SetActive(blueprintsEmpty, entries.Count == 0);
        bool changed = false;
        for (int n = 0; n < entries.Count; n++)
        {
            InventoryBlueprint? bp = BlueprintView(n);
            if (bp == null) break;
            if (bp.Shows(entries[n])) continue;
            bp.Initialize(this, entries[n].itemData, entries[n].collected, n, entries[n].lockedUntilTier);
            changed = true;
        }
        for (int n = entries.Count; n < bpItems.Count; n++)
        {
            if (bpItems[n].itemData == null) continue;
            bpItems[n].Hide();
            changed = true;
        }
        if (changed) LayoutBlueprints();
    }

    InventoryBlueprint? BlueprintView(int index)
    {
        if (index < bpItems.Count) return bpItems[index];
        if (blueprintPrefab == null || blueprintsParent == null)
        {
            Log.Error($"{this}: no blueprint entry template; the blueprint list is not shown");
            return null;
        }
        SceneObject o = Runtime.Instantiate(blueprintPrefab, blueprintsParent.Transform);
        InventoryBlueprint bp = o.RequireComponent<InventoryBlueprint>();
        bpItems.Add(bp);
        return bp;
    }

    /// <summary>Shows or hides one entry's recipe; the entries under it move down or up to make room.</summary>
    public void OpenBP(int bpIndex, bool resourcesOn)
    {
        if ((uint)bpIndex >= (uint)bpItems.Count) return;
        bpItems[bpIndex].SetResources(resourcesOn);
        LayoutBlueprints();
    }

    /// <summary>Folds every recipe away.</summary>
    public void CloseAllBPs()
    {
        bool any = false;
        for (int i = 0; i < bpItems.Count; i++)
        {
            if (!bpItems[i].resourcesOn) continue;
            bpItems[i].SetResources(false);
            any = true;
        }
        if (any) LayoutBlueprints();
    }

    public void ScrollBlueprints(float delta)
    {
        float next = MathX.Clamp(scroll + delta, 0f, MaxScroll());
        if (next == scroll) return;
        scroll = next;
        LayoutBlueprints();
    }

    float ContentHeight()
    {
        float bottom = 0f;
        float y = EntryTop;
        for (int n = 0; n < bpItems.Count && bpItems[n].itemData != null; n++)
        {
            bottom = y - (bpItems[n].resourcesOn ? recipeReach : entryHalfHeight);
            y -= EntryStep + (bpItems[n].resourcesOn ? RecipeDrop : 0f);
        }
        return bottom == 0f ? 0f : EntryTop + blueprintsTopMargin - bottom;
    }

    float MaxScroll() => MathF.Max(0f, ContentHeight() - blueprintsViewHeight);

    /// <summary>
    /// Entry n sits at 120 − 120 n, lower by 100 for every open recipe above it; the list is shifted by the
    /// scroll, and an entry that would stick out of the list's area is hidden.
    /// </summary>
    void LayoutBlueprints()
    {
        if (blueprintsParent?.GetComponent<Widget>() is not Widget parent) return;
        if (!blueprintsBaseKnown)
        {
            blueprintsBaseY = parent.AnchoredPosition.Y;
            blueprintsBaseKnown = true;
        }
        scroll = MathX.Clamp(scroll, 0f, MaxScroll());
        parent.AnchoredPosition = new Vector2(parent.AnchoredPosition.X, blueprintsBaseY + scroll);
        // The list's area in the parent's own units: its top edge is the first entry's top margin.
        float top = EntryTop + blueprintsTopMargin - scroll;
        float bottomEdge = top - blueprintsViewHeight;
        float y = EntryTop;
        for (int n = 0; n < bpItems.Count; n++)
        {
            InventoryBlueprint bp = bpItems[n];
            if (bp.itemData == null) continue;
            if (bp.rectTransform != null) bp.rectTransform.AnchoredPosition = new Vector2(0f, y);
            float reach = bp.resourcesOn ? recipeReach : entryHalfHeight;
            bool inside = y + entryHalfHeight <= top + 0.5f && y - reach >= bottomEdge - 0.5f;
            if (bp.SceneObject.ActiveSelf != inside) bp.SceneObject.SetActive(inside);
            y -= EntryStep + (bp.resourcesOn ? RecipeDrop : 0f);
        }
    }

    // ---- lost items -------------------------------------------------------------------------

    /// <summary>One card per lost unit, in one centred row: 140 wide with 40 between them.</summary>
    void CreateLostCards()
    {
        IReadOnlyList<ItemObject.ItemName> lost = Inventory.LostItems;
        int n = lost.Count;
        float first = -(CardWidth * n + CardGap * (n - 1)) / 2f + CardWidth / 2f;
        for (int j = 0; j < n; j++)
        {
            if (j == lostCards.Count)
            {
                if (lostItemPrefab == null || lostItemsParent == null)
                {
                    Log.Error($"{this}: no lost-item card template; the notice shows no cards");
                    return;
                }
                lostCards.Add(Runtime.Instantiate(lostItemPrefab, lostItemsParent.Transform).RequireComponent<InventoryDisplayItem>());
            }
            InventoryDisplayItem card = lostCards[j];
            card.SceneObject.SetActive(true);
            card.Transform.LocalScale = Vector3.One;
            if (card.GetComponent<Widget>() is Widget w) w.AnchoredPosition = new Vector2(first + (CardWidth + CardGap) * j, 0f);
            card.Initialize(lost[j]);
        }
        for (int j = n; j < lostCards.Count; j++) lostCards[j].SceneObject.SetActive(false);
    }

    static void SetActive(SceneObject? o, bool on)
    {
        if (o != null && o.ActiveSelf != on) o.SetActive(on);
    }
}
