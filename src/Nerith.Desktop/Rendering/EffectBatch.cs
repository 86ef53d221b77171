using System.Numerics;
using Nerith.Engine.Maths;
using Raylib_cs;

namespace Nerith.Desktop.Rendering;

/// <summary>
/// Camera-facing quads and ribbons gathered in world space on the CPU and drawn in as few calls as the
/// 16-bit index range allows. The buffers are made once; each flush overwrites them.
/// </summary>
internal sealed unsafe class EffectBatch : IDisposable
{
    const int FloatsPerVertex = 9;
    const int Stride = FloatsPerVertex * sizeof(float);
    const int MaxVertices = 65532;
    const int MaxIndices = MaxVertices / 4 * 6;

    readonly float[] vertices = new float[MaxVertices * FloatsPerVertex];
    readonly ushort[] indices = new ushort[MaxIndices];
    readonly uint vao, vbo, ibo;
    int vertexCount, indexCount;

    public EffectBatch()
    {
        vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vao);
        fixed (float* vp = vertices) vbo = Rlgl.LoadVertexBuffer(vp, vertices.Length * sizeof(float), true);
        SetAttribute(ShaderProgram.PositionAttribute, 3, 0);
        SetAttribute(ShaderProgram.TexCoordAttribute, 2, 3);
        SetAttribute(ShaderProgram.ColourAttribute, 4, 5);
        fixed (ushort* ip = indices) ibo = Rlgl.LoadVertexBufferElement(ip, indices.Length * sizeof(ushort), true);
        Rlgl.DisableVertexArray();
    }

    /// <summary>Draw calls made since the count was last reset.</summary>
    public int DrawCalls { get; set; }

    static void SetAttribute(uint location, int components, int floatOffset)
    {
        Rlgl.SetVertexAttribute(location, components, Rlgl.FLOAT, false, Stride, floatOffset * sizeof(float));
        Rlgl.EnableVertexAttribute(location);
    }

    /// <summary>Makes room for that much geometry, drawing what is pending if it would not fit.</summary>
    public void Reserve(int vertexNeed, int indexNeed)
    {
        if (vertexCount + vertexNeed > MaxVertices || indexCount + indexNeed > MaxIndices) Flush();
    }

    /// <summary>A disc-textured quad; corners go round in order (any winding: effects draw both faces).</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Colour colour)
    {
        Reserve(4, 6);
        int first = vertexCount;
        Vertex(a, 0f, 0f, colour);
        Vertex(b, 0f, 1f, colour);
        Vertex(c, 1f, 1f, colour);
        Vertex(d, 1f, 0f, colour);
        Triangle(first, first + 1, first + 2);
        Triangle(first, first + 2, first + 3);
    }

    /// <summary>One cross-section of a ribbon; after the first it is joined to the one before. Reserve the whole ribbon first.</summary>
    public void RibbonPair(Vector3 left, Vector3 right, Colour colour, bool joinPrevious)
    {
        int first = vertexCount;
        // Across the ribbon uv.y runs 0..1 and uv.x stays in the middle, so the disc falloff softens only the edges.
        Vertex(left, 0.5f, 0f, colour);
        Vertex(right, 0.5f, 1f, colour);
        if (!joinPrevious) return;
        Triangle(first - 2, first - 1, first + 1);
        Triangle(first - 2, first + 1, first);
    }

    void Vertex(Vector3 p, float u, float v, Colour c)
    {
        int o = vertexCount++ * FloatsPerVertex;
        vertices[o] = p.X; vertices[o + 1] = p.Y; vertices[o + 2] = p.Z;
        vertices[o + 3] = u; vertices[o + 4] = v;
        vertices[o + 5] = c.r; vertices[o + 6] = c.g; vertices[o + 7] = c.b; vertices[o + 8] = c.a;
    }

    void Triangle(int a, int b, int c)
    {
        indices[indexCount++] = (ushort)a;
        indices[indexCount++] = (ushort)b;
        indices[indexCount++] = (ushort)c;
    }

    /// <summary>Draws what is pending with the program in use.</summary>
    public void Flush()
    {
        if (indexCount == 0)
        {
            vertexCount = 0;
            return;
        }
        Rlgl.EnableVertexArray(vao);
        fixed (float* vp = vertices) Rlgl.UpdateVertexBuffer(vbo, vp, vertexCount * Stride, 0);
        fixed (ushort* ip = indices) Rlgl.UpdateVertexBufferElements(ibo, ip, indexCount * sizeof(ushort), 0);
        Rlgl.DrawVertexArrayElements(0, indexCount, null);
        Rlgl.DisableVertexArray();
        DrawCalls++;
        vertexCount = 0;
        indexCount = 0;
    }

    public void Dispose()
    {
        Rlgl.UnloadVertexArray(vao);
        Rlgl.UnloadVertexBuffer(vbo);
        Rlgl.UnloadVertexBuffer(ibo);
    }
}
