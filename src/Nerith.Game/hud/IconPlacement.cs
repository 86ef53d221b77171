using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Maths;
using Nerith.Engine.Rendering;
using Nerith.Engine.UI;

namespace Nerith.Game.Hud;

/// <summary>How the HUD's pointer icons stand over a point of the world and when they show.</summary>
public static class IconPlacement
{
    /// <summary>Places an icon over a world point; answers whether the point is behind the camera, where the icon goes transparent.</summary>
    public static bool Place(Image icon, Text? iconValue, Camera cam, Vector3 worldPos, Vector2 screen, Colour colorOn, Colour colorOff)
    {
        bool behind = Vector3.Dot(cam.Transform.Forward, worldPos - cam.Transform.Position) < 0f;
        Colour colour = behind ? colorOff : colorOn;
        icon.Colour = colour;
        // The widget maps screen pixels into canvas units itself, whatever the canvas scale.
        icon.GetComponent<Widget>()?.SetScreenPosition(ScreenProjection.ScreenPoint(cam, worldPos, screen));
        if (iconValue != null) iconValue.Colour = colour;
        return behind;
    }

    /// <summary>Shows an icon (and its label) beyond a distance and hides it within; only touches them when the state changes.</summary>
    public static void ShowBeyond(Image icon, Text? distValue, float curDistance, float distanceToShow, bool stateOverride)
    {
        bool wanted = !stateOverride && curDistance > distanceToShow;
        if (icon.Enabled == wanted) return;
        icon.Enabled = wanted;
        if (distValue != null) distValue.Enabled = wanted;
    }
}
