using Nerith.Engine.Diagnostics;
using Raylib_cs;

namespace Nerith.Desktop.Rendering;

/// <summary>Saves what has been drawn so far this frame (call before EndDrawing) as an image file.</summary>
public static class Screenshot
{
    /// <summary>Writes to exactly <paramref name="path"/> (absolute or from the working folder); the extension picks the format.</summary>
    public static bool Save(string path)
    {
        try
        {
            string full = Path.GetFullPath(path);
            string? folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            Image image = Raylib.LoadImageFromScreen();
            bool saved = Raylib.ExportImage(image, full);
            Raylib.UnloadImage(image);
            if (!saved) Log.Error($"Screenshot: could not write {full}");
            return saved;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Screenshot: could not write {path}: {e.Message}");
            return false;
        }
    }
}
