using Nerith.Engine.Diagnostics;
using Nerith.Engine.Storage;
using Raylib_cs;

namespace Nerith.Desktop.Rendering;

/// <summary>
/// Pictures the game saves: encoded in memory and written by us, atomically and only over a regular file
/// or nothing (the graphics library's own file writes are switched off, see NativeLibraryHooks).
/// </summary>
public static class PngFile
{
    /// <summary>Makes the folder for <paramref name="path"/> and checks that nothing but a regular file is in the
    /// way, before a picture is made for it; false, with a log line, when it cannot be written.</summary>
    public static bool Prepare(string path, string what)
    {
        try
        {
            string full = Path.GetFullPath(path);
            if (!OutputFile.CanReplace(full, out string reason)) throw new IOException(reason);
            if (Path.GetDirectoryName(full) is { Length: > 0 } folder) Directory.CreateDirectory(folder);
            return true;
        }
        catch (Exception e) when (AtomicFile.IsFileError(e))
        {
            Log.Error($"{what}: could not write {path}: {e.Message}");
            return false;
        }
    }

    /// <summary>Saves <paramref name="image"/> at <paramref name="path"/>; false, with a log line naming <paramref name="what"/>, when it cannot.</summary>
    public static unsafe bool Save(Image image, string path, string what)
    {
        try
        {
            string full = Path.GetFullPath(path);
            int size = 0;
            byte* png;
            fixed (byte* type = ".png"u8) png = Raylib.ExportImageToMemory(image, (sbyte*)type, &size);
            if (png == null || size <= 0)
            {
                Log.Error($"{what}: the picture could not be encoded for {full}");
                return false;
            }
            try { OutputFile.Write(full, new ReadOnlySpan<byte>(png, size)); }
            finally { Raylib.MemFree(png); }
            return true;
        }
        catch (Exception e) when (AtomicFile.IsFileError(e))
        {
            Log.Error($"{what}: could not write {path}: {e.Message}");
            return false;
        }
    }
}
