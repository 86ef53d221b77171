/*
 * Checks how blueprint tiers are unlocked, advanced and saved. ItemsWorld loads a catalogue and
 * Init runs the start, which unlocks the tier-0 blueprints and moves on to tier 1. After that,
 * tests store parts with SaveBlueprint and call CheckBPTier, which compares them with the
 * catalogue and moves up at most one tier. The tier is also kept as text in the player data, so
 * Restart can show what survives.
 */
using Nerith.Game.Items;
using static Nerith.Game.Items.ItemObject;
using static Nerith.Game.Items.SavingManager;

namespace Nerith.Game.Tests.Items;

// The fixture catalogue: WeaponBP in tier 0, MetalPlateBP (3 parts) and WireBP (2 parts) in tier 1,
// CoolantBP (1 part) in tier 2, nothing in tier 3.
[Collection("Director")]
public class BlueprintTierTests
{
    [Fact]
    public void A_new_game_unlocks_tier_zero_and_moves_to_tier_one()
    {
        // Opened before the world, because the messages checked below are logged during Init.
        using var log = new LogCapture();
        using var world = new ItemsWorld(Fixtures.Read("inventory-items.xml")).Init();

        Assert.Equal(1, world.Data.BlueprintTier);
        Assert.Equal(1, Assert.Single(storedBlueprints, b => b.Key == ItemName.WeaponBP).Value.amount);
        Assert.Equal("1", GetPlayerData(PlayerData.BPTier));
        Assert.True(log.Has("WeaponBP"));
        Assert.True(log.Has("Next Tier"));
    }

    [Fact]
    public void A_tier_opens_the_next_once_every_blueprint_in_it_is_complete_one_step_at_a_time()
    {
        using var world = new ItemsWorld(Fixtures.Read("inventory-items.xml")).Init();

        // Only one of tier 1's two blueprints is complete, so the check must leave the tier alone.
        SaveBlueprint(ItemName.MetalPlateBP, 3);
        world.Data.CheckBPTier();
        Assert.Equal(1, world.Data.BlueprintTier);

        SaveBlueprint(ItemName.WireBP, 2);
        // Tiers 1 and 2 are now both complete, yet the next check moves only from 1 to 2; reaching
        // 3 takes another call.
        SaveBlueprint(ItemName.CoolantBP, 1);
        world.Data.CheckBPTier();
        Assert.Equal(2, world.Data.BlueprintTier);
        Assert.Equal("2", GetPlayerData(PlayerData.BPTier));

        world.Data.CheckBPTier();
        world.Data.CheckBPTier();
        // Tier 3 has no blueprints in this catalogue, so it never completes.
        Assert.Equal(3, world.Data.BlueprintTier);

        world.Restart();
        Assert.Equal(3, world.Data.BlueprintTier);
    }

    [Fact]
    public void More_parts_than_a_blueprint_needs_do_not_count_as_complete()
    {
        using var world = new ItemsWorld(Fixtures.Read("inventory-items.xml")).Init();
        SaveBlueprint(ItemName.MetalPlateBP, 3);
        // WireBP needs 2 parts and gets 3. Completion is an exact match, so the surplus blocks the
        // tier.
        SaveBlueprint(ItemName.WireBP, 3);

        world.Data.CheckBPTier();

        Assert.Equal(1, world.Data.BlueprintTier);
    }

    [Fact]
    public void A_reset_tier_unlocks_the_defaults_again()
    {
        using var world = new ItemsWorld(Fixtures.Read("inventory-items.xml")).Init();
        // The blueprints and the tier are stored separately, so both are reset. The tier of 0 is
        // what makes the next start unlock the defaults again.
        ResetStoredBlueprints();
        SavePlayerData(PlayerData.BPTier, "0");

        world.Restart();

        Assert.Equal(1, world.Data.BlueprintTier);
        Assert.True(storedBlueprints.ContainsKey(ItemName.WeaponBP));
    }

    const string Counts = "<amount>1</amount><stackAmount>1</stackAmount>";
    /// <summary>
    /// The middle item's amount is not a number, which stops the load there: WeaponBP is already
    /// in, and WireBP is never reached.
    /// </summary>
    const string HalfBroken =
        "<items><item><type>Blueprint</type><subtype>Bike</subtype><name>WeaponBP</name>" + Counts + "</item>" +
        "<item><name>Copper</name><amount>many</amount><stackAmount>1</stackAmount></item>" +
        "<item><type>Blueprint</type><subtype>Tech</subtype><name>WireBP</name>" + Counts + "</item></items>";

    [Fact]
    public void A_half_loaded_catalogue_never_moves_the_stored_tier()
    {
        using var log = new LogCapture();
        using var world = new ItemsWorld(HalfBroken).Init();

        Assert.False(world.Data.CatalogueComplete);
        Assert.Equal(0, world.Data.BlueprintTier);
        // The text "null" is what reading an unset value returns, so the start has not written
        // even a 0. Had it saved tier 1, the next start would have passed over WireBP.
        Assert.Equal("null", GetPlayerData(PlayerData.BPTier));
        Assert.True(log.Contains("Blueprint tier stays at 0"));

        // Once the file is mended, the tier-0 blueprint that was cut off is unlocked as well.
        world.Restart(HalfBroken.Replace("many", "1"));
        Assert.Equal(1, world.Data.BlueprintTier);
        Assert.Equal(new[] { ItemName.WeaponBP, ItemName.WireBP }, storedBlueprints.Keys);
    }

    [Fact]
    public void Without_items_data_the_catalogue_is_empty_and_the_start_goes_on()
    {
        using var log = new LogCapture();
        // A null catalogue must be logged and survived: Init still completes and leaves both the
        // items and the inventory empty.
        using var world = new ItemsWorld(null).Init();

        Assert.Empty(world.Data.itemsDict);
        Assert.True(log.Has("Items Xml File is Null"));
        Assert.Empty(world.Inventory.savedItems);
    }
}
