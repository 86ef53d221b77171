using System.Numerics;

namespace Nerith.Engine.Physics;

/// <summary>A ray or sphere cast over the leaves the broadphase reaches: the first hit, or every hit in order.</summary>
internal struct CastVisitor : ILeafRayVisitor
{
    public Vector3 Origin, Direction;
    public float Radius;
    public QueryFilter Filter;

    /// <summary>When set, every hit goes here, nearest first, and the cast runs its full length.</summary>
    public List<RaycastHit>? All;

    public RaycastHit Hit;
    public bool Found;

    public float Visit(Collider collider, float maxT)
    {
        if (!Filter.Accepts(collider)) return maxT;
        collider.Refresh();
        bool hit = Radius > 0f
            ? collider.SphereCastShape(Origin, Direction, Radius, maxT, out float t, out Vector3 normal)
            : collider.RaycastShape(Origin, Direction, maxT, out t, out normal);
        if (!hit) return maxT;
        Vector3 point = Origin + Direction * t - normal * Radius;
        if (All != null)
        {
            int at = All.Count;
            while (at > 0 && All[at - 1].Distance > t) at--;
            All.Insert(at, new RaycastHit { Point = point, Normal = normal, Distance = t, Collider = collider });
            return maxT;
        }
        Hit.Point = point;
        Hit.Normal = normal;
        Hit.Distance = t;
        Hit.Collider = collider;
        Found = true;
        return t;
    }
}
