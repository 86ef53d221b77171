using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Maths;
using Nerith.Engine.Rendering;

namespace Nerith.Game.Content.World;

/// <summary>
/// Static parts that share one material, collected in their parent's frame and baked into a single mesh:
/// a whole hangar's panels, or a field of rocks, is then one draw.
/// </summary>
public sealed class MeshBatch
{
    readonly List<(Mesh mesh, Matrix4x4 transform)> parts = new();

    public void Add(Mesh mesh, Matrix4x4 transform) => parts.Add((mesh, transform));

    public void Add(Mesh mesh, Vector3 position) => parts.Add((mesh, Matrix4x4.CreateTranslation(position)));

    /// <summary>A part turned by Euler angles (pitch, yaw, roll in degrees) and moved to <paramref name="position"/>.</summary>
    public void Add(Mesh mesh, Vector3 position, Vector3 euler) => parts.Add((mesh, Place(position, euler)));

    /// <summary>A box of that size, centred at <paramref name="centre"/>.</summary>
    public void Box(Vector3 centre, Vector3 size, Colour colour) => Add(MeshBuilder.Box(size, colour), centre);

    public void Box(Vector3 centre, Vector3 size, Vector3 euler, Colour colour) => Add(MeshBuilder.Box(size, colour), centre, euler);

    /// <summary>Bakes the parts into one mesh and starts the batch afresh.</summary>
    public Mesh Bake(string name)
    {
        Mesh mesh = MeshBuilder.Combine(parts.ToArray());
        mesh.Name = name;
        parts.Clear();
        return mesh;
    }

    /// <summary>Bakes the parts into one renderer on a new child of <paramref name="parent"/>; nothing when empty.</summary>
    public SceneObject? Emit(Runtime runtime, Transform parent, string name, Material material)
    {
        if (parts.Count == 0) return null;
        SceneObject obj = runtime.CreateObject(name, parent);
        MeshRenderer renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = Bake(name);
        renderer.Material = material;
        return obj;
    }

    public static Matrix4x4 Place(Vector3 position, Vector3 euler) =>
        Matrix4x4.CreateFromQuaternion(Rotations.Euler(euler)) * Matrix4x4.CreateTranslation(position);

    public static Matrix4x4 Place(Vector3 position, Vector3 euler, Vector3 scale) =>
        Matrix4x4.CreateScale(scale) * Place(position, euler);
}
