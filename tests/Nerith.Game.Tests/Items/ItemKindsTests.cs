/*
 * Pins the numeric values of the item enums and the rule that ties a blueprint to its product.
 * Reordering a member or inserting one in the middle breaks these tests, because the numbers are
 * what is stored.
 */
using Nerith.Game.Items;
using static Nerith.Game.Items.ItemObject;

namespace Nerith.Game.Tests.Items;

public class ItemKindsTests
{
    // The numbers are what the save files hold: a renumbering would turn stored copper into something else.
    [Theory]
    [InlineData(ItemName.Copper, 0)]
    [InlineData(ItemName.Energy, 4)]
    [InlineData(ItemName.HolographicConductor, 5)]
    [InlineData(ItemName.WireBP, 11)]
    [InlineData(ItemName.BoostBP, 15)]
    [InlineData(ItemName.EngineBP, 21)]
    public void Item_names_keep_their_stored_numbers(ItemName name, int stored) => Assert.Equal(stored, (int)name);

    [Fact]
    public void Types_and_subtypes_keep_their_stored_numbers()
    {
        // Comparing with a whole range also rejects gaps and additions: five types must be exactly
        // 0 to 4.
        Assert.Equal(Enumerable.Range(0, 5), Enum.GetValues<ItemType>().Select(v => (int)v));
        Assert.Equal(Enumerable.Range(0, 10), Enum.GetValues<ItemSubType>().Select(v => (int)v));
        Assert.Equal((1, 4, 9), ((int)ItemType.Resource, (int)ItemType.PlayerComponent, (int)ItemSubType.BikeEngine));
        Assert.Equal(Enumerable.Range(0, 22), Enum.GetValues<ItemName>().Select(v => (int)v));
    }

    [Fact]
    public void Every_blueprint_directly_follows_its_product_and_is_named_after_it()
    {
        var blueprints = Enum.GetValues<ItemName>().Where(n => n.ToString().EndsWith("BP", StringComparison.Ordinal)).ToList();
        Assert.Equal(8, blueprints.Count);
        // The product is the number just below: WireBP is 11, 10 is Wire, and "Wire" + "BP" gives
        // the name back. A member inserted between the two breaks this.
        foreach (ItemName bp in blueprints)
            Assert.Equal(bp.ToString(), (bp - 1) + "BP");
    }

    [Theory]
    [InlineData(ItemName.Wire, "ItemIcons/Wire")]
    [InlineData(ItemName.EnergyCrystal, "ItemIcons/EnergyCrystal")]
    [InlineData(ItemName.EngineBP, "ItemIcons/EngineBP")]
    public void Icon_path_is_the_folder_and_the_name(ItemName name, string path) => Assert.Equal(path, IconPath(name));
}
