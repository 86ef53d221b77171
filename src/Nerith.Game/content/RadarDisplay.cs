using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Maths;
using Nerith.Engine.Rendering;
using Nerith.Game.Core;
using Nerith.Game.Enemies;

namespace Nerith.Game.Content;

/// <summary>
/// The radar's cockpit display: a small scope low on the right of the view, tilted toward the rider,
/// with a ring, a heading tick and the bike's own dot at its centre; the markers are red pips on the ring.
/// Its local +z is the bike's heading, so a pip at the top of the scope is a drone ahead.
/// </summary>
public static class RadarDisplay
{
    /// <summary>The scope's size: its ring of radius 0.71 local units comes out about six centimetres across.</summary>
    const float Scale = 0.085f;
    /// <summary>Leaned back from lying flat so the rider looks onto its face.</summary>
    const float Tilt = -70f;

    static readonly Colour green = new(0.35f, 1f, 0.55f, 0.85f);
    static readonly Colour pip = new(1f, 0.2f, 0.15f, 1f);
    // The colour-blind-safe pair: sky blue and orange, apart in hue and lightness alike.
    static readonly Colour safeScope = new(86f / 255f, 180f / 255f, 233f / 255f, 0.85f);
    static readonly Colour safePip = new(230f / 255f, 159f / 255f, 0f, 1f);

    static readonly Lazy<Material> scopeMaterial = new(() => ScopeMaterial("radar-scope", green));
    static readonly Lazy<Material> safeScopeMaterial = new(() => ScopeMaterial("radar-scope-safe", safeScope));
    static readonly Lazy<Material> pipMaterial = new(() => PipMaterial("radar-pip", pip));
    static readonly Lazy<Material> safePipMaterial = new(() => PipMaterial("radar-pip-safe", safePip));

    static Material ScopeMaterial(string name, Colour colour) =>
        new(name, ShaderKind.Hologram, colour) { Emission = colour * 0.6f, Transparent = true, DoubleSided = true };

    static Material PipMaterial(string name, Colour colour) => new(name, ShaderKind.Lit, colour * 0.4f) { Emission = colour * 1.2f };
    static readonly Lazy<Mesh> pipMesh = new(() => MeshBuilder.Sphere(0.7f, 10, 6, Colour.White));

    /// <summary>Fits the radar to the bike with its scope in the cockpit; hidden until a radar is installed.</summary>
    public static BikeRadar Mount(SceneObject bike, Cockpit.Parts cockpit)
    {
        float eye = Director.playerHeightBike;
        SceneObject scope = cockpit.Root.CreateChild("RadarDisplay", new Vector3(0.3f, eye - 0.17f, 0.64f));
        scope.Layer = bike.Layer;
        scope.Transform.LocalEulerAngles = new Vector3(Tilt, 0f, 0f);
        scope.Transform.LocalScale = new Vector3(Scale);
        Cockpit.Show(scope, "RadarRing", Vector3.Zero, MeshBuilder.Torus(0.71f, 0.025f, 40, 4, Colour.White), scopeMaterial.Value);
        Cockpit.Show(scope, "RadarInnerRing", Vector3.Zero, MeshBuilder.Torus(0.36f, 0.012f, 32, 4, Colour.White), scopeMaterial.Value);
        Cockpit.Show(scope, "RadarHeading", new Vector3(0f, 0f, 0.82f), MeshBuilder.Box(new Vector3(0.05f, 0.02f, 0.2f), Colour.White), scopeMaterial.Value);
        Cockpit.Show(scope, "RadarBike", Vector3.Zero, MeshBuilder.Sphere(0.06f, 8, 6, Colour.White), scopeMaterial.Value);
        scope.SetActive(false);

        RadarPalette palette = bike.AddComponent<RadarPalette>();
        palette.scope = scope;
        (palette.scopeUsual, palette.scopeSafe) = (scopeMaterial.Value, safeScopeMaterial.Value);
        (palette.pipUsual, palette.pipSafe) = (pipMaterial.Value, safePipMaterial.Value);

        BikeRadar radar = bike.AddComponent<BikeRadar>();
        radar.indicatorParent = scope.Transform;
        radar.enemyIndicatorPrefab = Marker(bike.Layer);
        return radar;
    }

    static Template Marker(int layer) => new("EnemyIndicator", runtime =>
    {
        SceneObject marker = runtime.CreateObject("EnemyIndicator");
        marker.Layer = layer;
        MeshRenderer renderer = marker.AddComponent<MeshRenderer>();
        renderer.Mesh = pipMesh.Value;
        renderer.Material = pipMaterial.Value;
        renderer.CastShadows = false;
        return marker;
    });
}
