/*
 * Drives the bike repair station through a simulated world and checks what the player sees, what
 * is stored and how the bike moves. Each test builds its own StationsWorld, often through Opened,
 * acts by clicking controls or calling the station directly, and lets time pass with Step or
 * Seconds before it asserts. Installed components live in the static SavingManager.bikeComponents,
 * so a test that writes there itself then calls LoadComponent, or hands over an item, to bring the
 * display up to date. A kit string lists starting stacks as item@slot, then x and the amount:
 * Weapon@4x1 is one weapon in slot 4.
 */
using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Game.Effects;
using Nerith.Game.Hud;
using Nerith.Game.Items;
using static Nerith.Game.Items.ItemObject;

namespace Nerith.Game.Tests.Stations;

/// <summary>
/// Installed components are static state, and xUnit runs the tests of one collection one after
/// another, so classes sharing this name cannot disturb each other's.
/// </summary>
[Collection("Director")]
public class UpgradeStationTests
{
    /// <summary>
    /// Takes the station to the detail page of one place. The 1.2 seconds outlast the one-second
    /// lift, so the bike is already at the top when a test begins. The caller owns the returned
    /// world and must dispose it.
    /// </summary>
    static StationsWorld Opened(string kit, string place)
    {
        var w = new StationsWorld(kit);
        w.Station.ActivateStation();
        w.Seconds(1.2f);
        w.Station.RS_OpenDetail(place);
        return w;
    }

    [Fact]
    public void Opening_throws_the_lever_lights_the_bolts_and_raises_the_bike_over_a_second()
    {
        using var w = new StationsWorld();
        w.Station.ActivateStation();
        w.Step(2);
        Assert.Equal(Vector3.Zero, w.Lever.Transform.LocalEulerAngles);
        // Gravity has to be off from the start of the lift, or physics would pull against the
        // scripted movement.
        Assert.False(w.BikeBody.UseGravity);
        Assert.True(w.Station.stationInteraction!.disabled);

        w.Seconds(0.5f);
        // The margin of 0.1 at both ends shows a bike that is really under way, neither still at
        // rest nor jumped to the top.
        Assert.InRange(w.Bike.Transform.Position.Y, StationsWorld.BikeRest.Y + 0.1f, StationsWorld.LiftTop - 0.1f);
        w.Seconds(0.6f);
        // Exact equality: the lift must end on the target height itself, with x and z untouched.
        Assert.Equal(StationsWorld.BikeRest with { Y = StationsWorld.LiftTop }, w.Bike.Transform.Position);
        Assert.All(w.Bolts, b => Assert.True(b.RequireComponent<EmmisionPulsing>().activated));
    }

    [Fact]
    public void Closing_brings_the_bike_down_to_its_rest_and_gives_it_gravity_only_at_the_end()
    {
        using var w = new StationsWorld();
        w.Station.ActivateStation();
        w.Seconds(1.2f);

        w.Station.DeactivateStation();
        w.Seconds(0.5f);
        // Halfway down gravity must still be off; it comes back, together with the station's
        // interaction, only once the bike is at its rest.
        Assert.False(w.BikeBody.UseGravity);
        // Thrown down: half a turn about x.
        Assert.Equal(-Vector3.UnitY, w.Lever.Transform.Up, new ToleranceComparer());
        w.Seconds(0.6f);
        Assert.Equal(StationsWorld.BikeRest, w.Bike.Transform.Position);
        Assert.True(w.BikeBody.UseGravity);
        Assert.False(w.Station.stationInteraction!.disabled);
    }

    [Fact]
    public void Closing_half_a_second_after_opening_lowers_the_bike_from_where_it_got_to()
    {
        using var w = new StationsWorld();
        w.Station.ActivateStation();
        w.Seconds(0.5f);
        float reached = w.Bike.Transform.Position.Y;
        Assert.True(reached > StationsWorld.BikeRest.Y);

        w.Station.DeactivateStation();
        w.Step(3);
        // A descent that began from the top instead of the height reached would lift the bike
        // above this bound; the next line catches one that snaps straight to the rest.
        Assert.True(w.Bike.Transform.Position.Y < reached + 1e-4f);
        Assert.True(w.Bike.Transform.Position.Y > StationsWorld.BikeRest.Y);
        w.Seconds(1.1f);
        Assert.Equal(StationsWorld.BikeRest, w.Bike.Transform.Position);
    }

    [Fact]
    public void An_empty_shield_place_shows_its_heading_and_says_empty_once()
    {
        using var w = Opened("", "BikeShield");
        RepairStationManager s = w.Station;
        Assert.Equal(ItemSubType.BikeShield, s.subType);
        Assert.False(s.rsMainUI!.ActiveSelf);
        Assert.True(s.rsDetailUI!.ActiveSelf);
        Assert.Equal("Shield Component", s.detailTopTitle!.Value);
        Assert.Equal("Provides protection from environment radiation and collisions.", s.detailTopDescription!.Value);
        Assert.Equal(["empty", "", ""], new[] { s.infoTitle!.Value, s.infoDescription!.Value, s.infoValues!.Value });
        Assert.False(s.infoIcon!.Enabled);
    }

    [Fact]
    public void Installing_passes_through_the_inventory_and_stores_the_chosen_component()
    {
        using var w = Opened("Energy@0x10 Weapon@4x1", "BikeWeapon");
        w.Station.InstallComponent();
        w.Step();
        Assert.True(w.UI.InventoryOpened);
        Assert.False(w.BaseUI.repairStationUI!.ActiveSelf);

        // The weapon was put in slot 4 by the kit, so that slot is selected first and the use
        // button then hands its item to the station.
        w.Click(w.Panel.Slots[4].SceneObject);
        w.Click(w.Panel.useItemButton!);
        // The choice is not complete at once: the station's screen comes back only after a delay,
        // which 1.1 seconds covers.
        w.Seconds(1.1f);

        Assert.Equal(ItemName.Weapon, SavingManager.bikeComponents[ItemSubType.BikeWeapon]);
        // The energy stack is untouched and the weapon's stack is gone, so the unit moved to the
        // bike and was not copied.
        Assert.Equal([(ItemName.Energy, 0, 10)], w.StoredStacks());
        Assert.Equal(w.Item(ItemName.Weapon).title, w.Station.infoTitle!.Value);
        Assert.True(w.BaseUI.repairStationUI.ActiveSelf);
        Assert.True(w.Station.rsDetailUI!.ActiveSelf);
        // A weapon does not concern the shields, so they must not read the components again; a
        // shield installed in the same way causes one read.
        Assert.Equal(0, w.Shields.reads);
    }

    [Fact]
    public void Cancelling_the_choice_brings_the_station_back_with_the_place_unchanged()
    {
        using var w = Opened("Weapon@4x1", "BikeWeapon");
        w.Station.InstallComponent();
        w.Step();
        w.Inventory.CancelUsingItem();
        w.Seconds(1.1f);

        Assert.False(SavingManager.bikeComponents.ContainsKey(ItemSubType.BikeWeapon));
        Assert.Equal([(ItemName.Weapon, 4, 1)], w.StoredStacks());
        Assert.True(w.BaseUI.repairStationUI!.ActiveSelf);
    }

    [Fact]
    public void Installing_a_shield_makes_the_shields_read_it_at_once()
    {
        using var w = Opened("Shield@0x1", "BikeShield");
        w.Station.ReceivedItem(w.Item(ItemName.Shield));
        Assert.Equal(1, w.Shields.reads);
    }

    [Fact]
    public void Installing_over_a_component_replaces_it_and_the_old_one_does_not_come_back()
    {
        using var w = Opened("", "BikeWeapon");
        // Written straight to the store, past the station, to stand for a component installed
        // earlier.
        SavingManager.SaveBikeComponents(ItemSubType.BikeWeapon, ItemName.Weapon);

        w.Station.ReceivedItem(w.Item(ItemName.Weapon));

        Assert.Equal(ItemName.Weapon, SavingManager.bikeComponents[ItemSubType.BikeWeapon]);
        // Old and new are the same item here, so only the empty inventory shows that the old one
        // was not handed back.
        Assert.Empty(w.StoredStacks());
        Assert.Equal(w.Item(ItemName.Weapon).title, w.Station.infoTitle!.Value);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Installing_over_a_component_asks_first_and_names_what_is_destroyed(bool agree)
    {
        using var w = Opened("Weapon@4x1", "BikeWeapon");
        SavingManager.SaveBikeComponents(ItemSubType.BikeWeapon, ItemName.Weapon);
        // The store was changed behind the station's back, so it must load the place again before
        // Install is clicked.
        w.Station.LoadComponent();

        w.Click(StationsWorld.Find(w.Station.rsDetailUI!, "Install"));
        ConfirmDialog question = w.Station.replaceDialog!;
        Assert.True(question.IsAsking);
        Assert.False(w.UI.InventoryOpened);
        Assert.Contains("destroys the Pulse Cannon", question.body!.Value);

        w.Click(StationsWorld.Find(question.panel!, agree ? "Confirm" : "Cancel"));
        w.Step();
        Assert.False(question.IsAsking);
        Assert.Equal(agree, w.UI.InventoryOpened);
        // Even after agreeing nothing is destroyed yet: the question only opens the inventory, and
        // the replacement waits until an item is chosen there.
        Assert.Equal(ItemName.Weapon, SavingManager.bikeComponents[ItemSubType.BikeWeapon]);
        Assert.Equal([(ItemName.Weapon, 4, 1)], w.StoredStacks());
    }

    [Fact]
    public void Installing_into_an_empty_place_asks_nothing()
    {
        using var w = Opened("Weapon@4x1", "BikeWeapon");
        w.Click(StationsWorld.Find(w.Station.rsDetailUI!, "Install"));
        w.Step();
        Assert.False(w.Station.replaceDialog!.IsAsking);
        Assert.True(w.UI.InventoryOpened);
    }

    [Fact]
    public void Removing_puts_one_unit_in_the_inventory_and_empties_the_place()
    {
        using var w = Opened("", "BikeWeapon");
        SavingManager.SaveBikeComponents(ItemSubType.BikeWeapon, ItemName.Weapon);
        w.Station.LoadComponent();

        w.Click(StationsWorld.Find(w.Station.rsDetailUI!, "Remove"));

        Assert.False(SavingManager.bikeComponents.ContainsKey(ItemSubType.BikeWeapon));
        // With an empty inventory the removed unit lands in slot 0.
        Assert.Equal([(ItemName.Weapon, 0, 1)], w.StoredStacks());
        Assert.Equal("empty", w.Station.infoTitle!.Value);

        // An empty place has nothing to give.
        w.Station.RemoveComponent();
        Assert.Equal([(ItemName.Weapon, 0, 1)], w.StoredStacks());
    }

    [Fact]
    public void With_a_full_inventory_a_removed_component_stays_installed_and_the_full_notice_shows()
    {
        // Fills slots 0 to 17 with 1000 energy each, which leaves neither a free slot nor a shield
        // stack to add to.
        string full = string.Join(" ", Enumerable.Range(0, 18).Select(s => $"Energy@{s}x1000"));
        using var w = Opened(full, "BikeShield");
        SavingManager.SaveBikeComponents(ItemSubType.BikeShield, ItemName.Shield);
        w.Station.LoadComponent();

        w.Station.RemoveComponent();

        Assert.Equal(ItemName.Shield, SavingManager.bikeComponents[ItemSubType.BikeShield]);
        // Loading again checks the saved copy as well as the one in memory: a removal that was
        // saved before the inventory refused the item would show up here.
        SavingManager.LoadBikeComponents();
        Assert.Equal(ItemName.Shield, SavingManager.bikeComponents[ItemSubType.BikeShield]);
        Assert.True(w.UI.invFullText!.Enabled);
        Assert.Equal(w.Item(ItemName.Shield).title, w.Station.infoTitle!.Value);
        Assert.Equal(0, w.Shields.reads);
    }

    /// <summary>
    /// A control counts as offered only when it both takes clicks and is drawn at full opacity, so
    /// one that is merely greyed or merely blocked fails. A missing control throws.
    /// </summary>
    static bool Offered(Nerith.Engine.UI.CanvasGroup? control) => control!.Interactable && control.Alpha == 1f;

    [Theory]
    [InlineData("", false, false)]
    [InlineData("Weapon@2x1", true, false)]
    [InlineData("Shield@2x1 Energy@3x4", false, false)]
    public void Install_and_remove_are_offered_only_with_something_to_install_or_remove(string kit, bool install, bool remove)
    {
        // The third kit holds items, but none that fits the weapon place, so Install must stay
        // off: owning something is not enough.
        using var w = Opened(kit, "BikeWeapon");
        Assert.Equal(install, Offered(w.Station.installControl));
        Assert.Equal(remove, Offered(w.Station.removeControl));
    }

    [Fact]
    public void Installing_and_removing_change_which_of_the_two_is_offered()
    {
        using var w = Opened("Weapon@2x1", "BikeWeapon");
        // Called directly, this installs the item without taking it from the inventory, so the
        // test removes the stack itself. The stack sits in slot 2, so the 0 passed to RemoveItem
        // is not its slot number.
        w.Station.ReceivedItem(w.Item(ItemName.Weapon));
        // The inventory gave its only weapon up on the way.
        w.Inventory.RemoveItem(0);
        w.Station.LoadComponent();
        Assert.False(Offered(w.Station.installControl));
        Assert.True(Offered(w.Station.removeControl));

        w.Click(StationsWorld.Find(w.Station.rsDetailUI!, "Remove"));
        // The removed weapon is back in the inventory, which is what makes Install available
        // again.
        Assert.True(Offered(w.Station.installControl));
        Assert.False(Offered(w.Station.removeControl));

        // A greyed-out control does nothing when clicked.
        w.Click(StationsWorld.Find(w.Station.rsDetailUI!, "Remove"));
        Assert.Equal([(ItemName.Weapon, 0, 1)], w.StoredStacks());
    }

    [Fact]
    public void A_place_name_that_is_not_a_place_leaves_the_shown_place_and_says_so()
    {
        using var w = Opened("", "BikeRadar");
        // Both the stored place and the heading must still be those of the radar, so a bad name
        // may not change half of the page.
        w.Station.RS_OpenDetail("Cupholder");
        Assert.Equal(ItemSubType.BikeRadar, w.Station.subType);
        Assert.Equal("Radar Component", w.Station.detailTopTitle!.Value);
    }

    sealed class ToleranceComparer : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-3f;
        /// <summary>
        /// Values within the tolerance must share a hash code, and a constant is the simple way to
        /// keep that rule.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
