/*
 * Checks in which tutorial states an inventory action raises MissionStepDone, and which section
 * the panel shows when it opens. ItemsWorld counts the event in MissionSteps. Each test fills the
 * inventory through StartWith, sets the static Director fields, acts, then reads the count or
 * BlueprintsShown. Director is shared static state, so the class joins the Director collection,
 * whose tests do not run in parallel with each other, and the ItemsWorld constructor resets it for
 * each case.
 */
using Nerith.Game.Core;
using Nerith.Game.Items;
using static Nerith.Game.Hud.MissionLogManager;
using static Nerith.Game.Items.ItemObject;

namespace Nerith.Game.Tests.Items;

[Collection("Director")]
public sealed class InventoryTutorialTests : IDisposable
{
    readonly ItemsWorld world = new(Fixtures.Read("inventory-items.xml"));

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Turns the text of a theory row into inventory calls. An unknown text throws, so a mistyped
    /// row fails instead of passing with 0 steps.
    /// </summary>
    void Act(string action)
    {
        InventoryManager inventory = world.Inventory;
        switch (action)
        {
            case "add copper": inventory.AddItem(world.Item(ItemName.Copper), 1); break;
            case "add copper, iridium":
                inventory.AddItem(world.Item(ItemName.Copper), 1);
                inventory.AddItem(world.Item(ItemName.Iridium), 1);
                break;
            case "add crystal": inventory.AddItem(world.Item(ItemName.EnergyCrystal), 1); break;
            case "open": inventory.OpenInventory(); break;
            case "blueprints": inventory.SwitchToBlueprints(); break;
            case "select weapon": inventory.SelectItem(inventory.savedItems.FindIndex(e => e.itemData.itemName == ItemName.Weapon)); break;
            case "select energy": inventory.SelectItem(inventory.savedItems.FindIndex(e => e.itemData.itemName == ItemName.Energy)); break;
            case "use weapon":
                inventory.AskForItem(ItemType.BikeComponent, ItemSubType.BikeWeapon, _ => { });
                world.Hud.opened = 0;
                // The state is set again after the request, so that selecting and using both run
                // in Inventory_UseWeapon whatever AskForItem left behind. The row expects 1 step
                // for the whole sequence, request included.
                Director.missionState = MissionStates.Inventory_UseWeapon;
                Act("select weapon");
                inventory.UseItem();
                break;
            default: throw new ArgumentException(action);
        }
    }

    /// <summary>
    /// The last number is the total over the whole action. In CollectResources, Copper alone gives
    /// 0 and Copper followed by Iridium gives 1, so the pair counts once and not once per item.
    /// </summary>
    [Theory]
    [InlineData(MissionStates.CollectResources, "add copper", 0)]
    [InlineData(MissionStates.CollectResources, "add copper, iridium", 1)]
    [InlineData(MissionStates.CollectResources, "add crystal", 0)]
    [InlineData(MissionStates.CrystalArrow, "add crystal", 1)]
    [InlineData(MissionStates.InventoryOpen_BP, "open", 1)]
    [InlineData(MissionStates.InventoryOpen_Shields, "open", 1)]
    [InlineData(MissionStates.Dialogue_Shields, "open", 1)]
    [InlineData(MissionStates.InventoryClose_Shields, "open", 0)]
    [InlineData(MissionStates.Inventory_BPSection, "blueprints", 1)]
    [InlineData(MissionStates.Inventory_BPSection, "open", 0)]
    [InlineData(MissionStates.Inventory_SelectWeapon, "select weapon", 1)]
    [InlineData(MissionStates.Inventory_SelectWeapon, "select energy", 0)]
    [InlineData(MissionStates.Inventory_UseWeapon, "use weapon", 1)]
    public void The_inventory_moves_the_tutorial_on_at_its_steps(MissionStates state, string action, int steps)
    {
        world.StartWith("Energy@0x100 Weapon@5x1");
        Director.isTutorial = true;
        Director.missionState = state;

        Act(action);

        Assert.Equal(steps, world.MissionSteps);
    }

    [Fact]
    public void Outside_the_tutorial_nothing_moves_on()
    {
        world.StartWith("Energy@0x100 Weapon@5x1");
        // isTutorial is left as Director.Reset set it. The same state and action give 1 step in
        // the theory above, so only the flag can account for the 0.
        Director.missionState = MissionStates.CollectResources;

        Act("add copper, iridium");

        Assert.Equal(0, world.MissionSteps);
    }

    [Fact]
    public void Opening_in_the_tutorial_shows_the_items_section()
    {
        world.StartWith("Energy@0x100");
        // The panel is put on blueprints first; otherwise the assertion could hold without
        // OpenInventory having switched anything.
        world.Inventory.SwitchToBlueprints();
        Director.isTutorial = true;
        Director.missionState = MissionStates.ShootCrystals;

        world.Inventory.OpenInventory();

        Assert.False(world.Inventory.BlueprintsShown);
    }

    [Fact]
    public void Outside_the_tutorial_the_panel_keeps_its_section()
    {
        world.StartWith("Energy@0x100");
        world.Inventory.SwitchToBlueprints();

        world.Inventory.OpenInventory();

        Assert.True(world.Inventory.BlueprintsShown);
    }
}
