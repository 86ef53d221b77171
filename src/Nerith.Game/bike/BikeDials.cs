using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Rendering;

namespace Nerith.Game.Bike;

/// <summary>Keeps its object where <see cref="target"/> appears on screen, as seen through the UI camera.</summary>
public sealed class BikeDials : Behaviour
{
    public Camera? userCamera;
    public Camera? uiCamera;
    public SceneObject? target;

    protected override void Update()
    {
        if (userCamera == null || uiCamera == null || target == null) return;
        Vector2 screen = Runtime.Widgets.ScreenSize;
        Vector3 seen = userCamera.WorldToScreenPoint(target.Transform.Position, screen);
        Transform.Position = uiCamera.ScreenToWorldPoint(seen, screen);
    }
}
