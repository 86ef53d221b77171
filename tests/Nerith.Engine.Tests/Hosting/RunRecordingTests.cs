/*
 * Checks that the recorded input of a run plays back frame for frame, and that cut, damaged or
 * unsuitable recordings are refused with the right reason. Recorded writes a header and frames
 * through InputRecorder into memory; InputReplay.Open and Next read them back, and CutOff and
 * RecordedEndState tell how the recording ended. A recording that stops early counts as cut off,
 * one with altered bytes as damaged. The ReplaySetup tests compare a header with a data folder and
 * copy it, working under root, which Dispose deletes after each test case.
 */
using System.Numerics;
using Nerith.Engine.Hosting;
using Nerith.Engine.Input;
using Nerith.Tests.Shared;

namespace Nerith.Engine.Tests.Hosting;

public sealed class RunRecordingTests : IDisposable
{
    readonly string root = Directory.CreateTempSubdirectory("nerith-recording-test-").FullName;

    public void Dispose() => Directory.Delete(root, recursive: true);

    /// <summary>
    /// Seed and start scene are fixed here, and the round trip test below expects these same
    /// values.
    /// </summary>
    static RecordingHeader Header(string version = "1.2", params (string, byte[])[] files) =>
        new(version, 42, "Master", new DataFolderSnapshot(files));

    /// <summary>
    /// One InputState serves all frames, so whatever the callback leaves alone carries over to the
    /// next frame, as it would for held keys. A null end leaves out Finish, like a run that was
    /// killed.
    /// </summary>
    static byte[] Recorded(RecordingHeader header, int frames, Action<int, InputState> write, string? end = "end")
    {
        var stream = new MemoryStream();
        var input = new InputState();
        var recorder = InputRecorder.Open(stream, header);
        for (int i = 0; i < frames; i++)
        {
            write(i, input);
            // The step grows with the frame number, so frames that are swapped, repeated or given
            // a fixed step would show.
            recorder.Record(1f / 60f + i * 1e-4f, input);
        }
        if (end != null) recorder.Finish(end);
        else recorder.Dispose();
        // ToArray works on a closed MemoryStream too, so it does not matter whether the recorder
        // closed it.
        return stream.ToArray();
    }

    [Fact]
    public void Every_device_and_the_frame_time_come_back_as_recorded()
    {
        byte[] file = Recorded(Header(files: ("saves_a.nerith", [1, 2, 3])), 3, (i, input) =>
        {
            // Values depend on the frame, so presses and releases, a negative axis, a touch that
            // comes and goes and text outside ASCII all have to survive the trip.
            input.SetKey(Key.W, i == 1);
            input.SetKey(Key.F12, i != 1);
            input.SetMouseButton(MouseButton.Right, i == 2);
            input.SetPadButton(PadButton.DpadLeft, i == 0);
            input.SetAxis("Mouse X", i * 0.25f);
            input.SetAxis("Custom", -i);
            input.SetButton("Fire", i == 2);
            input.SetTouches(i == 1 ? [new Touch(3, new Vector2(10, 20), new Vector2(1, -1), TouchPhase.Moved)] : []);
            input.MousePosition = new Vector2(i, 2 * i);
            input.ScreenSize = new Vector2(800 + i, 600);
            input.GamepadConnected = i == 2;
            input.TypedText = i == 1 ? "hé" : "";
        });

        using var replay = InputReplay.Open(new MemoryStream(file));
        Assert.Equal(("1.2", 42, "Master"), (replay.Header.GameVersion, replay.Header.Seed, replay.Header.StartScene));
        Assert.Equal([1, 2, 3], replay.Header.DataFolder.Files.Single().contents);
        var input = new InputState();
        for (int i = 0; i < 3; i++)
        {
            Assert.True(replay.Next(input, out float step));
            // Compared without a tolerance: the step must come back exactly, since a rounded one
            // would let a replay drift from its run.
            Assert.Equal(1f / 60f + i * 1e-4f, step);
            Assert.Equal((i == 1, i != 1, i == 2, i == 0), (input.GetKey(Key.W), input.GetKey(Key.F12), input.GetMouseButton(MouseButton.Right), input.GetPadButton(PadButton.DpadLeft)));
            Assert.Equal((i * 0.25f, (float)-i, i == 2), (input.GetAxis("Mouse X"), input.GetAxis("Custom"), input.GetButton("Fire")));
            Assert.Equal(i == 1 ? 1 : 0, input.TouchCount);
            if (i == 1) Assert.Equal(new Touch(3, new Vector2(10, 20), new Vector2(1, -1), TouchPhase.Moved), input.GetTouch(0));
            Assert.Equal((new Vector2(i, 2 * i), new Vector2(800 + i, 600), i == 2, i == 1 ? "hé" : ""), (input.MousePosition, input.ScreenSize, input.GamepadConnected, input.TypedText));
        }
        // Next has to report the end before the end state is read.
        Assert.False(replay.Next(input, out _));
        Assert.Equal("end", replay.RecordedEndState);
        Assert.False(replay.CutOff);
    }

    [Fact]
    public void A_recording_killed_before_its_end_plays_its_frames_and_says_it_was_cut_off()
    {
        byte[] file = Recorded(Header(), 50, (i, input) => input.SetKey(Key.A, i % 2 == 0), end: null);
        using var replay = InputReplay.Open(new MemoryStream(file));
        var input = new InputState();
        int frames = 0;
        while (replay.Next(input, out _)) frames++;
        // Disposing without Finish still writes the frames waiting in the recorder, so all 50 play
        // and just the end record is missing.
        Assert.Equal(50, frames);
        Assert.True(replay.CutOff);
        Assert.Null(replay.RecordedEndState);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, true)]
    public void What_is_not_a_recording_is_refused(int kind, bool cutOff)
    {
        byte[] good = Recorded(Header(), 5, (_, _) => { });
        // Plain text is no recording at all and must not be called cut off. The first 12 bytes of
        // a good file, and a file without frames that lost its last 30 bytes, are starts of real
        // ones and must be.
        byte[] bad = kind switch
        {
            0 => "plain text"u8.ToArray(),
            1 => good[..12],
            _ => Recorded(Header(), 0, (_, _) => { })[..^30],
        };
        var refused = Assert.Throws<RecordingRefusedException>(() => InputReplay.Open(new MemoryStream(bad)).Dispose());
        Assert.Equal(cutOff, refused.CutOff);
    }

    /// <summary>
    /// Plays a recording to its end and returns its steps, the state of one key and the end state.
    /// It also insists that a recording counts as cut off exactly when it has no end state. A
    /// refusal is thrown on to the caller, which decides whether it was expected.
    /// </summary>
    static (List<(float step, bool key)> frames, string? end) Played(byte[] file)
    {
        using var replay = InputReplay.Open(new MemoryStream(file));
        var input = new InputState();
        var frames = new List<(float, bool)>();
        while (replay.Next(input, out float step)) frames.Add((step, input.GetKey(Key.A)));
        Assert.Null(replay.Damage);
        Assert.Equal(replay.RecordedEndState == null, replay.CutOff);
        return (frames, replay.RecordedEndState);
    }

    // Several blocks, so cuts and flips land in the header, in frames and in the end alike.
    static byte[] Sample() => Recorded(Header(files: ("saves_a.nerith", [9, 8, 7])), InputRecorder.FramesPerBlock * 2 + 17, (i, input) => input.SetKey(Key.A, i % 3 == 0), end: "the end");

    [Fact]
    public void Every_cut_of_a_recording_plays_an_unchanged_start_or_is_refused_as_cut_off()
    {
        byte[] file = Sample();
        var (all, end) = Played(file);
        Assert.Equal("the end", end);
        int played = 0;
        // Length 0 is included, so an empty file also has to be refused as cut off.
        for (int length = 0; length < file.Length; length++)
        {
            try
            {
                var (frames, cutEnd) = Played(file[..length]);
                // What still plays must be the same frames from the start, with none altered or
                // skipped.
                Assert.Equal(all[..frames.Count], frames);
                // Only the trailer of the compression can go with the end record still read.
                if (cutEnd != null) Assert.Equal(all.Count, frames.Count);
                played++;
            }
            catch (RecordingRefusedException e)
            {
                // A shortened file must never be reported as damaged.
                Assert.True(e.CutOff, $"cut at {length} of {file.Length}: {e.Message}");
            }
        }
        // The blocks reach the file as they fill: a cut after the first frame block keeps frames to play.
        Assert.True(played > file.Length / 3, $"{played} of {file.Length} cuts played");
    }

    [Fact]
    public void A_flipped_bit_anywhere_is_refused_as_damage_unless_it_changes_nothing_played()
    {
        byte[] file = Sample();
        var (all, end) = Played(file);
        int refused = 0;
        for (int i = 0; i < file.Length; i++)
        {
            // A low and a high bit of each byte, so two flips per byte are tried.
            foreach (int bit in new[] { 0, 5 })
            {
                // A fresh copy each time, so exactly one bit differs from the good file.
                byte[] flipped = (byte[])file.Clone();
                flipped[i] ^= (byte)(1 << bit);
                try
                {
                    // A few bits change nothing played (the compressor's time stamp, slack in its tables).
                    var (frames, flippedEnd) = Played(flipped);
                    Assert.Equal(all, frames);
                    Assert.Equal(end, flippedEnd);
                }
                catch (RecordingRefusedException e)
                {
                    // The opposite of the cut test: a changed bit must not pass for a recording
                    // that merely stopped early.
                    Assert.False(e.CutOff, $"byte {i} bit {bit} of {file.Length}: {e.Message}");
                    refused++;
                }
            }
        }
        // More than nine in ten flips must be refused: for a file of 1000 bytes, over 1800 of
        // 2000. The rest must have played unchanged to get here.
        Assert.True(refused > file.Length * 2 * 9 / 10, $"{refused} of {file.Length * 2} flips refused");
    }

    [Theory]
    [InlineData("save\0s")]
    [InlineData("a\nb")]
    [InlineData("sub/file")]
    [InlineData("..")]
    [InlineData("back\\slash")]
    public void A_header_naming_a_data_file_no_folder_can_hold_is_refused_as_damaged(string name)
    {
        // The recorder writes such a name without complaint, so it is the reading side that has to
        // refuse it.
        byte[] file = Recorded(Header(files: (name, [1])), 3, (_, _) => { });
        var refused = Assert.Throws<RecordingRefusedException>(() => InputReplay.Open(new MemoryStream(file)).Dispose());
        Assert.False(refused.CutOff);
        Assert.Contains("no plain file name", refused.Message);
    }

    [Fact]
    public void A_recording_of_an_older_format_is_refused_by_its_format()
    {
        var stream = new MemoryStream();
        using (var zip = new System.IO.Compression.GZipStream(stream, System.IO.Compression.CompressionLevel.Fastest, leaveOpen: true))
        using (var writer = new BinaryWriter(zip))
        {
            // Nothing but the magic, a format number and a game version follows, so the format
            // must be checked before the rest of the header is read.
            writer.Write(RecordingHeader.Magic);
            writer.Write(2);
            writer.Write("1.2");
        }
        var refused = Assert.Throws<RecordingRefusedException>(() => InputReplay.Open(new MemoryStream(stream.ToArray())).Dispose());
        Assert.Contains($"format 2; this build reads format {RecordingHeader.FormatVersion}", refused.Message);
    }

    [Fact]
    public void Another_build_is_refused()
    {
        RecordingHeader header = Header("1.0");
        Assert.False(ReplaySetup.TryPrepare(header, "1.1", null, Path.Combine(root, "copy"), out string error));
        Assert.Contains("version 1.0", error);
        // The refusal has to come before anything is written.
        Assert.False(Directory.Exists(Path.Combine(root, "copy")));
    }

    [Fact]
    public void A_data_folder_unlike_the_recorded_one_is_refused_and_a_matching_one_is_copied_not_used()
    {
        string player = Path.Combine(root, "player");
        Directory.CreateDirectory(player);
        File.WriteAllBytes(Path.Combine(player, "saves_a.nerith"), [1, 2]);
        // The header lists neither this lock file nor the screenshots folder, yet the folder must
        // still match: they don't count as recorded data.
        File.WriteAllText(Path.Combine(player, "nerith.lock"), "123");
        Directory.CreateDirectory(Path.Combine(player, "screenshots"));
        RecordingHeader header = Header("1.0", ("saves_a.nerith", [1, 2]));

        Assert.True(ReplaySetup.TryPrepare(header, "1.0", player, Path.Combine(root, "copy"), out string error), error);
        Assert.Equal([1, 2], File.ReadAllBytes(Path.Combine(root, "copy", "saves_a.nerith")));

        // One changed byte in a file of the same name and length is enough for a refusal.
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
        // The header goes to TryPrepare without passing through InputReplay, so this tests the
        // name check made when the folder is prepared.
        RecordingHeader header = Header("1.0", (name, [1]));
        Assert.False(ReplaySetup.TryPrepare(header, "1.0", null, Path.Combine(root, "copy"), out string error));
        Assert.Contains("outside its folder", error);
        // This is where "../escape" would land when joined to the copy's folder.
        Assert.False(File.Exists(Path.Combine(root, "escape")));
    }

    /// <summary>A disk with <paramref name="room"/> bytes left: a write past them writes what fits, then fails.</summary>
    sealed class FullAfter(MemoryStream inner, int room) : Stream
    {
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => inner.Length;
        public override long Position { get => inner.Position; set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        /// <summary>
        /// Leads to the span version, so both ways of writing meet the same limit.
        /// </summary>
        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));
        public override void Write(ReadOnlySpan<byte> buffer)
        {
            // With room for 16384 bytes and 16000 written, a write of 1000 stores 384 and then
            // throws. Counting by length works because the stream can't seek and so just grows.
            int fits = (int)Math.Min(buffer.Length, room - inner.Length);
            inner.Write(buffer[..fits]);
            if (fits < buffer.Length) throw new IOException("No space left on device");
        }
    }

    [Fact]
    public void A_recording_on_a_disk_that_fills_stops_with_an_error_and_keeps_what_reached_the_disk()
    {
        const int Room = 16 * 1024;
        using SmallDisk? disk = SmallDisk.TryMount(256);
        var elsewhere = new MemoryStream();
        string path = disk != null ? Path.Combine(disk.Path, "run.rec") : "";
        disk?.Fill(leaveBytes: Room);
        // A real small disk is used where one can be mounted; elsewhere a stream with the same
        // room fails in the same way.
        InputRecorder recorder = disk != null ? InputRecorder.Open(path, Header()) : InputRecorder.Open(new FullAfter(elsewhere, Room), Header());
        var input = new InputState();
        // A fixed seed gives the same noise on each run.
        var random = new Random(7);
        const int Frames = 20_000;
        // Noise does not compress: the disk fills a few thousand frames in.
        for (int i = 0; i < Frames; i++)
        {
            input.SetAxis("Mouse X", random.NextSingle());
            input.SetAxis("Mouse Y", random.NextSingle());
            recorder.Record(1f / 60f, input);
        }
        // Finishing and disposing after the failure must not throw; the error is kept in the
        // recorder for the caller to read.
        recorder.Finish("end");
        recorder.Dispose();

        Assert.StartsWith("Recording stopped at frame", recorder.Error);
        // At least one full block must have been saved, and not all the frames, or the disk never
        // filled.
        Assert.InRange(recorder.FramesSaved, InputRecorder.FramesPerBlock, Frames - 1);
        using var replay = InputReplay.Open(new MemoryStream(disk != null ? File.ReadAllBytes(path) : elsewhere.ToArray()));
        while (replay.Next(input, out _)) { }
        Assert.True(replay.CutOff);
        // The recorder's count must be what a reader really gets back, so a block that was partly
        // written may not be counted.
        Assert.Equal(recorder.FramesSaved, replay.Frames);
    }

    [Theory]
    [InlineData(Hostile.Fifo)]
    [InlineData(Hostile.LinkToDevZero)]
    [InlineData(Hostile.LinkToNothing)]
    [InlineData(Hostile.Folder)]
    public void A_data_folder_snapshot_reads_only_regular_files(Hostile kind)
    {
        string player = Path.Combine(root, "player");
        Directory.CreateDirectory(player);
        File.WriteAllBytes(Path.Combine(player, "saves_a.nerith"), [1, 2]);
        // Reading these carelessly could go badly: a pipe may wait forever for a writer, and
        // /dev/zero has no end.
        HostileFiles.Make(kind, Path.Combine(player, "saves_b.nerith"));

        DataFolderSnapshot snapshot = DataFolderSnapshot.Read(player);

        // The odd entry is left out and the snapshot still succeeds with the regular file.
        Assert.Equal(["saves_a.nerith"], snapshot.Files.Select(f => f.name));
    }

    [Fact]
    public void A_data_folder_of_pseudo_files_or_too_large_is_refused_without_hanging()
    {
        string player = Path.Combine(root, "player");
        Directory.CreateDirectory(player);
        HostileFiles.Make(Hostile.Huge, Path.Combine(player, "saves_a.nerith"));
        // /proc stands for a folder of pseudo files. Both folders must give an error that names
        // them.
        foreach (string folder in new[] { player, "/proc" })
        {
            Assert.False(ReplaySetup.TryPrepare(Header("1.0"), "1.0", folder, Path.Combine(root, "copy"), out string error));
            Assert.Contains($"the data folder {folder} ", error);
        }
    }

    [Fact]
    public void A_run_whose_data_folder_outgrew_a_snapshot_still_ends_with_a_state_that_differs()
    {
        string folder = Path.Combine(root, "grown");
        Directory.CreateDirectory(folder);
        var runtime = new Nerith.Engine.Core.Runtime(new Nerith.Engine.Core.RuntimeOptions { DataFolder = folder });
        // Taken while the folder is still empty, as the state to compare with.
        string before = RunEndState.Of(runtime);

        // A file set aside stays in the folder, however large it was.
        HostileFiles.Make(Hostile.Huge, Path.Combine(folder, "saves_a.nerith.bad-1"));

        // The oversized file can't simply be ignored: the end state must still differ, or a replay
        // that never made the file would seem to match.
        Assert.NotEqual(before, RunEndState.Of(runtime));
        runtime.Shutdown();
    }

    [Fact]
    public void Recording_frames_and_writing_their_blocks_allocates_nothing_once_running()
    {
        // The capacity is reserved up front, so growth of the stream itself is not counted against
        // the recorder.
        var file = new MemoryStream(1 << 20);
        using InputRecorder recorder = InputRecorder.Open(file, Header());
        var input = new InputState();
        input.SetAxis("Mouse X", 0.5f);
        void Frames()
        {
            // Whole blocks, so the measurement includes writing them out, and no frames are left
            // waiting when the two counts are compared at the end.
            for (int i = 0; i < InputRecorder.FramesPerBlock * 3; i++)
            {
                input.SetKey(Key.W, i % 7 == 0);
                recorder.Record(1f / 60f, input);
            }
        }
        // A first pass, so one-time work such as compiling is over before measuring.
        Frames();

        Assert.Equal(0, SteadyAllocation.Quietest(Frames));
        Assert.Equal(recorder.Frames, recorder.FramesSaved);
    }
}
