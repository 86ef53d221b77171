/*
 * Prepares the pylon as a template whose factory assembles a new object tree on each call. The
 * body and crystal meshes are made once, when the template is created, and captured by the
 * factory, so its pylons share them and a change to either mesh would show on all of them. The
 * root carries the body renderer and the Structure component, which is given the spark object
 * under the crystal.
 */
using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Maths;
using Nerith.Engine.Physics;
using Nerith.Engine.Rendering;
using Nerith.Game.World;

namespace Nerith.Game.Content.World;

/// <summary>
/// A relay pylon left on the plain: a footing, a tapering mast with three fins and a crystal at its
/// tip. Used, it wakes up and streams sparks from the crystal for good.
/// </summary>
public static class StructureTemplate
{
    static readonly Colour CrystalGlow = new(0.4f, 1.2f, 1.6f);

    public static Template Create()
    {
        Mesh body = BodyMesh();
        Mesh crystal = MeshBuilder.Combine((MeshBuilder.Octahedron(1f, Colour.White), Matrix4x4.CreateScale(0.9f, 1.8f, 0.9f)));
        return new Template("Structure", runtime => Build(runtime, body, crystal));
    }

    static SceneObject Build(Runtime runtime, Mesh body, Mesh crystal)
    {
        SceneObject root = runtime.CreateObject("Structure");
        MeshRenderer renderer = root.AddComponent<MeshRenderer>();
        renderer.Mesh = body;
        renderer.Material = BasePalette.Metal();

        // The cone's top is at 7.4 + 10 / 2 = 12.4; the stretched crystal reaches 1.8 below its
        // centre, to 11.4, and so covers the point.
        SceneObject tip = root.CreateChild("Crystal", new Vector3(0f, 13.2f, 0f));
        MeshRenderer tipRenderer = tip.AddComponent<MeshRenderer>();
        tipRenderer.Mesh = crystal;
        tipRenderer.Material = new Material("relayCrystal", ShaderKind.Lit, new Colour(0.4f, 0.85f, 1f)) { Emission = CrystalGlow };

        SceneObject sparks = tip.CreateChild("Particles");
        ParticleSystem particles = sparks.AddComponent<ParticleSystem>();
        particles.Looping = true;
        particles.Duration = 2f;
        // At 40 a second, each living 2.2 seconds, about 88 sparks are in the air at once.
        particles.RateOverTime = 40f;
        particles.StartLifetime = 2.2f;
        particles.StartSpeed = 5f;
        particles.StartSize = 0.35f;
        particles.StartColour = new Colour(0.55f, 1f, 1f);
        particles.EndColour = new Colour(0.2f, 0.6f, 1f, 0f);
        particles.GravityModifier = -0.15f;
        particles.ShapeRadius = 0.6f;
        particles.ShapeAngle = 25f;

        // The box spans heights 0 to 3; the mast above gets no collider here. Tag and layer go on
        // this child because it holds the collider.
        SceneObject footing = root.CreateChild("Footing", new Vector3(0f, 1.5f, 0f));
        footing.Tag = RockFields.ObstacleTag;
        footing.Layer = HomeBase.StructureLayer;
        footing.AddComponent<BoxCollider>().Size = new Vector3(4.4f, 3f, 4.4f);

        Structure structure = root.AddComponent<Structure>();
        structure.label = "Activate Relay";
        structure.particles = sparks;
        return root;
    }

    static Mesh BodyMesh()
    {
        // Parts are placed by their centres: the drums span 0 to 1.2 and 1.2 to 2.6, and the cone
        // starts at 2.4, sunk 0.2 into the upper drum.
        var batch = new MeshBatch();
        batch.Add(MeshBuilder.Cylinder(2.4f, 1.2f, 8, BasePalette.Steel), new Vector3(0f, 0.6f, 0f));
        batch.Add(MeshBuilder.Cylinder(1.6f, 1.4f, 8, BasePalette.Panel), new Vector3(0f, 1.9f, 0f));
        batch.Add(MeshBuilder.Cone(1.1f, 10f, 8, BasePalette.Hull), new Vector3(0f, 7.4f, 0f));
        // Each box is centred on the axis and looks the same after a half turn, so turns of 0, 60
        // and 120 degrees space them evenly.
        for (int i = 0; i < 3; i++)
            batch.Add(MeshBuilder.Box(new Vector3(0.25f, 6f, 2.2f), BasePalette.Accent),
                MeshBatch.Place(new Vector3(0f, 4.8f, 0f), new Vector3(0f, i * 60f, 0f)));
        batch.Add(MeshBuilder.Torus(1f, 0.14f, 16, 6, BasePalette.Steel), new Vector3(0f, 11.6f, 0f));
        return batch.Bake("Structure Body");
    }
}
