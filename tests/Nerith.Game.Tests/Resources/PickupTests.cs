/*
 * Tests what happens when the player uses a pick-up: the inventory, the messages, the sound and
 * the scene object's end. Each test builds its own ResourcesWorld and calls Init, which spawns the
 * pick-ups before the inventory starts, then takes a pick-up and calls Activate directly in place
 * of player input. The drone wreck test turns spawning off and wires a collectable by hand.
 */
using Nerith.Game.Items;
using Nerith.Game.World;
using static Nerith.Game.Items.ItemObject;

namespace Nerith.Game.Tests.Resources;

[Collection("Director")]
public sealed class PickupTests
{
    [Theory]
    [InlineData(ItemName.Copper)]
    [InlineData(ItemName.Iridium)]
    [InlineData(ItemName.LocustVine)]
    [InlineData(ItemName.EnergyCrystal)]
    public void Using_a_pick_up_puts_the_catalogues_amount_in_the_inventory_and_removes_it(ItemName kind)
    {
        var world = new ResourcesWorld().Init();
        // Indexing relies on Init having spawned at least one of the kind; an empty list would
        // throw here.
        ResourceObject pickup = world.Resources(kind)[0];
        int before = world.Resources(kind).Count;
        ItemData record = world.Item(kind);

        pickup.Activate();
        world.Plain.Frames(1);

        Assert.Equal(record.amount, world.Inventory.CheckItemAmount(kind));
        Assert.Equal(before - 1, world.Resources(kind).Count);
        Assert.True(pickup.SceneObject.IsDestroyed);
        Assert.Equal("Resource Collected", world.Plain.UI.displayItem!.title!.Value);
        Assert.Equal(record.title + " " + record.amount + "x", world.Plain.UI.displayItem.nameText!.Value);
        // The two item clips are separate objects, so comparing by reference tells which of them
        // was put on the effects source.
        Assert.Same(world.Item2, world.Audio.Source1!.Clip);
    }

    [Fact]
    public void A_full_inventory_leaves_the_pick_up_in_the_world_to_be_used_later()
    {
        var world = new ResourcesWorld().Init();
        // Must come after Init, because it needs the catalogue's energy record and a started
        // inventory.
        world.FillInventory();
        ResourceObject pickup = world.Resources(ItemName.Copper)[0];

        pickup.Activate();
        world.Plain.Frames(1);

        Assert.Equal(0, world.Inventory.CheckItemAmount(ItemName.Copper));
        Assert.False(pickup.SceneObject.IsDestroyed);
        Assert.True(world.Plain.UI.invFullText!.Enabled);
        // The source is new with this world, so a null clip shows that the refused pick-up set no
        // sound.
        Assert.Null(world.Audio.Source1!.Clip);

        // Removing one entry makes room for the copper. The asserts after the second use run
        // without a frame in between, so Activate itself must both pay out and mark the object
        // destroyed.
        world.Inventory.RemoveItem(0);
        pickup.Activate();
        Assert.Equal(world.Item(ItemName.Copper).amount, world.Inventory.CheckItemAmount(ItemName.Copper));
        Assert.True(pickup.SceneObject.IsDestroyed);
    }

    [Fact]
    public void A_pick_up_used_twice_in_one_frame_pays_once()
    {
        var world = new ResourcesWorld().Init();
        ResourceObject pickup = world.Resources(ItemName.Iridium)[0];

        pickup.Activate();
        // No frame runs between the two calls, so the second reaches an object that the first has
        // already used up. Paying again would leave twice the record's amount.
        pickup.Activate();

        Assert.Equal(world.Item(ItemName.Iridium).amount, world.Inventory.CheckItemAmount(ItemName.Iridium));
    }

    [Fact]
    public void A_pick_up_offers_a_hold_prompt_named_after_its_item()
    {
        var world = new ResourcesWorld().Init();
        ResourceObject pickup = world.Resources(ItemName.LocustVine)[0];

        Assert.Equal("Collect " + world.Item(ItemName.LocustVine).title, pickup.label);
        Assert.Equal(InteractionObject.InteractionType.Mineral, pickup.interactionType);
        Assert.True(pickup.holdToActivate);
    }

    [Fact]
    public void A_used_drone_wreck_puts_out_its_beam_and_glow_and_shows_its_spent_model()
    {
        var world = new ResourcesWorld().Init(spawn: false);
        Engine.Core.SceneObject wreck = world.Runtime.CreateObject("Wreck");
        DroneCollectable collectable = wreck.AddComponent<DroneCollectable>();
        collectable.beam = wreck.CreateChild("Beam");
        collectable.particles = wreck.CreateChild("Particles");
        collectable.modelActive = wreck.CreateChild("Active");
        collectable.modelDeactivated = wreck.CreateChild("Spent");
        // Starting the spent model switched off makes its final true evidence that Activate turned
        // it on.
        collectable.modelDeactivated.SetActive(false);

        collectable.Activate();

        Assert.Equal([false, false, false, true],
            new[] { collectable.beam, collectable.particles, collectable.modelActive, collectable.modelDeactivated }.Select(o => o.ActiveSelf));
    }
}
