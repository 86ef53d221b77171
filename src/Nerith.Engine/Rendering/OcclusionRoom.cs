using System.Numerics;
using Nerith.Engine.Core;

namespace Nerith.Engine.Rendering;

/// <summary>
/// A closed interior (a hangar) whose shell hides the world outside except through its portals. While a
/// camera stands inside, the renderer skips what lies wholly outside the interior and cannot be seen
/// through an open portal. The interior box is in the object's local frame.
/// </summary>
public sealed class OcclusionRoom : Component
{
    readonly List<OcclusionPortal> portals = new(2);

    public Vector3 InteriorMin { get; set; }
    public Vector3 InteriorMax { get; set; }
    public IReadOnlyList<OcclusionPortal> Portals => portals;

    public OcclusionPortal AddPortal(Vector3 centre, Vector3 halfRight, Vector3 halfUp)
    {
        var portal = new OcclusionPortal(centre, halfRight, halfUp);
        portals.Add(portal);
        return portal;
    }

    /// <summary>Whether a world point lies within the interior.</summary>
    public bool Contains(Vector3 world)
    {
        Vector3 local = Transform.InverseTransformPoint(world);
        return Vector3.Clamp(local, InteriorMin, InteriorMax) == local;
    }

    /// <summary>Whether a world point lies within any of the rooms.</summary>
    public static bool AnyContains(ComponentSet<OcclusionRoom> rooms, Vector3 world)
    {
        foreach (OcclusionRoom room in rooms)
            if (room.Contains(world)) return true;
        return false;
    }

    protected override void OnEnable() => Runtime.Tracked<OcclusionRoom>().Add(this);
    protected override void OnDisable() => Runtime.Tracked<OcclusionRoom>().Remove(this);
}
