/*
 * Checks the path search over the walkable grid: its step costs, the heap that orders open nodes,
 * and the paths it returns. GridWorld builds a small square ground, to which tests add walls by
 * cell index. Walls have to be in place before Grid.Init, which works out the nodes the search
 * then uses. FindPath comes in two forms, one that returns a new list and one that fills the
 * caller's list and reports success.
 */
using System.Numerics;
using Nerith.Game.Enemies;
using Nerith.Tests.Shared;

namespace Nerith.Game.Tests.Enemies;

public sealed class AstarTests
{
    static Node At(int x, int y) => new(true, new Vector3(x, 0f, y), x, y);

    /// <summary>
    /// The cost takes as many diagonal steps as the shorter side allows and goes straight for the
    /// rest. From (5, 5) to (2, 1) the sides are 3 and 4, so it is 3 * 14 + 1 * 10 = 52. Both
    /// directions must cost the same.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 3, 0, 30)]
    [InlineData(0, 0, 1, 1, 14)]
    [InlineData(0, 0, 3, 1, 34)]
    [InlineData(5, 5, 2, 1, 52)]
    public void Straight_steps_cost_10_and_diagonal_ones_14(int ax, int ay, int bx, int by, int cost)
    {
        Assert.Equal(cost, AstarPathfinding.GetDistance(At(ax, ay), At(bx, by)));
        Assert.Equal(cost, AstarPathfinding.GetDistance(At(bx, by), At(ax, ay)));
    }

    [Fact]
    public void The_heap_gives_lowest_f_first_then_lowest_h_and_follows_updates()
    {
        var heap = new Heap<Node>(8);
        Node[] nodes = [At(0, 0), At(1, 0), At(2, 0), At(3, 0), At(4, 0)];
        (int g, int h)[] costs = [(30, 10), (20, 20), (10, 30), (5, 50), (0, 60)];
        for (int i = 0; i < nodes.Length; i++)
        {
            (nodes[i].gCost, nodes[i].hCost) = costs[i];
            heap.Add(nodes[i]);
        }
        Assert.All(nodes, n => Assert.True(heap.Contains(n)));
        // Equal f of 40: the lower h wins.
        Assert.Same(nodes[0], heap.RemoveFirst());
        Assert.Same(nodes[1], heap.RemoveFirst());
        // The cost changes while the node is in the heap, so UpdateItem has to be called to
        // restore the order. Its f drops from 60 to 20, which puts the last node ahead of node 2
        // with 40.
        nodes[4].gCost = -40;
        heap.UpdateItem(nodes[4]);
        Assert.Same(nodes[4], heap.RemoveFirst());
        Assert.Same(nodes[2], heap.RemoveFirst());
        Assert.Equal(1, heap.Count);
        Assert.False(heap.Contains(nodes[0]), "a removed node still counts as a member");
    }

    [Fact]
    public void A_cleared_heap_does_not_take_its_leftover_slots_for_members()
    {
        var heap = new Heap<Node>(4);
        Node a = At(0, 0), b = At(1, 0);
        heap.Add(a);
        heap.Add(b);
        heap.Clear();
        Assert.False(heap.Contains(a));
        Assert.False(heap.Contains(b));
        // With b back in, the heap holds one node again, so a place remembered from before Clear
        // could look valid. Node a must still not count as a member.
        heap.Add(b);
        Assert.True(heap.Contains(b));
        Assert.False(heap.Contains(a));
    }

    [Fact]
    public void A_path_leaves_out_the_start_ends_on_the_target_cell_and_goes_round_a_wall()
    {
        var world = new GridWorld();
        // The wall fills column 5 from row 0 to row 7, so the first way past it is cell (5, 8),
        // which the path must contain.
        world.Wall(5, 0, 7);
        world.Grid.Init();
        // The offset keeps the target inside its cell but off the centre. The path must end at the
        // cell's centre and not at this exact point.
        Vector3 start = world.CellCentre(2, 2), target = world.CellCentre(8, 2) + new Vector3(0.3f, 0f, -0.2f);
        List<Vector3> path = world.Search.FindPath(start, target);
        Assert.NotEmpty(path);
        Assert.NotEqual(world.Cell(2, 2).worldPosition, path[0]);
        Assert.Equal(world.Cell(8, 2).worldPosition, path[^1]);
        Assert.Contains(path, p => Vector3.Distance(p, world.Cell(5, 8).worldPosition) < 0.01f);
        foreach (Vector3 p in path) Assert.True(world.Grid.GetNodeFromWorldPoint(p)!.walkable);
        // The search also leaves its result on the grid, and the two must have the same length.
        Assert.Equal(world.Grid.path.Count, path.Count);
    }

    public static TheoryData<string> Empty => new() { "same cell", "unwalkable target", "walled in", "no start" };

    [Theory]
    [MemberData(nameof(Empty))]
    public void Searches_that_cannot_succeed_give_an_empty_path(string why)
    {
        var world = new GridWorld(10f, 0.5f, ground: why != "no start");
        Vector3 start = world.CellCentre(1, 1), target = world.CellCentre(8, 8);
        switch (why)
        {
            case "same cell": target = start + new Vector3(0.05f, 0f, -0.05f); break;
            case "unwalkable target": world.Obstacle(target with { Y = 0.2f }, new Vector3(0.9f, 2f, 0.9f)); break;
            case "walled in":
                // The row at 6 and the column at 6 close off the corner cells 7 to 9 together with
                // the grid's edge. The target is walkable there but cannot be reached.
                for (int x = 6; x <= 9; x++) world.Wall(x, 6, 6);
                world.Wall(6, 7, 9);
                break;
            case "no start":
                // Ground under the target's half only: the start's cell has no node.
                world.Slab("Ground", new Vector3(2.5f, 0f, 0f), 0f, new Vector3(5f, 1f, 40f));
                break;
        }
        world.Grid.Init();
        // The list starts with a leftover point, so the check for an empty list proves that a
        // failed search clears what the caller passed in.
        var path = new List<Vector3> { Vector3.One };
        Assert.False(world.Search.FindPath(start, target, path));
        Assert.Empty(path);
    }

    [Fact]
    public void Searches_reuse_their_buffers_and_give_the_same_path_each_time()
    {
        var world = new GridWorld(20f, 0.5f);
        world.Wall(10, 0, 15);
        world.Grid.Init();
        Vector3 a = world.CellCentre(1, 3), b = world.CellCentre(18, 4);
        var first = new List<Vector3>();
        var again = new List<Vector3>();
        Assert.True(world.Search.FindPath(a, b, first));
        // A search the other way between them leaves its costs and marks behind.
        world.Search.FindPath(b, world.CellCentre(2, 17), new List<Vector3>());
        Assert.True(world.Search.FindPath(a, b, again));
        Assert.Equal(first, again);

        // The list already has room for this path from the search before, so the twenty repeats
        // must report no allocation. A buffer created anew inside FindPath would show up here.
        Assert.Equal(0, SteadyAllocation.Quietest(() => { for (int i = 0; i < 20; i++) world.Search.FindPath(a, b, again); }));
    }

    [Fact]
    public void A_search_gives_up_after_its_expansion_bound()
    {
        var world = new GridWorld(20f, 0.5f);
        world.Grid.Init();
        Vector3 a = world.CellCentre(0, 0), b = world.CellCentre(19, 19);
        // The grid has 20 by 20 cells and the corners are 19 diagonal steps apart, so 10
        // expansions cannot reach the target. The later bound of 400 equals the number of cells,
        // enough to expand each one once.
        world.Search.maxExpansions = 10;
        Assert.False(world.Search.FindPath(a, b, new List<Vector3>()));
        world.Search.maxExpansions = 400;
        Assert.True(world.Search.FindPath(a, b, new List<Vector3>()));
    }
}
