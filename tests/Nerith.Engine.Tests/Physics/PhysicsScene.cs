/*
 * Builds small physics scenes for the tests and steps them at a steady rate. The typed helpers go
 * through Object, which creates, places, layers and tags a scene object, and then add and set up
 * one collider. Hills, Flat and Cube make terrain and mesh data without needing a runtime.
 * PhysicsProbe is attached to an object before stepping and keeps the callbacks it gets for later
 * checks.
 */
using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Physics;
using Nerith.Engine.Terrain;

namespace Nerith.Engine.Tests.Physics;

/// <summary>A runtime with helpers to put colliders in it, stepped at a fixed 1/60 s.</summary>
sealed class PhysicsScene
{
    /// <summary>
    /// Sixty steps make one second, which is how the tests turn speeds into distances.
    /// </summary>
    public const float Frame = 1f / 60f;

    public Runtime Runtime { get; } = new(new RuntimeOptions { RethrowErrors = true, Seed = 7 });
    public PhysicsWorld World => Runtime.Physics;

    public SceneObject Object(string name, Vector3 position, Transform? parent = null, int layer = 0, string tag = SceneObject.Untagged)
    {
        SceneObject obj = Runtime.CreateObject(name, parent);
        // Set after the parent is attached, and through Position instead of LocalPosition, so
        // callers give world coordinates even for a child.
        obj.Transform.Position = position;
        obj.Layer = layer;
        obj.Tag = tag;
        return obj;
    }

    public BoxCollider Box(Vector3 position, Vector3 size, Transform? parent = null, int layer = 0, bool trigger = false, string tag = "Box")
    {
        // The tag doubles as the object's name, so contacts and hits can be checked by either.
        var box = Object(tag, position, parent, layer, tag).AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }

    public SphereCollider Sphere(Vector3 position, float radius, Transform? parent = null, int layer = 0, bool trigger = false, string tag = "Sphere")
    {
        var sphere = Object(tag, position, parent, layer, tag).AddComponent<SphereCollider>();
        sphere.Radius = radius;
        sphere.IsTrigger = trigger;
        return sphere;
    }

    public CapsuleCollider Capsule(Vector3 position, float radius, float height, int direction, Transform? parent = null, string tag = "Capsule")
    {
        var capsule = Object(tag, position, parent, 0, tag).AddComponent<CapsuleCollider>();
        capsule.Radius = radius;
        capsule.Height = height;
        capsule.Direction = direction;
        return capsule;
    }

    public TerrainCollider Terrain(Heightfield field, Vector3 position, Transform? parent = null, int layer = 8)
    {
        // Here name and tag differ: a contact logs "Terrain" while a ray hit shows the tag
        // "Ground". Queries that want only the ground use layer 8, the default.
        var terrain = Object("Terrain", position, parent, layer, "Ground").AddComponent<TerrainCollider>();
        terrain.Heightfield = field;
        return terrain;
    }

    public MeshCollider Mesh(Vector3[] positions, int[] indices, Vector3 position, bool trigger = false, string tag = "Mesh")
    {
        var mesh = Object(tag, position, null, 0, tag).AddComponent<MeshCollider>();
        mesh.SetTriangles(positions, indices);
        mesh.IsTrigger = trigger;
        return mesh;
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Runtime.Step(Frame);
    }

    /// <summary>Rolling hills, the same for a given seed.</summary>
    public static Heightfield Hills(int samplesX, int samplesZ, float cell, int seed)
    {
        // The four draws come from one sequence, so changing their order or adding one before them
        // gives other hills for the same seed.
        var random = new Random(seed);
        // With a below 5, b below 3 and the last wave at 0.3, heights stay within 8.3 of zero,
        // well under the tests' drop heights of 15 and 20.
        float a = 2f + (float)random.NextDouble() * 3f, b = 1f + (float)random.NextDouble() * 2f;
        float fx = 0.05f + (float)random.NextDouble() * 0.05f, fz = 0.04f + (float)random.NextDouble() * 0.05f;
        return Heightfield.FromFunction(samplesX, samplesZ, cell, (x, z) =>
            a * MathF.Sin(x * fx) * MathF.Cos(z * fz) + b * MathF.Sin((x + z) * fx * 2.3f) + 0.3f * MathF.Cos(x * 0.7f - z * 0.3f));
    }

    public static Heightfield Flat(int samples, float cell, float height) =>
        Heightfield.FromFunction(samples, samples, cell, (_, _) => height);

    /// <summary>A closed cube of the given half-size, wound clockwise seen from outside (front faces out).</summary>
    public static (Vector3[] Positions, int[] Indices) Cube(float half)
    {
        var p = new Vector3[8];
        // The bits of the index choose the signs, bit 0 for x, bit 1 for y and bit 2 for z, so
        // corner 5 is (half, -half, half). The face table relies on this numbering: for 0, 2, 3
        // the edges are (0, 2h, 0) and (2h, 2h, 0), and their cross product (0, 0, -4h²) points
        // out of the z− side.
        for (int i = 0; i < 8; i++) p[i] = new Vector3((i & 1) == 0 ? -half : half, (i & 2) == 0 ? -half : half, (i & 4) == 0 ? -half : half);
        // Each face as two triangles whose cross(B − A, C − A) points outwards.
        int[] faces =
        [
            0, 2, 3, 0, 3, 1, // z−
            4, 5, 7, 4, 7, 6, // z+
            0, 4, 6, 0, 6, 2, // x−
            1, 3, 7, 1, 7, 5, // x+
            0, 1, 5, 0, 5, 4, // y−
            2, 6, 7, 2, 7, 3, // y+
        ];
        return (p, faces);
    }
}

/// <summary>Writes down the physics callbacks its object hears.</summary>
sealed class PhysicsProbe : Behaviour
{
    /// <summary>
    /// Triggers and contacts share this list in the order they arrive, so a test can compare the
    /// whole history at once.
    /// </summary>
    public readonly List<string> Heard = new();
    /// <summary>
    /// Keeps the full contact data, which the text in Heard leaves out.
    /// </summary>
    public readonly List<Contact> Contacts = new();

    protected internal override void OnTriggerEnter(Collider other) => Heard.Add("enter " + other.Name);
    protected internal override void OnTriggerExit(Collider other) => Heard.Add("exit " + other.Name);

    protected internal override void OnContact(Contact contact)
    {
        Heard.Add("contact " + contact.OtherCollider.Name);
        Contacts.Add(contact);
    }
}
