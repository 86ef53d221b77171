namespace Nerith.Desktop.Platform;

/// <summary>Frame times of a run, for --fps-report.</summary>
public sealed class FrameStats(int? warmUpFrames = null)
{
    readonly List<float> frames = new(1 << 16);

    public int Count => frames.Count;

    public void Add(float seconds)
    {
        if (frames.Count < frames.Capacity) frames.Add(seconds);
    }

    /// <summary>Frames left out of the report: the asked warm-up, else the first frames that compile shaders and upload meshes.</summary>
    public int WarmUp => Math.Min(frames.Count, warmUpFrames ?? Math.Min(30, frames.Count / 4));

    public string Report()
    {
        var steady = frames.Skip(WarmUp).OrderBy(f => f).ToArray();
        if (steady.Length == 0) return "fps-report: no frames";
        double mean = steady.Average();
        float P(double q) => steady[Math.Min(steady.Length - 1, (int)(q * steady.Length))] * 1000f;
        return $"fps-report: frames={steady.Length} mean={mean * 1000:F2}ms fps={1 / mean:F1} median={P(0.5):F2}ms p95={P(0.95):F2}ms p99={P(0.99):F2}ms worst={steady[^1] * 1000:F2}ms";
    }
}
