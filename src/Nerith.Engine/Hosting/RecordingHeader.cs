/*
 * Stores a run's starting point at the front of a recording and rebuilds it for a replay.
 * InputRecorder calls Write before its first frame, and InputReplay calls Read before it takes any
 * frame, so both must handle the same fields in the same order. Read rejects bad input by
 * throwing, which InputReplay.Open reports as a damaged recording.
 */
namespace Nerith.Engine.Hosting;

/// <summary>What a recorded run started from: the build, the seed, the scene and the data folder's files.</summary>
public sealed record RecordingHeader(string GameVersion, int Seed, string StartScene, DataFolderSnapshot DataFolder)
{
    public const string Magic = "NERITH-RUN";
    public const int FormatVersion = 2;

    /// <summary>
    /// Hashed once at construction, because each call to Digest hashes all the files again.
    /// </summary>
    public string DataDigest { get; } = DataFolder.Digest;

    internal void Write(BinaryWriter writer)
    {
        writer.Write(Magic);
        writer.Write(FormatVersion);
        writer.Write(GameVersion);
        writer.Write(Seed);
        writer.Write(StartScene);
        writer.Write(DataDigest);
        writer.Write(DataFolder.Files.Count);
        foreach (var (name, contents) in DataFolder.Files)
        {
            writer.Write(name);
            writer.Write(contents.Length);
            writer.Write(contents);
        }
    }

    internal static RecordingHeader Read(BinaryReader reader)
    {
        if (reader.ReadString() != Magic) throw new InvalidDataException("not a recorded run");
        int format = reader.ReadInt32();
        // Checked before the later fields, whose layout depends on the format; raise FormatVersion
        // when Write changes.
        if (format != FormatVersion) throw new InvalidDataException($"recording format {format}, this build reads {FormatVersion}");
        string version = reader.ReadString();
        int seed = reader.ReadInt32();
        string scene = reader.ReadString();
        string digest = reader.ReadString();
        int count = reader.ReadInt32();
        if (count < 0 || count > 4096) throw new InvalidDataException($"the recording lists {count} data files");
        var files = new List<(string, byte[])>(count);
        long total = 0;
        for (int i = 0; i < count; i++)
        {
            string name = reader.ReadString();
            int length = reader.ReadInt32();
            total += length;
            // Tested before the bytes are read: with two 10 MB files the second brings total to 20
            // MB, over the 16 MB limit, and is never loaded.
            if (length < 0 || total > DataFolderSnapshot.MaxTotalBytes) throw new InvalidDataException("the recording's data files are too large");
            byte[] contents = reader.ReadBytes(length);
            // ReadBytes returns a shorter array at the end of the stream instead of throwing.
            if (contents.Length != length) throw new EndOfStreamException();
            files.Add((name, contents));
        }
        var header = new RecordingHeader(version, seed, scene, new DataFolderSnapshot(files));
        // The constructor rehashed the files just read, so a changed name or content shows up
        // here; version, seed and scene are not covered.
        if (header.DataDigest != digest) throw new InvalidDataException("the recording's data files do not match their digest");
        return header;
    }
}
