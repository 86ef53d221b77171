using System.Globalization;
using Nerith.Engine.Diagnostics;
using Raylib_cs;

namespace Nerith.Desktop.Rendering;

/// <summary>Saves what has been drawn so far this frame (call before EndDrawing) as a PNG file.</summary>
public static class Screenshot
{
    public const string FolderName = "screenshots";

    /// <summary>
    /// A new file under the data folder's screenshots/, named by the moment (nerith-20261224-215309.png);
    /// a second one in the same second gets -2, -3 … instead of replacing the first.
    /// </summary>
    public static string NextPath(string dataFolder, DateTime now)
    {
        string folder = Path.Combine(dataFolder, FolderName);
        string stem = "nerith-" + now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string path = Path.Combine(folder, stem + ".png");
        for (int n = 2; File.Exists(path); n++) path = Path.Combine(folder, $"{stem}-{n}.png");
        return path;
    }

    /// <summary>Writes to exactly <paramref name="path"/> (absolute or from the working folder).</summary>
    public static unsafe bool Save(string path)
    {
        try
        {
            string full = Path.GetFullPath(path);
            string? folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            Image image = Raylib.LoadImageFromScreen();
            int size = 0;
            // Encoded in memory and written by us: the library's own file writes are switched off.
            byte* png;
            fixed (byte* type = ".png"u8) png = Raylib.ExportImageToMemory(image, (sbyte*)type, &size);
            Raylib.UnloadImage(image);
            if (png == null || size <= 0)
            {
                Log.Error($"Screenshot: the frame could not be encoded for {full}");
                return false;
            }
            try
            {
                using var file = new FileStream(full, FileMode.Create, FileAccess.Write);
                file.Write(new ReadOnlySpan<byte>(png, size));
            }
            finally
            {
                Raylib.MemFree(png);
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Screenshot: could not write {path}: {e.Message}");
            return false;
        }
    }
}
