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
        // The skirts' bottom vertices after the grid's, edge by edge; their triangles go with the quarters.
        float margin = SkirtMargin(cell);
        Span<int> bottoms = stackalloc int[4];
        for (int edge = 0; edge < 4; edge++)
        {
            bottoms[edge] = -1;
            if (!Skirted(field, chunk, edge)) continue;
            bottoms[edge] = w.VertexCount;
            var drop = new Vector3(0f, EdgeRange(field, chunk, edge) + margin, 0f);
            int length = edge < 2 ? nx : nz;
            for (int k = 0; k < length; k++)
            {
                int top = EdgeVertex(edge, k, nx, nz);
                w.Vertex(w.PositionAt(top) - drop, w.NormalAt(top), w.UvAt(top), w.ColourAt(top));
            }
        }

        // Cells (and skirt walls) whose first sample is below the split go in the low quarter on that axis.
        int splitA = CellsBelow(chunk.FirstSampleX, chunk.LastSampleX, chunk.SplitSampleX, step, nx);
        int splitB = CellsBelow(chunk.FirstSampleZ, chunk.LastSampleZ, chunk.SplitSampleZ, step, nz);
        for (int quarter = 0; quarter < TerrainChunk.Quarters; quarter++)
        {
            bool highX = (quarter & 1) != 0, highZ = (quarter & 2) != 0;
            int a0 = highX ? splitA : 0, a1 = highX ? nx - 1 : splitA;
            int b0 = highZ ? splitB : 0, b1 = highZ ? nz - 1 : splitB;
            for (int b = b0; b < b1; b++)
                for (int a = a0; a < a1; a++)
                {
                    int v00 = b * nx + a, v10 = v00 + 1, v01 = v00 + nx, v11 = v01 + 1;
                    w.Triangle(v00, v11, v10, Vector3.UnitY);
                    w.Triangle(v00, v01, v11, Vector3.UnitY);
                }
            // Edge 0 runs along low z, 1 along high z (both over x), 2 along low x, 3 along high x (over z).
            if (!highZ) SkirtWalls(w, bottoms[0], 0, a0, a1, nx, nz, -Vector3.UnitZ);
            else SkirtWalls(w, bottoms[1], 1, a0, a1, nx, nz, Vector3.UnitZ);
            if (!highX) SkirtWalls(w, bottoms[2], 2, b0, b1, nx, nz, -Vector3.UnitX);
            else SkirtWalls(w, bottoms[3], 3, b0, b1, nx, nz, Vector3.UnitX);
            w.Mark();
        }
    }

    // The grid vertex at step k along an edge.
    static int EdgeVertex(int edge, int k, int nx, int nz) => edge switch
    {
        0 => k,
        1 => (nz - 1) * nx + k,
        2 => k * nx,
        _ => k * nx + nx - 1,
    };

    static int CellsBelow(int first, int last, int split, int step, int samples)
    {
        int cells = 0;
        while (cells + 1 < samples && SampleAt(first, last, step, cells) < split) cells++;
        return cells;
    }

    // The wall of one edge's skirt from step k0 to k1, facing `outward`; none where the edge has no skirt.
    static void SkirtWalls(MeshWriter w, int bottom, int edge, int k0, int k1, int nx, int nz, Vector3 outward)
    {
        if (bottom < 0) return;
        for (int k = k0; k < k1; k++)
            w.Quad(EdgeVertex(edge, k, nx, nz), EdgeVertex(edge, k + 1, nx, nz), bottom + k + 1, bottom + k, outward);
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
