using System.Collections;
using Nerith.Engine.Core;
using Nerith.Engine.Diagnostics;
using Nerith.Game.Core;
using Nerith.Game.Hud;
using static Nerith.Game.Items.ItemObject;

namespace Nerith.Game.Items;

/// <summary>
/// The player's store of items: a fixed grid of slots, each holding one stack of one kind, and the list
/// of collected blueprints. Every change is written to the inventory file at once, and the stacks are
/// rebuilt from that file whenever the panel opens, so the file is the authority and the panel
/// (<see cref="IInventoryView"/>) only a view of it.
/// </summary>
public sealed class InventoryManager : Behaviour
{
    /// <summary>Hands a station the item the player picked, or null when the choice was cancelled.</summary>
    public delegate void ItemCallback(ItemData? item);

    const int LostItemsRounds = 3;
    static readonly WaitSeconds lostItemsDelay = new(1f);
    static readonly WaitSeconds lostItemsShowTime = new(3f);

    /// <summary>Number of slots.</summary>
    public int slotsAmount = 18;

    /// <summary>The catalogue, on the same object; fetched at Init.</summary>
    public GeneralDataManager? dataManager;
    /// <summary>The HUD, on the same object; fetched at Init (absent while there is no HUD).</summary>
    public IInventoryNotices? uiScript;
    /// <summary>The panel; set by the scene.</summary>
    public IInventoryView? view;

    /// <summary>One entry per stack shown, in stack order.</summary>
    public readonly List<InventoryItemData> savedItems = new(18);
    // Stored stacks that cannot be shown (their kind is missing from the catalogue, or there was no slot
    // to put them in). They stay in the file and keep their slots, so a broken items file loses nothing.
    readonly List<SaveObject_InventoryItem> keptRecords = new();
    readonly List<InventoryBlueprintEntry> bpItems = new();
    readonly List<ItemName> lostItems = new(LostItemsRounds);
    readonly List<int> matches = new(18);

    int selectedItemIndex = -1;
    bool canUseItem;
    ItemType useItemType = ItemType.Neutral;
    ItemSubType useItemSubType = ItemSubType.Mineral;
    ItemCallback? UseItemCallback;
    bool infoShown;
    bool blueprintsShown;
    bool lostItemsShown;

    /// <summary>Raised at each tutorial step the inventory completes; the mission log moves on by one.</summary>
    public event Action? MissionStepDone;

    /// <summary>Position of the selected stack in <see cref="savedItems"/>, or −1.</summary>
    public int SelectedItemIndex => selectedItemIndex;
    public InventoryItemData? SelectedItem => selectedItemIndex >= 0 ? savedItems[selectedItemIndex] : null;
    public bool InfoShown => infoShown && selectedItemIndex >= 0;
    /// <summary>A station waits for the player to pick an item (the back button shows).</summary>
    public bool CanUseItem => canUseItem;
    /// <summary>The use button shows: in use mode, for a selected stack the waiting station accepts.</summary>
    public bool UseButtonShown => canUseItem && SelectedItem is { } s && Accepts(s.itemData);
    public bool RemoveButtonShown => !canUseItem;
    public bool BlueprintsShown => blueprintsShown;
    public IReadOnlyList<InventoryBlueprintEntry> BlueprintEntries => bpItems;
    /// <summary>What the last return to base took, one name per unit, in order.</summary>
    public IReadOnlyList<ItemName> LostItems => lostItems;
    public bool LostItemsShown => lostItemsShown;

    GeneralDataManager Catalogue => dataManager ?? throw new InvalidOperationException("InventoryManager used before Init");

    // ---- start ------------------------------------------------------------------------------

    /// <summary>Called by the world hub after the HUD and before the player.</summary>
    public void Init()
    {
        dataManager = RequireComponent<GeneralDataManager>();
        uiScript = GetComponent<IInventoryNotices>();
        SetLostItemsShown(false);
        if (StartingKit.IsDue) StartingKit.Give();
        CreateInventoryItems();
        CreateBlueprints();
        SwitchToItems();
    }

    /// <summary>Rebuilds the stacks from the inventory file; clears the selection.</summary>
    public void CreateInventoryItems()
    {
        selectedItemIndex = -1;
        savedItems.Clear();
        keptRecords.Clear();
        SavingManager.LoadInventoryItems();
        List<SaveObject_InventoryItem> stored = SavingManager.inventoryItems;
        var catalogue = Catalogue.itemsDict;

        foreach (SaveObject_InventoryItem record in stored)
        {
            if (catalogue.ContainsKey(record.itemName)) continue;
            keptRecords.Add(record);
            Log.Warning($"Inventory: {record.amount} {record.itemName} in slot {record.slot + 1} has no catalogue entry; kept in the save as it is");
        }

        bool mended = false;
        List<SaveObject_InventoryItem>? misplaced = null;
        foreach (SaveObject_InventoryItem record in stored)
        {
            if (!catalogue.TryGetValue(record.itemName, out ItemData? data)) continue;
            if (record.amount <= 0)
            {
                Log.Warning($"Inventory: dropped an empty stack of {record.itemName}");
                mended = true;
                continue;
            }
            int limit = Math.Max(data.stackAmount, 1);
            if (record.amount > limit)
            {
                Log.Warning($"Inventory: {record.amount} {record.itemName} in slot {record.slot + 1} is over the stack limit; kept {limit}");
                record.amount = limit;
                mended = true;
            }
            if (IsValidSlot(record.slot) && !IsSlotOccupied(record.slot)) savedItems.Add(new InventoryItemData(data, record.slot, record.amount));
            else (misplaced ??= new()).Add(record);
        }
        if (misplaced != null)
        {
            foreach (SaveObject_InventoryItem record in misplaced)
            {
                int slot = FirstFreeSlot();
                if (slot < 0)
                {
                    keptRecords.Add(record);
                    Log.Warning($"Inventory: no slot left for {record.amount} {record.itemName}; kept in the save");
                    continue;
                }
                Log.Warning($"Inventory: {record.itemName} had slot {record.slot + 1}, which is taken or does not exist; moved to slot {slot + 1}");
                savedItems.Add(new InventoryItemData(catalogue[record.itemName], slot, record.amount));
                mended = true;
            }
        }
        if (mended) SaveItemsToSaveManager();
        view?.Refresh();
    }

    // ---- adding, counting, taking -----------------------------------------------------------

    /// <summary>
    /// Puts the units into the stacks of that kind that have room, in stack order, and the rest into free
    /// slots. All or nothing: when they cannot all fit, nothing changes, the HUD shows its full-inventory
    /// notice and the answer is false.
    /// </summary>
    public bool AddItem(ItemData data, int amount)
    {
        if (amount <= 0)
        {
            Log.Warning($"AddItem: {amount} {data.itemName} is nothing to add");
            return false;
        }
        if (!HasRoomFor(data, amount))
        {
            uiScript?.InventoryFull();
            return false;
        }
        bool stacks = data.stackAmount > 1;
        int perSlot = Math.Max(data.stackAmount, 1);

        int left = amount;
        if (stacks)
        {
            foreach (InventoryItemData entry in savedItems)
            {
                if (entry.itemData.itemName != data.itemName || entry.amount >= data.stackAmount) continue;
                int put = Math.Min(left, data.stackAmount - entry.amount);
                entry.amount += put;
                left -= put;
                if (left == 0) break;
            }
        }
        while (left > 0)
        {
            int put = Math.Min(left, perSlot);
            savedItems.Add(new InventoryItemData(data, FirstFreeSlot(), put));
            left -= put;
        }
        ItemChecking();
        SaveItemsToSaveManager();
        view?.Refresh();
        return true;
    }

    /// <summary>Whether <see cref="AddItem"/> would take all of these units: room left in stacks of the kind, then free slots.</summary>
    public bool HasRoomFor(ItemData data, int amount)
    {
        int perSlot = Math.Max(data.stackAmount, 1);
        long room = (long)CountFreeSlots() * perSlot;
        if (data.stackAmount > 1)
            foreach (InventoryItemData entry in savedItems)
                if (entry.itemData.itemName == data.itemName) room += Math.Max(0, data.stackAmount - entry.amount);
        return room >= amount;
    }

    /// <summary>Units of that kind held, over every stack.</summary>
    public int CheckItemAmount(ItemName itemName)
    {
        int sum = 0;
        foreach (InventoryItemData entry in savedItems)
            if (entry.itemData.itemName == itemName) sum += entry.amount;
        return sum;
    }

    /// <summary>
    /// Whether at least <paramref name="requiredAmount"/> units of the kind are held (type and subtype are
    /// optional filters); with <paramref name="reduceItem"/> they are taken, later stacks first.
    /// </summary>
    public bool CheckForItem(ItemType? itemType, ItemSubType? subType, ItemName itemName, int requiredAmount, bool reduceItem)
    {
        matches.Clear();
        int sum = 0;
        for (int i = 0; i < savedItems.Count; i++)
        {
            ItemData data = savedItems[i].itemData;
            if (data.itemName != itemName) continue;
            if (itemType is { } type && data.itemType != type) continue;
            if (subType is { } sub && data.itemSubType != sub) continue;
            sum += savedItems[i].amount;
            matches.Add(i);
        }
        if (sum < requiredAmount) return false;
        selectedItemIndex = -1;
        if (!reduceItem || requiredAmount <= 0)
        {
            view?.Refresh();
            return true;
        }

        // From the last stack back, so removing an emptied one does not move those still to visit.
        int owed = requiredAmount;
        for (int k = matches.Count - 1; k >= 0 && owed > 0; k--)
        {
            int i = matches[k];
            int take = Math.Min(savedItems[i].amount, owed);
            ReduceAt(i, take);
            owed -= take;
        }
        SaveItemsToSaveManager();
        view?.Refresh();
        return true;
    }

    /// <summary>Takes one unit of energy from the smallest energy stack (the shields' recharge).</summary>
    public bool CheckForEnergy()
    {
        int smallest = -1;
        for (int i = 0; i < savedItems.Count; i++)
        {
            if (savedItems[i].itemData.itemName != ItemName.Energy) continue;
            if (smallest < 0 || savedItems[i].amount < savedItems[smallest].amount) smallest = i;
        }
        if (smallest < 0) return false;
        selectedItemIndex = -1;
        ReduceAt(smallest, 1);
        SaveItemsToSaveManager();
        view?.Refresh();
        return true;
    }

    /// <summary>Takes units from the selected stack, removing it when it runs out.</summary>
    public void ReduceAmount(int amountToReduce)
    {
        if (selectedItemIndex < 0) return;
        ReduceAt(selectedItemIndex, amountToReduce);
        SaveItemsToSaveManager();
        view?.Refresh();
    }

    /// <summary>Removes a whole stack.</summary>
    public void RemoveItem(int index)
    {
        if ((uint)index >= (uint)savedItems.Count) return;
        RemoveEntry(index);
        SaveItemsToSaveManager();
        view?.Refresh();
    }

    /// <summary>Moves a stack to a free slot (the panel's drop); false, and nothing moves, when the slot is taken.</summary>
    public bool ChangeItemSlot(int itemIndex, int newSlotIndex)
    {
        if ((uint)itemIndex >= (uint)savedItems.Count || !IsValidSlot(newSlotIndex)) return false;
        InventoryItemData entry = savedItems[itemIndex];
        if (entry.slotIndex == newSlotIndex) return true;
        if (IsSlotOccupied(newSlotIndex)) return false;
        entry.slotIndex = newSlotIndex;
        SaveItemsToSaveManager();
        view?.Refresh();
        return true;
    }

    public bool IsSlotOccupied(int slot)
    {
        foreach (InventoryItemData entry in savedItems)
            if (entry.slotIndex == slot) return true;
        foreach (SaveObject_InventoryItem record in keptRecords)
            if (record.slot == slot) return true;
        return false;
    }

    /// <summary>Writes the stacks (and those kept back) to the inventory file.</summary>
    public void SaveItemsToSaveManager()
    {
        var records = new List<SaveObject_InventoryItem>(savedItems.Count + keptRecords.Count);
        foreach (InventoryItemData entry in savedItems) records.Add(new SaveObject_InventoryItem(entry.itemData.itemName, entry.slotIndex, entry.amount));
        records.AddRange(keptRecords);
        SavingManager.SaveInventoryItems(records);
    }

    void ReduceAt(int index, int amount)
    {
        InventoryItemData entry = savedItems[index];
        entry.amount -= amount;
        if (entry.amount <= 0) RemoveEntry(index);
    }

    void RemoveEntry(int index)
    {
        savedItems.RemoveAt(index);
        if (selectedItemIndex == index) selectedItemIndex = -1;
        // Keep pointing at the same stack once those before it have moved up.
        else if (selectedItemIndex > index) selectedItemIndex--;
        infoShown = false;
    }

    bool IsValidSlot(int slot) => slot >= 0 && slot < slotsAmount;

    int FirstFreeSlot()
    {
        for (int slot = 0; slot < slotsAmount; slot++)
            if (!IsSlotOccupied(slot)) return slot;
        return -1;
    }

    int CountFreeSlots()
    {
        int free = 0;
        for (int slot = 0; slot < slotsAmount; slot++)
            if (!IsSlotOccupied(slot)) free++;
        return free;
    }

    /// <summary>The tutorial's item checks, after every successful add.</summary>
    void ItemChecking()
    {
        if (InMission(MissionLogManager.MissionStates.CollectResources)
            && CheckForItem(ItemType.Resource, null, ItemName.Copper, 1, false)
            && CheckForItem(ItemType.Resource, null, ItemName.Iridium, 1, false))
            IncreaseMissionIndex();
        if (InMission(MissionLogManager.MissionStates.CrystalArrow)
            && CheckForItem(ItemType.Resource, null, ItemName.EnergyCrystal, 1, false))
            IncreaseMissionIndex();
    }

    // ---- the panel --------------------------------------------------------------------------

    /// <summary>The HUD opened the panel: rebuild it from the files.</summary>
    public void OpenInventory()
    {
        CreateInventoryItems();
        CreateBlueprints();
        infoShown = false;
        if (InMission(MissionLogManager.MissionStates.InventoryOpen_BP)) IncreaseMissionIndex();
        if (InMission(MissionLogManager.MissionStates.InventoryOpen_Shields)) IncreaseMissionIndex();
        if (InMission(MissionLogManager.MissionStates.Dialogue_Shields)) IncreaseMissionIndex();
        if (Director.isTutorial) SwitchToItems();
        view?.Refresh();
    }

    /// <summary>A tap on a stack: selects it and shows its information, or, when it was selected, clears both.</summary>
    public void SelectItem(int itemIndex)
    {
        if ((uint)itemIndex >= (uint)savedItems.Count) return;
        if (itemIndex == selectedItemIndex)
        {
            selectedItemIndex = -1;
            infoShown = false;
            view?.Refresh();
            return;
        }
        selectedItemIndex = itemIndex;
        infoShown = true;
        if (InMission(MissionLogManager.MissionStates.Inventory_SelectWeapon) && savedItems[itemIndex].itemData.itemName == ItemName.Weapon)
            IncreaseMissionIndex();
        view?.Refresh();
    }

    public void SwitchToItems()
    {
        blueprintsShown = false;
        infoShown = false;
        view?.Refresh();
    }

    public void SwitchToBlueprints()
    {
        blueprintsShown = true;
        infoShown = false;
        if (InMission(MissionLogManager.MissionStates.Inventory_BPSection)) IncreaseMissionIndex();
        view?.Refresh();
    }

    /// <summary>
    /// Rebuilds the blueprint list from the blueprints file, in stored order. Past the tutorial the
    /// blueprints still to find follow in catalogue order, those of later tiers marked locked with the
    /// tier that opens them, so an empty place on the bike always shows the way to its part.
    /// </summary>
    public void CreateBlueprints()
    {
        bpItems.Clear();
        SavingManager.LoadStoredBlueprints();
        foreach (var (name, stored) in SavingManager.storedBlueprints)
        {
            if (Catalogue.itemsDict.TryGetValue(name, out ItemData? data)) bpItems.Add(new InventoryBlueprintEntry(data, stored.amount));
            else Log.Warning($"Inventory: stored blueprint {name} has no catalogue entry; not listed");
        }
        if (Director.isTutorial) return;
        int tier = Catalogue.BlueprintTier;
        foreach (var (name, data) in Catalogue.itemsDict)
        {
            if (data.itemType != ItemType.Blueprint || SavingManager.storedBlueprints.ContainsKey(name)) continue;
            bpItems.Add(new InventoryBlueprintEntry(data, 0, data.bpTier > tier ? data.bpTier - 1 : 0));
        }
    }

    // ---- use mode ---------------------------------------------------------------------------

    /// <summary>A station asks the player to pick an item of this type and subtype.</summary>
    public void AskForItem(ItemType itemType, ItemSubType subType, ItemCallback callback)
    {
        canUseItem = true;
        useItemType = itemType;
        useItemSubType = subType;
        UseItemCallback = callback;
        uiScript?.OpenInventoryUI();
        OpenInventory();
    }

    /// <summary>The use button: hands the selected item to the waiting station and takes one unit of it.</summary>
    public void UseItem()
    {
        if (!canUseItem || SelectedItem is not { } selected || !Accepts(selected.itemData)) return;
        canUseItem = false;
        ItemCallback? callback = UseItemCallback;
        UseItemCallback = null;
        uiScript?.CloseInventory();
        // The unit goes before the station hears of it, so nothing the station does can keep it here too.
        ReduceAmount(1);
        callback?.Invoke(selected.itemData);
        if (InMission(MissionLogManager.MissionStates.Inventory_UseWeapon)) IncreaseMissionIndex();
    }

    /// <summary>The back button: the waiting station gets nothing.</summary>
    public void CancelUsingItem()
    {
        if (!canUseItem) return;
        canUseItem = false;
        ItemCallback? callback = UseItemCallback;
        UseItemCallback = null;
        uiScript?.CloseInventory();
        view?.Refresh();
        callback?.Invoke(null);
    }

    bool Accepts(ItemData data) => data.itemType == useItemType && data.itemSubType == useItemSubType;

    // ---- return to base ---------------------------------------------------------------------

    /// <summary>Sent back to base, the player loses up to three units of minerals and plants (never crystals).</summary>
    public void RemoveItemsResetToBase()
    {
        lostItems.Clear();
        for (int round = 0; round < LostItemsRounds; round++)
        {
            int index = LosableStack();
            if (index < 0) break;
            lostItems.Add(savedItems[index].itemData.itemName);
            ReduceAt(index, 1);
        }
        if (lostItems.Count == 0) return;
        SaveItemsToSaveManager();
        view?.Refresh();
        StartRoutine(ShowLostItems());
    }

    /// <summary>Minerals and plants fall off on the way back; crystals, energy and parts stay.</summary>
    static bool LostOnReturn(ItemData data) =>
        data.itemSubType is ItemSubType.Mineral or ItemSubType.Plant && data.itemName != ItemName.EnergyCrystal;

    /// <summary>The first stack a return to base takes a unit of: one that falls off, beyond what the tutorial keeps.</summary>
    int LosableStack()
    {
        for (int i = 0; i < savedItems.Count; i++)
        {
            InventoryItemData e = savedItems[i];
            if (LostOnReturn(e.itemData) && e.amount > KeptOnReturn(e.itemData.itemName)) return i;
        }
        return -1;
    }

    /// <summary>
    /// Until the tutorial's weapon is built, a return or a death keeps one copper and one iridium: those are
    /// what the weapon is built from, and a pick-up lost on the way home would send a newcomer back out into
    /// the radiation for it, or leave the lesson that asked for it behind with nothing to build.
    /// </summary>
    static int KeptOnReturn(ItemName name) =>
        name is ItemName.Copper or ItemName.Iridium && Director.isTutorial
        && Director.missionState <= MissionLogManager.MissionStates.ConstructWeapon ? 1 : 0;

    /// <summary>
    /// What a return to base now would take, kind by kind in stack order, without taking it: the
    /// same units <see cref="RemoveItemsResetToBase"/> removes, so the warning before it tells the truth.
    /// </summary>
    public void ItemsLostOnReturn(List<(ItemData item, int amount)> into)
    {
        into.Clear();
        int left = LostItemsRounds;
        foreach (InventoryItemData entry in savedItems)
        {
            if (left == 0) break;
            int spare = entry.amount - KeptOnReturn(entry.itemData.itemName);
            if (!LostOnReturn(entry.itemData) || spare <= 0) continue;
            int take = Math.Min(spare, left);
            left -= take;
            int known = into.FindIndex(e => e.item.itemName == entry.itemData.itemName);
            if (known >= 0) into[known] = (into[known].item, into[known].amount + take);
            else into.Add((entry.itemData, take));
        }
    }

    // Each return to base runs its own pair of waits; each hides the notice when its own wait ends.
    IEnumerator ShowLostItems()
    {
        yield return lostItemsDelay;
        SetLostItemsShown(true);
        yield return lostItemsShowTime;
        SetLostItemsShown(false);
    }

    void SetLostItemsShown(bool shown)
    {
        lostItemsShown = shown;
        view?.SetLostItemsVisible(shown);
    }

    // ---- tutorial ---------------------------------------------------------------------------

    static bool InMission(MissionLogManager.MissionStates state) => MissionLogManager.IsCurrent(state);

    /// <summary>The one place the inventory moves the tutorial on.</summary>
    internal void IncreaseMissionIndex() => MissionStepDone?.Invoke();
}
