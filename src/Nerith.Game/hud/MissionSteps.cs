/*
 * Holds the tutorial's script as data: what each step shows, which gate it opens, where it is
 * played and what ends it. MissionLogManager drives it: on entering a step it calls Of for the row
 * and applies the row's columns, and its Update reads the same row to point at a menu the player
 * has shut. SetGates asks OpenedAt for each gate's first step and disables the gate while the
 * current step comes earlier. Nothing here changes at run time; progress lives in
 * Director.missionState and the stored index.
 */
using static Nerith.Game.Hud.MissionLogManager.MissionStates;

namespace Nerith.Game.Hud;

/// <summary>
/// The tutorial's steps, one row each in the order they are played: the row of a step is at the step's
/// index, so the mission log reads a step's row without searching.
/// </summary>
public static class MissionSteps
{
    /// <summary>
    /// Lines shared by a dialog step and the step after it, such as Dialogue_Start and
    /// CrystalArrow, so the log's text stays the same when the dialog closes.
    /// </summary>
    const string CollectCrystalLine = "Collect Energy Crystal";
    const string OpenGeneratorLine = "Open Energy Generator";
    /// <summary>
    /// This line and the closing one serve two lessons, shields (steps 7 and 9) and blueprint
    /// (steps 12 and 14), so a change of wording shows in both.
    /// </summary>
    const string OpenInventoryLine = "Open Inventory";
    const string CloseInventoryLine = "Close Inventory";
    /// <summary>
    /// The amounts are only text. The step ends through StepGoal.HoldResources, which checks for
    /// one copper and one iridium by itself, so new amounts here must be matched there and in the
    /// dialog's icons.
    /// </summary>
    const string CollectResourcesLine = "Collect Resources. 1x Iridium and 1x Copper";
    const string GoToStationLine = "Go To EVA Upgrade Station";
    const string ShootCrystalsLine = "Shoot Energy Crystals";

    /// <summary>
    /// Must stay above the rows: static fields are initialised in textual order, so below them each
    /// dialog using it would capture null, and MissionDialog.Fill reads the list's Count.
    /// </summary>
    static readonly MissionIconObject[] noIcons = [];

    /// <summary>
    /// A row's position must equal its state's enum value, since Of indexes by that value and
    /// IncreaseIndex adds one to it. The value is also what is stored, so inserting a step in the
    /// middle changes what later stored indices mean. A CloseDialog row needs a Dialog, or closing
    /// the panel has no recorded step to advance. A ShutMenu row needs a Menu, or it counts as done
    /// on entry and is skipped. Pointer carries over: CrystalArrow turns it on and it stays on
    /// until Dialogue_CrystalCollected sets false.
    /// </summary>
    static readonly MissionStep[] rows =
    [
        new(Dialogue_Start, CollectCrystalLine, StepGoal.CloseDialog, Extra: StepExtra.FirstCrystal,
            Dialog: new("RADIATION", "Planet Nerith is covered in dangerous radiation. To survive you need shields! To charge your shields you need energy from Energy Crystals. Collect nearby crystal.", 0f, noIcons)),
        new(CrystalArrow, CollectCrystalLine, StepGoal.TakeCrystal, Pointer: true),
        new(Dialogue_CrystalCollected, OpenGeneratorLine, StepGoal.CloseDialog, Pointer: false,
            Dialog: new("Energy Generator", "Use Energy Generator to convert crystals to Energy.", 2f, [new("Generator", "Generator", 0)])),
        new(GeneratorOpenWait, OpenGeneratorLine, StepGoal.Reported, Ring: StepMenu.Generator, Opens: StepGate.Generator),
        new(GeneratorOpened, "Create Energy Cell", StepGoal.Reported, Arrows: [1], Menu: StepMenu.Generator),
        new(CellCreated, "Close Generator", StepGoal.ShutMenu, Arrows: [2], Menu: StepMenu.Generator),
        new(Dialogue_Shields, "Shields", StepGoal.CloseDialog,
            Dialog: new("SHIELDS", "To explore the world, you need to recharge your shields that protect you against dangerous Radiation.", 1f, noIcons)),
        new(InventoryOpen_Shields, OpenInventoryLine, StepGoal.OpenInventory, Arrows: [3]),
        new(RechargeShields, null, StepGoal.Reported, Arrows: [4, 5], Menu: StepMenu.Inventory, Extra: StepExtra.RechargeLine),
        new(InventoryClose_Shields, CloseInventoryLine, StepGoal.ShutMenu, Arrows: [7], Menu: StepMenu.Inventory),
        new(Dialogue_MountBike, "Mount Bike", StepGoal.CloseDialog, Opens: StepGate.Bike,
            Dialog: new("MOUNT BIKE", "Shields are recharged, you can drive your bike. Walk towards the bike and press Mount button.", 0f, noIcons)),
        new(CollectBP, "Drive Bike and Collect First Blueprint", StepGoal.Reported, Pointer: true),
        new(InventoryOpen_BP, OpenInventoryLine, StepGoal.OpenInventory, Arrows: [3], Pointer: false),
        new(Inventory_BPSection, "Open Blueprint Section", StepGoal.Reported, Arrows: [6], Menu: StepMenu.Inventory),
        new(InventoryClose_BPSection, CloseInventoryLine, StepGoal.ShutMenu, Arrows: [7], Menu: StepMenu.Inventory),
        new(Dialogue_Resources, CollectResourcesLine, StepGoal.CloseDialog,
            Dialog: new("RESOURCES FOR WEAPON", "To craft the weapon, collect required resources. You need 1x Iridium and 1x Copper. They lie out past the safe zone, where your shields drain: ride close, get off and pick them up on foot.", 0.5f,
                [new("Iridium", "Iridium", 1), new("Copper", "Copper", 1)])),
        new(CollectResources, CollectResourcesLine, StepGoal.HoldResources),
        new(Dialogue_Base, "Go back to your base.", StepGoal.CloseDialog,
            Dialog: new("RESOURCES COLLECTED", "Go Back to base where you can create Weapon component. To go to Base, follow this icon", 1f, [new("Base", "Home", 0)])),
        new(GoingToBase, "Go back to your base", StepGoal.WalkHome),
        new(Dialogue_GoToConstructor, "Open Constructor", StepGoal.CloseDialog, Opens: StepGate.Constructor,
            Dialog: new("OPEN CONSTRUCTOR", "Open Constructing Station to create Weapon Component", 0.5f, [new("Constructor", "Constructor", 0)])),
        new(Constructor_BikeSection, "Open Constructor and Select Bike Section", StepGoal.Reported, Arrows: [8], Ring: StepMenu.Constructor),
        new(Constructor_SelectWeapon, "Select Weapon Blueprint", StepGoal.Reported, Arrows: [9], Menu: StepMenu.Constructor),
        new(ConstructWeapon, "Press Construct Button to create Weapon Component", StepGoal.Reported, Arrows: [10], Menu: StepMenu.Constructor),
        new(CloseConstructor, "Close Constructor", StepGoal.ShutMenu, Arrows: [11], Menu: StepMenu.Constructor),
        new(Dialogue_InstallWeapon, GoToStationLine, StepGoal.CloseDialog,
            Dialog: new("INSTALL WEAPON COMPONENT", "To install new Weapon component, go to Upgrade Station.", 0.5f, [new("Upgrade Station", "Station", 0)])),
        new(GoToRepairStation, GoToStationLine, StepGoal.Reported, Ring: StepMenu.UpgradeStation, Opens: StepGate.UpgradeStation),
        new(RepairStation_SelectWeapon, "Select Weapon Component", StepGoal.Reported, Arrows: [12], Menu: StepMenu.UpgradeStation),
        new(RepairStation_InstallWeapon, "Press Install Component Button", StepGoal.Reported, Arrows: [13], Menu: StepMenu.UpgradeStation),
        new(Inventory_SelectWeapon, "Select Weapon Component in your Inventory", StepGoal.Reported, Arrows: [14], Menu: StepMenu.UpgradeStation),
        new(Inventory_UseWeapon, "Press Use Button", StepGoal.Reported, Arrows: [15], Menu: StepMenu.UpgradeStation),
        new(RepairStation_CloseWeapon, "Close Weapon Component", StepGoal.ShutMenu, Arrows: [16], Menu: StepMenu.UpgradeStation),
        new(RepairStation_Close, "Close Upgrade Station", StepGoal.ShutMenu, Arrows: [17], Menu: StepMenu.UpgradeStation),
        new(Dialogue_ShootCrystals, ShootCrystalsLine, StepGoal.CloseDialog,
            Dialog: new("SHOOT ENERGY CRYSTALS", "You can use your weapon to shoot and collect crystals. Tap Throttle Button to Shoot.", 1f, noIcons)),
        new(ShootCrystals, ShootCrystalsLine, StepGoal.Reported, Pointer: true, Extra: StepExtra.ShootingCrystal),
        new(Dialogue_CrystalsChain, "Crystals Chain", StepGoal.CloseDialog, Pointer: false,
            Dialog: new("ENERGY CRYSTALS CHAIN", "If you shoot crystals in quick succession, you can earn extra crystals.", 1f, noIcons)),
        new(TutorialCompleted, null, StepGoal.CloseDialog,
            Dialog: new("TUTORIAL COMPLETED", "You can now explore the world on your own, find new blueprints and uncover hidden mysteries on this planet.", 1f, noIcons)),
        new(TutorialClose, null, StepGoal.None, Extra: StepExtra.Finish),
    ];

    /// <summary>
    /// Exposes the table itself, not a copy, in play order: the element at index 3 is
    /// GeneratorOpenWait.
    /// </summary>
    public static IReadOnlyList<MissionStep> All => rows;

    /// <summary>The row of a step.</summary>
    public static MissionStep Of(MissionLogManager.MissionStates state) => rows[(int)state];

    /// <summary>The first step from which a gate stays open.</summary>
    public static MissionLogManager.MissionStates OpenedAt(StepGate gate)
    {
        // The first match wins, so a second row opening the same gate would not move its
        // threshold. For the Bike gate this gives Dialogue_MountBike (10): the bike is disabled at
        // step 9 and enabled from step 10 on. StepGate.None matches the very first row, as its
        // Opens is left at the default.
        foreach (MissionStep step in rows)
            if (step.Opens == gate) return step.State;
        // Reached when no row names the gate. SetGates looks up all four gates during
        // MissionLogManager.Init, even with the tutorial over, so dropping a gate's only Opens
        // from the rows fails at start-up.
        throw new ArgumentException($"No tutorial step opens {gate}", nameof(gate));
    }
}
