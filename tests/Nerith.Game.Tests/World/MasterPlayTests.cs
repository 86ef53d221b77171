/*
 * Drives the built world through simulated keys and mouse clicks and checks what follows in the
 * doors, cameras, HUD, bike and static Director flags. A test usually calls StandAt, whose two
 * frames let the prompts react, then taps a key and steps the host for as long as the behaviour
 * needs. Waits are simulated time: the host advances by fixed steps of a sixtieth of a second, so
 * 60 * 20 frames are twenty seconds. The tutorial test is the exception, as it switches off the
 * inherited world and builds a second one.
 */
using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Hosting;
using Nerith.Engine.Input;
using Nerith.Engine.UI;
using Nerith.Game.Bike;
using Nerith.Game.Content;
using Nerith.Game.Content.World;
using Nerith.Game.Core;
using Nerith.Game.Items;
using Nerith.Game.World;

namespace Nerith.Game.Tests.World;

/// <summary>Playing the real scene through the engine's input: each test gets a fresh world, since it changes it.</summary>
[Collection("Director")]
public class MasterPlayTests : MasterPlaySession
{


    /// <summary>
    /// Gives the game one frame with the key down and one with it up. Without the second step, two
    /// taps of the same key in a row would look like one long press.
    /// </summary>
    void Tap(Key key)
    {
        runtime.Input.SetKey(key, true);
        host.Step();
        runtime.Input.SetKey(key, false);
        host.Step();
    }

    [Fact]
    public void The_back_door_rises_while_someone_is_at_it_and_sinks_once_they_have_gone()
    {
        GateDoor left = world.Base.BackDoorLeft.RequireComponent<GateDoor>();
        GateDoor right = world.Base.BackDoorRight.RequireComponent<GateDoor>();
        // Exact equality, here and below, holds only if the door ends on its own end value and
        // does not stop near it.
        Assert.Equal(left.closedValue, world.Base.BackDoorLeft.Transform.LocalPosition.Y);

        // The spot lies 8 units beyond HangarBack towards negative Z, and looking at the origin
        // turns the player back towards the hangar.
        StandAt(new Vector3(0f, MasterLayout.PlateauHeight, MasterLayout.HangarBack - 8f), Vector3.Zero);
        host.RunSeconds(3f);
        Assert.Equal(left.openValue, world.Base.BackDoorLeft.Transform.LocalPosition.Y);
        Assert.Equal(right.openValue, world.Base.BackDoorRight.Transform.LocalPosition.Y);
        // Both doors have just matched their own openValue, which would also hold for a tiny
        // movement, so the distance is checked against the required travel as well.
        Assert.True(left.openValue >= HomeBase.BackDoorTravel, "the panels must clear the opening");

        // Y is replaced because StandAt expects the height of the feet and adds one unit itself.
        StandAt(MasterLayout.PlayerDefault with { Y = MasterLayout.PlateauHeight }, Vector3.Zero);
        host.RunSeconds(3f);
        Assert.Equal(left.closedValue, world.Base.BackDoorLeft.Transform.LocalPosition.Y);
        Assert.Equal(right.closedValue, world.Base.BackDoorRight.Transform.LocalPosition.Y);
    }

    [Fact]
    public void Using_a_station_cuts_to_its_camera_at_once_shows_its_menu_a_second_later_and_closing_gives_the_view_back()
    {
        SceneObject generator = world.Stations.Generator;
        BaseUIManager baseUI = world.Managers.RequireComponent<BaseUIManager>();
        StandAt(generator.Transform.Position + new Vector3(5f, 0f, 0f), generator.Transform.Position);
        Assert.True(world.Hud.InteractionButton.ActiveSelf, "the generator offers no prompt to a player in front of it");
        Assert.Equal("Energy Generator", world.Hud.InteractionLabel.Value);

        Tap(Key.E);
        Assert.True(world.Stations.EnergyGeneratorCam.ActiveSelf);
        Assert.False(world.Player.ActiveSelf);
        Assert.True(Director.disabledInput);
        // Tap has run only two frames by now, so the camera has been cut to while the menu is
        // still waiting.
        Assert.False(baseUI.energyGeneratorUI!.ActiveSelf);
        // A little more than the one second delay, so that rounding in the frame count cannot
        // leave the menu a frame short.
        host.RunSeconds(1.1f);
        Assert.True(baseUI.energyGeneratorUI.ActiveSelf);
        Assert.False(baseUI.constructorUI!.ActiveSelf);

        // The menu's close button, clicked with the mouse.
        Widget close = baseUI.energyGeneratorUI.Transform.Find("Close")!.SceneObject.RequireComponent<Widget>();
        // The pointer is placed before the button goes down, and press and release fall on
        // separate frames, so the widget sees a whole click.
        runtime.Input.MousePosition = close.ScreenRect.Center;
        runtime.Input.SetMouseButton(MouseButton.Left, true);
        host.Step();
        runtime.Input.SetMouseButton(MouseButton.Left, false);
        host.Run(2);
        Assert.False(baseUI.energyGeneratorUI.ActiveSelf);
        Assert.False(world.Stations.EnergyGeneratorCam.ActiveSelf);
        Assert.True(world.Player.ActiveSelf);
        Assert.False(Director.disabledInput);
    }

    [Fact]
    public void The_great_gate_offers_its_prompt_from_the_south_and_its_wings_slide_apart_when_used()
    {
        Gates gates = world.Landmarks.GreatGate.RequireComponent<Gates>();
        Vector3 gate = world.Landmarks.GreatGate.Transform.Position;
        // Vector3 is a value type, so these remain the closed positions after the wings have
        // moved.
        Vector3 left = gates.gateLeft!.Transform.Position, right = gates.gateRight!.Transform.Position;
        // Walking up from the base (facing north), the left wing is on the player's left.
        Assert.True(left.X < right.X);

        // South is towards negative Z, so the player stands 7 units before the gate, at the height
        // the terrain has there.
        StandAt(world.Shape.OnGround(gate.X, gate.Z - 7f), gate);
        Assert.True(world.Hud.InteractionButton.ActiveSelf, "the gate offers no prompt to a player at its foot");
        Assert.Equal("Collect Energy to Enter", world.Hud.InteractionLabel.Value);
        Tap(Key.E);
        host.RunSeconds(7f);
        Vector3 leftNow = gates.gateLeft.Transform.Position, rightNow = gates.gateRight.Transform.Position;
        // One unit of slack is allowed: with a targetDelta of 10, the wing must have moved more
        // than 9 units towards negative X.
        Assert.True(leftNow.X < left.X - gates.targetDelta + 1f, "the left wing did not slide out to the left");
        Assert.True(rightNow.X > right.X + gates.targetDelta - 1f, "the right wing did not slide out to the right");
    }

    [Fact]
    public void Mounting_in_the_hangar_lifts_off_over_the_ramp_and_hands_control_back_only_after_the_trigger_and_a_landing()
    {
        Bike.Bike bike = world.Bike.RequireComponent<Bike.Bike>();
        int crashes = 0;
        Vector3? landing = null;
        Bike.Bike.BikeCrashedEvent += () => crashes++;
        // The ??= keeps the position of the first landing; later bounces do not overwrite it.
        Bike.Bike.BikeLandedEvent += () => landing ??= world.Bike.Transform.Position;

        Vector3 parked = world.Bike.Transform.Position;
        StandAt(new Vector3(parked.X + 2.5f, MasterLayout.PlateauHeight, parked.Z), parked);
        Assert.True(world.Hud.InteractionButton.ActiveSelf, "the parked bike offers no prompt");
        Assert.Equal("Mount EVA", world.Hud.InteractionLabel.Value);
        Tap(Key.E);
        Assert.True(Director.introSequence && Director.autoThrottle && Director.bikeLockSteering && Director.disabledInput);

        var trigger = world.Base.LiftoffTrigger.RequireComponent<Nerith.Engine.Physics.BoxCollider>().WorldBounds;
        float? takeOff = null;
        bool crossedTrigger = false;
        // Runs for at most 720 frames, which is 12 seconds, and stops at the first landing. If
        // time runs out, landing stays null and the check after the loop fails.
        for (int frame = 0; frame < 60 * 12 && landing == null; frame++)
        {
            host.Step();
            Vector3 at = world.Bike.Transform.Position;
            // Keeps the Z of the first airborne frame only, which is compared with the end of the
            // ramp below.
            if (bike.InAir) takeOff ??= at.Z;
            // Looks at the first frame at or past the middle of the trigger. The bike must still
            // be inside the box then, which catches a jump that passes above or beside it.
            if (!crossedTrigger && at.Z >= trigger.Center.Z)
            {
                crossedTrigger = true;
                Assert.True(trigger.Contains(at), $"the bike flew past the lift-off trigger at {at}");
            }
            // Skipped on the landing frame itself, because the step that raises the event may
            // already have given control back.
            if (landing == null) Assert.True(Director.disabledInput, "control came back before the landing");
        }
        Assert.NotNull(takeOff);
        Assert.InRange(takeOff.Value, MasterLayout.RampEnd - 4f, MasterLayout.RampEnd + 4f);
        Assert.True(crossedTrigger);
        Assert.NotNull(landing);
        Assert.True(landing.Value.Z > MasterLayout.RampEnd + 100f, $"the jump ended at {landing}");
        Assert.True(MathF.Abs(landing.Value.X) < 20f);
        Assert.Equal(0, crashes);
        // Leaves two frames after the landing for the flags to be cleared.
        host.Run(2);
        Assert.False(Director.introSequence || Director.autoThrottle || Director.bikeLockSteering || Director.disabledInput);
    }

    [Fact]
    public void Riding_into_the_base_entrance_drives_the_bike_home_and_stands_the_player_beside_it()
    {
        // Out through the lift-off first, so the player is riding in the world.
        Vector3 parked = world.Bike.Transform.Position;
        StandAt(new Vector3(parked.X + 2.5f, MasterLayout.PlateauHeight, parked.Z), parked);
        Tap(Key.E);
        host.RunUntil(() => !Director.introSequence, 60 * 20);
        Assert.Equal(PlayerManager.PlayerLocation.World, walker.curPlayerLocation);

        // Then set down on the plain east of the access road's foot, facing the entrance.
        BikePlayer bike = world.Bike.RequireComponent<BikePlayer>();
        Vector3 trigger = world.Base.BaseTrigger.Transform.Position;
        // A yaw of -90 faces negative X, the direction from 60 units east of the trigger straight
        // towards it: atan2(-60, 0) is -90 degrees.
        bike.SetBikePosRot(world.Shape.OnGround(trigger.X + 60f, trigger.Z) + Vector3.UnitY * 0.6f, new Vector3(0f, -90f, 0f));
        runtime.Input.SetKey(Key.W, true);
        // The throttle is held during the whole wait of up to 90 seconds and let go only once the
        // player is walking again, so the ride home has to cope with a key that is still down.
        int frames = host.RunUntil(() => walker.curPlayerState == PlayerManager.PlayerState.Walking, 60 * 90);
        runtime.Input.SetKey(Key.W, false);

        Assert.True(frames > 0, $"the bike never parked; it stopped at {world.Bike.Transform.Position}");
        Assert.Equal(PlayerManager.PlayerLocation.Base, walker.curPlayerLocation);
        Assert.True(Vector3.Distance(world.Base.BikeDefaultPos.Position, world.Bike.Transform.Position) < 0.5f);
        Assert.True(Vector3.Distance(world.Bike.Transform.Position, world.Player.Transform.Position) < 3f, "the player is not beside the bike");
        Assert.False(Director.disabledInput);
    }

    [Fact]
    public void A_tutorial_player_starts_at_the_tutorial_point_facing_back_into_the_hangar_towards_the_first_crystal()
    {
        // The inherited constructor has already started a world, so its managers are switched off
        // before the statics are reset for the second one. The tutorial flag is set after the
        // reset, which could otherwise undo it, and before the world is created.
        world.Managers.SetActive(false);
        MasterWorldFixture.ResetStatics();
        Director.isTutorial = true;
        var tutorial = new Runtime(new RuntimeOptions { Seed = 1, RethrowErrors = true });
        MasterWorld fresh = MasterWorldFixture.Create(tutorial, tutorialDone: false);
        try
        {
            new HeadlessHost(tutorial, 1f / 60f).Run(3);
            Vector3 player = fresh.Player.Transform.Position, start = fresh.Base.PlayerTutorialPos.Position;
            // Only the horizontal distance counts, as the player's height above the floor is not
            // part of the start point.
            Assert.True(new Vector2(player.X - start.X, player.Z - start.Z).Length() < 0.1f);
            Vector3 view = fresh.Player.RequireComponent<PlayerManager>().cam!.Transform.Forward;
            Vector3 toCrystal = Vector3.Normalize((fresh.Base.CrystalPos.Position - player) with { Y = 0f });
            // A dot product of unit vectors above 0.9 allows about 26 degrees between the view and
            // the level direction to the crystal.
            Assert.True(Vector3.Dot(view, toCrystal) > 0.9f, "a new player does not face the first crystal");
        }
        finally { fresh.Managers.SetActive(false); }
    }
}
