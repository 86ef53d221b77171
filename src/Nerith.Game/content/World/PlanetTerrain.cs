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

    static readonly Colour Sand = Swatch.Hex("#C9875A");
    static readonly Colour DuneCrest = Swatch.Hex("#E0A878");
    static readonly Colour RedRock = Swatch.Hex("#A85C43");
    static readonly Colour Highland = Swatch.Hex("#D6BFA2");
    static readonly Colour Cliff = Swatch.Hex("#5A3B33");
    static readonly Colour Toxic = Swatch.Hex("#8B9A4C");

    /// <summary>Samples the whole planet (in parallel) into a heightfield laid out from −HalfSize.</summary>
    public static Heightfield Sample(PlanetShape shape) =>
        Heightfield.FromFunction(MasterLayout.TerrainSamples, MasterLayout.TerrainSamples, MasterLayout.TerrainCell,
            (x, z) => shape.HeightAt(x - MasterLayout.HalfSize, z - MasterLayout.HalfSize));

    public static SceneObject Build(Runtime runtime, Transform root, PlanetShape shape, Heightfield ground)
    {
        SceneObject terrain = runtime.CreateObject("Planet", root);
        terrain.Tag = Tag;
        terrain.Layer = Layer;
        terrain.Transform.LocalPosition = new Vector3(-MasterLayout.HalfSize, 0f, -MasterLayout.HalfSize);
        terrain.AddComponent<TerrainCollider>().Heightfield = ground;
        TerrainRenderer renderer = terrain.AddComponent<TerrainRenderer>();
        renderer.Heightfield = ground;
        renderer.Material = new Material("planetGround", ShaderKind.Lit, Colour.White);
        renderer.ColourAt = (local, normal) => GroundColour(shape, local, normal);
        return terrain;
    }

    /// <summary>The ground's colour at a point of the terrain's own frame with its normal.</summary>
    public static Colour GroundColour(PlanetShape shape, Vector3 local, Vector3 normal)
    {
        float x = local.X - MasterLayout.HalfSize, z = local.Z - MasterLayout.HalfSize;
        float height = MathX.InverseLerp(250f, 470f, local.Y);
        Colour ground = height < 0.5f
            ? Colour.Lerp(Sand, RedRock, height * 2f)
            : Colour.Lerp(RedRock, Highland, (height - 0.5f) * 2f);
        // Flat sand reads lighter, as if wind-swept.
        ground = Colour.Lerp(ground, DuneCrest, MathX.Clamp01((normal.Y - 0.97f) * 20f) * (1f - height));
        ground = Colour.Lerp(ground, Toxic, 0.7f * shape.CraterFloor(x, z));
        float steep = MathX.SmoothStep(0f, 1f, MathX.InverseLerp(0.82f, 0.6f, normal.Y));
        return Colour.Lerp(ground, Cliff, steep);
    }
}
