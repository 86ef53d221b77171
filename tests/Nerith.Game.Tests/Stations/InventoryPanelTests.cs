/*
 * Drives the inventory panel as a player would, by pointer and by the inventory's own calls,
 * inside a small test world. Each test builds a StationsWorld from a text that lists the stored
 * stacks, opens the panel, acts, and then checks both what the panel shows and what is stored. The
 * two can differ during a drag, so most drag tests look at both. The tests cover the item grid,
 * the blueprint list, the mode in which another part of the game asks for an item, and the cards
 * for lost items.
 */
using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.UI;
using Nerith.Game.Hud;
using Nerith.Game.Items;
using static Nerith.Game.Items.ItemObject;
using Nerith.Tests.Shared;

namespace Nerith.Game.Tests.Stations;

/// <summary>
/// Keeps these tests from running in parallel with others in the same collection, as xUnit runs the
/// tests of one collection one after another.
/// </summary>
[Collection("Director")]
public class InventoryPanelTests
{
    /// <summary>
    /// Each entry reads name@slot, then x and the amount: "EnergyCrystal@2x35" is 35 crystals in
    /// slot 2. The order of the entries is the order of the stored stacks.
    /// </summary>
    const string Kit = "Energy@0x100 Energy@1x100 EnergyCrystal@2x35";

    static Vector2 SlotCentre(StationsWorld w, int slot) => StationsWorld.CentreOf(w.Panel.Slots[slot].SceneObject);

    [Fact]
    public void A_new_tutorial_game_shows_the_starting_kit_in_the_first_three_slots()
    {
        using var w = new StationsWorld(tutorial: true);
        w.OpenInventory();

        Assert.Equal(18, w.Panel.Slots.Count);
        // Item visuals that are not in use stay in the list but inactive, so they are filtered out
        // before counting.
        var shown = w.Panel.Items.Where(i => i.SceneObject.ActiveSelf)
            .Select(i => (i.itemName, i.Slot!.SlotIndex, i.amountText!.Value)).ToList();
        Assert.Equal([(ItemName.Energy, 0, "100"), (ItemName.Energy, 1, "100"), (ItemName.EnergyCrystal, 2, "35")], shown);
        // Slot indexes start at 0 and the object names at 1. The parent is checked as well,
        // because an item has to hang under its slot to be drawn there.
        Assert.Equal(["Slot1", "Slot2", "Slot3"], w.Panel.Items.Where(i => i.SceneObject.ActiveSelf).Select(i => i.Transform.Parent!.SceneObject.Name));
    }

    /// <summary>
    /// Column is slot % 6 and row is slot / 6, with x = -400 + 160 · column and y = 180 - 160 ·
    /// row. Slot 17 is column 5 in row 2, which gives 400 and -140.
    /// </summary>
    [Theory]
    [InlineData(0, -400f, 180f)]
    [InlineData(5, 400f, 180f)]
    [InlineData(6, -400f, 20f)]
    [InlineData(17, 400f, -140f)]
    public void Slots_lie_in_rows_of_six_160_apart(int slot, float x, float y)
    {
        using var w = new StationsWorld();
        w.OpenInventory();
        Assert.Equal(new Vector2(x, y), w.Panel.Slots[slot].visual!.AnchoredPosition);
    }

    [Fact]
    public void Dragging_a_stack_onto_a_free_slot_moves_it_there_and_stores_the_move()
    {
        using var w = new StationsWorld(Kit);
        w.OpenInventory();

        w.Drag(SlotCentre(w, 0), SlotCentre(w, 10));

        // The moved stack keeps its place in the stored order and only its slot number changes,
        // from 0 to 10.
        Assert.Equal([(ItemName.Energy, 10, 100), (ItemName.Energy, 1, 100), (ItemName.EnergyCrystal, 2, 35)], w.StoredStacks());
        // ItemOf takes the position in the stored order, not the slot, so 0 still finds the stack
        // after the move.
        InventoryItem moved = w.Panel.ItemOf(0)!;
        Assert.Same(w.Panel.Slots[10], moved.Slot);
        // The position is relative to the slot, so zero means the stack sits at its centre. The
        // next checks show that the fading and the pointer blocking of the drag were undone.
        Assert.Equal(Vector2.Zero, moved.rectTransform!.AnchoredPosition);
        Assert.Equal(1f, moved.canvasGroup!.Alpha);
        Assert.True(moved.canvasGroup.BlocksRaycasts);
        // -1 stands for no selection: a drag must not count as a tap.
        Assert.Equal(-1, w.Inventory.SelectedItemIndex);
    }

    [Fact]
    public void While_dragged_a_stack_is_faded_follows_the_pointer_and_lets_the_slot_under_it_take_the_drop()
    {
        using var w = new StationsWorld(Kit);
        w.OpenInventory();
        Vector2 from = SlotCentre(w, 0);
        w.Input.MousePosition = from;
        w.Input.SetMouseButton(Engine.Input.MouseButton.Left, true);
        // The press gets a frame of its own before the pointer moves, so that the drag begins on
        // the stack in slot 0.
        w.Step();
        w.Input.MousePosition = from + new Vector2(60f, -40f);
        w.Step();

        InventoryItem item = w.Panel.ItemOf(0)!;
        Assert.True(item.IsDragged);
        Assert.Equal(0.6f, item.canvasGroup!.Alpha);
        // If the dragged stack still caught the pointer, it would cover the slot beneath and the
        // drop would never reach it.
        Assert.False(item.canvasGroup.BlocksRaycasts);
        // The slot is given up as soon as the drag starts, not at the drop, so a drag that fails
        // has to claim it again.
        Assert.False(w.Panel.Slots[0].IsOccupied);
        // Screen pixels are canvas units on a 1920×1080 screen.
        Assert.Equal(new Vector2(60f, -40f), item.rectTransform!.AnchoredPosition);
        // Ends the drag, so that the world is not torn down in the middle of one.
        w.Input.SetMouseButton(Engine.Input.MouseButton.Left, false);
        w.Step();
    }

    /// <summary>Slot 1 is occupied; −1 drops beside the grid, on the panel.</summary>
    [Theory]
    [InlineData(1)]
    [InlineData(-1)]
    public void A_stack_dropped_anywhere_but_a_free_slot_goes_back_to_its_own(int slot)
    {
        using var w = new StationsWorld(Kit);
        w.OpenInventory();
        Vector2 target = slot >= 0 ? SlotCentre(w, slot) : StationsWorld.CentreOf(w.Panel.sectionInfo!.Transform.Parent!.SceneObject) + new Vector2(700f, -300f);

        w.Drag(SlotCentre(w, 0), target);

        // Slot 1 also holds Energy, yet the two stacks are neither merged nor swapped.
        Assert.Equal([(ItemName.Energy, 0, 100), (ItemName.Energy, 1, 100), (ItemName.EnergyCrystal, 2, 35)], w.StoredStacks());
        InventoryItem item = w.Panel.ItemOf(0)!;
        Assert.Same(w.Panel.Slots[0], item.Slot);
        Assert.Equal(Vector2.Zero, item.rectTransform!.AnchoredPosition);
        // The drag had freed this slot. Were it left free, another stack could be dropped onto
        // this one.
        Assert.True(w.Panel.Slots[0].IsOccupied);
    }

    [Fact]
    public void Closing_the_panel_mid_drag_puts_the_stack_back_whole()
    {
        using var w = new StationsWorld(Kit);
        w.OpenInventory();
        w.Input.MousePosition = SlotCentre(w, 2);
        w.Input.SetMouseButton(Engine.Input.MouseButton.Left, true);
        w.Step();
        w.Input.MousePosition = SlotCentre(w, 9);
        w.Step();

        // With the panel already open this call closes it. The button is let go only afterwards,
        // so no drop arrives to end the drag and closing has to do it.
        w.UI.OpenInventoryUI();
        w.Input.SetMouseButton(Engine.Input.MouseButton.Left, false);
        w.Step();
        w.OpenInventory();

        InventoryItem item = w.Panel.ItemOf(2)!;
        Assert.False(item.IsDragged);
        Assert.Same(w.Panel.Slots[2], item.Slot);
        Assert.Equal(1f, item.canvasGroup!.Alpha);
        // Index 2 is the third stored stack, which also happens to lie in slot 2. The pointer was
        // over free slot 9 when the panel closed, and that must not count as a move.
        Assert.Equal((ItemName.EnergyCrystal, 2, 35), w.StoredStacks()[2]);
    }

    [Fact]
    public void A_tap_selects_a_stack_and_shows_its_information_and_a_second_tap_hides_it()
    {
        // Stored order and slots differ on purpose: the weapon is stack 0 in slot 4, the copper
        // stack 1 in slot 0. Code that mixed up the two numbers would fail here.
        using var w = new StationsWorld("Weapon@4x1 Copper@0x3");
        w.OpenInventory();
        Assert.False(w.Panel.sectionInfo!.ActiveSelf);

        w.Click(w.Panel.Slots[4].SceneObject);

        Assert.Equal(0, w.Inventory.SelectedItemIndex);
        Assert.True(w.Panel.sectionInfo.ActiveSelf);
        Assert.True(w.Panel.ItemOf(0)!.selectedHighlight!.ActiveSelf);
        ItemData weapon = w.Item(ItemName.Weapon);
        Assert.Equal(weapon.title, w.Panel.infoTitle!.Value);
        Assert.Equal(weapon.description, w.Panel.infoDescription!.Value);
        Assert.Equal(weapon.ParameterLines(), w.Panel.infoValues!.Value);
        // The comparison above would also hold if both texts were empty, so the beginning is
        // checked on its own.
        Assert.StartsWith("Damage ", w.Panel.infoValues.Value);
        // Opened in the ordinary way, the panel offers to discard a stack but not to use it.
        Assert.True(w.Panel.removeItemButton!.ActiveSelf);
        Assert.False(w.Panel.useItemButton!.ActiveSelf);

        // Tapping another stack moves the selection in one step; it does not need to be cleared
        // first.
        w.Click(w.Panel.Slots[0].SceneObject);
        Assert.Equal(1, w.Inventory.SelectedItemIndex);
        Assert.False(w.Panel.ItemOf(0)!.selectedHighlight!.ActiveSelf);
        Assert.Equal(w.Item(ItemName.Copper).title, w.Panel.infoTitle.Value);

        w.Click(w.Panel.Slots[0].SceneObject);
        Assert.Equal(-1, w.Inventory.SelectedItemIndex);
        Assert.False(w.Panel.sectionInfo.ActiveSelf);
    }

    [Fact]
    public void Discarding_a_stack_takes_a_second_tap_on_the_same_stack()
    {
        using var w = new StationsWorld("Copper@0x3 Iridium@1x2");
        w.OpenInventory();
        w.Click(w.Panel.Slots[0].SceneObject);
        SceneObject discard = w.Panel.removeItemButton!;

        // The first tap only arms the button, so both stacks are still stored.
        w.Click(discard);
        Assert.Equal(2, w.StoredStacks().Count);
        Assert.True(w.Panel.DiscardArmed);

        // Choosing another stack asks again before anything goes.
        w.Click(w.Panel.Slots[1].SceneObject);
        Assert.False(w.Panel.DiscardArmed);
        // The change of stack disarmed the button, so two taps are needed again: one to arm it for
        // the iridium, one to remove it.
        w.Click(discard);
        w.Click(discard);

        Assert.Equal([(ItemName.Copper, 0, 3)], w.StoredStacks());
        // The selected stack no longer exists, so its information has to go too.
        Assert.False(w.Panel.sectionInfo!.ActiveSelf);
    }

    [Fact]
    public void Section_buttons_swap_the_sections_and_their_colours()
    {
        using var w = new StationsWorld(Kit);
        w.OpenInventory();
        SceneObject items = StationsWorld.Find(w.Panel.SceneObject, "TabItems");
        SceneObject blueprints = StationsWorld.Find(w.Panel.SceneObject, "TabBlueprints");

        w.Click(blueprints);
        Assert.False(w.Panel.sectionItems!.ActiveSelf);
        Assert.True(w.Panel.sectionBlueprints!.ActiveSelf);
        // The button of the open section is bright and its label dark, so that the text stands
        // out; the closed section's button is dark.
        Assert.Equal(w.Panel.colorDark, w.Panel.sectionButton_Inventory!.Colour);
        Assert.Equal(w.Panel.colorBright, w.Panel.sectionButton_Blueprints!.Colour);
        Assert.Equal(w.Panel.colorDark, w.Panel.sectionLabel_Blueprints!.Colour);

        w.Click(items);
        Assert.True(w.Panel.sectionItems.ActiveSelf);
        Assert.False(w.Panel.sectionBlueprints.ActiveSelf);
        Assert.Equal(w.Panel.colorBright, w.Panel.sectionButton_Inventory.Colour);
        Assert.Equal(w.Panel.colorDark, w.Panel.sectionLabel_Inventory!.Colour);
    }

    [Fact]
    public void Blueprint_entries_show_progress_or_a_check_and_only_a_complete_one_opens_its_recipe()
    {
        using var w = new StationsWorld(Kit);
        // Only pieces of these two are saved here. The weapon blueprint is already complete in
        // this world, which is why it leads the list below.
        SavingManager.SaveBlueprint(ItemName.ShieldBP, 1);
        SavingManager.SaveBlueprint(ItemName.WireBP, 2);
        w.Inventory.SwitchToBlueprints();
        w.OpenInventory();

        // Entries without item data are unused and are skipped.
        var entries = w.Panel.Blueprints.Where(b => b.itemData != null).ToList();
        // The stored ones, then those still to find; past the tutorial, later tiers are locked.
        Assert.Equal([ItemName.WeaponBP, ItemName.ShieldBP, ItemName.WireBP, ItemName.MetalPlateBP, ItemName.CoolantBP, ItemName.BoostBP, ItemName.RadarBP, ItemName.EngineBP],
            entries.Select(b => b.itemData!.itemName));
        // Folded entries lie 120 apart, starting at 120.
        Assert.Equal([120f, 0f, -120f], entries.Take(3).Select(b => b.rectTransform!.AnchoredPosition.Y));
        InventoryBlueprint weapon = entries[0], shield = entries[1], wire = entries[2], metal = entries[3], coolant = entries[4];
        // No piece of either has been found, but only the coolant is locked: the metal plate shows
        // its count, the coolant a caption and what unlocks it.
        Assert.Equal("0 / 2", metal.amount!.Value);
        Assert.Equal(InventoryBlueprint.LockedCaption, coolant.amount!.Value);
        Assert.Equal(InventoryBlueprint.UnlockText(1), coolant.description!.Value);
        w.Click(coolant.SceneObject);
        Assert.False(coolant.resourcesOn);
        Assert.True(weapon.checkmark!.Enabled);
        Assert.False(weapon.amount!.Enabled);
        Assert.Equal("1 / 3", shield.amount!.Value);
        Assert.False(shield.checkmark!.Enabled);

        w.Click(shield.SceneObject);
        // One piece of three is not enough to open the recipe, and the entry below stays where it
        // was.
        Assert.False(shield.resourcesOn);
        Assert.Equal(-120f, wire.rectTransform!.AnchoredPosition.Y);

        w.Click(weapon.SceneObject);
        Assert.True(weapon.resourcesOn);
        Assert.True(weapon.resourcesParent!.ActiveInHierarchy);
        Assert.Equal(["x1", "x1"], weapon.resourcesVisuals.Where(r => r.SceneObject.ActiveSelf).Select(r => r.amountText!.Value));
        // One icon per ingredient, 160 apart.
        Assert.Equal([-430f, -270f], weapon.resourcesVisuals.Where(r => r.SceneObject.ActiveSelf).Select(r => r.RequireComponent<Widget>().AnchoredPosition.X));
        // The open recipe takes up 100, so the entries under it move down by that much: shield
        // from 0 to -100, wire from -120 to -220. Folding it moves them back.
        Assert.Equal([-100f, -220f], new[] { shield, wire }.Select(b => b.rectTransform!.AnchoredPosition.Y));

        w.Click(weapon.SceneObject);
        Assert.False(weapon.resourcesOn);
        Assert.Equal(-120f, wire.rectTransform.AnchoredPosition.Y);
    }

    [Fact]
    public void Going_back_to_the_items_folds_every_recipe_away()
    {
        using var w = new StationsWorld(Kit);
        w.Inventory.SwitchToBlueprints();
        w.OpenInventory();
        // The first entry is the weapon, whose blueprint is complete from the start, so a click
        // opens it.
        InventoryBlueprint weapon = w.Panel.Blueprints[0];
        w.Click(weapon.SceneObject);
        Assert.True(weapon.resourcesOn);

        // Switched through the inventory and not by the tab button, so folding cannot depend on
        // the click.
        w.Inventory.SwitchToItems();
        Assert.False(weapon.resourcesOn);
    }

    [Fact]
    public void A_long_blueprint_list_scrolls_and_hides_the_entries_outside_its_area()
    {
        using var w = new StationsWorld(Kit);
        foreach (ItemName bp in new[] { ItemName.MetalPlateBP, ItemName.CoolantBP, ItemName.WireBP, ItemName.BoostBP, ItemName.ShieldBP, ItemName.RadarBP, ItemName.EngineBP })
            SavingManager.SaveBlueprint(bp, 1);
        w.Inventory.SwitchToBlueprints();
        w.OpenInventory();
        var entries = w.Panel.Blueprints.Where(b => b.itemData != null).ToList();
        Assert.Equal(8, entries.Count);
        int visibleAtTop = entries.Count(b => b.SceneObject.ActiveSelf);
        // The range leaves the exact height of the list open. It asks only that at least four
        // entries show and at least one is hidden.
        Assert.InRange(visibleAtTop, 4, 7);
        Assert.True(entries[0].SceneObject.ActiveSelf);
        Assert.False(entries[7].SceneObject.ActiveSelf);

        // Far more than the list is long, so this also checks that scrolling stops at the end.
        // Without a stop the last entry would leave the area as well. The way back must end at
        // exactly 0.
        w.Panel.ScrollBlueprints(10000f);
        Assert.True(entries[7].SceneObject.ActiveSelf);
        Assert.False(entries[0].SceneObject.ActiveSelf);
        w.Panel.ScrollBlueprints(-10000f);
        Assert.Equal(0f, w.Panel.Scroll);
        Assert.True(entries[0].SceneObject.ActiveSelf);
    }

    [Fact]
    public void In_use_mode_only_a_matching_stack_offers_the_use_button_and_using_it_hands_it_over()
    {
        using var w = new StationsWorld("Energy@0x10 Weapon@3x1");
        ItemData? received = null;
        int answers = 0;
        // The request opens the panel by itself, so the test does not. The counter is there
        // because the item alone would not show a second answer.
        w.Inventory.AskForItem(ItemType.BikeComponent, ItemSubType.BikeWeapon, item => { received = item; answers++; });
        w.Step();
        Assert.True(w.Panel.infoBackButton!.ActiveSelf);
        Assert.True(w.Panel.useModeHint!.ActiveSelf);

        w.Click(w.Panel.Slots[0].SceneObject);
        // Energy does not match the requested type. Discarding is not offered either while an item
        // is being asked for.
        Assert.False(w.Panel.useItemButton!.ActiveSelf);
        Assert.False(w.Panel.removeItemButton!.ActiveSelf);
        w.Click(w.Panel.Slots[3].SceneObject);
        Assert.True(w.Panel.useItemButton.ActiveSelf);

        w.Click(w.Panel.useItemButton);
        Assert.Equal(1, answers);
        // The answer is the very same item data object, not an equal one. Handing it over also
        // takes the stack out of storage and closes the panel.
        Assert.Same(w.Item(ItemName.Weapon), received);
        Assert.Equal([(ItemName.Energy, 0, 10)], w.StoredStacks());
        Assert.False(w.UI.InventoryOpened);
    }

    [Fact]
    public void The_cancel_button_leaves_use_mode_and_answers_nothing()
    {
        using var w = new StationsWorld("Weapon@3x1");
        var answers = new List<ItemData?>();
        w.Inventory.AskForItem(ItemType.BikeComponent, ItemSubType.BikeWeapon, answers.Add);
        w.Step();

        w.Click(w.Panel.infoBackButton!);

        // The callback still runs, once and with null, so whoever asked learns that nothing was
        // chosen. A list tells this apart from no call at all.
        Assert.Equal([null], answers);
        Assert.False(w.Inventory.CanUseItem);
        Assert.False(w.UI.InventoryOpened);
        Assert.Equal([(ItemName.Weapon, 3, 1)], w.StoredStacks());
    }

    [Fact]
    public void A_return_to_base_shows_one_card_per_lost_unit_a_second_later_for_three_seconds()
    {
        using var w = new StationsWorld("Copper@0x2 EnergyCrystal@1x5");
        // The copper is lost and the crystals are not: two units of copper give two cards, and the
        // five crystals give none.
        w.Inventory.RemoveItemsResetToBase();
        Assert.False(w.Panel.lostItemsUI!.ActiveSelf);

        // Just past the one-second delay, so the cards are up.
        w.Seconds(1.1f);
        Assert.True(w.Panel.lostItemsUI.ActiveInHierarchy);
        var cards = w.Panel.LostCards.Where(c => c.SceneObject.ActiveSelf).ToList();
        Assert.Equal(["Copper", "Copper"], cards.Select(c => c.itemTitle!.Value));
        // The cards are centred as a row, 180 apart, so two of them stand at -90 and 90.
        Assert.Equal([-90f, 90f], cards.Select(c => c.RequireComponent<Widget>().AnchoredPosition.X));

        // 4.1 seconds after the loss, beyond the one second of waiting and three of showing.
        w.Seconds(3f);
        Assert.False(w.Panel.lostItemsUI.ActiveSelf);
    }

    [Fact]
    public void An_open_panel_refreshed_every_frame_allocates_nothing()
    {
        using var w = new StationsWorld("Energy@0x500 Energy@1x400 Copper@2x5");
        w.OpenInventory();
        // A selected stack opens the information section, so its texts are refreshed in the
        // measured loop too.
        w.Click(w.Panel.Slots[2].SceneObject);
        for (int i = 0; i < 10; i++) w.Inventory.CheckForEnergy();
        // A full pass first, so the measured one sees only steady-state work.
        for (int i = 0; i < 200; i++) w.Panel.Refresh();

        // Any allocation counts, and with 200 refreshes in a run even one that happens only now
        // and then has a chance to show.
        Assert.Equal(0, SteadyAllocation.Quietest(() => { for (int i = 0; i < 200; i++) w.Panel.Refresh(); }));
    }
}
