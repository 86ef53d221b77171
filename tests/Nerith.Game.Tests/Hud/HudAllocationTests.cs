using System.Numerics;
using Nerith.Engine.Diagnostics;
using static Nerith.Game.Bike.PlayerManager;
using Nerith.Tests.Shared;

namespace Nerith.Game.Tests.Hud;

// Alone: log lines from tests running beside it would be real work for the overlay.
[Collection(LogCollection.Name)]
public class HudAllocationTests
{
    [Theory]
    [InlineData(PlayerLocation.World)]
    [InlineData(PlayerLocation.Base)]
    public void A_frame_of_the_hud_with_moving_pointers_allocates_nothing(PlayerLocation location)
    {
        var world = new HudWorld(dev: true);
        world.Locate(PlayerState.Walking, location);
        Log.Info("warm the overlay");
        // The first pass meets every distance label once; the second must reuse them.
        Walk(world);
        Assert.Equal(0, SteadyAllocation.Quietest(() => Walk(world)));
    }

    static void Walk(HudWorld world)
    {
        for (int i = 0; i < 120; i++)
        {
            world.Camera.Transform.Position = new Vector3(0f, 0f, -i * 2f);
            world.Step();
        }
    }
}
