using System.Runtime.InteropServices;
using Raylib_cs;

namespace Nerith.Desktop.Rendering;

/// <summary>
/// A line at the foot of the screen for a few seconds after a screenshot, saying where it went, in the
/// interface's typeface (<paramref name="font"/>).
/// </summary>
internal sealed unsafe class ScreenshotNotice(Font font) : IDisposable
{
    const float ShownFor = 3f;
    const int FontSize = 18;
    const int Padding = 6;
    const float Spacing = 0f;
    static readonly Color background = new(10, 24, 32, 210);

    IntPtr text;
    int textWidth;
    float left;

    public void Show(string message)
    {
        Release();
        text = Marshal.StringToCoTaskMemUTF8(message);
        textWidth = (int)MathF.Ceiling(Raylib.MeasureTextEx(font, (sbyte*)text, FontSize, Spacing).X);
        left = ShownFor;
    }

    /// <summary>Drawn after the frame's capture, so no picture ever shows it.</summary>
    public void Draw(int screenWidth, int screenHeight, float frameTime)
    {
        if (text == IntPtr.Zero) return;
        left -= frameTime;
        if (left <= 0f)
        {
            Release();
            return;
        }
        int x = Math.Max(0, (screenWidth - textWidth) / 2 - Padding), y = screenHeight - FontSize - 3 * Padding - 40;
        Raylib.DrawRectangle(x, y, textWidth + 2 * Padding, FontSize + 2 * Padding, background);
        Raylib.DrawTextEx(font, (sbyte*)text, new System.Numerics.Vector2(x + Padding, y + Padding), FontSize, Spacing, Color.White);
    }

    void Release()
    {
        if (text != IntPtr.Zero) Marshal.FreeCoTaskMem(text);
        text = IntPtr.Zero;
    }

    public void Dispose() => Release();
}
