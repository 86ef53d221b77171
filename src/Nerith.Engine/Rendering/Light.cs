using Nerith.Engine.Core;
using Nerith.Engine.Maths;

namespace Nerith.Engine.Rendering;

/// <summary>A sun: parallel light shining along its transform's forward axis.</summary>
public sealed class Light : Component
{
    public Colour Colour { get; set; } = Colour.White;
    public float Intensity { get; set; } = 1f;

    /// <summary>The direction the light travels, in world space.</summary>
    public System.Numerics.Vector3 Direction => Transform.Forward;

    protected override void OnEnable() => Runtime.Tracked<Light>().Add(this);
    protected override void OnDisable() => Runtime.Tracked<Light>().Remove(this);
}
