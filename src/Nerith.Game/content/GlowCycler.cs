using Nerith.Engine.Core;
using Nerith.Game.Effects;

namespace Nerith.Game.Content;

/// <summary>Development-scene helper: switches a glow on and off every few seconds so both fades can be watched.</summary>
public sealed class GlowCycler : Behaviour
{
    public float interval = 4f;
    bool on;

    protected override void Start() => InvokeRepeating(nameof(Toggle), 0.5f, interval);

    void Toggle()
    {
        EmmisionPulsing? glow = GetComponent<EmmisionPulsing>();
        if (glow == null) return;
        on = !on;
        if (on) glow.Activate();
        else glow.Deactivate();
    }
}
