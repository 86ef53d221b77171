using System.Numerics;

namespace Nerith.Engine.Rendering;

/// <summary>
/// A square of up to <see cref="TerrainRenderer.FarBlockChunks"/>² terrain chunks whose coarsest meshes are
/// joined into one, so a stretch of distant terrain costs one draw instead of one per chunk.
/// </summary>
public sealed class TerrainFarBlock
{
    internal Mesh? mesh;
    internal int builtVersion = -1;
    internal int builtMask;
    internal long lastUsedFrame;
    internal int boundsVersion = -1;
    // Vertices and indices of all its chunks' coarsest meshes: the length of its joined mesh's arrays.
    internal int vertexRoom, indexRoom;

    internal TerrainFarBlock(int firstChunkX, int lastChunkX, int firstChunkZ, int lastChunkZ)
    {
        FirstChunkX = firstChunkX;
        LastChunkX = lastChunkX;
        FirstChunkZ = firstChunkZ;
        LastChunkZ = lastChunkZ;
    }

    /// <summary>Chunk index ranges covered, inclusive.</summary>
    public int FirstChunkX { get; }
    public int LastChunkX { get; }
    public int FirstChunkZ { get; }
    public int LastChunkZ { get; }

    /// <summary>The bit of a chunk in a choice of this block's chunks.</summary>
    public int ChunkBit(int chunkX, int chunkZ) => 1 << ((chunkZ - FirstChunkZ) * TerrainRenderer.FarBlockChunks + chunkX - FirstChunkX);

    internal bool Takes(int chunkMask, int chunkX, int chunkZ) => (chunkMask & ChunkBit(chunkX, chunkZ)) != 0;

    /// <summary>Bounds in the terrain's local frame: the union of its chunks' bounds.</summary>
    public Vector3 BoundsMin { get; internal set; }
    public Vector3 BoundsMax { get; internal set; }
}
