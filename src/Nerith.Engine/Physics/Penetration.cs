using System.Numerics;

namespace Nerith.Engine.Physics;

/// <summary>
/// How far a body's shape (a capsule; a sphere is one too) sinks into a static collider, and which way
/// pushes it out. Touching within <see cref="Skin"/> counts as contact with no depth.
/// </summary>
internal static class Penetration
{
    public const float Skin = 0.005f;

    public static bool Find(in Capsule body, Collider other, out Vector3 normal, out float depth, out Vector3 point)
    {
        switch (other)
        {
            case RoundCollider r: return AgainstCapsule(body, r.WorldShape, out normal, out depth, out point);
            case BoxCollider b: return AgainstBox(body, b.WorldBox, out normal, out depth, out point);
            default: return AgainstSoup(body, other, out normal, out depth, out point);
        }
    }

    static bool AgainstCapsule(in Capsule a, in Capsule b, out Vector3 normal, out float depth, out Vector3 point)
    {
        ClosestPoints.SegmentSegment(a.A, a.B, b.A, b.B, out Vector3 p, out Vector3 q);
        Vector3 delta = p - q;
        float dist = delta.Length(), reach = a.Radius + b.Radius;
        normal = dist > 1e-6f ? delta / dist : Vector3.UnitY;
        depth = reach - dist;
        point = q + normal * b.Radius;
        return dist <= reach + Skin;
    }

    static bool AgainstBox(in Capsule a, in Obb box, out Vector3 normal, out float depth, out Vector3 point)
    {
        float dist = ClosestPoints.SegmentBox(a.A, a.B, box, out Vector3 onSegment, out Vector3 onBox);
        if (dist > 1e-6f)
        {
            normal = (onSegment - onBox) / dist;
            depth = a.Radius - dist;
            point = onBox;
            return dist <= a.Radius + Skin;
        }
        // The core is inside the box: out through the nearest face.
        Vector3 local = box.ToLocal(onSegment), h = box.Half;
        int k = 0;
        float least = h.X - MathF.Abs(local.X);
        for (int i = 1; i < 3; i++)
        {
            float gap = h[i] - MathF.Abs(local[i]);
            if (gap < least) { least = gap; k = i; }
        }
        Vector3 axis = box.Axis(k);
        normal = local[k] >= 0f ? axis : -axis;
        depth = least + a.Radius;
        point = onSegment + normal * least;
        return true;
    }

    static bool AgainstSoup(in Capsule a, Collider soup, out Vector3 normal, out float depth, out Vector3 point)
    {
        var deepest = new SoupContact { Body = a, Depth = float.NegativeInfinity };
        TriangleSoup.Visit(soup, a.Bounds.Expanded(Skin), ref deepest);
        // Anything under a terrain belongs above it, however deep it sank.
        if (soup is TerrainCollider terrain)
        {
            deepest.Below(terrain, a.A);
            deepest.Below(terrain, a.B);
        }
        normal = deepest.Normal;
        depth = deepest.Depth;
        point = deepest.Point;
        return depth > float.NegativeInfinity;
    }

    struct SoupContact : ITriangleVisitor
    {
        public Capsule Body;
        public Vector3 Normal, Point;
        public float Depth;

        public bool Visit(in Triangle t)
        {
            if (t.IsDegenerate) return false;
            float r = Body.Radius;
            float dist = ClosestPoints.SegmentTriangle(Body.A, Body.B, t, out Vector3 onSegment, out Vector3 onTriangle);
            if (dist > r + Skin) return false;
            Vector3 n = t.Normal;
            Vector3 delta = onSegment - onTriangle;
            float side = Vector3.Dot(delta, n);
            if (dist <= 1e-6f)
            {
                // The core crosses the face: lift the end that sank behind it.
                float sunk = MathF.Min(Vector3.Dot(Body.A - t.A, n), Vector3.Dot(Body.B - t.A, n));
                Keep(n, r - sunk, onTriangle);
            }
            else if (side >= 0f || MathF.Abs(side) < dist * 0.999f)
            {
                // In front of the face, or beside an edge: push straight away from the nearest point.
                Keep(delta / dist, r - dist, onTriangle);
            }
            else if (dist <= r)
            {
                // Just behind the face itself: back out through the front.
                Keep(n, r + dist, onTriangle);
            }
            return false;
        }

        public void Below(TerrainCollider terrain, Vector3 end)
        {
            if (!terrain.IsBelowSurface(end, out Vector3 surface, out Vector3 n)) return;
            Keep(n, Body.Radius + Vector3.Dot(surface - end, n), surface);
        }

        void Keep(Vector3 normal, float depth, Vector3 point)
        {
            if (depth <= Depth) return;
            Depth = depth;
            Normal = normal;
            Point = point;
        }
    }
}
