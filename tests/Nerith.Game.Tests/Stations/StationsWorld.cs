/*
 * Runs the inventory panel, the constructor and the upgrade station together in a headless game,
 * and gives tests the means to click, drag, pass time and read back what was stored. The
 * constructor resets the static state, binds storage and writes the kit, builds the scene, then
 * starts the managers and runs one frame. The input helpers change the runtime's input state and
 * step the host, so that a frame sees each change. Director and SavingManager are static, so two
 * worlds alive at once would overwrite each other's state; Dispose resets both again.
 */
using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Hosting;
using Nerith.Engine.Input;
using Nerith.Engine.Physics;
using Nerith.Engine.UI;
using Nerith.Game.Bike;
using Nerith.Game.Content;
using Nerith.Game.Core;
using Nerith.Game.Effects;
using Nerith.Game.Hud;
using Nerith.Game.Items;

using static Nerith.Game.Items.ItemObject;

namespace Nerith.Game.Tests.Stations;

/// <summary>Stands in for the shields: counts how often the installed shield was re-read.</summary>
sealed class CountingShields : Component, IShieldData
{
    /// <summary>
    /// Tests compare this with exact counts, so a call made while the world is being built would
    /// show up in them too.
    /// </summary>
    public int reads;
    public void InitShieldsData() => reads++;
}

/// <summary>
/// The HUD with the inventory panel, the constructor and the upgrade station, over the shipped items
/// data and a temporary data folder, on a 1920×1080 screen. Director and the save storage are reset
/// first; the kit is stored before the managers start, as a previous run would have left it.
/// </summary>
sealed class StationsWorld : IDisposable
{
    /// <summary>
    /// Serves both as the bike's starting position and as the target of the way down, so opening
    /// and closing the station must end exactly here.
    /// </summary>
    public static readonly Vector3 BikeRest = new(0f, 1f, 10f);
    public const float LiftTop = 3.5f;

    readonly Nerith.Game.Tests.Items.TempFolder folder = new(inMemory: true);

    /// <summary>
    /// A kit lists stacks as name@slot x amount, separated by spaces: "Energy@0x10 Weapon@4x1" is
    /// ten Energy in slot 0 and one Weapon in slot 4.
    /// </summary>
    public StationsWorld(string kit = "", bool tutorial = false, MissionLogManager.MissionStates state = MissionLogManager.MissionStates.Dialogue_Start)
    {
        // The resets come before the two Director assignments below, which a later reset could
        // undo.
        Director.Reset();
        SavingManager.Reset();
        InteractionObject.ResetEvents();
        Director.isTutorial = tutorial;
        Director.missionState = state;
        Runtime = new Runtime(new RuntimeOptions { DataFolder = folder.Path, Seed = 1, RethrowErrors = true });
        Runtime.Input.ScreenSize = new Vector2(1920f, 1080f);
        ItemsDataResource.Register(Runtime.Resources);
        ItemIcons.Register(Runtime.Resources);
        // Binding needs the runtime's preferences, and has to come before the kit is saved so that
        // the kit lands in this world's folder.
        SavingManager.Bind(folder.Path, Runtime.Prefs);
        // An empty kit writes nothing at all, so the managers then start on a folder without a
        // stored inventory.
        if (kit.Length > 0) SavingManager.SaveInventoryItems(Nerith.Game.Tests.Items.Stacks.Records(kit));

        Runtime.Build(() =>
        {
            Managers = Runtime.CreateObject("Managers");
            Managers.Tag = "Managers";
            Data = Managers.AddComponent<GeneralDataManager>();
            Inventory = Managers.AddComponent<InventoryManager>();
            Shields = Managers.AddComponent<CountingShields>();
            Hud = HudLayout.Build(Runtime, Managers, PlayerManager.InputType.Keyboard);
            Player = Runtime.CreateObject("Player");
            BaseUI = Managers.AddComponent<BaseUIManager>();
            BaseUI.playerGO = Player;
            BaseUI.repairStationCam = Runtime.CreateObject("RepairStationCam");
            BaseUI.constructorCam = Runtime.CreateObject("ConstructorCam");
            Panel = InventoryPanel.Build(Hud, Inventory, PlayerManager.InputType.Keyboard);

            SceneObject constructor = Runtime.CreateObject("Constructor");
            SceneObject upgrade = Runtime.CreateObject("Upgrade Station");
            Lever = upgrade.CreateChild("Lever");
            Bolts = new SceneObject[2];
            for (int i = 0; i < Bolts.Length; i++)
            {
                Bolts[i] = upgrade.CreateChild("Bolt " + i);
                Bolts[i].AddComponent<EmmisionPulsing>();
            }
            Bike = Runtime.CreateObject("Bike");
            Bike.Transform.Position = BikeRest;
            BikeBody = Bike.AddComponent<PhysicsBody>();
            BikeBody.IsKinematic = true;
            Transform up = Runtime.CreateObject("BikeUpPos").Transform;
            // The x and z differ from BikeRest, so a test that finds the raised bike at (0, 3.5,
            // 10) also shows that only the height is taken from this marker.
            up.Position = new Vector3(5f, LiftTop, -5f);
            Transform down = Runtime.CreateObject("BikeDownPos").Transform;
            down.Position = BikeRest;
            (Constructor, Station) = StationControls.Build(Managers, Hud, BaseUI, constructor, upgrade, Lever, Bolts, Bike, up, down);
        });
        // All three sources raise the same counter, so MissionSteps tells how many steps were done
        // but not who reported them. The handlers are attached before the Init calls, so steps
        // reported during those count as well.
        Constructor.MissionStepDone += () => MissionSteps++;
        Station.MissionStepDone += () => MissionSteps++;
        Inventory.MissionStepDone += () => MissionSteps++;
        // At 60 frames a second, Seconds(0.5f) comes to about 30 frames, and Step() to a sixtieth
        // of a second.
        Host = new HeadlessHost(Runtime, 1f / 60f);
        UI.Init();
        Data.Init();
        Inventory.Init();
        Step();
    }

    public Runtime Runtime { get; }
    public HeadlessHost Host { get; }
    /// <summary>
    /// The properties marked null! are assigned inside the Build callback, where the compiler
    /// cannot see it; they are set by the time the constructor returns.
    /// </summary>
    public SceneObject Managers { get; private set; } = null!;
    public GeneralDataManager Data { get; private set; } = null!;
    public InventoryManager Inventory { get; private set; } = null!;
    public CountingShields Shields { get; private set; } = null!;
    public HudReferences Hud { get; private set; } = null!;
    public UIManager UI => Hud.UI;
    public SceneObject Player { get; private set; } = null!;
    public BaseUIManager BaseUI { get; private set; } = null!;
    public InventoryPanelView Panel { get; private set; } = null!;
    public ConstructorManager Constructor { get; private set; } = null!;
    public RepairStationManager Station { get; private set; } = null!;
    public SceneObject Lever { get; private set; } = null!;
    public SceneObject[] Bolts { get; private set; } = null!;
    public SceneObject Bike { get; private set; } = null!;
    public PhysicsBody BikeBody { get; private set; } = null!;
    public int MissionSteps { get; private set; }
    public InputState Input => Runtime.Input;

    public ItemData Item(ItemName name) => Data.itemsDict[name];

    public void Step(int frames = 1) => Host.Run(frames);

    public void Seconds(float seconds) => Host.RunSeconds(seconds);

    public void OpenInventory()
    {
        UI.OpenInventoryUI();
        Step();
    }

    /// <summary>
    /// The rectangle is the one the last layout left behind, so after a change to the UI a caller
    /// must lay it out first, as Click does.
    /// </summary>
    public static Vector2 CentreOf(SceneObject o) => o.RequireComponent<Widget>().ScreenRect.Center;

    /// <summary>Clicks the middle of an object's widget with the mouse, as the player would.</summary>
    public void Click(SceneObject target)
    {
        // Without a fresh layout, a widget that was just shown or moved could be clicked at its
        // old position.
        Runtime.Widgets.Layout(Input.ScreenSize);
        Input.MousePosition = CentreOf(target);
        Input.SetMouseButton(MouseButton.Left, true);
        // Press and release get a frame each; set and cleared within one frame, the button would
        // never be seen down.
        Step();
        Input.SetMouseButton(MouseButton.Left, false);
        Step();
    }

    /// <summary>Presses at one point, moves the mouse there in a few frames, and lets go.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames = 6)
    {
        Input.MousePosition = from;
        Input.SetMouseButton(MouseButton.Left, true);
        Step();
        // Counting from 1 makes the last move land exactly on the target: with six frames the
        // mouse stands at 1/6, 2/6 and so on up to 6/6 of the way. With zero frames it would be
        // released where it was pressed.
        for (int i = 1; i <= frames; i++)
        {
            Input.MousePosition = Vector2.Lerp(from, to, i / (float)frames);
            Step();
        }
        Input.SetMouseButton(MouseButton.Left, false);
        Step();
    }

    /// <summary>The stored inventory, as a new run of the program would read it.</summary>
    public List<(ItemName, int, int)> StoredStacks()
    {
        // Loading again replaces the static list with what storage holds, so the result shows what
        // was really saved; Stacks reads the live inventory instead. Both give name, slot and
        // amount.
        SavingManager.LoadInventoryItems();
        return SavingManager.inventoryItems.Select(r => (r.itemName, r.slot, r.amount)).ToList();
    }

    public List<(ItemName, int, int)> Stacks() =>
        Inventory.savedItems.Select(e => (e.itemData.itemName, e.slotIndex, e.amount)).ToList();

    /// <summary>
    /// Names need not be unique: the first match in depth-first order wins, and the root itself
    /// counts. A missing name throws, so a test stops here rather than at a later null.
    /// </summary>
    public static SceneObject Find(SceneObject root, string name) =>
        FindIn(root.Transform, name) ?? throw new InvalidOperationException($"no '{name}' under '{root.Name}'");

    static SceneObject? FindIn(Transform t, string name)
    {
        if (t.SceneObject.Name == name) return t.SceneObject;
        foreach (Transform child in t.Children)
            if (FindIn(child, name) is SceneObject found) return found;
        return null;
    }

    public void Dispose()
    {
        // The runtime goes down while storage is still bound and the folder still exists, in case
        // anything is written on the way out.
        Runtime.Shutdown();
        SavingManager.Reset();
        Director.Reset();
        folder.Dispose();
    }
}
