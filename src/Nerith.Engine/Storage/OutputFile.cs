namespace Nerith.Engine.Storage;

/// <summary>
/// A file the player names for the game to write (a recording, a WAV, a picture). Only a regular file, or
/// nothing, is ever replaced there: renaming over a device, a pipe or a folder would destroy it.
/// </summary>
public static class OutputFile
{
    /// <summary>True when <paramref name="path"/> holds nothing or a regular file; otherwise what is in the way.</summary>
    public static bool CanReplace(string path, out string reason)
    {
        string? other = StoredFile.NotRegular(path);
        reason = other == null ? "" : $"{path} is {other}, not a file the game may replace";
        return other == null;
    }

    /// <summary>Writes <paramref name="data"/> atomically over a regular file or nothing; throws an IO error otherwise.</summary>
    public static void Write(string path, ReadOnlySpan<byte> data)
    {
        if (!CanReplace(path, out string reason)) throw new IOException(reason);
        AtomicFile.Write(path, data);
    }
}
