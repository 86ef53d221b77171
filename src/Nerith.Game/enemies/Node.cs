using System.Numerics;

namespace Nerith.Game.Enemies;

/// <summary>One cell of the path grid: where its ground is, whether it can be travelled, and the search's bookkeeping.</summary>
public sealed class Node : IHeapItem<Node>
{
    public bool walkable;
    /// <summary>Cell centre in x and z, ground height in y, in the world root's frame.</summary>
    public Vector3 worldPosition;
    public int gridX;
    public int gridY;
    public int gCost;
    public int hCost;
    public Node? parent;
    public int heapIndex;
    /// <summary>The search that last closed this node; a new search number opens every node again without a pass over them.</summary>
    internal int closedBy;

    public Node(bool Walkable, Vector3 WorldPosition, int GridX, int GridY)
    {
        walkable = Walkable;
        worldPosition = WorldPosition;
        gridX = GridX;
        gridY = GridY;
    }

    public int fCost => gCost + hCost;

    public int HeapIndex
    {
        get => heapIndex;
        set => heapIndex = value;
    }

    /// <summary>Lower f (then lower h) counts as greater: the heap keeps the greatest at its root.</summary>
    public int CompareTo(Node? nodeToCompare)
    {
        if (nodeToCompare == null) return 1;
        int compare = fCost.CompareTo(nodeToCompare.fCost);
        if (compare == 0) compare = hCost.CompareTo(nodeToCompare.hCost);
        return -compare;
    }
}
