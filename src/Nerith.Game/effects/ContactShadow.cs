using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Maths;
using Nerith.Engine.Physics;
using Nerith.Engine.Rendering;

namespace Nerith.Game.Effects;

/// <summary>
/// A soft dark blob on the ground under its object, so its height over the ground reads: darkest and
/// tightest when touching down, fainter and wider as it rises, gone above <see cref="maxHeight"/>.
/// </summary>
public sealed class ContactShadow : Behaviour
{
    public float radius = 1.5f;       // metres across half the blob when touching the ground
    public float maxHeight = 30f;     // metres above which no shadow shows
    public float opacity = 0.55f;     // darkness when touching down
    public int groundMask = 1 << 8;

    const int Segments = 16;
    static Mesh? disc;

    Transform? blob;
    Material? material;
    MeshRenderer? shown;

    /// <summary>The blob's darkness at a height over the ground: full at 0, fading to nothing at the top height.</summary>
    public static float OpacityAt(float height, float maxHeight, float opacity) =>
        maxHeight > 0f && height >= 0f ? opacity * MathX.Clamp01(1f - height / maxHeight) : 0f;

    protected override void Start()
    {
        SceneObject child = Runtime.CreateObject("ContactShadow", Transform);
        child.Layer = SceneObject.Layer;
        blob = child.Transform;
        material = new Material("contactShadow", ShaderKind.Unlit, Colour.Black.WithAlpha(opacity)) { Transparent = true };
        shown = child.AddComponent<MeshRenderer>();
        shown.Mesh = disc ??= Disc();
        shown.Material = material;
    }

    protected override void LateUpdate()
    {
        if (blob == null || material == null || shown == null) return;
        Vector3 from = Transform.Position + Vector3.UnitY * 0.5f;
        float alpha = 0f;
        if (Runtime.Physics.Raycast(from, -Vector3.UnitY, out RaycastHit hit, maxHeight + 0.5f, groundMask))
        {
            float height = MathF.Max(0f, hit.Distance - 0.5f);
            alpha = OpacityAt(height, maxHeight, opacity);
            // Laid on the ground's slope, a hair above it so it never fights the terrain for depth.
            blob.Position = hit.Point + hit.Normal * 0.08f;
            blob.Rotation = Rotations.LookRotation(Vector3.Cross(Vector3.UnitX, hit.Normal), hit.Normal);
            float size = radius * (1f + height / maxHeight);
            blob.LocalScale = Vector3.One * (size / MathF.Max(Transform.LossyScale.X, 1e-4f));
        }
        shown.Enabled = alpha > 0.01f;
        material.Colour = Colour.Black.WithAlpha(alpha);
    }

    // A unit disc in the xz plane: opaque in the middle, clear at the rim, so the blob has no edge.
    static Mesh Disc()
    {
        var mesh = new Mesh("contactShadowDisc");
        var positions = new Vector3[Segments + 1];
        var colours = new Colour[Segments + 1];
        var normals = new Vector3[Segments + 1];
        var uvs = new Vector2[Segments + 1];
        var indices = new int[Segments * 3];
        positions[0] = Vector3.Zero;
        colours[0] = Colour.White;
        for (int s = 0; s < Segments; s++)
        {
            float a = MathF.Tau * s / Segments;
            positions[s + 1] = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
            colours[s + 1] = Colour.White.WithAlpha(0f);
            indices[s * 3] = 0;
            indices[s * 3 + 1] = s + 1;
            indices[s * 3 + 2] = (s + 1) % Segments + 1;
        }
        Array.Fill(normals, Vector3.UnitY);
        mesh.Positions = positions;
        mesh.Normals = normals;
        mesh.Colours = colours;
        mesh.Uvs = uvs;
        mesh.Indices = indices;
        mesh.MarkChanged();
        return mesh;
    }
}
