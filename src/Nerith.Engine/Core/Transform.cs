/*
 * Stores an object's placement relative to its parent and derives the world placement from it when
 * asked. Every setter ends in MarkDirty, which flags this transform and all its descendants; the
 * next world read goes through Refresh, which pulls the parent's values first and then caches its
 * own. World setters convert their value into the parent's space and store it as a local one.
 * SetParent keeps both ends of the parent-child link in step and has the scene object recompute
 * its active state.
 */
using System.Numerics;
using Nerith.Engine.Maths;

namespace Nerith.Engine.Core;

public enum Space { World, Self }

/// <summary>Position, rotation and scale of a scene object, relative to its parent.</summary>
public sealed class Transform
{
    readonly List<Transform> children = new();
    Vector3 localPosition;
    Quaternion localRotation = Quaternion.Identity;
    Vector3 localScale = Vector3.One;

    // World values are cached and rebuilt on demand after any change up the hierarchy.
    bool dirty = true;
    Matrix4x4 localToWorld = Matrix4x4.Identity;
    Quaternion worldRotation = Quaternion.Identity;
    Vector3 lossyScale = Vector3.One;

    internal Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }
    public Transform? Parent { get; private set; }

    /// <summary>The physics side of this object, told about moves within the root.</summary>
    internal ITransformWatcher? Watcher;

    public IReadOnlyList<Transform> Children => children;
    public int ChildCount => children.Count;
    public Transform GetChild(int index) => children[index];

    /// <summary>Rises whenever this transform's world placement may have changed (own or an ancestor's move).</summary>
    public int Version { get; private set; }

    public Transform Root
    {
        get
        {
            Transform t = this;
            while (t.Parent != null) t = t.Parent;
            return t;
        }
    }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        // Normalizing here keeps rounding errors from building up over repeated turns such as
        // Rotate.
        set { localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; MarkDirty(); }
    }

    public Vector3 LocalEulerAngles
    {
        // Only the quaternion is stored, so the angles are worked out on each read and may differ
        // from those last assigned while meaning the same rotation.
        get => Rotations.ToEuler(localRotation);
        set => LocalRotation = Rotations.Euler(value);
    }

    public Vector3 Position
    {
        get { Refresh(); return localToWorld.Translation; }
        // The value goes through the parent's inverse matrix, so the parent's scale counts: under
        // an unrotated parent at (10,0,0) with scale 2, world (14,0,0) is stored as (2,0,0).
        set => LocalPosition = Parent == null ? value : Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get { Refresh(); return worldRotation; }
        // Undoes Refresh's product: world = parent * local, so local = inverse(parent) * world.
        set => LocalRotation = Parent == null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => Rotations.ToEuler(Rotation);
        set => Rotation = Rotations.Euler(value);
    }

    /// <summary>World scale, ignoring any skew from rotated non-uniform parents.</summary>
    public Vector3 LossyScale { get { Refresh(); return lossyScale; } }

    public Matrix4x4 LocalToWorld { get { Refresh(); return localToWorld; } }

    public Matrix4x4 WorldToLocal
    {
        get
        {
            // The inverse is computed on each read and not cached; hold on to the result when
            // converting many points.
            Matrix4x4.Invert(LocalToWorld, out Matrix4x4 inverse);
            return inverse;
        }
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = Rotations.LookRotation(value);
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        // The two setters don't depend on each other's result, but each marks the subtree, so
        // Version rises twice.
        Position = position;
        Rotation = rotation;
    }

    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent) return;
        // Climbs from the new parent to its root. Meeting this transform on the way would close a
        // loop, and Refresh, Root and MarkDirty would then never end.
        for (Transform? p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"'{SceneObject.Name}' cannot become its own descendant");
        // World values are read before the link changes, because Refresh would otherwise compute
        // them against the new parent.
        Vector3 pos = Position;
        Quaternion rot = Rotation;
        Vector3 scale = LossyScale;
        Parent?.children.Remove(this);
        Parent = parent;
        parent?.children.Add(this);
        if (worldPositionStays)
        {
            Vector3 parentScale = parent?.LossyScale ?? Vector3.One;
            // World scale is the product of the scales up the chain, so the local one is the
            // quotient: world 2 under a parent of 4 gives 0.5.
            localScale = new Vector3(Div(scale.X, parentScale.X), Div(scale.Y, parentScale.Y), Div(scale.Z, parentScale.Z));
            // The flag is passed outright because an object that has just become a root has no
            // Parent, and the plain MarkDirty would then leave the watcher untold.
            MarkDirty(withinRoot: true);
            Position = pos;
            Rotation = rot;
        }
        else MarkDirty(withinRoot: true);
        SceneObject.OnParentChanged();
    }

    /// <summary>
    /// A zero parent scale returns the value undivided, so Div(3, 0) is 3 and no infinity gets into
    /// the local scale.
    /// </summary>
    static float Div(float a, float b) => b == 0f ? a : a / b;

    /// <summary>
    /// A Self offset is turned by the world rotation but not scaled, so its length is in world
    /// units whatever the object's scale.
    /// </summary>
    public void Translate(Vector3 offset, Space space = Space.Self) =>
        Position += space == Space.Self ? Vector3.Transform(offset, Rotation) : offset;

    /// <summary>Rotates by Euler angles in degrees, about the object's own axes or the world's.</summary>
    public void Rotate(Vector3 eulerDegrees, Space space = Space.Self)
    {
        Quaternion q = Rotations.Euler(eulerDegrees);
        // In a quaternion product the right factor acts first: q on the right turns about the
        // object's own axes, q on the left about the world's.
        if (space == Space.Self) LocalRotation = localRotation * q;
        else Rotation = q * Rotation;
    }

    public void Rotate(Vector3 axis, float degrees, Space space = Space.Self)
    {
        Quaternion q = Rotations.AngleAxis(degrees, axis);
        if (space == Space.Self) LocalRotation = localRotation * q;
        else Rotation = q * Rotation;
    }

    /// <summary>Rotates about a world axis through a world point, moving and turning the object.</summary>
    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        Quaternion q = Rotations.AngleAxis(degrees, axis);
        // Turns the offset from the point and adds it back: an object at (3,0,0) turned 180
        // degrees about Y through (1,0,0) ends at (-1,0,0).
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);

    public void LookAt(Vector3 worldPoint, Vector3 worldUp)
    {
        Vector3 dir = worldPoint - Position;
        // A target closer than about a millionth of a unit gives no usable direction, so the
        // rotation is left alone.
        if (dir.LengthSquared() > 1e-12f) Rotation = Rotations.LookRotation(dir, worldUp);
    }

    /// <summary>
    /// Points take scale, rotation and position; directions rotation only; vectors scale and
    /// rotation. For an unrotated root at (5,0,0) with scale 2, (1,0,0) becomes (7,0,0), (1,0,0)
    /// and (2,0,0) respectively.
    /// </summary>
    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));
    public Vector3 TransformVector(Vector3 local) => Vector3.TransformNormal(local, LocalToWorld);
    public Vector3 InverseTransformVector(Vector3 world) => Vector3.TransformNormal(world, WorldToLocal);

    public bool IsChildOf(Transform other)
    {
        // The walk starts at this transform, so a transform counts as a child of itself.
        for (Transform? t = this; t != null; t = t.Parent)
            if (t == other) return true;
        return false;
    }

    /// <summary>A child by name, or a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        Transform? current = this;
        foreach (string part in path.Split('/'))
        {
            Transform? next = null;
            // The first child of that name is taken with no going back: if two children are named
            // Arm, "Arm/Hand" looks only inside the first.
            foreach (Transform child in current!.children)
                if (child.SceneObject.Name == part) { next = child; break; }
            if (next == null) return null;
            current = next;
        }
        return current;
    }

    public int SiblingIndex => Parent?.children.IndexOf(this) ?? 0;

    public void SetSiblingIndex(int index)
    {
        if (Parent == null) return;
        Parent.children.Remove(this);
        // The index applies to the list after this transform was taken out: among three siblings,
        // 10 is clamped to 2 and puts it last.
        Parent.children.Insert(Math.Clamp(index, 0, Parent.children.Count), this);
    }

    /// <summary>
    /// Only cuts the link, marking nothing dirty. Runtime.RemoveNow calls it once the active state
    /// is settled, and walks the children backwards because each detach shrinks that list.
    /// </summary>
    internal void DetachFromParent()
    {
        Parent?.children.Remove(this);
        Parent = null;
    }

    void MarkDirty() => MarkDirty(Parent != null);

    // withinRoot: the change moves this subtree relative to its root (a root moving alone does not).
    void MarkDirty(bool withinRoot)
    {
        dirty = true;
        Version++;
        if (withinRoot) Watcher?.PlacementChanged();
        // Descends even into children that are already dirty, since their Version must rise for
        // each change. The flag goes down unchanged, so moving a root alone tells no watcher below
        // it.
        for (int i = 0; i < children.Count; i++) children[i].MarkDirty(withinRoot);
    }

    void Refresh()
    {
        if (!dirty) return;
        // Vectors multiply from the left here, so scale acts first, then rotation, then
        // translation, and the parent's matrix comes last.
        Matrix4x4 local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation);
        local.Translation = localPosition;
        if (Parent == null)
        {
            localToWorld = local;
            worldRotation = localRotation;
            lossyScale = localScale;
        }
        else
        {
            // Reading the parent's properties refreshes it first, so a stale chain is rebuilt from
            // the topmost dirty ancestor down.
            localToWorld = local * Parent.LocalToWorld;
            worldRotation = Quaternion.Normalize(Parent.Rotation * localRotation);
            lossyScale = Parent.LossyScale * localScale;
        }
        dirty = false;
    }
}
