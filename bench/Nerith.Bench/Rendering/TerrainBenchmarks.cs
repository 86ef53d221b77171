using BenchmarkDotNet.Attributes;
using Nerith.Engine.Core;
using Nerith.Engine.Rendering;
using Nerith.Engine.Terrain;

namespace Nerith.Bench.Rendering;

/// <summary>Building one 64 × 64-cell terrain chunk mesh at each level of detail (the renderer spreads these over frames).</summary>
[MemoryDiagnoser]
public class TerrainBenchmarks
{
    TerrainRenderer terrain = null!;
    Heightfield field = null!;

    [Params(0, 1, 3)]
    public int Lod { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var runtime = new Runtime(new RuntimeOptions { Seed = 1 });
        field = Heightfield.FromFunction(129, 129, 2f, (x, z) => 30f * MathF.Sin(x * 0.01f) * MathF.Cos(z * 0.013f));
        terrain = runtime.CreateObject("terrain").AddComponent<TerrainRenderer>();
        terrain.Heightfield = field;
    }

    [Benchmark]
    public int BuildChunk()
    {
        // An edit makes the cached mesh stale, so each call rebuilds it.
        field.RecomputeRange();
        return terrain.GetChunkMesh(1, 1, Lod).TriangleCount;
    }
}
