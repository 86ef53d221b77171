using System.Numerics;

namespace Nerith.Engine.Input;

// What a backend wrote for one frame, as bytes: a recording stores it and a replay puts it back.
// "Before" arrays are not written: the loop derives them from the frames already played.
public sealed partial class InputState
{
    /// <summary>Writes what the backend set for this frame (devices, pointer, touches, typed text).</summary>
    public void WriteFrame(BinaryWriter writer)
    {
        WriteBits(writer, keys);
        WriteBits(writer, mouse);
        WriteBits(writer, pad);
        writer.Write(axes.Count);
        foreach (var (name, value) in axes)
        {
            writer.Write(name);
            writer.Write(value);
        }
        writer.Write(buttons.Count);
        foreach (var (name, down) in buttons)
        {
            writer.Write(name);
            writer.Write(down);
        }
        writer.Write(touches.Count);
        foreach (Touch t in touches)
        {
            writer.Write(t.fingerId);
            WriteVector(writer, t.position);
            WriteVector(writer, t.deltaPosition);
            writer.Write((byte)t.phase);
        }
        WriteVector(writer, MousePosition);
        WriteVector(writer, ScreenSize);
        writer.Write(GamepadConnected);
        writer.Write(TypedText);
    }

    /// <summary>Puts back a frame written by <see cref="WriteFrame"/>, replacing whatever the backend set.</summary>
    public void ReadFrame(BinaryReader reader)
    {
        ReadBits(reader, keys);
        ReadBits(reader, mouse);
        ReadBits(reader, pad);
        int axisCount = reader.ReadInt32();
        for (int i = 0; i < axisCount; i++) SetAxis(reader.ReadString(), reader.ReadSingle());
        int buttonCount = reader.ReadInt32();
        for (int i = 0; i < buttonCount; i++) SetButton(reader.ReadString(), reader.ReadBoolean());
        int touchCount = reader.ReadInt32();
        if (touchCount < 0 || touchCount > 64) throw new InvalidDataException($"a frame holds {touchCount} touches");
        touches.Clear();
        for (int i = 0; i < touchCount; i++)
            touches.Add(new Touch(reader.ReadInt32(), ReadVector(reader), ReadVector(reader), (TouchPhase)reader.ReadByte()));
        MousePosition = ReadVector(reader);
        ScreenSize = ReadVector(reader);
        GamepadConnected = reader.ReadBoolean();
        TypedText = reader.ReadString();
    }

    static void WriteBits(BinaryWriter writer, bool[] bits)
    {
        for (int start = 0; start < bits.Length; start += 8)
        {
            int b = 0;
            for (int i = 0; i < 8 && start + i < bits.Length; i++)
                if (bits[start + i]) b |= 1 << i;
            writer.Write((byte)b);
        }
    }

    static void ReadBits(BinaryReader reader, bool[] bits)
    {
        for (int start = 0; start < bits.Length; start += 8)
        {
            int b = reader.ReadByte();
            for (int i = 0; i < 8 && start + i < bits.Length; i++) bits[start + i] = (b & (1 << i)) != 0;
        }
    }

    static void WriteVector(BinaryWriter writer, Vector2 v)
    {
        writer.Write(v.X);
        writer.Write(v.Y);
    }

    static Vector2 ReadVector(BinaryReader reader) => new(reader.ReadSingle(), reader.ReadSingle());
}
