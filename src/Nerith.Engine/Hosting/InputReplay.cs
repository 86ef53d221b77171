using System.IO.Compression;
using Nerith.Engine.Input;

namespace Nerith.Engine.Hosting;

/// <summary>Reads a recorded run back frame by frame.</summary>
public sealed class InputReplay : IDisposable
{
    readonly BinaryReader reader;
    readonly List<string> axisNames = new(16), buttonNames = new(16);

    InputReplay(Stream stream)
    {
        reader = new BinaryReader(new BufferedStream(new GZipStream(stream, CompressionMode.Decompress), 1 << 16));
        Header = RecordingHeader.Read(reader);
    }

    public RecordingHeader Header { get; }

    /// <summary>The state the recorded run ended in; null until the last frame was read, or when the recording was cut off.</summary>
    public string? RecordedEndState { get; private set; }

    /// <summary>Set when the file ended without its closing record (the recording was killed).</summary>
    public bool CutOff { get; private set; }

    public long Frames { get; private set; }

    /// <summary>Opens a recording; a file that is not one throws <see cref="InvalidDataException"/> with the reason.</summary>
    public static InputReplay Open(string path) => Open(File.OpenRead(path));

    public static InputReplay Open(Stream stream)
    {
        try { return new InputReplay(stream); }
        catch (Exception e) when (e is EndOfStreamException or IOException and not FileNotFoundException)
        {
            stream.Dispose();
            throw new InvalidDataException($"the recording is damaged ({e.Message})", e);
        }
    }

    /// <summary>Writes the next frame's input into <paramref name="input"/>; false when the frames are over.</summary>
    public bool Next(InputState input, out float unscaledStep)
    {
        unscaledStep = 0f;
        if (RecordedEndState != null || CutOff) return false;
        try
        {
            byte tag = reader.ReadByte();
            if (tag == InputRecorder.EndTag)
            {
                RecordedEndState = reader.ReadString();
                return false;
            }
            if (tag != InputRecorder.FrameTag) throw new InvalidDataException($"unknown record {tag} after frame {Frames}");
            unscaledStep = reader.ReadSingle();
            input.ReadFrame(reader, axisNames, buttonNames);
            Frames++;
            return true;
        }
        catch (Exception e) when (e is EndOfStreamException or InvalidDataException or IOException)
        {
            CutOff = true;
            return false;
        }
    }

    public void Dispose() => reader.Dispose();
}
