using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Maths;
using Nerith.Engine.Rendering;

namespace Nerith.Game.Items;

/// <summary>
/// A marker drawn over a target in the world: it follows the target's place in the player's view on
/// the interface camera and shows only while the target is roughly ahead. The nearest holder keeps it.
/// </summary>
public sealed class interactionUI : Behaviour
{
    /// <summary>How far ahead (dot of view and line of sight) the target must lie for the marker to show.</summary>
    const float AheadDot = 0.7f;

    public SceneObject? targetObject;
    public InteractionObject? activeObject;
    public Camera? userCamera;
    public Camera? uiCamera;
    public SceneObject? visual;
    public SceneObject? player;
    public bool active;
    public float activeDistance;
    public bool dotDisabled;

    protected override void OnCreate()
    {
        player = Runtime.FindWithTag("Player");
        visual?.SetActive(false);
    }

    protected override void Update()
    {
        if (active) Place();
    }

    /// <summary>
    /// Moves the marker to a new target for <paramref name="obj"/>; refused (false) while another holder
    /// is nearer the player than the new target. The label text and controls option are the holder's own.
    /// </summary>
    public bool Enable(bool isEnabled, SceneObject? target, string textVale, int controlsOption, InteractionObject? obj)
    {
        if (active && activeObject != null && obj != activeObject && player != null && target != null
            && Vector3.Distance(player.Transform.Position, activeObject.Transform.Position)
               < Vector3.Distance(player.Transform.Position, target.Transform.Position))
            return false;
        active = isEnabled;
        targetObject = target;
        activeObject = obj;
        Place();
        if (!active) visual?.SetActive(false);
        return true;
    }

    void Place()
    {
        if (targetObject == null || userCamera == null || uiCamera == null)
        {
            visual?.SetActive(false);
            return;
        }
        Vector2 screen = Runtime.Input.ScreenSize;
        Vector3 target = targetObject.Transform.Position;
        Vector3 seen = userCamera.WorldToScreenPoint(target, screen);
        // The same viewport point, and depth, on the interface camera.
        Rect from = userCamera.PixelRect(screen), to = uiCamera.PixelRect(screen);
        float vx = (seen.X - from.X) / MathF.Max(from.Width, 1f), vy = (seen.Y - from.Y) / MathF.Max(from.Height, 1f);
        var onUi = new Vector3(to.X + vx * to.Width, to.Y + vy * to.Height, seen.Z);
        Transform.Position = uiCamera.ScreenToWorldPoint(onUi, screen);

        Vector3 toTarget = target - userCamera.Transform.Position;
        bool ahead = toTarget.LengthSquared() > 0f && Vector3.Dot(userCamera.Transform.Forward, Vector3.Normalize(toTarget)) > AheadDot;
        visual?.SetActive(ahead);
    }
}
