using System.Runtime.CompilerServices;
using Nerith.Engine.Core;
using Nerith.Engine.Maths;
using Nerith.Engine.Rendering;
using Nerith.Engine.Terrain;
using Nerith.Game.Audio;
using Nerith.Game.Bike;
using Nerith.Game.Core;
using Nerith.Game.Effects;
using Nerith.Game.Enemies;
using Nerith.Game.Hud;
using Nerith.Game.Items;
using Nerith.Game.Services;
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
        // Kept across loads; when the menu made one already, this one removes itself.
        runtime.CreateObject("ServerManager").AddComponent<ServerManager>();
        Light sun = Atmosphere.Build(runtime);
        SceneObject root = runtime.CreateObject("World");

        var shape = new PlanetShape(Seed);
        Heightfield ground = PlanetSample.Get();
        runtime.Scenes.ReportBuildProgress(0.4f);
        SceneObject planet = PlanetTerrain.Build(runtime, root.Transform, shape, ground, Seed);
        RockFields.Build(runtime, root.Transform, shape, Seed);
        GroundProps.Build(runtime, root.Transform, Seed).bareAreas.Add(HomeBase.ApronArea);
        runtime.Scenes.ReportBuildProgress(0.55f);

        BaseSite site = HomeBase.Build(runtime, root.Transform, shape);
        StationSet stations = BaseStations.Build(runtime, site.Base.Transform);
        SceneObject zones = ZoneVolumes.BuildZones(runtime, root.Transform);
        SceneObject blueprintZones = ZoneVolumes.BuildBlueprintZones(runtime, root.Transform);
        LandmarkSet landmarks = Landmarks.Build(runtime, root.Transform, shape);
        runtime.Scenes.ReportBuildProgress(0.65f);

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
        runtime.Scenes.ReportBuildProgress(0.75f);

        var world = new MasterWorld(root, shape, ground, planet, sun, site, stations, zones, blueprintZones, landmarks, managers, player, bike, hud);
        Wire(world, walker);
        InventoryPanel.Build(hud, inventory, walker.SelectedSimulatorInputType);
        RidingRig.Parts riding = RidingRig.Build(runtime, managers, player, bike, hud, new RidingRig.Places(
            site.BikeDefaultPos, site.PlayerDefaultPos, site.PlayerTutorialPos, site.BaseWaypoints, site.BaseTrigger, site.LiftoffTrigger));
        player.RequireComponent<PlayerTouchInput>().weapons = WeaponTemplates.Mount(bike, riding.Holograms);
        EnemyRig.Build(world, riding.Cockpit);
        managers.RequireComponent<Manager>().generatorGO = stations.Generator;
        SoundRig.BindRiding(sound, player.RequireComponent<BikeControls>());
        RidingRig.PlanetDisplay(stations.HologramDisplay, stations.Holograms, stations.Planets);
        Map map = MapLayout.Build(runtime, world, walker.SelectedSimulatorInputType);
        map.spawnedEnemies = managers.RequireComponent<EnemyManager>().spawnedEnemies;
        SessionLog log = managers.RequireComponent<SessionLog>();
        (log.enemies, log.topView) = (managers.RequireComponent<EnemyManager>(), new MapTopView(shape, ground, Seed, hud.UI.zoneColors));
        SceneHelpers(world, walker);
        TutorialLayout.Build(world);
        ObjectiveLayout.Build(world);
        runtime.Scenes.ReportBuildProgress(0.9f);
        Verify(world);
        return world;
    });

    /// <summary>The pause menu's settings, the screen effects, the station views' own fog and the development helpers.</summary>
    static void SceneHelpers(MasterWorld world, PlayerManager walker)
    {
        PauseSettings.Build(world.Hud);
        ScreenEffects.Build(world.Root.Runtime, world.Player, world.Bike, walker.cam!);
        // The close-up views look at a station a few metres off: no haze.
        foreach (SceneObject view in new[] { world.Stations.RepairStationCam, world.Stations.EnergyGeneratorCam, world.Stations.ConstructorCam })
            view.AddComponent<CameraFog>().Enabled = false;
        world.Managers.AddComponent<DebugManager>();
        world.Managers.AddComponent<Core.Screenshot>();
    }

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
        // The HUD is built after the player (it needs the player's input path), so the sticks meet it here.
        PlayerRig.PlaceSticksOn(world.Player.RequireComponent<PlayerTouchInput>(), world.Hud);
        ui.homeIconPos = site.HomeIconPos;
        ui.bike = world.Bike.Transform;
        ui.bp_TutoiralIconPos = world.Landmarks.BlueprintTutorialPos;
        ui.tutorial_CrystalArrowPos = site.CrystalPos;
        ui.tutorial_ShootCrystalPos = world.Landmarks.ShootCrystalPos;
        // The tutorial's far targets stand out while it runs: a brighter, gold shaft seen from much further.
        TutorialBeacon(world.Landmarks.ShootCrystalPos);
        TutorialBeacon(world.Landmarks.BlueprintTutorialPos);
        ui.baseGeneratorIconPos = stations.GeneratorIconPos;
        ui.baseStationPos = stations.StationIconPos;
        ui.baseConstructorPos = stations.ConstructorIconPos;

        UIInteractionManager prompt = managers.AddComponent<UIInteractionManager>();
        prompt.interactionButton = world.Hud.InteractionButton;
        prompt.buttonLabel = world.Hud.InteractionLabel;
        prompt.holdHint = world.Hud.InteractionButton.Transform.Find(UIInteractionManager.HoldHintName)?.SceneObject.GetComponent<Nerith.Engine.UI.Text>();

        BaseUIManager baseUI = managers.AddComponent<BaseUIManager>();
        baseUI.playerManager = walker;
        baseUI.playerGO = world.Player;
        baseUI.uiParent = world.Hud.Menus;
        baseUI.loadingScreen = ui.loadingScreen;
        (baseUI.repairStationUI, baseUI.constructorUI) = StationMenus.Build(world.Hud.Menus, baseUI);
        baseUI.repairStationCam = stations.RepairStationCam;
        baseUI.energyGeneratorCam = stations.EnergyGeneratorCam;
        baseUI.constructorCam = stations.ConstructorCam;

        EnergyGeneratorManager generator = GeneratorControls.Build(managers, world.Hud, baseUI, stations.Generator, stations.PowerCore);
        ServicesLayout.Build(world.Hud, generator);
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

        BaseRecharge recharge = world.Managers.AddComponent<BaseRecharge>();
        (recharge.shieldManager, recharge.inventoryManager, recharge.playerScript) = (shields, world.Managers.GetComponent<InventoryManager>(), walker);
        world.Hud.UI.uiParent!.RequireComponent<RadiationCountdown>().baseRecharge = recharge;

        SessionLog log = world.Managers.AddComponent<SessionLog>();
        (log.mapFrame, log.player, log.bike, log.shields) = (world.Root.Transform, walker, world.Bike.GetComponent<BikePlayer>(), shields);
        (log.inventory, log.playerZone, log.bikeZone) = (world.Managers.GetComponent<InventoryManager>(), shields.playerZoneScript, shields.bikeZoneScript);
    }

    /// <summary>The spawner of pick-ups and the crystal chain on the managers; pick-ups hang under the world's resources parent.</summary>
    static void Pickups(MasterWorld world)
    {
        ResourceManager resources = world.Managers.AddComponent<ResourceManager>();
        resources.resourcesParent = world.Landmarks.Resources.Transform;
        resources.resourcePrefab = PickupTemplates.Resource();
        resources.blueprintPrefab = PickupTemplates.Blueprint();

        PickupOnFootHint onFoot = world.Hud.Canvas.SceneObject.RequireComponent<PickupOnFootHint>();
        onFoot.player = world.Player.GetComponent<PlayerManager>();
        onFoot.shields = world.Managers.GetComponent<ShieldManager>();
        onFoot.resources = resources.resourcesParent;

        EnergyStreak chain = world.Managers.AddComponent<EnergyStreak>();
        SceneObject? hud = world.Hud.UI.streakText?.SceneObject.Transform.Parent?.SceneObject;
        if (hud != null) chain.streakBar = ChainBar.Build(hud);
    }

    static void TutorialBeacon(Transform target)
    {
        PickupBeacon beacon = target.SceneObject.AddComponent<PickupBeacon>();
        beacon.colour = Colour.FromSrgb("#FFD36B");
        beacon.range = 1500f;
        beacon.near = 20f;
        beacon.opacity = 0.7f;
        target.SceneObject.AddComponent<TutorialOnly>().marker = beacon;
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
        // The field's name comes from the argument itself ("baseUI.constructorCam" → "constructorCam").
        void Need(object? reference, Component owner, [CallerArgumentExpression(nameof(reference))] string field = "")
        {
            if (reference == null) missing.Add($"{owner.GetType().Name} on '{owner.Name}': {field[(field.LastIndexOf('.') + 1)..]}");
        }

        world.Hud.UI.CheckSceneReferences();

        SceneObject managers = world.Managers;
        UIInteractionManager prompt = managers.RequireComponent<UIInteractionManager>();
        Need(prompt.interactionButton, prompt);
        Need(prompt.buttonLabel, prompt);
        Need(prompt.holdHint, prompt);

        BaseUIManager baseUI = managers.RequireComponent<BaseUIManager>();
        Need(baseUI.playerManager, baseUI);
        Need(baseUI.playerGO, baseUI);
        Need(baseUI.uiParent, baseUI);
        Need(baseUI.loadingScreen, baseUI);
        Need(baseUI.repairStationUI, baseUI);
        Need(baseUI.energyGeneratorUI, baseUI);
        Need(baseUI.constructorUI, baseUI);
        Need(baseUI.repairStationCam, baseUI);
        Need(baseUI.energyGeneratorCam, baseUI);
        Need(baseUI.constructorCam, baseUI);

        PlayerManager walker = world.Player.RequireComponent<PlayerManager>();
        Need(walker.managers, walker);
        Need(walker.bike, walker);
        Need(walker.masterParent, walker);
        Need(walker.cameraParent, walker);
        Need(walker.cam, walker);
        MoveToOrigin origin = world.Player.RequireComponent<MoveToOrigin>();
        Need(origin.master, origin);
        Need(origin.player, origin);

        Gates gates = world.Landmarks.GreatGate.RequireComponent<Gates>();
        Need(gates.gateLeft, gates);
        Need(gates.gateRight, gates);
        Need(gates.gate, gates);
        Need(gates.song, gates);
        Gate backDoor = world.Base.BackDoor.RequireComponent<Gate>();
        Need(backDoor.door1, backDoor);
        Need(backDoor.door2, backDoor);
        DoorSensor sensor = world.Base.BackDoorSensor.RequireComponent<DoorSensor>();
        Need(sensor.gate, sensor);
        StructureManager structures = world.Landmarks.StructureSpawnPoints.RequireComponent<StructureManager>();
        Need(structures.structurePrefab, structures);

        ZoneManager zones = managers.RequireComponent<ZoneManager>();
        Need(zones.masterParent, zones);
        Need(zones.zonesParent, zones);
        Need(zones.blueprintZonesParent, zones);
        ShieldManager shields = managers.RequireComponent<ShieldManager>();
        Need(shields.playerZoneScript, shields);
        Need(shields.bikeZoneScript, shields);
        Need(shields.playerScript, shields);
        ResourceManager resources = managers.RequireComponent<ResourceManager>();
        Need(resources.resourcesParent, resources);
        Need(resources.resourcePrefab, resources);
        Need(resources.blueprintPrefab, resources);
        EnergyStreak chain = managers.RequireComponent<EnergyStreak>();
        Need(chain.streakBar, chain);

        Manager hub = managers.RequireComponent<Manager>();
        Need(hub.bikeDefaultPos, hub);
        Need(hub.playerDefaultPos, hub);
        Need(hub.playerTutorialPos, hub);

        AudioManager audio = managers.RequireComponent<AudioManager>();
        Need(audio.music, audio);
        Need(audio.Source1, audio);
        Need(audio.musicTextPause, audio);

        Need(hub.generatorGO, hub);

        WeaponsPlayer weapons = world.Bike.RequireComponent<WeaponsPlayer>();
        Need(weapons.hologramsManager, weapons);
        Need(weapons.projectilePrefab, weapons);
        Need(weapons.projectileSpawnPoint_Left, weapons);
        Need(weapons.projectileSpawnPoint_Right, weapons);
        PlayerTouchInput sticks = world.Player.RequireComponent<PlayerTouchInput>();
        Need(sticks.weapons, sticks);
        EnergyGeneratorManager generator = world.Stations.Generator.RequireComponent<EnergyGeneratorManager>();
        Need(generator.managers, generator);
        Need(generator.generatorInteraction, generator);
        Need(generator.uiScript, generator);
        Need(generator.generatorUI, generator);
        Need(generator.upgradeUI, generator);
        Need(generator.upgradeButtonMain, generator);
        Need(generator.crystalsAmountText, generator);
        Need(generator.energyAmountText, generator);
        Need(generator.createCellButton, generator);
        Need(generator.generatorLevelText1, generator);
        Need(generator.generatorLevelText2, generator);
        Need(generator.upgradeButton1, generator);
        Need(generator.upgradeButton2, generator);
        Need(generator.generatorLevelMultiplier, generator);
        Need(generator.adMultiplierText, generator);
        world.Stations.Generator.RequireComponent<ActivateEnergyGenerator>();
        world.Stations.PowerCore.RequireComponent<PowerCore>();
        world.Stations.Constructor.RequireComponent<ActivateConstructor>();
        world.Stations.UpgradeStation.RequireComponent<ActivateRepair>();

        if (missing.Count > 0)
            throw new InvalidOperationException($"\"{Name}\" is missing scene references: {string.Join("; ", missing)}");
    }
}
