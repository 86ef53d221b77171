/*
 * Checks how a start copes when the preference file is cut short while the save files beside it
 * are intact. Each test first writes real saves into a temporary folder and then damages the
 * preference file. One test boots the whole Master scene twice on that folder, while the others
 * bind a new PreferenceStore and call TutorialStateRecovery.Settle alone. SavingManager and
 * Director are static, so they have to be reset between simulated starts; only the folder may
 * carry anything over.
 */
using Nerith.Engine.Core;
using Nerith.Engine.Hosting;
using Nerith.Engine.Storage;
using Nerith.Game.Content;
using Nerith.Game.Content.World;
using Nerith.Game.Core;
using Nerith.Game.Items;
using Nerith.Game.Tests.Items;
using static Nerith.Game.Items.ItemObject;

namespace Nerith.Game.Tests.World;

/// <summary>A damaged preference file loses the tutorial's place; it must not cost the player the saved progress.</summary>
[Collection("Director")]
public sealed class LostPreferencesTests : IDisposable
{
    readonly TempFolder folder = new();

    /// <summary>
    /// SavingManager is static and was bound to this folder, so the statics are reset before the
    /// folder is disposed of.
    /// </summary>
    public void Dispose()
    {
        MasterWorldFixture.ResetStatics();
        folder.Dispose();
    }

    string PrefsPath => Path.Combine(folder.Path, PreferenceStore.FileName);

    /// <summary>Starts "Master" on the folder as the program does, runs its first frames and ends the run.</summary>
    (List<SaveObject_InventoryItem> inventory, bool tutorial) Launch()
    {
        // Resetting the statics makes each call behave like a new process that knows only what is
        // on disk.
        MasterWorldFixture.ResetStatics();
        var runtime = new Runtime(new RuntimeOptions { DataFolder = folder.Path, Seed = 1, RethrowErrors = true });
        GameContent.Register(runtime);
        MasterScene.Create(runtime);
        new HeadlessHost(runtime).Run(3);
        SavingManager.LoadInventoryItems();
        // The list is copied and the flag read before the shutdown, since both live in statics
        // that the next launch resets.
        var result = (SavingManager.inventoryItems.ToList(), Director.isTutorial);
        runtime.Shutdown();
        return result;
    }

    /// <summary>
    /// Binding has to come before saving, and the damage comes last so that no later write replaces
    /// it. The file breaks off in the middle of a key name. In the stack notation "Copper@5x2"
    /// means slot 5, amount 2.
    /// </summary>
    void SaveBeforeTheDamage(string stacks, bool withComponent)
    {
        SavingManager.Reset();
        SavingManager.Bind(folder.Path, new PreferenceStore(folder.Path));
        SavingManager.SaveInventoryItems(Stacks.Records(stacks));
        if (withComponent) SavingManager.SaveBikeComponents(ItemSubType.BikeWeapon, ItemName.Weapon);
        File.WriteAllBytes(PrefsPath, "NerithPrefs 1\nTutorialCompl"u8.ToArray());
    }

    static List<(ItemName, int, int)> Described(List<SaveObject_InventoryItem> items) =>
        items.Select(i => (i.itemName, i.slot, i.amount)).ToList();

    /// <summary>
    /// The second launch starts from what the first one left behind, so it would show a recovery
    /// that held for one run only. The ".bad-1" file shows that the damaged file was kept aside.
    /// </summary>
    [Fact]
    public void A_saved_inventory_survives_lost_preferences_on_this_and_every_later_start()
    {
        SaveBeforeTheDamage("Copper@5x2 Weapon@0x1", withComponent: false);

        var first = Launch();
        var second = Launch();

        Assert.Equal(Stacks.Parse("Copper@5x2 Weapon@0x1"), Described(first.inventory));
        Assert.Equal(Stacks.Parse("Copper@5x2 Weapon@0x1"), Described(second.inventory));
        Assert.False(first.tutorial);
        Assert.False(second.tutorial);
        Assert.True(File.Exists(PrefsPath + ".bad-1"));
    }

    /// <summary>
    /// Two stacks of 100 Energy with 35 crystals count as an untouched new game, and so does an
    /// empty inventory. One crystal fewer is enough to count as played, as is a stored bike
    /// component with no items at all.
    /// </summary>
    [Theory]
    [InlineData("", false, 0)]
    [InlineData("Energy@0x100 Energy@1x100 EnergyCrystal@2x35", false, 0)]
    [InlineData("Energy@0x100 Energy@1x100 EnergyCrystal@2x34", false, 1)]
    [InlineData("", true, 1)]
    public void Lost_preferences_count_the_tutorial_done_only_when_the_saves_hold_more_than_a_new_game(string stacks, bool withComponent, int completed)
    {
        SaveBeforeTheDamage(stacks, withComponent);
        // A second store is opened because the one used for saving was created before the damage;
        // only a store that reads the broken file can report lost contents.
        SavingManager.Reset();
        var prefs = new PreferenceStore(folder.Path);
        SavingManager.Bind(folder.Path, prefs);

        TutorialStateRecovery.Settle(prefs);

        Assert.True(prefs.ContentsLost);
        Assert.Equal(completed, prefs.GetInt(nameof(SavingManager.Prefs.TutorialCompleted)));
        Assert.Equal(completed, prefs.GetInt(nameof(SavingManager.Prefs.TutorialShields)));
    }

    /// <summary>
    /// The copper would count as progress if the file were damaged, so only its absence keeps
    /// Settle from acting. HasKey is used because it can tell a key that was not written from one
    /// stored as 0.
    /// </summary>
    [Fact]
    public void A_missing_preference_file_is_no_loss_and_changes_nothing()
    {
        SaveBeforeTheDamage("Copper@5x2", withComponent: false);
        File.Delete(PrefsPath);
        SavingManager.Reset();
        var prefs = new PreferenceStore(folder.Path);
        SavingManager.Bind(folder.Path, prefs);

        TutorialStateRecovery.Settle(prefs);

        Assert.False(prefs.HasKey(nameof(SavingManager.Prefs.TutorialCompleted)));
    }
}
