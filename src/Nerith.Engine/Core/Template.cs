namespace Nerith.Engine.Core;

/// <summary>
/// A named recipe for a scene object, set in a scene and instantiated at run time
/// (projectiles, pick-ups, drones, effects).
/// </summary>
public sealed class Template(string name, Func<Runtime, SceneObject> build)
{
    public string Name { get; } = name;

    /// <summary>Builds a fresh object; call through <see cref="Runtime.Instantiate(Template, System.Numerics.Vector3, System.Numerics.Quaternion, Transform?)"/>.</summary>
    internal SceneObject Build(Runtime runtime) => build(runtime);

    public override string ToString() => Name;
}
