using System.Numerics;
using Nerith.Engine.Diagnostics;
using Nerith.Engine.Maths;
using Nerith.Engine.Terrain;

namespace Nerith.Engine.Rendering;

/// <summary>
/// Finer terrain chunk meshes built on a pool thread while the window thread goes on drawing: a frame asks
/// for up to <see cref="Capacity"/> builds, they run as one work item, and the next frame takes them in
/// (waiting for the rest, if any) before it looks at the chunks again. Every build is ready exactly one
/// frame after it was asked for, so a replayed run still shows the same picture at the same frame. Each build
/// has a writer of its own, kept from batch to batch, so riding over new ground allocates nothing here.
/// </summary>
internal sealed class TerrainChunkBuilds : IThreadPoolWorkItem
{
    public const int Capacity = 6;

    readonly record struct Request(TerrainChunk Chunk, int Lod, int Version);

    readonly MeshWriter?[] writers = new MeshWriter?[Capacity];
    readonly int vertexCapacity, indexCapacity;
    readonly Request[] requests = new Request[Capacity];
    readonly ManualResetEventSlim done = new(true);
    int count;
    bool running;
    long startedFrame;
    Exception? failure;
    Heightfield? field;
    Func<Vector3, Vector3, Colour>? colourAt;

    /// <summary>Each writer is made when first needed, with room for the largest chunk.</summary>
    public TerrainChunkBuilds(int vertexCapacity, int indexCapacity)
    {
        this.vertexCapacity = vertexCapacity;
        this.indexCapacity = indexCapacity;
    }

    /// <summary>Whether that chunk's level is already asked for.</summary>
    public bool Asked(TerrainChunk chunk, int lod)
    {
        for (int i = 0; i < count; i++)
            if (requests[i].Chunk == chunk && requests[i].Lod == lod) return true;
        return false;
    }

    /// <summary>Asks for a build in this frame's batch; false when the batch is full or already running.</summary>
    public bool Ask(TerrainChunk chunk, int lod, int version)
    {
        if (running || count == Capacity) return false;
        writers[count] ??= new MeshWriter(vertexCapacity, indexCapacity);
        requests[count++] = new Request(chunk, lod, version);
        return true;
    }

    /// <summary>Starts this frame's builds; <paramref name="colours"/> is called on the pool thread and must only read.</summary>
    public void Start(Heightfield heights, Func<Vector3, Vector3, Colour> colours, long frame)
    {
        if (running || count == 0) return;
        startedFrame = frame;
        field = heights;
        colourAt = colours;
        running = true;
        done.Reset();
        ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
    }

    /// <summary>
    /// Waits for the batch started before <paramref name="frame"/>, then hands each build to
    /// <paramref name="take"/> (chunk, level, the heightfield version it was built from, its writer) and
    /// empties the batch. A batch started in this very frame (by another camera) is left running.
    /// </summary>
    public void Finish(Action<TerrainChunk, int, int, MeshWriter> take, long frame)
    {
        if (!running)
        {
            count = 0;
            return;
        }
        if (frame <= startedFrame) return;
        done.Wait();
        running = false;
        if (failure != null)
        {
            // The chunks stay at the levels they have; they are asked for again next frame.
            Log.Error($"Terrain: chunk builds failed: {failure.GetType().Name}: {failure.Message}");
            failure = null;
            count = 0;
            return;
        }
        for (int i = 0; i < count; i++) take(requests[i].Chunk, requests[i].Lod, requests[i].Version, writers[i]!);
        count = 0;
    }

    /// <summary>Waits for a running batch and throws its builds away, with what was asked for.</summary>
    public void Drop()
    {
        if (running) done.Wait();
        running = false;
        failure = null;
        count = 0;
    }

    void IThreadPoolWorkItem.Execute()
    {
        try
        {
            for (int i = 0; i < count; i++)
                TerrainChunkBuilder.Write(writers[i]!, field!, requests[i].Chunk, TerrainRenderer.LodStep(requests[i].Lod), colourAt!);
        }
        catch (Exception e)
        {
            failure = e;
        }
        finally
        {
            done.Set();
        }
    }
}
