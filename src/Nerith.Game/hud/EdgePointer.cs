using System.Numerics;

namespace Nerith.Game.Hud;

/// <summary>
/// Where a pointer to a world point goes on the screen: over the point while it is in view, or on the
/// screen's edge, turned towards it, while it is off the screen or behind the camera.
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
    public static Placement Place(Vector2 projected, bool behind, Vector2 screenSize, float inset)
    {
        Vector2 half = Vector2.Max(screenSize * 0.5f - new Vector2(inset), Vector2.One);
        Vector2 centre = screenSize * 0.5f;
        Vector2 fromCentre = projected - centre;
        bool inside = MathF.Abs(fromCentre.X) <= half.X && MathF.Abs(fromCentre.Y) <= half.Y;
        if (!behind && inside && float.IsFinite(fromCentre.X) && float.IsFinite(fromCentre.Y))
            return new Placement(projected, Down, false);

        // Behind the camera the projection comes out mirrored through the centre.
        Vector2 way = behind ? -fromCentre : fromCentre;
        if (!float.IsFinite(way.X) || !float.IsFinite(way.Y) || way.LengthSquared() < 1e-6f) way = new Vector2(0f, -1f);
        way = Vector2.Normalize(way);
        float reach = MathF.Min(way.X != 0f ? half.X / MathF.Abs(way.X) : float.MaxValue,
                                way.Y != 0f ? half.Y / MathF.Abs(way.Y) : float.MaxValue);
        return new Placement(centre + way * reach, MathF.Atan2(way.Y, way.X), true);
    }
}
