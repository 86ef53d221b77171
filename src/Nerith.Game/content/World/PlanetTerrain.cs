using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Maths;
using Nerith.Engine.Physics;
using Nerith.Engine.Rendering;
using Nerith.Engine.Terrain;

namespace Nerith.Game.Content.World;

/// <summary>
/// The planet's ground object: the heightfield sampled from <see cref="PlanetShape"/>, its collider on the
/// ground layer and its renderer, coloured by height and slope: rust sand in the lowlands, red rock on
/// the rises, pale stone up high, dark rock on every cliff, and a sick green in the craters' bowls.
/// </summary>
public static class PlanetTerrain
{
    public const string Tag = "Ground";
    public const int Layer = 8;

    static readonly Colour Sand = Colour.FromSrgb("#C9875A");
    static readonly Colour DuneCrest = Colour.FromSrgb("#E0A878");
    static readonly Colour RedRock = Colour.FromSrgb("#A85C43");
    static readonly Colour Highland = Colour.FromSrgb("#D6BFA2");
    static readonly Colour Cliff = Colour.FromSrgb("#5A3B33");
    static readonly Colour Toxic = Colour.FromSrgb("#8B9A4C");
    static readonly Colour DarkSand = Colour.FromSrgb("#8E5538");

    /// <summary>Samples the whole planet (in parallel) into a heightfield laid out from −HalfSize.</summary>
    public static Heightfield Sample(PlanetShape shape, Action? rowDone = null) =>
        Heightfield.FromFunction(MasterLayout.TerrainSamples, MasterLayout.TerrainSamples, MasterLayout.TerrainCell,
            (x, z) => shape.HeightAt(x - MasterLayout.HalfSize, z - MasterLayout.HalfSize), rowDone);

    public static SceneObject Build(Runtime runtime, Transform root, PlanetShape shape, Heightfield ground, int seed)
    {
        SceneObject terrain = runtime.CreateObject("Planet", root);
        terrain.Tag = Tag;
        terrain.Layer = Layer;
        terrain.Transform.LocalPosition = new Vector3(-MasterLayout.HalfSize, 0f, -MasterLayout.HalfSize);
        terrain.AddComponent<TerrainCollider>().Heightfield = ground;
        TerrainRenderer renderer = terrain.AddComponent<TerrainRenderer>();
        renderer.Heightfield = ground;
        renderer.Material = new Material("planetGround", ShaderKind.Lit, Colour.White);
        renderer.Material.SetFloat(Material.GroundDetailName, 1f);
        Noise patches = Patches(seed);
        renderer.ColourAt = (local, normal) => GroundColour(shape, patches, local, normal);
        return terrain;
    }

    /// <summary>The noise behind the ground's colour patches.</summary>
    public static Noise Patches(int seed) => new(seed + 404);

    /// <summary>The ground's colour at a point of the terrain's own frame with its normal.</summary>
    public static Colour GroundColour(PlanetShape shape, Noise patches, Vector3 local, Vector3 normal)
    {
        float x = local.X - MasterLayout.HalfSize, z = local.Z - MasterLayout.HalfSize;
        float height = MathX.InverseLerp(240f, 520f, local.Y);
        Colour ground = height < 0.5f
            ? Colour.Lerp(Sand, RedRock, height * 2f)
            : Colour.Lerp(RedRock, Highland, (height - 0.5f) * 2f);
        // Broad darker and paler drifts, so the plain is not one colour to the horizon.
        float drift = patches.Fractal(x / 650f, z / 650f, 3);
        ground = drift > 0f ? Colour.Lerp(ground, DarkSand, drift * 1.6f) : Colour.Lerp(ground, DuneCrest, -drift * 1.2f);
        // Grit at the scale of a few paces, so the ground underfoot is not a flat wash either.
        float grit = patches.Sample(x / 60f, z / 60f) * 0.6f + patches.Sample(x / 17f + 5f, z / 17f) * 0.4f;
        ground = grit > 0f ? Colour.Lerp(ground, DarkSand, grit * 0.4f) : Colour.Lerp(ground, DuneCrest, -grit * 0.3f);
        // Flat ground reads lighter, as if wind-swept.
        ground = Colour.Lerp(ground, DuneCrest, MathX.Clamp01((normal.Y - 0.97f) * 14f) * (1f - height) * 0.6f);
        ground = Colour.Lerp(ground, Toxic, 0.75f * shape.CraterFloor(x, z));
        // Cliffs show their layers: bands of dark and red rock by height.
        float steep = MathX.SmoothStep(0f, 1f, MathX.InverseLerp(0.85f, 0.6f, normal.Y));
        float strata = 0.5f + 0.5f * MathF.Sin(local.Y * 0.55f + 3f * patches.Sample(x / 140f, z / 140f));
        return Colour.Lerp(ground, Colour.Lerp(Cliff, RedRock, strata * 0.6f), steep);
    }
}
