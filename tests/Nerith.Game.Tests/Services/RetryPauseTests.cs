using Nerith.Game.Services;

namespace Nerith.Game.Tests.Services;

public class RetryPauseTests
{
    static readonly TimeSpan First = TimeSpan.FromMilliseconds(250), Ceiling = TimeSpan.FromSeconds(15);

    [Fact]
    public void Each_pause_is_drawn_below_a_bound_that_doubles_to_the_ceiling_and_starts_again_after_an_answer()
    {
        var pause = new RetryPause(First, Ceiling, new Random(1));
        var bounds = new List<TimeSpan>();
        for (int i = 0; i < 10; i++)
        {
            TimeSpan bound = TimeSpan.FromTicks(Math.Min(Ceiling.Ticks, First.Ticks << i));
            bounds.Add(bound);
            Assert.InRange(pause.Next(), TimeSpan.Zero, bound);
        }
        Assert.Equal(Ceiling, bounds[^1]);
        pause.Reset();
        Assert.InRange(pause.Next(), TimeSpan.Zero, First);
    }

    [Fact]
    public void Clients_failing_together_do_not_come_back_in_step()
    {
        // A thousand clients whose third try follows the same outage: their pauses spread over the bound.
        var third = Enumerable.Range(0, 1000).Select(seed =>
        {
            var pause = new RetryPause(First, Ceiling, new Random(seed));
            pause.Next();
            pause.Next();
            return pause.Next().TotalMilliseconds;
        }).ToList();
        Assert.All(third, ms => Assert.InRange(ms, 0, 1000));
        // Spread over the whole bound: every tenth of it holds some of them, none holds most.
        var tenths = third.GroupBy(ms => (int)(ms / 100)).Select(g => g.Count()).ToList();
        Assert.Equal(10, tenths.Count);
        Assert.All(tenths, n => Assert.InRange(n, 50, 150));
    }

    [Theory]
    [InlineData(0.0, 3.0, 3.0)]    // the server asks for longer than the draw: its wish wins
    [InlineData(0.99, 0.1, 0.2475)] // the draw is longer: it stands
    public void A_retry_after_from_the_server_is_the_shortest_pause(double draw, double askedSeconds, double expectedSeconds)
    {
        var pause = new RetryPause(First, Ceiling, new FixedRandom(draw));
        Assert.Equal(expectedSeconds, pause.Next(TimeSpan.FromSeconds(askedSeconds)).TotalSeconds, 3);
    }

    sealed class FixedRandom(double value) : Random
    {
        public override double NextDouble() => value;
    }
}
