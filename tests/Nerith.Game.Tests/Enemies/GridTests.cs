/*
 * Checks how the path grid turns ground, slopes, rocks and arches into nodes, and how it finds
 * nodes and neighbours again. A test lays out its colliders in a GridWorld, calls Grid.Init and
 * only then reads cells, because the build samples what is there at that moment. Unless a test
 * asks otherwise, the world is 10 units wide with a radius of 0.5, which gives columns and rows 0
 * to 9 with centres from -4.5 to 4.5.
 */
using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Game.Enemies;

namespace Nerith.Game.Tests.Enemies;

public sealed class GridTests
{
    [Theory]
    [InlineData(10f, 0.5f, 10)]
    [InlineData(10f, 0.4f, 12)]   // 12.5 columns: the half goes to the even neighbour
    [InlineData(10.8f, 0.4f, 14)] // 13.5 goes up to 14
    [InlineData(10f, 0f, 0)]
    [InlineData(-4f, 0.5f, 0)]
    public void The_cell_count_is_the_extent_over_the_diameter_rounded_half_to_even(float extent, float radius, int cells)
    {
        // SizeOf takes the diameter, hence the doubling. A zero diameter and a negative extent
        // must both give 0 cells, not an overflowing or negative count.
        Assert.Equal(cells, Grid.SizeOf(extent, radius * 2f));
    }

    [Fact]
    public void A_built_grid_has_a_node_per_cell_at_the_cell_centre_just_above_the_ground()
    {
        var world = new GridWorld(10f, 0.4f);
        world.Grid.Init();
        Assert.Equal(12, world.Grid.gridSizeX);
        Assert.Equal(144, world.Grid.MaxSize);
        Assert.Equal(144, world.Grid.allNodes.Count);
        Node corner = world.Cell(0, 0);
        // Cells are laid from the low edge: -5 + 0.4 = -4.6. Twelve cells of 0.8 cover only 9.6 of
        // the 10 units, and the rest is left over at the far side.
        Assert.Equal(new Vector3(-4.6f, 0.1f, -4.6f), corner.worldPosition, new Vector3Comparer(1e-4f));
        Assert.Equal((0, 0), (corner.gridX, corner.gridY));
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(30f, true)]
    [InlineData(31f, false)]
    [InlineData(45f, false)]
    public void Ground_up_to_30_degrees_is_walkable_and_steeper_ground_keeps_an_unwalkable_node(float tilt, bool walkable)
    {
        var world = new GridWorld(10f, 0.5f, ground: false);
        world.Slab("Ground", Vector3.Zero, tilt, new Vector3(40f, 1f, 40f));
        world.Grid.Init();
        Node middle = world.Cell(5, 5);
        Assert.Equal(walkable, middle.walkable);
        // Steep cells stay in the array, since Cell would throw on an empty one, but they are left
        // out of allNodes.
        Assert.Equal(walkable ? 100 : 0, world.Grid.allNodes.Count);
    }

    /// <summary>
    /// The neighbour's centre is 1 away and its sphere reaches 0.5 towards the rock. A size of 0.96
    /// has a half width of 0.48 and would miss it, but grown by 7 % it is 0.51 and touches; 0.8
    /// grows only to 0.43.
    /// </summary>
    [Theory]
    [InlineData(0.8f, true)]
    [InlineData(0.96f, false)] // clear of the neighbour's sphere only until obstacles grow by 7 % for the build
    [InlineData(1.3f, false)]
    public void A_rock_blocks_its_cell_and_any_neighbour_whose_sphere_it_reaches(float rockSize, bool neighbourWalkable)
    {
        var world = new GridWorld();
        SceneObject rock = world.Obstacle(world.CellCentre(5, 5) with { Y = 0f }, new Vector3(rockSize, 2f, rockSize));
        world.Grid.Init();
        Assert.False(world.Cell(5, 5).walkable);
        Assert.Equal(neighbourWalkable, world.Cell(6, 5).walkable);
        Assert.True(world.Cell(8, 5).walkable);
        // The growth is only for the build.
        Assert.Equal(Vector3.One, rock.Transform.LocalScale, new Vector3Comparer(1e-5f));
    }

    [Theory]
    [InlineData(35f, false)]
    [InlineData(36f, true)]
    public void Under_an_arch_the_ground_counts_only_with_more_than_35_units_of_room(float clearance, bool walkable)
    {
        var world = new GridWorld();
        // The arch is grown 7 % about its centre for the build, so its underside is set from the grown size.
        const float Thickness = 2f;
        float grown = Thickness * 1.07f;
        // For a clearance of 35 the centre is at 36.07 and half the grown thickness is 1.07, which
        // puts the underside at exactly 35.
        world.Obstacle(world.CellCentre(5, 5) with { Y = clearance + grown / 2f }, new Vector3(0.3f, Thickness, 0.3f), GridWorld.ArchLayer);
        world.Grid.Init();
        Node under = world.Cell(5, 5);
        Assert.Equal(walkable, under.walkable);
        // The node lies on the ground, not on top of the arch, whether or not there is room to
        // pass.
        Assert.Equal(0f, under.worldPosition.Y, 3);
    }

    [Fact]
    public void Cells_without_ground_have_no_node()
    {
        var world = new GridWorld(10f, 0.5f, ground: false);
        // This slab covers x from -5 to 0 only, so column 0 has ground and column 9 has none.
        world.Slab("Ground", new Vector3(-2.5f, 0f, 0f), 0f, new Vector3(5f, 1f, 40f));
        world.Grid.Init();
        Assert.NotNull(world.Grid.grid[0, 5]);
        Assert.Null(world.Grid.grid[9, 5]);
        // A lookup over a hole gives null and does not fall back to the nearest cell that has a
        // node.
        Assert.Null(world.Grid.GetNodeFromWorldPoint(new Vector3(4.5f, 0f, 0f)));
    }

    /// <summary>
    /// The position becomes a fraction of the extent, clamped to 0 to 1 and multiplied by 9: x =
    /// 0.6 gives 0.56 × 9 = 5.04, so column 5, and z = 3 gives 7.2, so row 7.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 4, 4)]    // 0.5 × 9 = 4.5 goes to the even 4
    [InlineData(0.6f, 0f, 5, 4)]
    [InlineData(-4.5f, -4.5f, 0, 0)]
    [InlineData(400f, 3f, 9, 7)]
    [InlineData(-400f, -900f, 0, 0)]
    public void A_lookup_takes_the_nearest_cell_and_clamps_beyond_the_edge(float x, float z, int column, int row)
    {
        var world = new GridWorld();
        world.Grid.Init();
        // The height of 123 plays no part in the lookup.
        Node? node = world.Grid.GetNodeFromWorldPoint(new Vector3(x, 123f, z));
        Assert.NotNull(node);
        Assert.Equal((column, row), (node!.gridX, node.gridY));
    }

    [Fact]
    public void A_grid_away_from_the_origin_finds_each_node_at_its_own_position_even_after_the_world_has_moved()
    {
        var world = new GridWorld(10f, 0.5f, gridAt: new Vector3(30f, 0f, -20f));
        world.Slab("Ground", new Vector3(30f, 0f, -20f), 0f, new Vector3(40f, 1f, 40f));
        world.Grid.Init();
        // The root moves after the build and Init is not called again, so node positions and
        // lookups must still agree on where the grid is.
        world.Root.Transform.Position += new Vector3(-700f, 0f, 250f);
        foreach (Node node in world.Grid.allNodes) Assert.Same(node, world.Grid.GetNodeFromWorldPoint(node.worldPosition));
    }

    [Fact]
    public void Neighbours_are_listed_columns_outer_rows_inner_and_stop_at_the_border()
    {
        var world = new GridWorld();
        world.Grid.Init();
        List<Node?> around = world.Grid.GetNeighbours(world.Cell(4, 4));
        // The cell itself is left out, and the order is checked as well as the content. A corner
        // cell has only three neighbours.
        Assert.Equal([(3, 3), (3, 4), (3, 5), (4, 3), (4, 5), (5, 3), (5, 4), (5, 5)], around.Select(n => (n!.gridX, n.gridY)));
        Assert.Equal(3, world.Grid.GetNeighbours(world.Cell(0, 0)).Count);
    }

    [Fact]
    public void A_grid_of_no_cells_is_logged_and_finds_nothing()
    {
        var world = new GridWorld(10f, 0f);
        world.Grid.Init();
        Assert.Equal(0, world.Grid.MaxSize);
        Assert.Null(world.Grid.GetNodeFromWorldPoint(Vector3.Zero));
        // With no cells a search returns an empty path; it does not throw or return null.
        Assert.Empty(world.Search.FindPath(Vector3.Zero, Vector3.One));
    }
}

/// <summary>
/// Compares vectors by distance, for assertions only. Closeness has no matching hash, so every
/// vector gets the same one, which keeps the rule that equal values share a hash.
/// </summary>
internal sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
    public int GetHashCode(Vector3 v) => 0;
}
