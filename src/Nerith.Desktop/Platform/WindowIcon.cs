using System.Runtime.InteropServices;
using Nerith.Engine.Rendering;
using Nerith.Game.Content;
using Raylib_cs;

namespace Nerith.Desktop.Platform;

/// <summary>Gives the window the game's icon, drawn by the game at the sizes title bars and task bars pick from.</summary>
internal static unsafe class WindowIcon
{
    // Title and task bars pick from these; larger ones only cost the launch time.
    const int Largest = 256;

    public static void Set()
    {
        var sprites = new List<Sprite>(GameIcon.Sizes.Length);
        foreach (int size in GameIcon.Sizes)
            if (size <= Largest) sprites.Add(GameIcon.Draw(size));
        var handles = new GCHandle[sprites.Count];
        Image* images = stackalloc Image[sprites.Count];
        try
        {
            for (int i = 0; i < sprites.Count; i++)
            {
                handles[i] = GCHandle.Alloc(sprites[i].Pixels, GCHandleType.Pinned);
                images[i] = new Image
                {
                    Data = (void*)handles[i].AddrOfPinnedObject(), Width = sprites[i].Width, Height = sprites[i].Height,
                    Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8,
                };
            }
            // The window library copies the pixels, so they need to stay put for this call only.
            Raylib.SetWindowIcons(images, sprites.Count);
        }
        finally
        {
            foreach (var handle in handles) if (handle.IsAllocated) handle.Free();
        }
    }
}
