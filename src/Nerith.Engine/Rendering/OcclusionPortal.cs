using System.Numerics;
using Nerith.Engine.Core;

namespace Nerith.Engine.Rendering;

/// <summary>
/// An opening in an <see cref="OcclusionRoom"/>'s shell: a rectangle in the room's local frame (a centre and
/// two half-edges). Shutters (door panels) close it while they rest where they were when added.
/// </summary>
public sealed class OcclusionPortal(Vector3 centre, Vector3 halfRight, Vector3 halfUp)
{
    // A shutter moved further than this from its resting place lets the view through.
    const float OpenDistance = 0.05f;

    readonly List<(Transform transform, Vector3 closed)> shutters = new(2);

    public Vector3 Centre { get; } = centre;
    public Vector3 HalfRight { get; } = halfRight;
    public Vector3 HalfUp { get; } = halfUp;

    /// <summary>A panel that closes this opening while it stays at its present local position.</summary>
    public void AddShutter(Transform shutter) => shutters.Add((shutter, shutter.LocalPosition));

    public bool IsOpen
    {
        get
        {
            if (shutters.Count == 0) return true;
            foreach ((Transform transform, Vector3 closed) in shutters)
                if (Vector3.DistanceSquared(transform.LocalPosition, closed) > OpenDistance * OpenDistance) return true;
            return false;
        }
    }
}
