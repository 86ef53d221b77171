using System.Numerics;
using System.Runtime.CompilerServices;

namespace Nerith.Engine.Physics;

/// <summary>What a tree ray walk asks of each leaf it reaches: its new maximum distance.</summary>
internal interface ILeafRayVisitor
{
    float Visit(Collider collider, float maxT);
}

/// <summary>What a tree box walk asks of each leaf it reaches: true stops the walk.</summary>
internal interface ILeafBoxVisitor
{
    bool Visit(Collider collider);
}

/// <summary>
/// A dynamic bounding-box tree over colliders, in one root's frame. Leaves keep their node index for life,
/// so a collider's proxy stays valid through rebuilds. Each node also keeps the layers found below it, so
/// masked queries skip whole branches.
/// </summary>
internal sealed class BoundsTree
{
    struct Node
    {
        public Vector3 Min, Max;
        public int Parent, Left, Right, Height;
        public uint Layers;
        public readonly bool IsLeaf => Left < 0;
    }

    const int StackSize = 256;

    Node[] nodes = new Node[16];
    Collider?[] items = new Collider?[16];
    Node[] spareNodes = [];
    Collider?[] spareItems = [];
    int[] scratch = [];
    int root = -1, free = -1, used;
    int insertsSinceBuild;

    public int LeafCount { get; private set; }

    public bool IsEmpty => root < 0;
    public Bounds RootBounds => new(nodes[root].Min, nodes[root].Max);

    public int Insert(Collider item, Bounds b, uint layers)
    {
        int leaf = Allocate();
        nodes[leaf].Min = b.Min;
        nodes[leaf].Max = b.Max;
        nodes[leaf].Left = nodes[leaf].Right = -1;
        nodes[leaf].Height = 0;
        nodes[leaf].Layers = layers;
        items[leaf] = item;
        LeafCount++;
        insertsSinceBuild++;
        InsertLeaf(leaf);
        return leaf;
    }

    public void Remove(int leaf)
    {
        RemoveLeaf(leaf);
        items[leaf] = null;
        Release(leaf);
        LeafCount--;
    }

    /// <summary>Moves a leaf whose box no longer fits its old (fattened) one; a leaf that still fits stays put.</summary>
    public void Update(int leaf, Bounds b, uint layers)
    {
        ref Node n = ref nodes[leaf];
        if (n.Layers == layers && Vector3.Min(n.Min, b.Min) == n.Min && Vector3.Max(n.Max, b.Max) == n.Max) return;
        RemoveLeaf(leaf);
        // Something that moved once will likely move again: give it room so small moves cost nothing.
        Vector3 margin = new Vector3(0.2f) + (b.Max - b.Min) * 0.1f;
        nodes[leaf].Min = b.Min - margin;
        nodes[leaf].Max = b.Max + margin;
        nodes[leaf].Layers = layers;
        InsertLeaf(leaf);
    }

    /// <summary>
    /// Rebuilds top-down when many leaves came in one by one (a scene being built) or the tree grew lopsided;
    /// a balanced tree is what keeps queries fast.
    /// </summary>
    public void Maintain()
    {
        if (LeafCount < 8) return;
        int limit = 2 * (int)MathF.Log2(LeafCount) + 8;
        if (insertsSinceBuild * 4 > LeafCount || nodes[root].Height > limit) Rebuild();
    }

    void Rebuild()
    {
        if (scratch.Length < LeafCount) scratch = new int[LeafCount * 2];
        int count = 0;
        for (int i = 0; i < used; i++)
            if (items[i] != null) scratch[count++] = i;
        // Lay the new tree out depth first in the spare arrays, so a node's children sit close to it.
        int capacity = Math.Max(16, 2 * count);
        if (spareNodes.Length < capacity)
        {
            spareNodes = new Node[capacity];
            spareItems = new Collider?[capacity];
        }
        Node[] from = nodes;
        Collider?[] fromItems = items;
        int oldUsed = used;
        nodes = spareNodes;
        items = spareItems;
        spareNodes = from;
        spareItems = fromItems;
        used = 0;
        free = -1;
        root = count == 0 ? -1 : Build(from, fromItems, scratch.AsSpan(0, count), -1);
        Array.Clear(spareItems, 0, oldUsed);
        insertsSinceBuild = 0;
    }

    int Build(Node[] from, Collider?[] fromItems, Span<int> leaves, int parent)
    {
        int index = used++;
        if (leaves.Length == 1)
        {
            nodes[index] = from[leaves[0]];
            nodes[index].Parent = parent;
            Collider item = fromItems[leaves[0]]!;
            items[index] = item;
            item.proxy = index;
            return index;
        }
        Vector3 cmin = new(float.PositiveInfinity), cmax = new(float.NegativeInfinity);
        Vector3 bmin = cmin, bmax = cmax;
        int largest = 0;
        float largestArea = -1f;
        for (int i = 0; i < leaves.Length; i++)
        {
            ref Node leaf = ref from[leaves[i]];
            Vector3 c = (leaf.Min + leaf.Max) * 0.5f;
            cmin = Vector3.Min(cmin, c);
            cmax = Vector3.Max(cmax, c);
            bmin = Vector3.Min(bmin, leaf.Min);
            bmax = Vector3.Max(bmax, leaf.Max);
            float area = Area(leaf.Min, leaf.Max);
            if (area > largestArea) { largestArea = area; largest = i; }
        }
        int half;
        if (largestArea >= 0.5f * Area(bmin, bmax))
        {
            // One leaf as big as all the rest (the terrain): give it a branch of its own near the top,
            // so rays reach it at once and everything else is judged without it.
            (leaves[0], leaves[largest]) = (leaves[largest], leaves[0]);
            half = 1;
        }
        else
        {
            Vector3 extent = cmax - cmin;
            int axis = extent.X >= extent.Y && extent.X >= extent.Z ? 0 : extent.Y >= extent.Z ? 1 : 2;
            leaves.Sort(new CentreOrder(from, axis));
            half = leaves.Length / 2;
        }
        nodes[index].Parent = parent;
        int left = Build(from, fromItems, leaves[..half], index);
        int right = Build(from, fromItems, leaves[half..], index);
        nodes[index].Left = left;
        nodes[index].Right = right;
        Refit(index);
        return index;
    }

    readonly struct CentreOrder(Node[] nodes, int axis) : IComparer<int>
    {
        public int Compare(int a, int b) => (nodes[a].Min[axis] + nodes[a].Max[axis]).CompareTo(nodes[b].Min[axis] + nodes[b].Max[axis]);
    }

    /// <summary>
    /// Leaves whose boxes (grown by <paramref name="inflate"/>) the ray o + d·t enters within maxT, nearest
    /// first; the visitor may shorten maxT. Returns the final maxT.
    /// </summary>
    [SkipLocalsInit]
    public float Raycast<TVisitor>(Vector3 o, Vector3 d, float maxT, float inflate, uint layerMask, ref TVisitor visitor) where TVisitor : struct, ILeafRayVisitor
    {
        if (root < 0 || (nodes[root].Layers & layerMask) == 0) return maxT;
        Vector3 inv = RayTests.SafeInverse(d), grow = new(inflate);
        if (!RayTests.Slab(o, inv, nodes[root].Min - grow, nodes[root].Max + grow, maxT, out float rootEnter)) return maxT;
        Span<int> stack = stackalloc int[StackSize];
        Span<float> enter = stackalloc float[StackSize];
        int top = 0;
        stack[top] = root;
        enter[top++] = rootEnter;
        while (top > 0)
        {
            top--;
            if (enter[top] > maxT) continue;
            int index = stack[top];
            ref Node n = ref nodes[index];
            if (n.IsLeaf)
            {
                maxT = visitor.Visit(items[index]!, maxT);
                continue;
            }
            ref Node l = ref nodes[n.Left], r = ref nodes[n.Right];
            float tl = 0f, tr = 0f;
            bool hitL = (l.Layers & layerMask) != 0 && RayTests.Slab(o, inv, l.Min - grow, l.Max + grow, maxT, out tl);
            bool hitR = (r.Layers & layerMask) != 0 && RayTests.Slab(o, inv, r.Min - grow, r.Max + grow, maxT, out tr);
            // Push the far child first so the near one is walked first and can cut the far one short.
            if (hitL && hitR && tl <= tr)
            {
                Push(stack, enter, ref top, n.Right, tr);
                Push(stack, enter, ref top, n.Left, tl);
            }
            else
            {
                if (hitL) Push(stack, enter, ref top, n.Left, tl);
                if (hitR) Push(stack, enter, ref top, n.Right, tr);
            }
        }
        return maxT;
    }

    static void Push(Span<int> stack, Span<float> enter, ref int top, int node, float t)
    {
        stack[top] = node;
        enter[top++] = t;
    }

    /// <summary>Leaves whose boxes overlap <paramref name="b"/>; true when the visitor stopped the walk.</summary>
    [SkipLocalsInit]
    public bool Query<TVisitor>(Bounds b, uint layerMask, ref TVisitor visitor) where TVisitor : struct, ILeafBoxVisitor
    {
        if (root < 0) return false;
        Span<int> stack = stackalloc int[StackSize];
        int top = 0;
        stack[top++] = root;
        while (top > 0)
        {
            int index = stack[--top];
            ref Node n = ref nodes[index];
            if ((n.Layers & layerMask) == 0) continue;
            if (n.Min.X > b.Max.X || n.Min.Y > b.Max.Y || n.Min.Z > b.Max.Z || n.Max.X < b.Min.X || n.Max.Y < b.Min.Y || n.Max.Z < b.Min.Z) continue;
            if (n.IsLeaf)
            {
                if (visitor.Visit(items[index]!)) return true;
                continue;
            }
            stack[top++] = n.Left;
            stack[top++] = n.Right;
        }
        return false;
    }

    // ---- structure ------------------------------------------------------------------------------

    int Allocate()
    {
        if (free < 0)
        {
            if (used == nodes.Length)
            {
                Array.Resize(ref nodes, nodes.Length * 2);
                Array.Resize(ref items, items.Length * 2);
            }
            nodes[used].Height = -1;
            free = used++;
            nodes[free].Parent = -1;
        }
        int index = free;
        free = nodes[index].Parent;
        nodes[index].Parent = -1;
        nodes[index].Height = 0;
        return index;
    }

    void Release(int index)
    {
        nodes[index].Parent = free;
        nodes[index].Left = nodes[index].Right = -1;
        nodes[index].Height = -1;
        free = index;
    }

    void InsertLeaf(int leaf)
    {
        if (root < 0)
        {
            root = leaf;
            nodes[leaf].Parent = -1;
            return;
        }
        // Walk down towards the cheapest sibling by surface area.
        Vector3 lmin = nodes[leaf].Min, lmax = nodes[leaf].Max;
        int index = root;
        while (!nodes[index].IsLeaf)
        {
            ref Node n = ref nodes[index];
            float area = Area(n.Min, n.Max);
            float combined = Area(Vector3.Min(n.Min, lmin), Vector3.Max(n.Max, lmax));
            float here = 2f * combined;
            float inherited = 2f * (combined - area);
            float costLeft = ChildCost(n.Left, lmin, lmax) + inherited;
            float costRight = ChildCost(n.Right, lmin, lmax) + inherited;
            if (here < costLeft && here < costRight) break;
            index = costLeft < costRight ? n.Left : n.Right;
        }

        int sibling = index, oldParent = nodes[sibling].Parent;
        int parent = Allocate();
        nodes[parent].Parent = oldParent;
        nodes[parent].Left = sibling;
        nodes[parent].Right = leaf;
        nodes[sibling].Parent = parent;
        nodes[leaf].Parent = parent;
        if (oldParent < 0) root = parent;
        else if (nodes[oldParent].Left == sibling) nodes[oldParent].Left = parent;
        else nodes[oldParent].Right = parent;
        for (int i = parent; i >= 0; i = nodes[i].Parent) Refit(i);
    }

    float ChildCost(int child, Vector3 lmin, Vector3 lmax)
    {
        ref Node c = ref nodes[child];
        float combined = Area(Vector3.Min(c.Min, lmin), Vector3.Max(c.Max, lmax));
        return c.IsLeaf ? combined : combined - Area(c.Min, c.Max);
    }

    void RemoveLeaf(int leaf)
    {
        if (leaf == root)
        {
            root = -1;
            return;
        }
        int parent = nodes[leaf].Parent, grand = nodes[parent].Parent;
        int sibling = nodes[parent].Left == leaf ? nodes[parent].Right : nodes[parent].Left;
        if (grand < 0)
        {
            root = sibling;
            nodes[sibling].Parent = -1;
        }
        else
        {
            if (nodes[grand].Left == parent) nodes[grand].Left = sibling;
            else nodes[grand].Right = sibling;
            nodes[sibling].Parent = grand;
            for (int i = grand; i >= 0; i = nodes[i].Parent) Refit(i);
        }
        Release(parent);
        nodes[leaf].Parent = -1;
    }

    void Refit(int index)
    {
        ref Node n = ref nodes[index];
        ref Node l = ref nodes[n.Left], r = ref nodes[n.Right];
        n.Min = Vector3.Min(l.Min, r.Min);
        n.Max = Vector3.Max(l.Max, r.Max);
        n.Layers = l.Layers | r.Layers;
        n.Height = 1 + Math.Max(l.Height, r.Height);
    }

    static float Area(Vector3 min, Vector3 max)
    {
        Vector3 e = max - min;
        return e.X * e.Y + e.Y * e.Z + e.Z * e.X;
    }
}
