using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Maths;
using Nerith.Engine.Rendering;

namespace Nerith.Game.Effects;

/// <summary>
/// A thin shaft of light rising from a pick-up so it can be found over the dunes: hidden up close
/// (the pick-up itself shows there), strongest at middle distance, fading out towards <see cref="range"/>.
/// </summary>
public sealed class PickupBeacon : Behaviour
{
    public const float Height = 45f;
    public const float Width = 0.5f;
    // Beyond this the shaft widens with distance, so it keeps a few pixels' width on screen far off instead of
    // thinning to a flicker: 0.5 m is about three pixels here at 1280 × 720 and a 60° view.
    public const float WidenFrom = 100f;

    public Colour colour = Colour.FromSrgb("#7FE7FF");
    public float near = 12f;          // metres inside which the shaft is hidden
    public float range = 500f;        // metres beyond which it no longer shows
    public float opacity = 0.45f;

    static Mesh? shaft;

    Transform? eye;
    Material? material;
    MeshRenderer? shown;

    /// <summary>How much wider than <see cref="Width"/> the shaft is drawn at a distance: 1 up to <see cref="WidenFrom"/>, then in step with it.</summary>
    public static float WidthScaleAt(float distance) => distance > WidenFrom ? distance / WidenFrom : 1f;

    /// <summary>The shaft's opacity at a distance: 0 within <paramref name="near"/>, rising over as much again,
    /// full to four fifths of the range, then fading to 0 at the range.</summary>
    public static float VisibilityAt(float distance, float near, float range, float opacity)
    {
        if (!(distance > near) || !(distance < range)) return 0f;
        float fadeIn = MathX.Clamp01((distance - near) / MathF.Max(near, 1f));
        float fadeOut = MathX.Clamp01((range - distance) / (range * 0.2f));
        return opacity * MathF.Min(fadeIn, fadeOut);
    }

    protected override void Start()
    {
        // A child of the pick-up, so it goes when the pick-up does and widens without stretching the pick-up.
        SceneObject holder = SceneObject.CreateChild("Beacon", Vector3.Zero);
        material = new Material("pickupBeacon", ShaderKind.Unlit, colour.WithAlpha(0f)) { Emission = colour * 0.6f, Transparent = true, DoubleSided = true };
        shown = holder.AddComponent<MeshRenderer>();
        shown.Mesh = shaft ??= Shaft();
        shown.Material = material;
        shown.Enabled = false;
    }

    // Switched off, it shows nothing rather than its last frame.
    protected override void OnDisable()
    {
        if (shown != null) shown.Enabled = false;
    }

    protected override void Update()
    {
        if (material == null || shown == null) return;
        eye ??= Runtime.FindWithTag("Player")?.Transform;
        if (eye == null) return;
        // Inside the base a shaft would only be glimpsed through the door: not worth its draw.
        float distance = Vector3.Distance(eye.Position, Transform.Position);
        float alpha = OcclusionRoom.AnyContains(Runtime.Tracked<OcclusionRoom>(), eye.Position) ? 0f : VisibilityAt(distance, near, range, opacity);
        shown.Enabled = alpha > 0.005f;
        material.Colour = colour.WithAlpha(alpha);
        if (!shown.Enabled) return;
        float widen = WidthScaleAt(distance);
        shown.Transform.LocalScale = new Vector3(widen, 1f, widen);
    }

    // Solid at the foot, clear at the top, so it reads as light rather than a pole.
    static Mesh Shaft()
    {
        Mesh mesh = MeshBuilder.Box(new Vector3(Width, Height, Width), Colour.White);
        var colours = new Colour[mesh.Positions.Length];
        Vector3[] positions = mesh.Positions;
        for (int i = 0; i < colours.Length; i++)
        {
            colours[i] = Colour.White.WithAlpha(0.5f - positions[i].Y / Height);
            positions[i].Y += Height * 0.5f;
        }
        mesh.Colours = colours;
        mesh.Name = "pickupBeaconShaft";
        mesh.MarkChanged();
        return mesh;
    }
}
