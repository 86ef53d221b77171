using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Diagnostics;
using Nerith.Engine.Maths;
using Nerith.Engine.Physics;

namespace Nerith.Game.Enemies;

/// <summary>
/// The square grid the drones find their way on, laid over the playing area and built once by probing the
/// ground with rays: each cell gets a node with its ground height and whether it can be travelled. Node
/// positions are kept in the frame of the grid object's parent (the world root), so the floating origin
/// never invalidates them; lookups take positions in that frame.
/// </summary>
public sealed class Grid : Behaviour
{
    public const string ObstacleTag = "Obstacle";
    public const string GroundTag = "Ground";
    const float ProbeHeight = 3000f;
    const float ProbeLength = 6000f;
    const float MaxSlope = 30f;
    /// <summary>An exact 30° face must still count as walkable despite rounding in its normal.</summary>
    const float SlopeTolerance = 1e-3f;
    const float InsideProbeDepth = 2000f;

    public Vector2 gridWorldSize;
    public int terrainMask;
    public int combinedObstacleMask = (1 << 11) | (1 << 13);
    public int mask1;
    public int mask2;
    public float nodeRadius = 1f;
    public Node?[,] grid = new Node?[0, 0];
    public readonly List<Node> allNodes = new();
    public float nodeDiameter;
    public int gridSizeX;
    public int gridSizeY;
    public float groundClearing = 35f;
    public float obstacleScaleValue = 7f;
    public bool showDebugVisuals = true;
    /// <summary>Nodes of the last path found.</summary>
    public readonly List<Node> path = new();

    /// <summary>The grid's centre in its parent's frame when it was built; lookups measure from it.</summary>
    public Vector3 Centre { get; private set; }

    public int MaxSize => gridSizeX * gridSizeY;

    /// <summary>A generous length for one path: across the grid and back along both sides.</summary>
    public int MaxPathLength => 2 * (gridSizeX + gridSizeY);

    public bool Built { get; private set; }

    readonly List<Node?> neighbours = new(8);
    readonly List<Collider> overlaps = new(8);
    readonly List<RaycastHit> hits = new(8);
    readonly List<SceneObject> obstacles = new(256);

    /// <summary>Builds the grid; the hub calls it once at world start.</summary>
    public void Init()
    {
        ScaleObstacles(1f + obstacleScaleValue / 100f);
        nodeDiameter = nodeRadius * 2f;
        gridSizeX = SizeOf(gridWorldSize.X, nodeDiameter);
        gridSizeY = SizeOf(gridWorldSize.Y, nodeDiameter);
        try { CreateGrid(); }
        finally { ScaleObstacles(100f / (obstacleScaleValue + 100f)); }
        // Room for a path across and back without growing in a frame.
        path.Capacity = Math.Max(path.Capacity, MaxPathLength);
        Built = true;
    }

    /// <summary>Cells along one side: the extent over the cell size, halves to the even neighbour.</summary>
    public static int SizeOf(float extent, float diameter)
    {
        if (!(diameter > 0f) || !float.IsFinite(extent)) return 0;
        return Math.Max(0, MathX.RoundToInt(extent / diameter));
    }

    /// <summary>Obstacles grow a little while the grid is probed, so cells keep a margin from them.</summary>
    void ScaleObstacles(float factor)
    {
        obstacles.Clear();
        Runtime.FindAllWithTag(ObstacleTag, obstacles);
        for (int i = 0; i < obstacles.Count; i++)
        {
            Transform t = obstacles[i].Transform;
            t.LocalScale *= factor;
        }
        obstacles.Clear();
    }

    void CreateGrid()
    {
        allNodes.Clear();
        path.Clear();
        if (gridSizeX <= 0 || gridSizeY <= 0)
        {
            grid = new Node?[0, 0];
            Log.Warning($"{this}: a grid of {gridWorldSize} with node radius {nodeRadius} has no cells");
            return;
        }
        grid = new Node?[gridSizeX, gridSizeY];
        Vector3 frame = Transform.Parent?.Position ?? Vector3.Zero;
        Vector3 at = Transform.Position;
        Centre = at - frame;
        Vector3 corner = at - Vector3.UnitX * (gridWorldSize.X / 2f) - Vector3.UnitZ * (gridWorldSize.Y / 2f);
        var physics = Runtime.Physics;
        for (int x = 0; x < gridSizeX; x++)
            for (int y = 0; y < gridSizeY; y++)
            {
                float posX = corner.X + x * nodeDiameter + nodeRadius;
                float posZ = corner.Z + y * nodeDiameter + nodeRadius;
                var probe = new Vector3(posX, at.Y + ProbeHeight, posZ);
                if (!physics.Raycast(probe, -Vector3.UnitY, out RaycastHit hit, ProbeLength, terrainMask, hitTriggers: false)) continue;
                if (hit.Tag == GroundTag) GroundCell(x, y, probe, hit, frame);
                else if (hit.Tag == ObstacleTag) ObstacleCell(x, y, probe, frame);
                else SetPoint(false, new Vector3(posX, hit.Point.Y + 0.1f, posZ) - frame, x, y);
            }
    }

    void GroundCell(int x, int y, Vector3 probe, RaycastHit hit, Vector3 frame)
    {
        var pos = new Vector3(probe.X, hit.Point.Y + 0.1f, probe.Z);
        if (!Gentle(hit.Normal))
        {
            SetPoint(false, pos - frame, x, y);
            return;
        }
        var physics = Runtime.Physics;
        Vector3 side = hit.Point + new Vector3(0f, nodeRadius * 0.5f, 0f);
        bool walkable = true;
        // All four are cast, whatever the first ones found.
        walkable &= SideClear(side, Vector3.UnitX);
        walkable &= SideClear(side, -Vector3.UnitX);
        walkable &= SideClear(side, Vector3.UnitZ);
        walkable &= SideClear(side, -Vector3.UnitZ);
        if (physics.OverlapSphere(pos, nodeRadius, overlaps, combinedObstacleMask, hitTriggers: false) > 0) walkable = false;
        SetPoint(walkable, pos - frame, x, y);
    }

    bool SideClear(Vector3 from, Vector3 direction) =>
        !Runtime.Physics.Raycast(from, direction, out RaycastHit hit, nodeRadius, terrainMask, hitTriggers: false) || Gentle(hit.Normal);

    static bool Gentle(Vector3 normal) => Rotations.Angle(Vector3.UnitY, normal) <= MaxSlope + SlopeTolerance;

    /// <summary>The probe met an obstacle first: the ground under it counts only where there is room to pass beneath.</summary>
    void ObstacleCell(int x, int y, Vector3 probe, Vector3 frame)
    {
        var physics = Runtime.Physics;
        if (!physics.Raycast(probe, -Vector3.UnitY, out RaycastHit ground, ProbeLength, mask1, hitTriggers: false)) return;
        var pos = new Vector3(probe.X, ground.Point.Y, probe.Z);
        if (!physics.Raycast(ground.Point, Vector3.UnitY, out RaycastHit above, ProbeLength, mask2, hitTriggers: false)
            || above.Point.Y - ground.Point.Y <= groundClearing)
        {
            SetPoint(false, pos - frame, x, y);
            return;
        }
        bool walkable = physics.OverlapSphere(pos, nodeRadius, overlaps, combinedObstacleMask, hitTriggers: false) == 0
            && !physics.Raycast(ground.Point - new Vector3(0f, InsideProbeDepth, 0f), Vector3.UnitY, out _, InsideProbeDepth, mask2, hitTriggers: false)
            && physics.RaycastAll(probe, -Vector3.UnitY, hits, ProbeLength, mask2, hitTriggers: false) < 2;
        hits.Clear();
        SetPoint(walkable, pos - frame, x, y);
    }

    void SetPoint(bool walkable, Vector3 position, int x, int y)
    {
        var node = new Node(walkable, position, x, y);
        grid[x, y] = node;
        if (walkable) allNodes.Add(node);
    }

    /// <summary>
    /// The cell under a position in the grid's parent frame (height ignored); positions beyond the edge
    /// take the border cell. Null where the cell has no node or the grid is not built.
    /// </summary>
    public Node? GetNodeFromWorldPoint(Vector3 worldPos)
    {
        if (gridSizeX <= 0 || gridSizeY <= 0 || grid.Length == 0) return null;
        float percentX = MathX.Clamp01((worldPos.X - Centre.X + gridWorldSize.X * 0.5f) / gridWorldSize.X);
        float percentY = MathX.Clamp01((worldPos.Z - Centre.Z + gridWorldSize.Y * 0.5f) / gridWorldSize.Y);
        // A position that is not a number has no cell.
        if (float.IsNaN(percentX) || float.IsNaN(percentY)) return null;
        int column = MathX.RoundToInt(percentX * (gridSizeX - 1));
        int row = MathX.RoundToInt(percentY * (gridSizeY - 1));
        return grid[column, row];
    }

    /// <summary>Up to eight surrounding cells, columns outer and rows inner; empty cells are empty entries. The list is reused.</summary>
    public List<Node?> GetNeighbours(Node node)
    {
        neighbours.Clear();
        for (int dx = -1; dx <= 1; dx++)
            for (int dy = -1; dy <= 1; dy++)
            {
                if (dx == 0 && dy == 0) continue;
                int checkX = node.gridX + dx, checkY = node.gridY + dy;
                if (checkX >= 0 && checkX < gridSizeX && checkY >= 0 && checkY < gridSizeY) neighbours.Add(grid[checkX, checkY]);
            }
        return neighbours;
    }
}
