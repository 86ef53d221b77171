using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Physics;
using Nerith.Game.Enemies;

namespace Nerith.Game.Tests.Enemies;

/// <summary>
/// A bare runtime with a flat ground slab (top at y = 0) and a path grid over it: ground on layer 8,
/// rocks on layer 11, arches on layer 13, as the world lays them out.
/// </summary>
internal sealed class GridWorld
{
    public const int GroundLayer = 8;
    public const int RockLayer = 11;
    public const int ArchLayer = 13;
    public const int GroundMask = 1 << GroundLayer;
    public const int ObstacleMask = (1 << RockLayer) | (1 << ArchLayer);

    public readonly Runtime Runtime = new(new RuntimeOptions { Seed = 1, RethrowErrors = true });
    public readonly SceneObject Root;
    public readonly SceneObject GridObject;
    public readonly Grid Grid;
    public readonly AstarPathfinding Search;

    public GridWorld(float size = 10f, float nodeRadius = 0.5f, bool ground = true, Vector3? gridAt = null)
    {
        Root = Runtime.CreateObject("World");
        if (ground) Slab("Ground", Vector3.Zero, 0f, new Vector3(size * 4f, 1f, size * 4f));
        GridObject = Runtime.CreateObject("AstarManager", Root.Transform);
        GridObject.Tag = "AstarManager";
        GridObject.Transform.LocalPosition = gridAt ?? Vector3.Zero;
        Grid = GridObject.AddComponent<Grid>();
        Grid.gridWorldSize = new Vector2(size, size);
        Grid.nodeRadius = nodeRadius;
        Grid.terrainMask = GroundMask | ObstacleMask;
        Grid.combinedObstacleMask = ObstacleMask;
        Grid.mask1 = GroundMask;
        Grid.mask2 = ObstacleMask;
        Search = GridObject.AddComponent<AstarPathfinding>();
    }

    /// <summary>A ground slab 1 thick whose top passes through <paramref name="top"/>, tilted about x by <paramref name="tilt"/> degrees.</summary>
    public SceneObject Slab(string tag, Vector3 top, float tilt, Vector3 size)
    {
        SceneObject slab = Runtime.CreateObject("Slab", Root.Transform);
        slab.Tag = tag;
        slab.Layer = GroundLayer;
        slab.Transform.LocalEulerAngles = new Vector3(tilt, 0f, 0f);
        slab.Transform.Position = top - slab.Transform.Up * (size.Y * 0.5f);
        slab.AddComponent<BoxCollider>().Size = size;
        return slab;
    }

    /// <summary>An obstacle box with its centre at <paramref name="centre"/>.</summary>
    public SceneObject Obstacle(Vector3 centre, Vector3 size, int layer = RockLayer)
    {
        SceneObject rock = Runtime.CreateObject("Rock", Root.Transform);
        rock.Tag = "Obstacle";
        rock.Layer = layer;
        rock.Transform.Position = centre;
        rock.AddComponent<BoxCollider>().Size = size;
        return rock;
    }

    /// <summary>A wall of rocks along a column of cells, from row <paramref name="fromRow"/> to <paramref name="toRow"/>.</summary>
    public void Wall(int column, int fromRow, int toRow)
    {
        for (int row = fromRow; row <= toRow; row++) Obstacle(CellCentre(column, row) with { Y = 0.2f }, new Vector3(0.9f, 2f, 0.9f));
    }

    public Vector3 CellCentre(int x, int y)
    {
        float d = Grid.nodeRadius * 2f;
        Vector3 at = GridObject.Transform.LocalPosition;
        return new Vector3(at.X - Grid.gridWorldSize.X / 2f + x * d + Grid.nodeRadius, 0f, at.Z - Grid.gridWorldSize.Y / 2f + y * d + Grid.nodeRadius);
    }

    public Node Cell(int x, int y) => Grid.grid[x, y] ?? throw new InvalidOperationException($"cell {x},{y} has no node");
}
