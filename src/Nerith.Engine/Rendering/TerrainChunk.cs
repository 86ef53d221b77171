using System.Numerics;

namespace Nerith.Engine.Rendering;

/// <summary>
/// One square block of a terrain's heightfield samples, with its bounds and its meshes at each level of
/// detail (built on first use). Sample ranges are inclusive: neighbouring chunks share their border samples.
/// </summary>
public sealed class TerrainChunk
{
    internal readonly Mesh?[] meshes = new Mesh?[TerrainRenderer.LodCount];
    internal readonly int[] builtVersions = new int[TerrainRenderer.LodCount];
    internal readonly long[] lastUsedFrames = new long[TerrainRenderer.LodCount];
    internal int boundsVersion = -1;

    internal TerrainChunk(int x, int z, int firstX, int lastX, int firstZ, int lastZ)
    {
        X = x;
        Z = z;
        FirstSampleX = firstX;
        LastSampleX = lastX;
        FirstSampleZ = firstZ;
        LastSampleZ = lastZ;
    }

    public int X { get; }
    public int Z { get; }
    public int FirstSampleX { get; }
    public int LastSampleX { get; }
    public int FirstSampleZ { get; }
    public int LastSampleZ { get; }

    /// <summary>Bounds in the terrain's local frame, skirts included.</summary>
    public Vector3 BoundsMin { get; internal set; }
    public Vector3 BoundsMax { get; internal set; }

    /// <summary>A mesh at that level of detail is built and up to date.</summary>
    public bool HasMesh(int lod, int heightfieldVersion) => meshes[lod] != null && builtVersions[lod] == heightfieldVersion;
}
