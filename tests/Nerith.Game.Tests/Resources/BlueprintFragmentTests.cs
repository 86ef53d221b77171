/*
 * Checks what collecting a blueprint fragment does to the stored blueprints, the current tier, the
 * display and the tutorial. Each test builds a ResourcesWorld, arranges the stored parts or the
 * Director's state, creates a fragment through the spawner and activates it. Stored parts and the
 * Director's fields are static, so the class shares the "Director" collection, whose tests xUnit
 * does not run in parallel with each other.
 */
using Nerith.Game.Core;
using Nerith.Game.Hud;
using Nerith.Game.Items;
using Nerith.Game.Tests.Items;
using Nerith.Game.World;
using static Nerith.Game.Items.ItemObject;

namespace Nerith.Game.Tests.Resources;

[Collection("Director")]
public sealed class BlueprintFragmentTests
{
    /// <summary>
    /// ToList fixes the result at the time of the call. The filter reads the current tier, so a
    /// lazy query would switch to the next tier's blueprints once this one is finished.
    /// </summary>
    static List<ItemData> TierBlueprints(ResourcesWorld world) =>
        world.Plain.Data.itemsDict.Values
            .Where(d => d.itemType == ItemType.Blueprint && d.bpTier == world.Plain.Data.BlueprintTier)
            .ToList();

    /// <summary>
    /// A blueprint without a stored entry counts as zero parts.
    /// </summary>
    static int Parts(ItemName name) =>
        SavingManager.storedBlueprints.TryGetValue(name, out SaveObject_StoredBlueprint? s) ? s.amount : 0;

    static BlueprintObject Fragment(ResourcesWorld world) =>
        world.Spawner.CreateBlueprintGO(System.Numerics.Vector3.Zero, 1)!.GetComponent<BlueprintObject>()!;

    [Fact]
    public void A_fragment_adds_one_part_to_an_unfinished_blueprint_of_the_current_tier()
    {
        var world = new ResourcesWorld().Init(spawn: false);
        List<ItemData> tier = TierBlueprints(world);
        Assert.NotEmpty(tier);
        Dictionary<ItemName, int> before = tier.ToDictionary(d => d.itemName, d => Parts(d.itemName));
        BlueprintObject fragment = Fragment(world);

        fragment.Activate();
        world.Plain.Frames(1);

        // Exactly one blueprint may change, but the test does not say which, so the choice among
        // the open ones stays free.
        ItemData credited = Assert.Single(tier, d => Parts(d.itemName) != before[d.itemName]);
        Assert.Equal(before[credited.itemName] + 1, Parts(credited.itemName));
        Assert.Equal("New Blueprint Collected", world.Plain.UI.displayItem!.title!.Value);
        Assert.Equal($"{Parts(credited.itemName)} / {credited.amount}", world.Plain.UI.displayItem.amountText!.Value);
        Assert.Same(world.Item1, world.Audio.Source1!.Clip);
        Assert.True(fragment.SceneObject.IsDestroyed);
    }

    [Fact]
    public void The_fragment_that_completes_the_last_blueprint_of_a_tier_opens_the_next()
    {
        var world = new ResourcesWorld().Init(spawn: false);
        int startTier = world.Plain.Data.BlueprintTier;
        List<ItemData> tier = TierBlueprints(world);
        ItemData last = tier[^1];
        // Fills each blueprint but the last, which stays one part short. With a single one open,
        // the fragment can only go there: if it needs 4 parts, it holds 3 and gets its fourth.
        foreach (ItemData d in tier) SavingManager.SaveBlueprint(d.itemName, d == last ? d.amount - 1 : d.amount);

        Fragment(world).Activate();

        Assert.Equal(last.amount, Parts(last.itemName));
        Assert.Equal(startTier + 1, world.Plain.Data.BlueprintTier);
    }

    [Fact]
    public void A_fragment_with_nothing_left_to_credit_is_used_up_without_effect()
    {
        var world = new ResourcesWorld().Init(spawn: false);
        List<ItemData> tier = TierBlueprints(world);
        foreach (ItemData d in tier) SavingManager.SaveBlueprint(d.itemName, d.amount);
        // The tier is complete but not yet re-checked, so nothing in it is open.
        Dictionary<ItemName, int> before = world.Plain.Data.itemsDict.Keys.ToDictionary(n => n, Parts);
        BlueprintObject fragment = Fragment(world);
        // Has to be listening before the fragment is activated, or the message would be missed.
        using var log = new LogCapture();

        fragment.Activate();

        // Searched for exactly as spelled here, so a change to the logged text has to be made here
        // too.
        Assert.True(log.Has("No Bluerints Avaialable"));
        Assert.True(fragment.SceneObject.IsDestroyed);
        // Compares the parts of all known items, not just this tier's, so a part credited to
        // another tier would fail the test.
        Assert.Equal(before, world.Plain.Data.itemsDict.Keys.ToDictionary(n => n, Parts));
        Assert.Null(world.Audio.Source1!.Clip);
    }

    /// <summary>
    /// The step needs both conditions: the second row has the tutorial in another state, the third
    /// has the right state with the tutorial off.
    /// </summary>
    [Theory]
    [InlineData(MissionLogManager.MissionStates.CollectBP, true, 1)]
    [InlineData(MissionLogManager.MissionStates.Dialogue_MountBike, true, 0)]
    [InlineData(MissionLogManager.MissionStates.CollectBP, false, 0)]
    public void A_fragment_moves_the_tutorial_on_only_while_it_waits_for_one(MissionLogManager.MissionStates state, bool tutorial, int steps)
    {
        var world = new ResourcesWorld().Init(spawn: false);
        Director.isTutorial = tutorial;
        Director.missionState = state;

        Fragment(world).Activate();

        Assert.Equal(steps, world.MissionSteps);
    }
}
