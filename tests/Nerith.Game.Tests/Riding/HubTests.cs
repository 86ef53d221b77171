/*
 * Starts the world hub and checks where it puts the player, what it stores, how a reset ends a
 * lift-off, and which incomplete set-ups the riding rig rejects. Tests of a running world use
 * RidingWorld, which clears the static game state, lays out the ground and runs two frames before
 * the test body begins; disposing it clears the statics again. Tests that seed a stored value or
 * expect the build to fail make their own Runtime, so they call RidingWorld.ResetStatics first.
 * The "Director" collection keeps xUnit from running its classes in parallel, which matters
 * because Director and SavingManager hold static state.
 */
using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Hosting;
using Nerith.Engine.Physics;
using Nerith.Game.Bike;
using Nerith.Game.Content;
using Nerith.Game.Core;
using Nerith.Game.Items;
using static Nerith.Game.Items.ItemObject;

namespace Nerith.Game.Tests.Riding;

/// <summary>The world hub's start-up, its guards and its skip-ahead state, and the riding rig's build-time checks.</summary>
[Collection("Director")]
public class HubTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_start_places_the_player_by_tutorial_and_a_new_tutorial_starts_with_40_and_20_shields(bool tutorialDone)
    {
        // The constructor has already run two frames, so the hub's start is over when the asserts
        // read the result.
        using var world = new RidingWorld(tutorialDone: tutorialDone);
        // The two marks stand 12 m apart (x = -6 and x = 6), so the 0.5 m tolerance allows for
        // settling on the ground but can't confuse them.
        Transform start = tutorialDone ? world.Places.PlayerDefaultPos! : world.Places.PlayerTutorialPos!;
        Assert.True(Vector3.Distance(start.Position, world.Player.Transform.Position) < 0.5f);
        Assert.Equal(!tutorialDone, Director.isTutorial);
        // The shield key exists just for a new tutorial; a finished one must leave it unwritten,
        // not written as zero.
        Assert.Equal(!tutorialDone, world.Runtime.Prefs.HasKey(nameof(SavingManager.Prefs.CurBikeShield)));
        if (!tutorialDone)
        {
            Assert.Equal(40f, world.Runtime.Prefs.GetFloat(nameof(SavingManager.Prefs.CurBikeShield)));
            Assert.Equal(20f, world.Runtime.Prefs.GetFloat(nameof(SavingManager.Prefs.CurPlayerShield)));
        }
        Assert.True(Vector3.Distance(world.Places.BikeDefaultPos!.Position, world.BikeObject.Transform.Position) < 0.05f);
        Assert.False(world.Riding);
        Assert.True(world.UI.walkUI!.ActiveSelf && world.UI.baseUI!.ActiveSelf);
    }

    [Fact]
    public void A_stored_mission_index_that_names_no_step_starts_the_tutorial_over()
    {
        RidingWorld.ResetStatics();
        var runtime = new Runtime(new RuntimeOptions { Seed = 1 });
        // The bad index has to be in the prefs before the build, because the manager reads it when
        // it starts. RidingWorld makes its own Runtime, so it can't be used here.
        runtime.Prefs.SetInt(nameof(SavingManager.Prefs.MissionState), 999);
        runtime.Build(() =>
        {
            SceneObject managers = runtime.CreateObject("Managers");
            managers.Tag = "Managers";
            managers.AddComponent<Manager>();
        });
        // One frame is enough for the manager to start and replace the index 999 with the first
        // step.
        new HeadlessHost(runtime).Run(1);
        Assert.Equal(Nerith.Game.Hud.MissionLogManager.MissionStates.Dialogue_Start, Director.missionState);
        Assert.True(Director.isTutorial);
    }

    [Fact]
    public void Passing_the_lift_off_volume_on_foot_does_not_arm_a_landing()
    {
        using var world = new RidingWorld();
        // Calls the hub directly instead of moving the player through the volume, so the outcome
        // rests on the walking state alone.
        world.Hub.TriggerLiftoff();
        Assert.False(world.Hub.checkForLanded);
    }

    [Fact]
    public void A_reset_during_the_lift_off_ends_it()
    {
        using var world = new RidingWorld();
        world.MountWithKey();
        // Waits, for at most 600 frames (10 s), until the lift-off volume has armed the landing
        // check, so that the reset comes in the middle of the sequence.
        world.RunUntil(() => world.Hub.checkForLanded, 600);
        world.Hub.ResetPlayerToBase();
        Assert.False(world.Riding);
        // No frame has run since the reset, so these flags must be cleared within the call itself.
        Assert.False(Director.introSequence || Director.autoThrottle || Director.bikeLockSteering || world.Hub.checkForLanded);
        // Input comes back later than the other flags: 1.1 s is 66 frames, a little more than the
        // 60 that a reset keeps it locked.
        world.RunSeconds(1.1f);
        Assert.False(Director.disabledInput);
        Assert.Equal(PlayerManager.PlayerLocation.Base, world.Walker.curPlayerLocation);
        Assert.False(world.UI.bikeUI!.ActiveSelf);
    }

    [Fact]
    public void The_skip_ahead_state_stores_tier_3_its_blueprints_and_a_radar_and_shield_only()
    {
        // Engine and boost are installed beforehand so that their absence at the end proves
        // SetState removes them. The weapon is not installed, so for it the check is that none is
        // added.
        using var world = new RidingWorld(installed: [(ItemSubType.BikeEngine, ItemName.Engine), (ItemSubType.BikeBoost, ItemName.Boost)]);
        world.Parts.GameState.SetState();

        Assert.Equal("3", SavingManager.GetPlayerData(SavingManager.PlayerData.BPTier));
        GeneralDataManager catalogue = world.Managers.RequireComponent<GeneralDataManager>();
        foreach (var (name, data) in catalogue.itemsDict)
        {
            // Blueprints up to tier 3 must be stored, and BoostBP whatever its tier: a tier 4
            // entry is skipped unless it is BoostBP. Skipped entries are not checked for absence.
            if (data.itemType != ItemType.Blueprint || (data.bpTier > 3 && name != ItemName.BoostBP)) continue;
            Assert.True(SavingManager.storedBlueprints.TryGetValue(name, out var stored), $"{name} was not stored");
            Assert.Equal(data.amount, stored!.amount);
        }
        Assert.Equal(ItemName.Radar, SavingManager.bikeComponents[ItemSubType.BikeRadar]);
        Assert.Equal(ItemName.Shield, SavingManager.bikeComponents[ItemSubType.BikeShield]);
        foreach (ItemSubType gone in (ItemSubType[])[ItemSubType.BikeBoost, ItemSubType.BikeEngine, ItemSubType.BikeWeapon])
            Assert.False(SavingManager.bikeComponents.ContainsKey(gone));
    }

    /// <summary>
    /// Each row pairs the text the error must contain with a function that copies a valid Places
    /// and spoils one member. The waypoints fail in three ways: no array, an empty one, and a null
    /// after a valid entry. The last row passes an object that exists but has no collider, so a
    /// null check alone would not catch it.
    /// </summary>
    public static TheoryData<string, Func<RidingRig.Places, RidingRig.Places>> BrokenPlaces => new()
    {
        { "bikeDefaultPos", p => p with { BikeDefaultPos = null } },
        { "playerDefaultPos", p => p with { PlayerDefaultPos = null } },
        { "playerTutorialPos", p => p with { PlayerTutorialPos = null } },
        { "baseWaypoints", p => p with { BaseWaypoints = null } },
        { "baseWaypoints", p => p with { BaseWaypoints = [] } },
        { "baseWaypoints", p => p with { BaseWaypoints = [p.BaseWaypoints![0], null] } },
        { "base trigger", p => p with { BaseTrigger = null } },
        { "lift-off trigger", p => p with { LiftoffTrigger = p.BikeDefaultPos!.SceneObject } },
    };

    [Theory]
    [MemberData(nameof(BrokenPlaces))]
    public void A_missing_place_or_volume_fails_the_build_naming_it(string named, Func<RidingRig.Places, RidingRig.Places> breakIt)
    {
        RidingWorld.ResetStatics();
        var runtime = new Runtime(new RuntimeOptions { Seed = 1 });
        GameContent.Register(runtime);
        // The exception thrown inside the build callback must come out of Build with exactly this
        // type.
        var error = Assert.Throws<InvalidOperationException>(() => runtime.Build(() =>
        {
            SceneObject root = runtime.CreateObject("World");
            SceneObject bike = runtime.Instantiate(BikeTemplate.Create("EvaBike", () => new BikePlayer()), Vector3.Zero, Quaternion.Identity, root.Transform);
            SceneObject managers = runtime.CreateObject("Managers");
            managers.Tag = "Managers";
            HudReferences hud = HudLayout.Build(runtime, managers, PlayerManager.InputType.Keyboard);
            SceneObject player = PlayerRig.Build(runtime, root.Transform, managers, bike, hud);
            SceneObject volume = root.CreateChild("Volume");
            volume.AddComponent<BoxCollider>().IsTrigger = true;
            // One mark serves for all the positions and one volume for both triggers, since a
            // valid set needs them present, not distinct. The spoiled member is then the sole
            // difference from a valid set.
            Transform mark = root.CreateChild("Mark").Transform;
            var places = new RidingRig.Places(mark, mark, mark, [mark], volume, volume);
            RidingRig.Build(runtime, managers, player, bike, hud, breakIt(places));
        }));
        Assert.Contains(named, error.Message);
    }

    [Fact]
    public void A_bike_without_the_players_bike_component_fails_the_build()
    {
        RidingWorld.ResetStatics();
        var runtime = new Runtime(new RuntimeOptions { Seed = 1 });
        var error = Assert.Throws<InvalidOperationException>(() => runtime.Build(() =>
        {
            SceneObject root = runtime.CreateObject("World");
            // The template gets the plain Bike component where the rig expects a BikePlayer.
            SceneObject bike = runtime.Instantiate(BikeTemplate.Create("EvaBike", () => new Bike.Bike()), Vector3.Zero, Quaternion.Identity, root.Transform);
            SceneObject managers = runtime.CreateObject("Managers");
            managers.Tag = "Managers";
            HudReferences hud = HudLayout.Build(runtime, managers, PlayerManager.InputType.Keyboard);
            SceneObject player = PlayerRig.Build(runtime, root.Transform, managers, bike, hud);
            Transform mark = root.CreateChild("Mark").Transform;
            // The triggers are null as well, and a missing base trigger fails a build by itself,
            // so this passes only when the error names the bike component.
            RidingRig.Build(runtime, managers, player, bike, hud, new RidingRig.Places(mark, mark, mark, [mark], null, null));
        }));
        Assert.Contains("BikePlayer", error.Message);
    }

    [Theory]
    [InlineData("bolt", false)]
    [InlineData("bike", true)]
    public void Only_the_rider_starts_the_drive_home_at_the_base_entrance(string what, bool drives)
    {
        using var world = new RidingWorld();
        world.MountInWorld();
        Assert.Equal(PlayerManager.PlayerLocation.World, world.Walker.curPlayerLocation);
        // The bolt starts 30 m north of the entrance, 2 m above the ground.
        Vector3 before = RidingWorld.EntranceCentre + new Vector3(0f, 2f, 30f);
        if (what == "bolt")
        {
            SceneObject bolt = world.Runtime.CreateObject("Bolt", world.Root.Transform);
            bolt.Transform.Position = before;
            bolt.AddComponent<SphereCollider>().Radius = 0.15f;
            PhysicsBody body = bolt.AddComponent<PhysicsBody>();
            // Without gravity the bolt keeps its height. At 600 m/s it covers 10 m a frame, so the
            // third of the ten frames puts it at the centre of the 6 m deep volume.
            body.UseGravity = false;
            body.Velocity = new Vector3(0f, 0f, -600f);
        }
        else world.Bike.SetBikePosRot(RidingWorld.EntranceCentre + new Vector3(0f, RidingWorld.Axle, 0f), Vector3.Zero);
        world.Run(10);
        Assert.Equal(drives, world.Bike.driveToBase);
        // The drive and the change of location go together: the bolt must cause neither, the
        // ridden bike both.
        Assert.Equal(drives ? PlayerManager.PlayerLocation.Base : PlayerManager.PlayerLocation.World, world.Walker.curPlayerLocation);
    }
}
