/*
 * Stores what a run started from as a flat run of untagged fields, and rebuilds it for replay.
 * Write and Read must keep the same field order, since nothing in the stream marks where one field
 * ends. Read bounds each count and size before using it, then compares digests last.
 */
namespace Nerith.Engine.Hosting;

/// <summary>What a recorded run started from: the build, the seed, the scene and the data folder's files.</summary>
public sealed record RecordingHeader(string GameVersion, int Seed, string StartScene, DataFolderSnapshot DataFolder)
{
    public const string Magic = "NERITH-RUN";
    /// <summary>3: the body in checked blocks.</summary>
    public const int FormatVersion = 3;

    /// <summary>
    /// Taken from the snapshot at construction, so Read can hold it against the digest stored in
    /// the stream.
    /// </summary>
    public string DataDigest { get; } = DataFolder.Digest;

    /// <summary>The fields after the magic and format, which the recorder writes in front of the blocks.</summary>
    internal void Write(BinaryWriter writer)
    {
        writer.Write(GameVersion);
        writer.Write(Seed);
        writer.Write(StartScene);
        writer.Write(DataDigest);
        writer.Write(DataFolder.Files.Count);
        foreach (var (name, contents) in DataFolder.Files)
        {
            writer.Write(name);
            // Writing a byte array adds no length of its own, so Read needs this one to find the
            // file's end.
            writer.Write(contents.Length);
            writer.Write(contents);
        }
    }

    internal static RecordingHeader Read(BinaryReader reader)
    {
        string version = reader.ReadString();
        int seed = reader.ReadInt32();
        string scene = reader.ReadString();
        string digest = reader.ReadString();
        int count = reader.ReadInt32();
        if (count < 0 || count > 4096) throw new InvalidDataException($"the recording lists {count} data files");
        var files = new List<(string, byte[])>(count);
        // A long, because an accepted total plus one more length near int.MaxValue would wrap an
        // int negative and pass the limit.
        long total = 0;
        for (int i = 0; i < count; i++)
        {
            string name = reader.ReadString();
            if (!DataFolderSnapshot.IsPlainName(name)) throw new InvalidDataException($"the recording names a data file {DataFolderSnapshot.Printable(name)}, which is no plain file name");
            int length = reader.ReadInt32();
            total += length;
            if (length < 0 || total > DataFolderSnapshot.MaxTotalBytes) throw new InvalidDataException("the recording's data files are too large");
            byte[] contents = reader.ReadBytes(length);
            // ReadBytes returns a shorter array at the stream's end instead of throwing.
            if (contents.Length != length) throw new EndOfStreamException();
            files.Add((name, contents));
        }
        var header = new RecordingHeader(version, seed, scene, new DataFolderSnapshot(files));
        // Needs a seekable stream holding the header alone: one spare byte is refused.
        if (reader.BaseStream.Position != reader.BaseStream.Length) throw new InvalidDataException("its header has bytes after its data files");
        if (header.DataDigest != digest) throw new InvalidDataException("the recording's data files do not match their digest");
        return header;
    }
}
