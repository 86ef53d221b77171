using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Diagnostics;
using Nerith.Engine.Hosting;
using Nerith.Engine.Input;
using Nerith.Engine.Physics;
using Nerith.Engine.Terrain;
using Nerith.Engine.UI;
using Nerith.Game.Bike;
using Nerith.Game.Content;
using Nerith.Game.Core;
using Nerith.Game.Hud;
using Nerith.Game.Items;

namespace Nerith.Game.Tests.Riding;

/// <summary>
/// A small rideable world under a moving root: a plateau <see cref="Plateau"/> m high that ends in a cliff
/// at z = <see cref="CliffZ"/> above a plain, a parking place at the origin facing the cliff, a lift-off
/// volume just short of the edge, a base entrance volume on the plateau 120 m south, with waypoints back
/// to the parking place, and a rock to crash into. The real player rig, HUD, bike and riding rig are
/// built on it the way the world builds them, and the hub starts them on the first frame.
/// </summary>
internal sealed class RidingWorld : IDisposable
{
    public const float Plateau = 20f;
    public const float CliffZ = 150f;
    public const float Dt = 1f / 60f;
    /// <summary>The bike's origin sits on its axles, a wheel radius above the ground.</summary>
    public const float Axle = 0.5f;
    public static readonly Vector3 Parking = new(0f, Plateau + Axle, 0f);
    public static readonly Vector3 EntranceCentre = new(0f, Plateau, -120f);
    public static readonly Vector3 RockCentre = new(-80f, Plateau + 2f, -60f);

    readonly List<string> lines = new();
    readonly Action<LogLine> onLog;
    readonly int thread = Environment.CurrentManagedThreadId;

    public Runtime Runtime { get; }
    public HeadlessHost Host { get; }
    public SceneObject Root { get; private set; } = null!;
    public SceneObject Managers { get; private set; } = null!;
    public SceneObject Player { get; private set; } = null!;
    public SceneObject BikeObject { get; private set; } = null!;
    public HudReferences Hud { get; private set; } = null!;
    public RidingRig.Parts Parts { get; private set; } = null!;
    public RidingRig.Places Places { get; private set; } = null!;
    public int Crashes { get; private set; }
    public int Landings { get; private set; }
    public int Shifts { get; private set; }

    public PlayerManager Walker => Player.RequireComponent<PlayerManager>();
    public BikePlayer Bike => Parts.Bike;
    public Manager Hub => Parts.Hub;
    public BikeControls Controls => Parts.Controls;
    public UIManager UI => Hud.UI;
    public InputState Input => Runtime.Input;

    /// <param name="tutorialDone">What "TutorialCompleted" holds when the world starts.</param>
    /// <param name="installed">Bike components installed before the start.</param>
    /// <param name="scene">What the world's start set the scene to.</param>
    public RidingWorld(PlayerManager.InputType input = PlayerManager.InputType.Keyboard, bool tutorialDone = true,
        (ItemObject.ItemSubType place, ItemObject.ItemName item)[]? installed = null, Director.GameScene scene = Director.GameScene.World)
    {
        ResetStatics();
        Director.curScene = scene;
        LaunchSettings.InputType = input;
        onLog = line => { if (Environment.CurrentManagedThreadId == thread) lock (lines) lines.Add(line.Message); };
        Log.MessageLogged += onLog;
        Game.Bike.Bike.BikeCrashedEvent += OnCrashed;
        Game.Bike.Bike.BikeLandedEvent += OnLanded;
        MoveToOrigin.WorldShiftEvent += OnShift;

        Runtime = new Runtime(new RuntimeOptions { Seed = 1, RethrowErrors = true });
        GameContent.Register(Runtime);
        if (tutorialDone) Runtime.Prefs.SetInt(nameof(SavingManager.Prefs.TutorialCompleted), 1);
        foreach (var (place, item) in installed ?? []) SavingManager.SaveBikeComponents(place, item);
        Host = new HeadlessHost(Runtime, Dt);
        Runtime.Build(Lay);
        Host.Run(2);
    }

    public static void ResetStatics()
    {
        Director.Reset();
        SavingManager.Reset();
        Nerith.Game.Services.ServerManager.Reset();
        LaunchSettings.Reset();
        PlayerTouchInput.ResetEvents();
        InteractionObject.ResetEvents();
        MoveToOrigin.ResetEvents();
        ButtonEvents.ResetEvents();
        BikeControls.ResetEvents();
        Game.Bike.Bike.ResetEvents();
    }

    void Lay()
    {
        Root = Runtime.CreateObject("World");
        SceneObject ground = Root.CreateChild("Ground", new Vector3(-512f, 0f, -512f));
        ground.Tag = "Ground";
        ground.Layer = 8;
        ground.AddComponent<TerrainCollider>().Heightfield =
            Heightfield.FromFunction(257, 257, 4f, (x, z) => z - 512f < CliffZ ? Plateau : 0f);

        SceneObject rockGroup = Root.CreateChild("Rock");
        SceneObject rock = rockGroup.CreateChild("Boulder", RockCentre);
        rock.Layer = 11;
        rock.AddComponent<BoxCollider>().Size = new Vector3(30f, 4f, 2f);

        SceneObject site = Root.CreateChild("Base");
        Transform parking = Marker(site, "BikeDefaultPos", Parking);
        Transform stand = Marker(site, "PlayerDefaultPos", new Vector3(-6f, Plateau + 1f, -4f));
        Transform tutorial = Marker(site, "PlayerTutorialPos", new Vector3(6f, Plateau + 1f, -4f));
        Transform[] waypoints =
        [
            Marker(site, "Waypoint 1", new Vector3(10f, Plateau + Axle, -100f)),
            Marker(site, "Waypoint 2", new Vector3(0f, Plateau + Axle, -60f)),
            Marker(site, "Waypoint 3", Parking),
        ];
        SceneObject entrance = Volume(site, "BaseTrigger", EntranceCentre, new Vector3(30f, 30f, 6f));
        SceneObject liftoff = Volume(site, "LiftoffTrigger", new Vector3(0f, Plateau, CliffZ - 10f), new Vector3(40f, 60f, 6f));

        BikeObject = Runtime.Instantiate(BikeTemplate.Create("EvaBike", () => new BikePlayer()), Parking, Quaternion.Identity, Root.Transform);
        BikeObject.Tag = "Bike";

        Managers = Runtime.CreateObject("Managers");
        Managers.Tag = "Managers";
        Managers.AddComponent<GeneralDataManager>();
        Managers.AddComponent<InventoryManager>();
        Hud = HudLayout.Build(Runtime, Managers, LaunchSettings.InputType ?? PlayerManager.InputType.Keyboard);
        UIInteractionManager prompt = Managers.AddComponent<UIInteractionManager>();
        prompt.interactionButton = Hud.InteractionButton;
        prompt.buttonLabel = Hud.InteractionLabel;
        Player = PlayerRig.Build(Runtime, Root.Transform, Managers, BikeObject, Hud);
        Hud.UI.bike = BikeObject.Transform;

        Places = new RidingRig.Places(parking, stand, tutorial, waypoints, entrance, liftoff);
        Parts = RidingRig.Build(Runtime, Managers, Player, BikeObject, Hud, Places);
    }

    static Transform Marker(SceneObject parent, string name, Vector3 at) => parent.CreateChild(name, at).Transform;

    static SceneObject Volume(SceneObject parent, string name, Vector3 centre, Vector3 size)
    {
        SceneObject volume = parent.CreateChild(name, centre);
        BoxCollider box = volume.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        return volume;
    }

    // ---- driving the world ------------------------------------------------------------------------

    public void Run(int frames) => Host.Run(frames);
    public void RunSeconds(float seconds) => Host.RunSeconds(seconds);
    public int RunUntil(Func<bool> condition, int maxFrames) => Host.RunUntil(condition, maxFrames);

    public void Hold(Key key) => Input.SetKey(key, true);
    public void Let(Key key) => Input.SetKey(key, false);

    public void Tap(Key key)
    {
        Hold(key);
        Run(1);
        Let(key);
        Run(1);
    }

    /// <summary>Puts the walking player a few metres behind the parked bike, looking at it.</summary>
    public void StandBehindBike(float distance = 3f)
    {
        Transform bike = BikeObject.Transform;
        Player.Transform.Position = bike.Position - bike.Forward * distance + new Vector3(0f, 0.5f, 0f);
        Walker.cam!.Transform.LocalEulerAngles = new Vector3(0f, bike.EulerAngles.Y, 0f);
    }

    /// <summary>Walks up to the bike and uses the prompt with the interaction key.</summary>
    public void MountWithKey()
    {
        StandBehindBike();
        Run(2);
        Tap(ControlBindings.Defaults[(int)GameAction.Use].key);
    }

    /// <summary>Parks the bike out in the world (on the plateau) with the player beside it, location World.</summary>
    public void PlaceInWorld(Vector3 bikeAt, float yaw)
    {
        Walker.curPlayerLocation = PlayerManager.PlayerLocation.World;
        UI.SetBaseUI(false);
        Bike.SetBikePosRot(bikeAt, new Vector3(0f, yaw, 0f));
        StandBehindBike();
    }

    public bool Riding => Walker.curPlayerState == PlayerManager.PlayerState.Mounted;

    /// <summary>Mounts out in the world, on the plateau well away from the base, facing north.</summary>
    public void MountInWorld()
    {
        PlaceInWorld(new Vector3(-40f, Plateau + Axle, -200f), 0f);
        MountWithKey();
        if (!Riding) throw new InvalidOperationException("the mount did not happen");
    }

    public bool Logged(string prefix)
    {
        lock (lines) return lines.Exists(l => l.StartsWith(prefix, StringComparison.Ordinal));
    }

    /// <summary>The pause menu's "RETURN TO BASE" button.</summary>
    public Button ReturnToBaseButton =>
        UI.pauseMenu!.Transform.Find("Panel/ReturnToBase")?.SceneObject.GetComponent<Button>()
        ?? throw new InvalidOperationException("the pause menu has no return-to-base button");

    void OnCrashed() => Crashes++;
    void OnLanded() => Landings++;
    void OnShift(Vector3 change) => Shifts++;

    public void Dispose()
    {
        Log.MessageLogged -= onLog;
        Managers.SetActive(false);
        ResetStatics();
    }
}
