namespace Nerith.Engine.Core;

/// <summary>
/// The class-wide events a component listens to while it is live, each paired once with its handler:
/// the component calls <see cref="Attach"/> when enabled and <see cref="Detach"/> when disabled, so a new
/// event is one more pairing rather than two edits that must match. The handler delegates are made when
/// the pairing is added, not at each enable; attaching or detaching twice in a row changes nothing.
/// </summary>
public sealed class EventSubscriptions
{
    abstract class Pairing
    {
        public abstract void Attach();
        public abstract void Detach();
    }

    sealed class Pairing<T>(Action<T> add, Action<T> remove, T handler) : Pairing where T : Delegate
    {
        public override void Attach() => add(handler);
        public override void Detach() => remove(handler);
    }

    readonly List<Pairing> pairings = [];

    /// <summary>The handlers are on their events.</summary>
    public bool Attached { get; private set; }

    /// <summary>
    /// Pairs <paramref name="handler"/> with the event that <paramref name="add"/> and <paramref name="remove"/>
    /// reach (written <c>h =&gt; Source.SomeEvent += h</c> and <c>h =&gt; Source.SomeEvent -= h</c>).
    /// </summary>
    public EventSubscriptions On<T>(T handler, Action<T> add, Action<T> remove) where T : Delegate
    {
        var pairing = new Pairing<T>(add, remove, handler);
        pairings.Add(pairing);
        if (Attached) pairing.Attach();
        return this;
    }

    public void Attach()
    {
        if (Attached) return;
        Attached = true;
        foreach (Pairing pairing in pairings) pairing.Attach();
    }

    public void Detach()
    {
        if (!Attached) return;
        Attached = false;
        foreach (Pairing pairing in pairings) pairing.Detach();
    }
}
