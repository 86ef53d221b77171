/*
 * Setup builds two runtimes around the same clip, one crowded and one with a lone source, and each
 * benchmark mixes one of them into the shared buffer. No frame is stepped, so only the mixing is
 * timed.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Nerith.Engine.Audio;
using Nerith.Engine.Core;

namespace Nerith.Bench.Audio;

/// <summary>One device buffer (2,048 frames) mixed from 32 looping sources, half of them 3D and pitched,
/// beside the same buffer from a single 2D source: what each playing source costs.</summary>
[MemoryDiagnoser]
public class MixerBenchmarks
{
    /// <summary>
    /// Two samples a frame: 2,048 frames need 4,096 floats.
    /// </summary>
    readonly float[] buffer = new float[2048 * 2];
    Runtime busy = null!, single = null!;

    [GlobalSetup]
    public void Setup()
    {
        var tone = new float[AudioMixer.DefaultSampleRate];
        for (int i = 0; i < tone.Length; i++) tone[i] = 0.1f * MathF.Sin(i * 0.05f);
        AudioClip clip = AudioClip.FromSamples("tone", tone);

        busy = new Runtime(new RuntimeOptions { Seed = 1 });
        busy.CreateObject("ears").AddComponent<AudioListener>();
        // Even indices are spatial, so 16 of the 32 sources are 3D.
        for (int i = 0; i < 32; i++) AddSource(busy, clip, i, spatial: i % 2 == 0);
        single = new Runtime(new RuntimeOptions { Seed = 1 });
        AddSource(single, clip, 0, spatial: false);
    }

    static void AddSource(Runtime runtime, AudioClip clip, int index, bool spatial)
    {
        SceneObject obj = runtime.CreateObject($"source{index}");
        obj.Transform.Position = new Vector3(index - 16f, 0f, 10f);
        var source = obj.AddComponent<AudioSource>();
        source.Clip = clip;
        source.Loop = true;
        if (spatial)
        {
            source.SpatialBlend = 1f;
            // Only even indices get here, so pitch runs from 0.8 (index 0) to 1.4 (index 30).
            source.Pitch = 0.8f + index * 0.02f;
        }
        source.Play();
    }

    [Benchmark(Baseline = true)]
    public void OneSource() => single.Audio.Mix(buffer);

    [Benchmark]
    public void ThirtyTwoSources() => busy.Audio.Mix(buffer);
}
