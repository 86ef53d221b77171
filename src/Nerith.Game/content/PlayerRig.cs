using System.Numerics;
using Nerith.Engine.Audio;
using Nerith.Engine.Core;
using Nerith.Engine.Rendering;
using Nerith.Game.Bike;
using Nerith.Game.Core;
using Nerith.Game.Items;

namespace Nerith.Game.Content;

/// <summary>
/// The player's scene object: the walker with its input components, the camera rig at eye height and the
/// player's camera with the listener, and the floating origin that watches it.
/// </summary>
public static class PlayerRig
{
    public const string PlayerTag = "Player";

    /// <summary>
    /// Builds the player under <paramref name="parent"/> (the world root, which the floating origin moves and
    /// the walking player hangs under), and hooks it to the HUD when one is given. The world hub calls
    /// <see cref="PlayerManager.Init"/> and <see cref="PlayerManager.SetPlayer"/> at start-up.
    /// </summary>
    public static SceneObject Build(Runtime runtime, Transform parent, SceneObject? managers = null, SceneObject? bike = null, HudReferences? hud = null, SceneWiring? wiring = null)
    {
        wiring ??= new SceneWiring();
        SceneObject player = runtime.CreateObject("Player", parent);
        player.Tag = PlayerTag;

        SceneObject rig = player.CreateChild("CameraRig", new Vector3(0f, Director.playerHeight, 0f));
        SceneObject view = rig.CreateChild("PlayerCamera");
        Camera camera = view.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.NearClip = 0.1f;
        camera.FarClip = 2000f;
        view.AddComponent<AudioListener>();

        PlayerManager walker = player.AddComponent<PlayerManager>();
        wiring.Set(walker, ref walker.managers, managers);
        wiring.Set(walker, ref walker.bike, bike);
        wiring.Set(walker, ref walker.masterParent, parent);
        wiring.Set(walker, ref walker.cameraParent, rig);
        wiring.Set(walker, ref walker.cam, view);
        walker.SelectedSimulatorInputType = LaunchSettings.InputType ?? PlayerManager.InputType.Keyboard;
        LookSettings look = view.AddComponent<LookSettings>();
        look.view = camera;
        look.player = walker;

        PlayerTouchInput sticks = player.AddComponent<PlayerTouchInput>();
        player.AddComponent<ButtonEvents>();
        player.AddComponent<InteractionButtonKeyboard>();

        MoveToOrigin origin = player.AddComponent<MoveToOrigin>();
        wiring.Set(origin, ref origin.master, parent.SceneObject);
        wiring.Set(origin, ref origin.player, player);

        if (hud != null)
        {
            PlaceSticksOn(sticks, hud);
            hud.UI.Wiring.Set(hud.UI, ref hud.UI.playerManager, walker);
            hud.UI.Wiring.Set(hud.UI, ref hud.UI.playerInput, sticks);
            hud.UI.Wiring.Set(hud.UI, ref hud.UI.playerCam, camera);
            // The slider was set before there were sticks to tell.
            hud.UI.SetSensitivity(hud.Sensitivity.Value);
        }
        return player;
    }

    /// <summary>Gives the touch sticks their graphics on the HUD, which they move to where a finger lands.</summary>
    public static void PlaceSticksOn(PlayerTouchInput sticks, HudReferences hud)
    {
        sticks.canvas = hud.Canvas;
        sticks.joystickVisualWalk = hud.JoystickVisualWalk;
        sticks.joystickVisualLook = hud.JoystickVisualLook;
        sticks.joystickVisualSteer = hud.JoystickVisualSteer;
    }
}
