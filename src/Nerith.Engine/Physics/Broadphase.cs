using System.Numerics;
using Nerith.Engine.Core;

namespace Nerith.Engine.Physics;

/// <summary>
/// Finds the colliders near a ray or box. Colliders sit in one tree per root object, in that root's frame;
/// moves within a root are reported by the transforms' watchers and settled lazily before the next query.
/// </summary>
internal sealed class Broadphase
{
    readonly List<RootGroup> groups = new(16);
    readonly Dictionary<Transform, RootGroup> byRoot = new(16);
    readonly Stack<RootGroup> spare = new(8);
    readonly List<Collider> pending = new(256);
    readonly List<TerrainCollider> terrains = new(4);

    public List<RootGroup> Groups => groups;

    public void Add(Collider c)
    {
        if (c is TerrainCollider terrain) terrains.Add(terrain);
        Queue(c);
    }

    public void Remove(Collider c)
    {
        if (c is TerrainCollider terrain) terrains.Remove(terrain);
        if (c.group != null) Detach(c);
    }

    /// <summary>Marks a collider to be re-placed at the next sync.</summary>
    public void Queue(Collider c)
    {
        if (c.queued) return;
        c.queued = true;
        pending.Add(c);
    }

    /// <summary>Settles every reported change; called before each query and step.</summary>
    public void Sync()
    {
        for (int i = 0; i < terrains.Count; i++)
            if (terrains[i].HeightsChanged) terrains[i].OnHeightsChanged();
        if (pending.Count == 0) return;
        for (int i = 0; i < pending.Count; i++)
        {
            Collider c = pending[i];
            c.queued = false;
            if (c.world != null) Place(c);
        }
        pending.Clear();
        for (int i = 0; i < groups.Count; i++)
        {
            RootGroup g = groups[i];
            if (!g.Touched) continue;
            g.Touched = false;
            g.Tree.Maintain();
        }
    }

    void Place(Collider c)
    {
        Transform root = c.Transform.Root;
        if (c.group != null && c.group.Root != root) Detach(c);
        uint layer = 1u << c.SceneObject.Layer;
        RootGroup? g = c.group;
        if (g == null)
        {
            g = GroupOf(root);
            c.group = g;
            c.memberIndex = g.Members.Count;
            g.Members.Add(c);
            c.proxy = g.Tree.Insert(c, g.ToRoot(c.WorldBounds), layer);
        }
        else g.Tree.Update(c.proxy, g.ToRoot(c.WorldBounds), layer);
        g.Touched = true;
        // A move reported here may have been a new parent: the carrying body can differ.
        PhysicsBody.Link(c);
    }

    RootGroup GroupOf(Transform root)
    {
        if (byRoot.TryGetValue(root, out RootGroup? g)) return g;
        g = spare.Count > 0 ? spare.Pop() : new RootGroup();
        g.Reset(root);
        g.Index = groups.Count;
        groups.Add(g);
        byRoot[root] = g;
        return g;
    }

    void Detach(Collider c)
    {
        RootGroup g = c.group!;
        g.Tree.Remove(c.proxy);
        List<Collider> members = g.Members;
        Collider last = members[^1];
        members[c.memberIndex] = last;
        last.memberIndex = c.memberIndex;
        members.RemoveAt(members.Count - 1);
        c.group = null;
        c.proxy = c.memberIndex = -1;
        if (members.Count > 0) return;
        byRoot.Remove(g.Root);
        RootGroup moved = groups[^1];
        groups[g.Index] = moved;
        moved.Index = g.Index;
        groups.RemoveAt(groups.Count - 1);
        g.Root = null!;
        spare.Push(g);
    }

    /// <summary>Walks every group's tree along a world ray; returns the visitor's final reach.</summary>
    public float Raycast<TVisitor>(Vector3 origin, Vector3 direction, float maxT, float radius, uint layerMask, ref TVisitor visitor) where TVisitor : struct, ILeafRayVisitor
    {
        for (int i = 0; i < groups.Count; i++)
        {
            RootGroup g = groups[i];
            g.ToRoot(origin, direction, out Vector3 o, out Vector3 d);
            maxT = g.Tree.Raycast(o, d, maxT, radius > 0f ? g.LengthToRoot(radius) : 0f, layerMask, ref visitor);
        }
        return maxT;
    }

    /// <summary>Visits the colliders whose boxes overlap a world box; true when the visitor stopped.</summary>
    public bool Query<TVisitor>(Bounds world, uint layerMask, ref TVisitor visitor) where TVisitor : struct, ILeafBoxVisitor
    {
        for (int i = 0; i < groups.Count; i++)
        {
            RootGroup g = groups[i];
            if (g.Tree.Query(g.ToRoot(world), layerMask, ref visitor)) return true;
        }
        return false;
    }
}
