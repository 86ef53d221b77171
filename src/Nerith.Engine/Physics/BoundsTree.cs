using System.Numerics;
using System.Runtime.CompilerServices;

namespace Nerith.Engine.Physics;

/// <summary>
/// A dynamic bounding-box tree over colliders, in one root's frame. Each inner node holds the boxes and
/// layers of both its children, so a walk reads one cache line per step and skips branches without the
/// layers it asks for. A child is an inner node (index ≥ 0) or a leaf (~index); leaves never move, so a
/// collider's proxy stays valid through rebuilds.
/// </summary>
internal sealed class BoundsTree
{
    struct Node
    {
        public Vector3 LeftMin, LeftMax, RightMin, RightMax;
        public int Left, Right;
        public uint LeftLayers, RightLayers;
    }

    struct Leaf
    {
        public Vector3 Min, Max;
        public uint Layers;
        public int Parent;
        public Collider? Item;
    }

    const int None = int.MinValue;
    const int StackSize = 128;

    /// <summary>Trees at least this big also keep a column grid for straight up and down rays.</summary>
    const int ColumnGridMinimum = 64;

    Node[] nodes = new Node[16];
    int[] nodeParent = new int[16], nodeHeight = new int[16];
    int nodeCount, freeNode = -1;
    Leaf[] leaves = new Leaf[16];
    int leafCount, freeLeaf = -1;
    int root = None;
    int insertsSinceBuild;
    int[] scratch = [];
    ColumnGrid? columns;

    public int LeafCount { get; private set; }

    public int Insert(Collider item, Bounds b, uint layers)
    {
        int leaf;
        if (freeLeaf >= 0)
        {
            leaf = freeLeaf;
            freeLeaf = leaves[leaf].Parent;
        }
        else
        {
            if (leafCount == leaves.Length) Array.Resize(ref leaves, leaves.Length * 2);
            leaf = leafCount++;
        }
        leaves[leaf] = new Leaf { Min = b.Min, Max = b.Max, Layers = layers, Parent = -1, Item = item };
        LeafCount++;
        insertsSinceBuild++;
        Attach(~leaf);
        columns?.Add(leaf, b.Min, b.Max);
        return leaf;
    }

    public void Remove(int leaf)
    {
        Detach(~leaf);
        columns?.Remove(leaf);
        leaves[leaf].Item = null;
        leaves[leaf].Parent = freeLeaf;
        freeLeaf = leaf;
        LeafCount--;
    }

    /// <summary>Moves a leaf whose box no longer fits its old (fattened) one; a leaf that still fits stays put.</summary>
    public void Update(int leaf, Bounds b, uint layers)
    {
        ref Leaf l = ref leaves[leaf];
        if (l.Layers == layers && Vector3.Min(l.Min, b.Min) == l.Min && Vector3.Max(l.Max, b.Max) == l.Max) return;
        Detach(~leaf);
        columns?.Remove(leaf);
        // Something that moved once will likely move again: give it room so small moves cost nothing.
        Vector3 margin = new Vector3(0.2f) + (b.Max - b.Min) * 0.1f;
        l.Min = b.Min - margin;
        l.Max = b.Max + margin;
        l.Layers = layers;
        Attach(~leaf);
        columns?.Add(leaf, l.Min, l.Max);
    }

    /// <summary>
    /// Rebuilds top-down when many leaves came in one by one (a scene being built) or the tree grew lopsided;
    /// a balanced tree is what keeps queries fast.
    /// </summary>
    public void Maintain()
    {
        if (LeafCount < 8) return;
        int limit = 2 * (int)MathF.Log2(LeafCount) + 8;
        if (insertsSinceBuild * 4 > LeafCount || Height(root) > limit) Rebuild();
    }

    // ---- queries --------------------------------------------------------------------------------

    /// <summary>
    /// Leaves whose boxes (grown by <paramref name="inflate"/>) the ray o + d·t enters within maxT, nearest
    /// first; the visitor may shorten maxT. Returns the final maxT.
    /// </summary>
    public float Raycast<TVisitor>(Vector3 o, Vector3 d, float maxT, float inflate, uint layerMask, ref TVisitor visitor) where TVisitor : struct, ILeafRayVisitor
    {
        if (root == None || (LayersOf(root) & layerMask) == 0) return maxT;
        // Ground probes go straight down: a box test is then a point-in-rectangle test and a height range,
        // and a big tree answers from the one grid cell under the ray.
        if (d.X == 0f && d.Z == 0f && d.Y != 0f && inflate == 0f)
        {
            var column = new ColumnTest(o, d.Y);
            return columns == null ? Walk(column, maxT, layerMask, ref visitor) : Column(column, o, maxT, layerMask, ref visitor);
        }
        return Walk(new SlabTest(o, d, inflate), maxT, layerMask, ref visitor);
    }

    interface IBoxEntry
    {
        bool Enters(Vector3 min, Vector3 max, float maxT, out float t);
    }

    readonly struct SlabTest(Vector3 o, Vector3 d, float inflate) : IBoxEntry
    {
        readonly Vector3 inv = RayTests.SafeInverse(d), grow = new(inflate);

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public bool Enters(Vector3 min, Vector3 max, float maxT, out float t) => RayTests.Slab(o, inv, min - grow, max + grow, maxT, out t);
    }

    readonly struct ColumnTest(Vector3 o, float dy) : IBoxEntry
    {
        readonly float inverse = 1f / dy;
        readonly bool down = dy < 0f;

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public bool Enters(Vector3 min, Vector3 max, float maxT, out float t)
        {
            t = 0f;
            if (o.X < min.X || o.X > max.X || o.Z < min.Z || o.Z > max.Z) return false;
            float ta = ((down ? max.Y : min.Y) - o.Y) * inverse, tb = ((down ? min.Y : max.Y) - o.Y) * inverse;
            if (ta > 0f) t = ta;
            return tb >= t && t <= maxT;
        }
    }

    [SkipLocalsInit]
    float Walk<TTest, TVisitor>(TTest test, float maxT, uint layerMask, ref TVisitor visitor) where TTest : struct, IBoxEntry where TVisitor : struct, ILeafRayVisitor
    {
        BoundsOf(root, out Vector3 rmin, out Vector3 rmax);
        if (!test.Enters(rmin, rmax, maxT, out float rootEnter)) return maxT;
        Span<int> stack = stackalloc int[StackSize];
        Span<float> enter = stackalloc float[StackSize];
        int top = 0;
        stack[top] = root;
        enter[top++] = rootEnter;
        while (top > 0)
        {
            top--;
            if (enter[top] > maxT) continue;
            int at = stack[top];
            if (at < 0)
            {
                maxT = visitor.Visit(leaves[~at].Item!, maxT);
                continue;
            }
            ref Node n = ref nodes[at];
            float tl = 0f, tr = 0f;
            bool hitL = (n.LeftLayers & layerMask) != 0 && test.Enters(n.LeftMin, n.LeftMax, maxT, out tl);
            bool hitR = (n.RightLayers & layerMask) != 0 && test.Enters(n.RightMin, n.RightMax, maxT, out tr);
            // Push the far child first so the near one is walked first and can cut the far one short.
            if (hitL && hitR)
            {
                bool leftFirst = tl <= tr;
                stack[top] = leftFirst ? n.Right : n.Left;
                enter[top++] = leftFirst ? tr : tl;
                stack[top] = leftFirst ? n.Left : n.Right;
                enter[top++] = leftFirst ? tl : tr;
            }
            else if (hitL)
            {
                stack[top] = n.Left;
                enter[top++] = tl;
            }
            else if (hitR)
            {
                stack[top] = n.Right;
                enter[top++] = tr;
            }
        }
        return maxT;
    }

    float Column<TVisitor>(in ColumnTest test, Vector3 o, float maxT, uint layerMask, ref TVisitor visitor) where TVisitor : struct, ILeafRayVisitor
    {
        ColumnGrid grid = columns!;
        for (int e = grid.First(o.X, o.Z); e >= 0; e = grid.Next(e)) maxT = VisitLeaf(grid.LeafOf(e), test, maxT, layerMask, ref visitor);
        List<int> wide = grid.Wide;
        for (int i = 0; i < wide.Count; i++) maxT = VisitLeaf(wide[i], test, maxT, layerMask, ref visitor);
        return maxT;
    }

    float VisitLeaf<TVisitor>(int leaf, in ColumnTest test, float maxT, uint layerMask, ref TVisitor visitor) where TVisitor : struct, ILeafRayVisitor
    {
        ref Leaf l = ref leaves[leaf];
        return (l.Layers & layerMask) != 0 && test.Enters(l.Min, l.Max, maxT, out _) ? visitor.Visit(l.Item!, maxT) : maxT;
    }

    /// <summary>Leaves whose boxes overlap <paramref name="b"/>; true when the visitor stopped the walk.</summary>
    [SkipLocalsInit]
    public bool Query<TVisitor>(Bounds b, uint layerMask, ref TVisitor visitor) where TVisitor : struct, ILeafBoxVisitor
    {
        if (root == None) return false;
        BoundsOf(root, out Vector3 rmin, out Vector3 rmax);
        if ((LayersOf(root) & layerMask) == 0 || !Overlaps(rmin, rmax, b)) return false;
        Span<int> stack = stackalloc int[StackSize];
        int top = 0;
        stack[top++] = root;
        while (top > 0)
        {
            int at = stack[--top];
            if (at < 0)
            {
                if (visitor.Visit(leaves[~at].Item!)) return true;
                continue;
            }
            ref Node n = ref nodes[at];
            if ((n.LeftLayers & layerMask) != 0 && Overlaps(n.LeftMin, n.LeftMax, b)) stack[top++] = n.Left;
            if ((n.RightLayers & layerMask) != 0 && Overlaps(n.RightMin, n.RightMax, b)) stack[top++] = n.Right;
        }
        return false;
    }

    static bool Overlaps(Vector3 min, Vector3 max, Bounds b) =>
        min.X <= b.Max.X && min.Y <= b.Max.Y && min.Z <= b.Max.Z && max.X >= b.Min.X && max.Y >= b.Min.Y && max.Z >= b.Min.Z;

    // ---- structure ------------------------------------------------------------------------------

    void BoundsOf(int child, out Vector3 min, out Vector3 max)
    {
        if (child < 0)
        {
            min = leaves[~child].Min;
            max = leaves[~child].Max;
            return;
        }
        ref Node n = ref nodes[child];
        min = Vector3.Min(n.LeftMin, n.RightMin);
        max = Vector3.Max(n.LeftMax, n.RightMax);
    }

    uint LayersOf(int child) => child < 0 ? leaves[~child].Layers : nodes[child].LeftLayers | nodes[child].RightLayers;
    int Height(int child) => child < 0 ? 0 : nodeHeight[child];
    int ParentOf(int child) => child < 0 ? leaves[~child].Parent : nodeParent[child];

    void SetParent(int child, int parent)
    {
        if (child < 0) leaves[~child].Parent = parent;
        else nodeParent[child] = parent;
    }

    /// <summary>Points one side of <paramref name="node"/> at <paramref name="child"/>, copying its box and layers.</summary>
    void SetChild(int node, bool right, int child)
    {
        BoundsOf(child, out Vector3 min, out Vector3 max);
        ref Node n = ref nodes[node];
        if (right)
        {
            n.Right = child;
            n.RightMin = min;
            n.RightMax = max;
            n.RightLayers = LayersOf(child);
        }
        else
        {
            n.Left = child;
            n.LeftMin = min;
            n.LeftMax = max;
            n.LeftLayers = LayersOf(child);
        }
        SetParent(child, node);
    }

    /// <summary>After <paramref name="child"/> changed: refresh the copies of it held by its ancestors.</summary>
    void RefitAbove(int child)
    {
        for (int parent = ParentOf(child); parent >= 0; child = parent, parent = nodeParent[parent])
        {
            SetChild(parent, nodes[parent].Right == child, child);
            nodeHeight[parent] = 1 + Math.Max(Height(nodes[parent].Left), Height(nodes[parent].Right));
        }
    }

    int AllocateNode()
    {
        int index;
        if (freeNode >= 0)
        {
            index = freeNode;
            freeNode = nodeParent[index];
        }
        else
        {
            if (nodeCount == nodes.Length)
            {
                Array.Resize(ref nodes, nodes.Length * 2);
                Array.Resize(ref nodeParent, nodes.Length);
                Array.Resize(ref nodeHeight, nodes.Length);
            }
            index = nodeCount++;
        }
        nodeParent[index] = -1;
        return index;
    }

    void ReleaseNode(int index)
    {
        nodeParent[index] = freeNode;
        freeNode = index;
    }

    void Attach(int leaf)
    {
        if (root == None)
        {
            root = leaf;
            SetParent(leaf, -1);
            return;
        }
        // Walk down towards the cheapest sibling by surface area.
        Vector3 lmin = leaves[~leaf].Min, lmax = leaves[~leaf].Max;
        int sibling = root;
        while (sibling >= 0)
        {
            ref Node n = ref nodes[sibling];
            Vector3 nmin = Vector3.Min(n.LeftMin, n.RightMin), nmax = Vector3.Max(n.LeftMax, n.RightMax);
            float area = Area(nmin, nmax);
            float combined = Area(Vector3.Min(nmin, lmin), Vector3.Max(nmax, lmax));
            float here = 2f * combined;
            float inherited = 2f * (combined - area);
            float costLeft = SideCost(n.LeftMin, n.LeftMax, n.Left < 0, lmin, lmax) + inherited;
            float costRight = SideCost(n.RightMin, n.RightMax, n.Right < 0, lmin, lmax) + inherited;
            if (here < costLeft && here < costRight) break;
            sibling = costLeft < costRight ? n.Left : n.Right;
        }

        int oldParent = ParentOf(sibling);
        bool wasRight = oldParent >= 0 && nodes[oldParent].Right == sibling;
        int parent = AllocateNode();
        SetChild(parent, false, sibling);
        SetChild(parent, true, leaf);
        nodeHeight[parent] = 1 + Height(sibling);
        if (oldParent < 0)
        {
            root = parent;
            nodeParent[parent] = -1;
        }
        else SetChild(oldParent, wasRight, parent);
        RefitAbove(parent);
    }

    static float SideCost(Vector3 min, Vector3 max, bool isLeaf, Vector3 lmin, Vector3 lmax)
    {
        float combined = Area(Vector3.Min(min, lmin), Vector3.Max(max, lmax));
        return isLeaf ? combined : combined - Area(min, max);
    }

    void Detach(int leaf)
    {
        if (leaf == root)
        {
            root = None;
            return;
        }
        int parent = ParentOf(leaf), grand = nodeParent[parent];
        int sibling = nodes[parent].Left == leaf ? nodes[parent].Right : nodes[parent].Left;
        if (grand < 0)
        {
            root = sibling;
            SetParent(sibling, -1);
        }
        else
        {
            SetChild(grand, nodes[grand].Right == parent, sibling);
            RefitAbove(sibling);
        }
        ReleaseNode(parent);
        SetParent(leaf, -1);
    }

    void Rebuild()
    {
        if (scratch.Length < LeafCount) scratch = new int[LeafCount * 2];
        int count = 0;
        for (int i = 0; i < leafCount; i++)
            if (leaves[i].Item != null) scratch[count++] = i;
        // Inner nodes are laid out afresh depth first, so a walk runs mostly forwards through memory.
        nodeCount = 0;
        freeNode = -1;
        if (nodes.Length < count)
        {
            nodes = new Node[count];
            nodeParent = new int[count];
            nodeHeight = new int[count];
        }
        root = count == 0 ? None : Build(scratch.AsSpan(0, count));
        if (root != None) SetParent(root, -1);
        insertsSinceBuild = 0;
        RebuildColumns(count);
    }

    void RebuildColumns(int count)
    {
        if (count < ColumnGridMinimum)
        {
            columns = null;
            return;
        }
        BoundsOf(root, out Vector3 min, out Vector3 max);
        columns ??= new ColumnGrid();
        columns.Reset(min, max, count);
        for (int i = 0; i < count; i++) columns.Add(scratch[i], leaves[scratch[i]].Min, leaves[scratch[i]].Max);
    }

    int Build(Span<int> span)
    {
        if (span.Length == 1) return ~span[0];
        Vector3 cmin = new(float.PositiveInfinity), cmax = new(float.NegativeInfinity);
        Vector3 bmin = cmin, bmax = cmax;
        int largest = 0;
        float largestArea = -1f;
        for (int i = 0; i < span.Length; i++)
        {
            ref Leaf leaf = ref leaves[span[i]];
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
            (span[0], span[largest]) = (span[largest], span[0]);
            half = 1;
        }
        else
        {
            Vector3 extent = cmax - cmin;
            int axis = extent.X >= extent.Y && extent.X >= extent.Z ? 0 : extent.Y >= extent.Z ? 1 : 2;
            span.Sort(new CentreOrder(leaves, axis));
            half = span.Length / 2;
        }
        int node = AllocateNode();
        int left = Build(span[..half]), right = Build(span[half..]);
        SetChild(node, false, left);
        SetChild(node, true, right);
        nodeHeight[node] = 1 + Math.Max(Height(left), Height(right));
        return node;
    }

    readonly struct CentreOrder(Leaf[] leaves, int axis) : IComparer<int>
    {
        public int Compare(int a, int b) => (leaves[a].Min[axis] + leaves[a].Max[axis]).CompareTo(leaves[b].Min[axis] + leaves[b].Max[axis]);
    }

    static float Area(Vector3 min, Vector3 max)
    {
        Vector3 e = max - min;
        return e.X * e.Y + e.Y * e.Z + e.Z * e.X;
    }
}
