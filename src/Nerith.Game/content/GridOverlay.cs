using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Maths;
using Nerith.Engine.Rendering;
using Nerith.Game.Enemies;

namespace Nerith.Game.Content;

/// <summary>
/// The path grid drawn over the ground for development: a cyan tile on every walkable cell and a red one
/// on every blocked cell, as one mesh made once the grid is built.
/// </summary>
public sealed class GridOverlay : Behaviour
{
    static readonly Colour walkable = new(0.2f, 0.95f, 1f, 0.55f);
    static readonly Colour blocked = new(1f, 0.2f, 0.15f, 0.7f);

    public Grid? grid;
    /// <summary>How high over each node's ground its tile floats.</summary>
    public float lift = 0.3f;

    /// <summary>Builds the tiles from the grid as it is now.</summary>
    public void Show()
    {
        if (grid == null || !grid.Built) return;
        float tile = grid.nodeDiameter * 0.7f;
        Mesh open = MeshBuilder.Box(new Vector3(tile, 0.1f, tile), walkable);
        Mesh shut = MeshBuilder.Box(new Vector3(tile, 0.1f, tile), blocked);
        var parts = new List<(Mesh, Matrix4x4)>(grid.MaxSize);
        foreach (Node? node in grid.grid)
            if (node != null) parts.Add((node.walkable ? open : shut, Matrix4x4.CreateTranslation(node.worldPosition + new Vector3(0f, lift, 0f))));
        MeshRenderer renderer = GetComponent<MeshRenderer>() ?? SceneObject.AddComponent<MeshRenderer>();
        renderer.Mesh = MeshBuilder.Combine(parts.ToArray());
        renderer.Material = new Material("grid-overlay", ShaderKind.Unlit, Colour.White) { Transparent = true };
        renderer.CastShadows = false;
    }
}
