using System.Numerics;
using Nerith.Engine.Core;

namespace Nerith.Engine.Rendering;

/// <summary>
/// For one camera: when it stands inside an <see cref="OcclusionRoom"/>, which boxes outside the room
/// can still be seen, through one of its open portals. Outside every room everything passes.
/// </summary>
public sealed class RoomCulling
{
    // An eye this close to a portal's plane sees past its edges at a grazing angle: no limit then.
    const float PlaneMargin = 0.25f;
    const int PlanesPerPortal = 5;

    Vector4[] planes = new Vector4[4 * PlanesPerPortal];
    int portalCount;
    Vector3 roomMin, roomMax;

    /// <summary>Whether the last <see cref="Begin"/> found the eye inside a room (so culling applies).</summary>
    public bool Inside { get; private set; }

    public void Begin(Vector3 eye, ComponentSet<OcclusionRoom> rooms)
    {
        Inside = false;
        portalCount = 0;
        foreach (OcclusionRoom room in rooms)
        {
            Matrix4x4 toWorld = room.Transform.LocalToWorld;
            if (!Matrix4x4.Invert(toWorld, out Matrix4x4 toLocal)) continue;
            Vector3 local = Vector3.Transform(eye, toLocal);
            if (!Within(local, room.InteriorMin, room.InteriorMax)) continue;
            Enter(room, eye, toWorld);
            return;
        }
    }

    void Enter(OcclusionRoom room, Vector3 eye, in Matrix4x4 toWorld)
    {
        CullingBoxes.WorldBox(room.InteriorMin, room.InteriorMax, toWorld, out roomMin, out roomMax);
        Vector3 roomCentre = Vector3.Transform((room.InteriorMin + room.InteriorMax) * 0.5f, toWorld);
        foreach (OcclusionPortal portal in room.Portals)
        {
            if (!portal.IsOpen) continue;
            Vector3 c = Vector3.Transform(portal.Centre, toWorld);
            Vector3 r = Vector3.TransformNormal(portal.HalfRight, toWorld), u = Vector3.TransformNormal(portal.HalfUp, toWorld);
            Vector3 outward = Vector3.Normalize(Vector3.Cross(r, u));
            if (Vector3.Dot(outward, c - roomCentre) < 0f) outward = -outward;
            // At or past the opening's plane the walls no longer frame the view.
            if (Vector3.Dot(outward, c - eye) < PlaneMargin) return;
            if ((portalCount + 1) * PlanesPerPortal > planes.Length) Array.Resize(ref planes, planes.Length * 2);
            int at = portalCount++ * PlanesPerPortal;
            planes[at] = new Vector4(outward, -Vector3.Dot(outward, c));
            Vector3 a = c - r - u, b = c + r - u, d = c + r + u, e = c - r + u;
            planes[at + 1] = Wedge(eye, a, b, c);
            planes[at + 2] = Wedge(eye, b, d, c);
            planes[at + 3] = Wedge(eye, d, e, c);
            planes[at + 4] = Wedge(eye, e, a, c);
        }
        Inside = true;
    }

    // The plane through the eye and one edge of the opening, facing the opening's centre.
    static Vector4 Wedge(Vector3 eye, Vector3 from, Vector3 to, Vector3 centre)
    {
        Vector3 n = Vector3.Normalize(Vector3.Cross(from - eye, to - eye));
        if (Vector3.Dot(n, centre - eye) < 0f) n = -n;
        return new Vector4(n, -Vector3.Dot(n, eye));
    }

    /// <summary>False only for a world box wholly outside the room the eye is in and outside every open portal's view.</summary>
    public bool Visible(Vector3 min, Vector3 max)
    {
        if (!Inside) return true;
        if (min.X <= roomMax.X && max.X >= roomMin.X && min.Y <= roomMax.Y && max.Y >= roomMin.Y && min.Z <= roomMax.Z && max.Z >= roomMin.Z) return true;
        for (int p = 0; p < portalCount; p++)
        {
            int at = p * PlanesPerPortal;
            bool seen = true;
            for (int k = 0; k < PlanesPerPortal && seen; k++) seen = CullingBoxes.BoxReaches(planes[at + k], min, max);
            if (seen) return true;
        }
        return false;
    }

    static bool Within(Vector3 p, Vector3 min, Vector3 max) =>
        p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y && p.Z >= min.Z && p.Z <= max.Z;
}
