/*
 * Plays one visit to the generator in the full "Master" world: the player walks up, presses the
 * key, and converts the crystals carried. The constructor builds the world with the tutorial done
 * and runs a few frames, and the test then drives it through the headless host's input and time.
 * It checks the same visit from several sides: the prompt label, the camera, the menu texts and
 * the inventory.
 */
using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Hosting;
using Nerith.Engine.Input;
using Nerith.Game.Bike;
using Nerith.Game.Content.World;
using Nerith.Game.Core;
using Nerith.Game.Items;
using Nerith.Game.Tests.World;
using Nerith.Game.World;
using static Nerith.Game.Items.ItemObject;

namespace Nerith.Game.Tests.Generator;

/// <summary>The generator on the real "Master" world, used through its prompt.</summary>
[Collection("Director")]
public class GeneratorMasterTests : IDisposable
{
    readonly Runtime runtime;
    readonly HeadlessHost host;
    readonly MasterWorld world;

    /// <summary>
    /// Static state is cleared before anything is built, because it would otherwise carry over from
    /// an earlier test. The fixed seed keeps runs alike, and RethrowErrors lets an error inside a
    /// component fail the test.
    /// </summary>
    public GeneratorMasterTests()
    {
        MasterWorldFixture.ResetStatics();
        runtime = new Runtime(new RuntimeOptions { Seed = 1, RethrowErrors = true });
        world = MasterWorldFixture.Create(runtime, tutorialDone: true);
        host = new HeadlessHost(runtime, 1f / 60f);
        host.Run(3);
    }

    public void Dispose() => world.Managers.SetActive(false);

    [Fact]
    public void The_prompt_opens_the_generator_menu_with_the_carried_crystals_and_converts_them()
    {
        InventoryManager inventory = world.Managers.RequireComponent<InventoryManager>();
        ItemData crystal = world.Managers.RequireComponent<GeneralDataManager>().itemsDict[ItemName.EnergyCrystal];
        // The amount is taken first so that the later check counts only what the conversion adds,
        // whatever the player starts with.
        int energyBefore = inventory.CheckItemAmount(ItemName.Energy);
        Assert.True(inventory.AddItem(crystal, 7));

        SceneObject generator = world.Stations.Generator;
        EnergyGeneratorManager manager = generator.RequireComponent<EnergyGeneratorManager>();
        Assert.Same(manager, world.Managers.RequireComponent<Manager>().generatorManager);
        Assert.Equal(1, manager.generatorLevel);

        PlayerManager walker = world.Player.RequireComponent<PlayerManager>();
        // The player stands 5 units along +X from the generator and a yaw of -90 degrees turns the
        // view from +Z to -X, straight at it.
        Vector3 feet = generator.Transform.Position + new Vector3(5f, 0f, 0f);
        world.Player.Transform.Position = feet + Vector3.UnitY;
        walker.cam!.Transform.LocalEulerAngles = new Vector3(0f, -90f, 0f);
        host.Run(2);
        Assert.Equal("Energy Generator", world.Hud.InteractionLabel.Value);
        // The key is down for one step and up for the next, so the game sees a single press.
        runtime.Input.SetKey(Key.E, true);
        host.Step();
        runtime.Input.SetKey(Key.E, false);
        host.Step();

        BaseUIManager baseUI = world.Managers.RequireComponent<BaseUIManager>();
        Assert.True(manager.isActive);
        Assert.True(world.Stations.EnergyGeneratorCam.ActiveSelf);
        // The generator is active and its camera on at once, but the menu is only expected after a
        // delay of about a second.
        host.RunSeconds(1.1f);
        Assert.True(baseUI.energyGeneratorUI!.ActiveSelf);
        Assert.Equal("7", manager.crystalsAmountText!.Value);
        // At level 1 with no bonus each crystal is worth one unit of energy, so 7 crystals show 7.
        Assert.Equal("7", manager.energyAmountText!.Value);
        Assert.True(manager.upgradeButtonMain!.ActiveSelf);

        manager.createCellButton!.Click();
        Assert.Equal(0, inventory.CheckItemAmount(ItemName.EnergyCrystal));
        Assert.Equal(energyBefore + 7, inventory.CheckItemAmount(ItemName.Energy));
        Assert.Equal("0", manager.crystalsAmountText.Value);
    }
}
