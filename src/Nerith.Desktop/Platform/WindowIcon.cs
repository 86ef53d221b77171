using System.Runtime.InteropServices;
using Nerith.Engine.Rendering;
using Nerith.Game.Content;
using Raylib_cs;

namespace Nerith.Desktop.Platform;

/// <summary>Gives the window the game's icon, drawn by the game at the sizes title bars and task bars pick from.</summary>
internal static unsafe class WindowIcon
{
    static readonly int[] Sizes = [16, 32, 48, 64, 128, 256];

    public static void Set()
    {
        var sprites = new Sprite[Sizes.Length];
        for (int i = 0; i < Sizes.Length; i++) sprites[i] = GameIcon.Draw(Sizes[i]);
        var handles = new GCHandle[sprites.Length];
        Image* images = stackalloc Image[sprites.Length];
        try
        {
            for (int i = 0; i < sprites.Length; i++)
            {
                handles[i] = GCHandle.Alloc(sprites[i].Pixels, GCHandleType.Pinned);
                images[i] = new Image
                {
                    Data = (void*)handles[i].AddrOfPinnedObject(), Width = sprites[i].Width, Height = sprites[i].Height,
                    Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8,
                };
            }
            // The window library copies the pixels, so they need to stay put for this call only.
            Raylib.SetWindowIcons(images, sprites.Length);
        }
        finally
        {
            foreach (var handle in handles) if (handle.IsAllocated) handle.Free();
        }
    }
}
