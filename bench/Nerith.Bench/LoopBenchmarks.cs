/*
 * Setup fills one runtime with workers and steps it until they have settled, then Frame times
 * single steps of that same runtime.
 */
using System.Collections;
using BenchmarkDotNet.Attributes;
using Nerith.Engine.Core;

namespace Nerith.Bench;

/// <summary>The cost of one frame of the loop with 2,000 behaviours, each with a per-frame step and a running routine.</summary>
[MemoryDiagnoser]
public class LoopBenchmarks
{
    Runtime runtime = null!;

    sealed class Worker : Behaviour
    {
        public float accumulated;
        /// <summary>
        /// One instance shared by all workers, so a routine's pause allocates nothing each time
        /// round.
        /// </summary>
        static readonly WaitSeconds Pause = new(0.05f);

        protected override void Start() => StartRoutine(Loop());
        protected override void Update() => accumulated += Time.DeltaTime;

        IEnumerator Loop()
        {
            while (true)
            {
                yield return null;
                accumulated *= 0.5f;
                yield return Pause;
            }
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        runtime = new Runtime(new RuntimeOptions { Seed = 1 });
        runtime.Build(() =>
        {
            for (int i = 0; i < 2000; i++) runtime.CreateObject($"worker{i}").AddComponent<Worker>();
        });
        // Two simulated seconds, many rounds of the 0.05 s pause, so start-up work stays out of
        // the figures.
        for (int i = 0; i < 120; i++) runtime.Step(1f / 60f);
    }

    [Benchmark]
    public void Frame() => runtime.Step(1f / 60f);
}
