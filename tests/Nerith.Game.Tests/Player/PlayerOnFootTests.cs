/*
 * Drives a player through a WalkingWorld with keys, mouse, sticks and touches, and checks where
 * the player and the camera end up. A test sets input or static Director flags, runs a number of
 * frames, and compares the positions and angles with a start value or a known figure. Many run
 * extra frames after the input stops, because the view needs time to settle before it can be read.
 * The later tests cover ground clearance, mounting and dismounting, initialisation and the riding
 * camera.
 */
using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Input;
using Nerith.Engine.Maths;
using Nerith.Engine.Physics;
using Nerith.Game.Bike;
using Nerith.Game.Core;
using Nerith.Game.Hud;

namespace Nerith.Game.Tests.Players;

/// <summary>
/// The Director flags are static, and xUnit does not run tests of one collection in parallel, so
/// tests sharing this collection cannot change the flags under each other.
/// </summary>
[Collection("Director")]
public class PlayerOnFootTests
{
    /// <summary>
    /// Folds an angle above 180 into the negative half, so 350 becomes -10. Looking up is negative
    /// and looking down is positive.
    /// </summary>
    static float SignedPitch(Transform t)
    {
        float p = t.LocalEulerAngles.X;
        return p > 180f ? p - 360f : p;
    }

    /// <summary>
    /// Folds the same way as the pitch: 270 becomes -90, a quarter turn to the left, and turning
    /// right is positive.
    /// </summary>
    static float SignedYaw(Transform t)
    {
        float y = t.LocalEulerAngles.Y;
        return y > 180f ? y - 360f : y;
    }

    /// <summary>
    /// Drops the height, so that settling on the ground does not count as walking. The result's Y
    /// is the world's Z.
    /// </summary>
    static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    [Theory]
    [InlineData(Key.W, 0f, 1f)]
    [InlineData(Key.S, 0f, -1f)]
    [InlineData(Key.D, 1f, 0f)]
    [InlineData(Key.A, -1f, 0f)]
    public void Keyboard_walks_along_the_camera_at_the_walking_speed(Key key, float x, float z)
    {
        using var world = new WalkingWorld();
        world.Run(5);
        // The start is taken after a few frames, so whatever the player does on first being placed
        // is not measured.
        Vector2 start = Flat(world.Player.Transform.Position);
        world.Press(key);
        world.Run(60);
        Vector2 moved = Flat(world.Player.Transform.Position) - start;
        // 60 frames of 1/60 s at 10 units per second.
        Assert.Equal(x * world.Walker.movementSpeed, moved.X, 0.05f);
        Assert.Equal(z * world.Walker.movementSpeed, moved.Y, 0.05f);
    }

    [Fact]
    public void Walking_follows_where_the_camera_looks()
    {
        using var world = new WalkingWorld();
        // A yaw of 90 turns forward from +z to +x, so W must now move the player along x alone.
        world.Camera.LocalEulerAngles = new Vector3(0f, 90f, 0f);
        world.Run(2);
        Vector2 start = Flat(world.Player.Transform.Position);
        world.Press(Key.W);
        world.Run(30);
        Vector2 moved = Flat(world.Player.Transform.Position) - start;
        // 30 frames are half a second, which at 10 units per second makes 5 units.
        Assert.Equal(5f, moved.X, 0.05f);
        Assert.Equal(0f, moved.Y, 0.05f);
    }

    [Fact]
    public void Mouse_turns_right_and_looks_up_and_the_view_is_published()
    {
        using var world = new WalkingWorld();
        world.Input.SetAxis("Mouse X", 2f);
        world.Input.SetAxis("Mouse Y", 1f);
        world.Run(10);
        world.Input.SetAxis("Mouse X", 0f);
        world.Input.SetAxis("Mouse Y", 0f);
        // The axes are back at zero, and these frames let the remaining turn play out before the
        // angles are read.
        world.Run(30);

        float yaw = SignedYaw(world.Camera), pitch = SignedPitch(world.Camera);
        Assert.True(yaw > 5f, $"turned right by {yaw}");
        Assert.True(pitch < -2.5f, $"looked up by {pitch}");
        // The X axis was fed 2 and the Y axis 1. Pitch is negative when looking up, so it is
        // negated to compare the sizes of the two turns.
        Assert.True(yaw > -pitch, "twice the input turns further");
        Assert.Equal(0f, world.Camera.LocalEulerAngles.Z, 0.01f);
        // The published direction must be of unit length and match the camera's forward, as the
        // distance between the two is held below 1e-5.
        Assert.True(Vector3.Distance(Vector3.Normalize(world.Camera.Forward), world.Walker.PlayerCamDirection) < 1e-5f);
        Assert.Equal(world.Player.Transform.Position, world.Walker.PlayerPos);
    }

    [Theory]
    [InlineData(false, -1f)]
    [InlineData(true, 1f)]
    public void Pushing_the_mouse_forward_looks_up_unless_the_look_is_inverted(bool inverted, float pitchSign)
    {
        using var world = new WalkingWorld();
        GameSettings.InvertLook.Write(world.Runtime.Prefs, inverted);
        world.Run(1);
        world.Input.SetAxis("Mouse Y", 1f);
        world.Run(10);
        world.Input.SetAxis("Mouse Y", 0f);
        world.Run(30);
        // The sign makes one check serve both rows: a pitch of -4 times -1 and a pitch of 4 times
        // 1 both give 4, which is above 2.5.
        Assert.True(SignedPitch(world.Camera) * pitchSign > 2.5f, $"pitched {SignedPitch(world.Camera)}");
    }

    [Fact]
    public void The_view_settles_once_the_mouse_stops()
    {
        using var world = new WalkingWorld();
        world.Input.SetAxis("Mouse X", 3f);
        world.Run(10);
        world.Input.SetAxis("Mouse X", 0f);
        world.Run(30);
        // The rotation after 30 idle frames is the reference, and a view still drifting would move
        // away from it during the next 30.
        Quaternion settled = world.Camera.LocalRotation;
        world.Run(30);
        Assert.True(Rotations.Angle(settled, world.Camera.LocalRotation) < 0.01f);
    }

    [Fact]
    public void Looking_far_up_or_down_stops_short_of_the_pole()
    {
        using var world = new WalkingWorld();
        world.Input.SetAxis("Mouse Y", 30f);
        world.Run(60);
        // The limit has to hold the pitch just short of straight up, while the -80 bound shows
        // that the view did get that far.
        Assert.InRange(SignedPitch(world.Camera), -89.01f, -80f);
        // Going over the pole would show up as a roll of about 180 degrees, so the roll is checked
        // along with the pitch.
        Assert.InRange(world.Camera.LocalEulerAngles.Z, -0.01f, 0.01f);
        // This starts from the upper limit, so the view has to sweep through almost the whole
        // range to reach the lower one.
        world.Input.SetAxis("Mouse Y", -30f);
        world.Run(60);
        Assert.InRange(SignedPitch(world.Camera), 80f, 89.01f);
        Assert.InRange(world.Camera.LocalEulerAngles.Z, -0.01f, 0.01f);
    }

    [Fact]
    public void With_input_disabled_the_player_neither_turns_nor_walks()
    {
        using var world = new WalkingWorld();
        world.Run(5);
        Vector3 start = world.Player.Transform.Position;
        // The flag is set only after the start is recorded, and the key and the mouse are then fed
        // as usual, so the flag alone has to hold the player still.
        Director.disabledInput = true;
        world.Press(Key.W);
        world.Input.SetAxis("Mouse X", 5f);
        world.Run(30);
        Assert.Equal(Flat(start), Flat(world.Player.Transform.Position));
        Assert.Equal(0f, SignedYaw(world.Camera), 0.001f);
    }

    /// <summary>
    /// One flag is set per row, so each has to stop the player without help from the other.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Paused_or_crashed_the_player_stays_put(bool paused, bool crashed)
    {
        using var world = new WalkingWorld();
        world.Run(5);
        Vector3 start = world.Player.Transform.Position;
        Director.paused = paused;
        Director.crashed = crashed;
        world.Press(Key.W);
        world.Run(30);
        Assert.Equal(Flat(start), Flat(world.Player.Transform.Position));
    }

    [Fact]
    public void Controller_looks_with_the_right_stick_and_walks_with_the_left()
    {
        using var world = new WalkingWorld(PlayerManager.InputType.Controller);
        world.Input.SetAxis("RightStickX", 1f);
        world.Input.SetAxis("RightStickY", 0.5f);
        world.Input.SetAxis("LeftStickY", 1f);
        world.Run(20);
        Assert.True(SignedYaw(world.Camera) > 10f, "right stick right turns right");
        Assert.True(SignedPitch(world.Camera) < -5f, "right stick up looks up");
        // The view turns while the player walks, so forward swings from z towards x, and progress
        // along either axis is accepted.
        Assert.True(world.Player.Transform.Position.Z > 1f || world.Player.Transform.Position.X > 1f, "left stick forward walks");
    }

    [Fact]
    public void Touch_looks_with_the_right_stick_at_the_touch_speed_and_walks_with_the_left()
    {
        using var world = new WalkingWorld(PlayerManager.InputType.Touch);
        world.Run(2);
        var right = new Vector2(1000f, 300f);
        world.Touch(new Touch(1, right, Vector2.Zero, TouchPhase.Began));
        // The finger goes down in a frame of its own, so the next frame's movement is a drag from
        // a known starting point.
        world.Run(1);
        // 20 pixels to the right in one frame: 20 × 50 × 0.01 = 10 degrees.
        world.Touch(new Touch(1, right + new Vector2(20f, 0f), new Vector2(20f, 0f), TouchPhase.Moved));
        world.Run(1);
        // The finger stays down but reports no further movement, so the frames that follow only
        // play out the turn already asked for.
        world.Touch(new Touch(1, right + new Vector2(20f, 0f), Vector2.Zero, TouchPhase.Stationary));
        world.Run(30);
        Assert.Equal(50f, world.Walker.cameraSpeed);
        Assert.True(SignedYaw(world.Camera) > 1f, $"turned right by {SignedYaw(world.Camera)}");
        // The drag was purely horizontal, so none of it may leak into the pitch.
        Assert.Equal(0f, SignedPitch(world.Camera), 0.01f);

        Vector2 start = Flat(world.Player.Transform.Position);
        var left = new Vector2(200f, 200f);
        world.Touch(new Touch(2, left, Vector2.Zero, TouchPhase.Began));
        world.Run(1);
        world.Touch(new Touch(2, left + new Vector2(0f, 200f), new Vector2(0f, 200f), TouchPhase.Moved));
        world.Run(30);
        Vector2 moved = Flat(world.Player.Transform.Position) - start;
        // Half a second at 10 units per second would cover 5 units, so 4 leaves room for less than
        // full speed.
        Assert.True(moved.Length() > 4f, $"walked {moved}");
    }

    [Fact]
    public void While_riding_with_touch_the_right_stick_does_not_turn_the_camera()
    {
        using var world = new WalkingWorld(PlayerManager.InputType.Touch);
        world.Walker.SetMountState(true, 0f);
        world.Run(2);
        // Taken after two mounted frames, so a change that mounting itself makes to the camera is
        // not mistaken for a turn.
        Quaternion before = world.Camera.LocalRotation;
        var right = new Vector2(1000f, 300f);
        world.Touch(new Touch(1, right, Vector2.Zero, TouchPhase.Began));
        world.Run(1);
        // The drag goes both sideways and up, so neither yaw nor pitch may respond.
        world.Touch(new Touch(1, right + new Vector2(60f, 40f), new Vector2(60f, 40f), TouchPhase.Moved));
        world.Run(10);
        Assert.Equal(before, world.Camera.LocalRotation);
    }

    [Fact]
    public void After_focus_returns_a_stick_held_when_it_left_moves_nothing()
    {
        using var world = new WalkingWorld(PlayerManager.InputType.Touch);
        world.Run(2);
        var left = new Vector2(200f, 200f);
        var right = new Vector2(1000f, 300f);
        // Finger 1 holds the walking stick and finger 2 the looking stick, so both are in use when
        // the focus goes.
        world.Touch(new Touch(1, left, Vector2.Zero, TouchPhase.Began), new Touch(2, right, Vector2.Zero, TouchPhase.Began));
        world.Run(1);
        world.Touch(new Touch(1, left + new Vector2(0f, 100f), Vector2.Zero, TouchPhase.Moved), new Touch(2, right + new Vector2(30f, 0f), Vector2.Zero, TouchPhase.Moved));
        world.Run(1);
        // The app goes away with both fingers down; the fingers' ends are never reported.
        world.Input.ClearTouches();
        world.Runtime.RaiseApplicationFocus(false);
        world.Runtime.RaiseApplicationFocus(true);
        // These frames let movement still under way run out. From then on position and view must
        // not change at all.
        world.Run(20);
        Vector3 settledPosition = world.Player.Transform.Position;
        Quaternion settledView = world.Camera.LocalRotation;
        world.Run(30);
        Assert.Equal(Flat(settledPosition), Flat(world.Player.Transform.Position));
        Assert.Equal(settledView, world.Camera.LocalRotation);
        Assert.False(world.Walker.lookingOn);
    }

    [Fact]
    public void A_player_too_close_to_the_ground_is_lifted_to_its_clearance()
    {
        using var world = new WalkingWorld();
        // Only the ground probe holds the player up here: no body, no gravity.
        world.Walker.col!.Enabled = false;
        world.Walker.rb!.UseGravity = false;
        // Half a unit above the ground is less than the clearance of 0.9, so a single frame has to
        // lift the player by 0.4.
        world.Player.Transform.Position = new Vector3(3f, WalkingWorld.GroundHeight + 0.5f, 2f);
        world.Run(1);
        Assert.Equal(WalkingWorld.GroundHeight + 0.9f, world.Player.Transform.Position.Y, 0.001f);
        // Further frames must leave the height alone: the lift may not add up from frame to frame,
        // nor the player sink back.
        world.Run(10);
        Assert.Equal(WalkingWorld.GroundHeight + 0.9f, world.Player.Transform.Position.Y, 0.001f);
    }

    [Fact]
    public void A_player_found_under_the_terrain_is_put_back_on_top()
    {
        using var world = new WalkingWorld();
        world.Walker.col!.Enabled = false;
        world.Walker.rb!.UseGravity = false;
        world.Player.Transform.Position = new Vector3(3f, WalkingWorld.GroundHeight - 5f, 2f);
        // The recovery takes two frames: the first puts the player exactly at ground height, and
        // the second lifts it to the clearance of 0.9.
        world.Run(1);
        Assert.Equal(WalkingWorld.GroundHeight, world.Player.Transform.Position.Y, 0.001f);
        world.Run(1);
        Assert.Equal(WalkingWorld.GroundHeight + 0.9f, world.Player.Transform.Position.Y, 0.001f);
    }

    [Fact]
    public void A_walking_player_rests_on_the_ground_under_gravity()
    {
        using var world = new WalkingWorld();
        world.Player.Transform.Position = new Vector3(0f, WalkingWorld.GroundHeight + 4f, 0f);
        world.Run(180);
        // The range runs from just under the probe's clearance of 0.9 to a little over 1, which is
        // half the height of the 2-unit capsule.
        Assert.InRange(world.Player.Transform.Position.Y, WalkingWorld.GroundHeight + 0.89f, WalkingWorld.GroundHeight + 1.05f);
    }

    [Fact]
    public void Dismounting_puts_the_player_left_of_the_bike_facing_its_heading_at_eye_height()
    {
        using var world = new WalkingWorld();
        SceneObject bike = world.Runtime.CreateObject("Bike", world.Root.Transform);
        bike.Transform.Position = new Vector3(20f, WalkingWorld.GroundHeight + 1f, 5f);
        bike.Transform.EulerAngles = new Vector3(0f, 90f, 0f);
        world.Walker.bike = bike;

        world.Walker.SetMountState(true, 0f);
        // The components taken off by mounting are looked up only after a frame has run. After
        // dismounting no frame runs, so everything checked there must be in place when
        // SetMountState returns.
        world.Run(1);
        Assert.Equal(PlayerManager.PlayerState.Mounted, world.Walker.curPlayerState);
        Assert.Null(world.Player.GetComponent<CapsuleCollider>());
        Assert.Null(world.Player.GetComponent<PhysicsBody>());
        Assert.Equal(0f, world.Walker.cameraParent!.Transform.LocalPosition.Y);

        // The player is moved to the bike by hand, as a rider would be, so that the step to the
        // side starts from the bike's position.
        world.Player.Transform.Position = bike.Transform.Position;
        world.Walker.SetMountState(false, 90f);
        Assert.Equal(PlayerManager.PlayerState.Walking, world.Walker.curPlayerState);
        // The bike faces +x, so its left is +z.
        Vector3 expected = bike.Transform.Position + new Vector3(0f, 0f, 1f);
        Assert.True(Vector3.Distance(expected, world.Player.Transform.Position) < 1e-3f, $"{world.Player.Transform.Position}");
        // The camera takes the yaw passed to SetMountState, here the same 90 degrees as the bike's
        // heading.
        Assert.Equal(90f, world.Camera.LocalEulerAngles.Y, 0.01f);
        // The camera's parent sits at 0 while riding and is raised to 0.8 for walking.
        Assert.Equal(0.8f, world.Walker.cameraParent!.Transform.LocalPosition.Y);
        Assert.Same(world.Root.Transform, world.Player.Transform.Parent);
        Assert.NotNull(world.Player.GetComponent<CapsuleCollider>());
        Assert.True(world.Player.RequireComponent<PhysicsBody>().FreezeRotation);
        // The capsule was removed on mounting, so its radius and height have to be set again on
        // the one added here.
        Assert.Equal((0.5f, 2f), (world.Walker.col!.Radius, world.Walker.col.Height));
    }

    /// <summary>
    /// Only the tutorial together with the Dialogue_Start state gives 180. With either condition
    /// missing, the yaw of 30 passed to SetPlayer is kept.
    /// </summary>
    [Theory]
    [InlineData(true, MissionLogManager.MissionStates.Dialogue_Start, 180f)]
    [InlineData(true, MissionLogManager.MissionStates.CrystalArrow, 30f)]
    [InlineData(false, MissionLogManager.MissionStates.Dialogue_Start, 30f)]
    public void A_new_tutorial_player_starts_facing_backwards(bool tutorial, MissionLogManager.MissionStates state, float yaw)
    {
        // The world does not start the walking itself, because the Director flags have to be set
        // before SetPlayer reads them.
        using var world = new WalkingWorld(startWalking: false);
        Director.isTutorial = tutorial;
        Director.missionState = state;
        world.Walker.SetPlayer(false, 30f);
        Assert.Equal(yaw, world.Camera.LocalEulerAngles.Y, 0.01f);
    }

    /// <summary>
    /// Keyboard replaces the selected input only when dev and debugControls are both on. The second
    /// and fourth rows have one of them each and keep the selection.
    /// </summary>
    [Theory]
    [InlineData(PlayerManager.InputType.Touch, false, false, PlayerManager.InputType.Touch)]
    [InlineData(PlayerManager.InputType.Controller, false, true, PlayerManager.InputType.Controller)]
    [InlineData(PlayerManager.InputType.Touch, true, true, PlayerManager.InputType.Keyboard)]
    [InlineData(PlayerManager.InputType.Touch, true, false, PlayerManager.InputType.Touch)]
    public void Init_hands_the_input_path_to_the_game_and_captures_the_pointer(PlayerManager.InputType selected, bool dev, bool debugControls, PlayerManager.InputType expected)
    {
        using var world = new WalkingWorld(selected, dev, startWalking: false);
        world.Walker.debugControls = debugControls;
        // Starts from a value other than the expected one, so the check passes only if Init writes
        // it: Keyboard when Controller is expected, Controller otherwise.
        Director.SimulatorInputType = PlayerManager.InputType.Controller == expected ? PlayerManager.InputType.Keyboard : PlayerManager.InputType.Controller;
        world.Input.CursorLocked = false;
        world.Walker.Init();
        Assert.Equal(expected, Director.SimulatorInputType);
        Assert.True(world.Input.CursorLocked);
        // A finger still reaches the on-screen controls; a captured mouse does not.
        Assert.Equal(expected == PlayerManager.InputType.Touch, world.Runtime.Widgets.PointerEnabled);
    }

    [Fact]
    public void The_riding_camera_rises_and_tilts_on_a_high_jump_but_not_on_foot()
    {
        using var world = new WalkingWorld();
        Template template = Content.BikeTemplate.Create("Bike", () => new Game.Bike.Bike());
        SceneObject bike = world.Runtime.Instantiate(template, new Vector3(0f, WalkingWorld.GroundHeight + 40f, 30f), Quaternion.Identity, world.Root.Transform);
        // Held high in the air: the flight is all this case is about.
        bike.RequireComponent<PhysicsBody>().IsKinematic = true;
        world.Walker.bike = bike;
        world.Walker.Init();
        world.Run(30);
        // The bike already hangs 40 units up, but the player is on foot, so the bike's height must
        // not move the camera.
        Assert.Equal(Vector3.Zero, world.Camera.LocalPosition);

        world.Walker.SetMountState(true, 0f);
        // The camera gets two and a half seconds to reach its air pose, which is compared with
        // airPosY and airRotX below.
        world.RunSeconds(2.5f);
        Assert.NotNull(world.Walker.bikeScript);
        // Confirms that the bike counts as high above the ground, since otherwise the pose checked
        // next would prove nothing about flight.
        Assert.True(world.Walker.bikeScript!.FrontDisToGround > world.Walker.distanceToAdjustAirCam);
        Assert.Equal(world.Walker.airPosY, world.Camera.LocalPosition.Y, 0.01f);
        Assert.Equal(world.Walker.airRotX, world.Camera.LocalEulerAngles.X, 0.2f);

        // Even with control taken away the flight camera keeps working.
        Director.disabledInput = true;
        // Bringing the bike down to 1.2 units above the ground ends the flight, and the camera's
        // height offset has to be back at 0 within half a second.
        bike.Transform.Position = new Vector3(0f, WalkingWorld.GroundHeight + 1.2f, 30f);
        world.RunSeconds(0.5f);
        Assert.Equal(0f, world.Camera.LocalPosition.Y, 0.01f);
    }
}
