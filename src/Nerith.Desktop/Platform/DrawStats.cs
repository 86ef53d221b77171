namespace Nerith.Desktop.Platform;

/// <summary>
/// What the frames of a run submitted, for --fps-report: draw calls (the widgets' included), triangles
/// submitted and, where the GL counts them, kept after clipping, and fine terrain chunk builds; from the
/// frame after <c>fromFrame</c> on (all frames without one).
/// </summary>
public sealed class DrawStats(int fromFrame = 0)
{
    long frames, drawCalls, triangles, chunkBuilds, drawn, drawnFrames;

    /// <summary>
    /// Call once a frame with the frame's number (from 1). The GL's counts of triangles kept come back a
    /// few frames late: <paramref name="drawnTriangles"/> is the sum of the <paramref name="drawnCounts"/> counts that came back this frame.
    /// </summary>
    public void Add(int frame, int frameDrawCalls, int frameTriangles, int frameChunkBuilds, long drawnTriangles = 0, int drawnCounts = 0)
    {
        if (frame <= fromFrame) return;
        frames++;
        drawCalls += frameDrawCalls;
        triangles += frameTriangles;
        chunkBuilds += frameChunkBuilds;
        drawn += drawnTriangles;
        drawnFrames += drawnCounts;
    }

    public string Report()
    {
        if (frames == 0) return "fps-report: nothing drawn";
        string kept = drawnFrames == 0 ? "not counted" : $"{drawn / (double)drawnFrames:F0}";
        return $"fps-report: per frame draw calls={drawCalls / (double)frames:F1} triangles={triangles / (double)frames:F0} " +
            $"drawn after clipping={kept} fine chunk builds={chunkBuilds / (double)frames:F2}";
    }
}
