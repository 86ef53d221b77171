using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Diagnostics;

namespace Nerith.Engine.Physics;

/// <summary>
/// Makes an object fall and rest on static colliders; the colliders on its object and children move with it.
/// Only the position is simulated: rotation is never touched, the game turns its objects itself. Bodies
/// collide with static colliders, not with each other.
/// </summary>
public sealed class PhysicsBody : Component
{
    float mass = 1f, drag;

    internal readonly List<Collider> colliders = new(4);

    public Vector3 Velocity { get; set; }
    public bool UseGravity { get; set; } = true;

    /// <summary>Moved only by the game: no gravity, no push-out; it still sets off triggers.</summary>
    public bool IsKinematic { get; set; }

    /// <summary>The step never rotates a body; kept for the scenes that ask for it.</summary>
    public bool FreezeRotation { get; set; }

    public float Mass
    {
        get => mass;
        set
        {
            if (float.IsFinite(value) && value > 0f) mass = value;
            else Log.Warning($"{this}: mass {value} is not positive; keeping {mass}");
        }
    }

    /// <summary>Linear damping per second: each step divides the velocity by 1 + drag·dt.</summary>
    public float Drag
    {
        get => drag;
        set
        {
            if (float.IsFinite(value) && value >= 0f) drag = value;
            else Log.Warning($"{this}: drag {value} is negative or not a number; keeping {drag}");
        }
    }

    /// <summary>
    /// Layers the body rests on and is pushed out of. The hover bike rests on the ground only, so that its
    /// own path test, not the push-out, decides what an obstacle does to it.
    /// </summary>
    public int CollisionMask { get; set; } = PhysicsWorld.AllLayers;

    /// <summary>Sweep each move so a fast small body cannot pass through thin walls.</summary>
    public bool ContinuousDetection { get; set; }

    protected override void OnEnable()
    {
        Runtime.Physics.AddBody(this);
        RelinkBelow();
    }

    protected override void OnDisable()
    {
        Runtime.Physics.RemoveBody(this);
        RelinkBelow();
    }

    void RelinkBelow()
    {
        List<Collider> found = Runtime.Physics.Scratch;
        found.Clear();
        SceneObject.GetComponentsInChildren(found);
        for (int i = 0; i < found.Count; i++)
            if (found[i].world != null) Link(found[i]);
        found.Clear();
    }

    /// <summary>Attaches a registered collider to the nearest live body above it, or to none.</summary>
    internal static void Link(Collider c)
    {
        PhysicsBody? body = c.world == null ? null : Find(c.Transform);
        if (c.AttachedBody == body) return;
        c.AttachedBody?.colliders.Remove(c);
        c.AttachedBody = body;
        body?.colliders.Add(c);
    }

    static PhysicsBody? Find(Transform t)
    {
        for (Transform? at = t; at != null; at = at.Parent)
        {
            IReadOnlyList<Component> components = at.SceneObject.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is PhysicsBody b && b.IsLive) return b;
        }
        return null;
    }
}
