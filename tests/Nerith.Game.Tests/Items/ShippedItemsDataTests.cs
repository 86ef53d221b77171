/*
 * Checks the item data the game ships by loading it through ItemsDataLoader and holding it against
 * the enums and constants the game code relies on. xUnit creates a new instance for each test
 * case, so the constructor reloads the catalogue each time and no test sees another's changes to
 * it. The tests read that catalogue, except one that fetches the raw text through the resource
 * store.
 */
using Nerith.Engine.Content;
using Nerith.Game.Content;
using Nerith.Game.Core;
using Nerith.Game.Items;
using static Nerith.Game.Items.ItemObject;

namespace Nerith.Game.Tests.Items;

/// <summary>The items file the game ships: complete, consistent, and balanced for the tutorial.</summary>
[Collection("Director")]
public class ShippedItemsDataTests
{
    readonly OrderedDictionary<ItemName, ItemData> catalogue = new();
    readonly List<string> loadLog;
    readonly bool complete;

    public ShippedItemsDataTests()
    {
        // Capture starts before the load so that a complaint logged while reading is caught; the
        // messages are copied to a list because the capture is disposed when the constructor ends.
        using var capture = new LogCapture();
        complete = ItemsDataLoader.Load(Fixtures.Shipped, catalogue);
        loadLog = capture.Lines.Select(l => l.Message).ToList();
    }

    [Fact]
    public void Defines_every_kind_once_without_a_complaint()
    {
        Assert.True(complete);
        Assert.Empty(loadLog);
        // Both sides are sorted, so the order of entries in the file does not matter; a missing
        // kind or an unexpected one fails the comparison.
        Assert.Equal(Enum.GetValues<ItemName>().OrderBy(n => n), catalogue.Keys.OrderBy(n => n));
    }

    [Fact]
    public void Is_served_at_its_resource_path()
    {
        var resources = new ResourceStore();
        ItemsDataResource.Register(resources);
        Assert.Equal(Fixtures.Shipped, resources.Load<string>(GeneralDataManager.ItemsDataPath));
    }

    [Fact]
    public void The_weapon_blueprint_is_open_from_the_start_with_the_recipe_the_tutorial_promises()
    {
        ItemData bp = catalogue[ItemName.WeaponBP];
        Assert.Equal((ItemType.Blueprint, ItemSubType.Bike, 0, ItemName.Weapon), (bp.itemType, bp.itemSubType, bp.bpTier, bp.construct));
        Assert.Equal(new[] { (ItemName.Copper, 1), (ItemName.Iridium, 1) }, bp.resourceList.Select(r => (r.name, r.amount)));
    }

    /// <summary>
    /// Tiers 1 to 3 need at least one blueprint each, not an even spread. Tier 0 is reserved for
    /// the weapon blueprint and the boost sits above 3; the total of eight counts both.
    /// </summary>
    [Fact]
    public void Blueprints_fill_tiers_one_to_three_and_the_boost_lies_beyond()
    {
        var blueprints = catalogue.Values.Where(d => d.itemType == ItemType.Blueprint).ToList();
        Assert.Equal(8, blueprints.Count);
        foreach (int tier in new[] { 1, 2, 3 }) Assert.Contains(blueprints, b => b.bpTier == tier);
        Assert.True(catalogue[ItemName.BoostBP].bpTier > 3);
        Assert.Equal(new[] { ItemName.WeaponBP }, blueprints.Where(b => b.bpTier == 0).Select(b => b.itemName));
    }

    [Fact]
    public void Every_blueprint_builds_its_product_from_resources_the_constructor_can_count()
    {
        foreach (ItemData bp in catalogue.Values.Where(d => d.itemType == ItemType.Blueprint))
        {
            // The enum must list each blueprint directly after its product, as WeaponBP follows
            // Weapon; inserting a kind between such a pair breaks this.
            Assert.Equal(bp.itemName, bp.construct + 1);
            Assert.Contains(bp.itemSubType, new[] { ItemSubType.Player, ItemSubType.Bike, ItemSubType.Tech });
            Assert.True(bp.amount >= 1, $"{bp.itemName} needs parts");
            Assert.NotEmpty(bp.resourceList);
            foreach (Resource line in bp.resourceList)
            {
                Assert.Equal(ItemType.Resource, catalogue[line.name].itemType);
                Assert.True(line.amount >= 1);
            }
        }
    }

    [Theory]
    [InlineData(ItemName.Weapon, ItemSubType.BikeWeapon, new[] { "Damage" })]
    [InlineData(ItemName.Shield, ItemSubType.BikeShield, new[] { "Capacity", "Crash Damage", "Zone 1 Shield", "Zone 2 Shield", "Zone 3 Shield" })]
    [InlineData(ItemName.Boost, ItemSubType.BikeBoost, new[] { "Boost Speed", "Acceleration", "Recharge Time", "Duration", "Cooldown" })]
    [InlineData(ItemName.Engine, ItemSubType.BikeEngine, new[] { "Max Speed", "Acceleration" })]
    [InlineData(ItemName.Radar, ItemSubType.BikeRadar, new[] { "Type", "Range" })]
    public void Installable_components_carry_what_their_place_reads(ItemName name, ItemSubType place, string[] parameters)
    {
        ItemData item = catalogue[name];
        Assert.Equal((ItemType.BikeComponent, place), (item.itemType, item.itemSubType));
        // The names must match the row exactly, so an extra parameter fails as surely as a missing
        // one.
        Assert.Equal(parameters, item.parameters.Keys);
        Assert.All(item.parameters.Values, v => Assert.True(v > 0));
    }

    [Fact]
    public void Stacks_hold_the_starting_kit_and_a_generator_batch()
    {
        // Director state is static and shared between tests, so it is reset before baseEnergy is
        // read.
        Director.Reset();
        Assert.True(catalogue[ItemName.Energy].stackAmount >= Director.baseEnergy);
        // The generator adds at most level 3, doubled by an advert, times 100 crystals at once.
        Assert.True(catalogue[ItemName.Energy].stackAmount >= 3 * 2 * 100);
        Assert.True(catalogue[ItemName.EnergyCrystal].stackAmount >= 100);
    }
}
