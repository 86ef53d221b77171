using System.Numerics;
using Nerith.Engine.Audio;
using Nerith.Engine.Core;
using Nerith.Engine.Physics;
using Nerith.Game.Bike;
using Nerith.Game.Core;
using Nerith.Game.Items;

namespace Nerith.Game.Content;

/// <summary>
/// Makes the world rideable: the hub on the managers object, the controls on the player, the engine and
/// boost readers, the seat, the mount prompt and the cockpit on the bike, the base's trigger volumes, and
/// the HUD's riding buttons tied to all of it. Every reference is checked here, while the scene is built.
/// </summary>
public static class RidingRig
{
    /// <summary>The scene's places and volumes the riding needs.</summary>
    public sealed record Places(
        Transform? BikeDefaultPos,
        Transform? PlayerDefaultPos,
        Transform? PlayerTutorialPos,
        Transform?[]? BaseWaypoints,
        SceneObject? BaseTrigger,
        SceneObject? LiftoffTrigger);

    public sealed record Parts(
        Manager Hub,
        GameState GameState,
        HologramsUI Holograms,
        BikeControls Controls,
        BikePlayer Bike,
        MountBikeInteraction Mount,
        SceneObject Seat,
        Cockpit.Parts Cockpit);

    /// <summary>The seat, where the rider's object hangs; the rider's eye is above and behind it.</summary>
    static readonly Vector3 SeatPosition = new(0f, 0f, -0.05f);

    /// <summary>
    /// Wires the riding into a scene. <paramref name="bike"/> must carry a <see cref="BikePlayer"/>;
    /// <paramref name="player"/> is the rig of <see cref="PlayerRig"/>. Call inside the scene's build unit.
    /// Throws, naming every missing piece, when a reference the riding needs is absent.
    /// </summary>
    public static Parts Build(Runtime runtime, SceneObject managers, SceneObject player, SceneObject bike, HudReferences hud, Places places, SceneWiring? wiring = null)
    {
        wiring ??= new SceneWiring();
        Check(managers, player, bike, places);
        BikePlayer bikePlayer = bike.RequireComponent<BikePlayer>();
        PlayerManager walker = player.RequireComponent<PlayerManager>();
        PlayerTouchInput sticks = player.RequireComponent<PlayerTouchInput>();

        bike.AddComponent<BikeEngine>();
        bike.AddComponent<BikeBoost>();
        bikePlayer.baseWaypoints = places.BaseWaypoints!.Select(t => t!).ToArray();
        SceneObject seat = bike.CreateChild("Seat", SeatPosition);
        seat.Layer = bike.Layer;
        AudioSource startup = seat.AddComponent<AudioSource>();
        startup.Clip = Cockpit.StartupSound();

        MountBikeInteraction mount = bike.AddComponent<MountBikeInteraction>();
        mount.bike = bike;
        mount.buttonDismount = hud.Dismount;
        mount.label = "Mount EVA";
        mount.rangeToActivate = 6f;
        mount.interaction = InteractionObject.Interactions.Eva;

        BikeControls controls = player.AddComponent<BikeControls>();
        controls.bike = bike;
        controls.bikeSeat = seat;
        controls.playerCamera = walker.cam;
        controls.bikeInteraction = mount;
        controls.bikeStartupSfx = startup;
        sticks.bikeControls = controls;

        Manager hub = managers.AddComponent<Manager>();
        hub.player = player;
        hub.playerCam = walker.cam;
        hub.bike = bike;
        wiring.Set(hub, ref hub.bikeDefaultPos, places.BikeDefaultPos);
        wiring.Set(hub, ref hub.playerDefaultPos, places.PlayerDefaultPos);
        wiring.Set(hub, ref hub.playerTutorialPos, places.PlayerTutorialPos);
        GameState gameState = managers.AddComponent<GameState>();

        Cockpit.Parts cockpit = Cockpit.Build(bike);
        HologramsUI holograms = managers.AddComponent<HologramsUI>();
        holograms.speedUI = cockpit.SpeedDial;
        holograms.cockpitHologram = cockpit.Frame;
        holograms.crossHair = cockpit.CrossHair;
        holograms.enemyHealthHologram = cockpit.EnemyDial;
        holograms.weaponsUI = cockpit.WeaponsPanel;

        Trigger entrance = places.BaseTrigger!.AddComponent<Trigger>();
        entrance.managerScript = hub;
        entrance.triggerType = Trigger.TriggerType.Base;
        TriggerSection liftoff = places.LiftoffTrigger!.AddComponent<TriggerSection>();
        liftoff.managerScript = hub;
        liftoff.triggerType = TriggerSection.TriggerType.Liftoff;

        ParkedBlock(runtime, bike, walker);

        hud.UI.Wiring.Set(hud.UI, ref hud.UI.managerScript, hub);
        hud.FireThrottle.Pressed += sticks.SetBikeButtonOn;
        hud.FireThrottle.Released += sticks.SetBikeButtonOff;
        hud.Brake.Pressed += controls.SetBreaksOn;
        hud.Brake.Released += controls.SetBreaksOff;
        hud.Boost.Pressed += controls.SetBoostOn;
        hud.Boost.Released += controls.SetBoostOff;
        hud.Dismount.Clicked += mount.DismountBike;

        return new Parts(hub, gameState, holograms, controls, bikePlayer, mount, seat, cockpit);
    }

    /// <summary>The parked bike's solid stand-in for the walking player: the body from the ground up, wheels included.</summary>
    static void ParkedBlock(Runtime runtime, SceneObject bike, PlayerManager walker)
    {
        SceneObject block = runtime.CreateObject("ParkedBikeBlock", bike.Transform.Parent);
        block.Layer = bike.Layer;
        block.Transform.Position = bike.Transform.Position;
        block.Transform.Rotation = bike.Transform.Rotation;
        BoxCollider box = block.AddComponent<BoxCollider>();
        // The wheels' hubs are at the bike's origin, half a metre up. Taller than a walker, who would
        // otherwise be lifted onto it; narrower than the metre a dismount steps aside.
        box.Size = new Vector3(0.8f, 2.4f, 3.1f);
        box.Center = new Vector3(0f, 0.7f, 0f);
        ParkedBikeObstacle obstacle = block.AddComponent<ParkedBikeObstacle>();
        obstacle.bike = bike;
        obstacle.player = walker;
        obstacle.block = box;
    }

    /// <summary>The base's planet display: its prompt switches the three planets on and off.</summary>
    public static ActivateHologram PlanetDisplay(SceneObject display, SceneObject holograms, IReadOnlyList<SceneObject> planets)
    {
        if (planets.Count != 3) throw new InvalidOperationException($"The planet display '{display.Name}' needs three planets, not {planets.Count}");
        foreach (SceneObject planet in planets) planet.AddComponent<HologramAnimation>();
        ActivateHologram prompt = display.AddComponent<ActivateHologram>();
        prompt.holograms = holograms;
        (prompt.planet1, prompt.planet2, prompt.planet3) = (planets[0], planets[1], planets[2]);
        prompt.rangeToActivate = 6f;
        return prompt;
    }

    static void Check(SceneObject managers, SceneObject player, SceneObject bike, Places places)
    {
        var missing = new List<string>();
        if (bike.GetComponent<BikePlayer>() == null) missing.Add($"the bike '{bike.Name}' has no BikePlayer (build it with () => new BikePlayer())");
        if (player.GetComponent<PlayerManager>() is not { cam: not null }) missing.Add($"the player '{player.Name}' has no PlayerManager with a camera");
        if (player.GetComponent<PlayerTouchInput>() == null) missing.Add($"the player '{player.Name}' has no PlayerTouchInput");
        if (managers.Tag != "Managers") missing.Add($"'{managers.Name}' is not tagged \"Managers\"");
        if (places.BikeDefaultPos == null) missing.Add("the bike's parking place (bikeDefaultPos)");
        if (places.PlayerDefaultPos == null) missing.Add("the player's default place (playerDefaultPos)");
        if (places.PlayerTutorialPos == null) missing.Add("the tutorial start (playerTutorialPos)");
        if (places.BaseWaypoints is not { Length: > 0 } waypoints || Array.IndexOf(waypoints, null) >= 0) missing.Add("the base waypoints (baseWaypoints), with no gaps");
        CheckVolume(places.BaseTrigger, "the base trigger", missing);
        CheckVolume(places.LiftoffTrigger, "the lift-off trigger", missing);
        if (missing.Count > 0) throw new InvalidOperationException("The riding is missing scene references: " + string.Join("; ", missing));
    }

    static void CheckVolume(SceneObject? volume, string what, List<string> missing)
    {
        if (volume == null) missing.Add(what);
        else if (volume.GetComponent<Collider>() is not { IsTrigger: true }) missing.Add($"{what} '{volume.Name}' has no trigger collider");
    }
}
