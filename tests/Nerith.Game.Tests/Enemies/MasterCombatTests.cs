/*
 * Plays a whole fight through key presses and stepped frames of a headless runtime, checking
 * weapon, radar, cockpit, loot and inventory along the way. The constructor clears static state,
 * saves the bike's components and builds the world, in that order. The test then lifts off, rides,
 * locks, fires, dismounts and collects, with each stage starting from the state the last one left.
 * Time passes only when the host is stepped, so the helpers turn seconds into frame limits.
 */
using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Hosting;
using Nerith.Engine.Input;
using Nerith.Game.Bike;
using Nerith.Game.Content.World;
using Nerith.Game.Core;
using Nerith.Game.Enemies;
using Nerith.Game.Items;
using Nerith.Game.Tests.World;
using Nerith.Game.World;

namespace Nerith.Game.Tests.Enemies;

/// <summary>
/// The fight on the real world: a rider with the weapon and the radar installed lifts off, rides north into
/// zone 1, waits for the first drone, locks it, fires until it bursts and picks up what it left.
/// </summary>
[Collection("Director")]
public sealed class MasterCombatTests : IDisposable
{
    const float Dt = 1f / 60f;

    readonly Runtime runtime;
    readonly HeadlessHost host;
    readonly MasterWorld world;
    readonly PlayerManager walker;
    readonly WeaponsPlayer weapons;
    readonly EnemyManager enemies;

    public MasterCombatTests()
    {
        MasterWorldFixture.ResetStatics();
        runtime = new Runtime(new RuntimeOptions { Seed = 3, RethrowErrors = true });
        // The components have to be saved before the world is created for the bike to start with
        // them; the lock and radar checks in the test depend on it.
        SavingManager.SaveBikeComponents(ItemObject.ItemSubType.BikeWeapon, ItemObject.ItemName.Weapon);
        SavingManager.SaveBikeComponents(ItemObject.ItemSubType.BikeRadar, ItemObject.ItemName.Radar);
        world = MasterWorldFixture.Create(runtime, tutorialDone: true);
        host = new HeadlessHost(runtime, Dt);
        host.Run(3);
        walker = world.Player.RequireComponent<PlayerManager>();
        weapons = world.Bike.RequireComponent<WeaponsPlayer>();
        enemies = world.Managers.RequireComponent<EnemyManager>();
    }

    public void Dispose() => world.Managers.SetActive(false);

    /// <summary>
    /// Steps first and tests afterwards, so a condition that already holds still costs a frame and
    /// gives 1, while -1 means the time ran out. With Dt at 1/60, a limit of 20 seconds is about
    /// 1200 frames.
    /// </summary>
    int RunUntil(Func<bool> done, float seconds)
    {
        int frames = (int)(seconds / Dt);
        for (int i = 1; i <= frames; i++)
        {
            host.Step();
            if (done()) return i;
        }
        return -1;
    }

    /// <summary>
    /// Down for one frame and up for the next, so that a following tap counts as a new press. A tap
    /// therefore costs two frames.
    /// </summary>
    void Tap(Key key)
    {
        runtime.Input.SetKey(key, true);
        host.Step();
        runtime.Input.SetKey(key, false);
        host.Step();
    }

    void StandAt(Vector3 feet, Vector3 lookAt)
    {
        world.Player.Transform.Position = feet + Vector3.UnitY;
        Vector3 flat = lookAt - feet;
        // Yaw is measured from +Z toward +X and the height difference is ignored. Standing 2.5 to
        // the +X side of the bike gives atan2(-2.5, 0), which is -90 degrees: facing the bike.
        walker.cam!.Transform.LocalEulerAngles = new Vector3(0f, MathF.Atan2(flat.X, flat.Z) * 180f / MathF.PI, 0f);
        host.Run(2);
    }

    /// <summary>Mounted through the prompt in the hangar and out over the ramp until the lift-off has landed.</summary>
    void LiftOff()
    {
        Vector3 parked = world.Bike.Transform.Position;
        StandAt(parked + new Vector3(2.5f, -0.5f, 0f), parked);
        Tap(Key.E);
        Assert.Equal(PlayerManager.PlayerState.Mounted, walker.curPlayerState);
        Assert.True(RunUntil(() => !Director.introSequence && !Director.disabledInput, 20f) > 0, "the lift-off never ended");
    }

    [Fact]
    public void A_rider_rides_into_zone_one_locks_the_first_drone_shoots_it_down_and_collects_its_conductor()
    {
        LiftOff();
        Assert.Equal(PlayerManager.PlayerLocation.World, walker.curPlayerLocation);
        CheckZone bikeZone = world.Bike.RequireComponent<CheckZone>();
        runtime.Input.SetKey(Key.W, true);
        Assert.True(RunUntil(() => bikeZone.Zone == 1, 30f) > 0, "the ride north never reached zone 1");
        runtime.Input.SetKey(Key.W, false);
        runtime.Input.SetKey(Key.S, true);
        // The result is not asserted: braking ends when the dismount button becomes usable or
        // after 20 seconds, and S is released either way.
        RunUntil(() => world.Hud.Dismount.Interactable, 20f);
        runtime.Input.SetKey(Key.S, false);

        Assert.True(RunUntil(() => enemies.spawnedEnemies.Count > 0, 12f) > 0, "no drone was spawned");
        EnemyObject first = enemies.spawnedEnemies[0];
        SceneObject drone = first.enemyGO!;
        Assert.Equal("drone1", drone.Name);
        Assert.Equal(1, first.index);
        Drone health = drone.RequireComponent<Drone>();

        // The drone roams; the test gives it somewhere to roam to just ahead of the waiting rider.
        DroneMovement flight = drone.RequireComponent<DroneMovement>();
        Transform root = world.Root.Transform;
        // A point 180 units ahead of the bike, less the root's position, because the drone's
        // target is given relative to the world root.
        Vector3 meet = world.Bike.Transform.Position + world.Bike.Transform.Forward * 180f - root.Position;
        bool locked = RunUntil(() =>
        {
            // Redirected only while under way and more than one unit off the meeting point, so the
            // path is not worked out again while the drone is already heading there, and a newly
            // drawn target is soon replaced.
            if (!flight.arrived && Vector3.Distance(flight.randomTarget, meet) > 1f)
            {
                flight.randomTarget = meet;
                flight.GetPath();
            }
            return weapons.hasTarget;
        }, 60f) > 0;
        Assert.True(locked, $"the drone never came into lock range ahead (last {first.distanceToPlayer:F0} away, dot {first.dotProduct:F2})");
        Assert.Same(first, weapons.targetEnemy);
        Assert.True(first.isLocked);
        HologramsUI cockpit = world.Managers.RequireComponent<HologramsUI>();
        Assert.True(cockpit.enemyHealthHologram!.SceneObject.ActiveSelf, "the enemy's dial is not shown on a lock");
        Assert.False(cockpit.crossHair!.ActiveSelf);
        BikeRadar radar = world.Bike.RequireComponent<BikeRadar>();
        Assert.True(radar.hasRadar);
        Assert.True(radar.indicatorsUsed >= 1, "the radar shows no marker for a drone in lock range");
        Assert.True(radar.indicators[0].ActiveInHierarchy);
        Assert.True(radar.indicators[0].RequireComponent<Nerith.Engine.Rendering.MeshRenderer>().IsLive, "the radar's marker is not drawn");

        int volleys = 0;
        while (!health.destroyed && volleys < 60)
        {
            // A tap and four more frames make six frames a volley, or ten volleys a second, so the
            // limit of 60 allows about six seconds of fire.
            Tap(ControlBindings.Defaults[(int)GameAction.Fire].key);
            volleys++;
            host.Run(4);
        }
        Assert.True(health.destroyed, $"the drone still has {health.health} health after {volleys} volleys");
        // Two bolts of 5 points take 10 health a volley, so 200 health needs at least 20 volleys;
        // fewer would mean that a hit takes more than it should.
        Assert.True(volleys >= 20, $"200 health fell to {volleys} volleys of two 5-point bolts");
        host.Run(2);

        Assert.DoesNotContain(first, enemies.spawnedEnemies);
        Assert.True(drone.IsDestroyed || drone.Removed);
        Assert.False(weapons.hasTarget);
        Assert.False(cockpit.enemyHealthHologram.SceneObject.ActiveSelf);
        Assert.True(cockpit.crossHair.ActiveSelf);

        ResourceObject? conductor = null;
        // The scan does not stop at a match, so with several conductors the last child is the one
        // collected.
        foreach (Transform t in world.Landmarks.Resources.Transform.Children)
            if (t.SceneObject.GetComponent<ResourceObject>() is { itemData.itemName: ItemObject.ItemName.HolographicConductor } r) conductor = r;
        Assert.NotNull(conductor);
        Assert.True(conductor!.Transform.ChildCount > 0, "the conductor has no visual");

        // Off the bike and over to it on foot.
        Assert.True(RunUntil(() => world.Hud.Dismount.Interactable, 10f) >= 0);
        world.Hud.Dismount.Click();
        host.Run(3);
        Assert.Equal(PlayerManager.PlayerState.Walking, walker.curPlayerState);
        InventoryManager inventory = world.Managers.RequireComponent<InventoryManager>();
        // Counted before the pick-up, so the final check holds whatever the inventory already
        // contained.
        int before = inventory.CheckItemAmount(ItemObject.ItemName.HolographicConductor);
        Vector3 at = conductor.Transform.Position;
        StandAt(at + new Vector3(3f, 0f, 0f), at);
        Assert.Equal("Collect " + conductor.itemData!.title, world.Hud.InteractionLabel.Value);
        // A pick-up is held for, not tapped.
        runtime.Input.SetKey(Key.E, true);
        // The extra 0.2 seconds, about 12 frames, keeps the key down safely past the moment the
        // pick-up completes.
        host.RunSeconds(conductor.timeToActivate + 0.2f);
        runtime.Input.SetKey(Key.E, false);
        host.Run(2);
        Assert.True(inventory.CheckItemAmount(ItemObject.ItemName.HolographicConductor) > before, "the conductor did not reach the inventory");
    }
}
