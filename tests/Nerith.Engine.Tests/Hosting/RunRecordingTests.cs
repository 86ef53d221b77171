/*
 * Tests recording a run's input, replaying it, and preparing a data folder for the replay.
 * Recorded writes frames through InputRecorder into memory, and InputReplay.Open reads those bytes
 * back, first the header and then one frame for each call of Next. The later tests pass a header
 * to ReplaySetup.TryPrepare, which compares the game version and the data files before it fills a
 * separate copy folder.
 */
using System.Numerics;
using Nerith.Engine.Hosting;
using Nerith.Engine.Input;

namespace Nerith.Engine.Tests.Hosting;

public sealed class RunRecordingTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so each has its own folder, which Dispose
    /// removes.
    /// </summary>
    readonly string root = Directory.CreateTempSubdirectory("nerith-recording-test-").FullName;

    public void Dispose() => Directory.Delete(root, recursive: true);

    static RecordingHeader Header(string version = "1.2", params (string, byte[])[] files) =>
        new(version, 42, "Master", new DataFolderSnapshot(files));

    /// <summary>
    /// Runs write before each frame is recorded and returns the finished bytes. One InputState
    /// serves all frames, so whatever write leaves alone carries over to the next. A null end skips
    /// Finish and only disposes the recorder, which stands for a run that was cut short.
    /// </summary>
    static byte[] Recorded(RecordingHeader header, int frames, Action<int, InputState> write, string? end = "end")
    {
        var stream = new MemoryStream();
        var input = new InputState();
        var recorder = InputRecorder.Open(stream, header);
        for (int i = 0; i < frames; i++)
        {
            write(i, input);
            // Each frame gets a slightly different length, so a swapped or repeated frame time
            // would be noticed.
            recorder.Record(1f / 60f + i * 1e-4f, input);
        }
        if (end != null) recorder.Finish(end);
        else recorder.Dispose();
        // ToArray also works on a closed MemoryStream, so it does not matter whether the recorder
        // closed it.
        return stream.ToArray();
    }

    [Fact]
    public void Every_device_and_the_frame_time_come_back_as_recorded()
    {
        byte[] file = Recorded(Header(files: ("saves_a.nerith", [1, 2, 3])), 3, (i, input) =>
        {
            // W is down in the middle frame only, so its release has to be recorded as well as its
            // press.
            input.SetKey(Key.W, i == 1);
            input.SetKey(Key.F12, i != 1);
            input.SetMouseButton(MouseButton.Right, i == 2);
            input.SetPadButton(PadButton.DpadLeft, i == 0);
            input.SetAxis("Mouse X", i * 0.25f);
            input.SetAxis("Custom", -i);
            input.SetButton("Fire", i == 2);
            // The empty list ends the touch of frame 1. Without it the touch would carry over into
            // frame 2.
            input.SetTouches(i == 1 ? [new Touch(3, new Vector2(10, 20), new Vector2(1, -1), TouchPhase.Moved)] : []);
            input.MousePosition = new Vector2(i, 2 * i);
            input.ScreenSize = new Vector2(800 + i, 600);
            input.GamepadConnected = i == 2;
            // The accented letter takes more than one byte in UTF-8, which tests the text's
            // encoding and length.
            input.TypedText = i == 1 ? "hé" : "";
        });

        using var replay = InputReplay.Open(new MemoryStream(file));
        Assert.Equal(("1.2", 42, "Master"), (replay.Header.GameVersion, replay.Header.Seed, replay.Header.StartScene));
        Assert.Equal([1, 2, 3], replay.Header.DataFolder.Files.Single().contents);
        // One state is reused for all replayed frames, so anything Next fails to reset from an
        // earlier frame would show.
        var input = new InputState();
        for (int i = 0; i < 3; i++)
        {
            Assert.True(replay.Next(input, out float step));
            // Compared without tolerance: the frame time must come back as the same float.
            Assert.Equal(1f / 60f + i * 1e-4f, step);
            Assert.Equal((i == 1, i != 1, i == 2, i == 0), (input.GetKey(Key.W), input.GetKey(Key.F12), input.GetMouseButton(MouseButton.Right), input.GetPadButton(PadButton.DpadLeft)));
            Assert.Equal((i * 0.25f, (float)-i, i == 2), (input.GetAxis("Mouse X"), input.GetAxis("Custom"), input.GetButton("Fire")));
            Assert.Equal(i == 1 ? 1 : 0, input.TouchCount);
            if (i == 1) Assert.Equal(new Touch(3, new Vector2(10, 20), new Vector2(1, -1), TouchPhase.Moved), input.GetTouch(0));
            Assert.Equal((new Vector2(i, 2 * i), new Vector2(800 + i, 600), i == 2, i == 1 ? "hé" : ""), (input.MousePosition, input.ScreenSize, input.GamepadConnected, input.TypedText));
        }
        Assert.False(replay.Next(input, out _));
        Assert.Equal("end", replay.RecordedEndState);
        Assert.False(replay.CutOff);
    }

    [Fact]
    public void A_recording_killed_before_its_end_plays_its_frames_and_says_it_was_cut_off()
    {
        // With end null no end state is written, yet all 50 frames must still be readable.
        byte[] file = Recorded(Header(), 50, (i, input) => input.SetKey(Key.A, i % 2 == 0), end: null);
        using var replay = InputReplay.Open(new MemoryStream(file));
        var input = new InputState();
        int frames = 0;
        while (replay.Next(input, out _)) frames++;
        Assert.Equal(50, frames);
        Assert.True(replay.CutOff);
        Assert.Null(replay.RecordedEndState);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void What_is_not_a_recording_is_refused_as_damaged(int kind)
    {
        byte[] good = Recorded(Header(), 5, (_, _) => { });
        // Three kinds of damage: text in place of a recording, a recording cut to its first 12
        // bytes, and one without frames that lacks its last 30 bytes.
        byte[] bad = kind switch
        {
            0 => "plain text"u8.ToArray(),
            1 => good[..12],
            _ => Recorded(Header(), 0, (_, _) => { })[..^30],
        };
        // The exception has to come from Open itself, before any frame is asked for.
        Assert.Throws<InvalidDataException>(() => InputReplay.Open(new MemoryStream(bad)).Dispose());
    }

    [Fact]
    public void Another_build_is_refused()
    {
        RecordingHeader header = Header("1.0");
        // The header lists no files and no player folder is given, so the version is the only
        // mismatch. The copy folder must not even be created.
        Assert.False(ReplaySetup.TryPrepare(header, "1.1", null, Path.Combine(root, "copy"), out string error));
        Assert.Contains("version 1.0", error);
        Assert.False(Directory.Exists(Path.Combine(root, "copy")));
    }

    [Fact]
    public void A_data_folder_unlike_the_recorded_one_is_refused_and_a_matching_one_is_copied_not_used()
    {
        string player = Path.Combine(root, "player");
        Directory.CreateDirectory(player);
        File.WriteAllBytes(Path.Combine(player, "saves_a.nerith"), [1, 2]);
        // Neither the lock file nor the screenshots folder is in the header, yet the folder must
        // count as matching, so such extras do not take part in the comparison.
        File.WriteAllText(Path.Combine(player, "nerith.lock"), "123");
        Directory.CreateDirectory(Path.Combine(player, "screenshots"));
        RecordingHeader header = Header("1.0", ("saves_a.nerith", [1, 2]));

        Assert.True(ReplaySetup.TryPrepare(header, "1.0", player, Path.Combine(root, "copy"), out string error), error);
        Assert.Equal([1, 2], File.ReadAllBytes(Path.Combine(root, "copy", "saves_a.nerith")));

        // Same name and length with one byte changed, so a comparison of names or sizes alone
        // would miss it.
        File.WriteAllBytes(Path.Combine(player, "saves_a.nerith"), [1, 3]);
        Assert.False(ReplaySetup.TryPrepare(header, "1.0", player, Path.Combine(root, "copy2"), out error));
        Assert.Contains("not the one the run was recorded with", error);
    }

    [Theory]
    [InlineData("../escape")]
    [InlineData("sub/file")]
    [InlineData("")]
    public void Data_file_names_that_leave_the_folder_are_refused(string name)
    {
        // The names come from the recording and would be joined to the copy folder's path. Even
        // "sub/file", which stays below that folder, is refused, as is an empty name.
        RecordingHeader header = Header("1.0", (name, [1]));
        Assert.False(ReplaySetup.TryPrepare(header, "1.0", null, Path.Combine(root, "copy"), out string error));
        Assert.Contains("outside its folder", error);
        // The copy folder lies directly under root, so "../escape" would have landed here.
        Assert.False(File.Exists(Path.Combine(root, "escape")));
    }
}
