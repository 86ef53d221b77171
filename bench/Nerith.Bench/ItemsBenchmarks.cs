using BenchmarkDotNet.Attributes;
using Nerith.Engine.Storage;
using Nerith.Game.Content;
using Nerith.Game.Items;
using static Nerith.Game.Items.ItemObject;

namespace Nerith.Bench;

/// <summary>
/// Reading the shipped items file into the catalogue (every world start), and writing a full
/// 18-slot inventory file (every inventory change), with the encoding alone beside it.
/// </summary>
[MemoryDiagnoser]
public class ItemsBenchmarks
{
    string itemsXml = "";
    string folder = "";
    List<SaveObject_InventoryItem> fullInventory = new();
    byte[] encoded = [];

    [GlobalSetup]
    public void Setup()
    {
        itemsXml = ItemsDataResource.Read() ?? throw new InvalidOperationException("items data missing from the build");
        folder = Path.Combine(Path.GetTempPath(), "nerith-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        SavingManager.Bind(folder, new PreferenceStore(null));
        var kinds = Enum.GetValues<ItemName>();
        for (int slot = 0; slot < 18; slot++) fullInventory.Add(new SaveObject_InventoryItem(kinds[slot % kinds.Length], slot, 1 + slot * 7));
        encoded = SaveFileCodec.EncodeInventory(fullInventory);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        SavingManager.Reset();
        Directory.Delete(folder, recursive: true);
    }

    [Benchmark]
    public int LoadCatalogue()
    {
        var catalogue = new OrderedDictionary<ItemName, ItemData>();
        ItemsDataLoader.Load(itemsXml, catalogue);
        return catalogue.Count;
    }

    /// <summary>Encode and write atomically (temporary file, flush to disk, rename).</summary>
    [Benchmark]
    public void WriteFullInventoryFile() => SavingManager.SaveInventoryItems(fullInventory);

    [Benchmark]
    public int EncodeFullInventory() => SaveFileCodec.EncodeInventory(fullInventory).Length;

    [Benchmark]
    public int DecodeFullInventory() => SaveFileCodec.TryDecodeInventory(encoded, out var items, out _) ? items.Count : -1;
}
