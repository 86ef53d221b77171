using System.Runtime.InteropServices;
using Raylib_cs;

namespace Nerith.Desktop.Rendering;

/// <summary>A strip across the top of the screen, for the whole run, saying that progress is not being kept.</summary>
internal sealed unsafe class StorageWarningBanner : IDisposable
{
    const int FontSize = 18;
    const int Padding = 6;
    static readonly Color background = new(120, 20, 20, 220);

    // The log has the reason; the screen only needs to say it.
    public const string UnusableFolder = "Progress is not being saved: the data folder cannot be used (the log says why)";
    public const string WritesFailing = "Progress is not being saved: the data folder cannot be written (the disk may be full; the log says why)";

    // Converted once: the text is drawn every frame.
    readonly IntPtr text;

    public StorageWarningBanner(string message) => text = Marshal.StringToCoTaskMemUTF8(message);

    public void Draw(int screenWidth)
    {
        Raylib.DrawRectangle(0, 0, screenWidth, FontSize + 2 * Padding, background);
        Raylib.DrawText((sbyte*)text, Padding, Padding, FontSize, Color.White);
        // Drawn now, so a screenshot taken before the frame ends shows it.
        Rlgl.DrawRenderBatchActive();
    }

    public void Dispose() => Marshal.FreeCoTaskMem(text);
}
