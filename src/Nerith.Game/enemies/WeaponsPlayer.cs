using Nerith.Engine.Core;
using Nerith.Engine.Diagnostics;
using Nerith.Engine.Input;
using Nerith.Engine.UI;
using Nerith.Game.Audio;
using Nerith.Game.Bike;
using Nerith.Game.Core;
using Nerith.Game.Hud;
using Nerith.Game.Items;

namespace Nerith.Game.Enemies;

/// <summary>
/// The bike's weapon: what is installed, the lock on the first enemy in range ahead, and the volley of
/// two projectiles from the muzzles, at the locked enemy or straight ahead.
/// </summary>
public sealed class WeaponsPlayer : Behaviour
{
    public enum WeaponType { Rockets = 0, HomingMissiles = 1 }

    public const float LaunchSpeed = 100f;
    const string DamageParameter = "Damage";

    public ItemData? weaponData;
    public bool hasWeapon;
    public int damage;
    public PlayerManager? playerManager;
    /// <summary>The spawner whose living enemies, in spawn order, the lock walks.</summary>
    public EnemyManager? enemyManager;
    public AudioManager? audioManager;
    public GeneralDataManager? dataManager;
    public UIManager? uiManager;
    public HologramsUI? hologramsManager;
    public Template? projectilePrefab;
    public SceneObject? projectileSpawnPoint_Left;
    public SceneObject? projectileSpawnPoint_Right;
    public EnemyObject? targetEnemy;
    public bool hasTarget;
    public int lockedEnemyIndex = -1;
    public float distanceToLockEnemy = 300f;
    public Text? testLabel;
    public WeaponType selectedWeapon = WeaponType.Rockets;

    public bool HasWeaopn => hasWeapon;
    public int Damage => damage;

    protected override void OnCreate()
    {
        SceneObject? managers = Runtime.FindWithTag("Managers");
        audioManager = managers?.GetComponent<AudioManager>();
        dataManager = managers?.GetComponent<GeneralDataManager>();
        uiManager = managers?.GetComponent<UIManager>();
        enemyManager ??= managers?.GetComponent<EnemyManager>();
        playerManager = Runtime.FindWithTag("Player")?.GetComponent<PlayerManager>();
        if (playerManager == null) Log.Warning($"{this}: no PlayerManager on the object tagged \"Player\"; the weapon never locks or fires by key");
    }

    /// <summary>Takes the installed weapon from the saved bike components; run after they are loaded.</summary>
    public void InitData()
    {
        weaponData = BikeComponentData.Installed(ItemObject.ItemSubType.BikeWeapon, dataManager, this);
        hasWeapon = weaponData != null;
        // Truncated toward zero; a value past the whole-number range is held at its top.
        damage = weaponData != null ? (int)MathF.Min(BikeComponentData.Parameter(weaponData, DamageParameter, 0f), int.MaxValue) : 0;
        Director.bikeWeaponsEnabled = hasWeapon;
        uiManager?.SetWeaponButton(hasWeapon);
    }

    protected override void Update()
    {
        if (playerManager == null || playerManager.curPlayerState != PlayerManager.PlayerState.Mounted || !hasWeapon) return;
        TargetLock();
        ControlBindings keys = ControlBindings.For(Runtime);
        if (Director.SimulatorInputType == PlayerManager.InputType.Keyboard && keys.KeyReleased(Runtime.Input, GameAction.Fire)) ShootProjectile();
        else if (Director.SimulatorInputType == PlayerManager.InputType.Controller && Runtime.Input.GetPadButtonUp(keys.PadOf(GameAction.Fire))) ShootProjectile();
    }

    /// <summary>
    /// The lock follows the enemy's record, not its place in the list: when a locked enemy goes and the
    /// list closes up, the next one is a new lock (sound and dial) even if it lands on the same place.
    /// </summary>
    void TargetLock()
    {
        EnemyObject? before = hasTarget ? targetEnemy : null;
        if (targetEnemy != null && !WeaponProjectile.Exists(targetEnemy.enemyGO))
        {
            targetEnemy.isLocked = false;
            hasTarget = false;
            targetEnemy = null;
        }

        int newIndex = -1;
        if (hasTarget && targetEnemy != null)
        {
            if (targetEnemy.distanceToPlayer >= distanceToLockEnemy)
            {
                hasTarget = false;
                targetEnemy.isLocked = false;
            }
            else newIndex = lockedEnemyIndex;
        }
        // A lock lost by range looks for the next enemy at once.
        if (!hasTarget)
        {
            List<EnemyObject>? enemies = enemyManager?.spawnedEnemies;
            for (int i = 0; enemies != null && i < enemies.Count; i++)
            {
                EnemyObject enemy = enemies[i];
                enemy.isLocked = false;
                if (!(enemy.distanceToPlayer < distanceToLockEnemy) || !(enemy.dotProduct > 0f)) continue;
                targetEnemy = enemy;
                hasTarget = true;
                enemy.isLocked = true;
                newIndex = i;
                break;
            }
        }

        EnemyObject? after = hasTarget ? targetEnemy : null;
        if (newIndex == lockedEnemyIndex && after == before) return;
        lockedEnemyIndex = newIndex;
        hologramsManager?.SetEnemyHologram(hasTarget, newIndex);
        if (hasTarget) audioManager?.PlaySound(AudioManager.Sounds.EnemyLockOn);
    }

    /// <summary>One volley: a projectile from each muzzle, at the locked enemy or straight ahead.</summary>
    public void ShootProjectile()
    {
        if (Director.disabledInput || !hasWeapon) return;
        if (testLabel != null) testLabel.Value = Diagnostic();
        if (selectedWeapon != WeaponType.HomingMissiles) return;
        SceneObject? target = null;
        if (targetEnemy is { isLocked: true })
        {
            // The locked enemy has gone since the last lock step: this volley is not fired.
            if (!WeaponProjectile.Exists(targetEnemy.enemyGO)) return;
            target = targetEnemy.enemyGO;
        }
        CreateProjectile(true, target);
        CreateProjectile(false, target);
    }

    string Diagnostic()
    {
        if (targetEnemy == null) return "targetEnemy: null Enemy Locked: false EnemyGo: false";
        return "targetEnemy: true Enemy Locked: " + (targetEnemy.isLocked ? "True" : "False") + " EnemyGo: " + (targetEnemy.enemyGO?.Name ?? "false");
    }

    void CreateProjectile(bool left, SceneObject? enemy)
    {
        SceneObject? muzzle = left ? projectileSpawnPoint_Left : projectileSpawnPoint_Right;
        if (projectilePrefab == null || muzzle == null)
        {
            Log.Error($"{this}: no projectilePrefab or {(left ? "left" : "right")} muzzle; nothing is fired");
            return;
        }
        // Under the bike's own parent, so a shift of the world carries the shot along.
        SceneObject shot = Runtime.Instantiate(projectilePrefab, muzzle.Transform.Position, muzzle.Transform.Rotation, Transform.Parent);
        WeaponProjectile? projectile = shot.GetComponent<WeaponProjectile>();
        if (projectile == null)
        {
            Log.Error($"{this}: {projectilePrefab} carries no WeaponProjectile; the shot is removed");
            Destroy(shot);
            return;
        }
        projectile.Init(selectedWeapon, LaunchSpeed, enemy);
    }

    /// <summary>An enemy went down under fire: drop the lock, and the enemy dial, until the next frame locks again.</summary>
    public void EnemyDestroyed()
    {
        hasTarget = false;
        lockedEnemyIndex = -1;
        if (targetEnemy != null) targetEnemy.isLocked = false;
        hologramsManager?.SetEnemyHologram(false, -1);
    }
}
