namespace Nerith.Desktop.Platform;

/// <summary>
/// Garbage collections after a run's warm-up, for --fps-report: a gen-2 collection stops every thread
/// long enough to show as a hitch, so a steady ride should have none.
/// </summary>
public sealed class CollectionCounts(int warmUpFrames)
{
    readonly int[] atWarmUp = new int[3];
    bool started;

    public int WarmUpFrames => warmUpFrames;

    /// <summary>Call once a frame with the frame's number (from 1); the counts start after the warm-up's last frame.</summary>
    public void Frame(int frame)
    {
        if (started || frame <= warmUpFrames) return;
        for (int generation = 0; generation < atWarmUp.Length; generation++) atWarmUp[generation] = GC.CollectionCount(generation);
        started = true;
    }

    public string Report()
    {
        if (!started) return $"fps-report: collections: the run ended within its {warmUpFrames} warm-up frames";
        int Since(int generation) => GC.CollectionCount(generation) - atWarmUp[generation];
        return $"fps-report: collections after frame {warmUpFrames}: gen-2={Since(2)} gen-1={Since(1)} gen-0={Since(0)}";
    }
}
