using System.Numerics;
using Nerith.Engine.Core;

namespace Nerith.Engine.Rendering;

/// <summary>
/// The frame simulated effects (particles, trail points) are kept in: the root of the object's hierarchy,
/// so that moving the world root (the floating origin) carries them along. An object that is itself a root
/// keeps its effects in world space, or they would be dragged along with it.
/// </summary>
internal static class RootFrame
{
    public static Matrix4x4 ToWorld(Transform transform) =>
        transform.Parent == null ? Matrix4x4.Identity : transform.Root.LocalToWorld;

    public static Matrix4x4 FromWorld(Transform transform) =>
        transform.Parent == null ? Matrix4x4.Identity : transform.Root.WorldToLocal;
}
