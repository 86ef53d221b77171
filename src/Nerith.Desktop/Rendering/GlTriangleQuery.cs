using Nerith.Engine.Diagnostics;

namespace Nerith.Desktop.Rendering;

/// <summary>
/// Counts the triangles the GL kept of a frame's scene after clipping to the view (what it went on to
/// rasterise), by the GL's own pipeline statistics. Each frame's count is read a few frames later, once
/// the GL has it, so asking never waits for the frame. Where the GL cannot count, it is off (logged once).
/// </summary>
internal sealed unsafe class GlTriangleQuery : IDisposable
{
    const int ClippingOutputPrimitives = 0x82F7;
    const int QueryResult = 0x8866, QueryResultAvailable = 0x8867;
    // Frames a count may take to come back before its query is used again.
    const int InFlight = 4;

    readonly delegate* unmanaged<int, uint*, void> genQueries;
    readonly delegate* unmanaged<int, uint*, void> deleteQueries;
    readonly delegate* unmanaged<int, uint, void> beginQuery;
    readonly delegate* unmanaged<int, void> endQuery;
    readonly delegate* unmanaged<uint, int, uint*, void> getQueryObjectuiv;
    readonly delegate* unmanaged<int> getError;
    readonly uint[] queries = new uint[InFlight];
    readonly bool[] pending = new bool[InFlight];
    int next;
    bool open, off;

    /// <summary>Create once the window (and its GL context) is open.</summary>
    public GlTriangleQuery()
    {
        string[] names = ["glad_glGenQueries", "glad_glDeleteQueries", "glad_glBeginQuery", "glad_glEndQuery", "glad_glGetQueryObjectuiv", "glad_glGetError"];
        if (GlExports.TryLoad(names, "the triangles drawn are not counted") is not nint[] f)
        {
            off = true;
            return;
        }
        genQueries = (delegate* unmanaged<int, uint*, void>)f[0];
        deleteQueries = (delegate* unmanaged<int, uint*, void>)f[1];
        beginQuery = (delegate* unmanaged<int, uint, void>)f[2];
        endQuery = (delegate* unmanaged<int, void>)f[3];
        getQueryObjectuiv = (delegate* unmanaged<uint, int, uint*, void>)f[4];
        getError = (delegate* unmanaged<int>)f[5];
        fixed (uint* q = queries) genQueries(InFlight, q);
    }

    /// <summary>Triangles of the earlier frames whose counts came back during this frame's <see cref="Begin"/>.</summary>
    public long Drawn { get; private set; }

    /// <summary>How many frames' counts came back during this frame's <see cref="Begin"/>.</summary>
    public int Frames { get; private set; }

    /// <summary>Starts counting this frame's triangles, first taking in the earlier frames' counts that are ready.</summary>
    public void Begin()
    {
        Drawn = 0;
        Frames = 0;
        if (off) return;
        Collect();
        // A query still in flight after InFlight frames is waited for rather than lost.
        if (pending[next]) Take(next);
        // Errors left by earlier calls would read as this one's (bounded: a lost context repeats its error).
        for (int i = 0; i < 8 && getError() != 0; i++) { }
        beginQuery(ClippingOutputPrimitives, queries[next]);
        if (getError() != 0)
        {
            Log.Warning("Renderer: this GL does not count clipped triangles; the triangles drawn are not counted");
            off = true;
            return;
        }
        open = true;
    }

    public void End()
    {
        if (!open) return;
        endQuery(ClippingOutputPrimitives);
        pending[next] = true;
        next = (next + 1) % InFlight;
        open = false;
    }

    // Oldest first: counts come back in the order the frames were drawn.
    void Collect()
    {
        for (int k = 0; k < InFlight; k++)
        {
            int i = (next + k) % InFlight;
            if (!pending[i]) continue;
            uint available = 0;
            getQueryObjectuiv(queries[i], QueryResultAvailable, &available);
            if (available == 0) return;
            Take(i);
        }
    }

    void Take(int i)
    {
        uint count = 0;
        getQueryObjectuiv(queries[i], QueryResult, &count);
        pending[i] = false;
        Drawn += count;
        Frames++;
    }

    public void Dispose()
    {
        if (genQueries == null) return;
        fixed (uint* q = queries) deleteQueries(InFlight, q);
    }
}
