using System.Numerics;

namespace Nerith.Engine.Physics;

/// <summary>
/// A collider that answers queries in its object's local frame (a mesh, a terrain): the matrices to and
/// from world space as of the last refresh, and whether the frame can be undone at all.
/// </summary>
public abstract class LocalFrameCollider : Collider
{
    private protected Matrix4x4 toWorld, toLocal, normalToWorld;
    /// <summary>A frame scaled to nothing on an axis has no way back; such a collider is never hit.</summary>
    private protected bool invertible;
    /// <summary>The frame turns the triangles' winding over: they are flipped back on the way out.</summary>
    private protected bool mirrored;

    // Only the mesh and the terrain work in their own frame.
    private protected LocalFrameCollider() { }

    private protected void SetFrame(in Matrix4x4 localToWorld)
    {
        toWorld = localToWorld;
        invertible = Matrix4x4.Invert(localToWorld, out toLocal);
        normalToWorld = Matrix4x4.Transpose(toLocal);
        mirrored = localToWorld.GetDeterminant() < 0f;
    }
}
