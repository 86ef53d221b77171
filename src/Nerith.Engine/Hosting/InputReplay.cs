using Nerith.Engine.Input;
using Nerith.Engine.Storage;

namespace Nerith.Engine.Hosting;

/// <summary>
/// Reads a recorded run back frame by frame. The whole file is checked when it is opened, so a damaged
/// recording is refused before its first frame plays; a cut-off one plays the frames it kept.
/// </summary>
public sealed class InputReplay : IDisposable
{
    /// <summary>Far more than hours of play take: a larger file is refused unread.</summary>
    public const int MaxFileBytes = 256 << 20;

    readonly RecordingBody body;
    readonly MemoryStream block = new(1 << 12);
    readonly BinaryReader reader;
    readonly List<string> axisNames = new(16), buttonNames = new(16);
    bool over;

    InputReplay(byte[] file)
    {
        body = new RecordingBody(new MemoryStream(file, writable: false));
        reader = new BinaryReader(block);
        (string magic, int format) = body.ReadPrefix();
        if (magic != RecordingHeader.Magic) throw new RecordingRefusedException("it is not a recorded run", cutOff: false);
        if (format != RecordingHeader.FormatVersion)
            throw new RecordingRefusedException($"it is in recording format {format}; this build reads format {RecordingHeader.FormatVersion} only (record the run again)", cutOff: false);
        switch (body.ReadBlock())
        {
            case RecordingBody.Next.Block: break;
            case RecordingBody.Next.Damaged: throw new InvalidDataException($"its header {body.Problem}");
            default: throw new RecordingRefusedException("the recording was cut off before its first frame", cutOff: true);
        }
        Load(body.Block);
        Header = RecordingHeader.Read(reader);
    }

    public RecordingHeader Header { get; }

    /// <summary>The state the recorded run ended in; null until the last frame was read, or when the recording was cut off.</summary>
    public string? RecordedEndState { get; private set; }

    /// <summary>Set when the file ended without its closing record (the recording was killed).</summary>
    public bool CutOff { get; private set; }

    /// <summary>Why the frames could not be read on; null while they can.</summary>
    public string? Damage { get; private set; }

    public long Frames { get; private set; }

    /// <summary>
    /// Opens a recording: only a regular file, within <see cref="MaxFileBytes"/>. One that cannot be played
    /// throws <see cref="RecordingRefusedException"/> (cut off or damaged), a file that is no recording
    /// <see cref="InvalidDataException"/>, with the reason.
    /// </summary>
    public static InputReplay Open(string path)
    {
        switch (StoredFile.TryRead(path, MaxFileBytes, out byte[] file, out string reason))
        {
            case StoredFileRead.Missing: throw new FileNotFoundException($"{path} does not exist", path);
            case StoredFileRead.Forbidden: throw new UnauthorizedAccessException(reason);
            case StoredFileRead.Unreadable: throw new InvalidDataException($"{path} is no recording: {reason}");
        }
        return Open(file);
    }

    public static InputReplay Open(Stream stream)
    {
        using (stream)
        {
            var copy = new MemoryStream();
            stream.CopyTo(copy);
            return Open(copy.ToArray());
        }
    }

    static InputReplay Open(byte[] file)
    {
        // A dry run through every frame first: the run that plays must not meet damage halfway.
        using (InputReplay check = Read(file))
        {
            var scratch = new InputState();
            while (check.Next(scratch, out _)) { }
            if (check.Damage != null) throw new RecordingRefusedException($"the recording is damaged after frame {check.Frames} ({check.Damage})", cutOff: false);
            if (check.CutOff && check.Frames == 0) throw new RecordingRefusedException("the recording was cut off before its first frame", cutOff: true);
        }
        return Read(file);
    }

    static InputReplay Read(byte[] file)
    {
        try { return new InputReplay(file); }
        catch (RecordingRefusedException) { throw; }
        catch (Exception e) when (e is EndOfStreamException)
        {
            throw new RecordingRefusedException("the recording was cut off before its first frame", cutOff: true, e);
        }
        catch (Exception e) when (e is InvalidDataException or IOException)
        {
            throw new RecordingRefusedException($"the recording is damaged ({e.Message})", cutOff: false, e);
        }
    }

    /// <summary>Writes the next frame's input into <paramref name="input"/>; false when the frames are over.</summary>
    public bool Next(InputState input, out float unscaledStep)
    {
        unscaledStep = 0f;
        if (over) return false;
        try
        {
            if (block.Position >= block.Length && !NextBlock()) return false;
            byte tag = reader.ReadByte();
            if (tag == InputRecorder.EndTag)
            {
                string end = reader.ReadString();
                // The end record closes the last block, and nothing follows it (reading on checks the compressor's trailer).
                if (block.Position != block.Length || body.ReadBlock() != RecordingBody.Next.End) return Damaged("something follows its end");
                RecordedEndState = end;
                over = true;
                return false;
            }
            if (tag != InputRecorder.FrameTag) return Damaged($"unknown record {tag}");
            unscaledStep = reader.ReadSingle();
            input.ReadFrame(reader, axisNames, buttonNames);
            Frames++;
            return true;
        }
        catch (Exception e) when (e is EndOfStreamException or InvalidDataException or IOException)
        {
            // Inside a block that passed its checksum: what the recorder wrote was no frame.
            return Damaged(e.Message);
        }
    }

    bool NextBlock()
    {
        switch (body.ReadBlock())
        {
            case RecordingBody.Next.Block:
                Load(body.Block);
                return true;
            case RecordingBody.Next.Damaged:
                return Damaged(body.Problem);
            default:
                CutOff = true;
                over = true;
                return false;
        }
    }

    void Load(ReadOnlyMemory<byte> bytes)
    {
        block.SetLength(0);
        block.Write(bytes.Span);
        block.Position = 0;
    }

    bool Damaged(string why)
    {
        Damage = why;
        over = true;
        return false;
    }

    public void Dispose()
    {
        reader.Dispose();
        body.Dispose();
    }
}
