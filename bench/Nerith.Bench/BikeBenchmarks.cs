using System.Numerics;
using BenchmarkDotNet.Attributes;
using Nerith.Engine.Core;
using Nerith.Game.Content;
using Nerith.Game.Core;

namespace Nerith.Bench;

/// <summary>
/// One frame of hover bikes riding circles over the bike test terrain: every ground probe, the landing
/// prediction's segment tests, the roll and sink rays, the visual steps and the bodies' physics.
/// </summary>
[MemoryDiagnoser]
public class BikeBenchmarks
{
    Runtime runtime = null!;

    /// <summary>The owner's part: inputs every frame (a steer set once at a standstill is spent in one frame).</summary>
    sealed class Rider : Behaviour
    {
        public Nerith.Game.Bike.Bike? bike;

        protected override void Update()
        {
            bike!.Throttle = 1f;
            bike.Steer = 0.4f;
        }
    }

    [Params(1, 16)]
    public int Bikes { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Director.Reset();
        Nerith.Game.Bike.Bike.ResetEvents();
        runtime = new Runtime(new RuntimeOptions { Seed = 1 });
        runtime.Build(() => BikeTestScene.BuildTerrain(runtime));
        Template template = BikeTemplate.Create("BenchBike", () => new Nerith.Game.Bike.Bike());
        // Open rolling ground in the north-east, clear of rocks, cliffs and the edge walls.
        for (int i = 0; i < Bikes; i++)
        {
            Vector3 at = BikeTestScene.OnGround(1500f + (i % 4) * 40f, 1300f + (i / 4) * 40f, 0.5f);
            Rider rider = runtime.CreateObject("Rider").AddComponent<Rider>();
            rider.bike = runtime.Instantiate(template, at, Quaternion.Identity).GetComponent<Nerith.Game.Bike.Bike>();
        }
        // Up to top speed and into a steady circle (330 m across) before measuring.
        for (int i = 0; i < 900; i++) runtime.Step(1f / 60f);
    }

    [Benchmark]
    public void Frame() => runtime.Step(1f / 60f);
}
