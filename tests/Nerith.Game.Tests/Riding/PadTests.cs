/*
 * Plays a ride with the controller alone and checks that each pad control reaches the bike, the
 * weapons or the HUD. PadRide prepares the world: it installs a weapon and boost, mounts the
 * weapons and leaves the player standing behind the bike. The tests then tap South to get on,
 * since the riding controls are checked while mounted and the suit recharge and inventory after
 * getting off.
 */
using System.Numerics;
using Nerith.Engine.Input;
using Nerith.Game.Bike;
using Nerith.Game.Content;
using Nerith.Game.Core;
using Nerith.Game.Enemies;
using Nerith.Game.Items;

namespace Nerith.Game.Tests.Riding;

/// <summary>With the controller input every action of the controls table is on the pad, riding included.</summary>
[Collection("Director")]
public class PadTests
{
    /// <summary>
    /// Owns the RidingWorld, so disposing it also clears the static game state for the next test.
    /// </summary>
    sealed class PadRide : IDisposable
    {
        public readonly RidingWorld World = new(PlayerManager.InputType.Controller, installed:
            [(ItemObject.ItemSubType.BikeWeapon, ItemObject.ItemName.Weapon), (ItemObject.ItemSubType.BikeBoost, ItemObject.ItemName.Boost)]);
        public readonly WeaponsPlayer Weapons;

        public PadRide()
        {
            // RidingWorld builds no weapons, so they are mounted here on the finished bike, using
            // the holograms of its riding rig.
            Weapons = WeaponTemplates.Mount(World.BikeObject, World.Parts.Holograms);
            Weapons.InitData();
            World.PlaceInWorld(new Vector3(-40f, RidingWorld.Plateau + RidingWorld.Axle, -200f), 0f);
            World.Run(2);
        }

        /// <summary>
        /// Holds the button for one frame and leaves it up for another, so two taps in a row count
        /// as two presses. The toggles below depend on that.
        /// </summary>
        public void Tap(PadButton button)
        {
            World.Input.SetPadButton(button, true);
            World.Run(1);
            World.Input.SetPadButton(button, false);
            World.Run(1);
        }

        public void Dispose() => World.Dispose();
    }

    [Fact]
    public void A_mounts_and_the_sticks_triggers_and_right_bumper_steer_drive_brake_and_boost()
    {
        using var pad = new PadRide();
        RidingWorld world = pad.World;
        Assert.Equal(PlayerManager.InputType.Controller, Director.SimulatorInputType);
        pad.Tap(PadButton.South);
        Assert.True(world.Riding);

        world.Input.SetAxis("RightTrigger", 1f);
        world.Input.SetAxis("LeftStickX", 0.6f);
        world.Input.SetPadButton(PadButton.RightBumper, true);
        world.Run(2);
        Assert.Equal((1f, 0f, 1f), (world.Bike.throttle, world.Bike.breakValue, world.Bike.boost));
        Assert.True(world.Bike.steer > 0f);

        // The throttle and boost are let go before the left trigger is pulled, so the brake value
        // is read without them.
        world.Input.SetAxis("RightTrigger", 0f);
        world.Input.SetAxis("LeftStickX", -1f);
        world.Input.SetPadButton(PadButton.RightBumper, false);
        world.Input.SetAxis("LeftTrigger", 1f);
        world.Run(2);
        Assert.Equal((0f, 1f, 0f), (world.Bike.throttle, world.Bike.breakValue, world.Bike.boost));
        Assert.True(world.Bike.steer < 0f);
    }

    [Fact]
    public void X_fires_the_d_pad_recharges_and_shows_help_Y_opens_the_inventory_Start_pauses_and_B_gets_off()
    {
        using var pad = new PadRide();
        RidingWorld world = pad.World;
        pad.Tap(PadButton.South);
        Assert.True(world.Riding);

        pad.Tap(PadButton.West);
        // One press of West leaves two live projectiles.
        Assert.Equal(2, world.Runtime.Objects.Count(o => !o.IsDestroyed && o.GetComponent<WeaponProjectile>() != null));

        // Held by hand instead of tapped, because IsHeld is true just while the button is down and
        // Tap would already have released it.
        world.Input.SetPadButton(PadButton.DpadRight, true);
        world.Run(1);
        Assert.True(world.Hud.RechargeBike.IsHeld);
        world.Input.SetPadButton(PadButton.DpadRight, false);
        world.Run(1);
        Assert.False(world.Hud.RechargeBike.IsHeld);

        pad.Tap(PadButton.DpadUp);
        Assert.True(world.Hud.HelpOverlay.ActiveSelf);
        pad.Tap(PadButton.DpadUp);
        Assert.False(world.Hud.HelpOverlay.ActiveSelf);

        pad.Tap(PadButton.Start);
        Assert.True(world.UI.gamePaused);
        // Input is still read while the game is paused, so the same button can resume it.
        pad.Tap(PadButton.Start);
        Assert.False(world.UI.gamePaused);

        // At rest the dismount button is there to press.
        world.RunSeconds(1f);
        pad.Tap(PadButton.East);
        Assert.False(world.Riding);

        // The suit's recharge is checked on foot, after East has ended the ride.
        world.Input.SetPadButton(PadButton.DpadLeft, true);
        world.Run(1);
        Assert.True(world.Hud.RechargeSuit.IsHeld);
        world.Input.SetPadButton(PadButton.DpadLeft, false);
        world.Run(1);

        pad.Tap(PadButton.North);
        Assert.True(world.UI.inventoryOpened);
        pad.Tap(PadButton.North);
        Assert.False(world.UI.inventoryOpened);
    }
}
