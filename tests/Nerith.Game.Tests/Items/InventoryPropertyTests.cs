/*
 * Drives the inventory with a weighted mix of operations and keeps its own model beside it: held,
 * the number of units per kind. Step picks one operation, runs it on the InventoryManager, changes
 * held by the same amount and returns a short text for failure messages. CheckInvariants then
 * compares manager, model and file. The fixed seed makes the sequence and step named in a failure
 * repeatable.
 */
using Nerith.Game.Items;
using static Nerith.Game.Items.ItemObject;

namespace Nerith.Game.Tests.Items;

/// <summary>
/// Random sequences of inventory operations, checked after every step against a plain count of what
/// should be held and against the inventory file, and read back after a relaunch at the end.
/// </summary>
[Collection("Director")]
public class InventoryPropertyTests
{
    const int Sequences = 250;
    const int StepsPerSequence = 24;
    /// <summary>
    /// Step adds only these kinds and held has a key for each, so its lookups do not miss.
    /// </summary>
    static readonly ItemName[] kinds =
    [
        ItemName.Copper, ItemName.Iridium, ItemName.EnergyCrystal, ItemName.LocustVine, ItemName.Energy,
        ItemName.HolographicConductor, ItemName.Weapon, ItemName.Shield, ItemName.Wire,
    ];

    [Fact]
    public void Any_sequence_keeps_the_invariants_and_reads_back_identically_after_a_relaunch()
    {
        var random = new Random(20261223);
        string xml = Fixtures.Read("inventory-items.xml");
        for (int sequence = 0; sequence < Sequences; sequence++)
        {
            using var world = new ItemsWorld(xml).Init();
            // Starts at zero, which holds only because Init leaves none of these kinds in a new
            // world.
            var held = kinds.ToDictionary(k => k, _ => 0);
            for (int step = 0; step < StepsPerSequence; step++)
            {
                string done = Step(random, world, held);
                CheckInvariants(world, held, $"sequence {sequence}, step {step} ({done})");
            }
            var before = world.Stacks();
            world.Restart();
            Assert.Equal(before, world.Stacks());
        }
    }

    static string Step(Random random, ItemsWorld world, Dictionary<ItemName, int> held)
    {
        InventoryManager inventory = world.Inventory;
        ItemName kind = kinds[random.Next(kinds.Length)];
        int count = inventory.savedItems.Count;
        // One roll from 0 to 99 picks the operation by rising bounds: below 40 adds, 40 to 54
        // checks, 55 to 62 draws energy, 63 to 72 moves, 73 to 84 reduces, 85 to 89 removes, 90 to
        // 94 returns to base, and the rest opens the panel.
        int roll = random.Next(100);
        if (roll < 40)
        {
            int amount = random.Next(1, 26);
            var before = world.Stacks();
            int notices = world.Hud.fullNotices;
            if (inventory.AddItem(world.Item(kind), amount)) held[kind] += amount;
            else
            {
                Assert.Equal(before, world.Stacks());
                Assert.Equal(notices + 1, world.Hud.fullNotices);
            }
            return $"add {amount} {kind}";
        }
        if (roll < 55)
        {
            int amount = random.Next(1, 16);
            bool reduce = random.Next(2) == 0;
            Assert.Equal(held[kind] >= amount, inventory.CheckForItem(null, null, kind, amount, reduce));
            if (reduce && held[kind] >= amount) held[kind] -= amount;
            return $"check {amount} {kind} {(reduce ? "and take" : "")}";
        }
        if (roll < 63)
        {
            Assert.Equal(held[ItemName.Energy] > 0, inventory.CheckForEnergy());
            if (held[ItemName.Energy] > 0) held[ItemName.Energy]--;
            return "draw energy";
        }
        // The branches below need a stack; with an empty list, index would be 0 and the lookup
        // would throw.
        if (count == 0) return "nothing";
        int index = random.Next(count);
        InventoryItemData stack = inventory.savedItems[index];
        if (roll < 73)
        {
            int slot = random.Next(inventory.slotsAmount);
            // Moving a stack to the slot it already has counts as free and must succeed.
            bool free = slot == stack.slotIndex || inventory.savedItems.All(e => e.slotIndex != slot);
            Assert.Equal(free, inventory.ChangeItemSlot(index, slot));
            Assert.Equal(free ? slot : stack.slotIndex, inventory.savedItems[index].slotIndex);
            return $"move {index} to {slot}";
        }
        if (roll < 85)
        {
            inventory.SelectItem(index);
            int amount = random.Next(1, 6);
            // SelectItem clears the selection if index was already selected, and ReduceAmount must
            // then change nothing. Otherwise the model is lowered first, while selected.amount is
            // still the old value, and by no more than the stack holds: 5 from a stack of 3 takes
            // 3.
            if (inventory.SelectedItem is { } selected) held[selected.itemData.itemName] -= Math.Min(amount, selected.amount);
            inventory.ReduceAmount(amount);
            return $"select {index}, reduce {amount}";
        }
        if (roll < 90)
        {
            held[stack.itemData.itemName] -= stack.amount;
            inventory.RemoveItem(index);
            return $"remove {index}";
        }
        if (roll < 95)
        {
            inventory.RemoveItemsResetToBase();
            foreach (ItemName lost in inventory.LostItems)
            {
                Assert.Contains(world.Item(lost).itemSubType, new[] { ItemSubType.Mineral, ItemSubType.Plant });
                Assert.NotEqual(ItemName.EnergyCrystal, lost);
                held[lost]--;
            }
            // Fewer than three lost units are right only if no Mineral or Plant other than
            // EnergyCrystal is left.
            if (inventory.LostItems.Count < 3)
                Assert.DoesNotContain(inventory.savedItems, e => e.itemData.itemSubType is ItemSubType.Mineral or ItemSubType.Plant && e.itemData.itemName != ItemName.EnergyCrystal);
            return "return to base";
        }
        var shown = world.Stacks();
        inventory.OpenInventory();
        Assert.Equal(shown, world.Stacks());
        return "open the panel";
    }

    static void CheckInvariants(ItemsWorld world, Dictionary<ItemName, int> held, string where)
    {
        InventoryManager inventory = world.Inventory;
        var slots = inventory.savedItems.Select(e => e.slotIndex).ToList();
        Assert.True(slots.Distinct().Count() == slots.Count, $"{where}: two stacks share a slot");
        Assert.True(slots.All(s => s >= 0 && s < inventory.slotsAmount), $"{where}: a stack outside the grid");
        // A stackAmount below 1 is treated as 1, so such a kind may still hold a single unit in a
        // slot.
        foreach (InventoryItemData e in inventory.savedItems)
            Assert.True(e.amount >= 1 && e.amount <= Math.Max(e.itemData.stackAmount, 1), $"{where}: {e.amount} {e.itemData.itemName} in one slot");
        Assert.True(inventory.SelectedItemIndex >= -1 && inventory.SelectedItemIndex < inventory.savedItems.Count, $"{where}: selection {inventory.SelectedItemIndex}");
        foreach (ItemName kind in kinds)
            Assert.True(held[kind] == inventory.CheckItemAmount(kind), $"{where}: {inventory.CheckItemAmount(kind)} {kind} held, {held[kind]} expected");

        // No file yet counts as an empty inventory, while a file that fails to decode gives null
        // and fails the check below.
        var onDisk = File.Exists(world.File(SavingManager.InventoryFile))
            ? (SaveFileCodec.TryDecodeInventory(File.ReadAllBytes(world.File(SavingManager.InventoryFile)), out var items, out _) ? items : null)
            : new List<SaveObject_InventoryItem>();
        Assert.NotNull(onDisk);
        // SequenceEqual compares order as well, so the file must list the stacks as the manager
        // does.
        Assert.True(world.Stacks().SequenceEqual(onDisk!.Select(r => (r.itemName, r.slot, r.amount))), $"{where}: the file differs from the inventory");
    }
}
