using System.Collections;
using Nerith.Engine.Core;
using Nerith.Engine.Maths;
using Nerith.Engine.Rendering;
using Nerith.Game.Core;
using Nerith.Game.Enemies;

namespace Nerith.Game.Bike;

/// <summary>
/// The cockpit: the speed dial in green while driving and amber while coasting, the cockpit frame, the
/// crosshair, the locked enemy's dial and the weapons panel. It flickers on when the rider takes the bike.
/// </summary>
public sealed class HologramsUI : Behaviour
{
    const string FlickerRoutine = "FlickerHologramsOn";
    const int DrivingColours = 1;
    const int CoastingColours = 2;

    static readonly WaitSeconds noWait = new(0f);
    static readonly WaitSeconds flickerStep = new(0.05f);

    public PlayerManager? playerManager;
    /// <summary>The spawner whose list the weapon's lock index points into.</summary>
    public EnemyManager? enemyScript;
    public bool inBase;
    public bool hasEnemyTarget;
    /// <summary>Health of the locked enemy, taken once when the lock is shown.</summary>
    public IHealth? curEnemyHealth;
    /// <summary>The health fraction last put on the dial; -1 before the first.</summary>
    public float lastEnemyHealth = -1f;
    public SceneObject? weaponsUI;
    public Hologram? speedUI;
    public SceneObject? cockpitHologram;
    public Hologram? enemyHealthHologram;
    public SceneObject? crossHair;
    /// <summary>The speed dial's colour set in use: 1 driving, 2 coasting, 0 none yet.</summary>
    public int colorIndex;
    public Material? speedHologramMat;
    public Colour speedNormal_Color = new(0f, 1f, 0f, 1f);
    public Colour speedNormal_Emmission = new(0f, 0.8f, 0.8f, 1f);
    public Colour speedSlowing_Color = new(1f, 0.78431374f, 0f, 1f);
    public Colour speedSlowing_Emmission = new(1f, 0.78431374f, 0f, 1f);
    public bool hologramsActive;

    protected override void OnCreate()
    {
        playerManager = Runtime.FindWithTag("Player")?.GetComponent<PlayerManager>();
        weaponsUI?.SetActive(false);
    }

    protected override void OnEnable() => InitializeBikeUI(false);

    protected override void Start()
    {
        inBase = Director.curScene == Director.GameScene.Base;
        if (!inBase) enemyScript ??= Runtime.FindWithTag("Managers")?.GetComponent<EnemyManager>();
    }

    /// <summary>The locked enemy's health on its dial, written only when it changed.</summary>
    protected override void Update()
    {
        if (inBase || !hasEnemyTarget || curEnemyHealth == null || enemyHealthHologram == null) return;
        float max = curEnemyHealth.HealthMax;
        float fraction = max > 0f ? curEnemyHealth.Health / max : 0f;
        if (fraction == lastEnemyHealth) return;
        lastEnemyHealth = fraction;
        enemyHealthHologram.SetValue(Hologram.HologramValue.FillPacman, fraction);
    }

    /// <summary>Cockpit on (flickering up) for a rider, off for a walker.</summary>
    public void InitializeBikeUI(bool isMounted)
    {
        // A flicker still running would switch the cockpit back on after it was turned off.
        StopRoutine(FlickerRoutine);
        hologramsActive = isMounted;
        if (isMounted)
        {
            SetActive(enemyHealthHologram, false);
            crossHair?.SetActive(Director.bikeWeaponsEnabled);
            StartRoutine(FlickerHologramsOn(), FlickerRoutine);
            return;
        }
        ShowDial(false);
        crossHair?.SetActive(false);
    }

    IEnumerator FlickerHologramsOn()
    {
        yield return noWait;
        ShowDial(true);
        yield return flickerStep;
        ShowDial(false);
        yield return flickerStep;
        ShowDial(true);
        yield return flickerStep;
        ShowDial(false);
        yield return flickerStep;
        ShowDial(true);
    }

    void ShowDial(bool shown)
    {
        SetActive(speedUI, shown);
        cockpitHologram?.SetActive(shown);
    }

    /// <summary>The speed dial, fed every frame by the player's bike: fill by speed, colours by throttle.</summary>
    public void SetCockpitUI(float speedValue, float throttleValue)
    {
        if (!hologramsActive || speedUI == null) return;
        speedUI.SetValue(Hologram.HologramValue.FillClock, speedValue);
        int colours = throttleValue > 0f ? DrivingColours : CoastingColours;
        if (colours == colorIndex) return;
        // The dial's own material copy, made by the dial the first time it was fed.
        speedHologramMat ??= speedUI.cachedMat;
        if (speedHologramMat == null) return;
        bool driving = colours == DrivingColours;
        speedHologramMat.SetColour(Material.ColorName, driving ? speedNormal_Color : speedSlowing_Color);
        speedHologramMat.SetColour(Material.EmissionAlias, driving ? speedNormal_Emmission : speedSlowing_Emmission);
        colorIndex = colours;
    }

    /// <summary>
    /// The weapon's lock: the enemy dial instead of the crosshair while a target is held. The health is
    /// taken from the spawner's list at <paramref name="enemyIndex"/> now and held by reference, so a later
    /// reshuffle of the list cannot move the dial onto another enemy.
    /// </summary>
    public void SetEnemyHologram(bool hasTarget, int enemyIndex)
    {
        SetActive(enemyHealthHologram, hasTarget);
        hasEnemyTarget = hasTarget;
        crossHair?.SetActive(!hasTarget);
        lastEnemyHealth = -1f;
        curEnemyHealth = null;
        if (!hasTarget) return;
        enemyScript ??= Runtime.FindWithTag("Managers")?.GetComponent<EnemyManager>();
        List<EnemyObject>? enemies = enemyScript?.spawnedEnemies;
        if (enemies != null && enemyIndex >= 0 && enemyIndex < enemies.Count) curEnemyHealth = enemies[enemyIndex].enemyGO?.GetComponent<IHealth>();
    }

    public void ShowWeaponsUI(bool show) => weaponsUI?.SetActive(show);

    static void SetActive(Component? c, bool on) => c?.SceneObject.SetActive(on);
}
