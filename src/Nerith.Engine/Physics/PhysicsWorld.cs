using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Diagnostics;

namespace Nerith.Engine.Physics;

/// <summary>
/// Physics queries and the body/trigger step over the runtime's colliders. Rays report the surfaces they
/// enter, so a ray that starts inside a box, sphere or capsule does not hit it, and terrain is hit from
/// above only. Layer masks have bit n set for layer n; triggers are hit unless asked otherwise.
/// </summary>
public sealed class PhysicsWorld
{
    public const int AllLayers = ~0;

    readonly Runtime runtime;
    readonly Broadphase broadphase = new();
    readonly PhysicsEvents events = new();
    readonly BodySolver solver;
    readonly TriggerTracker triggers;
    readonly List<PhysicsBody> bodies = new(32);
    int nextId;
    bool warnedBadQuery;

    internal PhysicsWorld(Runtime runtime)
    {
        this.runtime = runtime;
        solver = new BodySolver(this, broadphase, events);
        triggers = new TriggerTracker(broadphase, events);
    }

    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>A list for short-lived internal gathering outside queries.</summary>
    internal List<Collider> Scratch { get; } = new(32);

    // ---- queries --------------------------------------------------------------------------------

    /// <summary>The first surface the ray enters within <paramref name="maxDistance"/>; the direction need not be unit length.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers, bool hitTriggers = true)
    {
        var cast = new CastVisitor { Filter = new QueryFilter(layerMask, hitTriggers) };
        Cast(origin, direction, 0f, maxDistance, ref cast);
        hit = cast.Hit;
        return cast.Found;
    }

    /// <summary>Every collider the ray enters, nearest first; clears <paramref name="results"/> and returns the count.</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers, bool hitTriggers = true)
    {
        if (results == null)
        {
            WarnBadQuery("every-hit cast without a list");
            return 0;
        }
        results.Clear();
        var cast = new CastVisitor { Filter = new QueryFilter(layerMask, hitTriggers), All = results };
        Cast(origin, direction, 0f, maxDistance, ref cast);
        return results.Count;
    }

    /// <summary>The first surface entered on the segment from <paramref name="start"/> to <paramref name="end"/>.</summary>
    public bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit, int layerMask = AllLayers, bool hitTriggers = true) =>
        Raycast(start, end - start, out hit, Vector3.Distance(start, end), layerMask, hitTriggers);

    /// <summary>
    /// A sphere moved along a ray: the first surface it meets. <see cref="RaycastHit.Distance"/> is how far
    /// the centre travelled, <see cref="RaycastHit.Point"/> the touching point. Shapes the sphere starts in are ignored.
    /// </summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask = AllLayers, bool hitTriggers = true)
    {
        if (!(radius >= 0f))
        {
            WarnBadQuery($"sphere cast radius {radius}");
            hit = default;
            return false;
        }
        var cast = new CastVisitor { Filter = new QueryFilter(layerMask, hitTriggers), Radius = radius };
        Cast(origin, direction, radius, maxDistance, ref cast);
        hit = cast.Hit;
        return cast.Found;
    }

    /// <summary>Every collider touching the sphere; clears <paramref name="results"/> and returns the count.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = AllLayers, bool hitTriggers = true)
    {
        if (results == null)
        {
            WarnBadQuery("overlap sphere without a list");
            return 0;
        }
        results.Clear();
        if (!(radius >= 0f) || !float.IsFinite(center.X + center.Y + center.Z))
        {
            WarnBadQuery($"overlap sphere at {center} with radius {radius}");
            return 0;
        }
        broadphase.Sync();
        var filter = new QueryFilter(layerMask, hitTriggers);
        var gather = new GatherVisitor(results, filter);
        broadphase.Query(new Bounds(center - new Vector3(radius), center + new Vector3(radius)), filter.Layers, ref gather);
        int kept = 0;
        for (int i = 0; i < results.Count; i++)
        {
            Collider c = results[i];
            c.Refresh();
            if (ShapeOverlap.Sphere(c, center, radius)) results[kept++] = c;
        }
        results.RemoveRange(kept, results.Count - kept);
        return kept;
    }

    void Cast(Vector3 origin, Vector3 direction, float radius, float maxDistance, ref CastVisitor cast)
    {
        // A sum is finite only when every term is.
        if (!float.IsFinite(origin.X + origin.Y + origin.Z + direction.X + direction.Y + direction.Z) || float.IsNaN(maxDistance))
        {
            WarnBadQuery($"cast from {origin} along {direction} over {maxDistance}");
            return;
        }
        float length = direction.Length();
        if (length < 1e-12f || maxDistance < 0f) return;
        cast.Origin = origin;
        cast.Direction = direction / length;
        broadphase.Sync();
        broadphase.Raycast(origin, cast.Direction, maxDistance, radius, cast.Filter.Layers, ref cast);
    }

    // Once per world: a caller feeding bad values every frame would otherwise flood the log.
    void WarnBadQuery(string what)
    {
        if (warnedBadQuery) return;
        warnedBadQuery = true;
        Log.Warning($"Physics: ignoring a query with unusable values ({what}); further ones are ignored silently");
    }

    // ---- registration -------------------------------------------------------------------------

    internal void Add(Collider c)
    {
        c.world = this;
        if (c.id == 0) c.id = ++nextId;
        c.nextOnObject = c.Transform.Watcher as Collider;
        c.Transform.Watcher = c;
        PhysicsBody.Link(c);
        broadphase.Add(c);
        triggers.Born(c);
    }

    internal void Remove(Collider c)
    {
        broadphase.Remove(c);
        Transform t = c.Transform;
        if (t.Watcher == c) t.Watcher = c.nextOnObject;
        else
        {
            for (Collider? at = t.Watcher as Collider; at != null; at = at.nextOnObject)
            {
                if (at.nextOnObject != c) continue;
                at.nextOnObject = c.nextOnObject;
                break;
            }
        }
        c.nextOnObject = null;
        c.world = null;
        PhysicsBody.Link(c);
        triggers.Forget(c);
    }

    /// <summary>Reported by a collider's transform watcher or a shape edit.</summary>
    internal void ColliderMoved(Collider c)
    {
        broadphase.Queue(c);
        triggers.Moved(c);
    }

    internal void AddBody(PhysicsBody body) => bodies.Add(body);
    internal void RemoveBody(PhysicsBody body) => bodies.Remove(body);

    // ---- the step -----------------------------------------------------------------------------

    /// <summary>Called by the runtime once per frame, before the per-frame steps.</summary>
    internal void Step(float dt)
    {
        broadphase.Sync();
        solver.BeginStep();
        if (dt > 0f)
        {
            for (int i = 0; i < bodies.Count; i++)
            {
                PhysicsBody body = bodies[i];
                if (!body.IsKinematic) solver.Advance(body, dt);
            }
        }
        solver.EndStep();
        broadphase.Sync();
        triggers.Step(bodies);
        events.Dispatch(runtime);
    }
}
