/*
 * Answers ray, crossing-count and box queries over a fixed set of triangles by walking a binary
 * tree of bounding boxes. The constructor builds the tree recursively, sorting the triangle array
 * in place so that each leaf covers one contiguous run, and stores the nodes parent first with the
 * root at index 0. The queries walk those nodes with a small explicit stack, skip boxes that fail
 * their test and look at triangles only in leaves. Raycast and Crossings stay in the mesh's frame,
 * while Query takes a local box and hands out world-space triangles.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Nerith.Engine.Physics;

/// <summary>A bounding-volume tree over a mesh's triangles in the mesh's own frame, built once.</summary>
internal sealed class TriangleTree
{
    struct Node
    {
        public Vector3 Min, Max;
        // A leaf holds triangles [Start, Start + Count); an inner node has its left child next to it.
        public int Start, Count, Right;
    }

    const int LeafSize = 4;
    /// <summary>
    /// Enough for any array length: each split halves the count, so the depth stays near 30, and a
    /// walk pops one node before pushing two, so it gains at most one entry per level.
    /// </summary>
    const int StackSize = 64;

    readonly Triangle[] triangles;
    readonly Node[] nodes;
    int nodeCount;

    /// <summary>Takes ownership of <paramref name="triangles"/> and reorders it.</summary>
    public TriangleTree(Triangle[] triangles)
    {
        this.triangles = triangles;
        // Leaves are never empty, so n triangles need at most 2n − 1 nodes. An empty mesh leaves
        // nodeCount at 0, which each query checks before touching the root.
        nodes = new Node[Math.Max(1, 2 * triangles.Length)];
        if (triangles.Length > 0) Build(0, triangles.Length);
    }

    public int Count => triangles.Length;
    public Bounds Bounds => nodeCount == 0 ? default : new Bounds(nodes[0].Min, nodes[0].Max);
    public Triangle this[int index] => triangles[index];

    int Build(int start, int count)
    {
        // The index is claimed before recursing, so a parent always precedes its children.
        int index = nodeCount++;
        Vector3 min = new(float.PositiveInfinity), max = new(float.NegativeInfinity);
        Vector3 cmin = min, cmax = max;
        for (int i = start; i < start + count; i++)
        {
            Bounds b = triangles[i].Bounds;
            min = Vector3.Min(min, b.Min);
            max = Vector3.Max(max, b.Max);
            // Box centres only pick the split axis; the sort below uses the corners.
            Vector3 c = b.Center;
            cmin = Vector3.Min(cmin, c);
            cmax = Vector3.Max(cmax, c);
        }
        nodes[index].Min = min;
        nodes[index].Max = max;
        if (count <= LeafSize)
        {
            // Count is set only here. Inner nodes keep 0, which is how the walks tell them from
            // leaves.
            nodes[index].Start = start;
            nodes[index].Count = count;
            return index;
        }
        Vector3 extent = cmax - cmin;
        int axis = extent.X >= extent.Y && extent.X >= extent.Z ? 0 : extent.Y >= extent.Z ? 1 : 2;
        triangles.AsSpan(start, count).Sort(new CentreOrder(axis));
        // Splitting by count, not position, ends the recursion even when all centres coincide. Ten
        // triangles become 5 and 5, then each 5 becomes leaves of 2 and 3.
        int half = count / 2;
        // The left half must be built first: it takes the next free index, index + 1, where the
        // walks expect it, so only the right child's index is stored.
        Build(start, half);
        nodes[index].Right = Build(start + half, count - half);
        return index;
    }

    readonly struct CentreOrder(int axis) : IComparer<Triangle>
    {
        public int Compare(Triangle a, Triangle b) => Key(a).CompareTo(Key(b));
        /// <summary>
        /// Three times the centroid's coordinate; the common factor does not affect the order.
        /// </summary>
        float Key(in Triangle t) => t.A[axis] + t.B[axis] + t.C[axis];
    }

    /// <summary>Nearest front-face hit of o + d·t, t in [0, maxT].</summary>
    [SkipLocalsInit]
    public bool Raycast(Vector3 o, Vector3 d, float maxT, out float t, out int triangle)
    {
        // Holds the nearest hit so far and serves as the limit for later tests. On a miss it stays
        // at maxT and triangle at -1.
        t = maxT;
        triangle = -1;
        if (nodeCount == 0) return false;
        Vector3 inv = RayTests.SafeInverse(d);
        if (!RayTests.Slab(o, inv, nodes[0].Min, nodes[0].Max, t, out float rootEnter)) return false;
        Span<int> stack = stackalloc int[StackSize];
        Span<float> enter = stackalloc float[StackSize];
        int top = 0;
        stack[top] = 0;
        enter[top++] = rootEnter;
        while (top > 0)
        {
            top--;
            // A hit found after this node was pushed may now lie nearer than its box, so the
            // stored entry distance is checked again.
            if (enter[top] > t) continue;
            int index = stack[top];
            ref Node n = ref nodes[index];
            if (n.Count > 0)
            {
                for (int i = n.Start; i < n.Start + n.Count; i++)
                {
                    if (RayTests.Triangle(o, d, triangles[i], t, frontOnly: true, out float ti))
                    {
                        t = ti;
                        // This indexes the reordered array, so look it up through this class's
                        // indexer and not in the order the triangles were supplied.
                        triangle = i;
                    }
                }
                continue;
            }
            int left = index + 1, right = n.Right;
            float tl = 0f, tr = 0f;
            bool hitL = RayTests.Slab(o, inv, nodes[left].Min, nodes[left].Max, t, out tl);
            bool hitR = RayTests.Slab(o, inv, nodes[right].Min, nodes[right].Max, t, out tr);
            // Far child first on the stack, so the near one is walked first and can cut the far one short.
            if (hitL && hitR && tl > tr)
            {
                Push(stack, enter, ref top, left, tl);
                Push(stack, enter, ref top, right, tr);
            }
            else
            {
                if (hitR) Push(stack, enter, ref top, right, tr);
                if (hitL) Push(stack, enter, ref top, left, tl);
            }
        }
        return triangle >= 0;
    }

    static void Push(Span<int> stack, Span<float> enter, ref int top, int node, float t)
    {
        stack[top] = node;
        enter[top++] = t;
    }

    /// <summary>How many times the whole line o + d·t, t ≥ 0, crosses the surface, either face.</summary>
    [SkipLocalsInit]
    public int Crossings(Vector3 o, Vector3 d)
    {
        if (nodeCount == 0) return 0;
        Vector3 inv = RayTests.SafeInverse(d);
        Span<int> stack = stackalloc int[StackSize];
        int top = 0, count = 0;
        stack[top++] = 0;
        while (top > 0)
        {
            int index = stack[--top];
            ref Node n = ref nodes[index];
            // With no nearest hit to look for, the limit stays infinite and the order of the
            // children does not matter.
            if (!RayTests.Slab(o, inv, n.Min, n.Max, float.PositiveInfinity, out _)) continue;
            if (n.Count > 0)
            {
                for (int i = n.Start; i < n.Start + n.Count; i++)
                    if (RayTests.Triangle(o, d, triangles[i], float.PositiveInfinity, frontOnly: false, out _)) count++;
                continue;
            }
            stack[top++] = index + 1;
            stack[top++] = n.Right;
        }
        return count;
    }

    /// <summary>Triangles whose boxes overlap <paramref name="local"/>, handed over in world space.</summary>
    [SkipLocalsInit]
    public bool Query<TVisitor>(Bounds local, in Matrix4x4 toWorld, bool mirrored, ref TVisitor visitor) where TVisitor : struct, ITriangleVisitor
    {
        if (nodeCount == 0) return false;
        Span<int> stack = stackalloc int[StackSize];
        int top = 0;
        stack[top++] = 0;
        while (top > 0)
        {
            int index = stack[--top];
            ref Node n = ref nodes[index];
            // The comparisons are strict, so boxes that merely touch still count as overlapping.
            if (n.Min.X > local.Max.X || n.Min.Y > local.Max.Y || n.Min.Z > local.Max.Z || n.Max.X < local.Min.X || n.Max.Y < local.Min.Y || n.Max.Z < local.Min.Z) continue;
            if (n.Count > 0)
            {
                for (int i = n.Start; i < n.Start + n.Count; i++)
                {
                    Triangle w = triangles[i].Transformed(toWorld);
                    // A mirroring transform turns the winding over; swap back so the front stays outside.
                    if (mirrored) w = new Triangle(w.A, w.C, w.B);
                    // A visitor returning true ends the whole walk, and Query passes that on;
                    // false means that the walk ran to its end.
                    if (visitor.Visit(w)) return true;
                }
                continue;
            }
            stack[top++] = index + 1;
            stack[top++] = n.Right;
        }
        return false;
    }
}
