using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Hosting;
using Nerith.Engine.Rendering;
using Nerith.Game.Effects;

namespace Nerith.Game.Tests.Effects;

public class PickupBeaconTests
{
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

        MeshRenderer shaft = pickup.RequireComponent<MeshRenderer>();
        Assert.Equal(drawn, shaft.Enabled);
        Assert.Equal(drawn, shaft.Material!.Colour.a > 0f);
    }
}
