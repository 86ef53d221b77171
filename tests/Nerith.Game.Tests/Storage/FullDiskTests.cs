/*
 * Makes writes of saves and preferences fail and checks that the failure flags rise, on a real
 * disk also that the old inventory file survives. Without such a disk a plain file blocks the data
 * folder, so even the first writes fail.
 */
using Nerith.Engine.Storage;
using Nerith.Game.Items;
using Nerith.Game.Tests.Items;
using Nerith.Tests.Shared;
using static Nerith.Game.Items.ItemObject;

namespace Nerith.Game.Tests.Storage;

[Collection("Director")]
public sealed class FullDiskTests
{
    [Fact]
    public void Saves_and_preferences_that_meet_a_full_disk_keep_the_old_files_and_raise_the_flag_the_screen_shows()
    {
        // A real full disk where the tests may mount one; elsewhere a folder that cannot exist fails the same writes.
        using SmallDisk? disk = SmallDisk.TryMount(256);
        using var spare = new TempFolder();
        string folder = disk?.Path ?? Path.Combine(spare.Path, "not-a-folder");
        if (disk == null) File.WriteAllText(folder, "a file where the folder should be");
        string data = disk != null ? folder : Path.Combine(folder, "data");
        // Clears state left in the static manager before it is bound to this folder.
        SavingManager.Reset();
        var prefs = new PreferenceStore(data);
        SavingManager.Bind(data, prefs);
        SavingManager.SaveInventoryItems([new(ItemName.Copper, 0, 3)]);
        prefs.SetInt("Seq", 1);
        prefs.Flush();
        byte[]? before = disk != null ? File.ReadAllBytes(data + SavingManager.InventoryFile) : null;
        // The real disk still has room here, so neither flag may be up; in the other case both
        // already are.
        Assert.Equal(disk == null, SavingManager.WriteFailed);
        Assert.Equal(disk == null, prefs.WriteFailed);

        disk?.Fill();
        SavingManager.SaveInventoryItems([new(ItemName.Copper, 0, 4)]);
        prefs.SetInt("Seq", 2);
        prefs.Flush();

        Assert.True(SavingManager.WriteFailed);
        Assert.True(prefs.WriteFailed);
        // The file must still hold 3 copper, byte for byte, not a part of the 4.
        if (before != null) Assert.Equal(before, File.ReadAllBytes(data + SavingManager.InventoryFile));
        if (disk != null) Assert.Empty(Directory.GetFiles(disk.Path, "*.tmp"));
        SavingManager.Reset();
        Assert.False(SavingManager.WriteFailed);
    }
}
