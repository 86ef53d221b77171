namespace Nerith.Desktop.Rendering;

/// <summary>
/// Hands the draws made so far to the GL without waiting for them. A software GL rasterises queued draws
/// only once they are flushed, so a frame flushed part way through has its rasteriser threads at work on
/// the first draws while the rest are still being submitted. Where the function is missing it does nothing.
/// </summary>
internal sealed unsafe class GlFlush
{
    readonly delegate* unmanaged<void> flush;

    /// <summary>Create once the window (and its GL context) is open.</summary>
    public GlFlush()
    {
        if (GlExports.TryLoad(["glad_glFlush"], "frames are not handed on part way through") is nint[] functions)
            flush = (delegate* unmanaged<void>)functions[0];
    }

    public void Submit()
    {
        if (flush != null) flush();
    }
}
