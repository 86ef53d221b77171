using Nerith.Engine.Core;
using Nerith.Engine.Diagnostics;
using Nerith.Game.Hud;
using Raylib_cs;

namespace Nerith.Desktop.Rendering;

/// <summary>--summary-out: the session summary painted into pixels and saved, with or without a window.</summary>
public static class SummaryImage
{
    /// <summary>The session still in the world (ended now) or the one that ended last; an empty one when the run never reached the world.</summary>
    public static SessionSummaryPicture Of(Runtime runtime)
    {
        SessionLog? log = runtime.FindComponent<SessionLog>();
        log?.Finish();
        log ??= SessionLog.LastEnded;
        return log != null ? SessionSummaryPicture.Of(log) : SessionSummaryPicture.Empty();
    }

    public static unsafe bool Save(string path, SessionSummaryPicture picture)
    {
        if (!PngFile.Prepare(path, "Session summary")) return false;
        byte[] pixels = SummaryRaster.Paint(picture);
        bool saved;
        fixed (byte* data = pixels)
        {
            var image = new Image { Data = data, Width = SummaryRaster.Width, Height = SummaryRaster.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            saved = PngFile.Save(image, path, "Session summary");
        }
        if (saved) Log.Info($"Session summary saved to {Path.GetFullPath(path)}");
        return saved;
    }
}
