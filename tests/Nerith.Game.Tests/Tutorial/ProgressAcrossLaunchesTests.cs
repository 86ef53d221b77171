using Nerith.Engine.Core;
using Nerith.Game.Core;
using Nerith.Game.Items;
using Nerith.Game.Tests.Items;
using Nerith.Game.World;
using static Nerith.Game.Hud.MissionLogManager.MissionStates;
using ItemName = Nerith.Game.Items.ItemObject.ItemName;
using ItemSubType = Nerith.Game.Items.ItemObject.ItemSubType;

namespace Nerith.Game.Tests.Tutorial;

/// <summary>
/// One data folder, one player, several sessions: quit in the middle of the tutorial, come back and
/// finish it, come back and play on, come back once more. Each launch must find what the last left.
/// </summary>
[Collection("Director")]
public sealed class ProgressAcrossLaunchesTests(ITestOutputHelper output)
{
    /// <summary>What a session leaves behind and the next must find.</summary>
    sealed record Progress(Dictionary<ItemName, int> Items, float PlayerShield, float BikeShield,
        Dictionary<ItemName, int> Blueprints, Dictionary<ItemSubType, ItemName> Installed, int GeneratorLevel);

    static Progress Read(TutorialBot bot)
    {
        var items = new Dictionary<ItemName, int>();
        InventoryManager inventory = bot.World.Managers.RequireComponent<InventoryManager>();
        foreach (ItemName name in Enum.GetValues<ItemName>())
            if (inventory.CheckItemAmount(name) is int amount and > 0) items[name] = amount;
        ShieldManager shields = bot.World.Managers.RequireComponent<ShieldManager>();
        SavingManager.LoadStoredBlueprints();
        var blueprints = SavingManager.storedBlueprints.ToDictionary(b => b.Key, b => b.Value.amount);
        var installed = SavingManager.bikeComponents.ToDictionary(c => c.Key, c => c.Value);
        int level = int.Parse(SavingManager.GetPlayerData(SavingManager.PlayerData.GeneratorLevel), System.Globalization.CultureInfo.InvariantCulture);
        return new Progress(items, shields.CurPlayerShield, shields.curBikeShield, blueprints, installed, level);
    }

    static void Same(Progress left, Progress found, bool shieldsKept)
    {
        Assert.Equal(left.Items.OrderBy(i => i.Key), found.Items.OrderBy(i => i.Key));
        Assert.Equal(left.Blueprints.OrderBy(b => b.Key), found.Blueprints.OrderBy(b => b.Key));
        Assert.Equal(left.Installed.OrderBy(c => c.Key), found.Installed.OrderBy(c => c.Key));
        Assert.Equal(left.GeneratorLevel, found.GeneratorLevel);
        if (!shieldsKept) return;
        Assert.Equal(left.PlayerShield, found.PlayerShield, 0.01f);
        Assert.Equal(left.BikeShield, found.BikeShield, 0.01f);
    }

    static int Stored(TutorialBot bot, SavingManager.Prefs key) => bot.Runtime.Prefs.GetInt(key.ToString());

    [Fact]
    public void Inventory_shields_blueprints_components_generator_and_tutorial_survive_each_launch()
    {
        using var folder = new TempFolder();

        // Session 1: a new player gets as far as the blueprint lesson and quits.
        TutorialBot bot = TutorialBot.Launch(folder.Path, throughMenu: true);
        TutorialRoute.Play(bot, Dialogue_Resources, output.WriteLine);
        Progress left = Read(bot);
        Assert.True(left.Blueprints.TryGetValue(ItemName.WeaponBP, out int parts) && parts > 0, "the blueprint lesson stored no weapon blueprint");
        Assert.True(left.Items.ContainsKey(ItemName.Energy));
        bot.Quit();

        // Launch 2, in the middle of the tutorial: the lesson and the gates are where they were, the
        // starting kit is not handed out again, and the shields start as every tutorial session does.
        bot = TutorialBot.Launch(folder.Path, throughMenu: true);
        Assert.True(Director.isTutorial);
        Assert.Equal(Dialogue_Resources, bot.State);
        Assert.Equal((false, false, true, true), (Director.generatorDisabled, Director.bikeDisabled, Director.constructorDisabled, Director.stationDisabled));
        Progress found = Read(bot);
        Same(left, found, shieldsKept: false);
        Assert.Equal((20f, 40f), (found.PlayerShield, found.BikeShield));
        bot.Wait(0.6f);
        Assert.Equal("RESOURCES FOR WEAPON", bot.Log.missionDialog!.title!.Value);

        TutorialRoute.Play(bot, TutorialClose, output.WriteLine);
        left = Read(bot);
        Assert.Equal(ItemName.Weapon, left.Installed[ItemSubType.BikeWeapon]);
        bot.Quit();

        // Launch 3, after the tutorial: no lesson, every gate open, everything kept, shields included.
        bot = TutorialBot.Launch(folder.Path, throughMenu: true);
        Assert.False(Director.isTutorial);
        Assert.Equal(1, Stored(bot, SavingManager.Prefs.TutorialCompleted));
        Assert.False(Director.generatorDisabled || Director.bikeDisabled || Director.constructorDisabled || Director.stationDisabled);
        Assert.False(bot.Log.DialogShown);
        found = Read(bot);
        Same(left, found, shieldsKept: true);
        Assert.True(bot.World.Bike.RequireComponent<Nerith.Game.Enemies.WeaponsPlayer>().HasWeaopn);

        // Then the player collects copper out on the plain, rides home and raises the generator a level.
        bot.RideAndCollect(ItemName.Copper);
        bot.Mount();
        bot.RideTo(() => bot.World.Base.BaseTrigger.Transform.Position, 3f, stopAtEnd: false, until: () => Director.disabledInput);
        bot.WaitFor(() => !bot.Riding && !Director.disabledInput, 90f, "the drive home");
        bot.Use(bot.World.Stations.Generator, () => bot.Menu("EnergyGeneratorMenu", "Upgrade").ActiveInHierarchy, "opening the generator", walkWithin: 4f);
        bot.Click(bot.Menu("EnergyGeneratorMenu", "Upgrade"), "the upgrade button");
        bot.Click(bot.Menu("GeneratorUpgradeMenu", "UpgradeLevel2"), "the level 2 button");
        bot.Click(bot.Menu("EnergyGeneratorMenu", "Close"), "the generator's close button");
        Progress played = Read(bot);
        int perPickup = bot.World.Managers.RequireComponent<GeneralDataManager>().itemsDict[ItemName.Copper].amount;
        Assert.Equal(left.Items.GetValueOrDefault(ItemName.Copper) + perPickup, played.Items.GetValueOrDefault(ItemName.Copper));
        Assert.Equal(2, played.GeneratorLevel);
        bot.Quit();

        // Launch 4: the copper and the generator's level are still there.
        bot = TutorialBot.Launch(folder.Path, throughMenu: true);
        try
        {
            Assert.False(Director.isTutorial);
            Same(played, Read(bot), shieldsKept: true);
            Assert.Equal((int)TutorialClose, Stored(bot, SavingManager.Prefs.MissionState));
        }
        finally { bot.Quit(); }
    }
}
