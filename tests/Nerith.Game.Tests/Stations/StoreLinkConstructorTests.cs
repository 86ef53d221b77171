/*
 * Checks that constructing from the boost blueprint opens the store page and that constructing
 * from the weapon blueprint does not. A recorder takes the place of the runtime's link opener, so
 * the requested addresses can be compared as a list.
 */
using Nerith.Engine.Hosting;
using Nerith.Game.Items;
using Nerith.Game.Services;
using static Nerith.Game.Items.ItemObject;

namespace Nerith.Game.Tests.Stations;

[Collection("Director")]
public class StoreLinkConstructorTests
{
    sealed class Recorder : ILinkOpener
    {
        public readonly List<string> Opened = new();
        public bool Open(Uri address)
        {
            Opened.Add(address.AbsoluteUri);
            return true;
        }
    }

    [Theory]
    [InlineData(ItemName.BoostBP, "Coolant@0x2 Wire@1x2 HolographicConductor@2x2", true)]
    [InlineData(ItemName.WeaponBP, "Copper@0x1 Iridium@1x1", false)]
    public void Building_from_the_boost_blueprint_opens_the_store_page_and_nothing_else_does(ItemName blueprint, string kit, bool opens)
    {
        using var w = new StationsWorld(kit);
        // StoreLink's state is static and would otherwise carry over from an earlier test.
        StoreLink.Reset();
        var links = new Recorder();
        w.Runtime.Links.Opener = links;
        SavingManager.SaveBlueprint(blueprint, w.Item(blueprint).amount);
        w.Constructor.Activate();
        w.Seconds(1.1f);

        w.Constructor.BlueprintSelected(w.Item(blueprint));
        w.Constructor.ConstructItem();

        // Comparing the whole list also fails the test if the page is opened twice.
        Assert.Equal(opens ? [StoreLink.DefaultAddress] : [], links.Opened);
    }
}
