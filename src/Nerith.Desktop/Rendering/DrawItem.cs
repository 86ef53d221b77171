using System.Numerics;
using Nerith.Engine.Rendering;

namespace Nerith.Desktop.Rendering;

/// <summary>One mesh to draw this frame, with where and how (and the matrix that turns its normals).</summary>
internal readonly record struct DrawItem(GpuMesh Mesh, Matrix4x4 Model, Matrix4x4 Normal, Material Material);
