using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Maths;
using Nerith.Engine.Terrain;

namespace Nerith.Engine.Rendering;

/// <summary>
/// Draws a heightfield (in this object's local frame) as square chunks of <see cref="ChunkCells"/> cells,
/// each at one of <see cref="LodCount"/> levels of detail (every 1st, 2nd, 4th or 8th sample). Chunk meshes
/// are built on the CPU when first asked for (the finer levels, when asked through <see cref="AskChunkMesh"/>,
/// on a pool thread and ready the next frame), rebuilt after the heightfield changes, and released when unused.
/// </summary>
public sealed class TerrainRenderer : Component
{
    public const int ChunkCells = 64;
    public const int LodCount = 4;
    /// <summary>Chunks along each side of a far block.</summary>
    public const int FarBlockChunks = 4;

    Heightfield? heightfield;
    Func<Vector3, Vector3, Colour>? colourAt;
    readonly Func<Vector3, Vector3, Colour> defaultColour;
    TerrainChunk[] chunks = [];
    int chunksX, chunksZ;
    TerrainFarBlock[] blocks = [];
    // Builds on this thread share one writer, those in the background have theirs, and released meshes are
    // kept for the next chunks, so rebuilding the ground under a moving camera reuses the same arrays instead
    // of leaving large ones to the collector.
    readonly MeshWriter writer = new(ChunkVertexCapacity, ChunkIndexCapacity);
    readonly TerrainChunkBuilds background = new(ChunkVertexCapacity, ChunkIndexCapacity);
    readonly Action<TerrainChunk, int, int, MeshWriter> takeBuilt;
    readonly Stack<Mesh>[] spareMeshes = [new(), new(), new(), new()];
    const int SpareMeshesPerLod = 16;
    /// <summary>Frames a chunk's mesh goes unasked before another chunk may take it over.</summary>
    public const int LendAfterFrames = 120;
    // Room for a full-detail chunk with skirts on every side.
    const int ChunkVertexCapacity = (ChunkCells + 1) * (ChunkCells + 1) + 4 * (ChunkCells + 1);
    const int ChunkIndexCapacity = ChunkCells * ChunkCells * 6 + 24 * (ChunkCells + 1);
    int blocksX, blocksZ;
    // A far block's joined mesh has room for all its chunks, so its arrays keep their length whichever chunks
    // are within sight; a block released out of sight leaves them to the next block coming into sight (blocks
    // away from the field's border all have the same room).
    readonly ExactArrayPool<Vector3> joinedVectors = new(JoinedPerLength * 2, JoinedLengths);
    readonly ExactArrayPool<Vector2> joinedUvs = new(JoinedPerLength, JoinedLengths);
    readonly ExactArrayPool<Colour> joinedColours = new(JoinedPerLength, JoinedLengths);
    readonly ExactArrayPool<int> joinedIndices = new(JoinedPerLength, JoinedLengths);
    // Up to nine rooms: inner blocks, and those along each edge and at each corner of the field.
    const int JoinedPerLength = 8, JoinedLengths = 9;

    public TerrainRenderer()
    {
        defaultColour = DefaultColour;
        takeBuilt = TakeBuilt;
    }

    /// <summary>Builds asked for in the background per frame.</summary>
    public const int BackgroundBuildsPerFrame = TerrainChunkBuilds.Capacity;

    /// <summary>The heights to draw; changing it drops every chunk.</summary>
    public Heightfield? Heightfield
    {
        get => heightfield;
        set
        {
            if (value == heightfield) return;
            background.Drop();
            heightfield = value;
            LayOutChunks();
        }
    }

    /// <summary>
    /// Vertex colour at a local point with its normal; null colours by height and slope. Called from a pool
    /// thread as well as the window thread: it must only read.
    /// </summary>
    public Func<Vector3, Vector3, Colour>? ColourAt
    {
        get => colourAt;
        set
        {
            // Builds under way use the old colours: let them finish and drop them.
            background.Drop();
            colourAt = value;
            foreach (TerrainChunk chunk in chunks) Array.Fill(chunk.builtVersions, -1);
            foreach (TerrainFarBlock block in blocks) block.builtVersion = -1;
        }
    }

    public Material Material { get; set; } = new("terrain");

    public int ChunksX => chunksX;
    public int ChunksZ => chunksZ;
    public int FarBlocksX => blocksX;
    public int FarBlocksZ => blocksZ;

    /// <summary>World size of one full chunk's side.</summary>
    public float ChunkSize => ChunkCells * (heightfield?.CellSize ?? 0f);

    /// <summary>Every how many samples a level of detail takes.</summary>
    public static int LodStep(int lod) => 1 << Math.Clamp(lod, 0, LodCount - 1);

    /// <summary>The chunk at (x, z), its bounds up to date with the heightfield.</summary>
    public TerrainChunk GetChunk(int x, int z)
    {
        TerrainChunk chunk = chunks[z * chunksX + x];
        if (chunk.boundsVersion != heightfield!.Version) RefreshBounds(chunk, heightfield);
        return chunk;
    }

    /// <summary>The chunk's mesh at a level of detail, in the terrain's local frame; built now if missing or stale.</summary>
    public Mesh GetChunkMesh(int x, int z, int lod)
    {
        lod = Math.Clamp(lod, 0, LodCount - 1);
        TerrainChunk chunk = GetChunk(x, z);
        Heightfield field = heightfield!;
        if (!chunk.HasMesh(lod, field.Version))
        {
            TerrainChunkBuilder.Write(writer, field, chunk, LodStep(lod), colourAt ?? defaultColour);
            Install(chunk, lod, writer, field.Version);
        }
        chunk.lastUsedFrames[lod] = Runtime.Time.FrameCount;
        return chunk.meshes[lod]!;
    }

    /// <summary>
    /// Asks for the chunk's mesh at a level to be built on a pool thread, ready after <see cref="FinishBuilds"/>
    /// next frame; false when it is ready already, or this frame has asked for as many as it may.
    /// </summary>
    public bool AskChunkMesh(int x, int z, int lod)
    {
        lod = Math.Clamp(lod, 0, LodCount - 1);
        TerrainChunk chunk = GetChunk(x, z);
        if (chunk.HasMesh(lod, heightfield!.Version) || background.Asked(chunk, lod)) return false;
        return background.Ask(chunk, lod, heightfield.Version);
    }

    /// <summary>Sends this frame's asked-for builds to the pool thread; call once the frame has asked for all it wants.</summary>
    public void StartBuilds()
    {
        if (heightfield != null) background.Start(heightfield, colourAt ?? defaultColour, Runtime.Time.FrameCount);
    }

    /// <summary>Takes in the builds started last frame, waiting for any still running; call before asking for the frame's chunks.</summary>
    public void FinishBuilds() => background.Finish(takeBuilt, Runtime.Time.FrameCount);

    void TakeBuilt(TerrainChunk chunk, int lod, int version, MeshWriter built)
    {
        // Built from heights that have changed since: dropped, it is asked for again. Built meanwhile on
        // this thread: kept as it is.
        if (version != heightfield!.Version || chunk.HasMesh(lod, version)) return;
        Install(chunk, lod, built, version);
        chunk.lastUsedFrames[lod] = Runtime.Time.FrameCount;
    }

    // What a writer holds becomes the chunk's mesh at that level: into the mesh it has, else a spare one.
    void Install(TerrainChunk chunk, int lod, MeshWriter written, int version)
    {
        written.WriteTo(chunk.meshes[lod] ??= SpareMesh(lod, $"terrain chunk {chunk.X},{chunk.Z} lod {lod}"));
        written.Marks.CopyTo(chunk.quarterEnds.AsSpan(lod * TerrainChunk.Quarters, TerrainChunk.Quarters));
        chunk.builtVersions[lod] = version;
    }

    Mesh SpareMesh(int lod, string name)
    {
        if (!spareMeshes[lod].TryPop(out Mesh? mesh) && !TryLendIdleMesh(lod, out mesh)) return new Mesh(name);
        mesh.Name = name;
        return mesh;
    }

    // With no spare mesh, the chunk at this level that has gone longest unasked gives its mesh up, once it has
    // been out of sight for a while. Without it, riding over new ground makes a new set of large arrays for
    // every chunk until the first idle ones are released, and those feed the full collections.
    bool TryLendIdleMesh(int lod, [NotNullWhen(true)] out Mesh? mesh)
    {
        mesh = null;
        long now = Runtime.Time.FrameCount;
        TerrainChunk? idlest = null;
        foreach (TerrainChunk chunk in chunks)
            if (chunk.meshes[lod] != null && now - chunk.lastUsedFrames[lod] > LendAfterFrames
                && (idlest == null || chunk.lastUsedFrames[lod] < idlest.lastUsedFrames[lod]))
                idlest = chunk;
        if (idlest == null) return false;
        mesh = idlest.meshes[lod]!;
        idlest.meshes[lod] = null;
        idlest.builtVersions[lod] = -1;
        return true;
    }

    /// <summary>The far block at (x, z), its bounds up to date with the heightfield.</summary>
    public TerrainFarBlock GetFarBlock(int x, int z)
    {
        TerrainFarBlock block = blocks[z * blocksX + x];
        if (block.boundsVersion == heightfield!.Version) return block;
        Vector3 min = new(float.PositiveInfinity), max = new(float.NegativeInfinity);
        for (int cz = block.FirstChunkZ; cz <= block.LastChunkZ; cz++)
            for (int cx = block.FirstChunkX; cx <= block.LastChunkX; cx++)
            {
                TerrainChunk chunk = GetChunk(cx, cz);
                min = Vector3.Min(min, chunk.BoundsMin);
                max = Vector3.Max(max, chunk.BoundsMax);
            }
        block.BoundsMin = min;
        block.BoundsMax = max;
        block.boundsVersion = heightfield.Version;
        return block;
    }

    /// <summary>
    /// The coarsest meshes of some of the block's chunks joined into one, in the terrain's local frame: bit
    /// (z − first z) × <see cref="FarBlockChunks"/> + (x − first x) of <paramref name="chunkMask"/> takes a chunk.
    /// Rebuilt only when that choice, the heightfield or the colours change.
    /// </summary>
    public Mesh GetFarBlockMesh(int x, int z, int chunkMask)
    {
        TerrainFarBlock block = GetFarBlock(x, z);
        Heightfield field = heightfield!;
        if (block.mesh == null || block.builtVersion != field.Version || block.builtMask != chunkMask)
        {
            Mesh mesh = block.mesh ??= new Mesh($"terrain far block {x},{z}");
            JoinCoarsest(mesh, block, chunkMask);
            block.builtVersion = field.Version;
            block.builtMask = chunkMask;
        }
        block.lastUsedFrame = Runtime.Time.FrameCount;
        return block.mesh;
    }

    // The chosen chunks first; the room left over holds collapsed triangles (which draw nothing and the upload
    // leaves out) over copies of the first vertex, so the mesh's bounds are those of the chunks taken.
    void JoinCoarsest(Mesh target, TerrainFarBlock block, int chunkMask)
    {
        const int coarsest = LodCount - 1;
        target.Positions = joinedVectors.Resize(target.Positions, block.vertexRoom);
        target.Normals = joinedVectors.Resize(target.Normals, block.vertexRoom);
        target.Uvs = joinedUvs.Resize(target.Uvs, block.vertexRoom);
        target.Colours = joinedColours.Resize(target.Colours, block.vertexRoom);
        target.Indices = joinedIndices.Resize(target.Indices, block.indexRoom);
        int v = 0, k = 0;
        for (int cz = block.FirstChunkZ; cz <= block.LastChunkZ; cz++)
            for (int cx = block.FirstChunkX; cx <= block.LastChunkX; cx++)
            {
                if (!block.Takes(chunkMask, cx, cz)) continue;
                Mesh part = GetChunkMesh(cx, cz, coarsest);
                part.Positions.CopyTo(target.Positions, v);
                part.Normals.CopyTo(target.Normals, v);
                part.Uvs.CopyTo(target.Uvs, v);
                part.Colours.CopyTo(target.Colours, v);
                foreach (int index in part.Indices) target.Indices[k++] = index + v;
                v += part.Positions.Length;
            }
        if (v > 0) target.Positions.AsSpan(v).Fill(target.Positions[0]);
        target.Indices.AsSpan(k).Clear();
        target.MarkChanged();
    }

    void MeasureRoom(TerrainFarBlock block)
    {
        int step = LodStep(LodCount - 1);
        for (int cz = block.FirstChunkZ; cz <= block.LastChunkZ; cz++)
            for (int cx = block.FirstChunkX; cx <= block.LastChunkX; cx++)
            {
                (int vertices, int indices) = TerrainChunkBuilder.Size(heightfield!, chunks[cz * chunksX + cx], step);
                block.vertexRoom += vertices;
                block.indexRoom += indices;
            }
    }

    void ReturnJoined(Mesh mesh)
    {
        joinedVectors.Return(mesh.Positions);
        joinedVectors.Return(mesh.Normals);
        joinedUvs.Return(mesh.Uvs);
        joinedColours.Return(mesh.Colours);
        joinedIndices.Return(mesh.Indices);
    }

    /// <summary>Whether that mesh is ready without building (the renderer spreads builds over frames).</summary>
    public bool HasChunkMesh(int x, int z, int lod) =>
        heightfield != null && chunks[z * chunksX + x].HasMesh(Math.Clamp(lod, 0, LodCount - 1), heightfield.Version);

    /// <summary>
    /// The level of detail for a chunk whose nearest point is <paramref name="distance"/> away: full detail
    /// within three quarters of a chunk, then one level coarser each time the distance doubles, which keeps
    /// cells at a roughly even size on screen (and the triangle count within what software GL manages).
    /// </summary>
    public int LodForDistance(float distance, float lodBias)
    {
        float unit = ChunkSize * MathF.Max(lodBias, 1e-3f);
        if (distance < unit * 0.75f) return 0;
        if (distance < unit * 1.75f) return 1;
        if (distance < unit * 3.5f) return 2;
        return 3;
    }

    /// <summary>Frees the meshes not asked for in the last <paramref name="idleFrames"/> frames; returns how many.</summary>
    public int ReleaseIdleMeshes(int idleFrames)
    {
        long now = Runtime.Time.FrameCount;
        int released = 0;
        foreach (TerrainChunk chunk in chunks)
            for (int lod = 0; lod < LodCount; lod++)
            {
                if (chunk.meshes[lod] is not { } mesh || now - chunk.lastUsedFrames[lod] <= idleFrames) continue;
                if (spareMeshes[lod].Count < SpareMeshesPerLod) spareMeshes[lod].Push(mesh);
                chunk.meshes[lod] = null;
                chunk.builtVersions[lod] = -1;
                released++;
            }
        foreach (TerrainFarBlock block in blocks)
        {
            if (block.mesh == null || now - block.lastUsedFrame <= idleFrames) continue;
            ReturnJoined(block.mesh);
            block.mesh = null;
            block.builtVersion = -1;
            released++;
        }
        return released;
    }

    protected override void OnEnable() => Runtime.Tracked<TerrainRenderer>().Add(this);
    protected override void OnDisable() => Runtime.Tracked<TerrainRenderer>().Remove(this);

    void LayOutChunks()
    {
        if (heightfield == null)
        {
            chunks = [];
            chunksX = chunksZ = 0;
            blocks = [];
            blocksX = blocksZ = 0;
            return;
        }
        chunksX = (heightfield.SamplesX - 2) / ChunkCells + 1;
        chunksZ = (heightfield.SamplesZ - 2) / ChunkCells + 1;
        chunks = new TerrainChunk[chunksX * chunksZ];
        for (int z = 0; z < chunksZ; z++)
            for (int x = 0; x < chunksX; x++)
            {
                int x0 = x * ChunkCells, z0 = z * ChunkCells;
                var chunk = new TerrainChunk(x, z, x0, Math.Min(x0 + ChunkCells, heightfield.SamplesX - 1), z0, Math.Min(z0 + ChunkCells, heightfield.SamplesZ - 1));
                Array.Fill(chunk.builtVersions, -1);
                chunks[z * chunksX + x] = chunk;
            }
        blocksX = (chunksX + FarBlockChunks - 1) / FarBlockChunks;
        blocksZ = (chunksZ + FarBlockChunks - 1) / FarBlockChunks;
        blocks = new TerrainFarBlock[blocksX * blocksZ];
        for (int z = 0; z < blocksZ; z++)
            for (int x = 0; x < blocksX; x++)
            {
                int cx = x * FarBlockChunks, cz = z * FarBlockChunks;
                var block = new TerrainFarBlock(cx, Math.Min(cx + FarBlockChunks, chunksX) - 1, cz, Math.Min(cz + FarBlockChunks, chunksZ) - 1);
                MeasureRoom(block);
                blocks[z * blocksX + x] = block;
            }
    }

    static void RefreshBounds(TerrainChunk chunk, Heightfield field)
    {
        float min = float.PositiveInfinity, max = float.NegativeInfinity;
        for (int j = chunk.FirstSampleZ; j <= chunk.LastSampleZ; j++)
            for (int i = chunk.FirstSampleX; i <= chunk.LastSampleX; i++)
            {
                float h = field[i, j];
                min = MathF.Min(min, h);
                max = MathF.Max(max, h);
            }
        // No skirt hangs deeper than the chunk's own height range plus the margin.
        float skirt = max - min + TerrainChunkBuilder.SkirtMargin(field.CellSize);
        float cell = field.CellSize;
        chunk.BoundsMin = new Vector3(chunk.FirstSampleX * cell, min - skirt, chunk.FirstSampleZ * cell);
        chunk.BoundsMax = new Vector3(chunk.LastSampleX * cell, max, chunk.LastSampleZ * cell);
        chunk.boundsVersion = field.Version;
    }

    // Dust in the lowlands, pale stone up high, dark rock on steep slopes.
    Colour DefaultColour(Vector3 position, Vector3 normal)
    {
        Heightfield field = heightfield!;
        float t = MathX.InverseLerp(field.MinHeight, field.MaxHeight, position.Y);
        Colour ground = Colour.Lerp(new Colour(0.50f, 0.40f, 0.28f), new Colour(0.74f, 0.70f, 0.64f), t);
        float steep = MathX.SmoothStep(0f, 1f, MathX.InverseLerp(0.75f, 0.55f, normal.Y));
        return Colour.Lerp(ground, new Colour(0.30f, 0.27f, 0.25f), steep);
    }
}
