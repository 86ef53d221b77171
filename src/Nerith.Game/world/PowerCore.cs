using Nerith.Engine.Core;
using Nerith.Engine.Maths;
using Nerith.Engine.Rendering;

namespace Nerith.Game.World;

/// <summary>The generator's core: its glow swells and fades, once every 2 / <see cref="speed"/> seconds.</summary>
public sealed class PowerCore : Behaviour
{
    public Colour color1 = Colour.White;
    /// <summary>Pulses per two seconds.</summary>
    public float speed = 1f;
    public Material? mat;

    protected override void OnCreate() => mat = GetComponent<MeshRenderer>()?.Material;

    protected override void Update()
    {
        if (mat == null) return;
        // Eased as a screen shows brightness, so the core stays lit most of the pulse and dips briefly.
        float g = MathX.LinearToGamma(MathX.PingPong(Time.GameTime * speed, 1f));
        mat.SetColour(Material.EmissionName, new Colour(color1.r * g, color1.g * g, color1.b * g, color1.a));
    }
}
