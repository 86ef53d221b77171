/*
 * Plays one long chain in which every stage needs the result of the one before: minerals pay for
 * the weapon, the installed weapon arms the bike, and the armed bike breaks the crystal. The
 * player and the bike are set down directly, while gathering, clicking, mounting and firing go
 * through the input state. The world may be shifted under its root as the player travels, so
 * positions are turned into the root's frame to use the layout and ground height, and back again
 * before anything is placed.
 */
using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Hosting;
using Nerith.Engine.Input;
using Nerith.Engine.UI;
using Nerith.Game.Bike;
using Nerith.Game.Content.World;
using Nerith.Game.Core;
using Nerith.Game.Enemies;
using Nerith.Game.Items;
using Nerith.Game.World;
using static Nerith.Game.Items.ItemObject;

namespace Nerith.Game.Tests.World;

/// <summary>
/// The first loop through the real world and real input only: gather a Copper and an Iridium, build the
/// weapon at the constructor, install it at the upgrade station, ride out and shoot a crystal to pieces.
/// </summary>
[Collection("Director")]
public sealed class MasterWeaponLoopTests : MasterPlaySession
{
    InventoryManager Inventory => world.Managers.RequireComponent<InventoryManager>();

    /// <summary>
    /// The last step runs with the key up, so the game sees the release before the next action.
    /// </summary>
    void Hold(Key key, float seconds)
    {
        runtime.Input.SetKey(key, true);
        host.RunSeconds(seconds);
        runtime.Input.SetKey(key, false);
        host.Step();
    }

    /// <summary>
    /// One sixtieth of a second is a single step of the host, so the key is down for one frame.
    /// </summary>
    void Tap(Key key) => Hold(key, 1f / 60f);

    void Click(SceneObject target) => PointerClick.On(runtime, host, target);

    static SceneObject Find(SceneObject root, string name) =>
        TryFind(root, name) ?? throw new InvalidOperationException($"no '{name}' under '{root.Name}'");

    /// <summary>
    /// Searches depth first, starting with the root itself. If a name occurs twice, the first one
    /// in child order is returned.
    /// </summary>
    static SceneObject? TryFind(SceneObject root, string name)
    {
        if (root.Name == name) return root;
        foreach (Transform child in root.Transform.Children)
            if (TryFind(child.SceneObject, name) is SceneObject found) return found;
        return null;
    }

    /// <summary>
    /// Destroyed pick-ups are skipped, so a second call does not return one already taken. First
    /// throws when none of the kind is left.
    /// </summary>
    ResourceObject NearestPickup(ItemName kind)
    {
        var pickups = new List<ResourceObject>();
        runtime.FindComponents(pickups);
        Vector3 from = world.Player.Transform.Position;
        return pickups.Where(p => !p.IsDestroyed && p.itemData?.itemName == kind)
            .OrderBy(p => Vector3.Distance(p.Transform.Position, from)).First();
    }

    /// <summary>Walks up to the nearest pick-up of a kind and holds the use key until it is taken.</summary>
    void Gather(ItemName kind)
    {
        ResourceObject pickup = NearestPickup(kind);
        Vector3 at = pickup.Transform.Position;
        Vector3 local = world.Root.Transform.InverseTransformPoint(at);
        // Stands 3 units to the side along X, on the ground at that spot, facing the pick-up.
        StandAt(world.Root.Transform.TransformPoint(world.Shape.OnGround(local.X + 3f, local.Z)), at);
        Assert.True(world.Hud.InteractionButton.ActiveSelf, $"the {kind} pick-up offers no prompt");
        // The extra 0.3 seconds makes sure the hold outlasts the pick-up's own activation time.
        Hold(Key.E, pickup.timeToActivate + 0.3f);
        host.Step();
        Assert.True(pickup.IsDestroyed, $"the {kind} pick-up is still there");
    }

    void UseStation(SceneObject station)
    {
        // Laid out in the root's frame, which the floating origin has moved by now.
        Transform root = world.Root.Transform;
        Vector3 at = root.InverseTransformPoint(station.Transform.Position);
        // Points level from the station to the middle of the root's frame, so the player stands on
        // the inner side. A station at local X 6 and Z 8 gives (-0.6, 0, -0.8), and four units
        // along it is X 3.6 and Z 4.8. A station exactly in the middle would have no direction.
        Vector3 toMiddle = Vector3.Normalize(new Vector3(-at.X, 0f, -at.Z));
        StandAt(root.TransformPoint(new Vector3(at.X, MasterLayout.PlateauHeight, at.Z) + toMiddle * 4f), station.Transform.Position);
        Assert.True(world.Hud.InteractionButton.ActiveSelf, $"{station.Name} offers no prompt; the prompt reads '{world.Hud.InteractionLabel.Value}'");
        Tap(Key.E);
        // Outlasts the delay of about a second between the camera cut and the menu.
        host.RunSeconds(1.2f);
    }

    [Fact]
    public void Gather_build_install_ride_out_and_shoot_a_crystal_to_pieces()
    {
        BaseUIManager baseUI = world.Managers.RequireComponent<BaseUIManager>();
        SavingManager.LoadStoredBlueprints();
        Assert.True(SavingManager.storedBlueprints.ContainsKey(ItemName.WeaponBP), "the weapon's blueprint is not the player's from the start");

        // Out on the plain for the minerals, then back on the hangar floor.
        Gather(ItemName.Copper);
        Gather(ItemName.Iridium);
        // Read after both pick-ups and used as the baseline for what construction costs.
        int copper = Inventory.CheckItemAmount(ItemName.Copper), iridium = Inventory.CheckItemAmount(ItemName.Iridium);
        Assert.Equal(world.Managers.RequireComponent<GeneralDataManager>().itemsDict[ItemName.Copper].amount, copper);
        Assert.Equal(1, iridium);

        UseStation(world.Stations.Constructor);
        Assert.True(baseUI.constructorUI!.ActiveSelf);
        Click(Find(baseUI.constructorUI, "TabBIKE"));
        ConstructorManager constructor = world.Managers.RequireComponent<ConstructorManager>();
        // Single throws unless exactly one button offers this blueprint, so a missing or doubled
        // entry fails here.
        SceneObject weaponButton = constructor.createdButtons.Single(b => b.RequireComponent<ConstructorButton>().item!.itemName == ItemName.WeaponBP);
        Click(weaponButton);
        Assert.True(constructor.buttonConstruct!.Interactable);
        Click(constructor.buttonConstructGO!);
        // Compares three counts at once: one weapon gained, and one copper and one iridium spent.
        Assert.Equal((1, copper - 1, iridium - 1), (Inventory.CheckItemAmount(ItemName.Weapon), Inventory.CheckItemAmount(ItemName.Copper), Inventory.CheckItemAmount(ItemName.Iridium)));
        Click(Find(baseUI.constructorUI, "Close"));
        host.Run(2);

        UseStation(world.Stations.UpgradeStation);
        Assert.True(baseUI.repairStationUI!.ActiveSelf);
        Click(Find(baseUI.repairStationUI, "PlaceWEAPON"));
        Click(Find(baseUI.repairStationUI, "Install"));
        InventoryPanelView panel = runtime.FindComponent<InventoryPanelView>()!;
        // The weapon's slot depends on what was gathered before, so it is read from the inventory
        // and not assumed.
        int slot = Inventory.savedItems.Single(e => e.itemData.itemName == ItemName.Weapon).slotIndex;
        Click(panel.Slots[slot].SceneObject);
        Click(panel.useItemButton!);
        host.RunSeconds(1.2f);
        Assert.Equal(ItemName.Weapon, SavingManager.bikeComponents[ItemSubType.BikeWeapon]);
        Assert.Equal(0, Inventory.CheckItemAmount(ItemName.Weapon));
        Click(Find(baseUI.repairStationUI, "Close"));
        host.RunSeconds(1.5f);

        // Mount in the hangar: the lift-off carries the bike out over the ramp.
        Vector3 parked = world.Root.Transform.InverseTransformPoint(world.Bike.Transform.Position);
        StandAt(world.Root.Transform.TransformPoint(new Vector3(parked.X + 2.5f, MasterLayout.PlateauHeight, parked.Z)), world.Bike.Transform.Position);
        Tap(Key.E);
        // A negative result would mean the lift-off did not finish within 20 seconds.
        Assert.True(host.RunUntil(() => !Director.introSequence, 60 * 20) >= 0);
        Assert.Equal(PlayerManager.PlayerLocation.World, walker.curPlayerLocation);
        WeaponsPlayer weapons = world.Bike.RequireComponent<WeaponsPlayer>();
        Assert.True(weapons.HasWeaopn);

        // Ride up to a crystal and fire until it breaks.
        ResourceObject crystalPickup = NearestPickup(ItemName.EnergyCrystal);
        EnergyCrystal crystal = crystalPickup.SceneObject.Transform.Children
            .Select(c => TryFindCrystal(c.SceneObject)).First(c => c != null)!;
        Vector3 target = world.Root.Transform.InverseTransformPoint(crystalPickup.Transform.Position);
        BikePlayer bike = world.Bike.RequireComponent<BikePlayer>();
        // Sets the bike 40 units before the crystal on the Z axis; zero rotation faces positive Z,
        // straight at it.
        bike.SetBikePosRot(world.Root.Transform.TransformPoint(world.Shape.OnGround(target.X, target.Z - 40f, 0.6f)), Vector3.Zero);
        host.RunSeconds(1f);
        int before = Inventory.CheckItemAmount(ItemName.EnergyCrystal);

        // Stops as soon as the crystal breaks; twelve volleys are the limit, after which the check
        // below fails and reports the remaining health.
        for (int volley = 0; volley < 12 && !crystal.Destroyed; volley++)
        {
            Vector3 bikeAt = world.Bike.Transform.Position;
            Vector3 aim = crystal.Transform.Position - bikeAt;
            // Keeps the bike where it is and turns it towards the crystal before each volley,
            // since it may have moved since the last. An offset of 10 in both X and Z gives a yaw
            // of 45 degrees.
            bike.SetBikePosRot(bikeAt, new Vector3(0f, MathF.Atan2(aim.X, aim.Z) * 180f / MathF.PI, 0f));
            Tap(Key.Space);
            host.RunSeconds(0.4f);
        }

        Assert.True(crystal.Destroyed, $"the crystal was not broken; health {crystal.Health}");
        Assert.True(Inventory.CheckItemAmount(ItemName.EnergyCrystal) > before, "the broken crystal's energy did not reach the inventory");
    }

    /// <summary>
    /// Same depth-first search as TryFind, but it matches on the component and returns null when
    /// the branch has none.
    /// </summary>
    static EnergyCrystal? TryFindCrystal(SceneObject root)
    {
        if (root.GetComponent<EnergyCrystal>() is EnergyCrystal c) return c;
        foreach (Transform child in root.Transform.Children)
            if (TryFindCrystal(child.SceneObject) is EnergyCrystal found) return found;
        return null;
    }
}
