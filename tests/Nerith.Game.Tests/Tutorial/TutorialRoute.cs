using Nerith.Engine.Core;
using Nerith.Engine.Input;
using Nerith.Game.Core;
using Nerith.Game.Hud;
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
    /// <summary>The blueprint lesson's first step, where a run that died in the lesson starts again.</summary>
    public const string MountByPointer = "Walk where the pointer leads, to the bike, and get on; it lifts off out of the hangar";

    /// <summary>Each step: the tutorial step it is played in, what the player sets out to do, and how.</summary>
    public static readonly (MissionLogManager.MissionStates from, string step, Action<TutorialBot> play)[] Steps =
    [
        (Dialogue_Start, "Read the radiation dialog", bot =>
        {
            bot.CloseDialog("RADIATION");
            bot.WaitForState(CrystalArrow);
        }),
        (CrystalArrow, "Follow the pointer to the crystal on the hangar floor and pick it up", bot =>
        {
            bot.WalkByPointer(3);
            SceneObject crystal = bot.Pickup(ItemObject.ItemName.EnergyCrystal, bot.Walker.PlayerPos);
            bot.Collect(crystal, "crystal");
            bot.WaitForState(Dialogue_CrystalCollected);
        }),
        (Dialogue_CrystalCollected, "Read the generator dialog", bot =>
        {
            bot.CloseDialog("Energy Generator");
            bot.WaitForState(GeneratorOpenWait);
        }),
        (GeneratorOpenWait, "Walk where the pointer leads, to the generator, and use it", bot =>
        {
            bot.UseByPointer("Energy Generator", () => bot.State == GeneratorOpened, "opening the generator");
        }),
        (GeneratorOpened, "Create an energy cell", bot =>
        {
            bot.Click(bot.Menu("EnergyGeneratorMenu", "CreateCell"), "the create-energy button");
            bot.WaitForState(CellCreated);
        }),
        (CellCreated, "Close the generator", bot =>
        {
            bot.Click(bot.Menu("EnergyGeneratorMenu", "Close"), "the generator's close button");
            bot.WaitForState(Dialogue_Shields);
        }),
        (Dialogue_Shields, "Read the shields dialog", bot =>
        {
            bot.CloseDialog("SHIELDS");
            bot.WaitForState(InventoryOpen_Shields);
        }),
        (InventoryOpen_Shields, "Open the inventory", bot =>
        {
            bot.Tap(Key.Tab);
            bot.WaitForState(RechargeShields);
        }),
        (RechargeShields, "Hold both recharge keys until the shields are full", bot =>
        {
            bot.HoldBoth(Key.Alpha1, Key.Alpha2, () => bot.State == InventoryClose_Shields, 30f, "recharging the shields");
        }),
        (InventoryClose_Shields, "Close the inventory", bot =>
        {
            bot.Tap(Key.Tab);
            bot.WaitForState(Dialogue_MountBike);
        }),
        (Dialogue_MountBike, "Read the mount dialog", bot =>
        {
            bot.CloseDialog("MOUNT BIKE");
            bot.WaitForState(CollectBP);
        }),
        (CollectBP, MountByPointer, bot =>
        {
            // A rider who is already out (a run that went on from here) rides on.
            if (bot.Riding) return;
            bot.WalkByPointer(4);
            bot.MountAhead();
        }),
        (CollectBP, "Ride where the pointer leads until told to get off, and pick the blueprint up on foot", bot =>
        {
            bot.RideByPointer(() => bot.ToldToGetOff && bot.ShownDistance <= 8);
            bot.Dismount();
            // Onto its pad, then the card above it.
            bot.WalkByPointer(2);
            bot.TakeUpClose(bot.Blueprint(bot.Walker.PlayerPos), "blueprint");
            bot.WaitForState(InventoryOpen_BP);
        }),
        (InventoryOpen_BP, "Open the inventory", bot =>
        {
            bot.Tap(Key.Tab);
            bot.WaitForState(Inventory_BPSection);
        }),
        (Inventory_BPSection, "Switch to the blueprints", bot =>
        {
            bot.Click(bot.Menu("InventoryUI", "TabBlueprints"), "the blueprints tab");
            bot.WaitForState(InventoryClose_BPSection);
        }),
        (InventoryClose_BPSection, "Close the inventory", bot =>
        {
            bot.Tap(Key.Tab);
            bot.WaitForState(Dialogue_Resources);
        }),
        (Dialogue_Resources, "Read the resources dialog", bot =>
        {
            bot.CloseDialog("RESOURCES FOR WEAPON");
            bot.WaitForState(CollectResources);
        }),
        (CollectResources, "Ride to the copper or iridium the pointer leads to and pick it up", bot => bot.CollectWherePointerLeads()),
        (CollectResources, "Ride to the other one the pointer then leads to and pick it up", bot =>
        {
            bot.CollectWherePointerLeads();
            bot.WaitForState(Dialogue_Base);
        }),
        (Dialogue_Base, "Read the way-home dialog", bot =>
        {
            bot.CloseDialog("RESOURCES COLLECTED");
            bot.WaitForState(GoingToBase);
        }),
        (GoingToBase, "Mount and ride into the base entrance; the bike drives itself home", bot =>
        {
            bot.Mount();
            // A crash on the way takes the controls for a moment too; only the drive home ends the ride.
            bot.RideTo(() => bot.World.Base.BaseTrigger.Transform.Position, 3f, stopAtEnd: false, until: () => Director.disabledInput && !Director.crashed);
            bot.WaitForState(Dialogue_GoToConstructor, 90f);
        }),
        (Dialogue_GoToConstructor, "Read the constructor dialog", bot =>
        {
            bot.CloseDialog("OPEN CONSTRUCTOR");
            bot.WaitForState(Constructor_BikeSection);
        }),
        (Constructor_BikeSection, "Walk where the pointer leads, to the constructor, use it and open its bike section", bot =>
        {
            bot.UseByPointer("Constructor", () => bot.Menu("ConstructorMenu", "TabBIKE").ActiveInHierarchy, "opening the constructor");
            bot.Click(bot.Menu("ConstructorMenu", "TabBIKE"), "the bike tab");
            bot.WaitForState(Constructor_SelectWeapon);
        }),
        (Constructor_SelectWeapon, "Select the weapon's blueprint", bot =>
        {
            bot.Click(bot.Shown<ConstructorButton>(b => b.item?.itemName == ItemObject.ItemName.WeaponBP, "the weapon's blueprint"), "the weapon's blueprint");
            bot.WaitForState(ConstructWeapon);
        }),
        (ConstructWeapon, "Construct the weapon", bot =>
        {
            bot.Click(bot.Menu("ConstructorMenu", "Construct"), "the construct button");
            bot.WaitForState(CloseConstructor);
        }),
        (CloseConstructor, "Close the constructor", bot =>
        {
            bot.Click(bot.Menu("ConstructorMenu", "Close"), "the constructor's close button");
            bot.WaitForState(Dialogue_InstallWeapon);
        }),
        (Dialogue_InstallWeapon, "Read the install dialog", bot =>
        {
            bot.CloseDialog("INSTALL WEAPON COMPONENT");
            bot.WaitForState(GoToRepairStation);
        }),
        (GoToRepairStation, "Walk where the pointer leads, to the upgrade station, and use it", bot =>
        {
            bot.UseByPointer("Upgrade Station", () => bot.State == RepairStation_SelectWeapon, "opening the upgrade station");
        }),
        (RepairStation_SelectWeapon, "Open the weapon place", bot =>
        {
            bot.Click(bot.Menu("UpgradeStationMenu", "PlaceWEAPON"), "the weapon place");
            bot.WaitForState(RepairStation_InstallWeapon);
        }),
        (RepairStation_InstallWeapon, "Press install", bot =>
        {
            bot.Click(bot.Menu("UpgradeStationMenu", "Install"), "the install button");
            bot.WaitForState(Inventory_SelectWeapon);
        }),
        (Inventory_SelectWeapon, "Select the weapon in the inventory", bot =>
        {
            bot.Click(bot.Shown<InventoryItem>(i => i.itemName == ItemObject.ItemName.Weapon, "the weapon's stack"), "the weapon's stack");
            bot.WaitForState(Inventory_UseWeapon);
        }),
        (Inventory_UseWeapon, "Use it", bot =>
        {
            bot.Click(bot.Menu("InventoryUI", "Use"), "the use button");
            bot.WaitForState(RepairStation_CloseWeapon);
        }),
        (RepairStation_CloseWeapon, "Back out of the weapon place", bot =>
        {
            bot.Click(bot.Menu("UpgradeStationMenu", "Back"), "the back button");
            bot.WaitForState(RepairStation_Close);
        }),
        (RepairStation_Close, "Close the upgrade station", bot =>
        {
            bot.Click(bot.Menu("UpgradeStationMenu", "Close"), "the station's close button");
            bot.WaitForState(Dialogue_ShootCrystals);
        }),
        (Dialogue_ShootCrystals, "Read the shooting dialog", bot =>
        {
            bot.CloseDialog("SHOOT ENERGY CRYSTALS");
            bot.WaitForState(ShootCrystals);
        }),
        (ShootCrystals, "Lift off again, ride up to the new crystal and shoot it", bot =>
        {
            bot.Mount();
            bot.RideByPointer(() => bot.ShownDistance <= 14);
            bot.Stop();
            // The crystal the pointer led to is the one in front.
            SceneObject crystal = bot.Pickup(ItemObject.ItemName.EnergyCrystal, bot.World.Bike.Transform.Position);
            bot.ShootAt(crystal);
            bot.WaitForState(Dialogue_CrystalsChain);
        }),
        (Dialogue_CrystalsChain, "Read the crystal-chain dialog", bot =>
        {
            bot.CloseDialog("ENERGY CRYSTALS CHAIN");
            bot.WaitForState(TutorialCompleted);
        }),
        (TutorialCompleted, "Read the closing dialog", bot =>
        {
            bot.CloseDialog("TUTORIAL COMPLETED");
            bot.WaitForState(TutorialClose);
        }),
    ];

    /// <summary>Plays one step of the route by its name, in the tutorial step it was written for.</summary>
    public static void PlayStep(TutorialBot bot, string step)
    {
        var (from, _, play) = Array.Find(Steps, s => s.step == step);
        Xunit.Assert.True(play != null && from == bot.State, $"\"{step}\" is not a step of the route for {bot.State}");
        play!(bot);
    }

    /// <summary>
    /// Plays on from wherever the tutorial stands (a resumed game starts in the middle) until it reaches
    /// <paramref name="until"/> or goes past it, checking before each step that the game is in the step it
    /// was written for. Steps the game has moved past on its own (their goal was met as they began) are
    /// left out, as a player would not do them again.
    /// </summary>
    public static void Play(TutorialBot bot, MissionLogManager.MissionStates until, Action<string>? report = null)
    {
        if (bot.State >= until) return;
        int first = Array.FindIndex(Steps, s => s.from == bot.State);
        if (first < 0) throw new InvalidOperationException($"the route has no step for {bot.State}");
        for (int i = first; i < Steps.Length && bot.State < until; i++)
        {
            var (from, step, play) = Steps[i];
            if (from < bot.State) continue;
            Xunit.Assert.True(from == bot.State, $"\"{step}\" is played in {from}, but the tutorial is in {bot.State}");
            FollowOpener(bot, report);
            report?.Invoke($"{from,-28} {step}");
            play(bot);
        }
        Xunit.Assert.True(bot.State >= until, $"the route ended in {bot.State}, before {until}");
    }

    /// <summary>The steps whose own lesson is to open a menu: their ring or arrow is the lesson, not a way back into it.</summary>
    static readonly MissionLogManager.MissionStates[] opensItsMenu =
        [GeneratorOpenWait, InventoryOpen_Shields, InventoryOpen_BP, Constructor_BikeSection, GoToRepairStation];

    /// <summary>
    /// A lesson played inside a menu that finds the menu shut (a resumed run, or the player closed it)
    /// points at what opens it: a ring on a station or the arrow on the inventory button. Follow it.
    /// </summary>
    static void FollowOpener(TutorialBot bot, Action<string>? report)
    {
        if (Array.IndexOf(opensItsMenu, bot.State) >= 0) return;
        MissionLogManager log = bot.Log;
        (SceneObject? ring, SceneObject station)[] rings =
        [
            (log.generatorRing, bot.World.Stations.Generator),
            (log.constructorRing, bot.World.Stations.Constructor),
            (log.stationRing, bot.World.Stations.UpgradeStation),
        ];
        foreach (var (ring, station) in rings)
        {
            if (ring is not { ActiveSelf: true }) continue;
            report?.Invoke($"{bot.State,-28} Follow the ring to {station.Name} and use it");
            bot.Use(station, () => !ring.ActiveSelf, $"opening {station.Name} again", walkWithin: 4f);
            return;
        }
        if (log.arrows[2] is { ActiveSelf: true } inventoryArrow)
        {
            report?.Invoke($"{bot.State,-28} Follow the arrow to the inventory button");
            bot.Tap(Key.Tab);
            bot.WaitFor(() => !inventoryArrow.ActiveSelf, 2f, "opening the inventory again");
        }
    }
}
