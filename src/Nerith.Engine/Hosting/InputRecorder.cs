using System.IO.Compression;
using Nerith.Engine.Input;

namespace Nerith.Engine.Hosting;

/// <summary>
/// Writes a run to a file: the header, then each frame's step and input state, then the end state.
/// Frames go through a compressor, so an idle or steady hand costs a few bytes a frame.
/// </summary>
public sealed class InputRecorder : IDisposable
{
    public const byte FrameTag = 1, EndTag = 2;

    readonly Stream file;
    readonly GZipStream zip;
    readonly BinaryWriter writer;
    FrameNames names;
    bool finished;

    InputRecorder(Stream file, RecordingHeader header)
    {
        this.file = file;
        zip = new GZipStream(file, CompressionLevel.Fastest, leaveOpen: true);
        writer = new BinaryWriter(new BufferedStream(zip, 1 << 16));
        header.Write(writer);
    }

    public long Frames { get; private set; }

    public static InputRecorder Open(string path, RecordingHeader header)
    {
        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder != null) Directory.CreateDirectory(folder);
        return new InputRecorder(File.Create(path), header);
    }

    /// <summary>Over any stream (tests, benchmarks); the stream is left open.</summary>
    public static InputRecorder Open(Stream stream, RecordingHeader header) => new(new NonClosing(stream), header);

    /// <summary>Call after the backend wrote the input and before the runtime steps.</summary>
    public void Record(float unscaledStep, InputState input)
    {
        writer.Write(FrameTag);
        writer.Write(unscaledStep);
        input.WriteFrame(writer, ref names);
        Frames++;
    }

    /// <summary>Closes the file with the state the run ended in, which a replay compares against.</summary>
    public void Finish(string endState)
    {
        if (finished) return;
        finished = true;
        writer.Write(EndTag);
        writer.Write(endState);
        Dispose();
    }

    public void Dispose()
    {
        writer.Dispose();
        zip.Dispose();
        file.Dispose();
    }

    sealed class NonClosing(Stream inner) : Stream
    {
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => inner.Length;
        public override long Position { get => inner.Position; set => throw new NotSupportedException(); }
        public override void Flush() => inner.Flush();
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => inner.Write(buffer, offset, count);
        public override void Write(ReadOnlySpan<byte> buffer) => inner.Write(buffer);
    }
}
