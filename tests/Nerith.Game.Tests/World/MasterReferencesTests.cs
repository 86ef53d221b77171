/*
 * Checks how a built "Master" world is wired: tags, starting positions, station menus and cameras,
 * the upgrade lift, glowing materials and the HUD's targets. The tests share one fixture world,
 * finished with the tutorial and already run for three frames, so they read its state without
 * stepping it. The exception is the missing-reference theory, which empties one field, expects
 * MasterScene.Verify to throw, and puts the value back before the next test sees the world. Its
 * data rows, the switch in Remove and the generic Clear work as a chain keyed by field name.
 */
using Nerith.Game.Core;
using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Maths;
using Nerith.Engine.Physics;
using Nerith.Engine.Rendering;
using Nerith.Game.Bike;
using Nerith.Game.Content.World;
using Nerith.Game.Effects;
using Nerith.Game.Enemies;
using Nerith.Game.Hud;
using Nerith.Game.Items;
using Nerith.Game.World;

namespace Nerith.Game.Tests.World;

/// <summary>
/// xUnit does not run test classes of one collection in parallel with each other. That matters here
/// because building the fixture resets process-wide state, which another class's running world
/// could be using.
/// </summary>
[Collection("Director")]
public class MasterReferencesTests(MasterWorldFixture fixture) : IClassFixture<MasterWorldFixture>
{
    /// <summary>
    /// xUnit makes a new instance of this class for each test case, but the fixture behind this
    /// field is the same one, so a change left in the world reaches later tests.
    /// </summary>
    readonly MasterWorld world = fixture.World;

    [Fact]
    public void The_hub_finds_its_objects_by_their_tags()
    {
        Runtime rt = fixture.Runtime;
        Assert.Same(world.Managers, rt.FindWithTag("Managers"));
        Assert.Same(world.Player, rt.FindWithTag("Player"));
        Assert.Same(world.Bike, rt.FindWithTag("Bike"));
        Assert.Same(world.Stations.Generator, rt.FindWithTag("EnergyGenerator"));
        Assert.Same(world.Planet, rt.FindWithTag("Ground"));
        // Inside this namespace a plain Bike resolves to the Nerith.Game.Bike namespace, so the
        // component type has to be written Bike.Bike.
        Assert.NotNull(world.Bike.GetComponent<Bike.Bike>());
        Assert.NotNull(world.Managers.GetComponent<UIManager>());
        Assert.Same(world.Root, world.Player.RequireComponent<MoveToOrigin>().master);
    }

    [Fact]
    public void On_its_first_frames_the_world_parks_the_bike_and_stands_the_player_in_the_hangar()
    {
        Assert.True(Vector3.Distance(world.Base.BikeDefaultPos.Position, world.Bike.Transform.Position) < 0.1f);
        Vector3 player = world.Player.Transform.Position, start = world.Base.PlayerDefaultPos.Position;
        // Only X and Z are compared with the start marker; the height is checked on its own
        // against the plateau, with room for the player's origin standing about a metre above the
        // floor.
        Assert.True(new Vector2(player.X - start.X, player.Z - start.Z).Length() < 0.1f);
        Assert.InRange(player.Y - MasterLayout.PlateauHeight, 0.85f, 1.2f);
        Assert.NotNull(world.Player.GetComponent<CapsuleCollider>());
        Assert.Equal(PlayerManager.PlayerState.Walking, world.Player.RequireComponent<PlayerManager>().curPlayerState);
    }

    /// <summary>
    /// Each row is a test case: the station's name under the base, the menu it opens and the
    /// interaction its prompt must carry. "Upgrade Station" goes by RepairStation in both enums.
    /// </summary>
    public static TheoryData<string, BaseUIManager.MenuTypes, InteractionObject.Interactions> Stations => new()
    {
        { "Energy Generator", BaseUIManager.MenuTypes.EnergyGenerator, InteractionObject.Interactions.Generator },
        { "Constructor", BaseUIManager.MenuTypes.Constructor, InteractionObject.Interactions.Constructor },
        { "Upgrade Station", BaseUIManager.MenuTypes.RepairStation, InteractionObject.Interactions.RepairStation },
    };

    [Theory]
    [MemberData(nameof(Stations))]
    public void Each_station_opens_its_own_menu_and_camera_which_start_off_and_look_at_it(string name, BaseUIManager.MenuTypes menu, InteractionObject.Interactions gate)
    {
        SceneObject station = world.Base.Base.Transform.Find(name)!.SceneObject;
        InteractionObject prompt = station.RequireComponent<InteractionObject>();
        Assert.Equal(gate, prompt.interaction);
        // The menu type and its manager are read through BaseInterfaceInteraction; a prompt of
        // another type is held to its gate alone.
        if (prompt is BaseInterfaceInteraction opener)
        {
            Assert.Equal(menu, opener.menuType);
            Assert.Same(world.Managers.GetComponent<BaseUIManager>(), opener.baseUI);
        }

        BaseUIManager baseUI = world.Managers.RequireComponent<BaseUIManager>();
        // The last arm takes every menu type not named above it, so a row for a further station
        // needs its own arm or it would be checked against the repair station's menu and camera.
        var (menuObject, camera) = menu switch
        {
            BaseUIManager.MenuTypes.EnergyGenerator => (baseUI.energyGeneratorUI, baseUI.energyGeneratorCam),
            BaseUIManager.MenuTypes.Constructor => (baseUI.constructorUI, baseUI.constructorCam),
            _ => (baseUI.repairStationUI, baseUI.repairStationCam),
        };
        Assert.False(menuObject!.ActiveSelf);
        Assert.False(camera!.ActiveSelf);
        Assert.True(camera.Transform.IsChildOf(station.Transform));
        Assert.NotNull(camera.GetComponent<Camera>());
        // Aims at a point 1.5 above the station's origin rather than at its foot. The dot product
        // of two unit directions is the cosine of the angle between them, so 0.85 lets the camera
        // be off by roughly 32 degrees.
        Vector3 toStation = Vector3.Normalize(station.Transform.Position + Vector3.UnitY * 1.5f - camera.Transform.Position);
        Assert.True(Vector3.Dot(camera.Transform.Forward, toStation) > 0.85f, $"{camera.Name} does not look at {name}");
        // Close enough for its prompt, and the station stands on the hangar floor.
        Assert.InRange(station.Transform.Position.Y, MasterLayout.PlateauHeight - 0.01f, MasterLayout.PlateauHeight + 0.01f);
    }

    [Fact]
    public void The_upgrade_lift_raises_the_bike_straight_up_from_its_parking_place_among_glowing_bolts()
    {
        StationSet s = world.Stations;
        Assert.Equal(world.Base.BikeDefaultPos.Position, s.BikeDownPos.Position);
        // The rise is split in two: more than 1.5 upwards, and under 0.01 sideways, so a lift that
        // drifts while climbing fails even if it gets high enough.
        Vector3 rise = s.BikeUpPos.Position - s.BikeDownPos.Position;
        Assert.True(rise.Y > 1.5f);
        Assert.True(new Vector2(rise.X, rise.Z).Length() < 0.01f);
        Assert.Equal(8, s.Bolts.Length);
        Assert.All(s.Bolts, bolt => Assert.NotNull(bolt.GetComponent<EmmisionPulsing>()));
        Assert.All(s.Bolts, bolt => Assert.True(Vector3.Distance(bolt.Transform.Position, s.BikeDownPos.Position) < 6f));
        // Thrown off at rest: the lift starts down.
        Assert.True(Rotations.Angle(s.Lever.Transform.LocalRotation, Rotations.Euler(180f, 0f, 0f)) < 0.5f);
    }

    [Fact]
    public void The_power_core_and_the_holograms_glow()
    {
        Material core = world.Stations.PowerCore.RequireComponent<MeshRenderer>().Material;
        // The length of the colour vector serves as brightness: an even 0.3 in each channel gives
        // about 0.52 and passes, while 0.2 gives about 0.35 and fails.
        Assert.True(core.Emission.Rgb.Length() > 0.5f);
        Assert.True(world.Stations.PowerCore.Transform.IsChildOf(world.Stations.Generator.Transform));
        Assert.True(world.Stations.Holograms.Transform.IsChildOf(world.Stations.HologramDisplay.Transform));
        Assert.Equal(3, world.Stations.Planets.Length);
        Assert.All(world.Stations.Planets, p =>
        {
            Assert.True(p.Transform.IsChildOf(world.Stations.Holograms.Transform));
            Assert.Equal(ShaderKind.Hologram, p.RequireComponent<MeshRenderer>().Material.Shader);
        });
    }

    [Fact]
    public void The_hud_points_at_the_base_the_bike_the_stations_and_the_tutorial_targets()
    {
        UIManager ui = world.Hud.UI;
        Assert.Same(world.Bike.Transform, ui.bike);
        Assert.Same(world.Base.CrystalPos, ui.tutorial_CrystalArrowPos);
        Assert.Same(world.Landmarks.ShootCrystalPos, ui.tutorial_ShootCrystalPos);
        Assert.Same(world.Landmarks.BlueprintTutorialPos, ui.bp_TutoiralIconPos);
        Assert.Equal(MasterLayout.TutorialBlueprint, ui.bp_TutoiralIconPos!.Position);
        // Being a child keeps the icon with its station if that moves; the height is measured from
        // the station's own origin, not from the floor.
        foreach (var (icon, station) in new[] { (ui.baseGeneratorIconPos, world.Stations.Generator), (ui.baseStationPos, world.Stations.UpgradeStation), (ui.baseConstructorPos, world.Stations.Constructor) })
        {
            Assert.True(icon!.IsChildOf(station.Transform));
            Assert.True(icon.Position.Y > station.Transform.Position.Y + 2f, $"the icon over {station.Name} sits too low");
        }
        Assert.Same(world.Player.RequireComponent<PlayerManager>().cam!.GetComponent<Camera>(), ui.playerCam);
    }

    /// <summary>
    /// The first string both selects the arm in Remove and must appear in the error; the second is
    /// the component and object name expected in the same message.
    /// </summary>
    public static TheoryData<string, string> MissingReferences => new()
    {
        { "constructorCam", "BaseUIManager on 'Managers'" },
        { "structurePrefab", "StructureManager on 'StructureSpawnPoints'" },
        { "song", "Gates on 'Great Gate'" },
        { "bikeDefaultPos", "Manager on 'Managers'" },
        { "zoneBG", "UIManager on 'Managers'" },
        // Set inside the shared rigs the world passes its wiring to.
        { "projectileSpawnPoint_Left", "WeaponsPlayer on 'EvaBike'" },
        { "adMultiplierText", "EnergyGeneratorManager on 'Energy Generator'" },
        { "cam", "PlayerManager on 'Player'" },
    };

    [Theory]
    [MemberData(nameof(MissingReferences))]
    public void A_missing_reference_is_a_clear_error_naming_its_object_and_field(string field, string owner)
    {
        // Remove has already emptied the field when it returns. The finally block puts it back
        // even when an assertion fails, since the world is shared with the other tests.
        Action restore = Remove(field);
        try
        {
            var error = Assert.Throws<InvalidOperationException>(() => MasterScene.Verify(world));
            Assert.Contains(owner, error.Message);
            Assert.Contains(field, error.Message);
        }
        finally { restore(); }
        // Passing now shows that the emptied field was the sole cause of the error and that it was
        // really restored.
        MasterScene.Verify(world);
    }

    /// <summary>
    /// An unlisted name falls through to zoneBG, so a new row in MissingReferences needs an arm
    /// here; without one the wrong field is emptied and the check for the field's name in the
    /// message fails.
    /// </summary>
    Action Remove(string field)
    {
        SceneObject managers = world.Managers;
        return field switch
        {
            "constructorCam" => Clear(managers.RequireComponent<BaseUIManager>(), c => c.constructorCam, (c, v) => c.constructorCam = v),
            "structurePrefab" => Clear(world.Landmarks.StructureSpawnPoints.RequireComponent<StructureManager>(), c => c.structurePrefab, (c, v) => c.structurePrefab = v),
            "song" => Clear(world.Landmarks.GreatGate.RequireComponent<Gates>(), c => c.song, (c, v) => c.song = v),
            "bikeDefaultPos" => Clear(managers.RequireComponent<Manager>(), c => c.bikeDefaultPos, (c, v) => c.bikeDefaultPos = v),
            "projectileSpawnPoint_Left" => Clear(world.Bike.RequireComponent<WeaponsPlayer>(), c => c.projectileSpawnPoint_Left, (c, v) => c.projectileSpawnPoint_Left = v),
            "adMultiplierText" => Clear(world.Stations.Generator.RequireComponent<EnergyGeneratorManager>(), c => c.adMultiplierText, (c, v) => c.adMultiplierText = v),
            "cam" => Clear(world.Player.RequireComponent<PlayerManager>(), c => c.cam, (c, v) => c.cam = v),
            _ => Clear(world.Hud.UI, c => c.zoneBG, (c, v) => c.zoneBG = v),
        };
    }

    /// <summary>Empties one reference; the answer puts it back.</summary>
    static Action Clear<TOwner, T>(TOwner owner, Func<TOwner, T?> read, Action<TOwner, T?> write) where T : class
    {
        // Read before the write, then held by the returned closure, which is the only thing that
        // remembers the old value.
        T? kept = read(owner);
        write(owner, null);
        return () => write(owner, kept);
    }
}
