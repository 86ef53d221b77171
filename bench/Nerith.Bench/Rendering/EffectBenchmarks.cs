/*
 * Setup creates the emitters and trails, then calls the benchmark method itself to warm up. Each
 * frame moves the trail objects first and steps the runtime after, so the step sees the new
 * positions.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Nerith.Engine.Core;
using Nerith.Engine.Rendering;

namespace Nerith.Bench.Rendering;

/// <summary>
/// One frame of 40 looping particle systems (about 8,000 live particles) and 100 trails on moving objects
/// under a world root. Allocated must read 0 B: effects run every frame.
/// </summary>
[MemoryDiagnoser]
public class EffectBenchmarks
{
    Runtime runtime = null!;
    readonly List<Transform> movers = new(100);
    float time;

    [GlobalSetup]
    public void Setup()
    {
        runtime = new Runtime(new RuntimeOptions { Seed = 1 });
        runtime.Build(() =>
        {
            SceneObject world = runtime.CreateObject("World");
            for (int i = 0; i < 40; i++)
            {
                var system = runtime.CreateObject($"fx{i}", world.Transform).AddComponent<ParticleSystem>();
                system.Looping = true;
                // 200 particles a second living 1 s keep about 200 alive per system, well below
                // the cap of 512 even with the burst of 20.
                system.RateOverTime = 200f;
                system.StartLifetime = 1f;
                system.GravityModifier = 0.5f;
                system.MaxParticles = 512;
                system.Bursts.Add((0f, 20));
            }
            for (int i = 0; i < 100; i++)
            {
                SceneObject bike = runtime.CreateObject($"trail{i}", world.Transform);
                bike.AddComponent<TrailRenderer>().Time = 1f;
                movers.Add(bike.Transform);
            }
        });
        // Three seconds outlast the 1 s particle and trail times, so births and deaths balance
        // before measuring.
        for (int i = 0; i < 180; i++) Frame();
    }

    [Benchmark]
    public void Frame()
    {
        time += 1f / 60f;
        // The index shifts each object's swing, and the steady 30 units a second along Z keeps the
        // trails from doubling back.
        for (int i = 0; i < movers.Count; i++) movers[i].LocalPosition = new Vector3(MathF.Sin(time + i) * 50f, 0f, time * 30f);
        runtime.Step(1f / 60f);
    }
}
