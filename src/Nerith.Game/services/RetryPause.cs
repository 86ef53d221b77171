namespace Nerith.Game.Services;

/// <summary>
/// The pause before the next try while a server is in trouble: drawn at random below a bound that
/// doubles with each failure up to a ceiling, so a whole population of clients does not come back in
/// step after an outage; never shorter than the server asked for with Retry-After.
/// </summary>
public sealed class RetryPause(TimeSpan first, TimeSpan ceiling, Random random)
{
    TimeSpan? bound;

    public TimeSpan Next(TimeSpan? serverAsked = null)
    {
        TimeSpan now = bound ?? first;
        TimeSpan pause = TimeSpan.FromTicks((long)(random.NextDouble() * now.Ticks));
        bound = now * 2 > ceiling ? ceiling : now * 2;
        return serverAsked is { } asked && asked > pause ? asked : pause;
    }

    /// <summary>The server answered: the next trouble starts from the first bound again.</summary>
    public void Reset() => bound = null;
}
