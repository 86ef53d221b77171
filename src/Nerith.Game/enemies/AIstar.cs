/*
 * Update steers the BikeEnemy on the same object along pathPositions, one point at a time, and
 * draws a new target when the points run out. OnCreate finds the grid and pathfinder by tag and
 * sets GetPath repeating, which searches again from the current position and puts pathIndex back
 * to 0. CheckCollision affects only the throttle, not the path or the steering.
 */
using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Diagnostics;
using Nerith.Game.Bike;
using Nerith.Game.Core;

namespace Nerith.Game.Enemies;

/// <summary>
/// A bike that follows grid paths between random walkable nodes on its own, without the actor base. It
/// backs off ahead of unwalkable cells; backing off is braking, since the bike's throttle takes 0..1.
/// </summary>
public sealed class AIstar : Behaviour
{
    const float NoObstacle = 10000f;

    public BikeEnemy? bikeScript;
    public AstarPathfinding? astar;
    public Grid? gridScript;
    public float navTick = 1f;
    public readonly List<Vector3> pathPositions = new(256);
    public Vector3 target;
    public int pathIndex;
    public float distToSwitch = 200f;
    public float steerIndex;
    public readonly List<int> randomIndexes = new(64);
    public readonly List<Node> collisionNodes = new(2);

    protected override void OnCreate()
    {
        bikeScript = GetComponent<BikeEnemy>();
        SceneObject? grid = Runtime.FindWithTag(Manager.AstarManagerTag);
        gridScript = grid?.GetComponent<Grid>();
        astar = grid?.GetComponent<AstarPathfinding>();
        if (bikeScript == null || astar == null) Log.Error($"{this}: no BikeEnemy or no grid tagged \"{Manager.AstarManagerTag}\"; it rides nowhere");
        target = SelectTarget();
        InvokeRepeating(nameof(GetPath), 1f, navTick);
    }

    public void GetPath()
    {
        astar?.FindPath(Transform.Position, target, pathPositions);
        pathIndex = 0;
    }

    /// <summary>A random walkable node ahead, drawing each at most once; the last drawn if none lies ahead.</summary>
    public Vector3 SelectTarget()
    {
        randomIndexes.Clear();
        List<Node>? nodes = gridScript?.allNodes;
        if (nodes == null || nodes.Count == 0) return Transform.Position;
        Vector3 forward = Transform.Forward;
        Node chosen = nodes[0];
        // Repeated draws are skipped without being counted, so the loop ends once every index has
        // been drawn, even if no node lies ahead.
        while (randomIndexes.Count < nodes.Count)
        {
            int index = Random.Range(0, nodes.Count);
            if (randomIndexes.Contains(index)) continue;
            randomIndexes.Add(index);
            chosen = nodes[index];
            if (Vector3.Dot(forward, chosen.worldPosition - Transform.Position) >= 0f) break;
        }
        return chosen.worldPosition;
    }

    protected override void Update()
    {
        if (bikeScript == null) return;
        // An empty path lands here too, so a search that finds no points leads to another target
        // on the next Update.
        if (pathIndex >= pathPositions.Count)
        {
            NewTarget();
            return;
        }
        Vector3 point = pathPositions[pathIndex];
        if (Vector3.Distance(Transform.Position, point) < distToSwitch)
        {
            if (++pathIndex >= pathPositions.Count) NewTarget();
            return;
        }
        Vector3 dir = point - Transform.Position;
        float dot = AstarBike.Steering(Transform.Forward, dir, out float steer);
        // At exactly ±1 the previous steerIndex is kept.
        if (MathF.Abs(dot) < 1f) steerIndex = steer;
        float t = CheckCollision();
        // Any blocked cell found cuts the drive: at 350 or more the throttle is 0, at 200 it is
        // -0.3, and at 50 or less the full -0.6.
        float throttle = t < NoObstacle ? (1f - Math.Clamp(t - 50f, 0f, 300f) / 300f) * -0.6f : 1f;
        // The point is behind: this overrides both the steering and the obstacle throttle chosen
        // above.
        if (dot < 0f)
        {
            steerIndex = AstarBike.GetSide(Transform.Forward, dir);
            throttle = -0.5f;
        }
        bikeScript.Steer = steerIndex;
        bikeScript.SetPedal(throttle);
    }

    void NewTarget()
    {
        target = SelectTarget();
        GetPath();
    }

    /// <summary>Distance to the nearest unwalkable cell one and two cells straight ahead, or 10000 when there is none.</summary>
    public float CheckCollision()
    {
        collisionNodes.Clear();
        if (gridScript == null) return NoObstacle;
        Vector3 forward = Vector3.Normalize(Transform.Forward);
        float nearest = NoObstacle;
        for (int i = 1; i <= 2; i++)
        {
            // Both probes can fall in the same node, which collisionNodes keeps from being
            // measured twice.
            Node? node = gridScript.GetNodeFromWorldPoint(Transform.Position + forward * (gridScript.nodeRadius * i));
            if (node == null || collisionNodes.Contains(node)) continue;
            Vector3 to = node.worldPosition - Transform.Position;
            // 0.96 is the cosine of about 16 degrees, so a cell whose centre lies further off the
            // heading is ignored. The zero test must come first, as a zero vector cannot be
            // normalised.
            if (to == Vector3.Zero || Vector3.Dot(forward, Vector3.Normalize(to)) <= 0.96f) continue;
            collisionNodes.Add(node);
            if (!node.walkable) nearest = MathF.Min(nearest, to.Length());
        }
        return nearest;
    }
}
