using System.Runtime.InteropServices;
using Nerith.Engine.Rendering;
using Nerith.Game.Content;
using Raylib_cs;

// Writes FOLDER/hicolor/NxN/apps/nerith.png at every size desktops use (the icon theme's own layout), and
// FOLDER/nerith.ico with the sizes up to 256 for the Windows program.
if (args.Length != 1)
{
    Console.Error.WriteLine("Usage: Nerith.IconWriter FOLDER");
    return 2;
}
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
var icoImages = new List<(int Size, byte[] Png)>();
foreach (int size in GameIcon.Sizes)
{
    string folder = Path.Combine(args[0], "hicolor", $"{size}x{size}", "apps");
    Directory.CreateDirectory(folder);
    string path = Path.Combine(folder, "nerith.png");
    byte[]? png = EncodePng(GameIcon.Draw(size));
    if (png == null)
    {
        Console.Error.WriteLine($"IconWriter: could not encode the {size} px icon");
        return 1;
    }
    File.WriteAllBytes(path, png);
    if (size <= 256) icoImages.Add((size, png));
}
File.WriteAllBytes(Path.Combine(args[0], "nerith.ico"), Ico(icoImages));
return 0;

static unsafe byte[]? EncodePng(Sprite sprite)
{
    fixed (byte* data = sprite.Pixels)
    {
        var image = new Image { Data = data, Width = sprite.Width, Height = sprite.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        int length = 0;
        byte* png;
        fixed (byte* type = ".png\0"u8) png = Raylib.ExportImageToMemory(image, (sbyte*)type, &length);
        if (png == null) return null;
        var bytes = new byte[length];
        Marshal.Copy((nint)png, bytes, 0, length);
        Raylib.MemFree(png);
        return bytes;
    }
}

// An icon file of PNG images: a six-byte header, a sixteen-byte entry per image, then the images.
static byte[] Ico(List<(int Size, byte[] Png)> images)
{
    using var stream = new MemoryStream();
    using var writer = new BinaryWriter(stream);
    writer.Write((ushort)0);
    writer.Write((ushort)1);
    writer.Write((ushort)images.Count);
    int offset = 6 + 16 * images.Count;
    foreach ((int size, byte[] png) in images)
    {
        // 256 is written as 0: the entry's byte cannot hold it.
        writer.Write((byte)(size % 256));
        writer.Write((byte)(size % 256));
        writer.Write((byte)0);
        writer.Write((byte)0);
        writer.Write((ushort)1);
        writer.Write((ushort)32);
        writer.Write(png.Length);
        writer.Write(offset);
        offset += png.Length;
    }
    foreach ((_, byte[] png) in images) writer.Write(png);
    writer.Flush();
    return stream.ToArray();
}
