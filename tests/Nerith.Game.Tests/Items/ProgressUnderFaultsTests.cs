/*
 * Checks how saved progress survives amounts out of range and save paths that cannot be read as
 * files. Each test works on an ItemsWorld over its own temporary folder, puts the bad state there,
 * loads it and compares both the result and the log. SavingManager is static and keeps what it
 * loaded, so a test that wants the disk read again calls Reset and then Bind, or Restart, which
 * does both and builds new managers. The last checks usually look at a second load, to see what
 * the first one left behind.
 */
using Nerith.Game.Items;
using Nerith.Tests.Shared;
using static Nerith.Game.Items.ItemObject;

namespace Nerith.Game.Tests.Items;

// Fixture stack sizes: Copper, Iridium, LocustVine 10; EnergyCrystal 100; Energy 1000; Weapon 1.
[Collection("Director")]
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class ProgressUnderFaultsTests : IDisposable
{
    /// <summary>
    /// xUnit builds the class anew for each test case, so every case gets its own folder and
    /// managers, and Dispose removes them.
    /// </summary>
    readonly ItemsWorld world = new(Fixtures.Read("inventory-items.xml"));

    public void Dispose() => world.Dispose();

    [Theory]
    [InlineData("Copper@0x2147483647", "Copper@0x10")]
    [InlineData("Energy@0x2147483647 Energy@1x2147483647 Energy@2x2147483647", "Energy@0x1000 Energy@1x1000 Energy@2x1000")]
    [InlineData("Weapon@3x5", "Weapon@3x1")]
    public void Stacks_over_their_limit_are_cut_to_it_with_a_warning_and_stored_so(string saved, string after)
    {
        // Opened before the load, because the warning is logged while the saved stacks are read.
        using var log = new LogCapture();

        world.StartWith(saved);

        Assert.Equal(Stacks.Parse(after), world.Stacks());
        Assert.True(log.Contains("over the stack limit"));
        // One item type per case lets the first entry stand for all: three Energy stacks of 1000
        // must count as 3000.
        Assert.Equal(Stacks.Parse(after).Sum(s => s.Item3), world.Inventory.CheckItemAmount(Stacks.Parse(after)[0].Item1));
        // Restart clears the storage's memory and reads the same folder, so the cut stacks must
        // also come back in the next run.
        Assert.Equal(Stacks.Parse(after), world.Restart().Stacks());
    }

    [Fact]
    public void A_negative_blueprint_tier_or_part_count_reads_as_zero_with_a_warning()
    {
        SavingManager.SavePlayerData(SavingManager.PlayerData.BPTier, "-3");
        SavingManager.SaveBlueprint(ItemName.WireBP, -5);
        // Without Reset and Bind the loads below could answer from memory instead of from what was
        // stored.
        SavingManager.Reset();
        SavingManager.Bind(world.Folder, world.Runtime.Prefs);
        using var log = new LogCapture();

        int tier = SavingManager.GetBPTier();
        SavingManager.LoadStoredBlueprints();

        Assert.Equal(0, tier);
        Assert.Equal(0, SavingManager.storedBlueprints[ItemName.WireBP].amount);
        Assert.True(log.Contains("below 0"));
        Assert.True(log.Contains("WireBP has -5 parts"));
        // A second load of the same folder. Were -5 still stored, the warning would come again;
        // its absence shows that the zero was written back. The log is cleared first so that the
        // earlier warning does not count.
        SavingManager.Reset();
        SavingManager.Bind(world.Folder, world.Runtime.Prefs);
        log.Clear();
        SavingManager.LoadStoredBlueprints();
        Assert.Equal(0, SavingManager.storedBlueprints[ItemName.WireBP].amount);
        Assert.False(log.Contains("parts; counted as 0"));
    }

    /// <summary>
    /// Pairs each of the four save files with each of four kinds of obstacle, 16 cases in all.
    /// </summary>
    public static TheoryData<string, Hostile> HostileSaves()
    {
        var data = new TheoryData<string, Hostile>();
        foreach (string file in new[] { SavingManager.InventoryFile, SavingManager.BlueprintsFile, SavingManager.BikeComponentsFile, SavingManager.PlayerDataFile })
            foreach (Hostile kind in new[] { Hostile.Fifo, Hostile.LinkToDevZero, Hostile.Huge, Hostile.LinkToNothing })
                data.Add(file, kind);
        return data;
    }

    [Theory]
    [MemberData(nameof(HostileSaves))]
    public async Task A_save_path_that_is_no_file_is_set_aside_and_the_game_goes_on(string file, Hostile kind)
    {
        string path = world.File(file);
        HostileFiles.Make(kind, path);

        // A pipe would block the load forever; the bounded wait makes that a failure, not a hung run.
        int errors = await Task.Run(() =>
        {
            using var log = new LogCapture();
            LoadEverything();
            return log.Errors.Count();
        }).WaitAsync(TimeSpan.FromSeconds(30), TestContext.Current.CancellationToken);

        Assert.True(HostileFiles.SetAside(path));
        // All four files are loaded, but only the one with the obstacle may log an error.
        Assert.Equal(1, errors);
        // Saving to the same four paths shows that the obstacle no longer blocks them; the restart
        // then reads the inventory back.
        SaveEverything();
        Assert.Equal(Stacks.Parse("Copper@1x3"), world.Restart().Stacks());
    }

    [Fact]
    public void A_save_file_we_may_not_read_stays_where_it_is_and_is_not_written()
    {
        world.StartWith("Copper@1x3");
        string path = world.File(SavingManager.InventoryFile);
        // Kept to show at the end that neither the load nor the save changed a byte.
        byte[] intact = File.ReadAllBytes(path);
        File.SetUnixFileMode(path, UnixFileMode.None);
        SavingManager.Reset();
        SavingManager.Bind(world.Folder, world.Runtime.Prefs);
        using var log = new LogCapture();

        int stacks = OtherUser.Run(() =>
        {
            SavingManager.LoadInventoryItems();
            SavingManager.SaveInventoryItems(Stacks.Records("Iridium@0x1"));
            return SavingManager.inventoryItems.Count;
        });

        // Counted after the save: the single Iridium stack is held in memory although the file
        // keeps its Copper.
        Assert.Equal(1, stacks);
        Assert.False(HostileFiles.SetAside(path));
        // The test needs its own read permission back before it can compare the bytes.
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        Assert.Equal(intact, File.ReadAllBytes(path));
    }

    static void LoadEverything()
    {
        SavingManager.LoadInventoryItems();
        SavingManager.LoadStoredBlueprints();
        SavingManager.LoadBikeComponents();
        SavingManager.LoadPlayerData();
    }

    static void SaveEverything()
    {
        SavingManager.SaveInventoryItems(Stacks.Records("Copper@1x3"));
        SavingManager.SaveBlueprint(ItemName.WireBP, 1);
        SavingManager.SaveBikeComponents(ItemSubType.BikeWeapon, ItemName.Weapon);
        SavingManager.SavePlayerData(SavingManager.PlayerData.GeneratorLevel, "2");
    }
}
