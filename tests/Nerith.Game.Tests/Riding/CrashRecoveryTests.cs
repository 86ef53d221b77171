/*
 * Rides a bike at a boulder with the throttle held and checks that it crashes once, recovers
 * within three seconds and rides on. The test launches the game through a TutorialBot with the
 * tutorial marked as completed, sets the bike down in front of a chosen boulder and keeps W
 * pressed to the end. OnCrashed counts crashes through a static event, so Dispose must unsubscribe
 * it, or it would go on counting for later tests. Dispose also releases the key and switches the
 * managers off.
 */
using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Input;
using Nerith.Engine.Physics;
using Nerith.Game.Core;
using Nerith.Game.Items;
using Nerith.Game.Tests.Tutorial;

namespace Nerith.Game.Tests.Riding;

/// <summary>A crash into the planet's boulders in "Master", ridden as a player does: the throttle kept down.</summary>
[Collection("Director")]
public sealed class CrashRecoveryTests : IDisposable
{
    const int ThreeSecondsOfFrames = 180;

    TutorialBot? bot;
    /// <summary>
    /// xUnit makes a new instance for each boulder, so the count starts at 0 every time.
    /// </summary>
    int crashes;

    public void Dispose()
    {
        Bike.Bike.BikeCrashedEvent -= OnCrashed;
        // Stays null when the launch itself throws; Dispose still runs then. Unsubscribing a
        // handler that was never added does nothing.
        if (bot != null)
        {
            bot.Runtime.Input.SetKey(Key.W, false);
            bot.World.Managers.SetActive(false);
        }
    }

    void OnCrashed() => crashes++;

    /// <summary>The <paramref name="index"/>-th boulder of a field the first rides cross, of a size a rider can't clear.</summary>
    Transform Boulder(int index)
    {
        Transform rocks = bot!.World.Root.Transform.Find("Rocks") ?? throw new InvalidOperationException("no rocks");
        for (int g = 0; g < rocks.ChildCount; g++)
        {
            Transform group = rocks.GetChild(g);
            if (!group.SceneObject.Name.StartsWith("Boulders E5", StringComparison.Ordinal)) continue;
            for (int i = 0; i < group.ChildCount; i++)
            {
                BoxCollider? box = group.GetChild(i).SceneObject.GetComponent<BoxCollider>();
                // The && stops at a box that is missing or too narrow, so index falls only for
                // boulders that qualify. With index 2, two of them are passed over and the third
                // is returned.
                if (box != null && box.Size.X >= 4f && index-- == 0) return group.GetChild(i);
            }
        }
        throw new InvalidOperationException("not that many boulders");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(4)]
    public void A_bike_crashed_into_boulders_with_the_throttle_held_rides_on_within_three_seconds_and_does_not_crash_again(int boulder)
    {
        bot = TutorialBot.Launch(null, runtime => runtime.Prefs.SetInt(nameof(SavingManager.Prefs.TutorialCompleted), 1));
        bot.Mount();
        Bike.Bike bike = bot.World.Bike.RequireComponent<Bike.Bike>();
        Bike.Bike.BikeCrashedEvent += OnCrashed;
        Vector3 rock = Boulder(boulder).Position;
        // Sets the bike 150 m short of the rock on the same x. With no rotation it faces +z,
        // straight at it.
        bot.BikeBody.SetBikePosRot(bot.World.Shape.OnGround(rock.X, rock.Z - 150f) + Vector3.UnitY * 0.6f, Vector3.Zero);
        bot.Wait(0.5f);

        bot.Runtime.Input.SetKey(Key.W, true);
        // RunUntil works in frames, so this allows ten seconds; a negative result means the time
        // ran out.
        Assert.True(bot.Host.RunUntil(() => crashes > 0, 60 * 10) >= 0, "the bike never reached the boulder");
        Assert.True(Director.crashed && bot.World.Hud.UI.crashedText!.ActiveSelf);
        // The one way out the crash leaves open is named on it, with the key the bindings give.
        Assert.Equal("Press X to get off", bot.World.Hud.UI.crashedText!.Transform.Find("GetOff")!.SceneObject.RequireComponent<Nerith.Engine.UI.Text>().Value);

        // Both must hold in the same frame: a bike that is no longer crashed but stands against
        // the rock does not count as riding.
        Assert.True(bot.Host.RunUntil(() => !Director.crashed && bike.LocalVelocity.Length() > 5f, ThreeSecondsOfFrames) >= 0,
            $"still crashed three seconds on (crashes {crashes})");
        Assert.False(bot.World.Hud.UI.crashedText!.ActiveSelf);
        Vector3 riding = bike.Transform.Position;
        bot.Wait(3f);
        Assert.Equal(1, crashes);
        Assert.True(Vector3.Distance(bike.Transform.Position, riding) > 20f, "the bike did not ride on");
    }
}
