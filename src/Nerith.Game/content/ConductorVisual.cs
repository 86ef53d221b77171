/*
 * Builds the conductor's model as a Template whose lambda makes a root carrying the core mesh and
 * three child rings, each spun by its own SimpleRotation. The meshes and materials are static Lazy
 * values, made on first use and then shared by each copy, so changing one at run time changes
 * every conductor.
 */
using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Maths;
using Nerith.Engine.Rendering;
using Nerith.Game.Effects;

namespace Nerith.Game.Content;

/// <summary>The Holographic Conductor a downed drone leaves: a slim core in three slowly turning light rings.</summary>
public static class ConductorVisual
{
    static readonly Colour core = Colour.FromSrgb("#8FE8FF");
    static readonly Colour glow = new(0.45f, 0.2f, 1f, 0.85f);

    static readonly Lazy<Mesh> coreMesh = new(() => MeshBuilder.Combine(
        (MeshBuilder.Cylinder(0.18f, 1.6f, 10, Colour.White), Matrix4x4.CreateTranslation(0f, 1.2f, 0f)),
        (MeshBuilder.Octahedron(0.45f, Colour.White), Matrix4x4.CreateTranslation(0f, 2.1f, 0f)),
        (MeshBuilder.Cylinder(0.6f, 0.25f, 12, Colour.White), Matrix4x4.CreateTranslation(0f, 0.15f, 0f))));
    static readonly Lazy<Mesh> ringMesh = new(() => MeshBuilder.Torus(0.8f, 0.05f, 32, 4, Colour.White));
    static readonly Lazy<Material> coreMaterial = new(() => new Material("conductor-core", ShaderKind.Unlit, core) { Emission = core * 1.2f });
    static readonly Lazy<Material> ringMaterial = new(() =>
        new Material("conductor-ring", ShaderKind.Hologram, glow) { Emission = glow * 0.9f, Transparent = true, DoubleSided = true });

    public static Template Create() => new("HolographicConductorVisual", runtime =>
    {
        SceneObject root = runtime.CreateObject("HolographicConductorVisual");
        MeshRenderer body = root.AddComponent<MeshRenderer>();
        body.Mesh = coreMesh.Value;
        body.Material = coreMaterial.Value;
        for (int i = 0; i < 3; i++)
        {
            // Rings sit at heights 0.7, 1.25 and 1.8.
            SceneObject ring = root.CreateChild("Ring", new Vector3(0f, 0.7f + i * 0.55f, 0f));
            // Tilt runs -20, 0, 20 degrees and yaw 0, 60, 120, so the rings don't lie parallel.
            ring.Transform.LocalEulerAngles = new Vector3(20f * (i - 1), 60f * i, 0f);
            MeshRenderer renderer = ring.AddComponent<MeshRenderer>();
            renderer.Mesh = ringMesh.Value;
            renderer.Material = ringMaterial.Value;
            SimpleRotation spin = ring.AddComponent<SimpleRotation>();
            spin.rotationAxis = Vector3.UnitY;
            // Speeds of 40, 65 and 90 keep the rings from turning in step.
            spin.speed = 40f + 25f * i;
        }
        return root;
    });
}
