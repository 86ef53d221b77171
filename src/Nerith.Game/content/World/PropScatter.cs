using System.Numerics;
using Nerith.Engine.Maths;

namespace Nerith.Game.Content.World;

/// <summary>The small things strewn over the ground: pebbles, low sand ripples and dry plants.</summary>
public enum PropKind { Pebble, Ripple, DryPlant }

/// <summary>One prop's place on the ground: where, which kind, its turn about the up axis (degrees) and its size.</summary>
public readonly record struct PropPlacement(Vector3 Position, PropKind Kind, float Yaw, float Scale);

/// <summary>
/// Where props lie in one square cell of ground: a fixed number of candidates drawn from a generator
/// seeded by the world's seed and the cell, so every run strews the same cell the same way. A candidate
/// is dropped off the terrain, on a steep face, or inside a rock.
/// </summary>
public static class PropScatter
{
    public const int CandidatesPerCell = 40;
    public const float SteepestNormalY = 0.93f;   // about 21° of slope: steeper faces stay bare
    // Degrees about the up axis that turn a ripple's crests (along its own z) to run with the ground
    // pattern's ripples, whose crests run along (7, −3) in x and z; and how far one may stray either way.
    public const float RippleYaw = 113.2f;
    public const float RippleYawSpread = 12f;

    /// <summary>Ground under (x, z): whether there is any, its height and its normal.</summary>
    public delegate bool GroundProbe(float x, float z, out float height, out Vector3 normal);

    /// <summary>Fills <paramref name="into"/> (cleared first) with the props of cell (cx, cz).</summary>
    public static void Place(int seed, int cx, int cz, float cellSize, GroundProbe ground, Func<Vector3, bool> insideRock, List<PropPlacement> into)
    {
        into.Clear();
        var random = new RandomSource(CellSeed(seed, cx, cz));
        for (int i = 0; i < CandidatesPerCell; i++)
        {
            float x = (cx + random.Value) * cellSize, z = (cz + random.Value) * cellSize;
            float roll = random.Value, yaw = random.Range(0f, 360f), scale = random.Range(0.6f, 1.4f);
            if (!ground(x, z, out float height, out Vector3 normal) || normal.Y < SteepestNormalY) continue;
            var at = new Vector3(x, height, z);
            if (insideRock(at)) continue;
            PropKind kind = roll < 0.55f ? PropKind.Pebble : roll < 0.8f ? PropKind.Ripple : PropKind.DryPlant;
            // One wind lays every ripple: they lie along the ground pattern's own crests, a little astray.
            if (kind == PropKind.Ripple) yaw = RippleYaw + (yaw / 360f - 0.5f) * 2f * RippleYawSpread;
            into.Add(new PropPlacement(at, kind, yaw, scale));
        }
    }

    /// <summary>A seed of its own for each cell of a world seed (a spread-out hash, so neighbours differ).</summary>
    public static int CellSeed(int seed, int cx, int cz)
    {
        unchecked
        {
            uint h = (uint)seed * 0x9E3779B1u ^ (uint)cx * 0x85EBCA77u ^ (uint)cz * 0xC2B2AE3Du;
            h ^= h >> 15;
            h *= 0x2C1B3C6Du;
            h ^= h >> 12;
            return (int)(h & 0x7FFFFFFF);
        }
    }
}
