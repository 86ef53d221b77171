using System.Security.Cryptography;
using System.Text;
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

    /// <summary>Reads the folder; a missing folder is an empty one.</summary>
    public static DataFolderSnapshot Read(string? folder)
    {
        var files = new List<(string, byte[])>();
        if (folder == null || !Directory.Exists(folder)) return new DataFolderSnapshot(files);
        var names = new List<string>();
        foreach (string path in Directory.GetFiles(folder))
        {
            string name = Path.GetFileName(path);
            if (name == DataFolderLock.FileName || name.EndsWith(".tmp", StringComparison.Ordinal)) continue;
            names.Add(name);
        }
        names.Sort(StringComparer.Ordinal);
        long total = 0;
        foreach (string name in names)
        {
            byte[] contents = File.ReadAllBytes(Path.Combine(folder, name));
            total += contents.Length;
            if (total > MaxTotalBytes) throw new IOException($"the data folder {folder} holds more than {MaxTotalBytes >> 20} MB of files");
            files.Add((name, contents));
        }
        return new DataFolderSnapshot(files);
    }

    /// <summary>Writes the files into an empty folder (the replay's copy).</summary>
    public void WriteTo(string folder)
    {
        Directory.CreateDirectory(folder);
        foreach (var (name, contents) in Files)
        {
            // Names come from a file someone sent: only plain names directly in the folder.
            if (name.Length == 0 || name != Path.GetFileName(name) || name is "." or "..")
                throw new InvalidDataException($"the recording names a data file '{name}' outside its folder");
            File.WriteAllBytes(Path.Combine(folder, name), contents);
        }
    }
}
