using System.Numerics;
using Nerith.Engine.Diagnostics;
using Nerith.Engine.Maths;
using Nerith.Engine.Rendering;
using Raylib_cs;
using Mesh = Nerith.Engine.Rendering.Mesh;

namespace Nerith.Desktop.Rendering;

/// <summary>
/// One version of a mesh on the GPU: interleaved vertices (position, normal, uv, colour) and 16-bit
/// indices, split into parts when a mesh has more vertices than 16 bits can address.
/// </summary>
internal sealed unsafe class GpuMesh : IDisposable
{
    const int FloatsPerVertex = 12;
    const int Stride = FloatsPerVertex * sizeof(float);
    const int MaxPartVertices = ushort.MaxValue;

    readonly record struct Part(uint Vao, uint Vertices, uint Indices, int IndexCount);

    readonly Part[] parts;

    // Upload staging, reused from mesh to mesh (uploads happen on the window thread only), so a terrain
    // chunk rebuilt while riding leaves no large arrays behind for the collector.
    static int[] remap = [];
    static float[] vertexData = [];
    static ushort[] indexData = [];
    static readonly List<int> partVertices = new(MaxPartVertices);
    static readonly List<ushort> partIndices = new(MaxPartVertices * 3);
    static readonly List<Part> built = new(4);

    GpuMesh(Mesh mesh, Part[] parts)
    {
        Version = mesh.Version;
        BoundsMin = mesh.BoundsMin;
        BoundsMax = mesh.BoundsMax;
        this.parts = parts;
        foreach (Part part in parts) Triangles += part.IndexCount / 3;
        KeepsIndices = parts.Length == 1 && parts[0].IndexCount == mesh.Indices.Length;
    }

    public int Version { get; }
    public Vector3 BoundsMin { get; }
    public Vector3 BoundsMax { get; }
    public long LastUsedFrame { get; set; }
    public int Triangles { get; }

    /// <summary>Uploaded whole as one part, every index where the mesh has it: a range of the mesh's indices can be drawn alone.</summary>
    public bool KeepsIndices { get; }

    /// <summary>Nothing to draw: empty, or refused as malformed (the reason was logged once).</summary>
    public bool IsEmpty => parts.Length == 0;

    public static GpuMesh Upload(Mesh mesh)
    {
        int[] indices = mesh.Indices;
        int vertexCount = mesh.Positions.Length;
        int indexCount = indices.Length - indices.Length % 3;
        if (indexCount != indices.Length)
            Log.Warning($"Renderer: mesh '{mesh.Name}' has {indices.Length} indices, not a multiple of 3; the extra ones are ignored");
        for (int i = 0; i < indexCount; i++)
        {
            if ((uint)indices[i] < (uint)vertexCount) continue;
            Log.Error($"Renderer: mesh '{mesh.Name}' index {indices[i]} at {i} is outside its {vertexCount} vertices; the mesh is not drawn");
            return new GpuMesh(mesh, []);
        }
        if (indexCount == 0) return new GpuMesh(mesh, []);
        if ((mesh.Normals.Length != vertexCount && mesh.Normals.Length != 0) || (mesh.Colours.Length != vertexCount && mesh.Colours.Length != 0) || (mesh.Uvs.Length != vertexCount && mesh.Uvs.Length != 0))
            Log.Warning($"Renderer: mesh '{mesh.Name}' has normal, colour or uv arrays that do not match its {vertexCount} positions; missing values use defaults");

        built.Clear();
        partVertices.Clear();
        partIndices.Clear();
        if (remap.Length < vertexCount) remap = new int[vertexCount];
        Array.Fill(remap, -1, 0, vertexCount);
        for (int t = 0; t < indexCount; t += 3)
        {
            // A triangle with a corner twice has no area: left out (far terrain blocks fill their spare room with them).
            int a = indices[t], b = indices[t + 1], c = indices[t + 2];
            if (a == b || b == c || a == c) continue;
            if (partVertices.Count + 3 > MaxPartVertices)
            {
                built.Add(UploadPart(mesh));
                foreach (int v in partVertices) remap[v] = -1;
                partVertices.Clear();
                partIndices.Clear();
            }
            // Game meshes wind clockwise seen from the front; GL's front faces are counter-clockwise on
            // screen and our left-handed projection keeps the on-screen winding, so each triangle is
            // turned round here and nowhere else.
            AddIndex(a);
            AddIndex(c);
            AddIndex(b);
        }
        if (partIndices.Count > 0) built.Add(UploadPart(mesh));
        return new GpuMesh(mesh, built.ToArray());
    }

    static void AddIndex(int vertex)
    {
        if (remap[vertex] < 0)
        {
            remap[vertex] = partVertices.Count;
            partVertices.Add(vertex);
        }
        partIndices.Add((ushort)remap[vertex]);
    }

    static Part UploadPart(Mesh mesh)
    {
        List<int> vertices = partVertices;
        int floatCount = vertices.Count * FloatsPerVertex, indexCount = partIndices.Count;
        if (vertexData.Length < floatCount) vertexData = new float[floatCount];
        if (indexData.Length < indexCount) indexData = new ushort[indexCount];
        float[] data = vertexData;
        ushort[] index = indexData;
        partIndices.CopyTo(index);
        Vector3[] positions = mesh.Positions, normals = mesh.Normals;
        Vector2[] uvs = mesh.Uvs;
        Colour[] colours = mesh.Colours;
        for (int k = 0; k < vertices.Count; k++)
        {
            int v = vertices[k], o = k * FloatsPerVertex;
            Vector3 p = positions[v];
            Vector3 n = v < normals.Length ? normals[v] : Vector3.UnitY;
            Vector2 uv = v < uvs.Length ? uvs[v] : Vector2.Zero;
            Colour c = v < colours.Length ? colours[v] : Colour.White;
            data[o] = p.X; data[o + 1] = p.Y; data[o + 2] = p.Z;
            data[o + 3] = n.X; data[o + 4] = n.Y; data[o + 5] = n.Z;
            data[o + 6] = uv.X; data[o + 7] = uv.Y;
            data[o + 8] = c.r; data[o + 9] = c.g; data[o + 10] = c.b; data[o + 11] = c.a;
        }

        uint vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vao);
        uint vbo, ibo;
        fixed (float* vp = data) vbo = Rlgl.LoadVertexBuffer(vp, floatCount * sizeof(float), false);
        SetAttribute(ShaderProgram.PositionAttribute, 3, 0);
        SetAttribute(ShaderProgram.NormalAttribute, 3, 3);
        SetAttribute(ShaderProgram.TexCoordAttribute, 2, 6);
        SetAttribute(ShaderProgram.ColourAttribute, 4, 8);
        fixed (ushort* ip = index) ibo = Rlgl.LoadVertexBufferElement(ip, indexCount * sizeof(ushort), false);
        Rlgl.DisableVertexArray();
        return new Part(vao, vbo, ibo, indexCount);
    }

    static void SetAttribute(uint location, int components, int floatOffset)
    {
        Rlgl.SetVertexAttribute(location, components, Rlgl.FLOAT, false, Stride, floatOffset * sizeof(float));
        Rlgl.EnableVertexAttribute(location);
    }

    public void Draw()
    {
        foreach (Part part in parts)
        {
            Rlgl.EnableVertexArray(part.Vao);
            Rlgl.DrawVertexArrayElements(0, part.IndexCount, null);
        }
        Rlgl.DisableVertexArray();
    }

    /// <summary>The triangles of a range of the mesh's indices; only where <see cref="KeepsIndices"/>.</summary>
    public void Draw(int firstIndex, int indexCount)
    {
        Rlgl.EnableVertexArray(parts[0].Vao);
        Rlgl.DrawVertexArrayElements(firstIndex, indexCount, null);
        Rlgl.DisableVertexArray();
    }

    public void Dispose()
    {
        foreach (Part part in parts)
        {
            Rlgl.UnloadVertexArray(part.Vao);
            Rlgl.UnloadVertexBuffer(part.Vertices);
            Rlgl.UnloadVertexBuffer(part.Indices);
        }
    }
}
