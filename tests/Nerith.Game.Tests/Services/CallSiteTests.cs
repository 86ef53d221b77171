/*
 * Sets off three moments of play by calling their entry points directly, then compares the kind,
 * value and order of what reached the record. MasterRecordWorld has already signed in when the
 * constructor returns, so the test can act at once.
 */
using Nerith.Game.Core;
using Nerith.Game.Bike;
using Nerith.Game.Services;
using Nerith.Game.World;

namespace Nerith.Game.Tests.Services;

/// <summary>What the world reports as it is played, read back from the local record.</summary>
[Collection("Director")]
public sealed class CallSiteTests : IDisposable
{
    readonly LaunchFolder folder = new();
    readonly MasterRecordWorld w;

    public CallSiteTests() => w = new MasterRecordWorld(folder.Path);

    [Fact]
    public void Opening_the_generator_arriving_at_the_base_and_a_return_to_base_are_reported_with_their_values()
    {
        w.World.Stations.Generator.RequireComponent<ActivateEnergyGenerator>().Activate();

        PlayerManager walker = w.World.Player.RequireComponent<PlayerManager>();
        // Placed outside the base first, so that the first TriggerBase counts as an arrival.
        walker.curPlayerLocation = PlayerManager.PlayerLocation.World;
        Manager hub = w.World.Managers.RequireComponent<Manager>();
        hub.TriggerBase();
        hub.TriggerBase();   // already in the base: nothing more

        w.World.Hud.UI.ResetPlayerFromPause();
        // Read after the reset, because the report carries the position the player was put back
        // to.
        string where = ReportText.DefaultPosition(walker.Transform.LocalPosition);

        var reports = w.Reports();
        Assert.Equal([("GeneratorOpened", "1"), ("BaseEntered", "1"), ("PlayerReset", where)],
            reports.Where(r => r.Kind is "GeneratorOpened" or "BaseEntered" or "PlayerReset"));
        Assert.Matches(@"^\(-?\d+\.\d\d, -?\d+\.\d\d, -?\d+\.\d\d\)$", where);
    }

    public void Dispose()
    {
        w.Dispose();
        folder.Dispose();
    }
}
