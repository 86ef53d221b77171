/*
 * Each test picks a method by collider type and compares world shapes. Pair takes a box or round
 * collider as the moving shape and hands the other to Box or Capsule; a sphere enters as a capsule
 * whose ends coincide. Against a mesh or terrain, a visitor struct tests triangles around the
 * shape's bounds, and Encloses then settles the case where none is touched. In the distance tests,
 * exact contact counts as touching.
 */
using System.Numerics;

namespace Nerith.Engine.Physics;

/// <summary>
/// Whether two colliders touch. Boxes, spheres and capsules pair with everything; a mesh or terrain pairs
/// with those but not with another mesh or terrain (no game object needs that).
/// </summary>
internal static class ShapeOverlap
{
    public static bool Sphere(Collider other, Vector3 center, float radius) => Capsule(other, new Capsule(center, center, radius));

    public static bool Pair(Collider a, Collider b)
    {
        if (TriangleSoup.Is(a))
        {
            if (TriangleSoup.Is(b)) return false;
            (a, b) = (b, a);
        }
        if (a is BoxCollider box) return Box(b, box.WorldBox);
        // The swap has moved any mesh or terrain into b, so a that is not a box must be round for
        // this cast to hold.
        return Capsule(b, ((RoundCollider)a).WorldShape);
    }

    public static bool Capsule(Collider other, in Capsule shape)
    {
        switch (other)
        {
            case RoundCollider r: return CapsuleCapsule(shape, r.WorldShape);
            case BoxCollider b: return ClosestPoints.SegmentBox(shape.A, shape.B, b.WorldBox, out _, out _) <= shape.Radius;
            default:
                var touch = new CapsuleTouch { Shape = shape };
                // A shape wholly inside a closed surface touches no triangle, so its centre is
                // tested as well.
                return TriangleSoup.Visit(other, shape.Bounds, ref touch) || TriangleSoup.Encloses(other, shape.Center);
        }
    }

    static bool Box(Collider other, in Obb box)
    {
        switch (other)
        {
            case BoxCollider b: return SeparatingAxis.BoxBox(box, b.WorldBox);
            case RoundCollider r: return BoxCapsule(box, r.WorldShape);
            default:
                var touch = new BoxTouch { Box = box };
                return TriangleSoup.Visit(other, box.Bounds, ref touch) || TriangleSoup.Encloses(other, box.Center);
        }
    }

    static bool BoxCapsule(in Obb box, in Capsule c) => ClosestPoints.SegmentBox(c.A, c.B, box, out _, out _) <= c.Radius;

    static bool CapsuleCapsule(in Capsule a, in Capsule b)
    {
        ClosestPoints.SegmentSegment(a.A, a.B, b.A, b.B, out Vector3 p, out Vector3 q);
        float reach = a.Radius + b.Radius;
        // Squares are compared to avoid a root: radii 0.5 and 1 touch up to a squared distance of
        // 2.25.
        return Vector3.DistanceSquared(p, q) <= reach * reach;
    }

    struct CapsuleTouch : ITriangleVisitor
    {
        public Capsule Shape;

        public readonly bool Visit(in Triangle t) => ClosestPoints.SegmentTriangle(Shape.A, Shape.B, t, out _, out _) <= Shape.Radius;
    }

    struct BoxTouch : ITriangleVisitor
    {
        public Obb Box;

        public readonly bool Visit(in Triangle t) => SeparatingAxis.BoxTriangle(Box, t);
    }
}
