/*
 * Exercises the bike's weapon inside a running world: what an installed weapon switches on, which
 * inputs fire it, how a volley leaves the muzzles, and how a target is locked, held and lost. A
 * test builds an ArmedRide, may feed it hand-made EnemyObjects through SetEnemies, runs a counted
 * number of frames, then reads the weapon, the cockpit and the projectiles. Lock changes are
 * looked for after a frame has run, so the order of list change, destruction and Run is part of
 * what is tested. Some results land in static Director fields.
 */
using System.Numerics;
using Nerith.Engine.Audio;
using Nerith.Engine.Core;
using Nerith.Engine.Input;
using Nerith.Game.Audio;
using Nerith.Game.Bike;
using Nerith.Game.Core;
using Nerith.Game.Enemies;
using Nerith.Game.Items;

namespace Nerith.Game.Tests.Weapon;

/// <summary>
/// The tests read and write static Director fields. xUnit runs the classes of one collection one
/// after another, so another class in it cannot change those fields in the middle of a test.
/// </summary>
[Collection("Director")]
public sealed class WeaponsPlayerTests
{
    /// <summary>
    /// The two rows are the two states of the bike. Without the weapon the damage is 0 and a tap
    /// launches nothing; with it the damage is 5 and one tap gives 2 projectiles, one for each
    /// muzzle.
    /// </summary>
    [Theory]
    [InlineData(false, false, 0, "THROTTLE", 0)]
    [InlineData(true, true, 5, "[tap]\nSHOOT\n---\nTHROTTLE\n[hold]", 2)]
    public void What_is_installed_decides_the_button_the_crosshair_and_whether_a_tap_fires(bool installed, bool armed, int damage, string label, int shots)
    {
        using var ride = new ArmedRide(installed);

        Assert.Equal(armed, ride.Weapons.HasWeaopn);
        Assert.Equal(damage, ride.Weapons.Damage);
        Assert.Equal(armed, Director.bikeWeaponsEnabled);
        Assert.Equal(label, ride.World.UI.weaponButtonText!.Value);
        Assert.Equal(armed, ride.World.Parts.Cockpit.CrossHair.ActiveSelf);

        ride.TapFire();

        Assert.Equal(shots, ride.Projectiles().Count);
    }

    [Fact]
    public void A_volley_leaves_one_projectile_from_each_muzzle_along_the_bike_s_nose()
    {
        using var ride = new ArmedRide(installed: true);
        // Read before the shot, so the flight further down is measured against the nose as it
        // pointed at launch.
        Vector3 forward = ride.World.BikeObject.Transform.Forward;

        ride.Weapons.ShootProjectile();

        List<WeaponProjectile> shots = ride.Projectiles();
        Assert.Equal(2, shots.Count);
        Vector3 left = ride.Weapons.projectileSpawnPoint_Left!.Transform.Position;
        Vector3 right = ride.Weapons.projectileSpawnPoint_Right!.Transform.Position;
        // The order matters here: the left muzzle's projectile comes first in the list, the right
        // one second.
        Assert.Equal(left, shots[0].Transform.Position);
        Assert.Equal(right, shots[1].Transform.Position);
        foreach (WeaponProjectile shot in shots)
        {
            Assert.True(shot.didInit);
            Assert.Equal(WeaponsPlayer.WeaponType.HomingMissiles, shot.type);
            Assert.Equal(WeaponsPlayer.LaunchSpeed, shot.speed);
            Assert.Null(shot.target);
            // A dot product of 0.999 between unit vectors allows about 2.6 degrees of deviation
            // from the nose.
            Assert.True(Vector3.Dot(shot.Transform.Forward, forward) > 0.999f);
        }
        // Both projectiles are measured from the left muzzle. The dot product keeps just the part
        // along the nose, so a sideways gap between the muzzles does not count towards the 20
        // units.
        ride.World.Run(3);
        foreach (WeaponProjectile shot in ride.Projectiles())
            Assert.True(Vector3.Dot(shot.Transform.Position - left, forward) > 20f, "the projectile did not fly ahead");
    }

    [Fact]
    public void A_long_press_drives_and_fires_nothing()
    {
        using var ride = new ArmedRide(installed: true);

        ride.World.Hud.FireThrottle.Press();
        ride.World.RunSeconds(0.5f);
        // The frame after the release is needed: a tap is told from a hold when the button comes
        // up, so a wrongly fired shot would show there.
        ride.World.Hud.FireThrottle.Release();
        ride.World.Run(1);

        Assert.Empty(ride.Projectiles());
    }

    public static TheoryData<PlayerManager.InputType, bool> FirePaths => new()
    {
        // Input type, fired with the space key (else with a tap).
        { PlayerManager.InputType.Touch, false },
        { PlayerManager.InputType.Keyboard, true },
    };

    [Theory]
    [MemberData(nameof(FirePaths))]
    public void Fire_is_blocked_while_input_is_disabled(PlayerManager.InputType input, bool key)
    {
        using var ride = new ArmedRide(installed: true, input);
        // Press and release get a frame of their own on the key path, so the game sees the key go
        // down and come up again.
        void Fire()
        {
            if (!key) { ride.TapFire(); return; }
            // The key is taken from the default bindings, so the test follows a changed default
            // for Fire.
            ride.World.Hold(ControlBindings.Defaults[(int)GameAction.Fire].key);
            ride.World.Run(1);
            ride.World.Let(ControlBindings.Defaults[(int)GameAction.Fire].key);
            ride.World.Run(1);
        }

        Director.disabledInput = true;
        Fire();
        Assert.Empty(ride.Projectiles());

        // The same ride is used again. Exactly 2 projectiles, not 4, shows that the blocked
        // attempt was dropped and not kept for later.
        Director.disabledInput = false;
        Fire();
        Assert.Equal(2, ride.Projectiles().Count);
    }

    [Fact]
    public void The_space_key_fires_only_on_the_keyboard()
    {
        // The weapon is installed, so an empty list can be put down to the input type and not to
        // an unarmed bike.
        using var ride = new ArmedRide(installed: true, PlayerManager.InputType.Touch);

        ride.World.Tap(Key.Space);

        Assert.Empty(ride.Projectiles());
    }

    [Fact]
    public void Rockets_write_the_read_out_and_launch_nothing()
    {
        using var ride = new ArmedRide(installed: true);
        // Any Text will do as the read-out's target; the button's label is borrowed for it. No
        // enemy is fed in, hence the null and the two false values expected below.
        ride.Weapons.testLabel = ride.World.UI.weaponButtonText;
        ride.Weapons.selectedWeapon = WeaponsPlayer.WeaponType.Rockets;

        ride.Weapons.ShootProjectile();

        Assert.Empty(ride.Projectiles());
        Assert.Equal("targetEnemy: null Enemy Locked: false EnemyGo: false", ride.Weapons.testLabel!.Value);
    }

    // ---- the lock, fed through the enemy list ---------------------------------------------------------

    static EnemyObject Enemy(Runtime runtime, float distance, float dot) =>
        new() { enemyGO = runtime.CreateObject("Drone"), distanceToPlayer = distance, dotProduct = dot };

    /// <summary>
    /// The range limit is strict: 299.9 locks and 300 does not. The dot product must be above 0, so
    /// an enemy exactly abeam (0) or behind (-0.5) is passed over. List order beats nearness: 250
    /// away at index 0 wins over 20 away at index 1. A NaN distance fails the range test, so the
    /// search goes on to index 1.
    /// </summary>
    public static TheoryData<float[], float[], int> Locks => new()
    {
        // Distances, dot products, index locked (-1 none).
        { new[] { 300f }, new[] { 1f }, -1 },
        { new[] { 299.9f }, new[] { 0.1f }, 0 },
        { new[] { 10f }, new[] { 0f }, -1 },
        { new[] { 10f }, new[] { -0.5f }, -1 },
        { new[] { 250f, 20f }, new[] { 0.5f, 1f }, 0 },
        { new[] { 400f, 20f }, new[] { 1f, 1f }, 1 },
        { new[] { float.NaN, 20f }, new[] { 1f, 1f }, 1 },
    };

    [Theory]
    [MemberData(nameof(Locks))]
    public void The_first_enemy_in_range_ahead_is_locked(float[] distances, float[] dots, int locked)
    {
        using var ride = new ArmedRide(installed: true);
        var enemies = new List<EnemyObject>();
        for (int i = 0; i < distances.Length; i++) enemies.Add(Enemy(ride.World.Runtime, distances[i], dots[i]));
        ride.SetEnemies([.. enemies]);

        ride.World.Run(1);

        Assert.Equal(locked, ride.Weapons.lockedEnemyIndex);
        Assert.Equal(locked >= 0, ride.Weapons.hasTarget);
        // With -1 expected, no index equals it, so the loop then demands that all the enemies are
        // unlocked.
        for (int i = 0; i < enemies.Count; i++) Assert.Equal(i == locked, enemies[i].isLocked);
        // The enemy dial and the crosshair take turns: a lock shows the dial and hides the
        // crosshair.
        Assert.Equal(locked >= 0, ride.World.Parts.Cockpit.EnemyDial.SceneObject.ActiveSelf);
        Assert.Equal(locked < 0, ride.World.Parts.Cockpit.CrossHair.ActiveSelf);
    }

    [Fact]
    public void A_lock_is_held_until_the_enemy_leaves_range_and_a_volley_homes_on_it()
    {
        using var ride = new ArmedRide(installed: true);
        EnemyObject enemy = Enemy(ride.World.Runtime, 100f, 1f);
        // The lock goes by the fed distance and dot product; the drone's position matters for the
        // homing. 30 to the side at 100 along Z is about 17 degrees off that axis.
        enemy.enemyGO!.Transform.Position = ride.World.BikeObject.Transform.Position + new Vector3(30f, 0f, 100f);
        ride.SetEnemies(enemy);
        // Three frames, so the lock has to outlast the frame in which it was taken.
        ride.World.Run(3);
        Assert.True(enemy.isLocked);

        ride.Weapons.ShootProjectile();
        List<WeaponProjectile> shots = ride.Projectiles();
        Assert.All(shots, s => Assert.Same(enemy.enemyGO, s.target));
        ride.World.Run(1);
        foreach (WeaponProjectile shot in ride.Projectiles())
        {
            Vector3 to = Vector3.Normalize(enemy.enemyGO.Transform.Position - shot.Transform.Position);
            // 0.99 allows about 8 degrees between the projectile's heading and the line to its
            // target.
            Assert.True(Vector3.Dot(shot.Transform.Forward, to) > 0.99f, "the projectile does not head for its target");
        }

        // Exactly 300 is already out of range, the same limit as for taking a lock.
        enemy.distanceToPlayer = 300f;
        ride.World.Run(1);
        Assert.False(ride.Weapons.hasTarget);
        Assert.False(enemy.isLocked);
        Assert.Equal(-1, ride.Weapons.lockedEnemyIndex);
        Assert.True(ride.World.Parts.Cockpit.CrossHair.ActiveSelf);
    }

    [Fact]
    public void A_volley_at_a_locked_enemy_that_has_just_gone_is_not_fired_and_the_next_frame_drops_the_lock()
    {
        using var ride = new ArmedRide(installed: true);
        EnemyObject enemy = Enemy(ride.World.Runtime, 100f, 1f);
        ride.SetEnemies(enemy);
        ride.World.Run(1);
        Assert.True(ride.Weapons.hasTarget);

        // No frame runs between the destruction and the shot, so the weapon still holds its lock
        // on an object that is gone. The volley is then dropped, not sent off without a target.
        ride.World.Runtime.Destroy(enemy.enemyGO!);
        ride.Weapons.ShootProjectile();
        Assert.Empty(ride.Projectiles());

        ride.SetEnemies();
        ride.World.Run(1);
        Assert.False(ride.Weapons.hasTarget);
        Assert.Null(ride.Weapons.targetEnemy);
        Assert.Equal(-1, ride.Weapons.lockedEnemyIndex);

        // Once the frame has cleared the lock, the weapon fires again, and the projectiles carry
        // no target.
        ride.Weapons.ShootProjectile();
        Assert.Equal(2, ride.Projectiles().Count);
        Assert.All(ride.Projectiles(), s => Assert.Null(s.target));
    }

    [Fact]
    public void A_lock_lost_by_range_locks_the_next_enemy_in_the_same_frame()
    {
        using var ride = new ArmedRide(installed: true);
        EnemyObject first = Enemy(ride.World.Runtime, 100f, 1f);
        EnemyObject second = Enemy(ride.World.Runtime, 200f, 1f);
        ride.SetEnemies(first, second);
        ride.World.Run(1);
        Assert.Same(first, ride.Weapons.targetEnemy);
        Assert.Equal(0, ride.Weapons.lockedEnemyIndex);

        // The first enemy stays in the list at index 0, now out of range, so the second is found
        // at index 1. The single frame that follows must both drop the old lock and take the new
        // one.
        first.distanceToPlayer = 300f;
        ride.World.Run(1);

        Assert.True(ride.Weapons.hasTarget);
        Assert.Same(second, ride.Weapons.targetEnemy);
        Assert.Equal(1, ride.Weapons.lockedEnemyIndex);
        Assert.False(first.isLocked);
        Assert.True(second.isLocked);
    }

    [Fact]
    public void A_destroyed_enemy_clears_the_lock_and_the_enemy_dial()
    {
        using var ride = new ArmedRide(installed: true);
        EnemyObject enemy = Enemy(ride.World.Runtime, 100f, 1f);
        ride.SetEnemies(enemy);
        ride.World.Run(1);

        ride.SetEnemies();
        // Here the weapon is told of the loss directly, after the list has been emptied; otherwise
        // the next frame could lock the same enemy again.
        ride.Weapons.EnemyDestroyed();
        ride.World.Run(1);

        Assert.False(ride.Weapons.hasTarget);
        Assert.False(enemy.isLocked);
        Assert.Equal(-1, ride.Weapons.lockedEnemyIndex);
        Assert.False(ride.World.Parts.Cockpit.EnemyDial.SceneObject.ActiveSelf);
        Assert.True(ride.World.Parts.Cockpit.CrossHair.ActiveSelf);
    }

    /// <summary>A sound manager for the weapon whose only clip is the lock-on sound.</summary>
    static AudioManager LockOnSpeaker(ArmedRide ride, out AudioClip lockOn)
    {
        // The tests compare clip references, never the sound, so 64 silent samples are enough. The
        // out parameter hands back the very instance to compare with.
        lockOn = new AudioClip("EnemyLockOn", new float[64], 1, AudioClip.DefaultSampleRate);
        SceneObject speaker = ride.World.Runtime.CreateObject("Speaker");
        AudioManager audio = speaker.AddComponent<AudioManager>();
        audio.Source1 = speaker.AddComponent<AudioSource>();
        audio.EnemyLockOnClip = lockOn;
        audio.Init();
        ride.Weapons.audioManager = audio;
        return audio;
    }

    [Fact]
    public void The_lock_on_sound_plays_when_a_lock_is_taken_not_while_it_is_held()
    {
        using var ride = new ArmedRide(installed: true);
        AudioManager audio = LockOnSpeaker(ride, out AudioClip lockOn);
        var other = new AudioClip("Other", new float[64], 1, AudioClip.DefaultSampleRate);
        EnemyObject enemy = Enemy(ride.World.Runtime, 100f, 1f);
        ride.SetEnemies(enemy);

        ride.World.Run(1);
        Assert.Same(lockOn, audio.Source1!.Clip);
        // The other clip serves as a marker: if the lock-on sound were started again during the
        // ten frames, it would replace the marker in Source1.
        audio.Source1.Clip = other;
        ride.World.Run(10);
        Assert.Same(other, audio.Source1.Clip);

        // Losing the lock leaves the marker in place; coming back into range counts as a new lock
        // and replaces it.
        enemy.distanceToPlayer = 350f;
        ride.World.Run(1);
        Assert.Same(other, audio.Source1.Clip);
        enemy.distanceToPlayer = 100f;
        ride.World.Run(1);
        Assert.Same(lockOn, audio.Source1.Clip);
    }

    [Fact]
    public void A_weapon_installed_after_start_up_is_read_at_the_next_mount()
    {
        using var ride = new ArmedRide(installed: false);
        Assert.False(Director.bikeWeaponsEnabled);

        // What the upgrade station stores; the mount interaction reads the bike's data before each mount.
        SavingManager.SaveBikeComponents(ItemObject.ItemSubType.BikeWeapon, ItemObject.ItemName.Weapon);
        ride.World.Bike.InitBikeData();

        // No frame is run in between: reading the bike's data again is enough to switch the weapon
        // on and set its damage.
        Assert.True(Director.bikeWeaponsEnabled);
        Assert.Equal(5, ride.Weapons.Damage);
    }

    /// <summary>
    /// A health source with a fixed maximum of 200, so a test can set health and know the fraction
    /// a dial should show.
    /// </summary>
    sealed class Hull : Behaviour, IHealth
    {
        public float health = 200f;
        public float Health => health;
        public float HealthMax => 200f;
        public bool Destroyed => health <= 0f;
        public void Damage(float dmg) => health -= dmg;
        public void InitHealth() => health = 200f;
    }

    [Fact]
    public void When_the_locked_enemy_goes_quietly_the_next_one_is_a_new_lock_with_its_own_dial()
    {
        using var ride = new ArmedRide(installed: true);
        AudioManager audio = LockOnSpeaker(ride, out AudioClip lockOn);
        EnemyObject first = Enemy(ride.World.Runtime, 100f, 1f), second = Enemy(ride.World.Runtime, 150f, 1f);
        Hull firstHull = first.enemyGO!.AddComponent<Hull>(), secondHull = second.enemyGO!.AddComponent<Hull>();
        // 50 of 200 gives the 0.25 expected on the dial at the end. The first hull is full, so a
        // dial still showing the old enemy would fail.
        secondHull.health = 50f;
        ride.SetEnemies(first, second);
        ride.World.Run(1);
        HologramsUI cockpit = ride.World.Parts.Holograms;
        Assert.Same(first, ride.Weapons.targetEnemy);
        Assert.Same(firstHull, cockpit.curEnemyHealth);

        // It destroys itself: no word to the weapon, the list closes up and the second takes its place.
        ride.World.Runtime.Destroy(first.enemyGO);
        ride.SetEnemies(second);
        // Emptied, so that the clip found at the end must have been set by the second lock.
        audio.Source1!.Clip = null;
        ride.World.Run(2);

        Assert.Same(second, ride.Weapons.targetEnemy);
        // The index is 0 for both locks. A weapon that compared indices alone would see no change,
        // so the enemy, the dial and the sound are checked as well.
        Assert.Equal(0, ride.Weapons.lockedEnemyIndex);
        Assert.True(second.isLocked);
        Assert.Same(secondHull, cockpit.curEnemyHealth);
        Assert.Equal(0.25f, cockpit.lastEnemyHealth, 4);
        Assert.Same(lockOn, audio.Source1.Clip);
    }
}
