/*
 * Builds a small playable world for the walking tests: flat ground, managers, HUD and the player
 * rig, all in a headless runtime. The constructor resets static state, creates and wires the
 * objects in one build, then initialises the HUD and the player in that order. Tests change input
 * through Press, Release, Tap or Touch, advance time with Run or RunSeconds, and read the result
 * from the exposed components or the captured log. Log subscription and events are static, so a
 * world must be disposed when its test ends.
 */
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

namespace Nerith.Game.Tests.Players;

/// <summary>
/// A flat 256 m patch of ground (height <see cref="GroundHeight"/>) under a world root, the managers object
/// with the HUD controller, the prompt controller and the station switch, a small HUD canvas, and the real
/// player rig started the way the world hub starts it. Static state is reset on creation.
/// </summary>
internal sealed class WalkingWorld : IDisposable
{
    public const float GroundHeight = 10f;
    public const float Dt = 1f / 60f;

    /// <summary>
    /// The constructing thread's id, which the log handler uses to tell this world's messages from
    /// those of other threads.
    /// </summary>
    readonly int thread = Environment.CurrentManagedThreadId;
    readonly List<LogLine> lines = new();
    readonly Action<LogLine> onLog;

    public Runtime Runtime { get; }
    public HeadlessHost Host { get; }
    public SceneObject Root { get; private set; } = null!;
    public SceneObject Ground { get; private set; } = null!;
    public SceneObject Managers { get; private set; } = null!;
    public SceneObject Player { get; private set; } = null!;
    public PlayerManager Walker { get; private set; } = null!;
    public PlayerTouchInput Sticks { get; private set; } = null!;
    public UIManager Hud { get; private set; } = null!;
    public UIInteractionManager Prompt { get; private set; } = null!;
    public BaseUIManager Stations { get; private set; } = null!;
    public Canvas Canvas { get; private set; } = null!;
    public SceneObject WalkUI { get; private set; } = null!;
    public SceneObject BikeUI { get; private set; } = null!;
    public SceneObject InventoryUI { get; private set; } = null!;
    public SceneObject InventoryButton { get; private set; } = null!;
    public SceneObject Button { get; private set; } = null!;
    public Text ButtonLabel { get; private set; } = null!;
    public UIProgressBar Progress { get; private set; } = null!;

    public InputState Input => Runtime.Input;
    /// <summary>
    /// Can be read only after the constructor has set Walker, and needs the rig to have a camera.
    /// </summary>
    public Transform Camera => Walker.cam!.Transform;
    public IReadOnlyList<LogLine> Lines => lines;

    /// <param name="scenery">Objects built in the same unit as the player (interaction objects, stations).</param>
    public WalkingWorld(PlayerManager.InputType input = PlayerManager.InputType.Keyboard, bool dev = false,
        Action<WalkingWorld, Runtime>? scenery = null, bool startWalking = true)
    {
        // Static state outlives a test, so it is cleared before anything here subscribes or reads
        // a setting.
        Director.Reset();
        LaunchSettings.Reset();
        PlayerTouchInput.ResetEvents();
        InteractionObject.ResetEvents();
        MoveToOrigin.ResetEvents();
        ButtonEvents.ResetEvents();
        Game.Bike.Bike.ResetEvents();
        // The log event is static and also delivers what tests on other threads write. Messages
        // from other threads are dropped, so Logged answers for this test's thread alone.
        onLog = line => { if (Environment.CurrentManagedThreadId == thread) lock (lines) lines.Add(line); };
        Log.MessageLogged += onLog;

        // Must come after the settings reset above, which would discard it, and before the player
        // is built and initialised.
        LaunchSettings.InputType = input;
        Runtime = new Runtime(new RuntimeOptions { Seed = 1, RethrowErrors = true, DevMode = dev });
        Host = new HeadlessHost(Runtime, Dt);
        SceneObject root, ground, managers, player;
        Canvas canvas;
        SceneObject walkUI, bikeUI, inventoryUI, inventoryButton, button;
        Text label;
        UIProgressBar progress;
        Runtime.Build(() =>
        {
            root = Runtime.CreateObject("World");
            // The 65 × 65 samples lie 4 m apart, giving 64 × 4 = 256 m a side; the offset of -128
            // centres the patch on the origin.
            ground = root.CreateChild("Ground", new Vector3(-128f, 0f, -128f));
            ground.Tag = "Ground";
            ground.Layer = 8;
            ground.AddComponent<TerrainCollider>().Heightfield = Heightfield.FromFunction(65, 65, 4f, (_, _) => GroundHeight);

            managers = Runtime.CreateObject("Managers");
            managers.Tag = "Managers";
            SceneObject hud = Runtime.CreateObject("Hud");
            canvas = hud.AddComponent<Canvas>();
            hud.AddComponent<Widget>();
            walkUI = Stretched(hud, "WalkUI");
            bikeUI = Stretched(hud, "BikeUI");
            inventoryUI = Stretched(hud, "Inventory");
            inventoryButton = Stretched(hud, "InventoryButton");
            button = walkUI.CreateChild("InteractionButton");
            Widget w = button.AddComponent<Widget>();
            // Anchored to the lower right corner, so the offset (-200, 200) points inwards onto
            // the canvas.
            w.AnchorMin = w.AnchorMax = new Vector2(1f, 0f);
            w.AnchoredPosition = new Vector2(-200f, 200f);
            w.SizeDelta = new Vector2(160f, 160f);
            button.AddComponent<Image>();
            SceneObject labelObject = button.CreateChild("Label");
            labelObject.AddComponent<Widget>();
            label = labelObject.AddComponent<Text>();
            SceneObject bar = Stretched(hud, "Progress");
            progress = bar.AddComponent<UIProgressBar>();
            progress.progressFill = bar.AddComponent<Image>();
            SceneObject title = bar.CreateChild("Title");
            title.AddComponent<Widget>();
            progress.title = title.AddComponent<Text>();

            UIManager ui = managers.AddComponent<UIManager>();
            ui.canvas = canvas;
            ui.walkUI = walkUI;
            ui.bikeUI = bikeUI;
            ui.inventoryUI = inventoryUI;
            ui.buttonInventory = inventoryButton;
            ui.resourceProgress = progress;
            ui.debugOn = false;
            UIInteractionManager prompt = managers.AddComponent<UIInteractionManager>();
            prompt.interactionButton = button;
            prompt.buttonLabel = label;
            managers.AddComponent<BaseUIManager>();

            // The rig takes the managers object, so that has to exist first; the references from
            // the managers back to the player can be filled in only afterwards.
            player = PlayerRig.Build(Runtime, root.Transform, managers);
            ui.playerManager = player.GetComponent<PlayerManager>();
            ui.playerInput = player.GetComponent<PlayerTouchInput>();
            managers.GetComponent<BaseUIManager>()!.playerGO = player;
            managers.GetComponent<BaseUIManager>()!.playerManager = ui.playerManager;
            player.GetComponent<PlayerTouchInput>()!.canvas = canvas;
            (Root, Ground, Managers, Player, Canvas) = (root, ground, managers, player, canvas);
            (WalkUI, BikeUI, InventoryUI, InventoryButton, Button, ButtonLabel, Progress) = (walkUI, bikeUI, inventoryUI, inventoryButton, button, label, progress);
            // Runs after the object properties are set, so scenery can use Root, Managers, Player
            // and the HUD objects. Walker, Sticks, Hud, Prompt and Stations are still null at this
            // point, and so Camera and Eye cannot be read yet.
            scenery?.Invoke(this, Runtime);
        });
        Walker = Player.RequireComponent<PlayerManager>();
        Sticks = Player.RequireComponent<PlayerTouchInput>();
        Hud = Managers.RequireComponent<UIManager>();
        Prompt = Managers.RequireComponent<UIInteractionManager>();
        Stations = Managers.RequireComponent<BaseUIManager>();

        // What the world hub does at start-up.
        Hud.Init();
        Walker.Init();
        // Passing false for startWalking leaves the player as Init left it, for tests that choose
        // the state themselves.
        if (startWalking) Walker.SetPlayer(false, 0f);
        // The player is put 1 m above the ground and the constructor runs no frame, so a test that
        // needs a settled player or a published Eye has to run some first.
        Player.Transform.Position = new Vector3(0f, GroundHeight + 1f, 0f);
    }

    /// <summary>
    /// Adds a child whose widget fills its parent, so the HUD panels need no sizes of their own.
    /// </summary>
    static SceneObject Stretched(SceneObject parent, string name)
    {
        SceneObject o = parent.CreateChild(name);
        o.AddComponent<Widget>().StretchToParent();
        return o;
    }

    /// <summary>The player's eye, as published last frame.</summary>
    public Vector3 Eye => Walker.PlayerPos;

    public void Run(int frames) => Host.Run(frames);
    public void RunSeconds(float seconds) => Host.RunSeconds(seconds);

    public void Press(Key key) => Input.SetKey(key, true);
    public void Release(Key key) => Input.SetKey(key, false);

    /// <summary>A tap of the key: held for one frame, then released the next.</summary>
    public void Tap(Key key)
    {
        // Takes two frames in all: the key is down during the first and up during the second, so
        // game code has seen both changes when this returns.
        Press(key);
        Run(1);
        Release(key);
        Run(1);
    }

    public void Touch(params Touch[] touches) => Input.SetTouches(touches);

    /// <summary>
    /// Searches everything captured since construction, as the list is not cleared between steps.
    /// The match is case-sensitive, and a fragment logged during set-up counts too.
    /// </summary>
    public bool Logged(string fragment)
    {
        lock (lines) return lines.Exists(l => l.Message.Contains(fragment, StringComparison.Ordinal));
    }

    public void Dispose()
    {
        // Unsubscribing matters because the static event would otherwise keep this world reachable
        // and go on filling its list.
        Log.MessageLogged -= onLog;
        LaunchSettings.Reset();
        PlayerTouchInput.ResetEvents();
        InteractionObject.ResetEvents();
        MoveToOrigin.ResetEvents();
        ButtonEvents.ResetEvents();
    }
}
