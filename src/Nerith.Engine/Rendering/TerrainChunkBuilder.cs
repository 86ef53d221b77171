using System.Numerics;
using Nerith.Engine.Maths;
using Nerith.Engine.Terrain;

namespace Nerith.Engine.Rendering;

/// <summary>
/// Builds the mesh of one terrain chunk at one level of detail: every step-th sample, cells split along
/// the same diagonal as <see cref="Heightfield.HeightAt"/>, and a skirt hanging below each inner edge.
/// Neighbours at another level meet this edge along a different polyline; both stay within the range of the
/// edge's full-detail heights, so a skirt as deep as that range closes any gap between them.
/// </summary>
internal static class TerrainChunkBuilder
{
    /// <summary>Extra skirt depth so even flat edges hide the pixel-wide sparkle where levels meet.</summary>
    public static float SkirtMargin(float cellSize) => 0.05f * cellSize;

    /// <summary>
    /// Writes the chunk's mesh into <paramref name="w"/>, whose storage is kept from build to build. It only
    /// reads the heights and touches no mesh, so it may run off the window thread.
    /// </summary>
    public static void Write(MeshWriter w, Heightfield field, TerrainChunk chunk, int step, Func<Vector3, Vector3, Colour> colourAt)
    {
        int nx = SampleCount(chunk.FirstSampleX, chunk.LastSampleX, step);
        int nz = SampleCount(chunk.FirstSampleZ, chunk.LastSampleZ, step);
        w.Clear();
        float cell = field.CellSize;
        float uScale = 1f / (field.SamplesX - 1), vScale = 1f / (field.SamplesZ - 1);

        for (int b = 0; b < nz; b++)
        {
            int j = SampleAt(chunk.FirstSampleZ, chunk.LastSampleZ, step, b);
            for (int a = 0; a < nx; a++)
            {
                int i = SampleAt(chunk.FirstSampleX, chunk.LastSampleX, step, a);
                var p = new Vector3(i * cell, field[i, j], j * cell);
                Vector3 n = field.GridNormal(i, j);
                w.Vertex(p, n, new Vector2(i * uScale, j * vScale), colourAt(p, n));
            }
        }
        for (int b = 0; b + 1 < nz; b++)
            for (int a = 0; a + 1 < nx; a++)
            {
                int v00 = b * nx + a, v10 = v00 + 1, v01 = v00 + nx, v11 = v01 + 1;
                w.Triangle(v00, v11, v10, Vector3.UnitY);
                w.Triangle(v00, v01, v11, Vector3.UnitY);
            }

        float margin = SkirtMargin(cell);
        if (Skirted(field, chunk, 0)) Skirt(w, nx, 0, 1, -Vector3.UnitZ, EdgeRange(field, chunk, 0) + margin);
        if (Skirted(field, chunk, 1)) Skirt(w, nx, (nz - 1) * nx, 1, Vector3.UnitZ, EdgeRange(field, chunk, 1) + margin);
        if (Skirted(field, chunk, 2)) Skirt(w, nz, 0, nx, -Vector3.UnitX, EdgeRange(field, chunk, 2) + margin);
        if (Skirted(field, chunk, 3)) Skirt(w, nz, nx - 1, nx, Vector3.UnitX, EdgeRange(field, chunk, 3) + margin);
    }

    /// <summary>The vertex and index counts <see cref="Write"/> makes for that chunk at that step, whatever its heights.</summary>
    public static (int Vertices, int Indices) Size(Heightfield field, TerrainChunk chunk, int step)
    {
        int nx = SampleCount(chunk.FirstSampleX, chunk.LastSampleX, step);
        int nz = SampleCount(chunk.FirstSampleZ, chunk.LastSampleZ, step);
        int vertices = nx * nz, indices = (nx - 1) * (nz - 1) * 6;
        for (int edge = 0; edge < 4; edge++)
        {
            if (!Skirted(field, chunk, edge)) continue;
            int length = edge < 2 ? nx : nz;
            vertices += length;
            indices += (length - 1) * 6;
        }
        return (vertices, indices);
    }

    // Inner edges only (0 near z, 1 far z, 2 near x, 3 far x): nothing meets the heightfield's own border.
    static bool Skirted(Heightfield field, TerrainChunk chunk, int edge) => edge switch
    {
        0 => chunk.FirstSampleZ > 0,
        1 => chunk.LastSampleZ < field.SamplesZ - 1,
        2 => chunk.FirstSampleX > 0,
        _ => chunk.LastSampleX < field.SamplesX - 1,
    };

    // A wall hanging `depth` below `length` edge vertices (first, first + stride, …), facing `outward`.
    static void Skirt(MeshWriter w, int length, int first, int stride, Vector3 outward, float depth)
    {
        int bottom = w.VertexCount;
        var drop = new Vector3(0f, depth, 0f);
        for (int k = 0; k < length; k++)
        {
            int top = first + k * stride;
            w.Vertex(w.PositionAt(top) - drop, w.NormalAt(top), w.UvAt(top), w.ColourAt(top));
        }
        for (int k = 0; k + 1 < length; k++)
        {
            int t0 = first + k * stride, t1 = t0 + stride;
            w.Quad(t0, t1, bottom + k + 1, bottom + k, outward);
        }
    }

    /// <summary>Height range of the full-detail samples along one edge: 0 near z, 1 far z, 2 near x, 3 far x.</summary>
    public static float EdgeRange(Heightfield field, TerrainChunk chunk, int edge)
    {
        bool alongX = edge < 2;
        int fixedIndex = edge switch
        {
            0 => chunk.FirstSampleZ,
            1 => chunk.LastSampleZ,
            2 => chunk.FirstSampleX,
            _ => chunk.LastSampleX,
        };
        int from = alongX ? chunk.FirstSampleX : chunk.FirstSampleZ;
        int to = alongX ? chunk.LastSampleX : chunk.LastSampleZ;
        float min = float.PositiveInfinity, max = float.NegativeInfinity;
        for (int k = from; k <= to; k++)
        {
            float h = alongX ? field[k, fixedIndex] : field[fixedIndex, k];
            min = MathF.Min(min, h);
            max = MathF.Max(max, h);
        }
        return max - min;
    }

    /// <summary>Samples taken along a range at that step: every step-th from the first, and always the last.</summary>
    public static int SampleCount(int first, int last, int step) => (last - first + step - 1) / step + 1;

    public static int SampleAt(int first, int last, int step, int k) => Math.Min(first + k * step, last);
}
