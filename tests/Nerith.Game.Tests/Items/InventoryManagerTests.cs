/*
 * Drives InventoryManager through an ItemsWorld built on a small items file and checks its stacks,
 * notices, selection and use mode. Stacks are written as name@slotxamount, so Copper@5x2 is two
 * Copper in slot 5, and the slots run from 0 to 17. A test usually stores stacks with StartWith,
 * acts on Inventory, then compares world.Stacks() with the expected text. Many compare again after
 * a restart, to show that the change reached storage as well as memory. Tutorial behaviour hangs
 * on static fields of Director, so where a test sets them before or after StartWith matters.
 */
using Nerith.Game.Core;
using Nerith.Game.Hud;
using Nerith.Game.Items;
using static Nerith.Game.Items.ItemObject;

namespace Nerith.Game.Tests.Items;

// Fixture stack sizes: Copper, Iridium, LocustVine 10; EnergyCrystal 100; Energy 1000; Weapon 1.
[Collection("Director")]
public sealed class InventoryManagerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case starts with a
    /// world of its own.
    /// </summary>
    readonly ItemsWorld world = new(Fixtures.Read("inventory-items.xml"));

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Read from the world at each use, so a test that restarts the world goes on with the
    /// inventory the world holds then.
    /// </summary>
    InventoryManager Inventory => world.Inventory;

    /// <summary>The stacks as the file holds them after a relaunch of the program.</summary>
    List<(ItemName, int, int)> StoredAfterRelaunch() => world.Restart().Stacks();

    [Theory]
    [InlineData(MissionLogManager.MissionStates.Dialogue_Start, true)]
    [InlineData(MissionLogManager.MissionStates.CrystalArrow, true)]
    [InlineData(MissionLogManager.MissionStates.Dialogue_CrystalCollected, false)]
    public void A_new_tutorial_game_gets_the_starting_kit(MissionLogManager.MissionStates state, bool kit)
    {
        // Both fields are set before StartWith, because the kit is already expected in the stacks
        // straight after it.
        Director.isTutorial = true;
        Director.missionState = state;

        world.StartWith("Copper@5x2");

        // The kit replaces what was stored: the two Copper in slot 5 are gone when it is given,
        // and are all there is when it is not.
        Assert.Equal(Stacks.Parse(kit ? "Energy@0x100 Energy@1x100 EnergyCrystal@2x35" : "Copper@5x2"), world.Stacks());
        Assert.Equal(world.Stacks(), StoredAfterRelaunch());
    }

    [Fact]
    public void Outside_the_tutorial_the_stored_inventory_is_kept()
    {
        // Nothing here sets Director.isTutorial, so the test rests on it being off when the world
        // starts.
        world.StartWith("Copper@5x2");
        Assert.Equal(Stacks.Parse("Copper@5x2"), world.Stacks());
    }

    // The overflow of a stack goes on into the next one with room, then into free slots, in slot order.
    [Theory]
    [InlineData("Copper@0x8", ItemName.Copper, 5, "Copper@0x10 Copper@1x3")]
    [InlineData("Copper@0x10", ItemName.Copper, 3, "Copper@0x10 Copper@1x3")]
    [InlineData("Copper@0x4 Iridium@1x1 Copper@2x9", ItemName.Copper, 9, "Copper@0x10 Iridium@1x1 Copper@2x10 Copper@3x2")]
    [InlineData("Iridium@0x1 Iridium@2x1", ItemName.Copper, 25, "Iridium@0x1 Iridium@2x1 Copper@1x10 Copper@3x10 Copper@4x5")]
    [InlineData("Weapon@0x1", ItemName.Weapon, 2, "Weapon@0x1 Weapon@1x1 Weapon@2x1")]
    [InlineData("", ItemName.Energy, 600, "Energy@0x600")]
    public void Adding_fills_stacks_with_room_and_then_free_slots(string before, ItemName kind, int amount, string after)
    {
        world.StartWith(before);

        // In the third case 9 Copper arrive: 6 fill slot 0 up to 10, 1 fills slot 2, and the last
        // 2 open slot 3, the first free one. In the fourth, 25 spread over the free slots 1, 3 and
        // 4 as 10, 10 and 5.
        Assert.True(Inventory.AddItem(world.Item(kind), amount));

        Assert.Equal(Stacks.Parse(after), world.Stacks());
        Assert.Equal(0, world.Hud.fullNotices);
        Assert.Equal(Stacks.Parse(after), StoredAfterRelaunch());
    }

    /// <summary>
    /// Fills slots 0 to 16 with full Iridium stacks and leaves slot 17 to the caller, so no slot is
    /// free and the only room can be in that last stack.
    /// </summary>
    static string Full(string last) =>
        string.Join(' ', Enumerable.Range(0, 17).Select(i => $"Iridium@{i}x10")) + " " + last;

    // All or nothing: what does not fit is never half taken.
    [Theory]
    [InlineData("Copper@17x8", ItemName.Copper, 3)]
    [InlineData("Copper@17x10", ItemName.Copper, 1)]
    [InlineData("Weapon@17x1", ItemName.Weapon, 1)]
    public void What_cannot_all_fit_is_refused_whole_with_the_full_notice(string last, ItemName kind, int amount)
    {
        world.StartWith(Full(last));
        var before = world.Stacks();

        // In the first case the Copper stack has room for 2 and 3 are offered. Not even the 2 that
        // would fit may go in.
        Assert.False(Inventory.AddItem(world.Item(kind), amount));

        Assert.Equal(before, world.Stacks());
        Assert.Equal(1, world.Hud.fullNotices);
        Assert.Equal(before, StoredAfterRelaunch());
    }

    [Fact]
    public void Exactly_the_room_left_is_accepted()
    {
        // The accepted side of the same limit: 8 and 2 make exactly 10, the Copper stack size,
        // with no free slot needed.
        world.StartWith(Full("Copper@17x8"));

        Assert.True(Inventory.AddItem(world.Item(ItemName.Copper), 2));
        Assert.Equal(10, Inventory.CheckItemAmount(ItemName.Copper));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void Adding_nothing_or_less_changes_nothing(int amount)
    {
        world.StartWith("Copper@0x8");

        // Zero is answered with false like a refusal, and a negative amount must not take units
        // out of the stack.
        Assert.False(Inventory.AddItem(world.Item(ItemName.Copper), amount));
        Assert.Equal(Stacks.Parse("Copper@0x8"), world.Stacks());
    }

    [Theory]
    [InlineData(7, true, true, "Copper@0x3 Iridium@1x2")]
    [InlineData(10, true, true, "Iridium@1x2")]
    [InlineData(7, false, true, "Copper@0x4 Iridium@1x2 Copper@2x6")]
    [InlineData(11, true, false, "Copper@0x4 Iridium@1x2 Copper@2x6")]
    public void Taking_empties_later_stacks_first(int required, bool reduce, bool answer, string after)
    {
        world.StartWith("Copper@0x4 Iridium@1x2 Copper@2x6");

        // Ten Copper are held, 4 and 6. Taking 7 uses up the 6 in slot 2, so that stack
        // disappears, then takes 1 from slot 0 and leaves 3. Asking for 11 fails and takes
        // nothing, and with reduce off the call only answers. The null sub-type means no filter on
        // it.
        Assert.Equal(answer, Inventory.CheckForItem(ItemType.Resource, null, ItemName.Copper, required, reduce));

        Assert.Equal(Stacks.Parse(after), world.Stacks());
        Assert.Equal(Stacks.Parse(after), StoredAfterRelaunch());
    }

    [Theory]
    [InlineData(ItemType.BikeComponent, null)]
    [InlineData(null, ItemSubType.Plant)]
    public void Filters_that_do_not_match_find_nothing(ItemType? type, ItemSubType? subType)
    {
        world.StartWith("Copper@0x4");

        Assert.False(Inventory.CheckForItem(type, subType, ItemName.Copper, 1, true));
        // Copper is a Resource and a Mineral. Finding all 4 here also shows that the failed
        // searches above took nothing, though they were told to reduce.
        Assert.True(Inventory.CheckForItem(ItemType.Resource, ItemSubType.Mineral, ItemName.Copper, 4, false));
    }

    [Fact]
    public void Energy_is_drawn_from_the_smallest_stack()
    {
        world.StartWith("Energy@0x40 Energy@1x15 Energy@2x15");

        // One unit is drawn. Slots 1 and 2 tie at 15, and the earlier of them gives it, going down
        // to 14.
        Assert.True(Inventory.CheckForEnergy());

        Assert.Equal(Stacks.Parse("Energy@0x40 Energy@1x14 Energy@2x15"), world.Stacks());
    }

    [Fact]
    public void Without_energy_nothing_is_drawn()
    {
        world.StartWith("EnergyCrystal@0x40");

        // EnergyCrystal is a kind of its own and does not stand in for Energy, so all 40 stay.
        Assert.False(Inventory.CheckForEnergy());
        Assert.Equal(40, Inventory.CheckItemAmount(ItemName.EnergyCrystal));
    }

    [Fact]
    public void Energy_added_and_drawn_without_opening_the_panel_is_stored_right()
    {
        world.StartWith("Energy@3x50");

        // 50 and 30 less the one drawn make 79. OpenInventory is never called, so the stored
        // amount must not depend on the panel.
        Inventory.AddItem(world.Item(ItemName.Energy), 30);
        Inventory.CheckForEnergy();

        Assert.Equal(Stacks.Parse("Energy@3x79"), StoredAfterRelaunch());
    }

    [Fact]
    public void A_return_to_base_takes_up_to_three_units_of_minerals_and_plants_and_shows_them()
    {
        world.StartWith("EnergyCrystal@0x9 Energy@1x5 Copper@2x1 LocustVine@3x5");

        Inventory.RemoveItemsResetToBase();

        // LostItems holds one entry per unit, not per stack: the single Copper, then two
        // LocustVine, which go from 5 to 3. The crystals and Energy come first in the inventory
        // but are passed over and do not count towards the three.
        Assert.Equal(new[] { ItemName.Copper, ItemName.LocustVine, ItemName.LocustVine }, Inventory.LostItems);
        Assert.Equal(Stacks.Parse("EnergyCrystal@0x9 Energy@1x5 LocustVine@3x3"), world.Stacks());
        Assert.Equal(world.Stacks(), StoredAfterRelaunch());
    }

    [Fact]
    public void The_lost_items_notice_shows_after_a_second_for_three_seconds()
    {
        world.StartWith("Copper@4x2");

        Inventory.RemoveItemsResetToBase();

        Assert.Equal(new[] { ItemName.Copper, ItemName.Copper }, Inventory.LostItems);
        // Only two units were there to lose, so fewer than three are taken and nothing is left.
        Assert.Empty(Inventory.savedItems);
        // The times add up to 0.9, 1.1, 3.9 and 4.1 seconds, just before and after the notice
        // appears at 1 and goes at 4. The margin keeps the test from hanging on the exact frame.
        world.Host.RunSeconds(0.9f);
        Assert.False(Inventory.LostItemsShown);
        world.Host.RunSeconds(0.2f);
        Assert.True(Inventory.LostItemsShown);
        world.Host.RunSeconds(2.8f);
        Assert.True(Inventory.LostItemsShown);
        world.Host.RunSeconds(0.2f);
        Assert.False(Inventory.LostItemsShown);
    }

    [Fact]
    public void Crystals_and_tech_are_never_lost_and_no_notice_shows()
    {
        world.StartWith("EnergyCrystal@0x9 Energy@1x5 Weapon@2x1");

        Inventory.RemoveItemsResetToBase();
        // Two seconds is inside the span from 1 to 4 in which a notice would be on screen, so its
        // absence means something.
        world.Host.RunSeconds(2f);

        Assert.Empty(Inventory.LostItems);
        Assert.False(Inventory.LostItemsShown);
        Assert.Equal(Stacks.Parse("EnergyCrystal@0x9 Energy@1x5 Weapon@2x1"), world.Stacks());
    }

    // A return and a death both go home through the same reset, so one rule serves both.
    [Theory]
    [InlineData(true, MissionLogManager.MissionStates.CollectBP, "Copper@0x1 Iridium@1x1 LocustVine@2x2")]
    [InlineData(true, MissionLogManager.MissionStates.Dialogue_Resources, "Copper@0x1 Iridium@1x1 LocustVine@2x2")]
    [InlineData(true, MissionLogManager.MissionStates.CollectResources, "Copper@0x1 Iridium@1x1 LocustVine@2x2")]
    [InlineData(true, MissionLogManager.MissionStates.GoingToBase, "Copper@0x1 Iridium@1x1 LocustVine@2x2")]
    [InlineData(true, MissionLogManager.MissionStates.ConstructWeapon, "Copper@0x1 Iridium@1x1 LocustVine@2x2")]
    [InlineData(true, MissionLogManager.MissionStates.CloseConstructor, "LocustVine@2x4")]
    [InlineData(false, MissionLogManager.MissionStates.CollectResources, "LocustVine@2x4")]
    public void Until_the_tutorials_weapon_is_built_going_home_keeps_one_copper_and_one_iridium(bool tutorial, MissionLogManager.MissionStates state, string after)
    {
        world.StartWith("Copper@0x1 Iridium@1x1 LocustVine@2x5");
        // Set after StartWith, so the tutorial state plays no part in what is loaded and only acts
        // on the return home.
        Director.isTutorial = tutorial;
        Director.missionState = state;

        var warned = new List<(ItemData item, int amount)>();
        // The forecast has to be asked for before the removal, as it goes by what is held at that
        // moment.
        Inventory.ItemsLostOnReturn(warned);
        Inventory.RemoveItemsResetToBase();

        // When one Copper and one Iridium are kept, all three units come from LocustVine, 5 down
        // to 2. Otherwise the Copper, the Iridium and one LocustVine go, which leaves 4.
        Assert.Equal(Stacks.Parse(after), world.Stacks());
        // The warning lists an amount per item and LostItems one entry per unit, so the sum is
        // compared with the count: the player loses as many units as the warning said.
        Assert.Equal(Inventory.LostItems.Count, warned.Sum(e => e.amount));
    }

    [Fact]
    public void Tapping_selects_and_tapping_again_clears()
    {
        world.StartWith("Copper@0x4 Weapon@1x1");

        Inventory.SelectItem(1);
        Assert.Equal((1, true), (Inventory.SelectedItemIndex, Inventory.InfoShown));
        Inventory.SelectItem(0);
        Assert.Equal((0, true), (Inventory.SelectedItemIndex, Inventory.InfoShown));
        // A second tap on the selected stack clears the selection to -1 and hides the information,
        // while a tap on another stack just moves it.
        Inventory.SelectItem(0);
        Assert.Equal((-1, false), (Inventory.SelectedItemIndex, Inventory.InfoShown));
    }

    [Fact]
    public void The_selection_stays_on_its_stack_when_an_earlier_one_goes()
    {
        world.StartWith("Copper@0x4 Iridium@1x1 Weapon@2x1");
        Inventory.SelectItem(2);

        // The removed stack lies before the selected one, so the selection has to follow the
        // Weapon and not keep its old number.
        Inventory.RemoveItem(0);

        Assert.Equal(ItemName.Weapon, Inventory.SelectedItem?.itemData.itemName);
        // ReduceAmount works on the selected stack. It takes the only Weapon, so the stack goes,
        // the Iridium is untouched and the selection falls back to -1.
        Inventory.ReduceAmount(1);
        Assert.Equal(Stacks.Parse("Iridium@1x1"), world.Stacks());
        Assert.Equal(-1, Inventory.SelectedItemIndex);
    }

    [Fact]
    public void A_stack_moves_only_to_a_free_slot()
    {
        world.StartWith("Copper@0x4 Iridium@1x1");

        // Slot 1 is taken, and the stacks are neither swapped nor merged. Slot 18 is one past the
        // end, and 17 is the last valid slot.
        Assert.False(Inventory.ChangeItemSlot(0, 1));
        Assert.False(Inventory.ChangeItemSlot(0, 18));
        Assert.True(Inventory.ChangeItemSlot(0, 17));

        Assert.Equal(Stacks.Parse("Copper@17x4 Iridium@1x1"), StoredAfterRelaunch());
    }

    [Fact]
    public void Use_mode_hands_the_station_a_matching_item_and_takes_one()
    {
        world.StartWith("Copper@0x4 Weapon@1x1 Shield@2x1");
        var received = new List<ItemData?>();

        // Asking opens the inventory and turns use mode on. The callback is not run until an item
        // is used or the request is cancelled.
        Inventory.AskForItem(ItemType.BikeComponent, ItemSubType.BikeWeapon, received.Add);
        Assert.Equal((1, true), (world.Hud.opened, Inventory.CanUseItem));

        // Neither Copper nor Shield fits the request. UseItem must do nothing for them even when
        // called without its button, and use mode stays on for another try.
        foreach (int wrong in new[] { 0, 2 })
        {
            Inventory.SelectItem(wrong);
            Assert.False(Inventory.UseButtonShown);
            Inventory.UseItem();
        }
        Assert.Empty(received);
        Assert.True(Inventory.CanUseItem);

        Inventory.SelectItem(1);
        Assert.True(Inventory.UseButtonShown);
        Inventory.UseItem();

        // The station gets the catalogue's own ItemData object, once. Use mode then ends, the
        // inventory closes and one unit leaves the stack, here the only one.
        Assert.Same(world.Item(ItemName.Weapon), Assert.Single(received));
        Assert.Equal((false, 1), (Inventory.CanUseItem, world.Hud.closed));
        Assert.Equal(Stacks.Parse("Copper@0x4 Shield@2x1"), StoredAfterRelaunch());
    }

    [Fact]
    public void Cancelling_use_mode_hands_back_nothing()
    {
        world.StartWith("Weapon@1x1");
        var received = new List<ItemData?>();
        Inventory.AskForItem(ItemType.BikeComponent, ItemSubType.BikeWeapon, received.Add);

        // Cancelling answers the callback with null, so the station is told that nothing is
        // coming. The request is then over, and using the Weapon afterwards adds no second answer.
        Inventory.CancelUsingItem();
        Inventory.SelectItem(0);
        Inventory.UseItem();

        Assert.Equal(new ItemData?[] { null }, received);
        Assert.Equal(Stacks.Parse("Weapon@1x1"), world.Stacks());
    }

    [Fact]
    public void Stacks_of_kinds_the_catalogue_lacks_are_kept_and_keep_their_slots()
    {
        string full = Fixtures.Read("inventory-items.xml");
        world.StartWith("Copper@0x4 Weapon@1x1");
        // A broken items file: the misspelt name falls back to Copper, a second Copper stops the load there.
        string withoutWeapon = full.Replace("<name>Weapon</name>", "<name>Wepon</name>");
        using var log = new LogCapture();

        world.Restart(withoutWeapon);
        // The log counts slots from 1, so slot 2 here is the one written as 1 in the stacks.
        Assert.True(log.Contains("Weapon in slot 2 has no catalogue entry"));
        Assert.Equal(Stacks.Parse("Copper@0x4"), world.Stacks());
        // The Iridium goes to slot 2, not 1: the hidden Weapon still holds its slot. Adding also
        // changes the stored inventory while the Weapon is unknown, and that must not drop it.
        Assert.True(Inventory.AddItem(world.Item(ItemName.Iridium), 1));

        // With the full catalogue back, the Weapon returns in its old slot with its amount.
        world.Restart(full);
        Assert.Equal(Stacks.Parse("Copper@0x4 Iridium@2x1 Weapon@1x1"), world.Stacks());
    }

    [Fact]
    public void Impossible_stored_stacks_are_mended_on_load()
    {
        using var log = new LogCapture();

        // Iridium claims slot 0, which Copper has, and moves to 1. Wire's slot 40 is out of range,
        // so it takes the next free one, 2. LocustVine has no units and is dropped.
        world.StartWith("Copper@0x4 Iridium@0x2 Wire@40x1 LocustVine@3x0");

        Assert.Equal(Stacks.Parse("Copper@0x4 Iridium@1x2 Wire@2x1"), world.Stacks());
        // The mended stacks must come out the same after another launch, with no further shifting.
        Assert.Equal(world.Stacks(), StoredAfterRelaunch());
        Assert.True(log.Contains("dropped an empty stack of LocustVine"));
    }

    [Fact]
    public void The_blueprint_list_follows_the_stored_blueprints_and_in_the_tutorial_lists_only_those()
    {
        Director.isTutorial = true;
        world.Init();
        // Saved after Init and before the inventory opens, so the list must take in blueprints
        // found while the game runs.
        SavingManager.SaveBlueprint(ItemName.MetalPlateBP, 1);

        Inventory.OpenInventory();

        // WeaponBP is listed as collected and unlocked although the test never saves it. One
        // MetalPlateBP is not enough to unlock that entry.
        Assert.Equal(new[] { (ItemName.WeaponBP, 1, true), (ItemName.MetalPlateBP, 1, false) },
            Inventory.BlueprintEntries.Select(e => (e.itemData.itemName, e.collected, e.Unlocked)));
    }

    [Fact]
    public void Past_the_tutorial_the_list_goes_on_with_every_blueprint_still_to_find_later_tiers_locked_behind_the_one_before()
    {
        world.Init();
        SavingManager.SaveBlueprint(ItemName.MetalPlateBP, 1);
        Assert.Equal(1, world.Data.BlueprintTier);

        Inventory.OpenInventory();

        // Collected blueprints come first, then those with a count of 0. The third value is 0 for
        // an entry no tier holds back, while CoolantBP waits on tier 1.
        Assert.Equal(new[]
            {
                (ItemName.WeaponBP, 1, 0), (ItemName.MetalPlateBP, 1, 0),
                (ItemName.WireBP, 0, 0), (ItemName.CoolantBP, 0, 1),
            },
            Inventory.BlueprintEntries.Select(e => (e.itemData.itemName, e.collected, e.lockedUntilTier)));
    }

    [Fact]
    public void The_information_panel_offers_remove_outside_use_mode_only()
    {
        world.StartWith("Weapon@0x1");
        Inventory.SelectItem(0);
        Assert.Equal((true, false), (Inventory.RemoveButtonShown, Inventory.UseButtonShown));
        // Each parameter gives one line, and the last one ends in a line break too.
        Assert.Equal("Damage 5\nSpread 2.5\n", Inventory.SelectedItem!.itemData.ParameterLines());

        // Entering use mode clears the selection made before it, so the player has to pick an item
        // anew for the station.
        Inventory.AskForItem(ItemType.BikeComponent, ItemSubType.BikeWeapon, _ => { });

        Assert.False(Inventory.RemoveButtonShown);
        Assert.Equal(-1, Inventory.SelectedItemIndex);
    }
}
