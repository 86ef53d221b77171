/*
 * Checks the two marks that lead a player to a pickup, a shaft for longer distances and a ground
 * ring for the last stretch. Two tests call the visibility formulas directly. The others build a
 * Runtime with an object tagged Player and a pickup, move the player, run frames on a HeadlessHost
 * and then read the renderers of the pickup's Beacon and Ring children. A new player position is
 * followed by at least one frame before the asserts.
 */
using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Hosting;
using Nerith.Engine.Rendering;
using Nerith.Game.Content;
using Nerith.Game.Effects;
using Nerith.Game.Items;

namespace Nerith.Game.Tests.Effects;

public class PickupBeaconTests
{
    /// <summary>
    /// With 12, 500 and 0.5 passed in, the shaft is hidden up to 12, climbs to 0.5 at 24, and fades
    /// between 400 and 500. At 18 it is halfway up, 6 / 12 of 0.5, which is 0.25. NaN counts as
    /// hidden.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(12f, 0f)]
    [InlineData(18f, 0.25f)]
    [InlineData(24f, 0.5f)]
    [InlineData(200f, 0.5f)]
    [InlineData(400f, 0.5f)]
    [InlineData(450f, 0.25f)]
    [InlineData(500f, 0f)]
    [InlineData(900f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void The_shaft_hides_up_close_shows_at_middle_distance_and_fades_out_at_its_range(float distance, float expected) =>
        Assert.Equal(expected, PickupBeacon.VisibilityAt(distance, 12f, 500f, 0.5f), 3);

    [Theory]
    [InlineData(5f, false)]
    [InlineData(150f, true)]
    [InlineData(700f, false)]
    public void A_pickups_shaft_is_drawn_only_while_the_player_is_within_its_range(float playerDistance, bool drawn)
    {
        var runtime = new Runtime(new RuntimeOptions { Seed = 1, RethrowErrors = true });
        SceneObject player = runtime.CreateObject("Player");
        player.Tag = "Player";
        player.Transform.Position = new Vector3(0f, 2f, playerDistance);
        SceneObject pickup = runtime.CreateObject("Pickup");
        pickup.AddComponent<PickupBeacon>().range = 500f;
        new HeadlessHost(runtime, 1f / 60f).Run(3);

        MeshRenderer shaft = Shaft(pickup);
        Assert.Equal(drawn, shaft.Enabled);
        // The renderer switch and the material's alpha have to agree, so a hidden shaft is both
        // disabled and fully transparent.
        Assert.Equal(drawn, shaft.Material!.Colour.a > 0f);
    }

    [Fact]
    public void Far_off_the_shaft_widens_with_distance_so_it_keeps_its_width_on_screen_and_the_pickup_keeps_its_size()
    {
        var runtime = new Runtime(new RuntimeOptions { Seed = 1, RethrowErrors = true });
        SceneObject player = runtime.CreateObject("Player");
        player.Tag = "Player";
        SceneObject pickup = runtime.CreateObject("Pickup");
        pickup.AddComponent<PickupBeacon>().range = 500f;
        var host = new HeadlessHost(runtime, 1f / 60f);

        player.Transform.Position = new Vector3(0f, 0f, 50f);
        host.Run(2);
        Transform shaft = Shaft(pickup).Transform;
        Assert.Equal(1f, shaft.LocalScale.X, 3);
        // The next assert holds when the scale is 300 / WidenFrom, since the shaft's width then
        // grows in step with the distance.
        player.Transform.Position = new Vector3(0f, 0f, 300f);
        host.Run(1);
        // Width over distance, what the screen shows, as at the distance where it starts to widen.
        Assert.Equal(PickupBeacon.Width / PickupBeacon.WidenFrom, PickupBeacon.Width * shaft.LocalScale.Z / 300f, 4);
        // Only the width may grow: the height scale stays 1, and so does the scale of the pickup,
        // the shaft's parent.
        Assert.Equal(1f, shaft.LocalScale.Y, 3);
        Assert.Equal(Vector3.One, pickup.Transform.LocalScale);
    }

    static MeshRenderer Shaft(SceneObject pickup) => pickup.Transform.Find("Beacon")!.SceneObject.RequireComponent<MeshRenderer>();

    static MeshRenderer Ring(SceneObject pickup) => pickup.Transform.Find("Ring")!.SceneObject.RequireComponent<MeshRenderer>();

    /// <summary>
    /// With 8, 12 and 0.8 passed in, the ring is off up to 8, full until 12 and gone at 24. At 18
    /// it gives 6 / 12 of 0.8, which is 0.4, just where the shaft above is half faded in.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(8f, 0f)]
    [InlineData(8.5f, 0.8f)]
    [InlineData(12f, 0.8f)]
    [InlineData(18f, 0.4f)]
    [InlineData(24f, 0f)]
    [InlineData(200f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void The_ground_ring_takes_over_where_the_shaft_fades_and_stays_until_the_pickup_is_in_reach(float distance, float expected) =>
        Assert.Equal(expected, PickupBeacon.RingVisibilityAt(distance, 8f, 12f, 0.8f), 3);

    [Theory]
    [InlineData(PickupKind.Resource)]
    [InlineData(PickupKind.Blueprint)]
    public void Walking_up_to_a_pickup_some_mark_of_it_shows_at_every_step_until_it_is_in_reach(PickupKind kind)
    {
        var runtime = new Runtime(new RuntimeOptions { Seed = 1, RethrowErrors = true });
        SceneObject player = runtime.CreateObject("Player");
        player.Tag = "Player";
        SceneObject pickup = runtime.Instantiate(kind == PickupKind.Resource ? PickupTemplates.Resource() : PickupTemplates.Blueprint(), Vector3.Zero, Quaternion.Identity);
        // Read from the template, so the walk below follows the pickup's real reach.
        float reach = pickup.RequireComponent<InteractionObject>().rangeToActivate;
        var host = new HeadlessHost(runtime, 1f / 60f);
        host.Run(2);
        // Steps of half a metre from 60 m down to 1 m, fine enough to land inside the band where
        // ring and shaft change over.
        for (float d = 60f; d > 0.5f; d -= 0.5f)
        {
            player.Transform.Position = new Vector3(0f, 0f, d);
            host.Run(1);
            bool marked = Shaft(pickup).Enabled || Ring(pickup).Enabled;
            // The 0.01 margin counts a step that falls exactly on the reach as inside. There only
            // the ring has to be off; the shaft is not checked.
            if (d > reach + 0.01f) Assert.True(marked, $"nothing marks the {kind} {d} m away, outside its {reach} m reach");
            else Assert.False(Ring(pickup).Enabled, $"the ring still shows {d} m away, inside the {reach} m reach");
        }
    }

    /// <summary>
    /// Public because a public test method takes it as a parameter, and C# rejects a parameter type
    /// less accessible than its method.
    /// </summary>
    public enum PickupKind { Resource, Blueprint }

    [Fact]
    public void No_shaft_shows_while_the_player_is_inside_the_base()
    {
        var runtime = new Runtime(new RuntimeOptions { Seed = 1, RethrowErrors = true });
        SceneObject hangar = runtime.CreateObject("Hangar");
        OcclusionRoom room = hangar.AddComponent<OcclusionRoom>();
        // The room spans z from 100 to 200, so the player at z = 150 is inside while the pickup at
        // the origin is outside.
        room.InteriorMin = new Vector3(-20f, 0f, 100f);
        room.InteriorMax = new Vector3(20f, 10f, 200f);
        SceneObject player = runtime.CreateObject("Player");
        player.Tag = "Player";
        player.Transform.Position = new Vector3(0f, 2f, 150f);
        SceneObject pickup = runtime.CreateObject("Pickup");
        pickup.AddComponent<PickupBeacon>();
        var host = new HeadlessHost(runtime, 1f / 60f);
        host.Run(3);
        Assert.False(Shaft(pickup).Enabled);

        // Outside the room but 100 m farther from the pickup, so the shaft's return shows that it
        // was not hidden for being too far away.
        player.Transform.Position = new Vector3(0f, 2f, 250f);
        host.Run(1);
        Assert.True(Shaft(pickup).Enabled);
    }
}
