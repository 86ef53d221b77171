namespace Nerith.Engine.Physics;

/// <summary>
/// Keeps which trigger volumes overlap which colliders. Each step only re-tests colliders that can have
/// changed: those carried by bodies, those moved within their root, and small hierarchies whose root
/// moved. A big hierarchy moved as one (the floating origin's shift) keeps its pairs inside; its pairs with
/// the rest are re-tested from the other side. Colliders set up since the last step are taken as they
/// are: a static collider placed inside a static trigger never enters it.
/// </summary>
internal sealed class TriggerTracker(Broadphase broadphase, PhysicsEvents events)
{
    const int SmallGroup = 64;

    static readonly QueryFilter Anything = new(PhysicsWorld.AllLayers, hitTriggers: true);

    readonly Dictionary<ColliderPair, int> overlapping = new(64);
    readonly List<Collider> moved = new(64);
    readonly List<Collider> movers = new(64);
    readonly List<Collider> nearby = new(32);
    readonly List<ColliderPair> ended = new(16);
    int stamp;

    /// <summary>Marks a collider registered now; until the next step it only counts if a body carries it.</summary>
    public void Born(Collider c) => c.bornStamp = stamp;

    /// <summary>A collider moved within its root or changed shape since the last step.</summary>
    public void Moved(Collider c)
    {
        if (c.moved) return;
        c.moved = true;
        moved.Add(c);
    }

    public void Step(List<PhysicsBody> bodies)
    {
        stamp++;
        CollectMovers(bodies);
        for (int i = 0; i < movers.Count; i++) Test(movers[i]);
        movers.Clear();

        ended.Clear();
        foreach (KeyValuePair<ColliderPair, int> pair in overlapping)
        {
            if (pair.Value == stamp) continue;
            if (pair.Key.A.moverStamp == stamp || pair.Key.B.moverStamp == stamp) ended.Add(pair.Key);
        }
        EndCollected();
    }

    /// <summary>A collider left the world: whatever it overlapped is over.</summary>
    public void Forget(Collider c)
    {
        ended.Clear();
        foreach (KeyValuePair<ColliderPair, int> pair in overlapping)
            if (pair.Key.A == c || pair.Key.B == c) ended.Add(pair.Key);
        EndCollected();
    }

    void EndCollected()
    {
        for (int i = 0; i < ended.Count; i++)
        {
            overlapping.Remove(ended[i]);
            events.Exit(ended[i].A, ended[i].B);
        }
        ended.Clear();
    }

    void CollectMovers(List<PhysicsBody> bodies)
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            List<Collider> carried = bodies[i].colliders;
            for (int k = 0; k < carried.Count; k++) AddMover(carried[k]);
        }
        for (int i = 0; i < moved.Count; i++)
        {
            moved[i].moved = false;
            if (moved[i].world != null) AddSettled(moved[i]);
        }
        moved.Clear();

        List<RootGroup> groups = broadphase.Groups;
        bool bigMoved = false;
        for (int i = 0; i < groups.Count; i++)
        {
            RootGroup g = groups[i];
            int version = g.Root.Version;
            if (version == g.StepVersion) continue;
            g.StepVersion = version;
            if (g.Members.Count <= SmallGroup) AddMembers(g);
            else bigMoved = true;
        }
        if (!bigMoved) return;
        for (int i = 0; i < groups.Count; i++)
            if (groups[i].Members.Count <= SmallGroup) AddMembers(groups[i]);
    }

    void AddMembers(RootGroup g)
    {
        for (int i = 0; i < g.Members.Count; i++) AddSettled(g.Members[i]);
    }

    void AddSettled(Collider c)
    {
        if (c.bornStamp != stamp - 1 || c.AttachedBody != null) AddMover(c);
    }

    void AddMover(Collider c)
    {
        if (c.moverStamp == stamp) return;
        c.moverStamp = stamp;
        movers.Add(c);
    }

    void Test(Collider mover)
    {
        nearby.Clear();
        var gather = new GatherVisitor(nearby, Anything);
        broadphase.Query(mover.WorldBounds, Anything.Layers, ref gather);
        for (int i = 0; i < nearby.Count; i++)
        {
            Collider other = nearby[i];
            if (other == mover || !(mover.IsTrigger || other.IsTrigger)) continue;
            // Parts of one body do not trigger each other.
            if (mover.AttachedBody != null && mover.AttachedBody == other.AttachedBody) continue;
            ColliderPair key = ColliderPair.Unordered(mover, other);
            ref int seen = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrNullRef(overlapping, key);
            bool known = !System.Runtime.CompilerServices.Unsafe.IsNullRef(ref seen);
            if (known && seen == stamp) continue;
            if (!ShapeOverlap.Pair(mover, other)) continue;
            if (known) seen = stamp;
            else
            {
                overlapping.Add(key, stamp);
                events.Enter(key.A, key.B);
            }
        }
    }
}
