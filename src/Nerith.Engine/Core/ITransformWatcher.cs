namespace Nerith.Engine.Core;

/// <summary>
/// Told when an object's placement relative to its root changes, it gets another root, or its layer
/// changes. A root moving on its own does not tell its children: the physics broadphase keeps colliders
/// in their root's frame, so the floating origin's shift costs it nothing.
/// </summary>
internal interface ITransformWatcher
{
    void PlacementChanged();
}
