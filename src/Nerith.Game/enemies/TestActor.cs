/*
 * Refills pathPositions through a repeating GetPath while Update follows that list frame by frame.
 * Path positions are held relative to parent and become world positions when Root is added. The
 * feelers run at the end of a frame, so their flags drive the sidestep of the next one. StepToward
 * does the actual move and also serves TestActorInherit.
 */
using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Maths;
using Nerith.Game.Core;

namespace Nerith.Game.Enemies;

/// <summary>
/// A standalone path follower for watching the grid alone: it asks for a path to a fixed target every
/// second and walks it at 3 units per second, sidestepping what its feelers touch.
/// </summary>
public sealed class TestActor : Behaviour
{
    public const float Speed = 3f;

    public SceneObject? target;
    public SceneObject? astarManager;
    public Transform? parent;
    public readonly List<Vector3> pathPositions = new(256);
    public int pathIndex;
    public bool arrived;
    public bool navToTarget;
    public int unwalkalbeMask;
    public bool evadeObstacle, evadeRightSide, evadeLeftSide;
    public float recalculatePathInterval = 1f;
    public float switchNodeDist = 0.5f;
    public float arrivedDistance = 0.01f;
    public float actorWidth = 0.75f;
    public float rayDistance = 1.5f;
    public bool neverArrive = true;

    AstarPathfinding? astar;

    protected override void OnCreate()
    {
        astar = astarManager?.GetComponent<AstarPathfinding>();
        InvokeRepeating(nameof(GetPath), 1f, recalculatePathInterval);
    }

    /// <summary>
    /// Read afresh on each use, so stored path positions stay right when the parent moves.
    /// </summary>
    Vector3 Root => parent?.Position ?? Vector3.Zero;

    public void GetPath()
    {
        if (astar == null || target == null) return;
        astar.FindPath(Transform.Position - Root, target.Transform.Position - Root, pathPositions);
        pathIndex = 0;
    }

    protected override void Update()
    {
        if (Director.paused || (pathPositions.Count == 0 && !navToTarget)) return;
        int n = pathPositions.Count;
        Vector3 nav;
        // The last entry is never steered at: with 5 entries, indices 0 to 3 are followed and
        // index 4 means the target itself. Once navToTarget is set, an empty path no longer stops
        // the actor.
        if (pathIndex + 1 < n)
        {
            nav = pathPositions[pathIndex] + Root;
            navToTarget = false;
        }
        else
        {
            if (target == null) return;
            nav = target.Transform.Position;
            navToTarget = true;
        }
        if (arrived && !neverArrive) return;
        float step = Speed * Time.DeltaTime;
        StepToward(Transform, nav, step);
        // A blocked left side pushes right, even when both are blocked; only a right side blocked
        // alone pushes left.
        if (evadeObstacle) Transform.Position += Vector3.Normalize(Transform.Right) * (evadeLeftSide ? step : -step);
        if (pathIndex < n - 1 && Vector3.Distance(Transform.Position, nav) < switchNodeDist) pathIndex++;
        if (navToTarget && Vector3.Distance(Transform.Position, nav) < arrivedDistance) arrived = true;
        SideProbes.Test(Runtime.Physics, Transform, actorWidth, rayDistance, unwalkalbeMask, out evadeLeftSide, out evadeRightSide);
        evadeObstacle = evadeLeftSide || evadeRightSide;
    }

    /// <summary>At most <paramref name="step"/> toward a point, facing it across the ground.</summary>
    public static void StepToward(Transform actor, Vector3 point, float step)
    {
        Vector3 at = actor.Position;
        Vector3 to = point - at;
        float distance = to.Length();
        // Landing on the point within one step prevents overshoot and division by a zero distance:
        // with step 0.06, a distance of 0.05 ends exactly there.
        actor.Position = distance <= step ? point : at + to / distance * step;
        var flat = new Vector3(to.X, 0f, to.Z);
        if (flat != Vector3.Zero) actor.Rotation = Rotations.LookRotation(flat);
    }
}
