using System.Numerics;
using Nerith.Engine.Core;

namespace Nerith.Engine.Physics;

/// <summary>
/// The colliders under one root object, kept in a tree in that root's frame. When the root moves (the
/// floating origin shifting the world by kilometres) nothing here changes: queries come into the root's
/// frame instead.
/// </summary>
internal sealed class RootGroup
{
    public Transform Root = null!;
    public readonly BoundsTree Tree = new();
    public readonly List<Collider> Members = new(8);

    /// <summary>Place in the broadphase's list.</summary>
    public int Index;

    /// <summary>Changed since the last tree upkeep.</summary>
    public bool Touched;

    /// <summary>The root's version at the last physics step: whether the group moved as a whole since.</summary>
    public int StepVersion;

    int frameVersion = -1;
    Matrix4x4 worldToRoot;
    Vector3 offset;
    bool translationOnly;
    float lengthScale = 1f;

    public void Reset(Transform root)
    {
        Root = root;
        frameVersion = -1;
        StepVersion = root.Version;
        Touched = false;
    }

    void RefreshFrame()
    {
        int version = Root.Version;
        if (version == frameVersion) return;
        frameVersion = version;
        Matrix4x4 m = Root.LocalToWorld;
        translationOnly = m.M11 == 1f && m.M22 == 1f && m.M33 == 1f && m.M12 == 0f && m.M13 == 0f && m.M21 == 0f && m.M23 == 0f && m.M31 == 0f && m.M32 == 0f;
        // A root scaled to nothing leaves its colliders without volume; keep its position so they still sort.
        if (!Matrix4x4.Invert(m, out worldToRoot)) worldToRoot = Matrix4x4.CreateTranslation(-m.Translation);
        offset = worldToRoot.Translation;
        lengthScale = 0f;
        for (int i = 0; i < 3; i++)
        {
            var row = new Vector3(worldToRoot[i, 0], worldToRoot[i, 1], worldToRoot[i, 2]);
            var column = new Vector3(worldToRoot[0, i], worldToRoot[1, i], worldToRoot[2, i]);
            lengthScale = MathF.Max(lengthScale, MathF.Max(row.Length(), column.Length()));
        }
    }

    /// <summary>A world ray in the root's frame; the direction keeps its scale so distances carry over.</summary>
    public void ToRoot(Vector3 origin, Vector3 direction, out Vector3 localOrigin, out Vector3 localDirection)
    {
        RefreshFrame();
        if (translationOnly)
        {
            localOrigin = origin + offset;
            localDirection = direction;
            return;
        }
        localOrigin = Vector3.Transform(origin, worldToRoot);
        localDirection = Vector3.TransformNormal(direction, worldToRoot);
    }

    public Bounds ToRoot(Bounds world)
    {
        RefreshFrame();
        return translationOnly ? new Bounds(world.Min + offset, world.Max + offset) : BoundsMath.Transform(world, worldToRoot);
    }

    /// <summary>A world length as an upper bound in the root's frame.</summary>
    public float LengthToRoot(float length)
    {
        RefreshFrame();
        return length * lengthScale;
    }
}
