using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Maths;
using Nerith.Engine.Rendering;

namespace Nerith.Game.Content.World;

/// <summary>
/// The sky over the planet: a low sun from the west, a violet zenith over a dusty amber horizon,
/// and a haze that swallows the land at about two kilometres, which is both the look and what keeps
/// the terrain's far chunks from ever being drawn.
/// </summary>
public static class Atmosphere
{
    public const float FogStart = 380f;
    public const float FogEnd = 2000f;

    public static readonly Colour Haze = Colour.FromSrgb("#D69C78");

    /// <summary>The planet's sky and sun; smaller scenes pull the haze in closer.</summary>
    public static Light Build(Runtime runtime, float fogStart = FogStart, float fogEnd = FogEnd)
    {
        RenderSettings render = runtime.Render;
        render.Ambient = new Colour(0.37f, 0.32f, 0.35f);
        render.Fog = true;
        render.FogColour = Haze;
        render.FogStart = fogStart;
        render.FogEnd = fogEnd;
        render.SkyTop = Colour.FromSrgb("#394675");
        render.SkyHorizon = Colour.FromSrgb("#E6AA80");

        // The sun hangs outside the world root: only its direction matters, and that never shifts.
        SceneObject sun = runtime.CreateObject("Sun");
        sun.Transform.EulerAngles = new Vector3(32f, 110f, 0f);
        Light light = sun.AddComponent<Light>();
        light.Colour = new Colour(1f, 0.9f, 0.78f);
        light.Intensity = 1.2f;
        return light;
    }
}
