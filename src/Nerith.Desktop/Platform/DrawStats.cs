namespace Nerith.Desktop.Platform;

/// <summary>What the frames of a run submitted, for --fps-report: draw calls, triangles and fine terrain chunk builds.</summary>
public sealed class DrawStats
{
    long frames, drawCalls, triangles, chunkBuilds;

    public void Add(int frameDrawCalls, int frameTriangles, int frameChunkBuilds)
    {
        frames++;
        drawCalls += frameDrawCalls;
        triangles += frameTriangles;
        chunkBuilds += frameChunkBuilds;
    }

    public string Report() => frames == 0
        ? "fps-report: nothing drawn"
        : $"fps-report: per frame draw calls={drawCalls / (double)frames:F1} triangles={triangles / (double)frames:F0} fine chunk builds={chunkBuilds / (double)frames:F2}";
}
