using System.Globalization;

namespace Nerith.Desktop.Platform;

/// <summary>
/// The slowest frames of a run, for --fps-report, each with what happened in it: how long the game's
/// step and the frame's drawing took on the CPU (the rest is the GL finishing and the swap), the fine
/// terrain chunks asked for, the meshes uploaded and released, and the garbage collections by generation. A frame's
/// time is only known when the next one starts, so a frame is noted once drawn and timed at the next.
/// Kept in fixed arrays: noting a frame allocates nothing.
/// </summary>
public sealed class SlowFrames(int fromFrame, int kept = 12)
{
    /// <summary>What one frame did.</summary>
    public struct Frame
    {
        public int Number;
        public float Seconds, StepSeconds, DrawSeconds;
        public int ChunkBuilds, Uploads, Releases, Gen0, Gen1, Gen2;
    }

    readonly Frame[] slowest = new Frame[kept];
    readonly int[] collectionsBefore = new int[3];
    int count;
    Frame pending;
    bool hasPending;

    /// <summary>Call once the frame is drawn; <see cref="Timed"/> gives it its time when the next frame starts.</summary>
    public void Drawn(int frame, float stepSeconds, float drawSeconds, int chunkBuilds, int uploads, int releases)
    {
        int gen0 = GC.CollectionCount(0), gen1 = GC.CollectionCount(1), gen2 = GC.CollectionCount(2);
        pending = new Frame
        {
            Number = frame, StepSeconds = stepSeconds, DrawSeconds = drawSeconds, ChunkBuilds = chunkBuilds, Uploads = uploads, Releases = releases,
            Gen0 = gen0 - collectionsBefore[0], Gen1 = gen1 - collectionsBefore[1], Gen2 = gen2 - collectionsBefore[2],
        };
        collectionsBefore[0] = gen0;
        collectionsBefore[1] = gen1;
        collectionsBefore[2] = gen2;
        hasPending = pending.Number > fromFrame;
    }

    /// <summary>The time of the frame last noted by <see cref="Drawn"/>.</summary>
    public void Timed(float seconds)
    {
        if (!hasPending) return;
        hasPending = false;
        pending.Seconds = seconds;
        if (count == slowest.Length && seconds <= slowest[count - 1].Seconds) return;
        int at = count < slowest.Length ? count++ : count - 1;
        while (at > 0 && slowest[at - 1].Seconds < seconds)
        {
            slowest[at] = slowest[at - 1];
            at--;
        }
        slowest[at] = pending;
    }

    /// <summary>The slowest frames, slowest first.</summary>
    public ReadOnlySpan<Frame> Slowest => slowest.AsSpan(0, count);

    public IEnumerable<string> Report()
    {
        if (count == 0) yield break;
        yield return $"fps-report: the {count} slowest frames from frame {fromFrame + 1} (step and draw are CPU time; the rest is the GL and the swap):";
        foreach (Frame f in slowest.AsSpan(0, count).ToArray())
        {
            string line = string.Create(CultureInfo.InvariantCulture, $"  frame {f.Number}: {f.Seconds * 1000f:F1}ms step={f.StepSeconds * 1000f:F1}ms draw={f.DrawSeconds * 1000f:F1}ms");
            if (f.ChunkBuilds > 0) line += $" chunk-builds={f.ChunkBuilds}";
            if (f.Uploads > 0) line += $" uploads={f.Uploads}";
            if (f.Releases > 0) line += $" releases={f.Releases}";
            if (f.Gen0 + f.Gen1 + f.Gen2 > 0) line += $" gc gen0={f.Gen0} gen1={f.Gen1} gen2={f.Gen2}";
            yield return line;
        }
    }
}
