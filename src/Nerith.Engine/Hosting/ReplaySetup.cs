namespace Nerith.Engine.Hosting;

/// <summary>Checks that a recording can be played by this build and lays out the data folder it starts from.</summary>
public static class ReplaySetup
{
    /// <summary>
    /// Writes the run's starting data files into <paramref name="copyFolder"/>: the files the recording
    /// carries, or those of <paramref name="sourceFolder"/> when given, which must match them. The
    /// source is only read; the replay plays in the copy.
    /// </summary>
    public static bool TryPrepare(RecordingHeader header, string gameVersion, string? sourceFolder, string copyFolder, out string error)
    {
        error = "";
        if (header.GameVersion != gameVersion)
        {
            error = $"the run was recorded by version {header.GameVersion}; this is version {gameVersion}, which may play it differently";
            return false;
        }
        DataFolderSnapshot start = header.DataFolder;
        if (sourceFolder != null)
        {
            try { start = DataFolderSnapshot.Read(sourceFolder); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                error = $"the data folder {sourceFolder} cannot be read: {e.Message}";
                return false;
            }
            if (start.Digest != header.DataDigest)
            {
                error = $"the data folder {sourceFolder} is not the one the run was recorded with (digest {Short(start.Digest)}, recorded {Short(header.DataDigest)})";
                return false;
            }
        }
        if (Directory.Exists(copyFolder) && Directory.EnumerateFileSystemEntries(copyFolder).Any())
        {
            error = $"the replay's folder {copyFolder} is not empty";
            return false;
        }
        try { start.WriteTo(copyFolder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            error = $"the replay's data folder could not be written: {e.Message}";
            return false;
        }
        return true;
    }

    static string Short(string digest) => digest.Length > 12 ? digest[..12] : digest;
}
