using Nerith.Engine.Core;
using Nerith.Engine.Hosting;
using Nerith.Game.Core;
using Nerith.Game.Items;

namespace Nerith.Game.Tests.Items;

/// <summary>The HUD as the inventory sees it, counting what it was asked to do.</summary>
sealed class RecordingHud : Component, IInventoryNotices
{
    public int fullNotices, opened, closed;
    public void InventoryFull() => fullNotices++;
    public void OpenInventoryUI() => opened++;
    public void CloseInventory() => closed++;
}

/// <summary>
/// A managers object with the catalogue, the inventory and a recording HUD, over a temporary data
/// folder. Director and the save storage are reset first; <see cref="Restart"/> starts a new run on the
/// same folder, as a relaunch of the program would.
/// </summary>
sealed class ItemsWorld : IDisposable
{
    readonly TempFolder folder = new(inMemory: true);
    string? itemsXml;

    public ItemsWorld(string? itemsXml)
    {
        this.itemsXml = itemsXml;
        Director.Reset();
        SavingManager.Reset();
        Start();
    }

    public string Folder => folder.Path;
    public Runtime Runtime { get; private set; } = null!;
    public HeadlessHost Host { get; private set; } = null!;
    public GeneralDataManager Data { get; private set; } = null!;
    public InventoryManager Inventory { get; private set; } = null!;
    public RecordingHud Hud { get; private set; } = null!;
    public int MissionSteps { get; private set; }

    public string File(string name) => folder.File(name);

    /// <summary>Builds the managers without starting them (for tests that drive Init themselves).</summary>
    void Start()
    {
        Runtime = new Runtime(new RuntimeOptions { DataFolder = folder.Path, Seed = 1, RethrowErrors = true });
        Host = new HeadlessHost(Runtime);
        if (itemsXml != null) Runtime.Resources.Register(GeneralDataManager.ItemsDataPath, itemsXml);
        SavingManager.Bind(folder.Path, Runtime.Prefs);
        Runtime.Build(() =>
        {
            SceneObject managers = Runtime.CreateObject("Managers");
            managers.Tag = "Managers";
            Data = managers.AddComponent<GeneralDataManager>();
            Inventory = managers.AddComponent<InventoryManager>();
            Hud = managers.AddComponent<RecordingHud>();
        });
        Inventory.MissionStepDone += () => MissionSteps++;
    }

    /// <summary>The world hub's order: catalogue first, inventory later.</summary>
    public ItemsWorld Init()
    {
        Data.Init();
        Inventory.Init();
        return this;
    }

    /// <summary>
    /// A new run of the program on the same data folder (optionally with another items file): the storage
    /// forgets its memory and reloads.
    /// </summary>
    public ItemsWorld Restart(string? newItemsXml = null)
    {
        if (newItemsXml != null) itemsXml = newItemsXml;
        Runtime.Shutdown();
        SavingManager.Reset();
        Start();
        return Init();
    }

    public ItemData Item(ItemObject.ItemName name) => Data.itemsDict[name];

    /// <summary>The stored inventory as (name, slot, amount), in order.</summary>
    public List<(ItemObject.ItemName, int, int)> Stacks() =>
        Inventory.savedItems.Select(e => (e.itemData.itemName, e.slotIndex, e.amount)).ToList();

    public void Dispose()
    {
        Runtime.Shutdown();
        SavingManager.Reset();
        folder.Dispose();
    }
}
