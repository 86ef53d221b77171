using Nerith.Engine.Rendering;
using Nerith.Game.Content;
using Raylib_cs;

// Writes FOLDER/hicolor/NxN/apps/nerith.png at every size desktops use, the icon theme's own layout.
if (args.Length != 1)
{
    Console.Error.WriteLine("Usage: Nerith.IconWriter FOLDER");
    return 2;
}
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
foreach (int size in GameIcon.Sizes)
{
    string folder = Path.Combine(args[0], "hicolor", $"{size}x{size}", "apps");
    Directory.CreateDirectory(folder);
    string path = Path.Combine(folder, "nerith.png");
    if (!Write(GameIcon.Draw(size), path))
    {
        Console.Error.WriteLine($"IconWriter: could not write {path}");
        return 1;
    }
}
return 0;

static unsafe bool Write(Sprite sprite, string path)
{
    fixed (byte* data = sprite.Pixels)
    {
        var image = new Image { Data = data, Width = sprite.Width, Height = sprite.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        return Raylib.ExportImage(image, path);
    }
}
