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
    /// <summary>
    /// The bike is found by this tag rather than by its object name, which comes from the template
    /// as "EvaBike".
    /// </summary>
    public const string BikeTag = "Bike";

    /// <summary>
    /// Does the same work as Create for callers that have no use for the returned world.
    /// </summary>
    public static void Build(Runtime runtime) => Create(runtime);

    public static MasterWorld Create(Runtime runtime) => runtime.Build(() =>
    {
        var wiring = new SceneWiring();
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
        SceneObject player = PlayerRig.Build(runtime, root.Transform, managers, bike, wiring: wiring);
        PlayerManager walker = player.RequireComponent<PlayerManager>();
        HudReferences hud = HudLayout.Build(runtime, managers, walker.SelectedSimulatorInputType);
        // Before the riding rig: the song must be set up ahead of the hub that applies the music switch.
        SoundRig.Parts sound = SoundRig.Build(runtime, managers, player, bike, hud, wiring);
        runtime.Scenes.ReportBuildProgress(0.75f);

        var world = new MasterWorld(root, shape, ground, planet, sun, site, stations, zones, blueprintZones, landmarks, managers, player, bike, hud, wiring);
        Wire(world, walker);
        InventoryPanel.Build(hud, inventory, walker.SelectedSimulatorInputType);
        RidingRig.Parts riding = RidingRig.Build(runtime, managers, player, bike, hud, new RidingRig.Places(
            site.BikeDefaultPos, site.PlayerDefaultPos, site.PlayerTutorialPos, site.BaseWaypoints, site.BaseTrigger, site.LiftoffTrigger), wiring);
        PlayerTouchInput sticks = player.RequireComponent<PlayerTouchInput>();
        wiring.Set(sticks, ref sticks.weapons, WeaponTemplates.Mount(bike, riding.Holograms, wiring));
        EnemyRig.Build(world, riding.Cockpit);
        Manager hub = managers.RequireComponent<Manager>();
        wiring.Set(hub, ref hub.generatorGO, stations.Generator);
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
        // The exclamation mark only quiets the compiler: the camera must already be set by now,
        // since Verify looks at it later.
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
        SceneWiring wiring = world.Wiring;

        UIManager ui = world.Hud.UI;
        ui.Wiring.Set(ui, ref ui.playerCam, walker.cam?.GetComponent<Camera>());
        ui.Wiring.Set(ui, ref ui.playerManager, walker);
        ui.Wiring.Set(ui, ref ui.playerInput, world.Player.GetComponent<PlayerTouchInput>());
        // The HUD is built after the player (it needs the player's input path), so the sticks meet it here.
        PlayerRig.PlaceSticksOn(world.Player.RequireComponent<PlayerTouchInput>(), world.Hud);
        ui.Wiring.Set(ui, ref ui.homeIconPos, site.HomeIconPos);
        ui.Wiring.Set(ui, ref ui.bike, world.Bike.Transform);
        ui.Wiring.Set(ui, ref ui.bp_TutoiralIconPos, world.Landmarks.BlueprintTutorialPos);
        ui.Wiring.Set(ui, ref ui.tutorial_CrystalArrowPos, site.CrystalPos);
        ui.Wiring.Set(ui, ref ui.tutorial_ShootCrystalPos, world.Landmarks.ShootCrystalPos);
        // The tutorial's far targets stand out while it runs: a brighter, gold shaft seen from much further.
        TutorialBeacon(world.Landmarks.ShootCrystalPos);
        TutorialBeacon(world.Landmarks.BlueprintTutorialPos);
        ui.Wiring.Set(ui, ref ui.baseGeneratorIconPos, stations.GeneratorIconPos);
        ui.Wiring.Set(ui, ref ui.baseStationPos, stations.StationIconPos);
        ui.Wiring.Set(ui, ref ui.baseConstructorPos, stations.ConstructorIconPos);

        UIInteractionManager prompt = managers.AddComponent<UIInteractionManager>();
        wiring.Set(prompt, ref prompt.interactionButton, world.Hud.InteractionButton);
        wiring.Set(prompt, ref prompt.buttonLabel, world.Hud.InteractionLabel);
        wiring.Set(prompt, ref prompt.holdHint, world.Hud.InteractionButton.Transform.Find(UIInteractionManager.HoldHintName)?.SceneObject.GetComponent<Nerith.Engine.UI.Text>());

        BaseUIManager baseUI = managers.AddComponent<BaseUIManager>();
        wiring.Set(baseUI, ref baseUI.playerManager, walker);
        wiring.Set(baseUI, ref baseUI.playerGO, world.Player);
        wiring.Set(baseUI, ref baseUI.uiParent, world.Hud.Menus);
        wiring.Set(baseUI, ref baseUI.loadingScreen, ui.loadingScreen);
        (SceneObject repairMenu, SceneObject constructorMenu) = StationMenus.Build(world.Hud.Menus, baseUI);
        wiring.Set(baseUI, ref baseUI.repairStationUI, repairMenu);
        wiring.Set(baseUI, ref baseUI.constructorUI, constructorMenu);
        wiring.Set(baseUI, ref baseUI.repairStationCam, stations.RepairStationCam);
        wiring.Set(baseUI, ref baseUI.energyGeneratorCam, stations.EnergyGeneratorCam);
        wiring.Set(baseUI, ref baseUI.constructorCam, stations.ConstructorCam);

        EnergyGeneratorManager generator = GeneratorControls.Build(managers, world.Hud, baseUI, stations.Generator, stations.PowerCore, wiring);
        ServicesLayout.Build(world.Hud, generator);
        StationControls.Build(managers, world.Hud, baseUI, stations.Constructor, stations.UpgradeStation,
            stations.Lever, stations.Bolts, world.Bike, stations.BikeUpPos, stations.BikeDownPos);

        Gates gates = world.Landmarks.GreatGate.AddComponent<Gates>();
        wiring.Set(gates, ref gates.gateLeft, world.Landmarks.GateLeft);
        wiring.Set(gates, ref gates.gateRight, world.Landmarks.GateRight);
        wiring.Set(gates, ref gates.gate, world.Landmarks.GateSound);
        wiring.Set(gates, ref gates.song, world.Landmarks.Wind);

        // The back door's panels rise clear of the opening while anything is at the door.
        Gate backDoor = site.BackDoor.AddComponent<Gate>();
        wiring.Set(backDoor, ref backDoor.door1, BackDoorPanel(site.BackDoorLeft));
        wiring.Set(backDoor, ref backDoor.door2, BackDoorPanel(site.BackDoorRight));
        DoorSensor sensor = site.BackDoorSensor.AddComponent<DoorSensor>();
        wiring.Set(sensor, ref sensor.gate, backDoor);

        StructureManager structures = world.Landmarks.StructureSpawnPoints.AddComponent<StructureManager>();
        wiring.Set(structures, ref structures.structurePrefab, StructureTemplate.Create());

        Survival(world, walker);
        Pickups(world);
    }

    /// <summary>The zone finder and the shields on the managers, and a zone sampler on each rider.</summary>
    static void Survival(MasterWorld world, PlayerManager walker)
    {
        SceneWiring wiring = world.Wiring;
        ZoneManager zones = world.Managers.AddComponent<ZoneManager>();
        wiring.Set(zones, ref zones.masterParent, world.Root.Transform);
        wiring.Set(zones, ref zones.zonesParent, world.Zones.Transform);
        wiring.Set(zones, ref zones.blueprintZonesParent, world.BlueprintZones.Transform);

        ShieldManager shields = world.Managers.AddComponent<ShieldManager>();
        wiring.Set(shields, ref shields.playerZoneScript, world.Player.AddComponent<CheckZone>());
        wiring.Set(shields, ref shields.bikeZoneScript, world.Bike.AddComponent<CheckZone>());
        wiring.Set(shields, ref shields.playerScript, walker);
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
        SceneWiring wiring = world.Wiring;
        ResourceManager resources = world.Managers.AddComponent<ResourceManager>();
        wiring.Set(resources, ref resources.resourcesParent, world.Landmarks.Resources.Transform);
        wiring.Set(resources, ref resources.resourcePrefab, PickupTemplates.Resource());
        wiring.Set(resources, ref resources.blueprintPrefab, PickupTemplates.Blueprint());

        PickupOnFootHint onFoot = world.Hud.Canvas.SceneObject.RequireComponent<PickupOnFootHint>();
        onFoot.player = world.Player.GetComponent<PlayerManager>();
        onFoot.shields = world.Managers.GetComponent<ShieldManager>();
        onFoot.resources = resources.resourcesParent;

        EnergyStreak chain = world.Managers.AddComponent<EnergyStreak>();
        SceneObject? hud = world.Hud.UI.streakText?.SceneObject.Transform.Parent?.SceneObject;
        wiring.Set(chain, ref chain.streakBar, hud != null ? ChainBar.Build(hud) : null);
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

    /// <summary>
    /// Both panels get the same settings, so they move alike between 0 when closed and
    /// HomeBase.BackDoorTravel when open. The travel is read from HomeBase, so changing it there
    /// changes the door's movement too.
    /// </summary>
    static GateDoor BackDoorPanel(SceneObject panel)
    {
        GateDoor door = panel.AddComponent<GateDoor>();
        door.closedValue = 0f;
        door.openValue = HomeBase.BackDoorTravel;
        door.speed = 4f;
        return door;
    }

    /// <summary>
    /// Every reference the wiring set on the hub, the stations and the HUD, checked while the scene is
    /// built: a missing one fails here with the object and the field it belongs to, not later in a frame.
    /// </summary>
    public static void Verify(MasterWorld world)
    {
        world.Hud.UI.CheckSceneReferences();
        var missing = new List<string>();
        world.Wiring.Missing(missing);
        // The components the wiring added besides references, which the hub finds on their objects.
        world.Stations.Generator.RequireComponent<ActivateEnergyGenerator>();
        world.Stations.PowerCore.RequireComponent<PowerCore>();
        world.Stations.Constructor.RequireComponent<ActivateConstructor>();
        world.Stations.UpgradeStation.RequireComponent<ActivateRepair>();
        if (missing.Count > 0)
            throw new InvalidOperationException($"\"{Name}\" is missing scene references: {string.Join("; ", missing)}");
    }
}
