using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Maths;
using Nerith.Engine.UI;
using Nerith.Desktop.Rendering;
using Raylib_cs;
using Image = Nerith.Engine.UI.Image;

namespace Nerith.Desktop.Widgets;

/// <summary>
/// Draws every canvas over the 3D picture: images as textured triangles, texts glyph by glyph, in the
/// widget system's draw order. Call <see cref="Gather"/> and then <see cref="Draw"/> inside the frame's drawing, after the 3D pass.
/// Everything is premultiplied-alpha; the only y flip (engine y up, raylib y down) is in <see cref="Vertex"/>.
/// Draws are gathered first and regrouped by texture (<see cref="WidgetBatches"/>) before they go out.
/// </summary>
public sealed class WidgetRenderer : IDisposable
{
    readonly SpriteTextures textures = new();
    readonly List<UiVertex> triangles = new(64);
    readonly WidgetBatches batches = new();
    readonly WidgetFonts fonts;
    float screenHeight;

    /// <summary>Draws with <paramref name="fonts"/>, which it disposes with itself.</summary>
    internal WidgetRenderer(WidgetFonts fonts) => this.fonts = fonts;

    /// <summary>The interface's bold face as raylib's font, for lines drawn outside the widget tree.</summary>
    internal Font NoticeFont => fonts.Bold.AsRaylibFont();

    /// <summary>Draw calls of the last frame's widgets: one per run of draws in one texture.</summary>
    public int DrawCalls => batches.GroupCount;

    /// <summary>
    /// Lays the widgets out and gathers their quads: CPU work, done while the GL may still be rasterising
    /// the 3D frame (see <see cref="SceneRenderer.Present"/>).
    /// </summary>
    public void Gather(Runtime runtime, int screenWidth, int screenHeight)
    {
        WidgetSystem widgets = runtime.Widgets;
        widgets.FontMetrics = fonts;
        widgets.Layout(new Vector2(screenWidth, screenHeight));
        this.screenHeight = screenHeight;

        batches.Clear();
        IReadOnlyList<Widget> order = widgets.DrawOrder;
        for (int i = 0; i < order.Count; i++)
        {
            Widget w = order[i];
            if (w.Image is { IsLive: true } image) DrawImage(w, image);
            if (w.Text is { IsLive: true } text && text.Value.Length > 0) DrawText(w, text, fonts.Face(text.Bold));
        }
    }

    /// <summary>Draws what <see cref="Gather"/> found over the picture.</summary>
    public void Draw()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        // Flipping y and mirrored scales reverse the winding; widgets are flat, so draw both faces.
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        Submit();
        Raylib.EndBlendMode();
        Rlgl.EnableBackfaceCulling();
    }

    void DrawImage(Widget w, Image image)
    {
        Colour colour = image.DrawColour(w.Alpha);
        if (colour.a <= 0f) return;
        ImageMesh.Build(image, w.Rect, triangles);
        if (triangles.Count == 0) return;
        uint texture = image.Sprite != null ? textures.Get(image.Sprite).Id : Rlgl.GetTextureIdDefault();
        Matrix3x2 m = w.LocalToScreen;

        // Everything goes out as quads, a triangle being a quad with its last corner twice: a change of
        // draw mode would reset rlgl's texture for the batch, so we never change it.
        batches.Begin(texture, colour);
        for (int i = 0; i < triangles.Count; i += 3)
        {
            Corner(triangles[i], m);
            Corner(triangles[i + 1], m);
            Corner(triangles[i + 2], m);
            Corner(triangles[i + 2], m);
        }
        batches.End();
    }

    // Draws of one texture in a row share one draw call: rlgl starts a new one only when the texture changes.
    void Submit()
    {
        for (int d = 0; d < batches.DrawCount; d++)
        {
            WidgetBatches.Draw draw = batches.InOrder(d);
            Rlgl.CheckRenderBatchLimit(draw.VertexCount);
            Rlgl.SetTexture(draw.Texture);
            Rlgl.Begin(DrawMode.Quads);
            SetColour(draw.Colour);
            for (int v = draw.FirstVertex; v < draw.FirstVertex + draw.VertexCount; v++)
            {
                WidgetBatches.QuadVertex vertex = batches.VertexAt(v);
                Rlgl.TexCoord2f(vertex.Uv.X, vertex.Uv.Y);
                Rlgl.Vertex2f(vertex.Position.X, vertex.Position.Y);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
    }

    void Corner(UiVertex v, in Matrix3x2 m)
    {
        // Sprite rows are stored top first, so texture v runs downwards.
        Vertex(Vector2.Transform(v.Position, m), new Vector2(v.Uv.X, 1f - v.Uv.Y));
    }

    // Where the rim's copies of the letters go, as parts of its width: round the letters in eight steps.
    static readonly Vector2[] rimSteps =
    [
        new(1f, 0f), new(-1f, 0f), new(0f, 1f), new(0f, -1f),
        new(0.7f, 0.7f), new(-0.7f, 0.7f), new(0.7f, -0.7f), new(-0.7f, -0.7f),
    ];

    void DrawText(Widget w, Text text, WidgetFont font)
    {
        Colour colour = text.DrawColour(w.Alpha);
        if (colour.a <= 0f) return;
        Matrix3x2 m = w.LocalToScreen;
        Colour rim = text.Outline.WithAlpha(text.Outline.a * w.Alpha);
        if (rim.a > 0f)
        {
            // About a twelfth of the letters' height, and never under a pixel.
            float width = MathF.Max(1f, text.DrawSize / 12f * MathF.Sqrt(MathF.Abs(m.M11 * m.M22 - m.M12 * m.M21)));
            foreach (Vector2 step in rimSteps) DrawLetters(text, font, m, rim, step * width);
        }
        DrawLetters(text, font, m, colour, Vector2.Zero);
    }

    void DrawLetters(Text text, WidgetFont font, in Matrix3x2 m, Colour colour, Vector2 shift)
    {
        string value = text.Value;
        float size = text.DrawSize;
        float k = size / font.BaseSize;
        float pad = font.Padding;
        // The em box sits in the middle of the taller line box.
        float emTopGap = (text.LineHeight - size) * 0.5f;
        IReadOnlyList<TextLine> lines = text.Lines;

        for (int l = 0; l < lines.Count; l++)
        {
            TextLine line = lines[l];
            // Start each line on a whole pixel: the glyphs keep their shape instead of smearing across two.
            Vector2 start = Vector2.Transform(line.TopLeft, m);
            Vector2 snap = new Vector2(MathF.Round(start.X), MathF.Round(start.Y)) - start + shift;
            float penX = line.TopLeft.X;
            float top = line.TopLeft.Y - emTopGap;

            batches.Begin(font.Atlas.Id, colour);
            for (int i = line.Start; i < line.Start + line.Length; i++)
            {
                char c = value[i];
                int g = font.GlyphIndex(c);
                ref readonly Rectangle rec = ref font.Rec(g);
                if (c != ' ' && rec.Width > 0f)
                {
                    ref readonly GlyphInfo glyph = ref font.Glyph(g);
                    float x0 = penX + (glyph.OffsetX - pad) * k;
                    float y0 = top - (glyph.OffsetY - pad) * k;
                    float x1 = x0 + (rec.Width + 2f * pad) * k;
                    float y1 = y0 - (rec.Height + 2f * pad) * k;
                    float u0 = (rec.X - pad) / font.Atlas.Width, u1 = (rec.X + rec.Width + pad) / font.Atlas.Width;
                    float v0 = (rec.Y - pad) / font.Atlas.Height, v1 = (rec.Y + rec.Height + pad) / font.Atlas.Height;
                    Vertex(Vector2.Transform(new Vector2(x0, y0), m) + snap, new Vector2(u0, v0));
                    Vertex(Vector2.Transform(new Vector2(x0, y1), m) + snap, new Vector2(u0, v1));
                    Vertex(Vector2.Transform(new Vector2(x1, y1), m) + snap, new Vector2(u1, v1));
                    Vertex(Vector2.Transform(new Vector2(x1, y0), m) + snap, new Vector2(u1, v0));
                }
                penX += font.Advance(c) * size;
            }
            batches.End();
        }
    }

    static void SetColour(Colour c)
    {
        float a = Math.Clamp(c.a, 0f, 1f);
        Rlgl.Color4ub(Byte(c.r * a), Byte(c.g * a), Byte(c.b * a), Byte(a));
    }

    static byte Byte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);

    void Vertex(Vector2 screen, Vector2 uv) => batches.Vertex(new Vector2(screen.X, screenHeight - screen.Y), uv);

    public void Dispose()
    {
        textures.Dispose();
        fonts.Dispose();
    }
}
