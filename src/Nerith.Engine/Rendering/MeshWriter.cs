using System.Runtime.InteropServices;
using System.Numerics;
using Nerith.Engine.Maths;

namespace Nerith.Engine.Rendering;

/// <summary>Grows vertex and index lists while a mesh is being generated, then hands them over as a <see cref="Mesh"/>.</summary>
internal sealed class MeshWriter(int vertexCapacity = 64, int indexCapacity = 128)
{
    readonly List<Vector3> positions = new(vertexCapacity);
    readonly List<Vector3> normals = new(vertexCapacity);
    readonly List<Vector2> uvs = new(vertexCapacity);
    readonly List<Colour> colours = new(vertexCapacity);
    readonly List<int> indices = new(indexCapacity);
    readonly int[] marks = new int[MaxMarks];
    public const int MaxMarks = 4;

    public int VertexCount => positions.Count;

    /// <summary>Index counts noted by <see cref="Mark"/> since the last <see cref="Clear"/> (where a terrain chunk's quarters end).</summary>
    public ReadOnlySpan<int> Marks => marks.AsSpan(0, MarkCount);

    public int MarkCount { get; private set; }

    /// <summary>Notes how many indices are written so far.</summary>
    public void Mark() => marks[MarkCount++] = indices.Count;

    /// <summary>Empties the lists but keeps their storage, so a writer used again allocates nothing.</summary>
    public void Clear()
    {
        positions.Clear();
        normals.Clear();
        uvs.Clear();
        colours.Clear();
        indices.Clear();
        MarkCount = 0;
    }

    public Vector3 PositionAt(int index) => positions[index];
    public Vector3 NormalAt(int index) => normals[index];
    public Vector2 UvAt(int index) => uvs[index];
    public Colour ColourAt(int index) => colours[index];

    public int Vertex(Vector3 position, Vector3 normal, Vector2 uv, Colour colour)
    {
        positions.Add(position);
        normals.Add(normal);
        uvs.Add(uv);
        colours.Add(colour);
        return positions.Count - 1;
    }

    /// <summary>
    /// A triangle wound so that its front (clockwise seen from outside, whose cross product
    /// (b − a) × (c − a) points out) faces <paramref name="facing"/>.
    /// </summary>
    public void Triangle(int a, int b, int c, Vector3 facing)
    {
        Vector3 cross = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
        indices.Add(a);
        if (Vector3.Dot(cross, facing) >= 0f) { indices.Add(b); indices.Add(c); }
        else { indices.Add(c); indices.Add(b); }
    }

    /// <summary>A triangle facing the way its vertex normals point.</summary>
    public void Triangle(int a, int b, int c) => Triangle(a, b, c, normals[a] + normals[b] + normals[c]);

    /// <summary>Two triangles over the corners a, b, c, d taken in order around the quad.</summary>
    public void Quad(int a, int b, int c, int d)
    {
        Triangle(a, b, c);
        Triangle(a, c, d);
    }

    public void Quad(int a, int b, int c, int d, Vector3 facing)
    {
        Triangle(a, b, c, facing);
        Triangle(a, c, d, facing);
    }

    public Mesh ToMesh(string name) => WriteTo(new Mesh(name));

    /// <summary>
    /// Puts what was written into the mesh (the renderer re-uploads it). Arrays of the right length are
    /// filled in place, so rebuilding a mesh of the same size allocates nothing.
    /// </summary>
    public Mesh WriteTo(Mesh mesh)
    {
        mesh.Positions = Fill(mesh.Positions, positions);
        mesh.Normals = Fill(mesh.Normals, normals);
        mesh.Uvs = Fill(mesh.Uvs, uvs);
        mesh.Colours = Fill(mesh.Colours, colours);
        mesh.Indices = Fill(mesh.Indices, indices);
        mesh.MarkChanged();
        return mesh;
    }

    static T[] Fill<T>(T[] target, List<T> source)
    {
        if (target.Length != source.Count) target = new T[source.Count];
        CollectionsMarshal.AsSpan(source).CopyTo(target);
        return target;
    }
}
