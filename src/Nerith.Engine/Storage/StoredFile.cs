using Mono.Unix;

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
        (NodeKind kind, FileTypes type) = Inspect(path);
        return kind switch
        {
            NodeKind.None or NodeKind.Regular => null,
            NodeKind.DanglingLink => "a link to nothing",
            _ => type switch
            {
                FileTypes.Directory => "a folder",
                FileTypes.CharacterDevice or FileTypes.BlockDevice => "a device",
                FileTypes.Fifo => "a pipe",
                FileTypes.Socket => "a socket",
                _ => "not a regular file",
            },
        };
    }

    enum NodeKind { None, Regular, DanglingLink, Other }

    static NodeKind Kind(string path) => Inspect(path).kind;

    /// <summary>The kind of node at the path, and its file type where it was read.</summary>
    static (NodeKind kind, FileTypes type) Inspect(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            if (Directory.Exists(path)) return (NodeKind.Other, FileTypes.Directory);
            return (File.Exists(path) ? NodeKind.Regular : NodeKind.None, FileTypes.RegularFile);
        }
        // The link itself first (lstat), then what it points at (stat): a link to nothing is told apart.
        var link = new UnixSymbolicLinkInfo(path);
        if (!link.Exists) return (NodeKind.None, default);
        FileTypes type = link.FileType;
        if (type == FileTypes.SymbolicLink)
        {
            var target = new UnixFileInfo(path);
            if (!target.Exists) return (NodeKind.DanglingLink, default);
            type = target.FileType;
        }
        return (type == FileTypes.RegularFile ? NodeKind.Regular : NodeKind.Other, type);
    }
}
