/*
 * Runs the real HUD in a headless runtime, so tests can drive it frame by frame without a window.
 * The constructor's order matters: static state is reset and the screen size set before the scene
 * is built, and the scene references are checked before UI.Init. Tests then set player state or
 * input, advance with Step or Seconds, and read the outcome through Hud, UI and Find. State and
 * input set between steps are there for the next frame to read.
 */
using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Hosting;
using Nerith.Engine.Input;
using Nerith.Engine.Rendering;
using Nerith.Engine.UI;
using Nerith.Game.Bike;
using Nerith.Game.Content;
using Nerith.Game.Core;
using Nerith.Game.Hud;

namespace Nerith.Game.Tests.Hud;

/// <summary>
/// The HUD as the world builds it, over a player whose camera stands at the origin looking along +z,
/// with the world points the pointers aim at. Director is reset first; the HUD is initialised as the
/// hub would.
/// </summary>
sealed class HudWorld
{
    public HudWorld(PlayerManager.InputType input = PlayerManager.InputType.Keyboard, bool dev = false, Vector2? screen = null, Action<Runtime>? before = null)
    {
        // Director is static and would otherwise carry over what an earlier test left in it.
        Director.Reset();
        Runtime = new Runtime(new RuntimeOptions { Seed = 1, RethrowErrors = true, DevMode = dev });
        Runtime.Input.ScreenSize = screen ?? new Vector2(1920f, 1080f);
        // The hook runs before any scene object is created here, so it can prepare the runtime,
        // but Hud, Player and Camera are still null at this point.
        before?.Invoke(Runtime);
        Runtime.Build(() =>
        {
            SceneObject managers = Runtime.CreateObject("Managers");
            managers.Tag = "Managers";
            Hud = HudLayout.Build(Runtime, managers, input);

            SceneObject player = Runtime.CreateObject("Player");
            player.Tag = "Player";
            Player = player.AddComponent<PlayerManager>();
            TouchInput = player.AddComponent<PlayerTouchInput>();
            Camera = Runtime.CreateObject("PlayerCamera").AddComponent<Camera>();

            UIManager ui = Hud.UI;
            ui.Wiring.Set(ui, ref ui.playerCam, Camera);
            ui.Wiring.Set(ui, ref ui.playerManager, Player);
            ui.Wiring.Set(ui, ref ui.playerInput, TouchInput);
            ui.Wiring.Set(ui, ref ui.homeIconPos, Point("Home", new Vector3(0f, 0f, 200f)));
            ui.Wiring.Set(ui, ref ui.bike, Point("Bike", new Vector3(0f, 0f, 50f)));
            ui.Wiring.Set(ui, ref ui.baseGeneratorIconPos, Point("Generator", new Vector3(0f, 0f, 20f)));
            ui.Wiring.Set(ui, ref ui.baseStationPos, Point("Station", new Vector3(10f, 0f, 20f)));
            ui.Wiring.Set(ui, ref ui.baseConstructorPos, Point("Constructor", new Vector3(-10f, 0f, 20f)));
            ui.Wiring.Set(ui, ref ui.tutorial_CrystalArrowPos, Point("CrystalArrow", new Vector3(0f, 0f, 100f)));
            ui.Wiring.Set(ui, ref ui.bp_TutoiralIconPos, Point("Blueprint", new Vector3(0f, 0f, 700f)));
            // Behind the camera, which looks along +z; the other points all lie in front of it.
            ui.Wiring.Set(ui, ref ui.tutorial_ShootCrystalPos, Point("ShootCrystals", new Vector3(0f, 0f, -100f)));
        });
        // Throws InvalidOperationException naming what is missing, so a reference left out of the
        // wiring above stops the test here and not in some later frame.
        UI.CheckSceneReferences();
        UI.Init();
        // One step is a sixtieth of a second, so Step(60) advances about one second.
        Host = new HeadlessHost(Runtime, 1f / 60f);
    }

    public Runtime Runtime { get; }
    public HeadlessHost Host { get; }
    public HudReferences Hud { get; private set; } = null!;
    public UIManager UI => Hud.UI;
    public PlayerManager Player { get; private set; } = null!;
    public PlayerTouchInput TouchInput { get; private set; } = null!;
    public Camera Camera { get; private set; } = null!;
    public InputState Input => Runtime.Input;

    Transform Point(string name, Vector3 at)
    {
        SceneObject o = Runtime.CreateObject(name);
        o.Transform.Position = at;
        return o.Transform;
    }

    public void Step(int frames = 1) => Host.Run(frames);

    public void Seconds(float seconds) => Host.RunSeconds(seconds);

    /// <summary>Presses a key for one frame and lets it go the next.</summary>
    public void Tap(Key key)
    {
        Input.SetKey(key, true);
        Step();
        // The release needs a frame of its own: without it, a second Tap would set the key down
        // again before any frame had seen it up.
        Input.SetKey(key, false);
        Step();
    }

    public void TapPad(PadButton button)
    {
        Input.SetPadButton(button, true);
        Step();
        Input.SetPadButton(button, false);
        Step();
    }

    /// <summary>Clicks the middle of an object's widget with the mouse.</summary>
    public void Click(SceneObject target)
    {
        // The rectangle dates from the last layout, so a widget just shown or moved has to be laid
        // out again before its middle is taken.
        Runtime.Widgets.Layout(Input.ScreenSize);
        Input.MousePosition = target.RequireComponent<Widget>().ScreenRect.Center;
        Input.SetMouseButton(MouseButton.Left, true);
        Step();
        Input.SetMouseButton(MouseButton.Left, false);
        Step();
    }

    /// <summary>
    /// Writes the two fields directly and runs no frame, so call Step afterwards for the HUD to
    /// react.
    /// </summary>
    public void Locate(PlayerManager.PlayerState state, PlayerManager.PlayerLocation location)
    {
        Player.curPlayerState = state;
        Player.curPlayerLocation = location;
    }

    /// <summary>The child of the HUD with that name, wherever it sits.</summary>
    public SceneObject Find(string name) => FindIn(Hud.Canvas.Transform, name) ?? throw new InvalidOperationException($"no '{name}' in the HUD");

    /// <summary>
    /// Searches depth first from the given object, itself included, and returns the first match
    /// whether or not it is active. With a repeated name the earlier one in the hierarchy wins.
    /// </summary>
    static SceneObject? FindIn(Transform t, string name)
    {
        if (t.SceneObject.Name == name) return t.SceneObject;
        foreach (Transform child in t.Children)
            if (FindIn(child, name) is SceneObject found) return found;
        return null;
    }
}
