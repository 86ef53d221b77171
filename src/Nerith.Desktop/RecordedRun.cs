using Nerith.Engine.Hosting;
using Nerith.Engine.Storage;
using Nerith.Game.Content;

namespace Nerith.Desktop;

/// <summary>Turns --record and --replay into a tape for the loop and the options the run starts with.</summary>
public static class RecordedRun
{
    public static string GameVersion => Nerith.Game.Core.GameVersion.Current;

    /// <summary>
    /// Opens the replay, checks it and lays out its data folder copy; the options come back with that
    /// copy, the recorded seed and the recorded scene, and the copy to remove when the replay ends. False
    /// with a message for the player otherwise (and no copy left behind).
    /// </summary>
    public static bool TryOpenReplay(LaunchOptions options, IReadOnlyCollection<string> scenes, out InputReplay? replay, out LaunchOptions adjusted, out ReplayFolder? copy, out string error)
    {
        replay = null;
        copy = null;
        adjusted = options;
        string path = options.ReplayPath!;
        try { replay = InputReplay.Open(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            error = $"cannot replay {path}: {e.Message}";
            return false;
        }
        RecordingHeader header = replay.Header;
        try { copy = ReplayFolder.Create(); }
        catch (Exception e) when (AtomicFile.IsFileError(e))
        {
            error = $"cannot replay {path}: there is no temporary folder to play it in ({Path.GetTempPath()}: {e.Message}); set TMPDIR to a folder that can hold files";
            replay.Dispose();
            replay = null;
            return false;
        }
        if (!scenes.Contains(header.StartScene))
            error = $"cannot replay {path}: it starts in the scene '{header.StartScene}', which this build does not have";
        else if (ReplaySetup.TryPrepare(header, GameVersion, options.DataDir, copy.Path, out error))
        {
            adjusted = options with { DataDir = copy.Path, Seed = header.Seed, Scene = header.StartScene };
            Console.WriteLine($"Nerith: replaying {path} (version {header.GameVersion}, seed {header.Seed}, scene {header.StartScene}) in {copy.Path}");
            return true;
        }
        else error = $"cannot replay {path}: {error}";
        replay.Dispose();
        replay = null;
        copy.Dispose();
        copy = null;
        return false;
    }

    /// <summary>Starts a recording of a run that begins with the data folder as it is now.</summary>
    public static bool TryStartRecording(string path, int seed, string scene, string? dataFolder, out InputRecorder? recorder, out string error)
    {
        recorder = null;
        error = "";
        try
        {
            recorder = InputRecorder.Open(path, new RecordingHeader(GameVersion, seed, scene, DataFolderSnapshot.Read(dataFolder)));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"cannot record to {path}: {e.Message}";
            return false;
        }
    }
}
