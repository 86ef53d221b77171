using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Hosting;
using Nerith.Engine.Input;
using Nerith.Game.Bike;
using Nerith.Game.Content.World;
using Nerith.Game.Core;
using Nerith.Game.Enemies;
using Nerith.Game.Hud;
using Nerith.Game.Items;
using Nerith.Game.Tests.World;
using Nerith.Game.World;

namespace Nerith.Game.Tests.Enemies;

/// <summary>
/// The cockpit's drone cue, and a fight played as a rider plays it: nobody steers the drones. The rider
/// sees only the cockpit: the drone cue, the radar's pips and the lock (the enemy's dial in place of the
/// crosshair). He turns toward what they show, rides after it and taps fire while the lock holds.
/// </summary>
[Collection("Director")]
public sealed class RadarFightTests : IDisposable
{
    const float Dt = 1f / 30f;
    /// <summary>How long a rider is given from the first drone the cockpit shows.</summary>
    const float FightSeconds = 120f;
    /// <summary>About seven taps a second, as fast as a thumb taps a key for long.</summary>
    const int TapFrames = 4;

    Runtime runtime = null!;
    HeadlessHost host = null!;
    MasterWorld world = null!;
    PlayerManager walker = null!;
    EnemyManager enemies = null!;
    BikeRadar radar = null!;
    HologramsUI cockpit = null!;
    DroneCue cue = null!;

    void Launch(int seed)
    {
        MasterWorldFixture.ResetStatics();
        runtime = new Runtime(new RuntimeOptions { Seed = seed, RethrowErrors = true });
        runtime.Input.ScreenSize = new Vector2(1280f, 720f);
        SavingManager.SaveBikeComponents(ItemObject.ItemSubType.BikeWeapon, ItemObject.ItemName.Weapon);
        SavingManager.SaveBikeComponents(ItemObject.ItemSubType.BikeRadar, ItemObject.ItemName.Radar);
        SavingManager.SaveBikeComponents(ItemObject.ItemSubType.BikeShield, ItemObject.ItemName.Shield);
        // Both shields full, as after a charge at the base.
        runtime.Prefs.SetFloat(nameof(SavingManager.Prefs.CurBikeShield), 1e6f);
        runtime.Prefs.SetFloat(nameof(SavingManager.Prefs.CurPlayerShield), 1e6f);
        world = MasterWorldFixture.Create(runtime, tutorialDone: true);
        host = new HeadlessHost(runtime, Dt);
        host.Run(3);
        walker = world.Player.RequireComponent<PlayerManager>();
        enemies = world.Managers.RequireComponent<EnemyManager>();
        radar = world.Bike.RequireComponent<BikeRadar>();
        cockpit = world.Managers.RequireComponent<HologramsUI>();
        cue = world.Hud.UI.bikeUI!.RequireComponent<DroneCue>();
    }

    public void Dispose() => world?.Managers.SetActive(false);

    void Hold(Key key, bool down) => runtime.Input.SetKey(key, down);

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

    void MountAndLiftOff()
    {
        Vector3 parked = world.Bike.Transform.Position;
        world.Player.Transform.Position = parked + new Vector3(2.5f, 0.5f, 0f);
        walker.cam!.Transform.LocalEulerAngles = new Vector3(0f, -90f, 0f);
        host.Run(2);
        Hold(Key.E, true);
        host.Step();
        Hold(Key.E, false);
        host.Step();
        Assert.Equal(PlayerManager.PlayerState.Mounted, walker.curPlayerState);
        Assert.True(RunUntil(() => !Director.introSequence && !Director.disabledInput, 20f) > 0, "the lift-off never ended");
    }

    /// <summary>Where the cockpit says a drone is, from the bike's heading (radians, positive to the right); null when it shows none.</summary>
    float? ShownBearing()
    {
        if (cue.Shown) return cue.Bearing;
        for (int i = 0; i < radar.indicators.Count; i++)
        {
            SceneObject pip = radar.indicators[i];
            if (!pip.ActiveInHierarchy) continue;
            Vector3 at = pip.Transform.LocalPosition;
            return MathF.Atan2(at.X, at.Z);
        }
        return null;
    }

    /// <summary>The distance the cue reads, in metres; 0 when it reads none ("ABOVE", or not shown).</summary>
    int CuedDistance() =>
        cue.Shown && cue.label!.Value.EndsWith('m') && int.TryParse(cue.label.Value.AsSpan(0, cue.label.Value.Length - 1), out int metres) ? metres : 0;

    /// <summary>Lifted off and stopped on the plain below the base, with the spawner's drones sent away; answers the bike.</summary>
    Transform StoppedOutside()
    {
        Launch(1);
        MountAndLiftOff();
        SpawnerOff();
        Hold(Key.S, true);
        host.Run(30);
        return world.Bike.Transform;
    }

    /// <summary>A drone held still at a place, seen through one frame.</summary>
    EnemyObject HoveringDrone(Vector3 at)
    {
        EnemyObject drone = enemies.SpawnEnemy(EnemyManager.EnemyType.drone, at)!;
        drone.enemyGO!.RequireComponent<DroneMovement>().moveSpeed = 0f;
        host.Step();
        return drone;
    }

    /// <summary>For a test of one drone: the spawner's are sent far off and no more come.</summary>
    void SpawnerOff()
    {
        enemies.spawnInterval = float.MaxValue;
        foreach (EnemyObject other in enemies.spawnedEnemies)
        {
            other.enemyGO!.RequireComponent<DroneMovement>().moveSpeed = 0f;
            other.enemyGO.Transform.Position = world.Bike.Transform.Position + new Vector3(5000f, 0f, 5000f);
        }
    }

    bool Locked => cockpit.enemyHealthHologram!.SceneObject.ActiveSelf;

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(30f, 0f)]
    [InlineData(0f, -40f)]
    public void A_drone_close_overhead_is_cued_as_above_with_its_bearing_where_the_radar_gives_none(float right, float ahead)
    {
        Transform bike = StoppedOutside();
        HoveringDrone(bike.Position + bike.Right * right + bike.Forward * ahead + Vector3.UnitY * 80f);

        Assert.True(cue.Shown, "nothing in the cockpit shows the drone overhead");
        Assert.True(cue.Above);
        Assert.Equal(DroneCue.AboveText, cue.label!.Value);
        if (right == 0f && ahead == 0f)
        {
            Assert.DoesNotContain(radar.indicators, pip => pip.ActiveInHierarchy);
            return;
        }
        // Compared as directions, so just left of behind and just right of it are the same.
        float expected = MathF.Atan2(right, ahead);
        Assert.True(Vector2.Distance(new(MathF.Sin(expected), MathF.Cos(expected)), new(MathF.Sin(cue.Bearing), MathF.Cos(cue.Bearing))) < 0.1f,
            $"the cue points {cue.Bearing:F2} rad for a drone at {expected:F2} rad");
    }

    [Fact]
    public void A_drone_behind_or_ahead_is_cued_with_its_bearing_and_distance_from_the_frame_it_appears()
    {
        Transform bike = StoppedOutside();
        EnemyObject behind = HoveringDrone(bike.Position - bike.Forward * 700f + Vector3.UnitY * 80f);
        Assert.True(cue.Shown);
        Assert.False(cue.Above);
        Assert.InRange(CuedDistance(), 690, 710);
        Assert.True(MathF.Abs(cue.Bearing) > 3f, $"a drone behind is cued at {cue.Bearing:F2} rad");

        // The same drone ahead, small in the distance: cued straight ahead, not overhead.
        behind.enemyGO!.Transform.Position = bike.Position + bike.Forward * 700f + Vector3.UnitY * 40f;
        host.Step();
        Assert.True(cue.Shown);
        Assert.False(cue.Above);
        Assert.True(MathF.Abs(cue.Bearing) < 0.1f, $"a drone ahead is cued at {cue.Bearing:F2} rad");

        // Beyond the cue's range: nothing.
        behind.enemyGO.Transform.Position = bike.Position + bike.Forward * (cue.range + 50f);
        host.Step();
        Assert.False(cue.Shown, "a drone beyond the cue's range is cued");
    }

    /// <summary>
    /// Drones roam where they will and the lock takes the first in range, so a meeting can go by without a
    /// kill; what must hold is that a rider who reads the cockpit wins most of them. Each seed is one meeting.
    /// </summary>
    [Fact]
    public void A_rider_who_follows_the_radar_and_the_lock_brings_a_drone_down_within_two_minutes_of_most_meetings()
    {
        int[] seeds = [1, 3, 5, 7, 11, 13, 17, 19, 23, 29, 31];
        var outcomes = new List<string>();
        int won = 0;
        foreach (int seed in seeds)
        {
            string outcome = Fight(seed);
            world.Managers.SetActive(false);
            if (outcome.StartsWith("down", StringComparison.Ordinal)) won++;
            outcomes.Add($"seed {seed}: {outcome}");
        }
        Assert.True(won * 4 >= seeds.Length * 3, $"a drone fell in {won} of {seeds.Length} meetings:\n" + string.Join("\n", outcomes));
    }

    /// <summary>One meeting, from the first drone the cockpit shows: how it ended.</summary>
    string Fight(int seed)
    {
        Launch(seed);
        MountAndLiftOff();
        CheckZone zone = world.Bike.RequireComponent<CheckZone>();
        Hold(Key.W, true);
        Assert.True(RunUntil(() => zone.Zone == 1, 30f) > 0, "the ride north never reached zone 1");

        var seen = new HashSet<Drone>();
        bool Fallen()
        {
            foreach (EnemyObject e in enemies.spawnedEnemies) if (e.enemyGO?.GetComponent<Drone>() is Drone d) seen.Add(d);
            foreach (Drone d in seen) if (d.destroyed && d.health <= 0f) return true;
            return false;
        }
        // Stopped in zone 1, where the drones roam, until the cockpit shows one: the meeting.
        Hold(Key.W, false);
        Hold(Key.S, true);
        Assert.True(RunUntil(() => ShownBearing() != null, 180f) > 0, "no drone ever showed in the cockpit");
        Hold(Key.S, false);
        int frames = (int)(FightSeconds / Dt), tap = 0, volleys = 0, lockedFrames = 0;
        for (int frame = 0; frame < frames; frame++)
        {
            if (Fallen()) return $"down after {frame * Dt:F0} s, {volleys} volleys";
            float? bearing = ShownBearing();
            float turn = bearing ?? 0f;
            Hold(Key.D, turn > 0.08f);
            Hold(Key.A, turn < -0.08f);
            // After the drone the cockpit shows, flat out: the bike is a little faster than a drone, so a chase
            // keeps it in reach for longer than waiting for it to come by. Nothing shown: stop and wait.
            Hold(Key.W, bearing != null);
            Hold(Key.S, bearing == null);
            bool locked = Locked;
            if (locked) lockedFrames++;
            if (locked || tap > 0)
            {
                tap++;
                Hold(Key.Space, tap <= TapFrames / 2);
                if (tap == TapFrames / 2 + 1) volleys++;
                if (tap >= TapFrames) tap = 0;
            }
            host.Step();
        }
        return $"none down in {FightSeconds} s, {volleys} volleys, locked {lockedFrames * Dt:F0} s";
    }
}
