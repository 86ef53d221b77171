using System.Runtime.InteropServices;

namespace Nerith.Engine.Storage;

/// <summary>What became of an attempt to read a stored file.</summary>
public enum StoredFileRead
{
    /// <summary>Nothing is there: not an error.</summary>
    Missing,
    /// <summary>The bytes are in hand (they may still fail to decode).</summary>
    Read,
    /// <summary>Something is there that is no stored file of ours (a pipe, a device, a link to one, far too large,
    /// unreadable bytes): the caller sets it aside.</summary>
    Unreadable,
    /// <summary>An intact-looking file we may not read: it stays where it is and is not written this run.</summary>
    Forbidden,
}

/// <summary>
/// Reads a save or preference file without trusting what sits at its path: only a regular file (or a link
/// to one) is opened, so a pipe cannot hang the start and a device cannot fill the memory, and never more
/// than a size cap is read.
/// </summary>
public static class StoredFile
{
    public static StoredFileRead TryRead(string path, int maxBytes, out byte[] data, out string reason)
    {
        data = [];
        reason = "";
        switch (Kind(path))
        {
            case NodeKind.None:
                return StoredFileRead.Missing;
            case NodeKind.DanglingLink:
                reason = "it is a link to nothing";
                return StoredFileRead.Unreadable;
            case NodeKind.Other:
                reason = "it is not a regular file (a pipe, a device or a folder)";
                return StoredFileRead.Unreadable;
        }
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
            long length = stream.Length;
            // Pseudo-files (/proc, /sys) say 0 and may block on a read: an empty regular file needs none.
            if (length == 0) return StoredFileRead.Read;
            if (length > maxBytes)
            {
                reason = $"{length} bytes is far too large";
                return StoredFileRead.Unreadable;
            }
            // Read one byte past the cap: a file that grows (or a device that lied about its size) is refused too.
            var buffer = new byte[Math.Min(length, maxBytes) + 1];
            int total = 0, got;
            while (total < buffer.Length && (got = stream.Read(buffer, total, buffer.Length - total)) > 0) total += got;
            if (total > maxBytes)
            {
                reason = $"more than {maxBytes} bytes";
                return StoredFileRead.Unreadable;
            }
            data = buffer.AsSpan(0, total).ToArray();
            return StoredFileRead.Read;
        }
        catch (UnauthorizedAccessException e)
        {
            reason = e.Message;
            return StoredFileRead.Forbidden;
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return StoredFileRead.Missing;
        }
        catch (Exception e) when (AtomicFile.IsFileError(e))
        {
            reason = e.Message;
            return StoredFileRead.Unreadable;
        }
    }

    /// <summary>What sits at <paramref name="path"/> when it is neither nothing nor a regular file (links followed):
    /// "a folder", "a device", "a pipe", "a socket", "a link to nothing"; null otherwise.</summary>
    public static string? NotRegular(string path)
    {
        (NodeKind kind, int mode) = Inspect(path);
        return kind switch
        {
            NodeKind.None or NodeKind.Regular => null,
            NodeKind.DanglingLink => "a link to nothing",
            _ => (mode & TypeMask) switch
            {
                0x4000 => "a folder",
                0x2000 or 0x6000 => "a device",
                0x1000 => "a pipe",
                0xC000 => "a socket",
                _ => "not a regular file",
            },
        };
    }

    enum NodeKind { None, Regular, DanglingLink, Other }

    static NodeKind Kind(string path) => Inspect(path).kind;

    /// <summary>The kind of node at the path, and its mode bits where they were read.</summary>
    static (NodeKind kind, int mode) Inspect(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            if (Directory.Exists(path)) return (NodeKind.Other, 0x4000);
            return (File.Exists(path) ? NodeKind.Regular : NodeKind.None, 0);
        }
        int linkMode = UnixMode(path, followLinks: false);
        if (linkMode < 0) return (NodeKind.None, 0);
        int mode = UnixMode(path, followLinks: true);
        if (mode < 0) return (NodeKind.DanglingLink, 0);
        return ((mode & TypeMask) == RegularFile ? NodeKind.Regular : NodeKind.Other, mode);
    }

    const int TypeMask = 0xF000;
    const int RegularFile = 0x8000;

    // The runtime's own portable stat: its record starts with two 32-bit fields, flags then mode, on every
    // Unix it runs on. The buffer is far larger than the record, so a longer record cannot overrun it.
    [DllImport("libSystem.Native", EntryPoint = "SystemNative_Stat", SetLastError = true)]
    static extern unsafe int Stat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, byte* status);

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_LStat", SetLastError = true)]
    static extern unsafe int LStat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, byte* status);

    static unsafe int UnixMode(string path, bool followLinks)
    {
        byte* status = stackalloc byte[512];
        int result = followLinks ? Stat(path, status) : LStat(path, status);
        return result == 0 ? *(int*)(status + 4) : -1;
    }
}
