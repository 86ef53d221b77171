/*
 * Checks that a Clock stands still while any reason holds it, and that its time scale survives the
 * hold. Reasons are plain objects told apart by identity, and Advance is called after the holds
 * and releases to see whether time moved.
 */
using Nerith.Engine.Core;

namespace Nerith.Engine.Tests.Core;

/// <summary>Several reasons holding the game still: time runs only once none holds it.</summary>
public sealed class ClockHoldTests
{
    /// <summary>Each move is "+name" (hold) or "-name" (let go); after it the game runs or not.</summary>
    [Theory]
    [InlineData("+pause -pause", true)]
    [InlineData("+pause +card -card", false)]
    [InlineData("+pause +card -pause", false)]
    [InlineData("+pause +card -pause -card", true)]
    [InlineData("+card +card -card", true)]
    [InlineData("-card", true)]
    [InlineData("+map +pause -card", false)]
    public void Time_runs_only_once_every_reason_has_let_go(string moves, bool runs)
    {
        var clock = new Clock { TimeScale = 1f };
        var reasons = new Dictionary<string, object>();
        foreach (string move in moves.Split(' '))
        {
            // One object per name, so "-card" releases the very reason "+card" held. A name first
            // seen in a release gets a new object that holds nothing.
            object reason = reasons.TryGetValue(move[1..], out object? known) ? known : reasons[move[1..]] = new object();
            if (move[0] == '+') clock.Hold(reason);
            else clock.Release(reason);
        }
        clock.Advance(0.1f);
        Assert.Equal(runs, clock.DeltaTime > 0f);
        // The scale reads 0 while held and returns to 1 afterwards.
        Assert.Equal(runs ? 1f : 0f, clock.TimeScale);
        Assert.Equal(!runs, clock.Held);
    }

    [Fact]
    public void A_scale_set_while_held_takes_effect_once_released_and_a_new_scene_starts_unheld()
    {
        var clock = new Clock();
        object pause = new();
        clock.Hold(pause);
        clock.TimeScale = 0.5f;
        clock.Advance(0.1f);
        Assert.Equal(0f, clock.DeltaTime);
        clock.Release(pause);
        clock.Advance(0.1f);
        // 0.1 * 0.5 = 0.05: the step taken while held is not made up for.
        Assert.Equal(0.05f, clock.DeltaTime, 5);

        clock.Hold(pause);
        clock.Hold(new object());
        clock.ReleaseAll();
        Assert.False(clock.Held);
        Assert.Equal(0.5f, clock.TimeScale);
    }
}
