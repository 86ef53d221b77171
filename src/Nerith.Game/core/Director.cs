/*
 * Holds the game's shared state as plain mutable static fields, which any code can read or write
 * without a runtime or scene at hand. The static constructor fills them through Reset before the
 * first access, and the same method can be called again later to restore them. Writing a field
 * triggers nothing, so a change takes effect only when some other code next reads it. Two fields
 * mirror state kept elsewhere: GamePause sets the pause flag from the clock's holds, and
 * GameSettings sets the pass-through depth from the frame-rate cap.
 */
using Nerith.Game.Bike;
using Nerith.Game.Hud;

namespace Nerith.Game.Core;

/// <summary>
/// Process-wide switches, tutorial state and tuning constants. Every subsystem reads these directly;
/// the values outlive scene loads. <see cref="Reset"/> brings back the program-start values.
/// </summary>
public static class Director
{
    public enum GameState { Active = 0, Paused = 1 }
    public enum GameScene { Base = 0, World = 1, MainMenu = 2 }

    /// <summary>
    /// Field initialisers run before the static constructor's body, so Reset replaces this text
    /// before other code can read it.
    /// </summary>
    public static string localVersion = "";
    public static PlayerManager.InputType SimulatorInputType;
    public static bool isTutorial;
    public static MissionLogManager.MissionStates missionState;
    public static bool isShieldsTutorial;
    public static int baseEnergy;
    public static int energyPerUpgrade;
    public static bool bikeBoostEnabled;
    public static bool bikeWeaponsEnabled;
    public static float playerHeight;
    public static float playerHeightBike;
    public static float playerBikeZpos;
    /// <summary>Depth below the ground (m) past which a sunk bike counts as crashed; tied to the frame rate.</summary>
    public static float collisionPassThrough;
    /// <summary>
    /// GamePause keeps this in step with the clock: with two reasons held, releasing one leaves it
    /// true. Setting it directly changes the flag without stopping or starting time.
    /// </summary>
    public static bool paused;
    public static bool crashed;
    public static bool gameEnded;
    public static bool introSequence;
    public static bool autoThrottle;
    public static bool bikeSetSpeed;
    public static float bikeSetSpeedValue;
    public static bool bikeLockSteering;
    public static bool disabledInput;
    public static bool enemiesDisabled;
    public static int difficultyOption;
    public static bool bikeDisabled;
    public static bool generatorDisabled;
    public static bool stationDisabled;
    public static bool constructorDisabled;
    public static int energyPerCharge;
    /// <summary>
    /// GamePause does not write this, so it can differ from the paused flag.
    /// </summary>
    public static GameState gameState;
    public static GameScene curScene;
    public static int totalEnemiesToSpawn;
    public static int maxEnemiesAtOneTime;
    public static float droneLifeTime;
    public static float enemyHealth;
    public static float enemyBaseSpeed;
    public static float enemyMaxSpeed;
    public static float enemyChanceToBoostOnHit;
    public static float enemyMinBoostTime;
    public static float enemyMaxBoostTime;

    /// <summary>
    /// Gives the fields their starting values in one place. A field added above needs a line in
    /// Reset too, or it starts at its type's default and keeps its last value through a later
    /// reset.
    /// </summary>
    static Director() => Reset();

    /// <summary>Pass-through depth for a frame-rate choice: the bike sinks twice as far per frame at 30 fps.</summary>
    public static float PassThroughForFrameRate(int framesPerSecond) => framesPerSecond >= 60 ? 2.0f : 4.0f;

    /// <summary>Program-start values (also used to isolate tests).</summary>
    public static void Reset()
    {
        localVersion = GameVersion.Current;
        SimulatorInputType = PlayerManager.InputType.Keyboard;
        isTutorial = false;
        missionState = MissionLogManager.MissionStates.Dialogue_Start;
        isShieldsTutorial = false;
        baseEnergy = 100;
        energyPerUpgrade = 20;
        bikeBoostEnabled = false;
        bikeWeaponsEnabled = false;
        playerHeight = 0.8f;
        playerHeightBike = 1.32f;
        playerBikeZpos = -0.29f;
        // The depth for caps below 60, such as 30. GameSettings.ApplyFrameRate lowers it to 2 for
        // 60 and above or uncapped, so after a later Reset it stays at 4 until that runs again.
        collisionPassThrough = 4.0f;
        // Clears the flag alone; holds on the runtime's clock remain, and the next
        // GamePause.Release sets the flag from them again.
        paused = false;
        crashed = false;
        gameEnded = false;
        introSequence = false;
        autoThrottle = false;
        bikeSetSpeed = false;
        bikeSetSpeedValue = 0f;
        bikeLockSteering = false;
        disabledInput = false;
        enemiesDisabled = false;
        difficultyOption = 0;
        bikeDisabled = false;
        generatorDisabled = false;
        stationDisabled = false;
        constructorDisabled = false;
        energyPerCharge = 100;
        gameState = GameState.Active;
        curScene = GameScene.Base;
        totalEnemiesToSpawn = 4;
        maxEnemiesAtOneTime = 4;
        droneLifeTime = 180f;
        enemyHealth = 200f;
        enemyBaseSpeed = 190f;
        enemyMaxSpeed = 260f;
        enemyChanceToBoostOnHit = 0.1f;
        enemyMinBoostTime = 0.5f;
        enemyMaxBoostTime = 1.5f;
    }
}
