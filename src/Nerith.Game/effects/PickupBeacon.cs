using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Maths;
using Nerith.Engine.Rendering;

namespace Nerith.Game.Effects;

/// <summary>
/// A thin shaft of light rising from a pick-up so it can be found over the dunes: hidden up close,
/// strongest at middle distance, fading out towards <see cref="range"/>. As the shaft fades on the way in,
/// a pulsing ring on the ground takes over and stays until the pick-up is in reach: ore looks much like
/// the rocks around it, and a player who lost the shaft would walk past it.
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
    /// <summary>Metres inside which the pick-up can be used and the ring goes; the pick-up's own reach when it has one.</summary>
    public float reach = -1f;
    /// <summary>The player has been near enough to see its shaft or its ring; the map marks it from then on.</summary>
    public bool seen;

    public const float RingRadius = 1.6f;
    const float RingLift = 0.15f;
    const float RingOpacity = 0.8f;
    const float PulsePeriod = 1.2f;

    static Mesh? shaft, ring;

    Transform? eye;
    Material? material, ringMaterial;
    MeshRenderer? shown, ringShown;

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

    /// <summary>The ground ring's opacity: full from <paramref name="reach"/> out to <paramref name="near"/>, then
    /// fading as the shaft fades in, gone where the shaft is full and inside the reach.</summary>
    public static float RingVisibilityAt(float distance, float reach, float near, float opacity)
    {
        if (!(distance > reach) || !(distance < near * 2f)) return 0f;
        return opacity * (1f - MathX.Clamp01((distance - near) / MathF.Max(near, 1f)));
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

        if (reach < 0f) reach = GetComponent<Items.InteractionObject>()?.rangeToActivate ?? 0f;
        SceneObject ringHolder = SceneObject.CreateChild("Ring", new Vector3(0f, RingLift, 0f));
        ringMaterial = new Material("pickupRing", ShaderKind.Unlit, colour.WithAlpha(0f)) { Emission = colour, Transparent = true, DoubleSided = true };
        ringShown = ringHolder.AddComponent<MeshRenderer>();
        ringShown.Mesh = ring ??= MeshBuilder.Torus(RingRadius, 0.07f, 40, 4, Colour.White);
        ringShown.Material = ringMaterial;
        ringShown.CastShadows = false;
        ringShown.Enabled = false;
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
        UpdateRing(RingVisibilityAt(distance, reach, near, RingOpacity));
        seen |= shown.Enabled || ringShown is { Enabled: true };
        if (!shown.Enabled) return;
        float widen = WidthScaleAt(distance);
        shown.Transform.LocalScale = new Vector3(widen, 1f, widen);
    }

    /// <summary>The ring breathes in size and light, so it catches the eye against still rock.</summary>
    void UpdateRing(float alpha)
    {
        if (ringShown == null || ringMaterial == null) return;
        ringShown.Enabled = alpha > 0.005f;
        if (!ringShown.Enabled) return;
        float pulse = 0.5f + 0.5f * MathF.Sin(Time.GameTime * (2f * MathF.PI / PulsePeriod));
        ringMaterial.Colour = colour.WithAlpha(alpha * (0.6f + 0.4f * pulse));
        float size = 1f + 0.15f * pulse;
        ringShown.Transform.LocalScale = new Vector3(size, 1f, size);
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
