using System.Collections;
using Nerith.Engine.Core;
using Nerith.Engine.Maths;
using Nerith.Engine.Rendering;

namespace Nerith.Game.Effects;

/// <summary>A glow that fades in, pulses between two colours while active, and fades out (the upgrade lift's bolts).</summary>
public sealed class EmmisionPulsing : Behaviour
{
    const string EmissionProperty = "_EmissionColor";

    public Material? mat;
    /// <summary>Pulse peak.</summary>
    public Colour color1;
    /// <summary>Pulse base, reached by the fade-in.</summary>
    public Colour color2;
    /// <summary>Resting (off) colour.</summary>
    public Colour color3;
    public bool activated;

    protected override void Start()
    {
        // Our own copy, so pulsing one bolt does not light every object sharing the material.
        MeshRenderer? renderer = GetComponent<MeshRenderer>();
        if (renderer != null)
        {
            mat = renderer.Material.Clone();
            renderer.Material = mat;
        }
        TurnOff();
    }

    protected override void Update()
    {
        if (activated) SetColour(Colour.Lerp(color2, color1, MathX.PingPong(Time.GameTime, 1f)));
    }

    public void Activate()
    {
        StopAllRoutines();
        StartRoutine(Blend(color3, color2, activateAtEnd: true));
    }

    public void Deactivate()
    {
        activated = false;
        StopAllRoutines();
        StartRoutine(Blend(color2, color3, activateAtEnd: false));
    }

    public void TurnOff() => SetColour(color3);

    IEnumerator Blend(Colour from, Colour to, bool activateAtEnd)
    {
        for (float t = 0f; t < 1f; t += 2f * Time.DeltaTime)
        {
            SetColour(Colour.Lerp(from, to, t));
            yield return null;
        }
        SetColour(to);
        activated = activateAtEnd;
    }

    void SetColour(Colour c) => mat?.SetColour(EmissionProperty, c);
}
