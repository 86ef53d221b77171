using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Diagnostics;
using Nerith.Engine.Physics;
using Nerith.Engine.Rendering;
using Nerith.Game.Bike;
using Nerith.Game.Core;
using Nerith.Game.World;

namespace Nerith.Game.Enemies;

/// <summary>
/// What every path-following actor shares: a random destination in zone 1 (or a fixed target), a fresh
/// path every second, the path point to steer at, arrival, and the side probes. Paths live in the world
/// root's frame; the root's position is added to each point before steering. Subclasses say how the
/// actor moves (<see cref="Movement"/>) and how it dodges (<see cref="Evade"/>).
/// </summary>
public abstract class ActorBase : Behaviour
{
    public const string ManagersTag = "Managers";
    public const string GetPathMethod = nameof(GetPath);
    /// <summary>Every layer but the drones' own: the look-ahead must not be blocked by another drone.</summary>
    public const int LookAheadMask = -4097;
    public const int DestinationZone = 1;
    const float ThresholdStart = 0.25f;
    const float ThresholdStep = 0.05f;
    const int AttemptsReported = 50;
    static readonly Vector3 LookAheadLift = new(0f, 20f, 0f);

    public EnemyManager? enemyScript;
    public AstarPathfinding? astar;
    public Grid? grid;
    public ZoneManager? zoneManager;
    public Transform? parent;
    public readonly List<Vector3> pathPositions = new(256);
    public int pathIndex;
    public bool arrived;
    public bool navToTarget;
    public SceneObject? targetObject;
    public Vector3 randomTarget;
    public int unwalkalbeMask;
    public bool evadeObstacle;
    public bool evadeRightSide;
    public bool evadeLeftSide;
    public float recalculatePathInterval = 1f;
    public float switchNodeDist = 0.5f;
    public float arrivedDistance = 0.01f;
    public float actorWidth = 0.75f;
    public float rayDistance = 1.5f;
    public bool useRandomTarget = true;
    public bool debugVisuals;
    public SceneObject? testBox2;
    public bool debugTarget;
    /// <summary>Candidates tried before a destination choice gives up until the next path request.</summary>
    public int maxTargetAttempts = 200;
    /// <summary>
    /// Path points the look-ahead checks at most. Paths are asked for again every second from the
    /// actor's cell, so a dozen points covers more than the stretch flown before the next one.
    /// </summary>
    public int lookAheadPoints = 12;

    float nextTargetTry;
    MoveToOrigin.WorldShift? onShift;

    /// <summary>Moves toward the steering point; all three are world positions.</summary>
    protected virtual void Movement(Vector3 navPosition, Vector3 nextNavPosition, Vector3 linecastPosition) { }

    /// <summary>Reacts to an obstacle on one side: +1 when the left probe found it, -1 for the right.</summary>
    protected virtual void Evade(float direction) { }

    protected override void OnEnable()
    {
        onShift ??= AdjustTargetPosition;
        MoveToOrigin.WorldShiftEvent += onShift;
    }

    protected override void OnDisable() => MoveToOrigin.WorldShiftEvent -= onShift;

    /// <summary>Finds the managers, the grid and the root, picks a first destination and starts the path requests.</summary>
    public void Init()
    {
        SceneObject? managers = Runtime.FindWithTag(ManagersTag);
        enemyScript = managers?.GetComponent<EnemyManager>();
        zoneManager = managers?.GetComponent<ZoneManager>();
        SceneObject? aStar = enemyScript?.aStar;
        grid = aStar?.GetComponent<Grid>();
        astar = aStar?.GetComponent<AstarPathfinding>();
        parent = enemyScript?.sceneParent?.Transform;
        if (grid == null || astar == null) Log.Error($"{this}: no path grid on the enemy manager's aStar object; the actor finds no paths");
        else pathPositions.Capacity = Math.Max(pathPositions.Capacity, grid.MaxPathLength);
        if (testBox2 != null)
        {
            MeshRenderer? marker = testBox2.GetComponent<MeshRenderer>();
            if (marker != null) marker.Enabled = debugTarget;
            if (debugTarget) testBox2.Transform.SetParent(null);
        }
        SelectRandomTarget();
        InvokeRepeating(GetPathMethod, 1f, recalculatePathInterval);
    }

    Vector3 RootPosition => parent?.Position ?? Vector3.Zero;

    /// <summary>The actor's position in the root's frame, as the grid keeps its nodes.</summary>
    protected Vector3 LocalPosition => Transform.Position - RootPosition;

    /// <summary>
    /// A random walkable place in zone 1, preferring places ahead: each refusal for direction widens
    /// what counts as ahead. Gives up after <see cref="maxTargetAttempts"/> candidates, keeping the old
    /// destination, and tries again no sooner than the next path request.
    /// </summary>
    public void SelectRandomTarget()
    {
        if (!useRandomTarget) return;
        if (zoneManager == null || grid == null)
        {
            GetPath();
            return;
        }
        Vector3 forward = Vector3.Normalize(Transform.Forward);
        float threshold = ThresholdStart;
        int attempts = 0;
        Vector3 local = LocalPosition;
        bool found = false;
        Vector3 candidate = default;
        while (attempts < maxTargetAttempts)
        {
            attempts++;
            Vector3 world = zoneManager.GetZonePos(DestinationZone);
            // The zone finder answers the origin when it found nothing: that is a failure, not a place.
            if (world == Vector3.Zero) continue;
            candidate = zoneManager.masterParent != null ? zoneManager.masterParent.InverseTransformPoint(world) : world;
            Node? node = grid.GetNodeFromWorldPoint(candidate);
            if (node == null)
            {
                Log.Warning("Node is Null");
                continue;
            }
            if (!node.walkable) continue;
            Vector3 direction = candidate - local;
            direction = direction == Vector3.Zero ? forward : Vector3.Normalize(direction);
            if (Vector3.Dot(forward, direction) < threshold)
            {
                threshold -= ThresholdStep;
                continue;
            }
            found = true;
            break;
        }
        if (attempts > AttemptsReported) Log.Info("Target Attempts " + attempts);
        if (!found)
        {
            Log.Warning($"{this}: no walkable destination in zone {DestinationZone} after {attempts} attempts; trying again later");
            nextTargetTry = Time.GameTime + recalculatePathInterval;
            return;
        }
        randomTarget = candidate;
        arrived = false;
        GetPath();
    }

    Vector3 Destination => useRandomTarget || targetObject == null ? randomTarget : targetObject.Transform.Position - RootPosition;

    /// <summary>A fresh path from here to the destination; also run every <see cref="recalculatePathInterval"/> seconds.</summary>
    public void GetPath()
    {
        Vector3 destination = Destination;
        if (testBox2 != null) testBox2.Transform.Position = destination + RootPosition;
        if (astar != null) astar.FindPath(LocalPosition, destination, pathPositions);
        else pathPositions.Clear();
        pathIndex = 0;
    }

    /// <summary>The world moved under the actor; the destination is root-local, so only the path is asked for again.</summary>
    public void AdjustTargetPosition(Vector3 shift) => GetPath();

    /// <summary>One step along the path; subclasses call it once per frame.</summary>
    public void PathUdate()
    {
        if (Director.paused) return;
        int n = pathPositions.Count;
        if (n == 0)
        {
            // The new destination asks for its own path.
            if (!navToTarget && Time.GameTime >= nextTargetTry) SelectRandomTarget();
            return;
        }
        if (pathIndex >= n) return;

        Vector3 root = RootPosition;
        Vector3 navPosition, linecastPosition;
        if (pathIndex + 1 < n)
        {
            int d = LookAhead(root, n);
            navPosition = pathPositions[pathIndex] + root;
            linecastPosition = pathPositions[d] + root;
            navToTarget = false;
        }
        else
        {
            navPosition = useRandomTarget || targetObject == null ? randomTarget + root : targetObject.Transform.Position;
            linecastPosition = Vector3.Zero;
            navToTarget = true;
        }

        if (arrived)
        {
            SelectRandomTarget();
            return;
        }
        Vector3 nextNavPosition = pathIndex + 1 < n ? pathPositions[pathIndex + 1] + root : navPosition;
        Movement(navPosition, nextNavPosition, linecastPosition);
        if (evadeObstacle) Evade(evadeLeftSide ? 1f : -1f);
        SelectNode(navPosition);
        CheckForTarget();
        TestCollision();
    }

    /// <summary>One short of the end of the unbroken run of path points seen from here and from either side.</summary>
    int LookAhead(Vector3 root, int n)
    {
        var physics = Runtime.Physics;
        Vector3 at = Transform.Position;
        Vector3 side = Transform.Right * 20f;
        int d = 0;
        int limit = lookAheadPoints > 0 ? Math.Min(n, lookAheadPoints) : n;
        for (int i = 0; i < limit; i++)
        {
            Vector3 p = pathPositions[i] + LookAheadLift + root;
            if (physics.Linecast(at, p, out _, LookAheadMask, hitTriggers: false)
                || physics.Linecast(at + side, p, out _, LookAheadMask, hitTriggers: false)
                || physics.Linecast(at - side, p, out _, LookAheadMask, hitTriggers: false)) break;
            d = i == 0 ? 0 : i - 1;
        }
        return d;
    }

    public void SelectNode(Vector3 pos)
    {
        if (pathIndex < pathPositions.Count - 1 && Vector3.Distance(Transform.Position, pos) < switchNodeDist) pathIndex++;
    }

    public void CheckForTarget()
    {
        Vector3 destination = Destination + RootPosition;
        Vector3 at = Transform.Position;
        float dx = at.X - destination.X, dz = at.Z - destination.Z;
        if (MathF.Sqrt(dx * dx + dz * dz) >= arrivedDistance) return;
        arrived = true;
        if (useRandomTarget) SelectRandomTarget();
    }

    /// <summary>Forward probes from either side, widening until one side is clear.</summary>
    public void TestCollision()
    {
        SideProbes.Test(Runtime.Physics, Transform, actorWidth, rayDistance, unwalkalbeMask, out evadeLeftSide, out evadeRightSide);
        evadeObstacle = evadeLeftSide || evadeRightSide;
    }
}
