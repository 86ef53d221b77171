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
        recs = new Rectangle[count];
        glyphs = new GlyphInfo[count];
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

    /// <summary>Rasterises a TrueType file at <paramref name="size"/> pixels; null when it cannot be read.</summary>
    public static WidgetFont? FromFile(string path, int size, int[] codepoints)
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
            var font = new WidgetFont(Upload(ref atlas), size, Padding, recs, glyphs, codepoints.Length);
            Raylib.UnloadImage(atlas);
            Raylib.UnloadFontData(glyphs, codepoints.Length);
            Raylib.MemFree(recs);
            return font;
        }
    }

    /// <summary>Raylib's built-in pixel font, for machines without a TrueType face.</summary>
    public static WidgetFont BuiltIn()
    {
        Font builtIn = Raylib.GetFontDefault();
        Image atlas = Raylib.LoadImageFromTexture(builtIn.Texture);
        var font = new WidgetFont(Upload(ref atlas), builtIn.BaseSize, builtIn.GlyphPadding, builtIn.Recs, builtIn.Glyphs, builtIn.GlyphCount);
        Raylib.UnloadImage(atlas);
        return font;
    }

    /// <summary>All widget drawing blends premultiplied, so the atlas is premultiplied once here.</summary>
    static Texture2D Upload(ref Image atlas)
    {
        Raylib.ImageAlphaPremultiply(ref atlas);
        Texture2D texture = Raylib.LoadTextureFromImage(atlas);
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        return texture;
    }

    public void Dispose() => Raylib.UnloadTexture(Atlas);
}
