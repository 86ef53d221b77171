using System.Numerics;
using Nerith.Engine.Rendering;

namespace Nerith.Desktop.Rendering;

/// <summary>
/// One mesh to draw this frame, with where and how (and the matrix that turns its normals); a count of
/// indices from 0 draws only that range of a mesh that keeps its indices, -1 the whole mesh.
/// </summary>
internal readonly record struct DrawItem(GpuMesh Mesh, Matrix4x4 Model, Matrix4x4 Normal, Material Material, int FirstIndex = 0, int IndexCount = -1)
{
    public int Triangles => IndexCount < 0 ? Mesh.Triangles : IndexCount / 3;

    public void Draw()
    {
        if (IndexCount < 0) Mesh.Draw();
        else Mesh.Draw(FirstIndex, IndexCount);
    }
}
