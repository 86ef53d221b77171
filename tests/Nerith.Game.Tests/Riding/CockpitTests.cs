/*
 * Tests when the bike's cockpit shows, which colours its speed dial takes, and how the planet
 * display and the dial overlay behave. The cockpit tests mount a rider in a RidingWorld and read
 * the objects through world.Parts. The planet display and the overlay need no bike, so they build
 * a bare Runtime and step it with a HeadlessHost. Frames pass only when a test runs them, which is
 * what makes it possible to count changes frame by frame. RidingWorld resets the static state when
 * it is built and when it is disposed; the planet test calls Director.Reset itself.
 */
using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Hosting;
using Nerith.Engine.Input;
using Nerith.Engine.Maths;
using Nerith.Engine.Rendering;
using Nerith.Game.Bike;
using Nerith.Game.Content;
using Nerith.Game.Core;

namespace Nerith.Game.Tests.Riding;

/// <summary>The cockpit holograms, the planet display and the dial overlay.</summary>
[Collection("Director")]
public class CockpitTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_crosshair_shows_on_mounting_only_with_a_weapon(bool weapon)
    {
        using var world = new RidingWorld();
        // Must come after the world is built, since its constructor resets Director, and before
        // the mount, which decides whether the crosshair shows.
        Director.bikeWeaponsEnabled = weapon;
        world.MountInWorld();
        Assert.Equal(weapon, world.Parts.Cockpit.CrossHair.ActiveSelf);
        Assert.False(world.Parts.Cockpit.EnemyDial.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_cockpit_flickers_on_over_a_fifth_of_a_second_and_stays_on()
    {
        using var world = new RidingWorld();
        world.MountInWorld();
        SceneObject dial = world.Parts.Cockpit.SpeedDial.SceneObject;
        int changes = 0;
        bool last = dial.ActiveSelf;
        // Thirty frames are half a second, well past the flicker, so a late extra switch would be
        // counted too. Running them one at a time lets the loop see each frame's state.
        for (int i = 0; i < 30; i++)
        {
            world.Run(1);
            if (dial.ActiveSelf != last) changes++;
            last = dial.ActiveSelf;
        }
        // The dial goes on, off, on, off, on. The count has to be odd for it to end in the other
        // state than it began.
        Assert.Equal(5, changes);
        Assert.True(dial.ActiveSelf && world.Parts.Cockpit.Frame.ActiveSelf);
    }

    [Fact]
    public void Dismounting_during_the_flicker_leaves_the_cockpit_off()
    {
        using var world = new RidingWorld();
        world.MountInWorld();
        // The mount has run only a frame or two since its key press, so the flicker is still going
        // when X gets the rider off. The half second below outlasts it, and a switch left over
        // from it would light the cockpit again.
        world.Tap(Key.X);
        world.RunSeconds(0.5f);
        Assert.False(world.Parts.Holograms.hologramsActive);
        Assert.False(world.Parts.Cockpit.SpeedDial.SceneObject.ActiveSelf);
        Assert.False(world.Parts.Cockpit.Frame.ActiveSelf);
    }

    [Fact]
    public void The_speed_dial_turns_green_on_throttle_and_amber_on_release_touching_the_material_only_on_a_change()
    {
        using var world = new RidingWorld();
        world.MountInWorld();
        HologramsUI holograms = world.Parts.Holograms;
        world.Hold(Key.W);
        world.Run(2);
        Material dial = world.Parts.Cockpit.SpeedDial.cachedMat!;
        Assert.Equal(holograms.speedNormal_Color, dial.GetColour(Material.ColorName));
        Assert.Equal(holograms.speedNormal_Emmission, dial.GetColour(Material.EmissionAlias));

        // A marker colour survives while the state stays the same: nothing rewrites the material.
        var marker = new Colour(0.1f, 0.2f, 0.3f, 1f);
        dial.SetColour(Material.ColorName, marker);
        world.Run(5);
        Assert.Equal(marker, dial.GetColour(Material.ColorName));

        world.Let(Key.W);
        // The release changes the state, so the marker is overwritten with the slowing colour, and
        // colorIndex stands at 2 with it.
        world.Run(2);
        Assert.Equal(holograms.speedSlowing_Color, dial.GetColour(Material.ColorName));
        Assert.Equal(2, holograms.colorIndex);
    }

    [Fact]
    public void A_locked_enemy_swaps_the_crosshair_for_its_dial()
    {
        using var world = new RidingWorld();
        world.MountInWorld();
        // Called directly, so no enemy is needed. No frame runs between the call and the checks:
        // the swap has to be complete when the call returns.
        world.Parts.Holograms.SetEnemyHologram(true, 0);
        Assert.True(world.Parts.Cockpit.EnemyDial.SceneObject.ActiveSelf);
        Assert.False(world.Parts.Cockpit.CrossHair.ActiveSelf);
        world.Parts.Holograms.SetEnemyHologram(false, 0);
        Assert.False(world.Parts.Cockpit.EnemyDial.SceneObject.ActiveSelf);
        Assert.True(world.Parts.Cockpit.CrossHair.ActiveSelf);
    }

    [Fact]
    public void The_planet_display_switches_on_and_off_with_its_prompt()
    {
        Director.Reset();
        var runtime = new Runtime(new RuntimeOptions { Seed = 1, RethrowErrors = true });
        ActivateHologram prompt = runtime.Build(() =>
        {
            SceneObject display = runtime.CreateObject("Display");
            SceneObject holograms = display.CreateChild("Holograms");
            SceneObject[] planets = [holograms.CreateChild("P1"), holograms.CreateChild("P2"), holograms.CreateChild("P3")];
            return RidingRig.PlanetDisplay(display, holograms, planets);
        });
        var host = new HeadlessHost(runtime);
        HologramAnimation first = prompt.planet1!.RequireComponent<HologramAnimation>();
        // Gives the components their first frames, so the checks below see the display at rest:
        // switched off and offering to be switched on.
        host.Run(2);
        Assert.Equal(0f, first.Shown);
        Assert.Equal(ActivateHologram.ActivateLabel, prompt.label);

        prompt.activated = true;
        prompt.Activate();
        Assert.True(prompt.isActive);
        Assert.False(prompt.activated);
        // Once on, the prompt offers to switch it off, not on again.
        Assert.Equal(ActivateHologram.DeactivateLabel, prompt.label);
        host.RunSeconds(1f);
        // Compared without a tolerance: the animation has to end on 1 itself, not close to it. The
        // same holds for 0 after switching off.
        Assert.Equal(1f, first.Shown);
        Assert.Equal(Vector3.One, prompt.planet3!.Transform.LocalScale);

        // The activated flag was cleared by the first call and is not set again, yet this call
        // must switch the display off. The flag is therefore no condition for the switch.
        prompt.Activate();
        host.RunSeconds(1f);
        Assert.False(prompt.isActive);
        Assert.Equal(0f, first.Shown);
        Assert.Equal(ActivateHologram.ActivateLabel, prompt.label);
    }

    [Fact]
    public void A_dial_overlay_sits_where_its_target_appears_through_the_ui_camera()
    {
        var runtime = new Runtime(new RuntimeOptions { Seed = 1, RethrowErrors = true });
        SceneObject dial = null!, target = null!;
        Camera ui = null!;
        runtime.Build(() =>
        {
            Camera user = runtime.CreateObject("UserCamera").AddComponent<Camera>();
            ui = runtime.CreateObject("UICamera").AddComponent<Camera>();
            // Moves the UI camera 500 m along x, so a dial put at the target's own place (3, 1,
            // 20) would miss by 500 m instead of passing by chance.
            ui.Transform.Position = new Vector3(500f, 0f, 0f);
            target = runtime.CreateObject("Target");
            target.Transform.Position = new Vector3(3f, 1f, 20f);
            dial = runtime.CreateObject("Dial");
            BikeDials dials = dial.AddComponent<BikeDials>();
            (dials.userCamera, dials.uiCamera, dials.target) = (user, ui, target);
        });
        new HeadlessHost(runtime).Run(1);
        // Both cameras look along +z with the same lens, so the dial is the target seen from the UI camera's place.
        Assert.True(Vector3.Distance(new Vector3(503f, 1f, 20f), dial.Transform.Position) < 1e-3f);
    }
}
