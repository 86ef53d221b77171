using System.Numerics;
using Nerith.Engine.Rendering;

namespace Nerith.Game.Hud;

/// <summary>Where a world point falls on screen, for widgets that follow things in the world.</summary>
public static class ScreenProjection
{
    /// <summary>
    /// The screen pixel of the point through the camera. A point almost level with the camera projects to
    /// enormous coordinates, so the answer is kept within a screen's size of the edges.
    /// </summary>
    public static Vector2 ScreenPoint(Camera cam, Vector3 world, Vector2 screenSize)
    {
        Vector3 screen = cam.WorldToScreenPoint(world, screenSize);
        return Vector2.Clamp(new Vector2(screen.X, screen.Y), -screenSize, screenSize * 2f);
    }
}
