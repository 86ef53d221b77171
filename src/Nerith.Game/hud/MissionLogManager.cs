using System.Collections;
using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Diagnostics;
using Nerith.Engine.UI;
using Nerith.Game.Bike;
using Nerith.Game.Core;
using Nerith.Game.Items;
using Nerith.Game.World;
using ItemName = Nerith.Game.Items.ItemObject.ItemName;
using Nerith.Game.Services;

namespace Nerith.Game.Hud;

/// <summary>
/// The tutorial mission log. Leads a new player through the first loop one step at a time: each step
/// shows its mission text, its arrows or rings and perhaps a dialog, and opens the station or bike
/// gate whose lesson it is. The subsystems move it on by calling <see cref="IncreaseIndex"/> at the
/// step they complete; the step is stored under "MissionState" so a new launch resumes it.
/// </summary>
public sealed class MissionLogManager : Behaviour
{
    /// <summary>The tutorial's steps in order; the value is also the step's index.</summary>
    public enum MissionStates
    {
        Dialogue_Start = 0, CrystalArrow = 1, Dialogue_CrystalCollected = 2, GeneratorOpenWait = 3, GeneratorOpened = 4,
        CellCreated = 5, Dialogue_Shields = 6, InventoryOpen_Shields = 7, RechargeShields = 8, InventoryClose_Shields = 9,
        Dialogue_MountBike = 10, CollectBP = 11, InventoryOpen_BP = 12, Inventory_BPSection = 13, InventoryClose_BPSection = 14,
        Dialogue_Resources = 15, CollectResources = 16, Dialogue_Base = 17, GoingToBase = 18, Dialogue_GoToConstructor = 19,
        Constructor_BikeSection = 20, Constructor_SelectWeapon = 21, ConstructWeapon = 22, CloseConstructor = 23,
        Dialogue_InstallWeapon = 24, GoToRepairStation = 25, RepairStation_SelectWeapon = 26, RepairStation_InstallWeapon = 27,
        Inventory_SelectWeapon = 28, Inventory_UseWeapon = 29, RepairStation_CloseWeapon = 30, RepairStation_Close = 31,
        Dialogue_ShootCrystals = 32, ShootCrystals = 33, Dialogue_CrystalsChain = 34, TutorialCompleted = 35, TutorialClose = 36,
    }

    public const int ArrowCount = 17;
    const string DialogRoutine = "MissionDialog";
    /// <summary>Where the crystal of the shooting lesson appears, from the world root.</summary>
    public static readonly Vector3 ShootCrystalOffset = new(-45f, 298f, 598f);

    public const string ShieldsNoticeTitle = "NO SHIELDS";
    public const string ShieldsNoticeText = "You died, because you ran out of shields. You need to recharge your shields with Energy. To get energy, collect crystals around base and convert them in the Generator.";

    public ResourceManager? resourceManager;
    public GeneralDataManager? dataManager;
    public UIManager? uiManager;
    public SceneObject? worldParent;
    /// <summary>arrow1 … arrow17: pulsing arrows at the buttons of each lesson (index 0 is arrow1).</summary>
    public readonly SceneObject?[] arrows = new SceneObject?[ArrowCount];
    public SceneObject? generatorRing, constructorRing, stationRing;
    public SceneObject? endDialog;
    public MissionDialog? missionDialog;
    /// <summary>The shields death notice has its own panel, so a tutorial dialog cannot overwrite it (nor it one).</summary>
    public MissionDialog? shieldsDialog;
    public SceneObject? missionLogTextBox;
    public Text? missionLogText;
    public Transform? crystalPos;
    /// <summary>The death notice of the shields lesson is on screen.</summary>
    public bool shieldsDialogOn;
    /// <summary>The recharge lesson's line, naming the keys or buttons of the input path the HUD was built for.</summary>
    public string rechargeText = "Hold Button to Recharge Shields";

    /// <summary>The step whose dialog is on screen (or on its way); only closing that dialog in that step advances.</summary>
    MissionStates? dialogState;

    // What the steps' goals are read from: the player's items, the menus and where the player is.
    InventoryManager? inventory;
    Manager? hub;
    ConstructorManager? constructor;
    RepairStationManager? station;

    static readonly MissionIconObject[] noIcons = [];

    // ---- start-up -----------------------------------------------------------------------------------

    /// <summary>Called by the world hub after the player and before the shields.</summary>
    public void Init()
    {
        resourceManager = GetComponent<ResourceManager>();
        dataManager = GetComponent<GeneralDataManager>();
        uiManager = GetComponent<UIManager>();
        inventory = GetComponent<InventoryManager>();
        hub = GetComponent<Manager>();
        constructor = GetComponent<ConstructorManager>();
        station = GetComponent<RepairStationManager>();
        HideEverything();
        shieldsDialog?.SceneObject.SetActive(false);
        if (Director.isTutorial) Resume(ResumeAt(Director.missionState));
        SetGates(Director.isTutorial ? Director.missionState : MissionStates.TutorialClose);
        if (!Director.isTutorial) return;
        // The first crystal was made with the run that showed its dialog; a run resumed at its lesson makes it
        // again, or the pointer would lead to an empty floor and the lesson could not be finished.
        if (Director.missionState == MissionStates.CrystalArrow && crystalPos != null) CreateCrystal(crystalPos.Position);
        EnterState(Director.missionState);
    }

    /// <summary>
    /// The station and bike gates as they stand at a step: each opens at its lesson and stays open, so a
    /// player resuming the tutorial finds exactly the stations they have already been taught.
    /// </summary>
    public static void SetGates(MissionStates state)
    {
        Director.generatorDisabled = state < MissionSteps.OpenedAt(StepGate.Generator);
        Director.bikeDisabled = state < MissionSteps.OpenedAt(StepGate.Bike);
        Director.constructorDisabled = state < MissionSteps.OpenedAt(StepGate.Constructor);
        Director.stationDisabled = state < MissionSteps.OpenedAt(StepGate.UpgradeStation);
    }

    static void Open(StepGate gate)
    {
        switch (gate)
        {
            case StepGate.Generator: Director.generatorDisabled = false; break;
            case StepGate.Bike: Director.bikeDisabled = false; break;
            case StepGate.Constructor: Director.constructorDisabled = false; break;
            case StepGate.UpgradeStation: Director.stationDisabled = false; break;
        }
    }

    /// <summary>
    /// Where a run picks up a stored step. A run starts on foot in the base with every menu shut, so a
    /// step half-way through a station's menu starts over at the step that opens the menu, and the way
    /// home counts as done. Every other step resumes as it was.
    /// </summary>
    public static MissionStates ResumeAt(MissionStates stored) =>
        stored == MissionStates.Dialogue_Base ? MissionStates.GoingToBase : FallBack(stored, constructorOpen: false, stationOpen: false, inventoryOpen: false);

    /// <summary>
    /// A step half-way through a menu whose menu is shut: the choices made in it are gone (the bike tab,
    /// the blueprint, the weapon's place, the station's question), so the lesson goes back to the step
    /// that makes them again.
    /// </summary>
    static MissionStates FallBack(MissionStates state, bool constructorOpen, bool stationOpen, bool inventoryOpen) => state switch
    {
        MissionStates.Constructor_SelectWeapon or MissionStates.ConstructWeapon when !constructorOpen => MissionStates.Constructor_BikeSection,
        MissionStates.RepairStation_InstallWeapon when !stationOpen => MissionStates.RepairStation_SelectWeapon,
        MissionStates.Inventory_SelectWeapon or MissionStates.Inventory_UseWeapon when !inventoryOpen =>
            stationOpen ? MissionStates.RepairStation_InstallWeapon : MissionStates.RepairStation_SelectWeapon,
        _ => state,
    };

    void Resume(MissionStates state)
    {
        MissionStates stored = Director.missionState;
        if (state != stored) MoveTo(state);
        Log.Info($"Tutorial step {state} (stored {stored})");
    }

    public static int StateToIndex(MissionStates state) => (int)state;

    /// <summary>The step at a stored index; an index that names no step starts the tutorial over.</summary>
    public static MissionStates IndexToState(int index)
    {
        if (Enum.IsDefined(typeof(MissionStates), index)) return (MissionStates)index;
        Log.Warning($"Stored mission index {index} names no tutorial step; starting at {MissionStates.Dialogue_Start}");
        return MissionStates.Dialogue_Start;
    }

    // ---- advancing ----------------------------------------------------------------------------------

    /// <summary>The tutorial is being played at <paramref name="state"/>.</summary>
    public static bool IsCurrent(MissionStates state) => Director.isTutorial && Director.missionState == state;

    /// <summary>The tutorial's current step holds the zone's radiation: the shields neither drain nor count down.</summary>
    public static bool RadiationHeld => Director.isTutorial && MissionSteps.Of(Director.missionState).HoldsRadiation;

    /// <summary>A subsystem did what <paramref name="state"/> waits for: <paramref name="stepDone"/> moves the tutorial on if that step is the current one.</summary>
    public static void Report(MissionStates state, Action? stepDone)
    {
        if (IsCurrent(state)) stepDone?.Invoke();
    }

    /// <summary>Moves to the next step, stores it and enters it; the last step goes nowhere.</summary>
    public void IncreaseIndex()
    {
        if (Director.missionState >= MissionStates.TutorialClose) return;
        MissionStates next = IndexToState(StateToIndex(Director.missionState) + 1);
        MoveTo(next);
        Log.Info($"Tutorial step {next}");
        EnterState(next);
    }

    /// <summary>Makes a step the current one and stores it at once.</summary>
    void MoveTo(MissionStates state)
    {
        Director.missionState = state;
        Runtime.Prefs.SetInt(nameof(SavingManager.Prefs.MissionState), StateToIndex(state));
        // A step reached is kept even if the game is killed before it quits cleanly (or while entering it).
        Runtime.Prefs.Flush();
    }

    /// <summary>The one way back: a lesson half-way through a menu the player shut starts again where the menu's choices are made.</summary>
    void GoBackTo(MissionStates state)
    {
        MissionStates left = Director.missionState;
        MoveTo(state);
        Log.Info($"Tutorial step {state} (back from {left}, its menu was shut)");
        EnterState(state);
    }

    /// <summary>The finish button of the last dialog.</summary>
    public void FinishTutorial() => IncreaseIndex();

    /// <summary>The dialog's close button: advances only when the step that opened the dialog is still the current one.</summary>
    public void CloseDialog()
    {
        missionDialog?.SceneObject.SetActive(false);
        MissionStates? opener = dialogState;
        dialogState = null;
        if (Director.isTutorial && opener == Director.missionState) IncreaseIndex();
    }

    // ---- the shields lesson -------------------------------------------------------------------------

    /// <summary>The death notice of the shields lesson, shown at once on its own panel.</summary>
    public void ShieldsTutorial()
    {
        if (shieldsDialog == null) return;
        shieldsDialog.SceneObject.SetActive(true);
        shieldsDialog.Fill(ShieldsNoticeTitle, ShieldsNoticeText, noIcons);
        shieldsDialogOn = true;
    }

    /// <summary>The death notice's close button: the shields lesson is over for good.</summary>
    public void CloseShieldsDialog()
    {
        shieldsDialog?.SceneObject.SetActive(false);
        if (!shieldsDialogOn) return;
        shieldsDialogOn = false;
        Runtime.Prefs.SetInt(nameof(SavingManager.Prefs.TutorialShields), 1);
        Director.isShieldsTutorial = false;
        Runtime.Prefs.Flush();
    }

    // ---- dialogs ------------------------------------------------------------------------------------

    /// <summary>Shows the dialog after <paramref name="timer"/> seconds, on behalf of the current step.</summary>
    public void OpenDialog(string title, string mainText, IReadOnlyList<MissionIconObject> icons, float timer)
    {
        dialogState = Director.missionState;
        if (timer <= 0f) ShowDialog(title, mainText, icons);
        else StartRoutine(DialogAfter(title, mainText, icons, timer), DialogRoutine);
    }

    IEnumerator DialogAfter(string title, string mainText, IReadOnlyList<MissionIconObject> icons, float timer)
    {
        yield return new WaitSeconds(timer);
        ShowDialog(title, mainText, icons);
    }

    void ShowDialog(string title, string mainText, IReadOnlyList<MissionIconObject> icons)
    {
        if (missionDialog == null) return;
        missionDialog.SceneObject.SetActive(true);
        missionDialog.Fill(title, mainText, icons);
    }

    /// <summary>The dialog is on screen now (a delayed one counts once it has appeared).</summary>
    public bool DialogShown => missionDialog != null && missionDialog.SceneObject.ActiveSelf;

    // ---- what the player has already done ----------------------------------------------------------

    bool MenuOpen(StepMenu menu) => menu switch
    {
        StepMenu.Generator => hub?.generatorManager?.isActive == true,
        StepMenu.Inventory => uiManager?.InventoryOpened == true,
        StepMenu.Constructor => constructor?.isActive == true,
        StepMenu.UpgradeStation => station?.isActive == true,
        _ => false,
    };

    /// <summary>What opens a menu, pointed at while a step played in it finds it shut.</summary>
    SceneObject? OpenerOf(StepMenu menu) => menu == StepMenu.Inventory ? arrows[2] : RingOf(menu);

    SceneObject? RingOf(StepMenu menu) => menu switch
    {
        StepMenu.Generator => generatorRing,
        StepMenu.Constructor => constructorRing,
        StepMenu.UpgradeStation => stationRing,
        _ => null,
    };

    bool Holds(ItemName name) => inventory != null && inventory.CheckForItem(ItemObject.ItemType.Resource, null, name, 1, false);

    bool WalkingInBase => hub?.playerScript is PlayerManager walker
        && walker.curPlayerLocation == PlayerManager.PlayerLocation.Base && walker.curPlayerState == PlayerManager.PlayerState.Walking;

    /// <summary>
    /// A step whose goal is met as it begins: the player got ahead of the lesson (took the crystal while
    /// the first dialog was up, opened the inventory before being asked) or a run resumed past it. The
    /// subsystems only report the moment a goal is reached, so a goal reached earlier is read here.
    /// </summary>
    bool AlreadyDone(MissionStep step) => step.Goal switch
    {
        // The starting kit's crystals are there from the start; one more is the crystal on the floor.
        StepGoal.TakeCrystal => inventory != null && inventory.CheckItemAmount(ItemName.EnergyCrystal) > StartingKit.Crystals,
        StepGoal.HoldResources => Holds(ItemName.Copper) && Holds(ItemName.Iridium),
        StepGoal.OpenInventory => MenuOpen(StepMenu.Inventory),
        StepGoal.WalkHome => WalkingInBase,
        StepGoal.ShutMenu => !MenuOpen(step.Menu),
        _ => false,
    };

    protected override void Update()
    {
        if (!Director.isTutorial) return;
        MissionStates state = Director.missionState;
        MissionStates back = FallBack(state, MenuOpen(StepMenu.Constructor), MenuOpen(StepMenu.UpgradeStation), MenuOpen(StepMenu.Inventory));
        if (back != state)
        {
            GoBackTo(back);
            return;
        }
        MissionStep step = MissionSteps.Of(state);
        if (step.Goal == StepGoal.ShutMenu) return;
        StepMenu menu = step.Menu;
        if (OpenerOf(menu) is not SceneObject opener) return;
        bool shut = !MenuOpen(menu);
        if (opener.ActiveSelf == shut) return;
        if (shut) ShowRing(opener);
        else opener.SetActive(false);
    }

    // ---- entering a step ----------------------------------------------------------------------------

    void HideEverything()
    {
        // A dialog still on its way belongs to the step being left.
        StopRoutine(DialogRoutine);
        dialogState = null;
        for (int i = 0; i < arrows.Length; i++) arrows[i]?.SetActive(false);
        missionDialog?.SceneObject.SetActive(false);
        endDialog?.SetActive(false);
        missionLogTextBox?.SetActive(false);
        generatorRing?.SetActive(false);
        constructorRing?.SetActive(false);
        stationRing?.SetActive(false);
    }

    void MissionText(string text)
    {
        missionLogTextBox?.SetActive(true);
        if (missionLogText != null) missionLogText.Value = text;
    }

    void ShowArrow(int number) => arrows[number - 1]?.SetActive(true);

    static void ShowRing(SceneObject? ring)
    {
        if (ring == null) return;
        ring.SetActive(true);
        if (ring.GetComponent<Image>() is Image image) image.Enabled = true;
    }

    void Pointer(bool on) => uiManager?.ShowBPTutorialIcon(on);

    void CreateCrystal(Vector3 position)
    {
        if (resourceManager == null || dataManager == null
            || !dataManager.itemsDict.TryGetValue(ItemName.EnergyCrystal, out ItemData? crystal))
        {
            Log.Error($"{this}: no resource manager or no EnergyCrystal in the catalogue; the tutorial's crystal is missing");
            return;
        }
        resourceManager.CreateResourceGO(position, crystal);
    }

    /// <summary>The entry actions of a step, read from its row (they repeat when a launch resumes it).</summary>
    void EnterState(MissionStates state)
    {
        HideEverything();
        TutorialReports.Entered(state);
        MissionStep step = MissionSteps.Of(state);
        switch (step.Extra)
        {
            case StepExtra.FirstCrystal:
                if (crystalPos != null) CreateCrystal(crystalPos.Position);
                SetGates(state);
                break;
            case StepExtra.ShootingCrystal:
                if (worldParent != null) CreateCrystal(worldParent.Transform.Position + ShootCrystalOffset);
                break;
            case StepExtra.Finish:
                Finish();
                break;
        }
        if (step.Pointer is bool on) Pointer(on);
        if (step.Dialog is StepDialog dialog) OpenDialog(dialog.Title, dialog.Text, dialog.Icons, dialog.Delay);
        if (LineOf(step) is string line) MissionText(line);
        if (step.Arrows != null)
            foreach (int number in step.Arrows) ShowArrow(number);
        ShowRing(RingOf(step.Ring));
        Open(step.Opens);
        if (AlreadyDone(step)) IncreaseIndex();
    }

    string? LineOf(MissionStep step) => step.Extra == StepExtra.RechargeLine ? rechargeText : step.Text;

    void Finish()
    {
        Runtime.Prefs.SetInt(nameof(SavingManager.Prefs.TutorialCompleted), 1);
        Runtime.Prefs.Flush();
        Director.isTutorial = false;
        SetGates(MissionStates.TutorialClose);
        Log.Info("Tutorial Completed");
    }
}
