using Nerith.Engine.Diagnostics;
using Nerith.Engine.Terrain;

namespace Nerith.Game.Content.World;

/// <summary>
/// The planet's heights, sampled once per run. The menu starts the sampling on worker threads so that
/// "Master" finds it ready (and the loading panel can show how far it has got); a world opened
/// directly samples it on the spot. The heightfield is never written after sampling, so every visit
/// of the world shares it.
/// </summary>
public static class PlanetSample
{
    static readonly object gate = new();
    static Task<Heightfield>? sampling;
    static int rowsDone;

    /// <summary>How much of the planet has been sampled, 0..1.</summary>
    public static float Progress => sampling is { IsCompletedSuccessfully: true } ? 1f : Volatile.Read(ref rowsDone) / (float)MasterLayout.TerrainSamples;

    public static bool IsReady => sampling is { IsCompletedSuccessfully: true };

    /// <summary>Why the background sampling failed, or null while it runs or once it has succeeded.</summary>
    public static string? Failure => sampling is { IsFaulted: true } failed ? failed.Exception?.GetBaseException().Message ?? "unknown error" : null;

    /// <summary>What the workers run; tests put a failing one in place.</summary>
    internal static Func<Heightfield> sampler = Sample;

    /// <summary>Starts the sampling on worker threads unless it is running or done; a failed one starts over.</summary>
    public static void BeginInBackground()
    {
        lock (gate)
        {
            if (sampling is { IsFaulted: true }) sampling = null;
            sampling ??= Task.Run(sampler);
        }
    }

    /// <summary>The sampled planet, waiting for the workers or sampling here when nobody started them.</summary>
    public static Heightfield Get()
    {
        Task<Heightfield> task;
        lock (gate)
        {
            if (sampling is { IsFaulted: true })
            {
                Log.Error($"Planet sampling failed in the background ({sampling.Exception?.GetBaseException().Message}); sampling again");
                sampling = null;
            }
            task = sampling ??= Task.FromResult(Sample());
        }
        return task.GetAwaiter().GetResult();
    }

    /// <summary>Forgets the sample (tests that count the work).</summary>
    public static void Reset()
    {
        lock (gate)
        {
            // A failed sampling has nothing to wait for; its failure is the caller's to have seen.
            try { sampling?.Wait(); }
            catch (AggregateException) { }
            sampling = null;
            rowsDone = 0;
            sampler = Sample;
        }
    }

    static Heightfield Sample()
    {
        Volatile.Write(ref rowsDone, 0);
        return PlanetTerrain.Sample(new PlanetShape(MasterScene.Seed), () => Interlocked.Increment(ref rowsDone));
    }
}
