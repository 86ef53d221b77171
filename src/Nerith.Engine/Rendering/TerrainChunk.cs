using System.Numerics;

namespace Nerith.Engine.Rendering;

/// <summary>
/// One square block of a terrain's heightfield samples, with its bounds and its meshes at each level of
/// detail (built on first use). Sample ranges are inclusive: neighbouring chunks share their border samples.
/// Each mesh holds its triangles quarter by quarter (split at a sample every level has), so a chunk only
/// partly in view can be drawn by the quarters that are.
/// </summary>
public sealed class TerrainChunk
{
    internal readonly Mesh?[] meshes = new Mesh?[TerrainRenderer.LodCount];
    internal readonly int[] builtVersions = new int[TerrainRenderer.LodCount];
    internal readonly long[] lastUsedFrames = new long[TerrainRenderer.LodCount];
    internal int boundsVersion = -1;
    // Per level, where each quarter's indices end (quarters 0..3: low x low z, high x low z, low x high z, high x high z).
    internal readonly int[] quarterEnds = new int[TerrainRenderer.LodCount * Quarters];
    public const int Quarters = 4;

    internal TerrainChunk(int x, int z, int firstX, int lastX, int firstZ, int lastZ)
    {
        X = x;
        Z = z;
        FirstSampleX = firstX;
        LastSampleX = lastX;
        FirstSampleZ = firstZ;
        LastSampleZ = lastZ;
        SplitSampleX = Split(firstX, lastX);
        SplitSampleZ = Split(firstZ, lastZ);
    }

    // Near the middle, on a sample every level of detail takes.
    static int Split(int first, int last)
    {
        int coarsest = TerrainRenderer.LodStep(TerrainRenderer.LodCount - 1);
        return first + (last - first) / 2 / coarsest * coarsest;
    }

    public int X { get; }
    public int Z { get; }
    public int FirstSampleX { get; }
    public int LastSampleX { get; }
    public int FirstSampleZ { get; }
    public int LastSampleZ { get; }

    /// <summary>The samples the quarters meet at: cells below them on that axis are in the low quarters.</summary>
    public int SplitSampleX { get; }
    public int SplitSampleZ { get; }

    /// <summary>Bounds in the terrain's local frame, skirts included.</summary>
    public Vector3 BoundsMin { get; internal set; }
    public Vector3 BoundsMax { get; internal set; }

    /// <summary>The indices of one quarter's triangles (cells and skirts) in the mesh at that level.</summary>
    public (int First, int Count) QuarterIndices(int lod, int quarter)
    {
        int end = quarterEnds[lod * Quarters + quarter];
        int first = quarter == 0 ? 0 : quarterEnds[lod * Quarters + quarter - 1];
        return (first, end - first);
    }

    /// <summary>A quarter's bounds in the terrain's local frame: the chunk's, cut where the quarters meet.</summary>
    public void QuarterBounds(int quarter, out Vector3 min, out Vector3 max)
    {
        min = BoundsMin;
        max = BoundsMax;
        float splitX = float.Lerp(BoundsMin.X, BoundsMax.X, Share(FirstSampleX, SplitSampleX, LastSampleX));
        float splitZ = float.Lerp(BoundsMin.Z, BoundsMax.Z, Share(FirstSampleZ, SplitSampleZ, LastSampleZ));
        if ((quarter & 1) == 0) max.X = splitX; else min.X = splitX;
        if ((quarter & 2) == 0) max.Z = splitZ; else min.Z = splitZ;
    }

    static float Share(int first, int split, int last) => last > first ? (split - first) / (float)(last - first) : 0f;

    /// <summary>A mesh at that level of detail is built and up to date.</summary>
    public bool HasMesh(int lod, int heightfieldVersion) => meshes[lod] != null && builtVersions[lod] == heightfieldVersion;
}
