using System.Globalization;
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
    public static bool Save(string path)
    {
        if (!PngFile.Prepare(path, "Screenshot")) return false;
        Image image = Raylib.LoadImageFromScreen();
        try { return PngFile.Save(image, path, "Screenshot"); }
        finally { Raylib.UnloadImage(image); }
    }
}
