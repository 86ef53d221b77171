using Nerith.Engine.Core;
using Nerith.Engine.Rendering;
using Nerith.Engine.Terrain;
using Nerith.Game.Audio;
using Nerith.Game.Bike;
using Nerith.Game.Core;
using Nerith.Game.Enemies;
using Nerith.Game.Hud;
using Nerith.Game.Items;
using Nerith.Game.World;

namespace Nerith.Game.Content.World;

/// <summary>
/// "Master": the planet and the home base. Under the world root (the floating origin's `master`) lie
/// eight kilometres of ground with its rocks, pillars and arches; the base on its plateau with the
/// hangar, the stations, the exit ramp and the access road; the radiation zones and blueprint areas;
/// the great gate, the monolith and the structure sites; the bike on its parking place and the player.
/// Beside the root: the sun and sky, the managers and the HUD.
/// </summary>
public static class MasterScene
{
    public const string Name = "Master";

    /// <summary>The planet is the same every run.</summary>
    public const int Seed = 7331;

    public const string ManagersTag = "Managers";
    public const string BikeTag = "Bike";

    public static void Build(Runtime runtime) => Create(runtime);

    public static MasterWorld Create(Runtime runtime) => runtime.Build(() =>
    {
        runtime.CreateObject("InitScene").AddComponent<InitScene>();
        Light sun = Atmosphere.Build(runtime);
        SceneObject root = runtime.CreateObject("World");

        var shape = new PlanetShape(Seed);
        Heightfield ground = PlanetTerrain.Sample(shape);
        SceneObject planet = PlanetTerrain.Build(runtime, root.Transform, shape, ground, Seed);
        RockFields.Build(runtime, root.Transform, shape, Seed);

        BaseSite site = HomeBase.Build(runtime, root.Transform, shape);
        StationSet stations = BaseStations.Build(runtime, site.Base.Transform);
        SceneObject zones = ZoneVolumes.BuildZones(runtime, root.Transform);
        SceneObject blueprintZones = ZoneVolumes.BuildBlueprintZones(runtime, root.Transform);
        LandmarkSet landmarks = Landmarks.Build(runtime, root.Transform, shape);

        SceneObject bike = runtime.Instantiate(BikeTemplate.Create("EvaBike", () => new BikePlayer()),
            site.BikeDefaultPos.Position, site.BikeDefaultPos.Rotation, root.Transform);
        bike.Tag = BikeTag;

        SceneObject managers = runtime.CreateObject("Managers");
        managers.Tag = ManagersTag;
        managers.AddComponent<GeneralDataManager>();
        InventoryManager inventory = managers.AddComponent<InventoryManager>();
        SceneObject player = PlayerRig.Build(runtime, root.Transform, managers, bike);
        PlayerManager walker = player.RequireComponent<PlayerManager>();
        HudReferences hud = HudLayout.Build(runtime, managers, walker.SelectedSimulatorInputType);
        // Before the riding rig: the song must be set up ahead of the hub that applies the music switch.
        SoundRig.Parts sound = SoundRig.Build(runtime, managers, player, bike, hud);

        var world = new MasterWorld(root, shape, ground, planet, sun, site, stations, zones, blueprintZones, landmarks, managers, player, bike, hud);
        Wire(world, walker);
        InventoryPanel.Build(hud, inventory);
        RidingRig.Parts riding = RidingRig.Build(runtime, managers, player, bike, hud, new RidingRig.Places(
            site.BikeDefaultPos, site.PlayerDefaultPos, site.PlayerTutorialPos, site.BaseWaypoints, site.BaseTrigger, site.LiftoffTrigger));
        player.RequireComponent<PlayerTouchInput>().weapons = WeaponTemplates.Mount(bike, riding.Holograms);
        managers.RequireComponent<Manager>().generatorGO = stations.Generator;
        SoundRig.BindRiding(sound, player.RequireComponent<BikeControls>());
        RidingRig.PlanetDisplay(stations.HologramDisplay, stations.Holograms, stations.Planets);
        Verify(world);
        return world;
    });

    /// <summary>Points the managers, the HUD and the world's components at each other.</summary>
    static void Wire(MasterWorld world, PlayerManager walker)
    {
        SceneObject managers = world.Managers;
        StationSet stations = world.Stations;
        BaseSite site = world.Base;

        UIManager ui = world.Hud.UI;
        ui.playerCam = walker.cam?.GetComponent<Camera>();
        ui.playerManager = walker;
        ui.playerInput = world.Player.GetComponent<PlayerTouchInput>();
        ui.homeIconPos = site.HomeIconPos;
        ui.bike = world.Bike.Transform;
        ui.bp_TutoiralIconPos = world.Landmarks.BlueprintTutorialPos;
        ui.tutorial_CrystalArrowPos = site.CrystalPos;
        ui.tutorial_ShootCrystalPos = world.Landmarks.ShootCrystalPos;
        ui.baseGeneratorIconPos = stations.GeneratorIconPos;
        ui.baseStationPos = stations.StationIconPos;
        ui.baseConstructorPos = stations.ConstructorIconPos;

        UIInteractionManager prompt = managers.AddComponent<UIInteractionManager>();
        prompt.interactionButton = world.Hud.InteractionButton;
        prompt.buttonLabel = world.Hud.InteractionLabel;

        BaseUIManager baseUI = managers.AddComponent<BaseUIManager>();
        baseUI.playerManager = walker;
        baseUI.playerGO = world.Player;
        baseUI.uiParent = world.Hud.Menus;
        baseUI.loadingScreen = ui.loadingScreen;
        (baseUI.repairStationUI, baseUI.constructorUI) = StationMenus.Build(world.Hud.Menus, baseUI);
        baseUI.repairStationCam = stations.RepairStationCam;
        baseUI.energyGeneratorCam = stations.EnergyGeneratorCam;
        baseUI.constructorCam = stations.ConstructorCam;

        GeneratorControls.Build(managers, world.Hud, baseUI, stations.Generator, stations.PowerCore);
        StationControls.Build(managers, world.Hud, baseUI, stations.Constructor, stations.UpgradeStation,
            stations.Lever, stations.Bolts, world.Bike, stations.BikeUpPos, stations.BikeDownPos);

        Gates gates = world.Landmarks.GreatGate.AddComponent<Gates>();
        gates.gateLeft = world.Landmarks.GateLeft;
        gates.gateRight = world.Landmarks.GateRight;
        gates.gate = world.Landmarks.GateSound;
        gates.song = world.Landmarks.Wind;

        // The back door's panels rise clear of the opening while anything is at the door.
        Gate backDoor = site.BackDoor.AddComponent<Gate>();
        backDoor.door1 = BackDoorPanel(site.BackDoorLeft);
        backDoor.door2 = BackDoorPanel(site.BackDoorRight);
        site.BackDoorSensor.AddComponent<DoorSensor>().gate = backDoor;

        world.Landmarks.StructureSpawnPoints.AddComponent<StructureManager>().structurePrefab = StructureTemplate.Create();

        Survival(world, walker);
        Pickups(world);
    }

    /// <summary>The zone finder and the shields on the managers, and a zone sampler on each rider.</summary>
    static void Survival(MasterWorld world, PlayerManager walker)
    {
        ZoneManager zones = world.Managers.AddComponent<ZoneManager>();
        zones.masterParent = world.Root.Transform;
        zones.zonesParent = world.Zones.Transform;
        zones.blueprintZonesParent = world.BlueprintZones.Transform;

        ShieldManager shields = world.Managers.AddComponent<ShieldManager>();
        shields.playerZoneScript = world.Player.AddComponent<CheckZone>();
        shields.bikeZoneScript = world.Bike.AddComponent<CheckZone>();
        shields.playerScript = walker;
        // Out here radiation is real.
        shields.infiniteShield = false;
        world.Hud.RechargeSuit.Pressed += shields.RechargePlayerOn;
        world.Hud.RechargeSuit.Released += shields.RechargePlayerOff;
        world.Hud.RechargeBike.Pressed += shields.RechargeBikeOn;
        world.Hud.RechargeBike.Released += shields.RechargeBikeOff;
    }

    /// <summary>The spawner of pick-ups and the crystal chain on the managers; pick-ups hang under the world's resources parent.</summary>
    static void Pickups(MasterWorld world)
    {
        ResourceManager resources = world.Managers.AddComponent<ResourceManager>();
        resources.resourcesParent = world.Landmarks.Resources.Transform;
        resources.resourcePrefab = PickupTemplates.Resource();
        resources.blueprintPrefab = PickupTemplates.Blueprint();

        EnergyStreak chain = world.Managers.AddComponent<EnergyStreak>();
        SceneObject? hud = world.Hud.UI.streakText?.SceneObject.Transform.Parent?.SceneObject;
        if (hud != null) chain.streakBar = ChainBar.Build(hud);
    }

    static GateDoor BackDoorPanel(SceneObject panel)
    {
        GateDoor door = panel.AddComponent<GateDoor>();
        door.closedValue = 0f;
        door.openValue = HomeBase.BackDoorTravel;
        door.speed = 4f;
        return door;
    }

    /// <summary>
    /// Every reference the hub, the stations and the HUD rely on, checked while the scene is built: a
    /// missing one fails here with the object and the field it belongs to, not later in a frame.
    /// </summary>
    public static void Verify(MasterWorld world)
    {
        var missing = new List<string>();
        void Need(object? reference, Component owner, string field)
        {
            if (reference == null) missing.Add($"{owner.GetType().Name} on '{owner.Name}': {field}");
        }

        world.Hud.UI.CheckSceneReferences();

        SceneObject managers = world.Managers;
        UIInteractionManager prompt = managers.RequireComponent<UIInteractionManager>();
        Need(prompt.interactionButton, prompt, nameof(prompt.interactionButton));
        Need(prompt.buttonLabel, prompt, nameof(prompt.buttonLabel));

        BaseUIManager baseUI = managers.RequireComponent<BaseUIManager>();
        Need(baseUI.playerManager, baseUI, nameof(baseUI.playerManager));
        Need(baseUI.playerGO, baseUI, nameof(baseUI.playerGO));
        Need(baseUI.uiParent, baseUI, nameof(baseUI.uiParent));
        Need(baseUI.loadingScreen, baseUI, nameof(baseUI.loadingScreen));
        Need(baseUI.repairStationUI, baseUI, nameof(baseUI.repairStationUI));
        Need(baseUI.energyGeneratorUI, baseUI, nameof(baseUI.energyGeneratorUI));
        Need(baseUI.constructorUI, baseUI, nameof(baseUI.constructorUI));
        Need(baseUI.repairStationCam, baseUI, nameof(baseUI.repairStationCam));
        Need(baseUI.energyGeneratorCam, baseUI, nameof(baseUI.energyGeneratorCam));
        Need(baseUI.constructorCam, baseUI, nameof(baseUI.constructorCam));

        PlayerManager walker = world.Player.RequireComponent<PlayerManager>();
        Need(walker.managers, walker, nameof(walker.managers));
        Need(walker.bike, walker, nameof(walker.bike));
        Need(walker.masterParent, walker, nameof(walker.masterParent));
        Need(walker.cameraParent, walker, nameof(walker.cameraParent));
        Need(walker.cam, walker, nameof(walker.cam));
        MoveToOrigin origin = world.Player.RequireComponent<MoveToOrigin>();
        Need(origin.master, origin, nameof(origin.master));
        Need(origin.player, origin, nameof(origin.player));

        Gates gates = world.Landmarks.GreatGate.RequireComponent<Gates>();
        Need(gates.gateLeft, gates, nameof(gates.gateLeft));
        Need(gates.gateRight, gates, nameof(gates.gateRight));
        Need(gates.gate, gates, nameof(gates.gate));
        Need(gates.song, gates, nameof(gates.song));
        Gate backDoor = world.Base.BackDoor.RequireComponent<Gate>();
        Need(backDoor.door1, backDoor, nameof(backDoor.door1));
        Need(backDoor.door2, backDoor, nameof(backDoor.door2));
        DoorSensor sensor = world.Base.BackDoorSensor.RequireComponent<DoorSensor>();
        Need(sensor.gate, sensor, nameof(sensor.gate));
        StructureManager structures = world.Landmarks.StructureSpawnPoints.RequireComponent<StructureManager>();
        Need(structures.structurePrefab, structures, nameof(structures.structurePrefab));

        ZoneManager zones = managers.RequireComponent<ZoneManager>();
        Need(zones.masterParent, zones, nameof(zones.masterParent));
        Need(zones.zonesParent, zones, nameof(zones.zonesParent));
        Need(zones.blueprintZonesParent, zones, nameof(zones.blueprintZonesParent));
        ShieldManager shields = managers.RequireComponent<ShieldManager>();
        Need(shields.playerZoneScript, shields, nameof(shields.playerZoneScript));
        Need(shields.bikeZoneScript, shields, nameof(shields.bikeZoneScript));
        Need(shields.playerScript, shields, nameof(shields.playerScript));
        ResourceManager resources = managers.RequireComponent<ResourceManager>();
        Need(resources.resourcesParent, resources, nameof(resources.resourcesParent));
        Need(resources.resourcePrefab, resources, nameof(resources.resourcePrefab));
        Need(resources.blueprintPrefab, resources, nameof(resources.blueprintPrefab));
        EnergyStreak chain = managers.RequireComponent<EnergyStreak>();
        Need(chain.streakBar, chain, nameof(chain.streakBar));

        Manager hub = managers.RequireComponent<Manager>();
        Need(hub.bikeDefaultPos, hub, nameof(hub.bikeDefaultPos));
        Need(hub.playerDefaultPos, hub, nameof(hub.playerDefaultPos));
        Need(hub.playerTutorialPos, hub, nameof(hub.playerTutorialPos));

        AudioManager audio = managers.RequireComponent<AudioManager>();
        Need(audio.music, audio, nameof(audio.music));
        Need(audio.Source1, audio, nameof(audio.Source1));
        Need(audio.musicTextPause, audio, nameof(audio.musicTextPause));

        Need(hub.generatorGO, hub, nameof(hub.generatorGO));

        WeaponsPlayer weapons = world.Bike.RequireComponent<WeaponsPlayer>();
        Need(weapons.hologramsManager, weapons, nameof(weapons.hologramsManager));
        Need(weapons.projectilePrefab, weapons, nameof(weapons.projectilePrefab));
        Need(weapons.projectileSpawnPoint_Left, weapons, nameof(weapons.projectileSpawnPoint_Left));
        Need(weapons.projectileSpawnPoint_Right, weapons, nameof(weapons.projectileSpawnPoint_Right));
        PlayerTouchInput sticks = world.Player.RequireComponent<PlayerTouchInput>();
        Need(sticks.weapons, sticks, nameof(sticks.weapons));
        EnergyGeneratorManager generator = world.Stations.Generator.RequireComponent<EnergyGeneratorManager>();
        Need(generator.managers, generator, nameof(generator.managers));
        Need(generator.generatorInteraction, generator, nameof(generator.generatorInteraction));
        Need(generator.uiScript, generator, nameof(generator.uiScript));
        Need(generator.generatorUI, generator, nameof(generator.generatorUI));
        Need(generator.upgradeUI, generator, nameof(generator.upgradeUI));
        Need(generator.upgradeButtonMain, generator, nameof(generator.upgradeButtonMain));
        Need(generator.crystalsAmountText, generator, nameof(generator.crystalsAmountText));
        Need(generator.energyAmountText, generator, nameof(generator.energyAmountText));
        Need(generator.createCellButton, generator, nameof(generator.createCellButton));
        Need(generator.generatorLevelText1, generator, nameof(generator.generatorLevelText1));
        Need(generator.generatorLevelText2, generator, nameof(generator.generatorLevelText2));
        Need(generator.upgradeButton1, generator, nameof(generator.upgradeButton1));
        Need(generator.upgradeButton2, generator, nameof(generator.upgradeButton2));
        Need(generator.generatorLevelMultiplier, generator, nameof(generator.generatorLevelMultiplier));
        Need(generator.adMultiplierText, generator, nameof(generator.adMultiplierText));
        world.Stations.Generator.RequireComponent<ActivateEnergyGenerator>();
        world.Stations.PowerCore.RequireComponent<PowerCore>();
        world.Stations.Constructor.RequireComponent<ActivateConstructor>();
        world.Stations.UpgradeStation.RequireComponent<ActivateRepair>();

        if (missing.Count > 0)
            throw new InvalidOperationException($"\"{Name}\" is missing scene references: {string.Join("; ", missing)}");
    }
}
