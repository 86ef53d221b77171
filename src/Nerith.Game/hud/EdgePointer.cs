using System.Numerics;
using Nerith.Engine.Maths;

namespace Nerith.Game.Hud;

/// <summary>
/// Where a pointer to a world point goes on the screen: over the point while it is in view, or on the
/// screen's edge, turned towards it, while it is off the screen or behind the camera. The HUD's own
/// panels and buttons stay uncovered: a pointer that would land on one stops short of it on its way
/// out from the middle, so it still faces the target.
/// </summary>
public static class EdgePointer
{
    /// <summary>Where the pointer sits (screen pixels), the way it faces (radians from +x), and whether it sits on the edge.</summary>
    public readonly record struct Placement(Vector2 At, float Angle, bool OnEdge);

    /// <summary>Facing straight down, at a point in view.</summary>
    public const float Down = -MathF.PI / 2f;

    /// <param name="projected">The point through the camera, as the camera projects it (mirrored when behind).</param>
    /// <param name="behind">The point lies behind the camera.</param>
    /// <param name="inset">How far inside the screen's edge the pointer stays, in pixels.</param>
    /// <param name="keepClear">The HUD's panels and buttons, in screen pixels: the pointer's middle stays <paramref name="clearance"/> away from each.</param>
    public static Placement Place(Vector2 projected, bool behind, Vector2 screenSize, float inset, ReadOnlySpan<Rect> keepClear = default, float clearance = 0f)
    {
        Vector2 half = Vector2.Max(screenSize * 0.5f - new Vector2(inset), Vector2.One);
        Vector2 centre = screenSize * 0.5f;
        Vector2 fromCentre = projected - centre;
        bool inside = MathF.Abs(fromCentre.X) <= half.X && MathF.Abs(fromCentre.Y) <= half.Y;
        if (!behind && inside && float.IsFinite(fromCentre.X) && float.IsFinite(fromCentre.Y) && !Covered(projected, keepClear, clearance))
            return new Placement(projected, Down, false);

        // Behind the camera the projection comes out mirrored through the centre.
        Vector2 way = behind ? -fromCentre : fromCentre;
        if (!float.IsFinite(way.X) || !float.IsFinite(way.Y) || way.LengthSquared() < 1e-6f) way = new Vector2(0f, -1f);
        way = Vector2.Normalize(way);
        float reach = MathF.Min(way.X != 0f ? half.X / MathF.Abs(way.X) : float.MaxValue,
                                way.Y != 0f ? half.Y / MathF.Abs(way.Y) : float.MaxValue);
        foreach (Rect rect in keepClear)
            reach = MathF.Min(reach, Entry(centre, way, Grown(rect, clearance)));
        return new Placement(centre + way * reach, MathF.Atan2(way.Y, way.X), true);
    }

    static bool Covered(Vector2 point, ReadOnlySpan<Rect> keepClear, float clearance)
    {
        foreach (Rect rect in keepClear)
            if (Grown(rect, clearance).Contains(point)) return true;
        return false;
    }

    static Rect Grown(Rect rect, float by) => new(rect.X - by, rect.Y - by, rect.Width + 2f * by, rect.Height + 2f * by);

    /// <summary>How far along the ray from <paramref name="from"/> it enters the rectangle; a rectangle it misses, or one round the start, stops nothing.</summary>
    static float Entry(Vector2 from, Vector2 way, Rect rect)
    {
        if (rect.Contains(from)) return float.MaxValue;
        float enter = 0f, leave = float.MaxValue;
        if (!Slab(from.X, way.X, rect.X, rect.XMax, ref enter, ref leave) || !Slab(from.Y, way.Y, rect.Y, rect.YMax, ref enter, ref leave))
            return float.MaxValue;
        return enter;
    }

    static bool Slab(float from, float way, float min, float max, ref float enter, ref float leave)
    {
        if (MathF.Abs(way) < 1e-9f) return from >= min && from <= max;
        float a = (min - from) / way, b = (max - from) / way;
        if (a > b) (a, b) = (b, a);
        enter = MathF.Max(enter, a);
        leave = MathF.Min(leave, b);
        return enter <= leave;
    }
}
