using Raylib_cs;

namespace Nerith.Desktop.Rendering;

/// <summary>
/// The viewport-covering quad of the sky and the screen effects, uploaded once. A software GL waits for
/// every queued draw that reads a buffer before that buffer may be rewritten, so a full-screen pass that
/// refilled a shared dynamic buffer would stall until the frame before it was rasterised.
/// </summary>
internal sealed unsafe class FullScreenQuad : IDisposable
{
    // Corners at clip-space x, y with their screen uvs; the layout the effect programs read.
    static readonly float[] Corners =
    [
        -1f, -1f, 0f, 0f, 0f,
        -1f, 1f, 0f, 0f, 1f,
        1f, 1f, 0f, 1f, 1f,
        1f, -1f, 0f, 1f, 0f,
    ];
    static readonly ushort[] Triangles = [0, 1, 2, 0, 2, 3];
    const int Stride = 5 * sizeof(float);

    readonly uint vao, vbo, ibo;

    public FullScreenQuad()
    {
        vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vao);
        fixed (float* vp = Corners) vbo = Rlgl.LoadVertexBuffer(vp, Corners.Length * sizeof(float), false);
        Rlgl.SetVertexAttribute(ShaderProgram.PositionAttribute, 3, Rlgl.FLOAT, false, Stride, 0);
        Rlgl.EnableVertexAttribute(ShaderProgram.PositionAttribute);
        Rlgl.SetVertexAttribute(ShaderProgram.TexCoordAttribute, 2, Rlgl.FLOAT, false, Stride, 3 * sizeof(float));
        Rlgl.EnableVertexAttribute(ShaderProgram.TexCoordAttribute);
        fixed (ushort* ip = Triangles) ibo = Rlgl.LoadVertexBufferElement(ip, Triangles.Length * sizeof(ushort), false);
        Rlgl.DisableVertexArray();
    }

    /// <summary>Draws the quad with the program in use.</summary>
    public void Draw()
    {
        Rlgl.EnableVertexArray(vao);
        Rlgl.DrawVertexArrayElements(0, Triangles.Length, null);
        Rlgl.DisableVertexArray();
    }

    public void Dispose()
    {
        Rlgl.UnloadVertexArray(vao);
        Rlgl.UnloadVertexBuffer(vbo);
        Rlgl.UnloadVertexBuffer(ibo);
    }
}
