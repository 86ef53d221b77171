/*
 * Launches the full game world on a temporary data folder for a player who has, in most cases,
 * finished the tutorial, and checks the goal shown on the objective strip, the return to base with
 * empty shields, the tutorial's light shafts and the distance log. Save writes a starting state to
 * the folder, Launch builds a world that reads it, and the test then plays through keys, clicks
 * and stepped frames. Both begin with Quit, which flushes the running session's preferences and
 * stops its world, so progress passes from one launch to the next through the folder alone.
 */
using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Hosting;
using Nerith.Engine.Input;
using Nerith.Engine.Storage;
using Nerith.Engine.UI;
using Nerith.Game.Bike;
using Nerith.Game.Content;
using Nerith.Game.Content.World;
using Nerith.Game.Core;
using Nerith.Game.Hud;
using Nerith.Game.Items;
using Nerith.Game.Tests.Items;
using Nerith.Game.World;
using static Nerith.Game.Items.ItemObject;

namespace Nerith.Game.Tests.World;

/// <summary>
/// "Master" for a player past the tutorial, launched on a data folder as the program does: the goal the
/// strip names, and the way back from empty shields, followed from what the screen says.
/// </summary>
[Collection("Director")]
public sealed class AfterTutorialTests : IDisposable
{
    /// <summary>
    /// One folder for the whole test. xUnit makes a new instance of the class for each case, so
    /// launches within a test share stored data and separate cases do not.
    /// </summary>
    readonly TempFolder folder = new();
    Runtime runtime = null!;
    HeadlessHost host = null!;
    /// <summary>
    /// Also tells whether a session is running: Quit sets it back to null and does nothing while it
    /// is null.
    /// </summary>
    MasterWorld world = null!;

    public void Dispose()
    {
        // The world is null if a test ends before its first launch, hence the null check. The
        // managers are switched off before the folder under them is disposed.
        world?.Managers.SetActive(false);
        folder.Dispose();
    }

    /// <summary>Writes a save past the tutorial: the weapon installed, the given shields and stacks, then whatever else the case stores.</summary>
    void Save(float suit, float bike, IEnumerable<(ItemName name, int amount)> items, Action? more = null, bool tutorialDone = true)
    {
        // The old session's preferences must be flushed before the new store opens on the same
        // folder; flushed later, they could overwrite what is saved here.
        Quit();
        MasterWorldFixture.ResetStatics();
        var prefs = new PreferenceStore(folder.Path);
        // SavingManager is static, so it has to be bound to this folder before the saves that
        // follow.
        SavingManager.Bind(folder.Path, prefs);
        SavingManager.SaveBikeComponents(ItemSubType.BikeWeapon, ItemName.Weapon);
        SavingManager.SaveBlueprint(ItemName.WeaponBP, 1);
        SavingManager.SavePlayerData(SavingManager.PlayerData.BPTier, "1");
        // An item's position in the list becomes its inventory slot.
        SavingManager.SaveInventoryItems(items.Select((item, slot) => new SaveObject_InventoryItem(item.name, slot, item.amount)).ToList());
        // Runs after the common saves, so a case can replace them, but before the tutorial flag
        // and the shields, so the values passed as arguments win.
        more?.Invoke();
        prefs.SetInt(nameof(SavingManager.Prefs.TutorialCompleted), tutorialDone ? 1 : 0);
        prefs.SetInt(nameof(SavingManager.Prefs.TutorialShields), 1);
        prefs.SetFloat(nameof(SavingManager.Prefs.CurPlayerShield), suit);
        prefs.SetFloat(nameof(SavingManager.Prefs.CurBikeShield), bike);
        // Launch builds a runtime of its own on the folder, so the values have to be on disk by
        // then.
        prefs.Flush();
    }

    /// <summary>The last session's preferences are written and its world stopped, as quitting does.</summary>
    void Quit()
    {
        if (world == null) return;
        runtime.Prefs.Flush();
        world.Managers.SetActive(false);
        world = null!;
    }

    void Launch()
    {
        // Makes a repeated Launch a true relaunch: what the last session changed is written out
        // before the next one reads it.
        Quit();
        MasterWorldFixture.ResetStatics();
        runtime = new Runtime(new RuntimeOptions { Seed = 1, RethrowErrors = true, DataFolder = folder.Path });
        GameContent.Register(runtime);
        world = MasterScene.Create(runtime);
        host = new HeadlessHost(runtime, 1f / 60f);
        // Gives the world a few frames to start up before a test looks at it.
        host.Run(3);
    }

    /// <summary>
    /// These four look their component up at each use, so after a relaunch they find the new
    /// world's and not the stopped one's.
    /// </summary>
    ObjectiveStrip Strip => Find(world.Hud.UI.uiParent!, "Objectives").RequireComponent<ObjectiveStrip>();
    RadiationCountdown Notices => world.Hud.UI.uiParent!.RequireComponent<RadiationCountdown>();
    ShieldManager Shields => world.Managers.RequireComponent<ShieldManager>();
    InventoryManager Inventory => world.Managers.RequireComponent<InventoryManager>();

    void Tap(Key key)
    {
        runtime.Input.SetKey(key, true);
        host.Step();
        runtime.Input.SetKey(key, false);
        host.Step();
    }

    void Click(SceneObject target)
    {
        // Keeps the tests to what a player could reach: a hidden button fails here with its name.
        Assert.True(target.ActiveInHierarchy, $"'{target.Name}' is not on screen");
        PointerClick.On(runtime, host, target);
    }

    static SceneObject Find(SceneObject root, string name) => Stations.StationsWorld.Find(root, name);

    // ---- the objective strip ----------------------------------------------------------------

    public static TheoryData<string, Action, string> Progress => new()
    {
        { "just after the tutorial", () => { }, "Upgrade the generator to level 2: open it and press UPGRADE" },
        {
            "a shield blueprint complete",
            () =>
            {
                // Level 3 puts the generator goal of the first case behind the player, so the
                // blueprint decides the line.
                SavingManager.SavePlayerData(SavingManager.PlayerData.GeneratorLevel, "3");
                SavingManager.SaveBlueprint(ItemName.ShieldBP, 3);
            },
            "Build the Radiation Shield at the constructor: Metal Plate 0/2, Wire 0/1, Energy Crystal 5/10"
        },
        {
            "a wire blueprint begun",
            () =>
            {
                // One wire fragment is enough to put the Wire Blueprint first; with none begun,
                // the session test below is shown the Metal Plate Blueprint.
                SavingManager.SavePlayerData(SavingManager.PlayerData.GeneratorLevel, "3");
                SavingManager.SaveBlueprint(ItemName.WireBP, 1);
            },
            "Complete the Wire Blueprint: 1/2 fragments\n" + NextObjective.FragmentsWhere
        },
    };

    [Theory]
    [MemberData(nameof(Progress))]
    public void The_strip_names_the_next_step_from_stored_progress_and_again_after_a_relaunch(string situation, Action store, string expected)
    {
        // These five crystals are the 5 in "Energy Crystal 5/10" of the shield case.
        Save(40f, 60f, [(ItemName.EnergyCrystal, 5)], store);
        // The second pass launches without a new Save, so it works from what the first session
        // left in the folder and must come to the same line.
        for (int launch = 0; launch < 2; launch++)
        {
            Launch();
            Assert.True(Strip.box!.ActiveInHierarchy, $"{situation}: no strip at launch {launch + 1}");
            Assert.Equal(expected, Strip.Line);
        }
    }

    [Fact]
    public void The_strip_follows_progress_made_in_the_session()
    {
        Save(40f, 60f, [], () => SavingManager.SavePlayerData(SavingManager.PlayerData.GeneratorLevel, "3"));
        Launch();
        Assert.Equal("Complete the Metal Plate Blueprint: 0/2 fragments\n" + NextObjective.FragmentsWhere, Strip.Line);
        // Stored while the world runs, with no relaunch, so the strip has to notice the change by
        // itself.
        SavingManager.SaveBlueprint(ItemName.WireBP, 1);
        // The strip is given 0.6 seconds to catch up; it is not expected to change in the very
        // next frame.
        host.RunSeconds(0.6f);
        Assert.Equal("Complete the Wire Blueprint: 1/2 fragments\n" + NextObjective.FragmentsWhere, Strip.Line);
    }

    [Fact]
    public void The_strip_stays_off_in_the_tutorial_and_its_switch_keeps_it_off_across_launches()
    {
        Save(40f, 60f, [], tutorialDone: false);
        Launch();
        Assert.False(Strip.box!.ActiveInHierarchy);

        // Overwrites the tutorial save in the same folder, so the strip's appearance now comes
        // from the completed flag.
        Save(40f, 60f, []);
        Launch();
        Assert.True(Strip.box!.ActiveInHierarchy);
        Tap(Key.Escape);
        SceneObject toggle = Find(world.Hud.UI.pauseMenu!, "GoalsSwitch");
        Click(toggle);
        Assert.False(Strip.box.ActiveInHierarchy);
        Assert.Equal("GOALS  OFF", Strip.switchLabel!.Value);

        // No Save comes before this launch. The stored switch is the one thing that can keep the
        // strip off, since the same state showed it a moment ago.
        Launch();
        Assert.False(Strip.box!.ActiveInHierarchy);
        Tap(Key.Escape);
        Click(Find(world.Hud.UI.pauseMenu!, "GoalsSwitch"));
        Assert.True(Strip.box.ActiveInHierarchy);
    }

    // ---- the way back -----------------------------------------------------------------------

    [Fact]
    public void From_empty_shields_no_energy_and_no_crystal_left_the_screen_leads_back_to_riding()
    {
        // Quit stranded in the base: the next launch finds the shields charged, and says so.
        Save(0f, 0f, [(ItemName.Copper, 2), (ItemName.Iridium, 1)]);
        Launch();
        AssertChargedAndTold();

        // Out again, the bike's shield gone and the suit nearly; every crystal near the base taken.
        Shields.SetPlayerShield(5f, "set");
        Shields.SetBikeShield(0f, "set");
        // Without this check, a world that never had crystals would pass the removal below without
        // proving anything.
        Assert.True(Crystals().Count > 0, "the world had no crystal to take away");
        // Crystals returns a new list at each call, so destroying the pick-ups does not disturb
        // the loop.
        foreach (ResourceObject pickup in Crystals()) runtime.Destroy(pickup.SceneObject);
        // Waits until the launch notice has gone, so the one checked after the return must be a
        // new one.
        host.RunSeconds(RadiationCountdown.NoticeSeconds);
        Assert.Empty(Crystals());
        Assert.False(Notices.resetNotice!.ActiveInHierarchy);

        // Pause, return to base: the question says what it costs, and that is what it takes.
        Tap(Key.Escape);
        Click(Find(world.Hud.UI.pauseMenu!, "ReturnToBase"));
        ConfirmDialog question = world.Hud.UI.returnToBaseDialog!;
        Assert.True(question.IsAsking);
        // The amounts come from the state set up above: suit 5, bike 0, and the 2 Copper and 1
        // Iridium of the save.
        Assert.Equal("Both shields will be emptied (suit 5, bike 0) and you lose 2 Copper and 1 Iridium on the way back.", question.body!.Value);
        Click(Find(question.panel!, "Confirm"));
        // The return takes some time after the confirmation; its results are read after 1.5
        // seconds.
        host.RunSeconds(1.5f);
        Assert.Equal(0, Inventory.CheckItemAmount(ItemName.Copper));
        Assert.Equal(0, Inventory.CheckItemAmount(ItemName.Iridium));
        AssertChargedAndTold();

        // Following the notice: walk up to the bike, take its prompt, and ride out.
        PlayerManager walker = world.Player.RequireComponent<PlayerManager>();
        Vector3 parked = world.Bike.Transform.Position;
        // Places the player 2.5 units from the bike along X; the camera is then turned by -90
        // degrees to face it, so that the mount prompt comes up.
        world.Player.Transform.Position = new Vector3(parked.X + 2.5f, MasterLayout.PlateauHeight + 1f, parked.Z);
        walker.cam!.Transform.LocalEulerAngles = new Vector3(0f, -90f, 0f);
        host.Run(2);
        Assert.Equal("Mount EVA", world.Hud.InteractionLabel.Value);
        Tap(Key.E);
        // Waits for the lift-off to end and the player to be out in the world, for at most 15
        // seconds (900 frames). The assertions after the loop tell which condition was not met.
        for (int frame = 0; frame < 60 * 15 && (Director.introSequence || walker.curPlayerLocation != PlayerManager.PlayerLocation.World); frame++) host.Step();
        Assert.False(Director.introSequence, "the lift-off never handed the bike over");
        Assert.Equal(PlayerManager.PlayerState.Mounted, walker.curPlayerState);
        Assert.Equal(PlayerManager.PlayerLocation.World, walker.curPlayerLocation);
        Assert.True(Shields.curBikeShield > 0f && !Shields.playerRadiated);
    }

    [Theory]
    [InlineData(ItemName.Energy, BaseRecharge.WayBack.Recharge)]
    [InlineData(ItemName.EnergyCrystal, BaseRecharge.WayBack.Generator)]
    public void A_player_who_holds_energy_or_crystals_is_told_to_use_them_and_gets_no_charge(ItemName held, BaseRecharge.WayBack way)
    {
        Save(30f, 30f, [(held, 4)]);
        Launch();
        Tap(Key.Escape);
        Click(Find(world.Hud.UI.pauseMenu!, "ReturnToBase"));
        Click(Find(world.Hud.UI.returnToBaseDialog!.panel!, "Confirm"));
        host.RunSeconds(1.5f);
        // Both shields started at 30, so the zeros show that the return emptied them and that no
        // emergency charge followed.
        Assert.Equal((0f, 0f), (Shields.curPlayerShield, Shields.curBikeShield));
        Assert.True(Notices.resetNotice!.ActiveInHierarchy);
        Assert.Equal(RadiationCountdown.WayBackText(way), Notices.resetNoticeBody!.Value);
        Assert.Equal(RadiationCountdown.EmptyTitle, Notices.resetNoticeTitle!.Value);
    }

    /// <summary>
    /// With energy or crystals in hand, the answer is to use them. With neither, a bike shield
    /// above 0 means Ride, whatever the suit has. Suit 9 and bike 0 gives Walk, and nothing at all
    /// gives the emergency charge.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 3, 0, BaseRecharge.WayBack.Recharge)]
    [InlineData(0f, 0f, 0, 2, BaseRecharge.WayBack.Generator)]
    [InlineData(0f, 12f, 0, 0, BaseRecharge.WayBack.Ride)]
    [InlineData(9f, 12f, 0, 0, BaseRecharge.WayBack.Ride)]
    // The bike's shield is empty: the notice must not send the player out on it.
    [InlineData(9f, 0f, 0, 0, BaseRecharge.WayBack.Walk)]
    [InlineData(0f, 0f, 0, 0, BaseRecharge.WayBack.EmergencyCharge)]
    public void The_way_back_follows_what_the_player_holds_and_rides_only_on_a_bike_shield_that_holds(float suit, float bike, int energy, int crystals, BaseRecharge.WayBack way)
    {
        Assert.Equal(way, BaseRecharge.Choose(suit, bike, energy, crystals));
        // Guards the wording as well as the choice: no other way back may tell the player that the
        // bike's shield holds.
        if (way != BaseRecharge.WayBack.Ride) Assert.DoesNotContain("bike's shield still holds", RadiationCountdown.WayBackText(way));
    }

    /// <summary>
    /// Used after a launch with empty shields and after a return from the pause menu, since both
    /// must end in the same charge, notice and displayed values.
    /// </summary>
    void AssertChargedAndTold()
    {
        Assert.True(Notices.resetNotice!.ActiveInHierarchy, "no notice after the return");
        Assert.Equal(RadiationCountdown.WayBackText(BaseRecharge.WayBack.EmergencyCharge), Notices.resetNoticeBody!.Value);
        Assert.Equal(RadiationCountdown.BackTitle, Notices.resetNoticeTitle!.Value);
        Assert.Contains("Mount the bike", Notices.resetNoticeBody.Value);
        Assert.Equal(Whole(BaseRecharge.SuitCharge), world.Hud.UI.playerShieldValue!.Value);
        Assert.Equal(Whole(BaseRecharge.BikeCharge), world.Hud.UI.bikeShieldValue!.Value);
    }

    // ---- small things ---------------------------------------------------------------------------

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_tutorials_gold_shafts_show_only_while_it_runs(bool tutorialDone)
    {
        Save(40f, 60f, [], tutorialDone: tutorialDone);
        Launch();
        // The shafts are enabled exactly when the tutorial is not done, so one comparison serves
        // both rows.
        foreach (Transform target in new[] { world.Landmarks.ShootCrystalPos, world.Landmarks.BlueprintTutorialPos })
            Assert.Equal(!tutorialDone, target.SceneObject.RequireComponent<Nerith.Game.Effects.PickupBeacon>().Enabled);
    }

    [Fact]
    public void Walking_counts_as_distance_and_a_placement_or_a_return_to_base_does_not()
    {
        Save(40f, 60f, []);
        Launch();
        SessionLog log = world.Managers.RequireComponent<SessionLog>();
        host.Run(2);
        float before = log.Distance;

        // Placed 20 m off in one frame: no travel.
        world.Player.Transform.Position += new Vector3(20f, 0f, 0f);
        // 20 m within a frame of 1/60 second would be 1200 m/s, which the log has to take for a
        // placement and not for walking.
        host.Run(2);
        Assert.Equal(before, log.Distance, 0.05f);

        // A second at a walking pace: about 4 m.
        for (int frame = 0; frame < 60; frame++)
        {
            // About 0.067 m a frame; 60 such frames add up to the 4 m expected below.
            world.Player.Transform.Position += new Vector3(0f, 0f, 4f / 60f);
            host.Step();
        }
        Assert.Equal(before + 4f, log.Distance, 0.3f);

        before = log.Distance;
        // Two jumps in a row, about 42 m out and then the reset. If either were counted, the
        // distance would leave the 0.3 m tolerance.
        world.Player.Transform.Position += new Vector3(30f, 0f, 30f);
        host.Step();
        world.Hud.UI.ResetPlayerFromPause();
        host.RunSeconds(1.5f);
        Assert.Equal(before, log.Distance, 0.3f);
    }

    List<ResourceObject> Crystals()
    {
        var pickups = new List<ResourceObject>();
        world.Landmarks.Resources.GetComponentsInChildren(pickups, false);
        // A pick-up without item data compares as unequal to EnergyCrystal and is removed too.
        pickups.RemoveAll(p => p.itemData?.itemName != ItemName.EnergyCrystal);
        return pickups;
    }

    /// <summary>
    /// The cast cuts off the fraction and does not round: 39.9 becomes "39". The invariant culture
    /// keeps the text the same on any machine.
    /// </summary>
    static string Whole(float shield) => ((int)shield).ToString(System.Globalization.CultureInfo.InvariantCulture);
}
