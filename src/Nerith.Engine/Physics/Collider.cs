using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Diagnostics;

namespace Nerith.Engine.Physics;

/// <summary>
/// A shape the physics world can hit, on a scene object. It takes part while it is live (enabled, object
/// active); a trigger is found by queries and raises enter/exit but never stops a body.
/// </summary>
public abstract class Collider : Component, ITransformWatcher
{
    bool isTrigger;
    int shapeVersion, seenShapeVersion = -1, seenTransformVersion = -1;
    Bounds worldBounds;

    // Bookkeeping of the world this collider is registered with.
    internal PhysicsWorld? world;
    internal Collider? nextOnObject;
    internal RootGroup? group;
    internal int proxy = -1, memberIndex = -1;
    internal bool queued, moved;
    internal int moverStamp, bornStamp;

    /// <summary>Given at first registration and kept for life, so pair keys stay stable.</summary>
    internal int id;

    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value) return;
            isTrigger = value;
            ShapeChanged();
        }
    }

    /// <summary>World-space box around the shape.</summary>
    public Bounds WorldBounds
    {
        get
        {
            Refresh();
            return worldBounds;
        }
    }

    /// <summary>The body this collider moves with: the nearest live body on its object or an ancestor.</summary>
    public PhysicsBody? AttachedBody { get; internal set; }

    /// <summary>Neither a trigger nor carried by a body: what bodies rest on.</summary>
    internal bool IsStatic => !isTrigger && AttachedBody == null;

    protected sealed override void OnEnable() => Runtime.Physics.Add(this);
    protected sealed override void OnDisable() => Runtime.Physics.Remove(this);

    private protected void ShapeChanged()
    {
        shapeVersion++;
        world?.ColliderMoved(this);
    }

    /// <summary>Brings the cached world shape up to date with the transform and the shape's settings.</summary>
    internal void Refresh()
    {
        int version = Transform.Version;
        if (version == seenTransformVersion && shapeVersion == seenShapeVersion) return;
        seenTransformVersion = version;
        seenShapeVersion = shapeVersion;
        worldBounds = UpdateWorldShape(Transform.LocalToWorld);
    }

    private protected abstract Bounds UpdateWorldShape(in Matrix4x4 localToWorld);

    /// <summary>World ray (unit direction) against the refreshed shape: entering hits only.</summary>
    internal abstract bool RaycastShape(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal);

    /// <summary>A sphere swept along a unit direction; <paramref name="normal"/> points from the contact to the sphere's centre.</summary>
    internal abstract bool SphereCastShape(Vector3 origin, Vector3 direction, float radius, float maxDistance, out float distance, out Vector3 normal);

    void ITransformWatcher.PlacementChanged()
    {
        for (Collider? c = this; c != null; c = c.nextOnObject) c.world?.ColliderMoved(c);
    }

    /// <summary>Length of a local axis under the transform: how much it scales that axis.</summary>
    private protected static float AxisScale(in Matrix4x4 m, int axis) => axis switch
    {
        0 => new Vector3(m.M11, m.M12, m.M13).Length(),
        1 => new Vector3(m.M21, m.M22, m.M23).Length(),
        _ => new Vector3(m.M31, m.M32, m.M33).Length(),
    };

    private protected static Vector3 AxisDirection(in Matrix4x4 m, int axis) => axis switch
    {
        0 => new Vector3(m.M11, m.M12, m.M13),
        1 => new Vector3(m.M21, m.M22, m.M23),
        _ => new Vector3(m.M31, m.M32, m.M33),
    };

    private protected float CheckedLength(float value, float fallback, string what)
    {
        if (float.IsFinite(value) && value >= 0f) return value;
        float used = float.IsFinite(value) ? -value : fallback;
        Log.Warning($"{this}: {what} {value} is not a length; using {used}");
        return used;
    }

    private protected Vector3 CheckedPoint(Vector3 value, Vector3 fallback, string what)
    {
        if (float.IsFinite(value.X) && float.IsFinite(value.Y) && float.IsFinite(value.Z)) return value;
        Log.Warning($"{this}: {what} {value} is not a point; keeping {fallback}");
        return fallback;
    }
}
