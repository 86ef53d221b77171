using static Nerith.Game.Hud.MissionLogManager;

namespace Nerith.Game.Hud;

/// <summary>
/// One step of the tutorial as the mission log enters it: its line in the log, its dialog, what it points
/// at, the gate it opens, where it is played and what the player does to end it.
/// </summary>
/// <param name="Text">The mission log's line; null leaves the log hidden.</param>
/// <param name="Arrows">The arrows shown, by number (1 is arrow1).</param>
/// <param name="Ring">The station whose ring is shown.</param>
/// <param name="Pointer">Turns the on-screen pointer on or off; null leaves it as the step before left it.</param>
/// <param name="Menu">The menu the step is played in: while it is shut, its opener is pointed at.</param>
public sealed record MissionStep(MissionStates State, string? Text, StepGoal Goal,
    StepDialog? Dialog = null, int[]? Arrows = null, StepMenu Ring = StepMenu.None, StepGate Opens = StepGate.None,
    bool? Pointer = null, StepMenu Menu = StepMenu.None, StepExtra Extra = StepExtra.None)
{
    /// <summary>
    /// The zone's radiation waits while the step is played: it asks the player to read a dialog or work the
    /// inventory, wherever they stand (out in zone 1 right after the first blueprint), not to ride.
    /// </summary>
    public bool HoldsRadiation => Goal is StepGoal.CloseDialog or StepGoal.OpenInventory || Menu == StepMenu.Inventory;
}

/// <summary>A step's dialog, shown <paramref name="Delay"/> seconds after the step begins.</summary>
public sealed record StepDialog(string Title, string Text, float Delay, MissionIconObject[] Icons);

/// <summary>What the player does to end a step; the goals read by the log are the ones that can be met before the step begins.</summary>
public enum StepGoal
{
    /// <summary>Closes the step's dialog.</summary>
    CloseDialog,
    /// <summary>Does what the subsystem of the step reports as it happens (a button, a pick-up, a full charge).</summary>
    Reported,
    /// <summary>Picks up a crystal beyond the starting kit's.</summary>
    TakeCrystal,
    /// <summary>Holds a copper and an iridium.</summary>
    HoldResources,
    OpenInventory,
    /// <summary>Walks in the base.</summary>
    WalkHome,
    /// <summary>Shuts the menu the step is played in.</summary>
    ShutMenu,
    /// <summary>Nothing: the last step goes nowhere.</summary>
    None,
}

/// <summary>The menu a step is played in (or whose station's ring it shows).</summary>
public enum StepMenu { None, Generator, Inventory, Constructor, UpgradeStation }

/// <summary>The station or the bike a step opens to the player.</summary>
public enum StepGate { None, Generator, Bike, Constructor, UpgradeStation }

/// <summary>What a step does besides its line, dialog and pointers.</summary>
public enum StepExtra
{
    None,
    /// <summary>Makes the first crystal at the base and shuts every gate.</summary>
    FirstCrystal,
    /// <summary>Makes the crystal of the shooting lesson.</summary>
    ShootingCrystal,
    /// <summary>The log's line names the recharge keys or buttons of the player's input path.</summary>
    RechargeLine,
    /// <summary>Stores the tutorial as completed and opens every gate.</summary>
    Finish,
}
