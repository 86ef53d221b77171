/*
 * Checks that a table of event handlers can be attached and detached as a whole, any number of
 * times, without a handler being added twice. Each pairing gives a handler with the code that adds
 * and removes it; the tests raise the events of a local Source and look at what was heard.
 */
using Nerith.Engine.Core;

namespace Nerith.Engine.Tests.Core;

public class EventSubscriptionsTests
{
    // An instance's events stand in for class-wide ones, so tests running side by side share no listener.
    sealed class Source
    {
        public event Action? Raised;
        public event Action<int>? Counted;
        public void Raise() => Raised?.Invoke();
        public void Count(int n) => Counted?.Invoke(n);
    }

    [Theory]
    [InlineData("", 0)]
    [InlineData("attach", 1)]
    [InlineData("attach attach", 1)]
    [InlineData("attach detach", 0)]
    [InlineData("attach detach detach attach", 1)]
    [InlineData("detach attach attach detach", 0)]
    [InlineData("attach detach attach detach attach", 1)]
    public void Attaching_or_detaching_twice_changes_nothing(string steps, int heardPerRaise)
    {
        var source = new Source();
        int heard = 0;
        var events = new EventSubscriptions().On<Action>(() => heard++, h => source.Raised += h, h => source.Raised -= h);
        foreach (string step in steps.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            if (step == "attach") events.Attach();
            else events.Detach();
        // One raise after all the steps, so the count is the number of times the handler is
        // attached; a doubled attach would give 2.
        source.Raise();
        Assert.Equal(heardPerRaise, heard);
        Assert.Equal(heardPerRaise == 1, events.Attached);
    }

    [Fact]
    public void Every_pairing_follows_the_table_and_one_added_while_attached_joins_at_once()
    {
        var source = new Source();
        var heard = new List<string>();
        var events = new EventSubscriptions()
            .On<Action>(() => heard.Add("raised"), h => source.Raised += h, h => source.Raised -= h);
        events.Attach();
        // Added after Attach, so it must be hooked up without a second call.
        events.On<Action<int>>(n => heard.Add($"counted {n}"), h => source.Counted += h, h => source.Counted -= h);
        source.Raise();
        source.Count(3);
        Assert.Equal(["raised", "counted 3"], heard);

        // Takes off both pairings, the late one included, so the list stays as it was.
        events.Detach();
        source.Raise();
        source.Count(4);
        Assert.Equal(["raised", "counted 3"], heard);
    }
}
