/*
 * Checks that PlayerRig.Build puts together a complete player: tag, parent, camera, input
 * components, floating origin and the links to and from the HUD. The HUD is built first because
 * the rig takes it as an argument and hooks itself into it. References are compared with
 * Assert.Same, so an equal-looking copy or a second instance doesn't pass. The input path comes
 * from LaunchSettings, which is static, as is Director, so both are reset before the rig is made.
 */
using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Rendering;
using Nerith.Game.Bike;
using Nerith.Game.Content;
using Nerith.Game.Core;
using Nerith.Game.Items;

namespace Nerith.Game.Tests.Players;

[Collection("Director")]
public class PlayerRigTests
{
    /// <summary>
    /// Without a launch choice the rig falls back to the keyboard; a given choice is taken over
    /// unchanged.
    /// </summary>
    [Theory]
    [InlineData(null, PlayerManager.InputType.Keyboard)]
    [InlineData(PlayerManager.InputType.Touch, PlayerManager.InputType.Touch)]
    [InlineData(PlayerManager.InputType.Controller, PlayerManager.InputType.Controller)]
    public void The_rig_is_a_tagged_walker_with_its_camera_at_eye_height_on_the_launch_input(PlayerManager.InputType? launch, PlayerManager.InputType expected)
    {
        Director.Reset();
        LaunchSettings.Reset();
        LaunchSettings.InputType = launch;
        // The finally block clears the launch choice even when an assertion throws, so that it
        // doesn't reach the next test.
        try
        {
            var rt = new Runtime(new RuntimeOptions { RethrowErrors = true });
            SceneObject managers = rt.CreateObject("Managers");
            SceneObject root = rt.CreateObject("World");
            HudReferences hud = HudLayout.Build(rt, managers, expected);
            // The launch input isn't passed in here: the rig has to find it in LaunchSettings by
            // itself.
            SceneObject player = rt.Build(() => PlayerRig.Build(rt, root.Transform, managers, hud: hud));

            Assert.Equal("Player", player.Tag);
            Assert.Same(root.Transform, player.Transform.Parent);
            PlayerManager walker = player.RequireComponent<PlayerManager>();
            Assert.Equal(expected, walker.SelectedSimulatorInputType);
            Assert.Same(root.Transform, walker.masterParent);
            Assert.Equal(new Vector3(0f, Director.playerHeight, 0f), walker.cameraParent!.Transform.LocalPosition);
            // The eye height sits on the parent and the camera hangs below it, so the camera's own
            // local position stays free for other offsets.
            Assert.Same(walker.cameraParent.Transform, walker.cam!.Transform.Parent);
            Assert.NotNull(walker.cam.GetComponent<Camera>());
            Assert.NotNull(player.GetComponent<InteractionButtonKeyboard>());
            Assert.NotNull(player.GetComponent<ButtonEvents>());
            MoveToOrigin origin = player.RequireComponent<MoveToOrigin>();
            Assert.Same(root, origin.master);
            Assert.Same(player, origin.player);

            // Hooked to the HUD: sticks, their graphics, and the HUD's view of the player.
            PlayerTouchInput sticks = player.RequireComponent<PlayerTouchInput>();
            Assert.Same(hud.Canvas, sticks.canvas);
            Assert.Same(hud.JoystickVisualWalk, sticks.joystickVisualWalk);
            Assert.Same(hud.JoystickVisualLook, sticks.joystickVisualLook);
            Assert.Same(hud.JoystickVisualSteer, sticks.joystickVisualSteer);
            Assert.Same(walker, hud.UI.playerManager);
            Assert.Same(sticks, hud.UI.playerInput);
            Assert.Same(walker.cam.GetComponent<Camera>(), hud.UI.playerCam);
            // The sticks start with the slider's current value, scaled from 0 to 1 onto 1 to 15; a
            // slider at 0.5 would give 8.
            Assert.Equal(hud.Sensitivity.Value * 14f + 1f, sticks.inputScalingValue, 1e-4f);
        }
        finally { LaunchSettings.Reset(); }
    }
}
