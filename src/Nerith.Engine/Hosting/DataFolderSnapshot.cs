using System.Security.Cryptography;
using System.Text;
using Nerith.Engine.Diagnostics;
using Nerith.Engine.Storage;

namespace Nerith.Engine.Hosting;

/// <summary>
/// The files directly in a data folder (saves and preferences), by name in ordinal order. Subfolders
/// (screenshots, session logs) and the lock file are not progress and are left out.
/// </summary>
public sealed class DataFolderSnapshot
{
    public const int MaxTotalBytes = 16 << 20;

    public DataFolderSnapshot(IReadOnlyList<(string name, byte[] contents)> files) => Files = files;

    public IReadOnlyList<(string name, byte[] contents)> Files { get; }

    /// <summary>SHA-256 over every file's name and contents, as lower-case hex.</summary>
    public string Digest
    {
        get
        {
            using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
            foreach (var (name, contents) in Files)
            {
                hash.AppendData(Encoding.UTF8.GetBytes(name));
                hash.AppendData(BitConverter.GetBytes(contents.Length));
                hash.AppendData(contents);
            }
            return Convert.ToHexStringLower(hash.GetHashAndReset());
        }
    }

    /// <summary>
    /// Reads the folder; a missing folder is an empty one. Only regular files are read (a pipe or a device
    /// there would hang or flood the read), within <see cref="MaxTotalBytes"/> in all; anything else is left
    /// out with a log line. A file that cannot be read throws the IO error.
    /// </summary>
    public static DataFolderSnapshot Read(string? folder)
    {
        var files = new List<(string, byte[])>();
        if (folder == null || !Directory.Exists(folder)) return new DataFolderSnapshot(files);
        var names = new List<string>();
        foreach (string path in Directory.GetFiles(folder))
        {
            string name = Path.GetFileName(path);
            if (name == DataFolderLock.FileName || name.EndsWith(".tmp", StringComparison.Ordinal)) continue;
            if (StoredFile.NotRegular(path) is { } other) Log.Warning($"Left out of the data folder's snapshot: {path} is {other}");
            else if (!IsPlainName(name)) Log.Warning($"Left out of the data folder's snapshot: the name {Printable(name)} is no plain file name");
            else names.Add(name);
        }
        names.Sort(StringComparer.Ordinal);
        long total = 0;
        foreach (string name in names)
        {
            string path = Path.Combine(folder, name);
            switch (StoredFile.TryRead(path, (int)(MaxTotalBytes - total), out byte[] contents, out string reason))
            {
                case StoredFileRead.Missing: continue;
                case StoredFileRead.Read: break;
                case StoredFileRead.Forbidden: throw new UnauthorizedAccessException($"{path} may not be read ({reason})");
                default: throw new IOException($"the data folder {folder} holds more than {MaxTotalBytes >> 20} MB of files or a file that cannot be read ({path}: {reason})");
            }
            total += contents.Length;
            files.Add((name, contents));
        }
        return new DataFolderSnapshot(files);
    }

    /// <summary>A name that stays directly in its folder and that every file system can hold.</summary>
    public static bool IsPlainName(string name)
    {
        if (name.Length == 0 || name.Length > 255 || name is "." or "..") return false;
        foreach (char c in name)
            if (c < ' ' || c == '\x7f' || c == '/' || c == '\\' || Array.IndexOf(invalidNameChars, c) >= 0) return false;
        return true;
    }

    static readonly char[] invalidNameChars = Path.GetInvalidFileNameChars();

    /// <summary>A name from a file someone sent, quoted with its control characters made visible, for a message.</summary>
    public static string Printable(string name)
    {
        var text = new StringBuilder(name.Length + 2).Append('\'');
        foreach (char c in name) text.Append(c < ' ' || c == '\x7f' ? $"\\x{(int)c:x2}" : c.ToString());
        return text.Append('\'').ToString();
    }

    /// <summary>Writes the files into an empty folder (the replay's copy).</summary>
    public void WriteTo(string folder)
    {
        Directory.CreateDirectory(folder);
        foreach (var (name, contents) in Files)
        {
            // Names come from a file someone sent: only plain names directly in the folder.
            if (!IsPlainName(name))
                throw new InvalidDataException($"the recording names a data file {Printable(name)} outside its folder or not a plain file name");
            File.WriteAllBytes(Path.Combine(folder, name), contents);
        }
    }
}
