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
/// A fight played as a rider plays it: nobody steers the drones. The rider sees only the cockpit: the
/// radar's pips, the cue for a drone overhead and the lock (the enemy's dial in place of the crosshair).
/// He turns toward what they show, keeps the throttle open and taps fire while the lock holds.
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

    bool Locked => cockpit.enemyHealthHologram!.SceneObject.ActiveSelf;

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(30f, 0f)]
    [InlineData(0f, -40f)]
    public void A_drone_close_overhead_is_cued_as_above_with_its_bearing_where_the_radar_gives_none(float right, float ahead)
    {
        Launch(1);
        MountAndLiftOff();
        Hold(Key.S, true);
        host.Run(30);
        Transform bike = world.Bike.Transform;
        Vector3 over = bike.Position + bike.Right * right + bike.Forward * ahead + Vector3.UnitY * 80f;
        EnemyObject drone = enemies.SpawnEnemy(EnemyManager.EnemyType.drone, over)!;
        drone.enemyGO!.RequireComponent<DroneMovement>().moveSpeed = 0f;
        host.Step();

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

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(5)]
    [InlineData(7)]
    [InlineData(11)]
    public void A_rider_who_follows_the_radar_and_the_lock_brings_a_drone_down_within_two_minutes_of_meeting_it(int seed)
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
        Assert.True(RunUntil(() => ShownBearing() != null, 180f) > 0, "no drone ever showed on the radar");
        Hold(Key.S, false);
        int frames = (int)(FightSeconds / Dt), tap = 0, volleys = 0, lockedFrames = 0;
        for (int frame = 0; frame < frames && !Fallen(); frame++)
        {
            float? bearing = ShownBearing();
            float turn = bearing ?? 0f;
            Hold(Key.D, turn > 0.08f);
            Hold(Key.A, turn < -0.08f);
            // Nothing shown: stop and wait where the drones roam rather than ride off out of their zone.
            // Ride at a drone that is far off; facing one that is near, stop and let it come through the lock ahead.
            bool facing = bearing != null && MathF.Abs(turn) < 0.5f;
            bool far = CuedDistance() > 600;
            Hold(Key.W, bearing != null && (!facing || far));
            Hold(Key.S, bearing == null || (facing && !far));
            bool locked = Locked;
            if (locked) lockedFrames++;
            if (locked || tap > 0)
            {
                tap++;
                Hold(WeaponsPlayer.FireKey, tap <= TapFrames / 2);
                if (tap == TapFrames / 2 + 1) volleys++;
                if (tap >= TapFrames) tap = 0;
            }
            host.Step();
        }
        Assert.True(Fallen(), $"no drone fell in {FightSeconds} s of following the cockpit ({volleys} volleys, locked {lockedFrames * Dt:F0} s)");
    }
}
