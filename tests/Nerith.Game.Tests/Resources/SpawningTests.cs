/*
 * Checks how the resource spawner fills a world with pick-ups and blueprints at start-up, tops
 * them up on a timer, and gives up when no place fits. Each test builds a ResourcesWorld, runs
 * Init on it and counts what lies there; settings that start-up must see go in between the two.
 * Init(spawn: false) leaves out the start-up fill, so a test that then calls SpawnResource or
 * SpawnBlueprints counts only its own pick-ups. Game time moves when a test asks for it through
 * world.Plain.Seconds. Director holds static state, so the class shares the "Director" collection,
 * whose tests xUnit runs one after another.
 */
using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Game.Core;
using Nerith.Game.Hud;
using Nerith.Game.Tests.Items;
using Nerith.Game.World;
using static Nerith.Game.Items.ItemObject;

namespace Nerith.Game.Tests.Resources;

[Collection("Director")]
public sealed class SpawningTests
{
    /// <summary>
    /// The number is a zone, not an amount: crystals belong in zone 0, the other three kinds in
    /// zone 1.
    /// </summary>
    public static TheoryData<ItemName, int> Kinds => new()
    {
        { ItemName.Copper, 1 },
        { ItemName.Iridium, 1 },
        { ItemName.LocustVine, 1 },
        { ItemName.EnergyCrystal, 0 },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Start_up_fills_each_kind_to_its_target_in_its_zone_spaced_within_the_batch(ItemName kind, int zone)
    {
        var world = new ResourcesWorld().Init();
        ResourceManager spawner = world.Spawner;
        int target = ResourcesWorld.Target(spawner, kind);
        // Crystals have a spacing of their own; the other kinds share baseResourceDistance.
        float gap = kind == ItemName.EnergyCrystal ? spawner.energyCrystalDistance : spawner.baseResourceDistance;

        List<ResourceObject> placed = world.Resources(kind);
        Assert.Equal(target, placed.Count);
        foreach (ResourceObject r in placed)
        {
            Vector3 at = r.Transform.Position;
            Assert.True(world.Plain.Zones.CheckZoneWithRaycast(zone, at), $"{r.Name} at {at} is not in zone {zone}");
            Assert.Equal("Resource_" + kind, r.SceneObject.Name);
            Assert.Equal(1, r.amount);
            Assert.Equal(kind == ItemName.EnergyCrystal ? "EnergyCrystal" : "Untagged", r.SceneObject.Tag);
            // The look hangs right at the pick-up, beside its shaft of light and its ground ring.
            Assert.Equal(3, r.Transform.ChildCount);
            // Single throws unless exactly one child has another name. With three children in all,
            // the other two must then be called Beacon or Ring, whatever the look itself is
            // called.
            Transform look = r.Transform.Children.Single(c => c.SceneObject.Name is not ("Beacon" or "Ring"));
            Assert.Equal(Vector3.Zero, look.LocalPosition);
        }
        // Starting j past i compares each pair once and keeps a pick-up from being measured
        // against itself at distance 0. Pairs are of one kind, so the gap between different kinds
        // is not tested here.
        for (int i = 0; i < placed.Count; i++)
            for (int j = i + 1; j < placed.Count; j++)
                Assert.True(Vector3.Distance(placed[i].Transform.Position, placed[j].Transform.Position) >= gap);
    }

    [Fact]
    public void Start_up_numbers_the_blueprints_from_one_inside_the_blueprint_areas_of_zone_1()
    {
        var world = new ResourcesWorld().Init();
        List<BlueprintObject> blueprints = world.Blueprints();

        Assert.Equal(world.Spawner.bpSpawnAmount, blueprints.Count);
        // The sequences are compared item by item, so a gap in the numbers, a duplicate or another
        // order fails as well as a wrong name.
        Assert.Equal(Enumerable.Range(1, blueprints.Count).Select(i => "Blueprint" + i), blueprints.Select(b => b.Name));
        // The Vector4 packs a rectangle on the ground: X and Z are the lowest and highest world x,
        // Y and W the lowest and highest world z.
        Vector4 area = ResourcesWorld.Zone1BlueprintArea;
        foreach (BlueprintObject b in blueprints)
        {
            Vector3 at = b.Transform.Position;
            Assert.InRange(at.X, area.X, area.Z);
            Assert.InRange(at.Z, area.Y, area.W);
        }
    }

    [Fact]
    public void A_kind_that_cannot_be_spaced_out_stops_after_its_attempts_and_says_so()
    {
        var world = new ResourcesWorld().Init(spawn: false);
        using var log = new LogCapture();

        // Zone 0 is 20 m across: no two crystals can be 50 m apart.
        world.Spawner.SpawnResource(0, 3, world.Item(ItemName.EnergyCrystal), 50f);

        // The first crystal has no neighbour to keep away from, so it is placed; the search for
        // the second is the one that runs out of attempts.
        Assert.Single(world.Resources(ItemName.EnergyCrystal));
        Assert.True(log.Has("Failed to Spawn Resource EnergyCrystal"));
    }

    /// <summary>
    /// The rows sit on both sides of each limit. Copper at 14 is left alone but at 13 gains ten and
    /// ends at 23; the vine does the same around 10. Crystals are filled to a total instead: 20 and
    /// 0 both end at 24.
    /// </summary>
    public static TheoryData<ItemName?, int, int> TopUps => new()
    {
        // Kind (null: blueprints), left before the check, present after it.
        { ItemName.Copper, 14, 14 },
        { ItemName.Copper, 13, 23 },
        { ItemName.Iridium, 13, 23 },
        { ItemName.LocustVine, 10, 10 },
        { ItemName.LocustVine, 9, 19 },
        { ItemName.EnergyCrystal, 20, 24 },
        { ItemName.EnergyCrystal, 0, 24 },
        { null, 15, 20 },
    };

    [Theory]
    [MemberData(nameof(TopUps))]
    public void The_check_tops_up_by_each_kinds_rule(ItemName? kind, int left, int after)
    {
        var world = new ResourcesWorld().Init();
        // Shortened after Init so that the 1.1 s below spans one check and not two.
        world.Spawner.spawnTimer = 1f;
        world.KeepOnly(kind, left);

        world.Plain.Seconds(1.1f);

        // A null kind does not match the { } pattern, so the blueprints are counted instead. In
        // that case the loop below checks all four resource kinds, since none of them equals null.
        int count = kind is { } k ? world.Resources(k).Count : world.Blueprints().Count;
        Assert.Equal(after, count);
        // The other kinds were full and are left alone.
        foreach (ItemName other in new[] { ItemName.Copper, ItemName.Iridium, ItemName.LocustVine, ItemName.EnergyCrystal })
            if (other != kind) Assert.Equal(ResourcesWorld.Target(world.Spawner, other), world.Resources(other).Count);
    }

    [Fact]
    public void The_top_up_waits_its_full_interval_of_the_spawners_own_time()
    {
        var world = new ResourcesWorld().Init();
        world.KeepOnly(ItemName.EnergyCrystal, 5);

        // One second short of the interval the gap must still be there, so a timer that fires
        // early fails here.
        world.Plain.Seconds(world.Spawner.spawnTimer - 1f);
        Assert.Equal(5, world.Resources(ItemName.EnergyCrystal).Count);

        // Both runs together make spawnTimer + 0.1 s, just past the check.
        world.Plain.Seconds(1.1f);
        Assert.Equal(24, world.Resources(ItemName.EnergyCrystal).Count);
    }

    public static TheoryData<MissionLogManager.MissionStates, bool> TutorialStarts => new()
    {
        { MissionLogManager.MissionStates.CrystalArrow, true },
        { MissionLogManager.MissionStates.RechargeShields, true },
        { MissionLogManager.MissionStates.InventoryClose_Shields, true },
        // A run resumed at the lesson that collects it still finds it where the pointer leads.
        { MissionLogManager.MissionStates.CollectBP, true },
        { MissionLogManager.MissionStates.CollectResources, false },
    };

    [Theory]
    [MemberData(nameof(TutorialStarts))]
    public void The_tutorials_own_blueprint_lies_at_its_place_until_its_lesson_is_done(MissionLogManager.MissionStates state, bool placed)
    {
        var world = new ResourcesWorld();
        // Both statics have to be set before Init, because the blueprint is looked for right after
        // it, with no game time run in between.
        Director.isTutorial = true;
        Director.missionState = state;
        world.Init(spawn: false);

        // SingleOrDefault gives null when the blueprint is absent and throws when two carry the
        // name, so a second copy fails too.
        BlueprintObject? tutorial = world.Blueprints().SingleOrDefault(b => b.Name == "Blueprint1000");
        Assert.Equal(placed, tutorial != null);
        if (tutorial != null) Assert.Equal(new Vector3(-24.4f, 279f, 789f), tutorial.Transform.Position);
    }

    [Fact]
    public void A_position_search_that_finds_nothing_places_no_pick_up_at_the_origin_and_says_so()
    {
        var world = new ResourcesWorld();
        world.Init(spawn: false);
        using var log = new LogCapture();

        // Zone 7 has no volume; no blueprint area lies in zone 3.
        world.Spawner.SpawnResource(7, 3, world.Item(ItemName.Copper), 10f);
        world.Spawner.SpawnBlueprints(3, 2);

        Assert.Empty(world.Pickups());
        Assert.True(log.Contains("No position for a Copper pick-up in zone 7; it is skipped"));
        Assert.True(log.Contains("No position for a blueprint pick-up in zone 3; it is skipped"));
        Assert.True(log.Has("Failed to Spawn Resource Copper"));
        // The wanted text follows the spawner's own wording, spelling included; a change to one
        // needs a change to the other.
        Assert.True(log.Has("Failed to Spawn Bleuprint"));
    }

    [Fact]
    public void A_spawner_without_its_templates_spawns_nothing_and_says_why()
    {
        var world = new ResourcesWorld();
        // Taken away between the constructor and Init, so that the start-up fill already finds it
        // missing.
        world.Spawner.resourcePrefab = null;
        using var log = new LogCapture();

        world.Init();

        Assert.Empty(world.Pickups());
        Assert.Contains(log.Errors, l => l.Message.Contains("resourcePrefab", StringComparison.Ordinal));
        // Running a second past the interval brings in the timed check, which must not spawn
        // anything without the template either.
        world.Plain.Seconds(world.Spawner.spawnTimer + 1f);
        Assert.Empty(world.Pickups());
    }
}
