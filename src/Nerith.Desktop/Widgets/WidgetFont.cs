using Nerith.Engine.Storage;
using Nerith.Engine.Diagnostics;
using Raylib_cs;

namespace Nerith.Desktop.Widgets;

/// <summary>
/// One font face for widget texts: a premultiplied glyph atlas with mipmaps (so large glyphs shrink
/// cleanly) and per-character metrics. Window thread only.
/// </summary>
internal sealed unsafe class WidgetFont : IDisposable
{
    // Characters past this table's end draw as the fallback glyph.
    const int TableSize = 0x2800;

    readonly short[] glyphOf = new short[TableSize];
    readonly Rectangle[] recs;
    readonly GlyphInfo[] glyphs;
    readonly short fallback;

    WidgetFont(Texture2D atlas, int baseSize, int padding, Rectangle* srcRecs, GlyphInfo* srcGlyphs, int count)
    {
        Atlas = atlas;
        BaseSize = baseSize;
        Padding = padding;
        // Pinned, so raylib's own text drawing can read them in place (see AsRaylibFont).
        recs = GC.AllocateArray<Rectangle>(count, pinned: true);
        glyphs = GC.AllocateArray<GlyphInfo>(count, pinned: true);
        Array.Fill(glyphOf, (short)-1);
        for (int i = 0; i < count; i++)
        {
            recs[i] = srcRecs[i];
            glyphs[i] = srcGlyphs[i] with { Image = default };
            int cp = srcGlyphs[i].Value;
            if (cp >= 0 && cp < TableSize) glyphOf[cp] = (short)i;
        }
        fallback = glyphOf['?'] >= 0 ? glyphOf['?'] : (short)0;
    }

    public Texture2D Atlas { get; }

    /// <summary>
    /// The same face as raylib's font, for the few lines drawn outside the widget tree (the screenshot
    /// notice), so they read in the interface's typeface. Its tables are this object's own.
    /// </summary>
    public Font AsRaylibFont() => recs.Length == 0 ? Raylib.GetFontDefault() : new Font
    {
        BaseSize = BaseSize,
        GlyphCount = recs.Length,
        GlyphPadding = Padding,
        Texture = Atlas,
        Recs = (Rectangle*)System.Runtime.CompilerServices.Unsafe.AsPointer(ref recs[0]),
        Glyphs = (GlyphInfo*)System.Runtime.CompilerServices.Unsafe.AsPointer(ref glyphs[0]),
    };

    /// <summary>Pixel size the atlas was rendered at: one em.</summary>
    public int BaseSize { get; }
    public int Padding { get; }

    public int GlyphIndex(char c) => c < TableSize && glyphOf[c] >= 0 ? glyphOf[c] : fallback;
    public ref readonly Rectangle Rec(int glyph) => ref recs[glyph];
    public ref readonly GlyphInfo Glyph(int glyph) => ref glyphs[glyph];

    /// <summary>Advance in ems.</summary>
    public float Advance(char c)
    {
        int g = GlyphIndex(c);
        int advance = glyphs[g].AdvanceX;
        // The built-in font leaves advances at zero and expects one pixel between glyphs.
        return (advance != 0 ? advance : recs[g].Width + 1f) / BaseSize;
    }

    /// <summary>Far above any real face; a larger file is not one.</summary>
    const int MaxFontBytes = 64 << 20;

    /// <summary>
    /// Rasterises a TrueType file at <paramref name="size"/> pixels into an atlas image; null when it cannot
    /// be read. CPU work only, so it may run off the window thread; <see cref="Upload(Rasterised)"/> finishes it.
    /// </summary>
    public static Rasterised? Rasterise(string path, int size, int[] codepoints)
    {
        if (StoredFile.TryRead(path, MaxFontBytes, out byte[] file, out string reason) != StoredFileRead.Read)
        {
            Log.Warning($"Widget font '{path}' could not be read: {(reason.Length > 0 ? reason : "it is not there")}");
            return null;
        }
        if (!FontFileCheck.IsSound(file, out reason))
        {
            Log.Warning($"Widget font '{path}' is damaged ({reason}); not loading it");
            return null;
        }
        // Wide padding keeps neighbouring glyphs apart in the smaller mipmap levels.
        const int Padding = 8;
        fixed (byte* data = file)
        fixed (int* cps = codepoints)
        {
            GlyphInfo* glyphs = Raylib.LoadFontData(data, file.Length, size, cps, codepoints.Length, FontType.Default);
            if (glyphs == null)
            {
                Log.Warning($"Widget font '{path}' is not a font raylib can read");
                return null;
            }
            Rectangle* recs = null;
            Image atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, Padding, 0);
            PrepareAtlas(ref atlas);
            return new Rasterised(atlas, size, Padding, recs, glyphs, codepoints.Length);
        }
    }

    /// <summary>Puts a rasterised face on the GPU and frees its CPU copy. Window thread only.</summary>
    public static WidgetFont Upload(Rasterised face)
    {
        var font = new WidgetFont(Upload(face.Atlas), face.Size, face.Padding, face.Recs, face.Glyphs, face.Count);
        Raylib.UnloadImage(face.Atlas);
        face.FreeTables();
        return font;
    }

    /// <summary>A face's atlas image and glyph tables in native memory, between rasterising and uploading.</summary>
    public sealed class Rasterised(Image atlas, int size, int padding, Rectangle* recs, GlyphInfo* glyphs, int count)
    {
        public Image Atlas { get; } = atlas;
        public int Size { get; } = size;
        public int Padding { get; } = padding;
        public Rectangle* Recs { get; } = recs;
        public GlyphInfo* Glyphs { get; } = glyphs;
        public int Count { get; } = count;

        internal void FreeTables()
        {
            Raylib.UnloadFontData(Glyphs, Count);
            Raylib.MemFree(Recs);
        }
    }

    /// <summary>Raylib's built-in pixel font, for machines without a TrueType face.</summary>
    public static WidgetFont BuiltIn()
    {
        Font builtIn = Raylib.GetFontDefault();
        Image atlas = Raylib.LoadImageFromTexture(builtIn.Texture);
        PrepareAtlas(ref atlas);
        var font = new WidgetFont(Upload(atlas), builtIn.BaseSize, builtIn.GlyphPadding, builtIn.Recs, builtIn.Glyphs, builtIn.GlyphCount);
        Raylib.UnloadImage(atlas);
        return font;
    }

    /// <summary>
    /// The mipmaps (so large glyphs shrink cleanly) and the premultiplied alpha all widget drawing blends
    /// with, made on the CPU so any thread may do it. The levels are filtered from the straight-alpha atlas,
    /// then every level is premultiplied.
    /// </summary>
    internal static void PrepareAtlas(ref Image atlas)
    {
        Raylib.ImageFormat(ref atlas, PixelFormat.UncompressedR8G8B8A8);
        Raylib.ImageMipmaps(ref atlas);
        byte* pixel = (byte*)atlas.Data;
        int width = atlas.Width, height = atlas.Height;
        for (int level = 0; level < atlas.Mipmaps; level++)
        {
            for (long i = 0, n = (long)width * height; i < n; i++, pixel += 4)
            {
                int a = pixel[3];
                pixel[0] = (byte)(pixel[0] * a / 255);
                pixel[1] = (byte)(pixel[1] * a / 255);
                pixel[2] = (byte)(pixel[2] * a / 255);
            }
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
        }
    }

    static Texture2D Upload(Image atlas)
    {
        Texture2D texture = Raylib.LoadTextureFromImage(atlas);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        return texture;
    }

    public void Dispose() => Raylib.UnloadTexture(Atlas);
}
