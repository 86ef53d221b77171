/*
 * Checks both ends of the version rule: RecordedRun.TryStartRecording writes GameVersion.Current
 * into the header, and RecordedRun.TryOpenReplay compares the header with it. Recorded goes
 * straight to InputRecorder, because that is the way to write a header with any version the test
 * likes.
 */
using Nerith.Engine.Hosting;
using Nerith.Game.Core;

namespace Nerith.Desktop.Tests;

/// <summary>A recording carries the build's version, and a replay by another version is refused.</summary>
public sealed class RecordedVersionTests : IDisposable
{
    readonly string root = Path.Combine(Path.GetTempPath(), "nerith-version-tests", Guid.NewGuid().ToString("N"));

    public RecordedVersionTests() => Directory.CreateDirectory(root);

    public void Dispose() => Directory.Delete(root, recursive: true);

    string Recorded(string version)
    {
        string path = Path.Combine(root, version + ".rec");
        // The using closes the file when the method returns, so the caller gets a finished
        // recording that can be opened.
        using var recorder = InputRecorder.Open(path, new RecordingHeader(version, 7, "GameScene", DataFolderSnapshot.Read(null)));
        recorder.Finish("end");
        return path;
    }

    [Fact]
    public void A_recording_is_made_with_the_builds_version()
    {
        string path = Path.Combine(root, "run.rec");
        Assert.True(RecordedRun.TryStartRecording(path, 7, "GameScene", null, out InputRecorder? recorder, out string error), error);
        recorder!.Finish("end");
        // Closed before the file is opened again for reading below.
        recorder.Dispose();

        using InputReplay replay = InputReplay.Open(path);
        Assert.Equal(GameVersion.Current, replay.Header.GameVersion);
    }

    [Fact]
    public void A_replay_checks_the_recordings_version_against_the_build()
    {
        var options = new LaunchOptions { ReplayPath = Recorded(GameVersion.Current) };
        Assert.True(RecordedRun.TryOpenReplay(options, ["GameScene"], out InputReplay? same, out _, out ReplayFolder? copy, out string error), error);
        // A successful open hands over two things, the replay and the folder copy it plays in, and
        // the caller disposes both. After a refusal both are null, so there is nothing to release.
        same!.Dispose();
        copy!.Dispose();

        options = new LaunchOptions { ReplayPath = Recorded("0.9.0") };
        Assert.False(RecordedRun.TryOpenReplay(options, ["GameScene"], out InputReplay? other, out _, out ReplayFolder? none, out error));
        Assert.Null(none);
        Assert.Null(other);
        Assert.Contains($"recorded by version 0.9.0; this is version {GameVersion.Current}", error);
    }
}
