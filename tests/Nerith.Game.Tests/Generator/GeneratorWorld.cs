/*
 * Builds the smallest world in which the energy generator and its menus work, and gives tests
 * short ways to use it. The constructor resets the static state, writes the saved inventory and
 * level, builds the objects, and then starts the managers by hand. After that, Open and Click
 * drive the menu through the headless host, while the short properties and StoredStacks read the
 * results. Dispose has to run, because Director and SavingManager are static and would carry their
 * state into the next test.
 */
using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Hosting;
using Nerith.Engine.Rendering;
using Nerith.Engine.UI;
using Nerith.Game.Bike;
using Nerith.Game.Content;
using Nerith.Game.Core;
using Nerith.Game.Hud;
using Nerith.Game.Items;
using Nerith.Game.World;
using Nerith.Game.Tests.Items;
using static Nerith.Game.Items.ItemObject;

namespace Nerith.Game.Tests.Generator;

/// <summary>
/// The HUD, the inventory and the energy generator with its menus, over the shipped items data and a
/// temporary data folder. The inventory and the stored level are written first, as a previous run
/// would have left them; then the managers start in the hub's order.
/// </summary>
sealed class GeneratorWorld : IDisposable
{
    readonly TempFolder folder = new(inMemory: true);

    /// <summary>
    /// An empty kit or a null level writes nothing to the saved data, which is how a first run
    /// looks. The tutorial flag and mission state are set after Director.Reset, or the reset would
    /// undo them.
    /// </summary>
    public GeneratorWorld(string kit = "", string? storedLevel = null, bool tutorial = false,
        MissionLogManager.MissionStates state = MissionLogManager.MissionStates.Dialogue_Start)
    {
        Director.Reset();
        SavingManager.Reset();
        InteractionObject.ResetEvents();
        Director.isTutorial = tutorial;
        Director.missionState = state;
        Runtime = new Runtime(new RuntimeOptions { DataFolder = folder.Path, Seed = 1, RethrowErrors = true });
        Runtime.Input.ScreenSize = new Vector2(1920f, 1080f);
        ItemsDataResource.Register(Runtime.Resources);
        ItemIcons.Register(Runtime.Resources);
        // The saved data is bound to this world's own folder before anything is written, so the
        // records below land where the managers will look for them.
        SavingManager.Bind(folder.Path, Runtime.Prefs);
        if (kit.Length > 0) SavingManager.SaveInventoryItems(Stacks.Records(kit));
        if (storedLevel != null) SavingManager.SavePlayerData(SavingManager.PlayerData.GeneratorLevel, storedLevel);

        Runtime.Build(() =>
        {
            Managers = Runtime.CreateObject("Managers");
            Managers.Tag = "Managers";
            Data = Managers.AddComponent<GeneralDataManager>();
            Inventory = Managers.AddComponent<InventoryManager>();
            Hud = HudLayout.Build(Runtime, Managers, PlayerManager.InputType.Keyboard);
            BaseUI = Managers.AddComponent<BaseUIManager>();
            BaseUI.playerGO = Runtime.CreateObject("Player");
            BaseUI.energyGeneratorCam = Runtime.CreateObject("EnergyGeneratorCam");
            Station = Runtime.CreateObject("Energy Generator");
            Core = Station.CreateChild("PowerCore");
            // This emission is the base colour that the glow test expects to find in color1.
            Core.AddComponent<MeshRenderer>().Material = new Material("core") { Emission = new Engine.Maths.Colour(0.2f, 1f, 1.6f) };
            Generator = GeneratorControls.Build(Managers, Hud, BaseUI, Station, Core);
        });
        // Counting starts before the managers do, so a step finished during start-up would be
        // counted too.
        Generator.MissionStepDone += () => MissionSteps++;
        Host = new HeadlessHost(Runtime, 1f / 60f);
        // The item data comes first, since the inventory is restored from it, and the generator
        // last, after the screen and the inventory it works with.
        Data.Init();
        UI.Init();
        Inventory.Init();
        Generator.Init();
        Host.Run(1);
    }

    public Runtime Runtime { get; }
    public HeadlessHost Host { get; }
    /// <summary>
    /// These properties are filled in by the Build callback and not by the constructor body itself,
    /// hence the private setters and the null! starting values.
    /// </summary>
    public SceneObject Managers { get; private set; } = null!;
    public GeneralDataManager Data { get; private set; } = null!;
    public InventoryManager Inventory { get; private set; } = null!;
    public HudReferences Hud { get; private set; } = null!;
    public UIManager UI => Hud.UI;
    public BaseUIManager BaseUI { get; private set; } = null!;
    public SceneObject Station { get; private set; } = null!;
    public SceneObject Core { get; private set; } = null!;
    public EnergyGeneratorManager Generator { get; private set; } = null!;
    public int MissionSteps { get; private set; }

    public SceneObject Menu => BaseUI.energyGeneratorUI!;
    public string CrystalsShown => Generator.crystalsAmountText!.Value;
    public string EnergyShown => Generator.energyAmountText!.Value;
    public bool CanConvert => Generator.createCellButton!.Interactable;

    /// <summary>Opens the menu as the prompt does and waits for it to appear.</summary>
    public void Open()
    {
        // Activate does not show the menu at once; 1.1 seconds of game time lets it appear, so
        // tests can click and read straight after Open.
        Generator.Activate();
        Host.RunSeconds(1.1f);
    }

    /// <summary>Clicks the middle of a widget with the mouse, as the player would.</summary>
    public void Click(SceneObject target)
    {
        // Layout runs first because a page that has just been shown may not have its rectangles
        // yet, and the click is aimed by them. Press and release get a step each, so that the
        // widgets see both.
        Runtime.Widgets.Layout(Runtime.Input.ScreenSize);
        Runtime.Input.MousePosition = target.RequireComponent<Widget>().ScreenRect.Center;
        Runtime.Input.SetMouseButton(Engine.Input.MouseButton.Left, true);
        Host.Step();
        Runtime.Input.SetMouseButton(Engine.Input.MouseButton.Left, false);
        Host.Step();
    }

    public int Held(ItemName name) => Inventory.CheckItemAmount(name);

    /// <summary>The stored inventory, as a new run of the program would read it.</summary>
    public List<(ItemName, int, int)> StoredStacks()
    {
        // Loading again replaces what SavingManager holds with what was really saved, so a change
        // that was never written shows up as a difference.
        SavingManager.LoadInventoryItems();
        return SavingManager.inventoryItems.Select(r => (r.itemName, r.slot, r.amount)).ToList();
    }

    public void Dispose()
    {
        // The runtime stops first, while the saved data is still bound and the folder still
        // exists; the folder goes last.
        Runtime.Shutdown();
        SavingManager.Reset();
        Director.Reset();
        folder.Dispose();
    }
}
