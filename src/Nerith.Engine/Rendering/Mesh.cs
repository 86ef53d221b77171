using System.Numerics;
using Nerith.Engine.Maths;

namespace Nerith.Engine.Rendering;

/// <summary>
/// Triangle mesh data in game space (y up, z forward, clockwise front faces seen from outside, as the
/// left-handed convention gives). The renderer uploads it on first draw and again when <see cref="Version"/> rises.
/// </summary>
public sealed class Mesh(string name = "mesh")
{
    public string Name { get; set; } = name;
    public Vector3[] Positions { get; set; } = [];
    public Vector3[] Normals { get; set; } = [];
    public Colour[] Colours { get; set; } = [];
    public Vector2[] Uvs { get; set; } = [];
    public int[] Indices { get; set; } = [];

    public int Version { get; private set; }
    public int TriangleCount => Indices.Length / 3;

    /// <summary>Local bounds, refreshed by <see cref="MarkChanged"/>.</summary>
    public Vector3 BoundsMin { get; private set; }
    public Vector3 BoundsMax { get; private set; }

    /// <summary>Call after editing the arrays: refreshes bounds and asks the renderer to re-upload.</summary>
    public void MarkChanged()
    {
        if (Positions.Length > 0)
        {
            Vector3 min = Positions[0], max = Positions[0];
            foreach (Vector3 p in Positions)
            {
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
            BoundsMin = min;
            BoundsMax = max;
        }
        Version++;
    }
}
