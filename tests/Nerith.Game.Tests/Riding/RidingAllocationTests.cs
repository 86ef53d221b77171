using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Input;
using Nerith.Game.Bike;
using Nerith.Game.Content.World;
using Nerith.Game.Core;
using Nerith.Game.Enemies;
using Nerith.Game.Items;
using Nerith.Game.Tests.World;
using Nerith.Tests.Shared;

namespace Nerith.Game.Tests.Riding;

[Collection("Director")]
public sealed class RidingAllocationTests : IDisposable
{
    const float Dt = 1f / 60f;
    Runtime runtime = null!;
    MasterWorld world = null!;

    public void Dispose() => world?.Managers.SetActive(false);

    void Frames(int n)
    {
        for (int i = 0; i < n; i++) runtime.Step(Dt);
    }

    /// <summary>
    /// Mounted through the prompt, lifted off, riding full throttle in circles on "Master" with four drones
    /// about the rider. The circles cross the border of zone 1 with empty shields, so the radiation countdown
    /// starts and stops every few seconds.
    /// </summary>
    [Fact]
    public void Riding_circles_on_Master_with_four_drones_allocates_nothing_per_frame()
    {
        MasterWorldFixture.ResetStatics();
        runtime = new Runtime(new RuntimeOptions { Seed = 1, RethrowErrors = true });
        SavingManager.SaveBikeComponents(ItemObject.ItemSubType.BikeWeapon, ItemObject.ItemName.Weapon);
        world = MasterWorldFixture.Create(runtime, tutorialDone: true);
        Frames(3);
        Vector3 parked = world.Bike.Transform.Position;
        world.Player.Transform.Position = new Vector3(parked.X + 2.5f, parked.Y + 0.5f, parked.Z);
        PlayerManager walker = world.Player.RequireComponent<PlayerManager>();
        walker.cam!.Transform.LocalEulerAngles = new Vector3(0f, -90f, 0f);
        Frames(3);
        runtime.Input.SetKey(Key.E, true);
        Frames(1);
        runtime.Input.SetKey(Key.E, false);
        for (int i = 0; i < 60 * 20 && (Director.introSequence || Director.disabledInput); i++) Frames(1);
        runtime.Input.SetKey(Key.W, true);
        runtime.Input.SetKey(Key.D, true);
        Frames(600);
        Assert.Equal(PlayerManager.PlayerState.Mounted, walker.curPlayerState);

        // A hit's spurt of speed would start a routine; nothing may start one by chance here.
        Director.enemyChanceToBoostOnHit = 0f;
        EnemyManager enemies = world.Managers.RequireComponent<EnemyManager>();
        Vector3 at = world.Bike.Transform.Position;
        while (enemies.spawnedEnemies.Count < 4)
            enemies.SpawnEnemy(EnemyManager.EnemyType.drone, at + new Vector3(150f * enemies.spawnedEnemies.Count - 200f, 80f, 250f));

        // The warm-up: the countdown settles at its shortest, every distance label of the circles is made,
        // and the drones have asked for their paths.
        Frames(60 * 40);
        // Entering radiation logs its countdown, a new line each time; that comes once in several seconds
        // and leaves most two-second passes untouched.
        long quietest = SteadyAllocation.Quietest(() => Frames(120), passes: 6);

        Assert.Equal(PlayerManager.PlayerState.Mounted, walker.curPlayerState);
        Assert.Equal(4, enemies.spawnedEnemies.Count);
        Assert.Equal(0, quietest);
    }
}
