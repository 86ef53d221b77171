using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Maths;
using Nerith.Engine.Rendering;
using Nerith.Game.Effects;
using Nerith.Game.Items;
using Nerith.Game.World;

namespace Nerith.Game.Content;

/// <summary>
/// The two pick-up templates the resource spawner scatters: a resource (its look comes from its kind at
/// initialisation) and a blueprint fragment, a small turning hologram card over a glowing emitter.
/// </summary>
public static class PickupTemplates
{
    const float PickupRange = 8f;
    // A player standing on a pick-up's pad gets its prompt whichever way they look.
    const float StandRadius = 1.2f;
    // Up to the top of the tallest crystal, and of the blueprint's card.
    const float ResourceViewHeight = 4.2f;
    const float BlueprintViewHeight = 2.1f;
    // How far a pick-up's shaft of light is seen: about the spacing of a zone's pick-ups, so the nearest shows.
    const float BeaconRange = 450f;

    static readonly Colour holoBlue = Colour.FromSrgb("#3FA9F5");
    static readonly Colour holoLine = Colour.FromSrgb("#CFEFFF");
    static readonly Colour emitterGrey = Colour.FromSrgb("#2E3440");

    /// <summary>
    /// Built when Value is first read, in Blueprint's callback, and reused from then on. Lazy's
    /// default mode runs the factory once even if two threads ask together.
    /// </summary>
    static readonly Lazy<Mesh> cardMesh = new(Card);
    static readonly Lazy<Mesh> emitterMesh = new(() => MeshBuilder.Cylinder(0.55f, 0.12f, 12, emitterGrey));
    /// <summary>
    /// One material covers the whole combined card, so the paler frame and lines come from the
    /// colours in the mesh, not from here.
    /// </summary>
    static readonly Lazy<Material> cardMaterial = new(() => new Material("blueprint-card", ShaderKind.Unlit) { Emission = holoBlue * 0.6f, DoubleSided = true });
    static readonly Lazy<Material> emitterMaterial = new(() => new Material("blueprint-emitter") { Emission = holoBlue * 0.25f });

    public static Template Resource() => new("ResourcePickup", runtime =>
    {
        SceneObject root = runtime.CreateObject("ResourcePickup");
        ResourceObject resource = root.AddComponent<ResourceObject>();
        resource.interactionType = InteractionObject.InteractionType.Mineral;
        resource.holdToActivate = true;
        resource.timeToActivate = 1.5f;
        resource.rangeToActivate = PickupRange;
        resource.viewHeight = ResourceViewHeight;
        resource.standRadius = StandRadius;
        root.AddComponent<PickupBeacon>().range = BeaconRange;
        return root;
    });

    public static Template Blueprint() => new("BlueprintPickup", runtime =>
    {
        SceneObject root = runtime.CreateObject("BlueprintPickup");
        BlueprintObject blueprint = root.AddComponent<BlueprintObject>();
        blueprint.label = "Scan Blueprint";
        blueprint.interactionType = InteractionObject.InteractionType.Blueprint;
        blueprint.holdToActivate = true;
        blueprint.timeToActivate = 2f;
        blueprint.rangeToActivate = PickupRange;
        blueprint.viewHeight = BlueprintViewHeight;
        blueprint.standRadius = StandRadius;

        MeshRenderer emitter = root.CreateChild("Emitter", new Vector3(0f, 0.06f, 0f)).AddComponent<MeshRenderer>();
        emitter.Mesh = emitterMesh.Value;
        emitter.Material = emitterMaterial.Value;
        SceneObject card = root.CreateChild("Card", new Vector3(0f, 1.6f, 0f));
        // Big enough to catch the eye from the saddle.
        card.Transform.LocalScale = new Vector3(1.5f);
        MeshRenderer cardRenderer = card.AddComponent<MeshRenderer>();
        cardRenderer.Mesh = cardMesh.Value;
        cardRenderer.Material = cardMaterial.Value;
        SimpleRotation spin = card.AddComponent<SimpleRotation>();
        spin.rotationAxis = Vector3.UnitY;
        spin.speed = 60f;
        PickupBeacon beacon = root.AddComponent<PickupBeacon>();
        beacon.colour = holoBlue;
        beacon.range = BeaconRange;
        return root;
    });

    /// <summary>A thin card with a pale frame and a few drawing lines on both faces.</summary>
    static Mesh Card()
    {
        Mesh panel = MeshBuilder.Box(new Vector3(0.9f, 0.62f, 0.02f), holoBlue);
        // A unit cube, so each scale below is directly a line's size. Scaling comes before
        // translation in the product, which keeps the offsets unscaled. At 0.03 deep against the
        // panel's 0.02, a line stands out 0.005 on either side: one box draws on both faces
        // without flickering against the panel.
        Mesh line = MeshBuilder.Box(Vector3.One, holoLine);
        return MeshBuilder.Combine(
            (panel, Matrix4x4.Identity),
            (line, Matrix4x4.CreateScale(0.9f, 0.025f, 0.03f) * Matrix4x4.CreateTranslation(0f, 0.3f, 0f)),
            (line, Matrix4x4.CreateScale(0.9f, 0.025f, 0.03f) * Matrix4x4.CreateTranslation(0f, -0.3f, 0f)),
            (line, Matrix4x4.CreateScale(0.025f, 0.62f, 0.03f) * Matrix4x4.CreateTranslation(0.44f, 0f, 0f)),
            (line, Matrix4x4.CreateScale(0.025f, 0.62f, 0.03f) * Matrix4x4.CreateTranslation(-0.44f, 0f, 0f)),
            (line, Matrix4x4.CreateScale(0.5f, 0.015f, 0.03f) * Matrix4x4.CreateTranslation(-0.1f, 0.1f, 0f)),
            (line, Matrix4x4.CreateScale(0.35f, 0.015f, 0.03f) * Matrix4x4.CreateTranslation(-0.17f, -0.02f, 0f)),
            (line, Matrix4x4.CreateScale(0.2f, 0.2f, 0.03f) * Matrix4x4.CreateTranslation(0.25f, -0.1f, 0f)));
    }
}
