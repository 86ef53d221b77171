using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Maths;
using Nerith.Engine.Rendering;
using Nerith.Game.Effects;

namespace Nerith.Game.Content;

/// <summary>
/// The riding effects of a scene: the post-processing volume driven by the player's speed and the bike's
/// boost, and the tunnel vignette ring in front of the rider's camera.
/// </summary>
public static class ScreenEffects
{
    // The ring sits just past the near clip; at the open size (1.3) its soft edge starts beyond the corners of a 16:9 view.
    const float RingDistance = 0.2f;
    const float InnerRadius = 0.19f, SoftRadius = 0.3f, OuterRadius = 1.2f;
    const float Darkness = 0.85f;
    const int Segments = 48;

    /// <summary>The speed effects for a rider's camera, with the vignette in front of it.</summary>
    public static PostProcessManager Build(Runtime runtime, SceneObject player, SceneObject bike, SceneObject camera)
    {
        PostProcessManager manager = SpeedEffects(runtime, player, bike);
        SceneObject ring = camera.CreateChild("Vignette", new Vector3(0f, 0f, RingDistance));
        MeshRenderer renderer = ring.AddComponent<MeshRenderer>();
        renderer.Mesh = RingMesh();
        renderer.Material = new Material("vignette", ShaderKind.Unlit, Colour.White) { Transparent = true, DoubleSided = true };
        renderer.CastShadows = false;
        Vignette vignette = ring.AddComponent<Vignette>();
        vignette.bike = bike;
        ring.Transform.LocalScale = new Vector3(vignette.sizeOpened);
        return manager;
    }

    /// <summary>The volume and what drives it; <paramref name="sharpDistance"/> keeps what rides with the camera (the bike under a chase camera) sharp.</summary>
    public static PostProcessManager SpeedEffects(Runtime runtime, SceneObject player, SceneObject bike, float sharpDistance = 2.5f)
    {
        SceneObject volumeObject = runtime.CreateObject("PostProcessing");
        volumeObject.AddComponent<PostProcessVolume>().SharpDistance = sharpDistance;
        PostProcessManager manager = volumeObject.AddComponent<PostProcessManager>();
        manager.postProcessObj = volumeObject;
        manager.player = player;
        manager.bike = bike;
        return manager;
    }

    /// <summary>A flat ring facing the camera: clear inside, fading to dark over the soft band, dark to the outer edge.</summary>
    public static Mesh RingMesh()
    {
        float[] radii = [InnerRadius, SoftRadius, OuterRadius];
        float[] alphas = [0f, Darkness, Darkness];
        var positions = new Vector3[Segments * radii.Length];
        var colours = new Colour[positions.Length];
        var normals = new Vector3[positions.Length];
        var uvs = new Vector2[positions.Length];
        for (int r = 0; r < radii.Length; r++)
            for (int s = 0; s < Segments; s++)
            {
                float angle = s * MathF.Tau / Segments;
                int at = r * Segments + s;
                positions[at] = new Vector3(MathF.Cos(angle) * radii[r], MathF.Sin(angle) * radii[r], 0f);
                colours[at] = new Colour(0f, 0f, 0f, alphas[r]);
                normals[at] = -Vector3.UnitZ;
            }
        var indices = new int[(radii.Length - 1) * Segments * 6];
        int i = 0;
        for (int r = 0; r < radii.Length - 1; r++)
            for (int s = 0; s < Segments; s++)
            {
                int a = r * Segments + s, b = r * Segments + (s + 1) % Segments;
                int c = a + Segments, d = b + Segments;
                indices[i++] = a; indices[i++] = c; indices[i++] = b;
                indices[i++] = b; indices[i++] = c; indices[i++] = d;
            }
        var mesh = new Mesh("vignetteRing") { Positions = positions, Normals = normals, Colours = colours, Uvs = uvs, Indices = indices };
        mesh.MarkChanged();
        return mesh;
    }
}
