/*
 * Tests the energy generator over a small GeneratorWorld: converting crystals, the advert bonus,
 * the stored level and its upgrades, the tutorial steps and the glow of the core. A test names the
 * starting inventory and level as text, opens the menu, and then either clicks widgets with the
 * mouse or calls the manager directly where a button would be off or is not the point. Results are
 * read from the menu, from the live inventory and from the saved data, since these three must
 * agree. Energy gained is crystals times level times the advert multiplier.
 */
using Nerith.Engine.Maths;
using Nerith.Engine.Rendering;
using Nerith.Game.Core;
using Nerith.Game.Hud;
using Nerith.Game.Items;
using Nerith.Game.Tests.Items;
using Nerith.Game.World;
using static Nerith.Game.Items.ItemObject;
using States = Nerith.Game.World.GeneratorUpgradeButton.States;

namespace Nerith.Game.Tests.Generator;

/// <summary>
/// The tests change the static Director and SavingManager, so they must not run beside others that
/// do; xUnit runs the classes of one collection one after another.
/// </summary>
[Collection("Director")]
public class GeneratorTests
{
    /// <summary>Copper in every slot from <paramref name="first"/> to the last, so nothing new fits.</summary>
    static string Fillers(int first) => string.Join(' ', Enumerable.Range(first, 18 - first).Select(s => $"Copper@{s}x1"));

    [Theory]
    [InlineData(1, 250)]
    [InlineData(2, 250)]
    [InlineData(3, 250)]
    [InlineData(2, 99)]
    [InlineData(3, 400)]
    public void A_conversion_turns_every_crystal_into_level_energy_units(int level, int crystals)
    {
        // A crystal stack is filled to at most 200 here, so 250 becomes 200 in slot 0 and 50 in
        // slot 1. Each entry reads name@slot, then x and the amount.
        string kit = crystals > 200 ? $"EnergyCrystal@0x200 EnergyCrystal@1x{crystals - 200}" : $"EnergyCrystal@0x{crystals}";
        using var w = new GeneratorWorld(kit, storedLevel: level.ToString());
        w.Open();
        Assert.Equal(crystals.ToString(), w.CrystalsShown);
        Assert.Equal((crystals * level).ToString(), w.EnergyShown);
        Assert.True(w.CanConvert);

        w.Click(w.Generator.createCellButton!.SceneObject);

        Assert.Equal(0, w.Held(ItemName.EnergyCrystal));
        Assert.Equal(crystals * level, w.Held(ItemName.Energy));
        // The saved stacks are summed because the energy may need more than one: 400 crystals at
        // level 3 give 1200, and a stack holds 1000.
        Assert.Equal(crystals * level, w.StoredStacks().Where(s => s.Item1 == ItemName.Energy).Sum(s => s.Item3));
        Assert.Equal(("0", "0"), (w.CrystalsShown, w.EnergyShown));
        Assert.False(w.CanConvert);
    }

    [Fact]
    public void With_no_crystals_the_convert_button_is_off_and_converting_changes_nothing()
    {
        using var w = new GeneratorWorld("Copper@0x3 Energy@1x40");
        w.Open();
        Assert.Equal(("0", "0"), (w.CrystalsShown, w.EnergyShown));
        Assert.False(w.CanConvert);

        var before = w.StoredStacks();
        // Called directly, since the button is off; the method itself must cope with having
        // nothing to convert.
        w.Generator.CreateEnergyCell();
        Assert.Equal(before, w.StoredStacks());
    }

    /// <summary>
    /// Each row gives the kit, the level, the energy and crystals expected afterwards, and whether
    /// the full notice shows. In the second row 900 energy has room for 100 more, so 100 of the 400
    /// crystals go and 300 stay. In the third, 850 + 250 = 1100 passes the 1000 a stack holds, and
    /// the rest can only go where crystals were.
    /// </summary>
    public static TheoryData<string, int, int, int, bool> FullInventories => new()
    {
        // Crystals and copper fill every slot and no energy stack has room: nothing is taken.
        { "EnergyCrystal@0x200 EnergyCrystal@1x50 " + Fillers(2), 1, 0, 250, true },
        // Room for one batch in the energy stack: that batch is converted, the rest stays as crystals.
        { "Energy@0x900 EnergyCrystal@1x200 EnergyCrystal@2x200 " + Fillers(3), 1, 1000, 300, true },
        // Taking the last crystals of a stack frees its slot for the next batch's energy.
        { "Energy@0x850 EnergyCrystal@1x200 EnergyCrystal@2x50 " + Fillers(3), 1, 1100, 0, false },
    };

    [Theory]
    [MemberData(nameof(FullInventories))]
    public void Energy_that_does_not_fit_leaves_its_crystals_in_place(string kit, int level, int energy, int crystals, bool notice)
    {
        using var w = new GeneratorWorld(kit, storedLevel: level.ToString());
        w.Open();
        w.Generator.CreateEnergyCell();

        Assert.Equal((energy, crystals), (w.Held(ItemName.Energy), w.Held(ItemName.EnergyCrystal)));
        Assert.Equal(crystals.ToString(), w.CrystalsShown);
        Assert.Equal(notice, w.UI.invFullText!.Enabled);
        // Each filler is a single piece of copper, so the number of copper entries is also the
        // amount that must still be held.
        Assert.Equal(kit.Split(' ').Count(s => s.StartsWith("Copper@")), w.Held(ItemName.Copper));
        var stored = w.StoredStacks();
        Assert.Equal(crystals, stored.Where(s => s.Item1 == ItemName.EnergyCrystal).Sum(s => s.Item3));
        Assert.Equal(energy, stored.Where(s => s.Item1 == ItemName.Energy).Sum(s => s.Item3));
    }

    [Fact]
    public void An_advert_reward_doubles_the_next_conversion_only()
    {
        using var w = new GeneratorWorld("EnergyCrystal@0x30", storedLevel: "2");
        w.Open();
        Assert.False(w.Generator.adMultiplierText!.SceneObject.ActiveSelf);

        w.Generator.AdReward();
        // 30 crystals at level 2 make 60, and the reward doubles that to 120 as soon as it is
        // given, with the menu still open.
        Assert.Equal("120", w.EnergyShown);
        Assert.True(w.Generator.adMultiplierText.SceneObject.ActiveSelf);

        w.Generator.CreateEnergyCell();
        Assert.Equal(120, w.Held(ItemName.Energy));
        Assert.False(w.Generator.adMultiplierText.SceneObject.ActiveSelf);

        // Ten new crystals at level 2 must show 20 after reopening; 40 would mean that the bonus
        // had outlived its conversion.
        Assert.True(w.Inventory.AddItem(w.Data.itemsDict[ItemName.EnergyCrystal], 10));
        w.Generator.Deactivate();
        w.Host.Run(2);
        w.Open();
        Assert.Equal("20", w.EnergyShown);
    }

    [Fact]
    public void A_bonus_is_used_up_by_a_conversion_that_converts_nothing()
    {
        using var w = new GeneratorWorld("Copper@0x1", storedLevel: "3");
        w.Open();
        w.Generator.AdReward();
        w.Generator.CreateEnergyCell();
        // The multiplier falls back to 1 even though there was nothing to double.
        Assert.Equal(1, w.Generator.adMultiplier);
        Assert.Equal(0, w.Held(ItemName.Energy));
    }

    /// <summary>
    /// A null row stores nothing at all, as for a new player. Missing or unreadable text and
    /// numbers below 1 become 1, and numbers above 3 become 3.
    /// </summary>
    [Theory]
    [InlineData(null, 1, "1")]
    [InlineData("0", 1, "1")]
    [InlineData("2", 2, "2")]
    [InlineData("7", 3, "3")]
    [InlineData("-4", 1, "1")]
    [InlineData("two", 1, "1")]
    public void The_stored_level_is_read_and_repaired_into_one_to_three(string? stored, int level, string storedAfter)
    {
        using var w = new GeneratorWorld(storedLevel: stored);
        Assert.Equal(level, w.Generator.generatorLevel);
        // The repaired value is written back during start-up, without the menu being opened: "7"
        // is already "3" in the saved data here.
        Assert.Equal(storedAfter, SavingManager.GetPlayerData(SavingManager.PlayerData.GeneratorLevel));
        Assert.Equal("GENERATOR LEVEL " + level, w.Generator.generatorLevelText1!.Value);
        Assert.Equal(level.ToString(), w.Generator.generatorLevelText2!.Value);
        Assert.Equal("x" + level, w.Generator.generatorLevelMultiplier!.Value);
    }

    /// <summary>
    /// The first button leads to level 2 and the second to level 3, so at level 1 the second is
    /// locked until the first has been bought.
    /// </summary>
    [Theory]
    [InlineData("1", States.Available, States.Locked)]
    [InlineData("2", States.Upgraded, States.Available)]
    [InlineData("3", States.Upgraded, States.Upgraded)]
    public void The_upgrade_page_offers_only_the_next_level(string stored, States first, States second)
    {
        using var w = new GeneratorWorld(storedLevel: stored);
        w.Open();
        w.Click(w.Generator.upgradeButtonMain!);

        Assert.True(w.Generator.upgradeUI!.ActiveSelf);
        Assert.False(w.Menu.ActiveSelf);
        Assert.False(w.UI.generalUI!.ActiveSelf);
        GeneratorUpgradeButton one = w.Generator.upgradeButton1!, two = w.Generator.upgradeButton2!;
        Assert.Equal((first, second), (one.State, two.State));
        // The cover marks only a locked button, and only an available one can be pressed. An
        // upgraded button has neither.
        Assert.Equal((first == States.Locked, second == States.Locked), (one.cover!.ActiveSelf, two.cover!.ActiveSelf));
        Assert.Equal((first == States.Available, second == States.Available), (one.button!.Interactable, two.button!.Interactable));
    }

    [Fact]
    public void Upgrading_raises_the_level_goes_back_to_the_generator_page_and_persists()
    {
        using (var w = new GeneratorWorld("EnergyCrystal@0x10", storedLevel: "2"))
        {
            w.Open();
            w.Click(w.Generator.upgradeButtonMain!);
            w.Click(w.Generator.upgradeButton2!.SceneObject);

            Assert.Equal(3, w.Generator.generatorLevel);
            Assert.False(w.Generator.upgradeUI!.ActiveSelf);
            Assert.True(w.Menu.ActiveSelf);
            Assert.True(w.UI.generalUI!.ActiveSelf);
            // The 10 crystals were worth 20 at level 2; showing 30 proves that the page was worked
            // out again after the upgrade.
            Assert.Equal("30", w.EnergyShown);
            Assert.Equal("GENERATOR LEVEL 3", w.Generator.generatorLevelText1!.Value);

            w.Click(w.Generator.upgradeButtonMain!);
            Assert.Equal((States.Upgraded, States.Upgraded), (w.Generator.upgradeButton1!.State, w.Generator.upgradeButton2!.State));
            Assert.Equal("3", SavingManager.GetPlayerData(SavingManager.PlayerData.GeneratorLevel));
        }
    }

    [Fact]
    public void A_locked_upgrade_button_cannot_be_used()
    {
        using var w = new GeneratorWorld(storedLevel: "1");
        w.Open();
        w.Click(w.Generator.upgradeButtonMain!);
        // A real mouse click goes through the widget's own check, which a direct call to Upgrade
        // would bypass. The page staying open confirms that no upgrade ran, as a successful one
        // closes it.
        w.Click(w.Generator.upgradeButton2!.SceneObject);
        Assert.Equal(1, w.Generator.generatorLevel);
        Assert.True(w.Generator.upgradeUI!.ActiveSelf);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(4, 3)]
    public void A_level_that_does_not_exist_is_stored_and_put_back_in_range_as_the_page_closes(int level, int kept)
    {
        using var w = new GeneratorWorld(storedLevel: "2");
        // Upgrade takes the level to reach, not a number of steps. From level 2, asking for 0 ends
        // at 1 and asking for 4 ends at 3, both in the manager and in the saved data.
        w.Generator.Upgrade(level);
        Assert.Equal(kept, w.Generator.generatorLevel);
        Assert.Equal(HudNumbers.Integer(kept), SavingManager.GetPlayerData(SavingManager.PlayerData.GeneratorLevel));
        Assert.False(w.Generator.upgradeUI!.ActiveSelf);
    }

    [Fact]
    public void Resetting_the_upgrades_brings_level_one_at_the_next_opening_and_keeps_the_rest_of_the_player_data()
    {
        using var w = new GeneratorWorld(storedLevel: "3");
        // Two unrelated player values are saved first, to show that the reset touches only the
        // generator's level.
        SavingManager.SavePlayerData(SavingManager.PlayerData.BPTier, "2");
        SavingManager.SavePlayerData(SavingManager.PlayerData.Username, "Rider-7");
        w.Generator.ResetUpgrades();
        w.Open();
        Assert.Equal(1, w.Generator.generatorLevel);
        Assert.Equal("2", SavingManager.GetPlayerData(SavingManager.PlayerData.BPTier));
        Assert.Equal("Rider-7", SavingManager.GetPlayerData(SavingManager.PlayerData.Username));
    }

    [Fact]
    public void Closing_gives_the_view_back_and_lets_the_generator_be_used_again()
    {
        using var w = new GeneratorWorld();
        w.Open();
        ActivateEnergyGenerator prompt = w.Generator.generatorInteraction!;
        // Open calls the manager and not the prompt, so the prompt is put into its used state by
        // hand. Closing must then clear both of its flags, or the player could not use the
        // generator again.
        prompt.DisableButton();
        w.Click(w.Menu.Transform.Find("Close")!.SceneObject);
        w.Host.Run(1);

        Assert.False(w.Generator.isActive);
        Assert.False(w.Menu.ActiveSelf);
        Assert.False(Director.disabledInput);
        Assert.False(prompt.disabled || prompt.activated);
        w.Open();
        Assert.True(w.Menu.ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_upgrade_and_advert_buttons_are_hidden_in_the_tutorial(bool tutorial)
    {
        using var w = new GeneratorWorld(tutorial: tutorial, state: MissionLogManager.MissionStates.GeneratorOpenWait);
        // The advert is made ready first, so that in the tutorial row only the tutorial can be
        // hiding its button.
        w.Generator.SetAdvertReady(true);
        w.Open();
        Assert.Equal(!tutorial, w.Generator.upgradeButtonMain!.ActiveSelf);
        Assert.Equal(!tutorial, w.Generator.buttonAd!.ActiveSelf);
        // With nothing loaded it stays away outside the tutorial too.
        w.Generator.SetAdvertReady(false);
        Assert.False(w.Generator.buttonAd.ActiveSelf);
    }

    /// <summary>
    /// All three actions run in each row, yet a step is counted only for the one that suits the
    /// mission state. CrystalArrow suits none of them, so it counts 0.
    /// </summary>
    [Theory]
    [InlineData(MissionLogManager.MissionStates.GeneratorOpenWait, 1)]
    [InlineData(MissionLogManager.MissionStates.GeneratorOpened, 1)]
    [InlineData(MissionLogManager.MissionStates.CellCreated, 1)]
    [InlineData(MissionLogManager.MissionStates.CrystalArrow, 0)]
    public void In_the_tutorial_opening_converting_and_closing_each_finish_their_own_step(MissionLogManager.MissionStates state, int steps)
    {
        using var w = new GeneratorWorld("EnergyCrystal@3x5", tutorial: true, state: state);
        w.Open();
        w.Generator.CreateEnergyCell();
        w.Generator.Deactivate();
        Assert.Equal(steps, w.MissionSteps);
    }

    [Theory]
    [InlineData(1f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(2f, 0.25f)]
    [InlineData(2f, 1.5f)]
    public void The_power_core_glow_rises_and_falls_with_game_time(float speed, float seconds)
    {
        using var w = new GeneratorWorld();
        PowerCore core = w.Core.RequireComponent<PowerCore>();
        core.speed = speed;
        w.Host.RunSeconds(seconds);

        // The expected glow comes from the runtime's clock and not from the row's seconds, because
        // the world has already run a frame. PingPong climbs from 0 to 1 and back over 2 units:
        // speed 2 for 1.5 seconds is about 3, close to the peak again.
        float g = MathX.LinearToGamma(MathX.PingPong(w.Runtime.Time.GameTime * speed, 1f));
        Colour glow = core.mat!.GetColour(Material.EmissionName);
        Assert.Equal(core.color1.b * g, glow.b, 3);
        // color1 must keep the material's starting emission while the glow changes; were it
        // overwritten, each frame would scale an already scaled colour.
        Assert.Equal(new Colour(0.2f, 1f, 1.6f), core.color1);
    }
}
