using System.Numerics;
using Nerith.Engine.Diagnostics;

namespace Nerith.Engine.Rendering;

/// <summary>
/// A picture for widgets: RGBA bytes (straight alpha, display values), top row first as image files and
/// textures store them. The renderer uploads it on first draw and again when <see cref="Version"/> rises.
/// </summary>
public sealed class Sprite
{
    Vector4 border;

    /// <summary>A transparent sprite.</summary>
    public Sprite(string name, int width, int height) : this(name, width, height, null) { }

    /// <summary>A sprite over the given pixels (width × height × 4 bytes, kept, not copied).</summary>
    public Sprite(string name, int width, int height, byte[]? rgba)
    {
        Name = name;
        if (width <= 0 || height <= 0)
        {
            Log.Error($"Sprite '{name}': size {width}x{height} is not positive; using 1x1");
            width = height = 1;
            rgba = null;
        }
        if (rgba != null && rgba.Length != width * height * 4)
        {
            Log.Error($"Sprite '{name}': {rgba.Length} bytes do not make {width}x{height} RGBA pixels; left transparent");
            rgba = null;
        }
        Width = width;
        Height = height;
        Pixels = rgba ?? new byte[width * height * 4];
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>RGBA bytes, row by row from the top; call <see cref="MarkChanged"/> after editing.</summary>
    public byte[] Pixels { get; }

    public int Version { get; private set; }

    /// <summary>
    /// Nine-slice border in sprite pixels (x left, y bottom, z right, w top): those edges keep their size
    /// when the image is stretched. Zero for none.
    /// </summary>
    public Vector4 Border
    {
        get => border;
        set
        {
            Vector4 clamped = Vector4.Clamp(value, Vector4.Zero, new Vector4(Width, Height, Width, Height));
            if (!float.IsFinite(value.X + value.Y + value.Z + value.W) || clamped.X + clamped.Z > Width || clamped.Y + clamped.W > Height)
            {
                Log.Warning($"Sprite '{Name}': border {value} does not fit {Width}x{Height}; no border");
                border = Vector4.Zero;
                return;
            }
            if (clamped != value) Log.Warning($"Sprite '{Name}': border {value} clamped to {clamped}");
            border = clamped;
        }
    }

    public bool HasBorder => border != Vector4.Zero;

    /// <summary>Asks the renderer to upload the pixels again.</summary>
    public void MarkChanged() => Version++;

    public override string ToString() => $"Sprite '{Name}' {Width}x{Height}";
}
