using Nerith.Engine.Storage;
using Nerith.Game.Items;
using Nerith.Game.Tests.World;
using static Nerith.Game.Items.ItemObject;

namespace Nerith.Game.Tests.Replay;

/// <summary>
/// The scripted rider's progress before its ride, as the data files hold it: the tutorial finished, the
/// weapon installed, both shields full and energy to top the bike's up on the way.
/// </summary>
public static class RiderSave
{
    public static string Write(string folder)
    {
        Directory.CreateDirectory(folder);
        MasterWorldFixture.ResetStatics();
        var prefs = new PreferenceStore(folder);
        SavingManager.Bind(folder, prefs);
        SavingManager.SaveBikeComponents(ItemSubType.BikeWeapon, ItemName.Weapon);
        SavingManager.SaveInventoryItems([new SaveObject_InventoryItem(ItemName.Energy, 0, 600)]);
        prefs.SetInt(nameof(SavingManager.Prefs.TutorialCompleted), 1);
        prefs.SetFloat(nameof(SavingManager.Prefs.CurBikeShield), 60f);
        prefs.SetFloat(nameof(SavingManager.Prefs.CurPlayerShield), 40f);
        prefs.Flush();
        MasterWorldFixture.ResetStatics();
        return folder;
    }
}
