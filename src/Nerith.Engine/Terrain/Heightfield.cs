using System.Numerics;

namespace Nerith.Engine.Terrain;

/// <summary>
/// A regular grid of heights in the terrain's local frame: sample (i, j) lies at
/// x = i·CellSize, z = j·CellSize, y = height. Shared by the terrain collider and the terrain renderer.
/// </summary>
public sealed class Heightfield
{
    readonly float[] heights;

    public Heightfield(int samplesX, int samplesZ, float cellSize, float[] heights)
    {
        if (samplesX < 2 || samplesZ < 2) throw new ArgumentException("a heightfield needs at least 2×2 samples");
        if (!(cellSize > 0f)) throw new ArgumentException("cell size must be positive", nameof(cellSize));
        if (heights.Length != samplesX * samplesZ) throw new ArgumentException($"expected {samplesX * samplesZ} heights, got {heights.Length}", nameof(heights));
        SamplesX = samplesX;
        SamplesZ = samplesZ;
        CellSize = cellSize;
        this.heights = heights;
        RecomputeRange();
    }

    /// <summary>
    /// Builds a heightfield by sampling a height function at every grid point (in parallel);
    /// <paramref name="rowDone"/>, when given, is called from the worker threads after each row.
    /// </summary>
    public static Heightfield FromFunction(int samplesX, int samplesZ, float cellSize, Func<float, float, float> heightAt, Action? rowDone = null)
    {
        var h = new float[samplesX * samplesZ];
        Parallel.For(0, samplesZ, j =>
        {
            for (int i = 0; i < samplesX; i++) h[j * samplesX + i] = heightAt(i * cellSize, j * cellSize);
            rowDone?.Invoke();
        });
        return new Heightfield(samplesX, samplesZ, cellSize, h);
    }

    public int SamplesX { get; }
    public int SamplesZ { get; }
    public float CellSize { get; }
    public float SizeX => (SamplesX - 1) * CellSize;
    public float SizeZ => (SamplesZ - 1) * CellSize;
    public float MinHeight { get; private set; }
    public float MaxHeight { get; private set; }

    /// <summary>Raw heights, row by row along x. Call <see cref="RecomputeRange"/> after editing.</summary>
    public Span<float> Heights => heights;

    public float this[int i, int j] => heights[j * SamplesX + i];

    public void RecomputeRange()
    {
        float min = float.PositiveInfinity, max = float.NegativeInfinity;
        foreach (float h in heights)
        {
            if (h < min) min = h;
            if (h > max) max = h;
        }
        MinHeight = min;
        MaxHeight = max;
        Version++;
    }

    /// <summary>Rises on every edit, so caches (renderer chunks, collider trees) know to rebuild.</summary>
    public int Version { get; private set; }

    public bool Contains(float x, float z) => x >= 0f && z >= 0f && x <= SizeX && z <= SizeZ;

    /// <summary>
    /// Height at a local point, on the two triangles of its cell (split along the diagonal from
    /// (i, j) to (i+1, j+1)); points outside are clamped to the edge.
    /// </summary>
    public float HeightAt(float x, float z)
    {
        Cell c = CellAt(x, z);
        return c.u >= c.v
            ? c.h00 + (c.h10 - c.h00) * c.u + (c.h11 - c.h10) * c.v
            : c.h00 + (c.h11 - c.h01) * c.u + (c.h01 - c.h00) * c.v;
    }

    /// <summary>Surface normal at a local point (of the triangle under it).</summary>
    public Vector3 NormalAt(float x, float z)
    {
        Cell c = CellAt(x, z);
        float dx, dz;
        if (c.u >= c.v) { dx = c.h10 - c.h00; dz = c.h11 - c.h10; }
        else { dx = c.h11 - c.h01; dz = c.h01 - c.h00; }
        return Vector3.Normalize(new Vector3(-dx, CellSize, -dz));
    }

    readonly record struct Cell(float u, float v, float h00, float h10, float h01, float h11);

    Cell CellAt(float x, float z)
    {
        float fx = Math.Clamp(x / CellSize, 0f, SamplesX - 1);
        float fz = Math.Clamp(z / CellSize, 0f, SamplesZ - 1);
        int i = Math.Min((int)fx, SamplesX - 2);
        int j = Math.Min((int)fz, SamplesZ - 2);
        int row = j * SamplesX + i;
        return new Cell(fx - i, fz - j, heights[row], heights[row + 1], heights[row + SamplesX], heights[row + SamplesX + 1]);
    }

    /// <summary>Smooth normal at grid point (i, j) from central differences, for rendering.</summary>
    public Vector3 GridNormal(int i, int j)
    {
        float l = this[Math.Max(i - 1, 0), j], r = this[Math.Min(i + 1, SamplesX - 1), j];
        float d = this[i, Math.Max(j - 1, 0)], u = this[i, Math.Min(j + 1, SamplesZ - 1)];
        return Vector3.Normalize(new Vector3(l - r, 2f * CellSize, d - u));
    }
}
