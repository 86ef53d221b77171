using System.Numerics;
using Nerith.Engine.Diagnostics;
using Nerith.Engine.Terrain;

namespace Nerith.Engine.Physics;

/// <summary>
/// A heightfield surface in its object's local frame, hit from above only. Its triangles follow
/// <see cref="Terrain.Heightfield.HeightAt"/>, so a hit and a sampled height agree.
/// </summary>
public sealed class TerrainCollider : LocalFrameCollider
{
    /// <summary>How far under its lowest point the terrain's box reaches, so what sank through is still found and pushed back up.</summary>
    const float Underground = 1000f;

    Heightfield? heightfield;
    TerrainPyramid? pyramid;
    bool translationOnly, warnedMissing;
    int boundsVersion;

    public Heightfield? Heightfield
    {
        get => heightfield;
        set
        {
            heightfield = value;
            pyramid = null;
            ShapeChanged();
        }
    }

    /// <summary>
    /// World y of the surface above or below a world point; outside the heightfield the edge height holds.
    /// Without a heightfield, the object's own height.
    /// </summary>
    public float HeightAt(Vector3 worldPoint)
    {
        Refresh();
        if (heightfield == null || !invertible)
        {
            WarnMissing();
            return toWorld.Translation.Y;
        }
        Vector3 local = Vector3.Transform(worldPoint, toLocal);
        local.Y = heightfield.HeightAt(local.X, local.Z);
        return Vector3.Transform(local, toWorld).Y;
    }

    void WarnMissing()
    {
        if (warnedMissing) return;
        warnedMissing = true;
        Log.Warning($"{this}: no heightfield (or a transform without volume); nothing to stand on");
    }

    /// <summary>True when the heightfield was edited since the world bounds were taken.</summary>
    internal bool HeightsChanged => heightfield != null && boundsVersion != heightfield.Version;

    internal void OnHeightsChanged() => ShapeChanged();

    TerrainPyramid? Pyramid
    {
        get
        {
            if (heightfield == null) return null;
            if (pyramid == null || pyramid.Version != heightfield.Version) pyramid = new TerrainPyramid(heightfield);
            return pyramid;
        }
    }

    private protected override Bounds UpdateWorldShape(in Matrix4x4 localToWorld)
    {
        SetFrame(localToWorld);
        Vector3 at = localToWorld.Translation;
        translationOnly = localToWorld with { M41 = 0f, M42 = 0f, M43 = 0f } == Matrix4x4.Identity;
        if (heightfield == null) return new Bounds(at, at);
        boundsVersion = heightfield.Version;
        var local = new Bounds(new Vector3(0f, heightfield.MinHeight - Underground, 0f), new Vector3(heightfield.SizeX, heightfield.MaxHeight, heightfield.SizeZ));
        return BoundsMath.Transform(local, localToWorld);
    }

    internal override bool RaycastShape(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        TerrainPyramid? p = Pyramid;
        if (p == null || !invertible) return false;
        // Terrains are seldom turned or scaled; then the ray only needs moving to the corner.
        if (translationOnly) return p.Raycast(origin - toWorld.Translation, direction, maxDistance, out distance, out normal);
        Vector3 o = Vector3.Transform(origin, toLocal), d = Vector3.TransformNormal(direction, toLocal);
        if (!p.Raycast(o, d, maxDistance, out distance, out Vector3 local)) return false;
        normal = Vector3.Normalize(Vector3.TransformNormal(local, normalToWorld));
        return true;
    }

    internal override bool SphereCastShape(Vector3 origin, Vector3 direction, float radius, float maxDistance, out float distance, out Vector3 normal)
    {
        // Long sweeps go in pieces of a few cells, so the triangles looked at stay near the path.
        float chunk = 8f * (heightfield?.CellSize ?? 1f) * MathF.Max(AxisScale(toWorld, 0), AxisScale(toWorld, 2));
        return TriangleSoup.SphereCast(this, origin, direction, radius, maxDistance, chunk, out distance, out normal);
    }

    internal bool VisitTriangles<TVisitor>(Bounds world, ref TVisitor visitor) where TVisitor : struct, ITriangleVisitor
    {
        Refresh();
        if (heightfield == null || !invertible) return false;
        Bounds local = BoundsMath.Transform(world, toLocal);
        float cell = heightfield.CellSize;
        int i0 = Math.Max(0, (int)MathF.Floor(local.Min.X / cell)), i1 = Math.Min(heightfield.SamplesX - 2, (int)MathF.Floor(local.Max.X / cell));
        int j0 = Math.Max(0, (int)MathF.Floor(local.Min.Z / cell)), j1 = Math.Min(heightfield.SamplesZ - 2, (int)MathF.Floor(local.Max.Z / cell));
        for (int j = j0; j <= j1; j++)
        {
            for (int i = i0; i <= i1; i++)
            {
                float h00 = heightfield[i, j], h10 = heightfield[i + 1, j], h01 = heightfield[i, j + 1], h11 = heightfield[i + 1, j + 1];
                if (MathF.Min(MathF.Min(h00, h10), MathF.Min(h01, h11)) > local.Max.Y || MathF.Max(MathF.Max(h00, h10), MathF.Max(h01, h11)) < local.Min.Y) continue;
                var p00 = new Vector3(i * cell, h00, j * cell);
                var p10 = new Vector3((i + 1) * cell, h10, j * cell);
                var p01 = new Vector3(i * cell, h01, (j + 1) * cell);
                var p11 = new Vector3((i + 1) * cell, h11, (j + 1) * cell);
                // Wound so the front faces up: the u ≥ v half, then the u < v half.
                if (Emit(new Triangle(p00, p11, p10), ref visitor) || Emit(new Triangle(p00, p01, p11), ref visitor)) return true;
            }
        }
        return false;
    }

    bool Emit<TVisitor>(in Triangle local, ref TVisitor visitor) where TVisitor : struct, ITriangleVisitor
    {
        Triangle w = local.Transformed(toWorld);
        return visitor.Visit(mirrored ? new Triangle(w.A, w.C, w.B) : w);
    }

    /// <summary>When a world point lies under the surface: the surface point above it and the normal there.</summary>
    internal bool IsBelowSurface(Vector3 worldPoint, out Vector3 surface, out Vector3 normal)
    {
        surface = normal = default;
        Refresh();
        if (heightfield == null || !invertible) return false;
        Vector3 local = Vector3.Transform(worldPoint, toLocal);
        if (!heightfield.Contains(local.X, local.Z)) return false;
        float h = heightfield.HeightAt(local.X, local.Z);
        if (local.Y >= h) return false;
        surface = Vector3.Transform(new Vector3(local.X, h, local.Z), toWorld);
        normal = Vector3.Normalize(Vector3.TransformNormal(heightfield.NormalAt(local.X, local.Z), normalToWorld));
        return true;
    }
}
