/*
 * Tests how installed components shape the bike's speeds and how its dial and forced drive follow
 * them. Each test builds a RidingWorld, optionally with components installed, and mounts before
 * reading anything, since mounting is when the components are applied. Keys are then held or
 * tapped while frames run, and the results are read from the bike, its boost and the cockpit
 * material.
 */
using Nerith.Engine.Input;
using Nerith.Game.Bike;
using Nerith.Game.Items;
using static Nerith.Game.Items.ItemObject;

namespace Nerith.Game.Tests.Riding;

/// <summary>The player's bike: what the installed engine and boost make of it, and its cockpit speed.</summary>
[Collection("Director")]
public class BikePlayerTests
{
    /// <summary>
    /// The engine lifts top speed from 200 to 260 and acceleration from 70 to 95. A boost changes
    /// only the flag: the boost top speed is 500 in all rows, even without one.
    /// </summary>
    public static TheoryData<ItemSubType[], float, float, bool, float> Installations => new()
    {
        // Installed places, top speed, acceleration, has boost, boost top speed.
        { [], 200f, 70f, false, 500f },
        { [ItemSubType.BikeEngine], 260f, 95f, false, 500f },
        { [ItemSubType.BikeBoost], 200f, 70f, true, 500f },
        { [ItemSubType.BikeEngine, ItemSubType.BikeBoost], 260f, 95f, true, 500f },
    };

    /// <summary>
    /// Any place other than BikeEngine is paired with the Boost item, so a new kind of place needs
    /// its own case here. An empty array installs nothing.
    /// </summary>
    static (ItemSubType, ItemName)[] Install(ItemSubType[] places) =>
        Array.ConvertAll(places, p => (p, p == ItemSubType.BikeEngine ? ItemName.Engine : ItemName.Boost));

    [Theory]
    [MemberData(nameof(Installations))]
    public void The_installed_components_set_the_motion_model_at_the_mount(ItemSubType[] places, float top, float acceleration, bool boost, float boostTop)
    {
        using var world = new RidingWorld(installed: Install(places));
        world.MountInWorld();
        BikePlayer bike = world.Bike;
        Assert.Equal((top, acceleration, 0.015f), (bike.bikeMaxSpeedNormal, bike.bikeThrottleSpeedNormal, bike.throttleSmoothDamp));
        Assert.Equal(boost, bike.bikeBoost!.HasBoost);
        Assert.Equal(boost, world.UI.buttonBoost!.ActiveSelf);
        Assert.Equal(boostTop, bike.bikeMaxSpeedBoost);
    }

    [Fact]
    public void Without_a_boost_the_boost_key_never_boosts()
    {
        using var world = new RidingWorld();
        world.MountInWorld();
        world.Hold(Key.W);
        world.Hold(Key.LeftShift);
        world.RunSeconds(1f);
        Assert.Equal(0f, world.Bike.boost);
        // Energy must stay full too, which catches a boost that is paid for without being applied.
        Assert.Equal(1f, world.Bike.boostEnergy);
        world.Let(Key.W);
        world.Let(Key.LeftShift);
    }

    [Fact]
    public void A_component_installed_while_riding_takes_effect_at_the_next_mount()
    {
        using var world = new RidingWorld();
        world.MountInWorld();
        SavingManager.SaveBikeComponents(ItemSubType.BikeEngine, ItemName.Engine);
        world.Run(5);
        // The engine is saved by now, but five frames of riding still show the old 200, because
        // the saved components are read at the mount.
        Assert.Equal(200f, world.Bike.bikeMaxSpeedNormal);
        // X dismounts; the rider is then placed behind the bike so that E can mount it again and
        // pick up the engine.
        world.Tap(Key.X);
        world.StandBehindBike();
        world.Run(2);
        world.Tap(Key.E);
        Assert.True(world.Riding);
        Assert.Equal(260f, world.Bike.bikeMaxSpeedNormal);
    }

    [Fact]
    public void The_speed_dial_reads_speed_over_the_engine_top_speed_and_passes_1_while_boosting()
    {
        using var world = new RidingWorld(installed: [(ItemSubType.BikeBoost, ItemName.Boost)]);
        world.MountInWorld();
        world.Hold(Key.W);
        world.Hold(Key.LeftShift);
        float highest = 0f;
        for (int i = 0; i < 150; i++)
        {
            world.Run(1);
            float shown = world.Parts.Cockpit.SpeedDial.cachedMat!.GetFloat("_FillClock");
            // With only a boost installed, the engine top speed is 200, so a speed of 300 must
            // read 1.5. Checking on every frame also catches a dial that lags behind the bike.
            Assert.Equal(world.Bike.currentSpeed / 200f, shown, 1e-4f);
            highest = MathF.Max(highest, shown);
        }
        Assert.True(highest > 1f, $"the dial never passed 1 ({highest})");
        world.Let(Key.W);
        world.Let(Key.LeftShift);
    }

    [Fact]
    public void The_drive_to_base_holds_the_forced_speed_above_the_bikes_maximum()
    {
        using var world = new RidingWorld();
        world.MountInWorld();
        world.Bike.baseSpeed = 300f;
        Nerith.Game.Core.Director.disabledInput = true;
        world.Bike.SetDriveToBase();
        world.Run(3);
        // The forced speed has to exceed the current maximum, or the next assert could not tell it
        // from ordinary clamping.
        Assert.True(world.Bike.currentSpeed > world.Bike.currentMaxSpeed);
        Assert.Equal(Nerith.Game.Core.Director.bikeSetSpeedValue, world.Bike.currentSpeed);
    }
}
