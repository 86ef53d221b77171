/*
 * Checks how an energy crystal takes damage, pays out when it breaks, moves the tutorial on and
 * feeds the chain bonus. Each test places a crystal in a ResourcesWorld, hits it through Damage,
 * and reads the crystal, the inventory and the pick-ups left in the world. Six whole points break
 * a crystal; the payout then goes to the inventory, or stays in the world as a pick-up when there
 * is no room. Breaks that follow closely raise the streak, which adds to the payout until its
 * window runs out.
 */
using Nerith.Game.Core;
using Nerith.Game.Enemies;
using Nerith.Game.Hud;
using Nerith.Game.World;
using static Nerith.Game.Items.ItemObject;

namespace Nerith.Game.Tests.Resources;

[Collection("Director")]
public sealed class CrystalTests
{
    /// <summary>
    /// Health starts at 6 and each hit is cut to whole points on its own: 1.9 takes 1 and leaves 5,
    /// while 0.9 and 0.5 take nothing and do not add up to 1. A hit of 6.5 takes all 6 and health
    /// stops at 0. NaN, negative and infinite hits are ignored.
    /// </summary>
    public static TheoryData<float[], float, bool> Hits => new()
    {
        // Hits, health after them, broken.
        { new[] { 1f, 1f, 1f, 1f, 1f }, 1f, false },
        { new[] { 1f, 1f, 1f, 1f, 1f, 1f }, 0f, true },
        { new[] { 1.9f }, 5f, false },
        { new[] { 0.9f, 0.5f }, 6f, false },
        { new[] { 6.5f }, 0f, true },
        { new[] { float.NaN, -2f, float.PositiveInfinity }, 6f, false },
    };

    [Theory]
    [MemberData(nameof(Hits))]
    public void Hits_take_whole_points_and_the_sixth_of_one_breaks_it(float[] hits, float health, bool broken)
    {
        var world = new ResourcesWorld().Init(spawn: false);
        EnergyCrystal crystal = world.Crystal();

        foreach (float hit in hits) crystal.Damage(hit);

        Assert.Equal(health, crystal.Health);
        Assert.Equal(broken, crystal.Destroyed);
        Assert.Equal(broken ? world.Item(ItemName.EnergyCrystal).amount : 0, world.Inventory.CheckItemAmount(ItemName.EnergyCrystal));
        // The pick-up is counted only after a frame has run, when a broken crystal's is gone from
        // the world.
        world.Plain.Frames(1);
        Assert.Equal(broken ? 0 : 1, world.Resources(ItemName.EnergyCrystal).Count);
    }

    [Fact]
    public void A_broken_crystal_ignores_further_hits()
    {
        var world = new ResourcesWorld().Init(spawn: false);
        EnergyCrystal crystal = world.Crystal();
        for (int i = 0; i < 6; i++) crystal.Damage(1f);

        crystal.Damage(1f);

        Assert.Equal(0f, crystal.Health);
        // One payout only: the seventh hit must not pay again.
        Assert.Equal(world.Item(ItemName.EnergyCrystal).amount, world.Inventory.CheckItemAmount(ItemName.EnergyCrystal));
    }

    [Fact]
    public void A_crystal_broken_into_a_full_inventory_stays_and_can_still_be_collected_by_hand()
    {
        var world = new ResourcesWorld().Init(spawn: false);
        EnergyCrystal crystal = world.Crystal();
        // The inventory has to be full before the last hit, since the break itself tries to pay
        // out.
        world.FillInventory();

        for (int i = 0; i < 6; i++) crystal.Damage(1f);
        world.Plain.Frames(1);

        Assert.True(crystal.Destroyed);
        ResourceObject pickup = Assert.Single(world.Resources(ItemName.EnergyCrystal));
        // Frees a slot, so collecting by hand can now succeed and bring the full amount.
        world.Inventory.RemoveItem(0);
        pickup.Activate();
        Assert.Equal(world.Item(ItemName.EnergyCrystal).amount, world.Inventory.CheckItemAmount(ItemName.EnergyCrystal));
    }

    [Fact]
    public void The_body_sits_two_levels_below_its_pick_up_answering_health_only()
    {
        var world = new ResourcesWorld().Init(spawn: false);
        EnergyCrystal crystal = world.Crystal();

        Assert.Same(world.Resources(ItemName.EnergyCrystal)[0], crystal.resourceObject);
        Assert.Same(world.Streak, crystal.streak);
        Assert.Equal("EnergyCrystal", crystal.SceneObject.Tag);
        IHealth health = Assert.IsAssignableFrom<IHealth>(crystal.SceneObject.GetComponent<IHealth>());
        Assert.Equal(6f, health.Health);
        // The maximum reads 4 although health starts at 6, so it is no upper limit for this
        // object's health.
        Assert.Equal(4f, health.HealthMax);
        Assert.Null(crystal.SceneObject.GetComponent<IEnemy>());
        Assert.Null(crystal.SceneObject.GetComponent<ISelfDestruct>());
        health.Damage(1f);
        // InitHealth brings the 5 points left back to the starting 6, not to HealthMax.
        health.InitHealth();
        Assert.Equal(6f, health.Health);
    }

    [Theory]
    [InlineData(MissionLogManager.MissionStates.ShootCrystals, 1)]
    [InlineData(MissionLogManager.MissionStates.Dialogue_ShootCrystals, 0)]
    public void Breaking_a_crystal_moves_the_tutorial_on_only_while_it_waits_for_that(MissionLogManager.MissionStates state, int steps)
    {
        var world = new ResourcesWorld().Init(spawn: false);
        EnergyCrystal crystal = world.Crystal();
        Director.isTutorial = true;
        Director.missionState = state;

        for (int i = 0; i < 6; i++) crystal.Damage(1f);

        Assert.Equal(steps, world.MissionSteps);
    }

    [Fact]
    public void Crystals_broken_four_seconds_apart_pay_a_growing_chain_bonus_and_a_six_second_gap_starts_over()
    {
        var world = new ResourcesWorld().Init(spawn: false);
        int each = world.Item(ItemName.EnergyCrystal).amount;
        var held = new List<int>();
        var chainTexts = new List<string?>();
        // Seconds waited before each crystal: 4 falls inside the chain's window, 6 outside it.
        float[] gaps = [0f, 4f, 4f, 6f];
        for (int i = 0; i < gaps.Length; i++)
        {
            world.Plain.Seconds(gaps[i]);
            EnergyCrystal crystal = world.Crystal(x: -8f + 4f * i);
            // Cleared each round, so a text left from the crystal before is not recorded again.
            world.Plain.UI.streakText!.Value = "";
            for (int hit = 0; hit < 6; hit++) crystal.Damage(1f);
            held.Add(world.Inventory.CheckItemAmount(ItemName.EnergyCrystal));
            chainTexts.Add(world.Plain.UI.streakText.Value);
        }

        // The bonuses are 0, 1, 2 and 0, and the totals add up: 0, then 1, then 1 + 2 = 3, then
        // still 3 after the chain starts over.
        Assert.Equal([each, 2 * each + 1, 3 * each + 3, 4 * each + 3], held);
        Assert.Equal(["", "Crystal Chain +1", "Crystal Chain +2", ""], chainTexts);
        // The crystal after the long gap counts as the first of a new chain, so the streak is 1
        // and not 0.
        Assert.Equal(1, world.Streak.streak);
    }

    [Fact]
    public void The_chain_bar_shows_the_time_left_and_hides_when_the_window_closes()
    {
        var world = new ResourcesWorld().Init(spawn: false);
        world.Streak.streakBar = Content.ChainBar.Build(world.Plain.UI.streakText!.SceneObject.Transform.Parent!.SceneObject);
        world.Streak.AddStreak();

        world.Plain.Seconds(2.5f);
        Assert.True(world.Streak.streakBar.SceneObject.ActiveSelf);
        // Half is left after 2.5 s, which fits a window of 5 s; the margin allows for frame steps.
        Assert.InRange(world.Streak.streakBar.Value, 0.45f, 0.55f);

        // Brings the total to 5.5 s, just past the window, so the streak drops to 0 and the bar
        // hides.
        world.Plain.Seconds(3f);
        Assert.False(world.Streak.streakBar.SceneObject.ActiveSelf);
        Assert.Equal(0, world.Streak.streak);
    }
}
