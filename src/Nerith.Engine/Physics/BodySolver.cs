using System.Numerics;
using Nerith.Engine.Diagnostics;

namespace Nerith.Engine.Physics;

/// <summary>
/// Moves one body through a step: gravity and drag, the move (swept when asked), then push-out from the
/// static colliders it sank into, losing the velocity that points into them. Touches are recorded so
/// contacts are raised on the first step two colliders meet.
/// </summary>
internal sealed class BodySolver(PhysicsWorld world, Broadphase broadphase, PhysicsEvents events)
{
    const int Iterations = 4;

    /// <summary>Share of the pressing speed taken off the sliding speed: enough to hold a body on slopes up to about 30°.</summary>
    const float Friction = 0.6f;

    /// <summary>Contacts this upright push straight up, so a body resting on a slope does not creep down it.</summary>
    const float GroundNormal = 0.7f;

    readonly List<Collider> nearby = new(32);
    readonly Dictionary<ColliderPair, int> touching = new(64);
    readonly List<ColliderPair> parted = new(16);
    int stamp;

    public void BeginStep() => stamp++;

    public void Advance(PhysicsBody body, float dt)
    {
        Vector3 v = body.Velocity;
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z))
        {
            Log.Warning($"{body}: velocity {v} is not a number; stopping the body");
            v = Vector3.Zero;
        }
        if (body.UseGravity) v += world.Gravity * dt;
        if (body.Drag > 0f) v /= 1f + body.Drag * dt;
        Vector3 move = v * dt;
        var obstacles = new QueryFilter(body.CollisionMask, hitTriggers: false, staticOnly: true);
        if (body.ContinuousDetection && move.LengthSquared() > 1e-12f) move = Sweep(body, move, ref v, obstacles);
        if (move != Vector3.Zero) body.Transform.Position += move;
        Resolve(body, ref v, obstacles);
        body.Velocity = v;
    }

    /// <summary>Cuts the move short at the first static surface any of the body's colliders would meet.</summary>
    Vector3 Sweep(PhysicsBody body, Vector3 move, ref Vector3 v, QueryFilter obstacles)
    {
        float length = move.Length();
        Vector3 dir = move / length;
        float best = length;
        RaycastHit first = default;
        Collider? mover = null;
        List<Collider> colliders = body.colliders;
        for (int i = 0; i < colliders.Count; i++)
        {
            Collider c = colliders[i];
            if (c.IsTrigger || !SweepSphere(c, out Vector3 center, out float radius)) continue;
            var cast = new CastVisitor { Origin = center, Direction = dir, Radius = radius, Filter = obstacles };
            broadphase.Raycast(center, dir, best, radius, obstacles.Layers, ref cast);
            if (cast.Found && cast.Hit.Distance < best)
            {
                best = cast.Hit.Distance;
                first = cast.Hit;
                mover = c;
            }
        }
        if (mover == null) return move;
        Touch(mover, first.Collider!, first.Point, first.Normal, v);
        RemoveInto(ref v, first.Normal);
        return dir * MathF.Max(0f, best - Penetration.Skin);
    }

    static bool SweepSphere(Collider c, out Vector3 center, out float radius)
    {
        switch (c)
        {
            case RoundCollider r:
                Capsule shape = r.WorldShape;
                center = shape.Center;
                radius = shape.Radius;
                return true;
            case BoxCollider b:
                Obb box = b.WorldBox;
                center = box.Center;
                radius = MathF.Min(box.Half.X, MathF.Min(box.Half.Y, box.Half.Z));
                return true;
            default:
                center = default;
                radius = 0f;
                return false;
        }
    }

    void Resolve(PhysicsBody body, ref Vector3 v, QueryFilter obstacles)
    {
        List<Collider> colliders = body.colliders;
        for (int iteration = 0; iteration < Iterations; iteration++)
        {
            bool pushed = false;
            for (int i = 0; i < colliders.Count; i++)
            {
                Collider c = colliders[i];
                if (c.IsTrigger || !Shape(c, out Capsule shape)) continue;
                nearby.Clear();
                var gather = new GatherVisitor(nearby, obstacles);
                broadphase.Query(shape.Bounds.Expanded(Penetration.Skin), obstacles.Layers, ref gather);
                for (int k = 0; k < nearby.Count; k++)
                {
                    Collider other = nearby[k];
                    if (!Penetration.Find(shape, other, out Vector3 n, out float depth, out Vector3 point)) continue;
                    Touch(c, other, point, n, v);
                    if (depth > 0f)
                    {
                        Vector3 push = n.Y >= GroundNormal ? new Vector3(0f, depth / n.Y, 0f) : n * depth;
                        body.Transform.Position += push;
                        shape = shape.Moved(push);
                        pushed = true;
                    }
                    RemoveInto(ref v, n);
                }
            }
            if (!pushed) break;
        }
    }

    /// <summary>The body-side shape of a collider; meshes and terrains carried by bodies do not collide.</summary>
    static bool Shape(Collider c, out Capsule shape)
    {
        switch (c)
        {
            case RoundCollider r: shape = r.WorldShape; return true;
            case BoxCollider b: shape = b.InnerCapsule; return true;
            default: shape = default; return false;
        }
    }

    static void RemoveInto(ref Vector3 v, Vector3 n)
    {
        float into = Vector3.Dot(v, n);
        if (into >= 0f) return;
        v -= n * into;
        float slide = v.Length(), grip = Friction * -into;
        v = slide <= grip ? Vector3.Zero : v * (1f - grip / slide);
    }

    void Touch(Collider c, Collider other, Vector3 point, Vector3 normal, Vector3 velocity)
    {
        ref int seen = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(touching, new ColliderPair(c, other), out bool existed);
        if (!existed) events.Contact(new Contact(c, other, point, normal, velocity));
        seen = stamp;
    }

    /// <summary>Forgets the pairs that did not touch this step, so their next touch is a first one again.</summary>
    public void EndStep()
    {
        parted.Clear();
        foreach (KeyValuePair<ColliderPair, int> pair in touching)
            if (pair.Value != stamp) parted.Add(pair.Key);
        for (int i = 0; i < parted.Count; i++) touching.Remove(parted[i]);
    }
}
