/*
 * Checks that SavingManager's four collections survive a relaunch, a reset, damaged files and
 * failed writes, and that SaveFileCodec refuses files whose contents make no sense. The storage is
 * static: the constructor resets it and binds it to a new folder, and Dispose resets it before the
 * folder goes. Relaunch imitates a new run by forgetting memory and binding the same folder again,
 * so what is found afterwards came from disk. Tests of this class must therefore not overlap,
 * which the Director collection ensures.
 */
using Nerith.Engine.Storage;
using Nerith.Game.Items;
using static Nerith.Game.Items.ItemObject;
using static Nerith.Game.Items.SavingManager;

namespace Nerith.Game.Tests.Items;

[Collection("Director")]
public sealed class SavingManagerTests : IDisposable
{
    readonly TempFolder folder = new();

    public SavingManagerTests()
    {
        // Another test may have left values or a binding in the static storage, so it is cleared
        // before Bind.
        SavingManager.Reset();
        Bind(folder.Path, new PreferenceStore(folder.Path));
    }

    public void Dispose()
    {
        SavingManager.Reset();
        folder.Dispose();
    }

    /// <summary>A new run of the program on the same folder.</summary>
    PreferenceStore Relaunch()
    {
        // Without the reset the old memory copy would remain, and the tests would pass without
        // reading a file.
        SavingManager.Reset();
        var prefs = new PreferenceStore(folder.Path);
        Bind(folder.Path, prefs);
        return prefs;
    }

    /// <summary>
    /// Gives all four files some content. The inventory has Wire before Copper and two Copper
    /// stacks, so sorting or merging on the way to disk would show up in a comparison.
    /// </summary>
    void StoreOneOfEach()
    {
        SavePlayerData(PlayerData.GeneratorLevel, "2");
        SavePlayerData(PlayerData.Username, "pilot ü 7");
        SavePlayerData(PlayerData.BPTier, "");
        SaveInventoryItems(new() { new(ItemName.Wire, 17, 3), new(ItemName.Copper, 0, 10), new(ItemName.Copper, 4, 1) });
        SaveBikeComponents(ItemSubType.BikeShield, ItemName.Shield);
        SaveBikeComponents(ItemSubType.BikeWeapon, ItemName.Weapon);
        SaveBlueprint(ItemName.WireBP, 1);
        SaveBlueprint(ItemName.EngineBP, 4);
    }

    [Fact]
    public void Every_collection_reads_back_exactly_after_a_relaunch()
    {
        StoreOneOfEach();
        // The collections are copied first, because Relaunch empties the static ones.
        var player = playerDataDict.ToList();
        var inventory = inventoryItems.ToList();
        var bike = bikeComponents.ToList();
        var blueprints = storedBlueprints.ToList();

        Relaunch();
        // Proves that the relaunch really cleared memory; otherwise the comparisons below would
        // say nothing about the files.
        Assert.Empty(inventoryItems);
        LoadPlayerData();
        LoadInventoryItems();
        LoadBikeComponents();
        LoadStoredBlueprints();

        Assert.Equal(player, playerDataDict.ToList());
        Assert.Equal(inventory, inventoryItems);
        Assert.Equal(bike, bikeComponents.ToList());
        Assert.Equal(blueprints, storedBlueprints.ToList());
        // Only a name and a count were passed to SaveBlueprint; the type is filled in by the
        // storage.
        Assert.All(storedBlueprints.Values, b => Assert.Equal(ItemType.Blueprint, b.itemType));
    }

    /// <summary>
    /// The text keys answer with the word "null", not with a null reference, while the generator
    /// level answers "0".
    /// </summary>
    [Theory]
    [InlineData(PlayerData.Username, "null")]
    [InlineData(PlayerData.BPTier, "null")]
    [InlineData(PlayerData.GeneratorLevel, "0")]
    public void A_missing_player_data_key_is_logged_and_answered_with_its_default(PlayerData key, string answer)
    {
        using var log = new LogCapture();

        Assert.Equal(answer, GetPlayerData(key));
        Assert.True(log.Has("Did not find player data " + key));
        // A read that falls back to the default must not create the file.
        Assert.False(File.Exists(folder.File(PlayerDataFile)));
    }

    /// <summary>
    /// In the null row nothing is saved, so the key is missing; "three" is stored but is no number.
    /// Both give tier 0 and the log line.
    /// </summary>
    [Theory]
    [InlineData(null, 0, true)]
    [InlineData("3", 3, false)]
    [InlineData("three", 0, true)]
    public void Blueprint_tier_reads_the_stored_number_or_starts_over(string? stored, int tier, bool logged)
    {
        if (stored != null) SavePlayerData(PlayerData.BPTier, stored);
        Relaunch();
        using var log = new LogCapture();

        // LoadPlayerData is not called after the relaunch, so GetBPTier has to fetch the stored
        // value by itself.
        Assert.Equal(tier, GetBPTier());
        Assert.Equal(logged, log.Has("Failed To Get BT Tier"));
    }

    [Fact]
    public void Emptying_an_empty_place_does_not_rewrite_the_file()
    {
        SaveBikeComponents(ItemSubType.BikeWeapon, ItemName.Weapon);
        string path = folder.File(BikeComponentsFile);
        // A time far in the past, so that any later write to the file is certain to change it.
        var marked = new DateTime(2001, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        File.SetLastWriteTimeUtc(path, marked);

        // No shield was installed, so there is nothing to remove and the file must stay untouched.
        RemoveBikeComponent(ItemSubType.BikeShield);
        Assert.Equal(marked, File.GetLastWriteTimeUtc(path));

        // This place is occupied, so the removal must reach the disk; the relaunch confirms that
        // it did.
        RemoveBikeComponent(ItemSubType.BikeWeapon);
        Assert.NotEqual(marked, File.GetLastWriteTimeUtc(path));
        Relaunch();
        LoadBikeComponents();
        Assert.Empty(bikeComponents);
    }

    [Fact]
    public void A_blueprint_count_is_replaced_not_added()
    {
        SaveBlueprint(ItemName.RadarBP, 3);
        SaveBlueprint(ItemName.RadarBP, 2);
        Relaunch();
        LoadStoredBlueprints();

        // Saving 3 and then 2 leaves 2, not 5: the caller passes the new total, not a difference.
        Assert.Equal(2, Assert.Single(storedBlueprints).Value.amount);
    }

    [Fact]
    public void A_missing_file_leaves_the_memory_copy_as_it_was()
    {
        SaveInventoryItems(new() { new(ItemName.Iridium, 2, 5) });
        using var other = new TempFolder();
        // Bind is called without Reset, so the memory copy stays while the new folder has no
        // inventory file. Loading there must leave the Iridium stack alone instead of clearing the
        // list.
        Bind(other.Path, new PreferenceStore(null));

        LoadInventoryItems();

        Assert.Equal(new SaveObject_InventoryItem(ItemName.Iridium, 2, 5), Assert.Single(inventoryItems));
    }

    [Fact]
    public void Soft_reset_keeps_the_player_and_starts_the_game_over()
    {
        StoreOneOfEach();
        // A fresh run that resets before anything has read the player data.
        var prefs = Relaunch();
        // Each preference gets a value other than the one expected after the reset, so that a
        // reset which skips it is noticed.
        prefs.SetInt(nameof(Prefs.MusicOn), 1);
        prefs.SetInt(nameof(Prefs.TutorialCompleted), 1);
        prefs.SetInt(nameof(Prefs.AppLaunches), 3);

        SoftReset();
        prefs = Relaunch();

        // The launch count ends at 10, whatever it was before, here 3. The other two go back to 0.
        Assert.Equal((10, 0, 0), (prefs.GetInt(nameof(Prefs.AppLaunches)), prefs.GetInt(nameof(Prefs.MusicOn)), prefs.GetInt(nameof(Prefs.TutorialCompleted))));
        // The user name is the one thing carried over. Nothing had loaded it in this run, so
        // SoftReset must read the file before rewriting it, or the name would be lost.
        Assert.Equal("pilot ü 7", GetPlayerData(PlayerData.Username));
        Assert.Equal(("0", "0"), (GetPlayerData(PlayerData.BPTier), GetPlayerData(PlayerData.GeneratorLevel)));
        LoadInventoryItems();
        LoadBikeComponents();
        LoadStoredBlueprints();
        Assert.Empty(inventoryItems);
        Assert.Empty(bikeComponents);
        Assert.Empty(storedBlueprints);
    }

    [Fact]
    public void The_first_player_data_write_of_a_run_keeps_what_the_file_held()
    {
        SavePlayerData(PlayerData.Username, "pilot");
        Relaunch();

        // The dictionary is empty after the relaunch. Writing it out with the new key alone would
        // erase the user name, so the first write has to take in the file's contents first.
        SavePlayerData(PlayerData.GeneratorLevel, "2");
        Relaunch();

        Assert.Equal(("pilot", "2"), (GetPlayerData(PlayerData.Username), GetPlayerData(PlayerData.GeneratorLevel)));
    }

    [Fact]
    public void Deleting_all_progress_leaves_a_first_launch()
    {
        // The test needs its own store to set a preference on, so the storage is bound again with
        // one that it holds.
        var prefs = new PreferenceStore(folder.Path);
        Bind(folder.Path, prefs);
        StoreOneOfEach();
        prefs.SetInt(nameof(Prefs.AppLaunches), 3);

        DeleteAllProgress();
        prefs = Relaunch();

        Assert.Equal(0, prefs.GetInt(nameof(Prefs.AppLaunches)));
        // Not only must AppLaunches read 0; no preference key may remain at all.
        Assert.Equal(0, prefs.Count);
        LoadPlayerData();
        // The file after deletion holds the two numbers as "0" and no user name, whereas SoftReset
        // keeps the name.
        Assert.Equal(new[] { KeyValuePair.Create(PlayerData.BPTier, "0"), KeyValuePair.Create(PlayerData.GeneratorLevel, "0") }, playerDataDict);
        LoadInventoryItems();
        Assert.Empty(inventoryItems);
    }

    /// <summary>
    /// Four files times six kinds of damage give 24 cases; a new Damage member joins them by
    /// itself.
    /// </summary>
    public static TheoryData<string, SaveFiles.Damage> DamagedFiles()
    {
        var data = new TheoryData<string, SaveFiles.Damage>();
        foreach (string file in new[] { PlayerDataFile, InventoryFile, BikeComponentsFile, BlueprintsFile })
            foreach (SaveFiles.Damage damage in Enum.GetValues<SaveFiles.Damage>())
                data.Add(file, damage);
        return data;
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_logged_kept_aside_and_never_overwritten(string file, SaveFiles.Damage damage)
    {
        StoreOneOfEach();
        string path = folder.File(file);
        // The damage is applied to a file that the storage wrote itself, so the damage alone can
        // be the reason for refusing it.
        byte[] bad = SaveFiles.Apply(damage, File.ReadAllBytes(path), KindOf(file));
        File.WriteAllBytes(path, bad);
        Relaunch();
        using var log = new LogCapture();

        LoadAll();

        // Nothing from the damaged file may reach memory, not even the records before the damage.
        Assert.Equal(0, CountOf(file));
        // The file is moved, not copied: one file with the .bad- suffix holds the same bytes, and
        // the old path is free.
        string aside = Assert.Single(Directory.GetFiles(folder.Path, Path.GetFileName(path) + ".bad-*"));
        Assert.Equal(bad, File.ReadAllBytes(aside));
        Assert.False(File.Exists(path));
        // One error only, so the three intact files load without complaint. The message names both
        // paths, so a player can find the file again.
        var error = Assert.Single(log.Errors);
        Assert.Contains(path, error.Message);
        Assert.Contains(aside, error.Message);

        // Saving afterwards starts a fresh file and leaves the damaged one alone.
        StoreOneOfEach();
        Assert.True(File.Exists(path));
        Assert.Equal(bad, File.ReadAllBytes(aside));
        Relaunch();
        LoadAll();
        // The fresh file has to be readable as well, not merely present.
        Assert.NotEqual(0, CountOf(file));
    }

    static void LoadAll()
    {
        LoadPlayerData();
        LoadInventoryItems();
        LoadBikeComponents();
        LoadStoredBlueprints();
    }

    /// <summary>
    /// The last arm stands for BlueprintsFile. A fifth save file would land there unnoticed, here
    /// and in KindOf, so give it an arm in both.
    /// </summary>
    static int CountOf(string file) => file switch
    {
        PlayerDataFile => playerDataDict.Count,
        InventoryFile => inventoryItems.Count,
        BikeComponentsFile => bikeComponents.Count,
        _ => storedBlueprints.Count,
    };

    static SaveFileCodec.Kind KindOf(string file) => file switch
    {
        PlayerDataFile => SaveFileCodec.Kind.PlayerData,
        InventoryFile => SaveFileCodec.Kind.Inventory,
        BikeComponentsFile => SaveFileCodec.Kind.BikeComponents,
        _ => SaveFileCodec.Kind.Blueprints,
    };

    [Fact]
    public void A_failed_write_is_logged_and_nothing_is_thrown()
    {
        string notAFolder = folder.File("/occupied");
        // A plain file sits where the folder should be, so creating anything below it fails.
        File.WriteAllText(notAFolder, "a file where the data folder should be");
        Bind(notAFolder, new PreferenceStore(null));
        using var log = new LogCapture();

        SaveBlueprint(ItemName.WireBP, 1);

        Assert.Contains("Could not save " + notAFolder + BlueprintsFile, Assert.Single(log.Errors).Message);
        // The write failed, but the count is kept in memory and the run can continue with it.
        Assert.Equal(1, storedBlueprints[ItemName.WireBP].amount);
    }

    [Fact]
    public void Unbound_storage_keeps_everything_in_memory()
    {
        // Reset also removes the binding made in the constructor, which leaves Folder null.
        SavingManager.Reset();
        StoreOneOfEach();
        // With no folder there is nothing to read, so loading must not empty what was just stored:
        // the three stacks are still there.
        LoadAll();

        Assert.Equal(3, inventoryItems.Count);
        Assert.Equal("pilot ü 7", GetPlayerData(PlayerData.Username));
        Assert.Null(Folder);
    }

    /// <summary>
    /// The first number is the record count. Places and blueprints are checked against their enums:
    /// 10 is one past the last place, 22 one past the last item, and types end at 4. Two inventory
    /// records need 24 bytes but { 2, 0, 0, 1 } carries 12 after the count; { 1, 0, 0, 1, 9 } has
    /// one record and one number too many. In { 1, 0, 1000 } a text of 1000 bytes is announced and
    /// none follow.
    /// </summary>
    [Theory]
    [InlineData(SaveFileCodec.Kind.BikeComponents, new[] { 2, 5, 12, 5, 13 }, "place BikeWeapon repeated")]
    [InlineData(SaveFileCodec.Kind.BikeComponents, new[] { 1, 10, 12 }, "unknown installation place 10")]
    [InlineData(SaveFileCodec.Kind.Inventory, new[] { 1, 22, 0, 1 }, "unknown item number 22")]
    [InlineData(SaveFileCodec.Kind.Inventory, new[] { 2, 0, 0, 1 }, "record count 2 does not fit")]
    [InlineData(SaveFileCodec.Kind.Inventory, new[] { 1, 0, 0, 1, 9 }, "4 bytes left over")]
    [InlineData(SaveFileCodec.Kind.Blueprints, new[] { 1, 11, 7, 11, 1 }, "unknown item type 7")]
    [InlineData(SaveFileCodec.Kind.PlayerData, new[] { 1, 2, 0 }, "unknown player data key 2")]
    [InlineData(SaveFileCodec.Kind.PlayerData, new[] { 1, 0, 1000 }, "cut short")]
    public void Well_framed_files_with_impossible_contents_are_refused(SaveFileCodec.Kind kind, int[] payload, string reason)
    {
        // The frame has a correct length and checksum, so the refusal must come from the contents.
        byte[] file = SaveFiles.Frame(kind, SaveFiles.Ints(payload));

        // A successful decode makes the arm true and fails the assertion below. A refusal goes on
        // to Fail, which checks the reason and returns false.
        bool decoded = kind switch
        {
            SaveFileCodec.Kind.PlayerData => SaveFileCodec.TryDecodePlayerData(file, out _, out string why) || Fail(why, reason),
            SaveFileCodec.Kind.Inventory => SaveFileCodec.TryDecodeInventory(file, out _, out string why) || Fail(why, reason),
            SaveFileCodec.Kind.BikeComponents => SaveFileCodec.TryDecodeBikeComponents(file, out _, out string why) || Fail(why, reason),
            _ => SaveFileCodec.TryDecodeBlueprints(file, out _, out string why) || Fail(why, reason),
        };

        Assert.False(decoded);
    }

    /// <summary>
    /// Returns a bool only so that it can stand on the right of the || above.
    /// </summary>
    static bool Fail(string why, string expected)
    {
        Assert.Contains(expected, why);
        return false;
    }

    [Fact]
    public void Player_text_that_is_not_utf8_is_refused()
    {
        // One record with key 0 and a length of 2, then its two bytes. 0xC3 opens a two-byte UTF-8
        // sequence, but 0x28 cannot continue one.
        byte[] payload = [.. SaveFiles.Ints(1, 0, 2), 0xC3, 0x28];

        Assert.False(SaveFileCodec.TryDecodePlayerData(SaveFiles.Frame(SaveFileCodec.Kind.PlayerData, payload), out _, out string why));
        Assert.Contains("not valid text", why);
    }

    [Fact]
    public void The_encoder_writes_the_documented_layout()
    {
        // Two records of item, slot and amount: 10, 17, 3 is Wire, and 0, 0, 10 is Copper. Round
        // trips would not notice a change made to encoder and decoder alike; this comparison does,
        // and such a change would make existing saves unreadable.
        byte[] expected = SaveFiles.Frame(SaveFileCodec.Kind.Inventory, SaveFiles.Ints(2, 10, 17, 3, 0, 0, 10));

        Assert.Equal(expected, SaveFileCodec.EncodeInventory([new(ItemName.Wire, 17, 3), new(ItemName.Copper, 0, 10)]));
    }
}
