/*
 * Runs the whole master world without a display and checks the shields of suit and bike. Each test
 * resets the static state, creates the world, lets three frames pass and then advances time
 * through the host. The managers are switched off in a finally block, so that also happens when an
 * assertion fails.
 */
using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Hosting;
using Nerith.Engine.Physics;
using Nerith.Game.Content.World;
using Nerith.Game.Core;
using Nerith.Game.Hud;
using Nerith.Game.Tests.World;
using Nerith.Game.World;

namespace Nerith.Game.Tests.Survival;

[Collection("Director")]
public class MasterShieldTests
{
    [Fact]
    public void In_the_base_the_suit_keeps_its_shield_and_out_on_the_plain_it_drains()
    {
        MasterWorldFixture.ResetStatics();
        // RethrowErrors lets an exception thrown in game code fail the test.
        var runtime = new Runtime(new RuntimeOptions { Seed = 1, RethrowErrors = true });
        MasterWorld world = MasterWorldFixture.Create(runtime, tutorialDone: false);
        var host = new HeadlessHost(runtime, 1f / 60f);
        try
        {
            host.Run(3);
            // Past the first dialog, which holds the radiation while it is read.
            Director.missionState = MissionLogManager.MissionStates.CrystalArrow;
            ShieldManager shields = world.Managers.RequireComponent<ShieldManager>();
            CheckZone walker = world.Player.RequireComponent<CheckZone>();
            Assert.Equal(0, walker.Zone);
            Assert.Equal(0, world.Bike.RequireComponent<CheckZone>().Zone);
            float start = shields.curPlayerShield;
            Assert.Equal(20f, start);
            host.RunSeconds(1f);
            Assert.Equal(start, shields.curPlayerShield);

            // Halfway across zone 1's ring, standing on the ground.
            float x = (MasterLayout.Zone0Half + MasterLayout.Zone1Half) / 2f;
            // Casts from height 2000 down to -2000 on layer 8 only, ignoring triggers, to find the
            // ground at that x.
            Assert.True(runtime.Physics.Raycast(new Vector3(x, 2000f, 0f), -Vector3.UnitY, out RaycastHit ground, 4000f, 1 << 8, hitTriggers: false));
            // Two units above the hit, so the player drops onto the ground and does not start
            // inside it.
            world.Player.Transform.Position = ground.Point + new Vector3(0f, 2f, 0f);
            host.RunSeconds(1.5f);

            Assert.InRange(walker.Zone, 1, 2);
            // With a start of 20 this allows 0.5 to 19.5: some shield must be gone, but not all of
            // it.
            Assert.InRange(shields.curPlayerShield, 0.5f, start - 0.5f);
        }
        finally { world.Managers.SetActive(false); }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Holding_the_recharge_key_or_button_turns_starting_energy_into_shield_points(bool suit)
    {
        MasterWorldFixture.ResetStatics();
        var runtime = new Runtime(new RuntimeOptions { Seed = 1, RethrowErrors = true });
        MasterWorld world = MasterWorldFixture.Create(runtime, tutorialDone: false);
        // A coarse step of 1/20 second makes one second 20 frames, the basis of the expected gain.
        var host = new HeadlessHost(runtime, 1f / 20f);
        try
        {
            host.Run(3);
            ShieldManager shields = world.Managers.RequireComponent<ShieldManager>();
            float before = suit ? shields.curPlayerShield : shields.curBikeShield;
            Engine.Input.Key key = suit ? Engine.Input.Key.Alpha1 : Engine.Input.Key.Alpha2;

            runtime.Input.SetKey(key, true);
            host.RunSeconds(1f);
            runtime.Input.SetKey(key, false);
            // Two frames let the release reach the button before the value is read.
            host.Run(2);
            float after = suit ? shields.curPlayerShield : shields.curBikeShield;

            // At 20 frames a second a held button adds a point a frame, paid for in energy from the starting kit.
            Assert.InRange(after - before, 15f, 20f);
            Assert.False(suit ? world.Hud.RechargeSuit.IsHeld : world.Hud.RechargeBike.IsHeld);
            host.RunSeconds(1f);
            // Another second without the key must change nothing: no recharge goes on, and the
            // base drains nothing.
            Assert.Equal(after, suit ? shields.curPlayerShield : shields.curBikeShield);
        }
        finally { world.Managers.SetActive(false); }
    }
}
