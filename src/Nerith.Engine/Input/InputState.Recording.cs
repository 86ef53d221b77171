using System.Numerics;

namespace Nerith.Engine.Input;

/// <summary>How many axis and button names a recording has written so far.</summary>
public struct FrameNames
{
    public int Axes, Buttons;
}

// What a backend wrote for one frame, as bytes: a recording stores it and a replay puts it back.
// "Before" arrays are not written: the loop derives them from the frames already played.
public sealed partial class InputState
{
    /// <summary>
    /// Writes what the backend set for this frame (devices, pointer, touches, typed text). Axis and
    /// button names go out once, the first frame they exist in: <paramref name="names"/> counts what the
    /// stream holds already. Names are never removed, so their order stays the order they were added.
    /// </summary>
    public void WriteFrame(BinaryWriter writer, ref FrameNames names)
    {
        WriteBits(writer, keys);
        WriteBits(writer, mouse);
        WriteBits(writer, pad);
        writer.Write(axes.Count);
        int i = 0;
        foreach (var (name, value) in axes)
        {
            if (i++ >= names.Axes) writer.Write(name);
            writer.Write(value);
        }
        names.Axes = axes.Count;
        writer.Write(buttons.Count);
        i = 0;
        foreach (var (name, down) in buttons)
        {
            if (i++ >= names.Buttons) writer.Write(name);
            writer.Write(down);
        }
        names.Buttons = buttons.Count;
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

    /// <summary>Puts back a frame written by <see cref="WriteFrame"/>, replacing whatever the backend set; <paramref name="axisNames"/> and <paramref name="buttonNames"/> collect the names read so far.</summary>
    public void ReadFrame(BinaryReader reader, List<string> axisNames, List<string> buttonNames)
    {
        ReadBits(reader, keys);
        ReadBits(reader, mouse);
        ReadBits(reader, pad);
        int axisCount = ReadCount(reader, axisNames);
        for (int i = 0; i < axisCount; i++) SetAxis(Name(reader, axisNames, i), reader.ReadSingle());
        int buttonCount = ReadCount(reader, buttonNames);
        for (int i = 0; i < buttonCount; i++) SetButton(Name(reader, buttonNames, i), reader.ReadBoolean());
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

    static int ReadCount(BinaryReader reader, List<string> names)
    {
        int count = reader.ReadInt32();
        if (count < names.Count || count > 4096) throw new InvalidDataException($"a frame holds {count} names after {names.Count}");
        return count;
    }

    static string Name(BinaryReader reader, List<string> names, int index)
    {
        if (index == names.Count) names.Add(reader.ReadString());
        return names[index];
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
