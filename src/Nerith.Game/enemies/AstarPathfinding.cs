using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Diagnostics;

namespace Nerith.Game.Enemies;

/// <summary>
/// A* over the grid on the same object. The open heap and the closed marks are kept from search to
/// search, and one search expands at most <see cref="maxExpansions"/> nodes, so a target that cannot be
/// reached costs a bounded amount however often it is asked for.
/// </summary>
public sealed class AstarPathfinding : Behaviour
{
    public Grid? grid;
    /// <summary>Most nodes one search closes before it gives up; 0 or less leaves it unbounded.</summary>
    public int maxExpansions = 8000;

    Heap<Node>? openSet;
    int searchNumber;

    protected override void OnCreate() => grid ??= GetComponent<Grid>();

    /// <summary>The path's node positions from the first step after the start to the target's node, in a new list.</summary>
    public List<Vector3> FindPath(Vector3 startPos, Vector3 targetPos)
    {
        var result = new List<Vector3>();
        FindPath(startPos, targetPos, result);
        return result;
    }

    /// <summary>
    /// Fills <paramref name="result"/> with the path (cleared first); empty when there is none, when start
    /// and target share a cell, or when the start has no node. Returns whether a path was found.
    /// </summary>
    public bool FindPath(Vector3 startPos, Vector3 targetPos, List<Vector3> result)
    {
        result.Clear();
        if (grid == null || !grid.Built) return false;
        Node? startNode = grid.GetNodeFromWorldPoint(startPos);
        Node? targetNode = grid.GetNodeFromWorldPoint(targetPos);
        // Without a start there is nothing to search from; an unwalkable target is never reached.
        if (startNode == null || targetNode == null || !targetNode.walkable) return false;

        Heap<Node> open = OpenSet(grid);
        open.Clear();
        int search = NextSearch(grid);
        startNode.gCost = 0;
        startNode.hCost = GetDistance(startNode, targetNode);
        startNode.parent = null;
        open.Add(startNode);
        int expanded = 0;
        bool warnedNull = false;
        while (open.Count > 0)
        {
            Node current = open.RemoveFirst();
            current.closedBy = search;
            if (current == targetNode) return RetracePath(startNode, targetNode, result);
            if (maxExpansions > 0 && ++expanded >= maxExpansions) return false;

            List<Node?> neighbours = grid.GetNeighbours(current);
            for (int i = 0; i < neighbours.Count; i++)
            {
                Node? neighbour = neighbours[i];
                if (neighbour == null)
                {
                    if (!warnedNull) Log.Warning("null neighbour");
                    warnedNull = true;
                    continue;
                }
                if (!neighbour.walkable || neighbour.closedBy == search) continue;
                int newCost = current.gCost + GetDistance(current, neighbour);
                bool waiting = open.Contains(neighbour);
                if (newCost >= neighbour.gCost && waiting) continue;
                neighbour.gCost = newCost;
                neighbour.hCost = GetDistance(neighbour, targetNode);
                neighbour.parent = current;
                if (waiting) open.UpdateItem(neighbour);
                else open.Add(neighbour);
            }
        }
        return false;
    }

    Heap<Node> OpenSet(Grid g)
    {
        if (openSet == null || openSet.Capacity != g.MaxSize) openSet = new Heap<Node>(g.MaxSize);
        return openSet;
    }

    /// <summary>A fresh search number; on the rare wrap every node's mark is cleared so none reads as closed.</summary>
    int NextSearch(Grid g)
    {
        if (++searchNumber == int.MaxValue)
        {
            searchNumber = 1;
            foreach (Node? node in g.grid) if (node != null) node.closedBy = 0;
        }
        return searchNumber;
    }

    /// <summary>A straight step costs 10, a diagonal one 14.</summary>
    public static int GetDistance(Node nodeA, Node nodeB)
    {
        int dx = Math.Abs(nodeA.gridX - nodeB.gridX);
        int dy = Math.Abs(nodeA.gridY - nodeB.gridY);
        return dx > dy ? 14 * dy + 10 * (dx - dy) : 14 * dx + 10 * (dy - dx);
    }

    bool RetracePath(Node startNode, Node endNode, List<Vector3> result)
    {
        List<Node> nodes = grid!.path;
        nodes.Clear();
        Node current = endNode;
        while (current != startNode && current.parent != null)
        {
            nodes.Add(current);
            current = current.parent;
        }
        nodes.Reverse();
        for (int i = 0; i < nodes.Count; i++) result.Add(nodes[i].worldPosition);
        return nodes.Count > 0;
    }
}
