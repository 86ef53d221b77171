using System.Numerics;
using Nerith.Engine.Diagnostics;
using Nerith.Engine.Rendering;

namespace Nerith.Engine.Physics;

/// <summary>
/// A triangle mesh in its object's local frame. Rays hit front faces only (meshes are wound clockwise
/// seen from outside). A closed mesh also counts what lies wholly inside it as overlapping.
/// </summary>
public sealed class MeshCollider : LocalFrameCollider
{
    TriangleTree? tree;
    bool closed;

    /// <summary>Copies the triangles; indices must come in threes and lie within <paramref name="positions"/>.</summary>
    public void SetTriangles(Vector3[] positions, int[] indices)
    {
        if (positions == null || indices == null)
        {
            Log.Warning($"{this}: no triangles given; the collider is empty");
            tree = null;
            closed = false;
            ShapeChanged();
            return;
        }
        if (indices.Length % 3 != 0)
            Log.Warning($"{this}: {indices.Length} indices is not a whole number of triangles; the last {indices.Length % 3} are ignored");
        var triangles = new List<Triangle>(indices.Length / 3);
        var corners = new List<int>(indices.Length);
        int skipped = 0;
        for (int i = 0; i + 2 < indices.Length; i += 3)
        {
            int a = indices[i], b = indices[i + 1], c = indices[i + 2];
            if ((uint)a >= positions.Length || (uint)b >= positions.Length || (uint)c >= positions.Length)
            {
                skipped++;
                continue;
            }
            var t = new Triangle(positions[a], positions[b], positions[c]);
            if (!IsFinite(t) || t.IsDegenerate) continue;
            triangles.Add(t);
            corners.Add(a);
            corners.Add(b);
            corners.Add(c);
        }
        if (skipped > 0) Log.Warning($"{this}: {skipped} triangles point outside the {positions.Length} positions and are ignored");
        closed = IsClosed(positions, corners);
        tree = triangles.Count > 0 ? new TriangleTree([.. triangles]) : null;
        ShapeChanged();
    }

    public void SetMesh(Mesh mesh)
    {
        if (mesh == null)
        {
            Log.Warning($"{this}: no mesh given; the collider is empty");
            SetTriangles(null!, null!);
            return;
        }
        SetTriangles(mesh.Positions, mesh.Indices);
    }

    static bool IsFinite(in Triangle t) =>
        float.IsFinite(t.A.X + t.A.Y + t.A.Z + t.B.X + t.B.Y + t.B.Z + t.C.X + t.C.Y + t.C.Z);

    // Closed when every edge is shared by exactly two triangles, once corners at the same place are merged
    // (flat-shaded meshes repeat their corners per face).
    static bool IsClosed(Vector3[] positions, List<int> corners)
    {
        if (corners.Count == 0) return false;
        var welded = new Dictionary<Vector3, int>();
        var edges = new Dictionary<(int, int), int>();
        int Weld(int i)
        {
            if (!welded.TryGetValue(positions[i], out int id)) welded[positions[i]] = id = welded.Count;
            return id;
        }
        for (int i = 0; i < corners.Count; i += 3)
        {
            int a = Weld(corners[i]), b = Weld(corners[i + 1]), c = Weld(corners[i + 2]);
            Count(edges, a, b);
            Count(edges, b, c);
            Count(edges, c, a);
        }
        foreach (int n in edges.Values)
            if (n != 2) return false;
        return true;
    }

    static void Count(Dictionary<(int, int), int> edges, int a, int b)
    {
        var key = a < b ? (a, b) : (b, a);
        edges[key] = edges.GetValueOrDefault(key) + 1;
    }

    private protected override Bounds UpdateWorldShape(in Matrix4x4 localToWorld)
    {
        SetFrame(localToWorld);
        Vector3 at = localToWorld.Translation;
        return tree == null ? new Bounds(at, at) : BoundsMath.Transform(tree.Bounds, localToWorld);
    }

    internal override bool RaycastShape(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        if (tree == null || !invertible) return false;
        // The direction is carried over unnormalised, so distances along it stay world distances.
        Vector3 o = Vector3.Transform(origin, toLocal), d = Vector3.TransformNormal(direction, toLocal);
        if (!tree.Raycast(o, d, maxDistance, out distance, out int index)) return false;
        normal = Vector3.Normalize(Vector3.TransformNormal(tree[index].Normal, normalToWorld));
        return true;
    }

    internal override bool SphereCastShape(Vector3 origin, Vector3 direction, float radius, float maxDistance, out float distance, out Vector3 normal) =>
        TriangleSoup.SphereCast(this, origin, direction, radius, maxDistance, float.PositiveInfinity, out distance, out normal);

    internal bool VisitTriangles<TVisitor>(Bounds world, ref TVisitor visitor) where TVisitor : struct, ITriangleVisitor
    {
        Refresh();
        return tree != null && invertible && tree.Query(BoundsMath.Transform(world, toLocal), toWorld, mirrored, ref visitor);
    }

    /// <summary>Whether a world point lies inside the mesh; only a closed mesh has an inside.</summary>
    internal bool Encloses(Vector3 worldPoint)
    {
        Refresh();
        if (!closed || tree == null || !invertible) return false;
        // A slanted direction keeps the parity count clear of edges and corners of axis-aligned meshes.
        Vector3 o = Vector3.Transform(worldPoint, toLocal);
        return (tree.Crossings(o, new Vector3(0.2718f, 0.9119f, 0.3070f)) & 1) == 1;
    }
}
