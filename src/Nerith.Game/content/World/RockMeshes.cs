using System.Numerics;
using Nerith.Engine.Maths;
using Nerith.Engine.Rendering;

namespace Nerith.Game.Content.World;

/// <summary>
/// Faceted rock shapes: a coarse sphere whose corners are pushed in and out by a seeded hash, drawn with
/// one flat normal per face so every facet catches the sun on its own. Stretched, they make spires;
/// stacked with a wider cap, the hoodoo pillars of the badlands.
/// </summary>
public static class RockMeshes
{
    static readonly Colour RockLight = Colour.FromSrgb("#8C5E4B");
    static readonly Colour RockDark = Colour.FromSrgb("#5B3E35");
    static readonly Colour Capstone = Colour.FromSrgb("#A78A70");

    /// <summary>A lumpy boulder of about unit radius, resting with its bottom at y ≈ −0.6.</summary>
    public static Mesh Boulder(int seed, float roughness = 0.32f) => Faceted(MeshBuilder.Sphere(1f, 8, 5, Colour.White), seed, roughness, RockLight, RockDark);

    /// <summary>A hoodoo: a tapering column of unit radius from y = 0 to y = 1, with a wide pale cap.</summary>
    public static Mesh Hoodoo(int seed)
    {
        Mesh column = Faceted(MeshBuilder.Sphere(1f, 7, 6, Colour.White), seed, 0.22f, RockLight, RockDark);
        Mesh cap = Faceted(MeshBuilder.Sphere(1f, 7, 4, Colour.White), seed + 17, 0.25f, Capstone, RockLight);
        return MeshBuilder.Combine(
            (column, Matrix4x4.CreateScale(0.75f, 0.625f, 0.75f) * Matrix4x4.CreateTranslation(0f, 0.375f, 0f)),
            (cap, Matrix4x4.CreateScale(1.25f, 0.09f, 1.15f) * Matrix4x4.CreateTranslation(0f, 0.99f, 0f)));
    }

    /// <summary>Displaces every corner along its direction from the centre and gives each triangle its own flat normal.</summary>
    static Mesh Faceted(Mesh smooth, int seed, float roughness, Colour top, Colour bottom)
    {
        int triangles = smooth.Indices.Length / 3;
        var positions = new Vector3[triangles * 3];
        var normals = new Vector3[triangles * 3];
        var colours = new Colour[triangles * 3];
        var uvs = new Vector2[triangles * 3];
        var indices = new int[triangles * 3];
        for (int t = 0; t < triangles; t++)
        {
            Vector3 a = Displace(smooth.Positions[smooth.Indices[t * 3]], seed, roughness);
            Vector3 b = Displace(smooth.Positions[smooth.Indices[t * 3 + 1]], seed, roughness);
            Vector3 c = Displace(smooth.Positions[smooth.Indices[t * 3 + 2]], seed, roughness);
            Vector3 n = Vectors.NormalizedOrZero(Vector3.Cross(b - a, c - a));
            if (Vector3.Dot(n, a + b + c) < 0f) n = -n;
            float shade = MathX.Clamp01((a.Y + b.Y + c.Y) / 3f * 0.6f + 0.5f) * (0.85f + 0.15f * Hash(t, seed));
            Colour colour = Colour.Lerp(bottom, top, shade);
            for (int k = 0; k < 3; k++)
            {
                int v = t * 3 + k;
                positions[v] = k == 0 ? a : k == 1 ? b : c;
                normals[v] = n;
                colours[v] = colour;
                uvs[v] = new Vector2(k == 1 ? 1f : 0f, k == 2 ? 1f : 0f);
                indices[v] = v;
            }
        }
        var mesh = new Mesh("rock") { Positions = positions, Normals = normals, Colours = colours, Uvs = uvs, Indices = indices };
        mesh.MarkChanged();
        return mesh;
    }

    // Coincident corners (the sphere's seam and poles) must move together, so the offset hashes the position.
    static Vector3 Displace(Vector3 p, int seed, float roughness)
    {
        int qx = (int)MathF.Round(p.X * 1000f), qy = (int)MathF.Round(p.Y * 1000f), qz = (int)MathF.Round(p.Z * 1000f);
        float k = 1f + roughness * (Hash(qx * 73856093 ^ qy * 19349663 ^ qz * 83492791, seed) * 2f - 1f);
        // Flattened underneath, so rocks sit rather than balance.
        Vector3 d = p * k;
        return d.Y < -0.6f ? new Vector3(d.X, -0.6f + (d.Y + 0.6f) * 0.3f, d.Z) : d;
    }

    static float Hash(int value, int seed)
    {
        uint h = (uint)value * 2654435761u ^ (uint)seed * 2246822519u;
        h ^= h >> 15;
        h *= 2246822519u;
        h ^= h >> 13;
        return (h & 0xFFFFFF) / (float)0xFFFFFF;
    }
}
