/*
 * Registers a template for each of five pick-up kinds in the resource store, so a look can be
 * built from the path of its item name. Register is the entry point: it pairs each path from
 * PathOf with a builder, and the mesh, material and clip held in the Lazy fields are made only
 * when a builder first asks for them. Later builds get the same instances, so changing a shared
 * material or mesh through one pick-up changes it for the others too. The private mesh and sound
 * methods run only through those fields.
 */
using System.Numerics;
using Nerith.Engine.Audio;
using Nerith.Engine.Content;
using Nerith.Engine.Core;
using Nerith.Engine.Maths;
using Nerith.Engine.Physics;
using Nerith.Engine.Rendering;
using Nerith.Game.World;
using static Nerith.Game.Items.ItemObject;

namespace Nerith.Game.Content;

/// <summary>
/// The looks of the pick-ups, at "ResourcesVisuals/" + kind: minerals as faceted rocks studded with their
/// ore, the vine as a tuft of glowing stalks, the energy crystal as an emissive cluster that can be shot.
/// Meshes and materials are made once and shared, since dozens lie about at a time.
/// </summary>
public static class ResourceVisuals
{
    static readonly Colour copperRock = Colour.FromSrgb("#4F4138");
    static readonly Colour copperOre = Colour.FromSrgb("#D07A3C");
    static readonly Colour iridiumRock = Colour.FromSrgb("#3E434C");
    static readonly Colour iridiumOre = Colour.FromSrgb("#D4DCE8");
    static readonly Colour vineStalk = Colour.FromSrgb("#3F7F2A");
    static readonly Colour vineTip = Colour.FromSrgb("#B8F05A");
    static readonly Colour crystalCyan = new(0.35f, 0.9f, 1f);

    /// <summary>
    /// The last argument scales the ore nuggets alone: the largest comes out at 0.4 * 0.9 = 0.36
    /// for copper and 0.4 * 0.55 = 0.22 for iridium, on boulders of the same shape.
    /// </summary>
    static readonly Lazy<Mesh> copperMesh = new(() => Rock(copperRock, copperOre, 0.9f));
    static readonly Lazy<Mesh> iridiumMesh = new(() => Rock(iridiumRock, iridiumOre, 0.55f));
    static readonly Lazy<Mesh> vineMesh = new(Vine);
    static readonly Lazy<Mesh> crystalMesh = new(CrystalCluster);
    /// <summary>
    /// Sets no colour of its own, because rock and ore colours are baked into the meshes; that lets
    /// copper and iridium share it.
    /// </summary>
    static readonly Lazy<Material> rockMaterial = new(() => new Material("pickup-rock"));
    static readonly Lazy<Material> vineMaterial = new(() => new Material("pickup-vine") { Emission = Colour.FromSrgb("#2E5A12") });
    static readonly Lazy<Material> crystalMaterial = new(() => new Material("pickup-crystal") { Colour = crystalCyan, Emission = new Colour(0.1f, 0.6f, 0.8f) });
    static readonly Lazy<AudioClip> crystalHit = new(HitClip);

    /// <summary>The hit box of a crystal cluster, about the body's origin.</summary>
    public static readonly Vector3 CrystalHitSize = new(2.4f, 4.2f, 2.4f);

    /// <summary>
    /// The item's name becomes the last part of the path, so renaming an ItemName member moves its
    /// visual, and lookups must build the path the same way.
    /// </summary>
    public static string PathOf(ItemName name) => ResourceObject.VisualsFolder + name;

    public static void Register(ResourceStore resources)
    {
        resources.Register(PathOf(ItemName.Copper), Plain("CopperVisual", copperMesh, rockMaterial));
        resources.Register(PathOf(ItemName.Iridium), Plain("IridiumVisual", iridiumMesh, rockMaterial));
        resources.Register(PathOf(ItemName.LocustVine), Plain("LocustVineVisual", vineMesh, vineMaterial));
        resources.Register(PathOf(ItemName.EnergyCrystal), new Template("EnergyCrystalVisual", Crystal));
        resources.Register(PathOf(ItemName.HolographicConductor), ConductorVisual.Create());
    }

    /// <summary>
    /// Reads the Lazy values inside the builder, not when the template is made, so registering
    /// costs no mesh work.
    /// </summary>
    static Template Plain(string name, Lazy<Mesh> mesh, Lazy<Material> material) => new(name, runtime =>
    {
        SceneObject root = runtime.CreateObject(name);
        MeshRenderer renderer = root.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh.Value;
        renderer.Material = material.Value;
        return root;
    });

    /// <summary>The body the projectiles hit sits one level down, so it is two below the pick-up.</summary>
    static SceneObject Crystal(Runtime runtime)
    {
        SceneObject root = runtime.CreateObject("EnergyCrystalVisual");
        // Tag, collider, sound and EnergyCrystal all sit on this one child, so whatever hits the
        // collider finds the tag and the component on the same object.
        SceneObject body = root.CreateChild("CrystalBody");
        body.Tag = EnergyCrystal.CrystalTag;
        MeshRenderer renderer = body.AddComponent<MeshRenderer>();
        renderer.Mesh = crystalMesh.Value;
        renderer.Material = crystalMaterial.Value;
        BoxCollider box = body.AddComponent<BoxCollider>();
        box.Size = CrystalHitSize;
        // Raised by half its height, 2.1, so the box stands on the body's origin and reaches from
        // 0 to 4.2 instead of sinking halfway into the ground.
        box.Center = new Vector3(0f, CrystalHitSize.Y * 0.5f, 0f);
        AudioSource hit = body.AddComponent<AudioSource>();
        hit.Clip = crystalHit.Value;
        hit.SpatialBlend = 1f;
        hit.MinDistance = 8f;
        hit.MaxDistance = 400f;
        body.AddComponent<EnergyCrystal>().Sfx_hit = hit;
        return root;
    }

    /// <summary>A squat boulder of three tilted facets with a few ore nuggets breaking its surface.</summary>
    static Mesh Rock(Colour rock, Colour ore, float oreSize)
    {
        Mesh facet = MeshBuilder.Octahedron(1f, rock);
        Mesh nugget = MeshBuilder.Octahedron(1f, ore);
        // Matrices apply from left to right: each piece is scaled, then turned, then moved, so the
        // offsets are in the rock's own units and are not stretched by the scale.
        return MeshBuilder.Combine(
            (facet, Matrix4x4.CreateScale(1.3f, 0.75f, 1.1f) * Matrix4x4.CreateRotationY(0.4f) * Matrix4x4.CreateTranslation(0f, 0.45f, 0f)),
            (facet, Matrix4x4.CreateScale(0.8f, 0.6f, 0.9f) * Matrix4x4.CreateRotationZ(0.3f) * Matrix4x4.CreateTranslation(0.9f, 0.35f, 0.3f)),
            (facet, Matrix4x4.CreateScale(0.7f, 0.5f, 0.6f) * Matrix4x4.CreateRotationX(-0.4f) * Matrix4x4.CreateTranslation(-0.7f, 0.3f, -0.6f)),
            (nugget, Matrix4x4.CreateScale(0.4f * oreSize) * Matrix4x4.CreateTranslation(0.3f, 1.0f, 0.4f)),
            (nugget, Matrix4x4.CreateScale(0.33f * oreSize) * Matrix4x4.CreateRotationY(0.7f) * Matrix4x4.CreateTranslation(1.3f, 0.6f, -0.1f)),
            (nugget, Matrix4x4.CreateScale(0.28f * oreSize) * Matrix4x4.CreateTranslation(-0.9f, 0.55f, 0.2f)),
            (nugget, Matrix4x4.CreateScale(0.3f * oreSize) * Matrix4x4.CreateTranslation(-0.2f, 0.8f, -0.8f)));
    }

    /// <summary>Five leaning stalks, each ending in a bright bud.</summary>
    static Mesh Vine()
    {
        Mesh stalk = MeshBuilder.Cylinder(0.07f, 1f, 6, vineStalk);
        Mesh bud = MeshBuilder.Cone(0.16f, 0.35f, 6, vineTip);
        // Each entry is read below as X and Y for the foot on the ground plane, Z for the height
        // and W for the lean.
        ReadOnlySpan<Vector4> stalks = [new(0f, 0f, 1.6f, 0f), new(0.25f, 0.1f, 1.2f, 0.25f), new(-0.2f, 0.15f, 1.3f, -0.3f), new(0.1f, -0.25f, 1.0f, 0.2f), new(-0.15f, -0.2f, 0.9f, -0.2f)];
        var parts = new (Mesh, Matrix4x4)[stalks.Length * 2];
        for (int i = 0; i < stalks.Length; i++)
        {
            // x, z: foot; y: height; w: lean in radians.
            Vector4 s = stalks[i];
            // Tilts about the foot, turns the tilt by 1.3 radians more for each stalk so they fan
            // out in different directions, and only then moves to the foot; moving first would
            // swing the foot around the origin.
            Matrix4x4 lean = Matrix4x4.CreateRotationZ(s.W) * Matrix4x4.CreateRotationY(i * 1.3f) * Matrix4x4.CreateTranslation(s.X, 0f, s.Y);
            // Stretches the unit cylinder to the stalk's height and lifts it by half, so its foot
            // rests at 0 before leaning. For the first stalk the height is 1.6, the lift 0.8 and
            // the bud goes to 1.72; sharing the lean keeps the bud on the tip.
            parts[2 * i] = (stalk, Matrix4x4.CreateScale(1f, s.Z, 1f) * Matrix4x4.CreateTranslation(0f, s.Z * 0.5f, 0f) * lean);
            parts[2 * i + 1] = (bud, Matrix4x4.CreateTranslation(0f, s.Z + 0.12f, 0f) * lean);
        }
        return MeshBuilder.Combine(parts);
    }

    static Mesh CrystalCluster()
    {
        // White, so that the cluster's hue comes from the crystal material's colour and emission.
        Mesh shard = MeshBuilder.Octahedron(1f, Colour.White);
        return MeshBuilder.Combine(
            (shard, Matrix4x4.CreateScale(0.8f, 2.6f, 0.8f) * Matrix4x4.CreateTranslation(0f, 2f, 0f)),
            (shard, Matrix4x4.CreateScale(0.5f, 1.6f, 0.5f) * Matrix4x4.CreateRotationZ(0.5f) * Matrix4x4.CreateTranslation(1.1f, 1.2f, 0.3f)),
            (shard, Matrix4x4.CreateScale(0.45f, 1.3f, 0.45f) * Matrix4x4.CreateRotationX(-0.5f) * Matrix4x4.CreateTranslation(-0.6f, 1f, -0.9f)),
            (shard, Matrix4x4.CreateScale(0.35f, 0.9f, 0.35f) * Matrix4x4.CreateRotationZ(-0.7f) * Matrix4x4.CreateTranslation(-0.9f, 0.6f, 0.6f)));
    }

    /// <summary>A glassy ping: two high partials that ring out in a quarter second.</summary>
    static AudioClip HitClip()
    {
        const int rate = AudioClip.DefaultSampleRate;
        var samples = new float[rate / 4];
        for (int i = 0; i < samples.Length; i++)
        {
            // The cast matters: i stays below rate, so an integer division would give 0 for each
            // sample and a silent clip.
            float t = i / (float)rate;
            float ring = MathF.Sin(2f * MathF.PI * 1760f * t) + 0.5f * MathF.Sin(2f * MathF.PI * 2637f * t);
            // The two sines peak at 1.5 together at most, so 0.4 keeps the signal within 0.6 and
            // clear of clipping. By the end of the quarter second the decay is down to exp(-4.5),
            // about 0.01, so the clip stops without a click.
            samples[i] = 0.4f * ring * MathF.Exp(-t * 18f);
        }
        return new AudioClip("CrystalHit", samples, 1, rate);
    }
}
