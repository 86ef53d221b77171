/*
 * Starts the "Master" world once without and once with a saved weapon, runs two frames, and checks
 * that the weapon's references, its installed flag, the Director's flag and the button label all
 * agree.
 */
using Nerith.Engine.Core;
using Nerith.Engine.Hosting;
using Nerith.Game.Bike;
using Nerith.Game.Content.World;
using Nerith.Game.Core;
using Nerith.Game.Enemies;
using Nerith.Game.Items;
using Nerith.Game.Tests.World;

namespace Nerith.Game.Tests.Weapon;

/// <summary>The weapon as "Master" carries it, read by the hub at the world's start.</summary>
[Collection("Director")]
public sealed class MasterWeaponTests
{
    [Theory]
    [InlineData(false, "THROTTLE")]
    [InlineData(true, "[tap]\nSHOOT\n---\nTHROTTLE\n[hold]")]
    public void The_hub_reads_the_installed_weapon_at_the_start(bool installed, string label)
    {
        MasterWorldFixture.ResetStatics();
        var runtime = new Runtime(new RuntimeOptions { Seed = 1, RethrowErrors = true });
        // The weapon must be saved before the world is created and run, because the start is when
        // the saved component is read.
        if (installed) SavingManager.SaveBikeComponents(ItemObject.ItemSubType.BikeWeapon, ItemObject.ItemName.Weapon);
        MasterWorld world = MasterWorldFixture.Create(runtime, tutorialDone: true);
        try
        {
            new HeadlessHost(runtime, 1f / 60f).Run(2);

            WeaponsPlayer weapons = world.Bike.RequireComponent<WeaponsPlayer>();
            Assert.Same(weapons, world.Player.RequireComponent<PlayerTouchInput>().weapons);
            Assert.Same(world.Managers.RequireComponent<HologramsUI>(), weapons.hologramsManager);
            Assert.Same(world.Player.RequireComponent<PlayerManager>(), weapons.playerManager);
            // The selected type is the same in both cases; only the installed flag, the Director's
            // flag and the label depend on the save.
            Assert.Equal(WeaponsPlayer.WeaponType.HomingMissiles, weapons.selectedWeapon);
            Assert.Equal(installed, weapons.HasWeaopn);
            Assert.Equal(installed, Director.bikeWeaponsEnabled);
            Assert.Equal(label, world.Hud.UI.weaponButtonText!.Value);
        }
        finally
        {
            // Placed in finally so that the managers are switched off even when an assertion
            // fails.
            world.Managers.SetActive(false);
        }
    }
}
