/*
 * Queues trigger and contact callbacks in the order they are recorded and replays them in that
 * order. The solver and the trigger tracker share the one instance PhysicsWorld owns, and its Step
 * calls Dispatch last, after the final broadphase sync. Dispatch tells side A of an entry first,
 * then side B.
 */
using Nerith.Engine.Core;

namespace Nerith.Engine.Physics;

/// <summary>
/// Trigger and contact callbacks found during a step, raised once the step is over so behaviours can
/// move, enable or remove things freely. Each side hears it on its collider's object and, when the
/// collider rides a body elsewhere, on the body's object too.
/// </summary>
internal sealed class PhysicsEvents
{
    enum Kind : byte { Enter, Exit, Contact }

    readonly struct Entry(Kind kind, Collider a, Collider b, Contact contact)
    {
        public readonly Kind Kind = kind;
        public readonly Collider A = a, B = b;
        /// <summary>
        /// Left at default for Enter and Exit; only the contact branch of Dispatch reads it.
        /// </summary>
        public readonly Contact Contact = contact;
    }

    readonly List<Entry> entries = new(32);

    public void Enter(Collider a, Collider b) => entries.Add(new Entry(Kind.Enter, a, b, default));
    public void Exit(Collider a, Collider b) => entries.Add(new Entry(Kind.Exit, a, b, default));
    public void Contact(in Contact contact) => entries.Add(new Entry(Kind.Contact, contact.Collider, contact.OtherCollider, contact));

    public void Dispatch(Runtime runtime)
    {
        // Count is read again on each turn, so an entry that a callback adds is raised in this
        // pass and not lost to the Clear below.
        for (int i = 0; i < entries.Count; i++)
        {
            Entry e = entries[i];
            switch (e.Kind)
            {
                case Kind.Enter:
                    Raise(runtime, e.A, e.B, static (b, other) => b.OnTriggerEnter(other));
                    Raise(runtime, e.B, e.A, static (b, other) => b.OnTriggerEnter(other));
                    break;
                case Kind.Exit:
                    Raise(runtime, e.A, e.B, static (b, other) => b.OnTriggerExit(other));
                    Raise(runtime, e.B, e.A, static (b, other) => b.OnTriggerExit(other));
                    break;
                default:
                    Contact c = e.Contact;
                    Raise(runtime, e.A, c, static (b, contact) => b.OnContact(contact));
                    // Side B must see itself as the first collider, so the vectors flip too: a
                    // normal of (0, 1, 0) for A reaches B as (0, -1, 0).
                    var mirrored = new Contact(c.OtherCollider, c.Collider, c.Point, -c.Normal, -c.RelativeVelocity);
                    Raise(runtime, e.B, mirrored, static (b, contact) => b.OnContact(contact));
                    break;
            }
        }
        entries.Clear();
    }

    static void Raise<TArg>(Runtime runtime, Collider side, TArg arg, Action<Behaviour, TArg> step)
    {
        RaiseOn(runtime, side.SceneObject, arg, step);
        // Read after the collider's own object was told, so a callback there that detaches the
        // collider also spares the body's object. The comparison below keeps a collider on the
        // body's own object from being told twice.
        SceneObject? body = side.AttachedBody?.SceneObject;
        if (body != null && body != side.SceneObject) RaiseOn(runtime, body, arg, step);
    }

    static void RaiseOn<TArg>(Runtime runtime, SceneObject obj, TArg arg, Action<Behaviour, TArg> step)
    {
        IReadOnlyList<Component> components = obj.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Behaviour b && b.IsLive) runtime.Guard(b, arg, step);
    }
}
