using Nerith.Engine.Core;
using Nerith.Engine.Input;
using Nerith.Game.Core;
using Nerith.Game.Items;
using Nerith.Game.World;
using static Nerith.Game.Hud.MissionLogManager.MissionStates;

namespace Nerith.Game.Tests.Tutorial;

/// <summary>
/// The whole tutorial as a new player plays it: where the bot goes and what it presses, step by step,
/// from the first dialog to the closing one. Each step names the tutorial step it should lead to.
/// </summary>
static class TutorialRoute
{
    public static readonly (string step, Action<TutorialBot> play)[] Steps =
    [
        ("Read the radiation dialog", bot =>
        {
            bot.CloseDialog("RADIATION");
            bot.WaitForState(CrystalArrow);
        }),
        ("Pick up the crystal on the hangar floor", bot =>
        {
            SceneObject crystal = bot.Pickup(ItemObject.ItemName.EnergyCrystal, bot.World.Base.CrystalPos.Position);
            bot.Collect(crystal, "collecting the crystal");
            bot.WaitForState(Dialogue_CrystalCollected);
        }),
        ("Read the generator dialog", bot =>
        {
            bot.CloseDialog("Energy Generator");
            bot.WaitForState(GeneratorOpenWait);
        }),
        ("Walk to the generator and use it", bot =>
        {
            bot.Use(bot.World.Stations.Generator, () => bot.State == GeneratorOpened, "opening the generator", walkWithin: 4f);
        }),
        ("Create an energy cell", bot =>
        {
            bot.Click(bot.Menu("EnergyGeneratorMenu", "CreateCell"), "the create-energy button");
            bot.WaitForState(CellCreated);
        }),
        ("Close the generator", bot =>
        {
            bot.Click(bot.Menu("EnergyGeneratorMenu", "Close"), "the generator's close button");
            bot.WaitForState(Dialogue_Shields);
        }),
        ("Read the shields dialog", bot =>
        {
            bot.CloseDialog("SHIELDS");
            bot.WaitForState(InventoryOpen_Shields);
        }),
        ("Open the inventory", bot =>
        {
            bot.Tap(Key.Tab);
            bot.WaitForState(RechargeShields);
        }),
        ("Hold both recharge keys until the shields are full", bot =>
        {
            bot.HoldBoth(Key.Alpha1, Key.Alpha2, () => bot.State == InventoryClose_Shields, 30f, "recharging the shields");
        }),
        ("Close the inventory", bot =>
        {
            bot.Tap(Key.Tab);
            bot.WaitForState(Dialogue_MountBike);
        }),
        ("Read the mount dialog", bot =>
        {
            bot.CloseDialog("MOUNT BIKE");
            bot.WaitForState(CollectBP);
        }),
        ("Mount the bike and lift off out of the hangar", bot =>
        {
            bot.Use(bot.World.Bike, () => bot.Riding, "mounting the bike", walkWithin: 2.5f);
            bot.WaitFor(() => !Director.introSequence, 30f, "the lift-off");
        }),
        ("Ride to the blueprint below the cliff and pick it up", bot =>
        {
            SceneObject blueprint = bot.Blueprint(bot.World.Landmarks.BlueprintTutorialPos.Position);
            bot.RideTo(() => blueprint.Transform.Position, 6f);
            bot.Dismount();
            bot.Collect(blueprint, "collecting the blueprint");
            bot.WaitForState(InventoryOpen_BP);
        }),
        ("Open the inventory", bot =>
        {
            bot.Tap(Key.Tab);
            bot.WaitForState(Inventory_BPSection);
        }),
        ("Switch to the blueprints", bot =>
        {
            bot.Click(bot.Menu("InventoryUI", "TabBlueprints"), "the blueprints tab");
            bot.WaitForState(InventoryClose_BPSection);
        }),
        ("Close the inventory", bot =>
        {
            bot.Tap(Key.Tab);
            bot.WaitForState(Dialogue_Resources);
        }),
        ("Read the resources dialog", bot =>
        {
            bot.CloseDialog("RESOURCES FOR WEAPON");
            bot.WaitForState(CollectResources);
        }),
        ("Ride to the nearest copper and pick it up", bot => bot.RideAndCollect(ItemObject.ItemName.Copper)),
        ("Ride to the nearest iridium and pick it up", bot =>
        {
            bot.RideAndCollect(ItemObject.ItemName.Iridium);
            bot.WaitForState(Dialogue_Base);
        }),
        ("Read the way-home dialog", bot =>
        {
            bot.CloseDialog("RESOURCES COLLECTED");
            bot.WaitForState(GoingToBase);
        }),
        ("Mount and ride into the base entrance; the bike drives itself home", bot =>
        {
            bot.Mount();
            bot.RideTo(() => bot.World.Base.BaseTrigger.Transform.Position, 3f, stopAtEnd: false, until: () => Director.disabledInput);
            bot.WaitForState(Dialogue_GoToConstructor, 90f);
        }),
    ];
}
