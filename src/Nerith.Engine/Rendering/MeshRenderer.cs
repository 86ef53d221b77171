using Nerith.Engine.Core;

namespace Nerith.Engine.Rendering;

/// <summary>Draws a mesh with a material at its object's transform; switched on and off by Enabled.</summary>
public sealed class MeshRenderer : Component
{
    public Mesh? Mesh { get; set; }
    public Material Material { get; set; } = new("default");

    /// <summary>Kept for scene data; the renderer draws no shadows.</summary>
    public bool CastShadows { get; set; } = true;

    protected override void OnEnable() => Runtime.Tracked<MeshRenderer>().Add(this);
    protected override void OnDisable() => Runtime.Tracked<MeshRenderer>().Remove(this);
}
