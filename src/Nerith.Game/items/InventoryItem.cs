using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.UI;
using Nerith.Game.Hud;

namespace Nerith.Game.Items;

/// <summary>
/// One stack on the panel: its icon and count in a slot. A tap selects it; a drag carries it to another
/// slot, and it goes back to its own when it is dropped anywhere else.
/// </summary>
public sealed class InventoryItem : Component, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    const float DragAlpha = 0.6f;

    public InventoryPanelView? inventoryScript;
    public ItemObject.ItemType itemType;
    public ItemObject.ItemSubType itemSubType;
    public ItemObject.ItemName itemName;
    public Text? amountText;
    public SceneObject? selectedHighlight;
    public Widget? rectTransform;
    public CanvasGroup? canvasGroup;
    public Image? image;

    ItemData? itemData;
    bool isSelected;
    bool isDragged;
    int savedItemIndex = -1;
    InventorySlot? slot;
    // Where the drag will leave the stack: its own slot until a free one takes the drop.
    InventorySlot? dropSlot;
    int amount = -1;

    public ItemData? ItemData => itemData;
    public int SavedItemIndex => savedItemIndex;
    public InventorySlot? Slot => slot;
    public int Amount => amount;
    public bool IsSelected => isSelected;
    public bool IsDragged => isDragged;
    internal InventorySlot? DropSlot { get => dropSlot; set => dropSlot = value; }

    /// <summary>Shows stack <paramref name="index"/>; only what changed is touched, so refreshing an open panel costs nothing.</summary>
    public void Initialize(InventoryPanelView panel, ItemData data, InventorySlot inSlot, int index, int units, bool selected)
    {
        inventoryScript = panel;
        if (!ReferenceEquals(itemData, data))
        {
            itemData = data;
            itemType = data.itemType;
            itemSubType = data.itemSubType;
            itemName = data.itemName;
            if (image != null) image.Sprite = ItemSprite.For(Runtime, data.itemName);
        }
        savedItemIndex = index;
        SetToSlot(inSlot);
        if (units != amount)
        {
            amount = units;
            if (amountText != null) amountText.Value = HudNumbers.Integer(units);
        }
        isSelected = selected;
        if (selectedHighlight != null && selectedHighlight.ActiveSelf != selected) selectedHighlight.SetActive(selected);
        if (!SceneObject.ActiveSelf) SceneObject.SetActive(true);
    }

    public void SetToSlot(InventorySlot inSlot)
    {
        if (Transform.Parent != inSlot.Transform) Transform.SetParent(inSlot.Transform, worldPositionStays: false);
        if (rectTransform != null) rectTransform.AnchoredPosition = Vector2.Zero;
        slot = inSlot;
        inSlot.isOccupied = true;
    }

    public void Hide()
    {
        savedItemIndex = -1;
        if (SceneObject.ActiveSelf) SceneObject.SetActive(false);
    }

    public void OnPointerClick(PointerEvent e) => inventoryScript?.TapStack(savedItemIndex);

    public void OnBeginDrag(PointerEvent e)
    {
        if (slot == null || inventoryScript == null) return;
        isDragged = true;
        SetDragLook(true);
        // Drawn over every other slot while it travels.
        slot.Transform.SetSiblingIndex(int.MaxValue);
        slot.isOccupied = false;
        dropSlot = slot;
        inventoryScript.BeganDrag(this);
    }

    public void OnDrag(PointerEvent e)
    {
        if (!isDragged || rectTransform == null || inventoryScript == null) return;
        rectTransform.AnchoredPosition += e.Delta / inventoryScript.CanvasScale;
    }

    public void OnEndDrag(PointerEvent e)
    {
        if (!isDragged) return;
        InventorySlot? target = dropSlot;
        EndDragLook();
        inventoryScript?.EndedDrag(this, target);
    }

    /// <summary>Puts the stack back where it was (the panel closed or changed under the drag).</summary>
    public void CancelDrag()
    {
        if (!isDragged) return;
        EndDragLook();
        if (slot != null) SetToSlot(slot);
        inventoryScript?.EndedDrag(this, null);
    }

    protected override void OnDisable() => CancelDrag();

    void EndDragLook()
    {
        isDragged = false;
        dropSlot = null;
        SetDragLook(false);
    }

    void SetDragLook(bool dragging)
    {
        if (canvasGroup == null) return;
        canvasGroup.Alpha = dragging ? DragAlpha : 1f;
        // The slot under the pointer must get the drop, not the stack being carried.
        canvasGroup.BlocksRaycasts = !dragging;
    }
}
