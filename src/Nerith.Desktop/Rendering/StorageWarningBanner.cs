using System.Runtime.InteropServices;
using Raylib_cs;

namespace Nerith.Desktop.Rendering;

/// <summary>A strip across the top of the screen, for the whole run, saying that progress is not being kept.</summary>
internal sealed unsafe class StorageWarningBanner : IDisposable
{
    const int FontSize = 18;
    const int Padding = 6;
    static readonly Color background = new(120, 20, 20, 220);

    // Converted once: the text is drawn every frame.
    readonly IntPtr text;

    public StorageWarningBanner(string warning) => text = Marshal.StringToCoTaskMemUTF8(warning);

    public void Draw(int screenWidth)
    {
        Raylib.DrawRectangle(0, 0, screenWidth, FontSize + 2 * Padding, background);
        Raylib.DrawText((sbyte*)text, Padding, Padding, FontSize, Color.White);
    }

    public void Dispose() => Marshal.FreeCoTaskMem(text);
}
