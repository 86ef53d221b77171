using System.Numerics;
using BenchmarkDotNet.Attributes;
using Nerith.Game.Content.World;
using Nerith.Game.Hud;

namespace Nerith.Bench;

/// <summary>
/// What a session summary costs once, when it opens: the planet's top view under the route, painted on
/// the CPU, and the whole page painted into pixels for --summary-out.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class SummaryMapBenchmarks
{
    MapTopView view = null!;
    SessionSummaryPicture page = null!;
    float span = 5000f;

    [GlobalSetup]
    public void Setup()
    {
        view = new MapTopView(new PlanetShape(MasterScene.Seed), PlanetSample.Get(), MasterScene.Seed, new UIManager().zoneColors);
        var samples = new SessionSample[4096];
        for (int i = 0; i < samples.Length; i++)
        {
            float a = i * 0.01f;
            samples[i] = new SessionSample(i * 0.5f, MathF.Cos(a) * 2000f, MathF.Sin(a) * 2000f, i % 7 != 0, 40f, 60f - i % 60, 500 - i / 10, (byte)(i / 1000 % 3));
        }
        page = new SessionSummaryPicture(samples, default, view);
    }

    /// <summary>A new view each call (the painter keeps only the last one).</summary>
    [Benchmark(Baseline = true)]
    public byte[] TopView() => view.Paint(Vector2.Zero, span += 1f, SessionSummaryPicture.MapPixels);

    [Benchmark]
    public byte[] WholePage() => SummaryRaster.Paint(page);
}
