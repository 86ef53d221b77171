using System.Buffers.Binary;
using System.IO.Compression;
using System.IO.Hashing;
using System.Text;
using Nerith.Engine.Diagnostics;
using Nerith.Engine.Input;
using Nerith.Engine.Storage;

namespace Nerith.Engine.Hosting;

/// <summary>
/// Writes a run to a file: the header, then each frame's step and input state, then the end state, in
/// checked blocks (see <see cref="RecordingBody"/>) under a compressor, so an idle or steady hand costs a
/// few bytes a frame. Every block reaches the file when it is full: a killed run keeps all but its last
/// few frames. A file that stops taking writes (a full disk) ends the recording, not the run.
/// </summary>
public sealed class InputRecorder : IDisposable
{
    public const byte FrameTag = 1, EndTag = 2;
    /// <summary>Frames per block: at most what a killed recording loses, and how often the file is written.</summary>
    public const int FramesPerBlock = 120;

    readonly Stream file;
    readonly GZipStream zip;
    readonly MemoryStream block = new(1 << 12);
    readonly BinaryWriter writer;
    readonly byte[] lengthBytes = new byte[4], crcBytes = new byte[4];
    readonly Crc32 crc = new();
    FrameNames names;
    int framesInBlock;
    bool closed;

    InputRecorder(Stream file, RecordingHeader header)
    {
        this.file = file;
        zip = new GZipStream(file, CompressionLevel.Fastest, leaveOpen: true);
        writer = new BinaryWriter(block, Encoding.UTF8);
        using (var prefix = new BinaryWriter(zip, Encoding.UTF8, leaveOpen: true))
        {
            prefix.Write(RecordingHeader.Magic);
            prefix.Write(RecordingHeader.FormatVersion);
        }
        header.Write(writer);
        WriteBlock();
        // The header's block can hold a whole data folder; the frames' blocks need a few kilobytes.
        block.Capacity = Math.Min(block.Capacity, 1 << 16);
    }

    public long Frames { get; private set; }

    /// <summary>Frames that have reached the file.</summary>
    public long FramesSaved { get; private set; }

    /// <summary>Why the recording stopped early; null while it goes well.</summary>
    public string? Error { get; private set; }

    /// <summary>Starts a recording at <paramref name="path"/>, which must hold a regular file or nothing. Throws the IO error when it cannot.</summary>
    public static InputRecorder Open(string path, RecordingHeader header)
    {
        if (!OutputFile.CanReplace(path, out string reason)) throw new IOException(reason);
        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder != null) Directory.CreateDirectory(folder);
        var stream = File.Create(path);
        try { return new InputRecorder(stream, header); }
        catch
        {
            stream.Dispose();
            throw;
        }
    }

    /// <summary>Over any stream (tests, benchmarks); the stream is left open.</summary>
    public static InputRecorder Open(Stream stream, RecordingHeader header) => new(new NonClosing(stream), header);

    /// <summary>Call after the backend wrote the input and before the runtime steps.</summary>
    public void Record(float unscaledStep, InputState input)
    {
        if (closed) return;
        writer.Write(FrameTag);
        writer.Write(unscaledStep);
        input.WriteFrame(writer, ref names);
        Frames++;
        if (++framesInBlock >= FramesPerBlock) Save();
    }

    /// <summary>Closes the file with the state the run ended in, which a replay compares against.</summary>
    public void Finish(string endState)
    {
        if (closed) return;
        writer.Write(EndTag);
        writer.Write(endState);
        Save();
        Close();
    }

    void Save()
    {
        try
        {
            WriteBlock();
            FramesSaved = Frames;
            framesInBlock = 0;
        }
        catch (Exception e) when (AtomicFile.IsFileError(e))
        {
            Error = $"Recording stopped at frame {Frames}: {e.Message}; the recording keeps its first {FramesSaved} frames";
            Log.Error(Error);
            Abandon();
        }
    }

    void WriteBlock()
    {
        int length = (int)block.Length;
        if (length == 0) return;
        BinaryPrimitives.WriteInt32LittleEndian(lengthBytes, length);
        BinaryPrimitives.WriteUInt32LittleEndian(crcBytes, RecordingBody.Checksum(crc, lengthBytes, block.GetBuffer().AsSpan(0, length)));
        zip.Write(lengthBytes);
        zip.Write(block.GetBuffer(), 0, length);
        zip.Write(crcBytes);
        zip.Flush();
        file.Flush();
        block.SetLength(0);
    }

    void Close()
    {
        if (closed) return;
        closed = true;
        // On a full disk the blocks written so far stand; a missing trailer reads as cut off.
        try { zip.Dispose(); }
        catch (Exception e) when (AtomicFile.IsFileError(e)) { }
        try { file.Dispose(); }
        catch (Exception e) when (AtomicFile.IsFileError(e)) { }
    }

    /// <summary>After a failed write: the file goes first, so the compressor cannot add bytes after the gap that write left.</summary>
    void Abandon()
    {
        closed = true;
        try { file.Dispose(); }
        catch (Exception e) when (AtomicFile.IsFileError(e)) { }
        try { zip.Dispose(); }
        catch (Exception e) when (AtomicFile.IsFileError(e) || e is ObjectDisposedException) { }
    }

    /// <summary>Keeps the frames recorded so far, without an end state (the recording reads as cut off).</summary>
    public void Dispose()
    {
        if (closed) return;
        Save();
        Close();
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
