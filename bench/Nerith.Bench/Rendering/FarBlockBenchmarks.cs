using BenchmarkDotNet.Attributes;
using Nerith.Engine.Core;
using Nerith.Engine.Rendering;
using Nerith.Engine.Terrain;

namespace Nerith.Bench.Rendering;

/// <summary>
/// Joining a far block's coarsest chunk meshes into one draw, as the renderer does when the chunks in
/// sight change: each call alternates between the whole block and all but one chunk, so each rebuilds.
/// </summary>
[MemoryDiagnoser]
public class FarBlockBenchmarks
{
    TerrainRenderer terrain = null!;
    int whole, allButOne;
    bool flip;

    [GlobalSetup]
    public void Setup()
    {
        var runtime = new Runtime(new RuntimeOptions { Seed = 1 });
        Heightfield field = Heightfield.FromFunction(257, 257, 2f, (x, z) => 30f * MathF.Sin(x * 0.01f) * MathF.Cos(z * 0.013f));
        terrain = runtime.CreateObject("terrain").AddComponent<TerrainRenderer>();
        terrain.Heightfield = field;
        TerrainFarBlock block = terrain.GetFarBlock(0, 0);
        for (int z = block.FirstChunkZ; z <= block.LastChunkZ; z++)
            for (int x = block.FirstChunkX; x <= block.LastChunkX; x++)
                whole |= block.ChunkBit(x, z);
        allButOne = whole & ~block.ChunkBit(0, 0);
    }

    [Benchmark]
    public int JoinBlock()
    {
        flip = !flip;
        return terrain.GetFarBlockMesh(0, 0, flip ? whole : allButOne).TriangleCount;
    }
}
