/*
 * Setup prepares a ride through another benchmark class and opens a recorder on a stream that
 * discards its data, so the two benchmarks compare a ridden frame with the recording of one. It
 * also plays two simulated hours outside the timings: one feeds made-up input to a recorder over a
 * byte-counting stream, the other runs the session log in a headless host.
 */
using System.Runtime.CompilerServices;
using BenchmarkDotNet.Attributes;
using Nerith.Engine.Core;
using Nerith.Engine.Hosting;
using Nerith.Engine.Input;
using Nerith.Game.Hud;

namespace Nerith.Bench;

/// <summary>
/// What --record adds to a riding frame (the ratio column: recording alone against the riding frame),
/// and, printed once at set-up, the bytes of an hour's recording and the session log's memory for an hour.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class RecordingBenchmarks
{
    const int FramesPerHour = 60 * 3600;
    readonly RidingBenchmarks riding = new();
    InputRecorder recorder = null!;

    [GlobalSetup]
    public void Setup()
    {
        // The library runs only this class's own setup, so the ride's is called by hand;
        // RecordFrame reads the runtime it makes.
        riding.Setup();
        recorder = InputRecorder.Open(Stream.Null, Header());
        Console.WriteLine($"// recorded hour: {RecordedHourBytes() / 1e6:0.00} MB (60 frames a second, the mouse moving every frame)");
        Console.WriteLine($"// session log over an hour: {SessionLogHourBytes() / 1e6:0.000} MB");
    }

    [GlobalCleanup]
    public void Cleanup() => recorder.Dispose();

    static RecordingHeader Header() => new("bench", 1, "Master", DataFolderSnapshot.Read(null));

    [Benchmark(Baseline = true)]
    public void RidingFrame() => riding.RidingFrame();

    /// <summary>
    /// The ride is not stepped here, so the figure is the recorder's share alone.
    /// </summary>
    [Benchmark]
    public void RecordFrame() => recorder.Record(1f / 60f, riding.Runtime.Input);

    /// <summary>An hour of frames with the pointer and keys changing all the time: more than real play holds.</summary>
    static long RecordedHourBytes()
    {
        var counter = new CountingStream();
        var input = new InputState();
        var random = new Random(1);
        // The recorder is disposed before the length is read, so bytes it writes on closing are
        // counted too.
        using (var recorder = InputRecorder.Open(counter, Header()))
        {
            for (int i = 0; i < FramesPerHour; i++)
            {
                input.SetAxis("Mouse X", random.Next(-40, 41) / 10f);
                input.SetAxis("Mouse Y", random.Next(-20, 21) / 10f);
                // W is up for 90 frames, then down for 180.
                input.SetKey(Key.W, i / 90 % 3 != 0);
                // D is down for frames 45 to 89 of every 180.
                input.SetKey(Key.D, i / 45 % 4 == 1);
                input.SetKey(Key.Space, i % 30 == 0);
                // The frame time varies by up to 0.5 ms either way, so it is not one repeated
                // value.
                recorder.Record(1f / 60f + random.Next(-50, 51) * 1e-5f, input);
            }
            recorder.Finish("end");
        }
        return counter.Length;
    }

    /// <summary>Everything the session log allocates while it follows an hour of play.</summary>
    static long SessionLogHourBytes()
    {
        var runtime = new Runtime(new RuntimeOptions { Seed = 1 });
        SceneObject managers = runtime.CreateObject("Managers");
        var host = new HeadlessHost(runtime, 1f / 60f);
        // One step before the first reading keeps the runtime's first-frame allocations out of the
        // total.
        host.Step();
        // Counts bytes allocated on this thread, including any since collected, so the difference
        // is an upper bound on what the log still holds.
        long before = GC.GetAllocatedBytesForCurrentThread();
        SessionLog log = managers.AddComponent<SessionLog>();
        host.Run(FramesPerHour);
        long total = GC.GetAllocatedBytesForCurrentThread() - before;
        if (log.Count == 0) throw new InvalidOperationException("the session log took no samples");
        Console.WriteLine($"// session log: {log.Count} samples of {Unsafe.SizeOf<SessionSample>()} bytes, one every {log.Interval} s");
        return total;
    }

    /// <summary>
    /// Adds up the bytes written and drops them, so an hour's recording takes no memory or disk;
    /// both Write overloads must count.
    /// </summary>
    sealed class CountingStream : Stream
    {
        long length;
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => length;
        public override long Position { get => length; set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => length += count;
        public override void Write(ReadOnlySpan<byte> buffer) => length += buffer.Length;
    }
}
