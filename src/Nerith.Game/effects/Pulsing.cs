using Nerith.Engine.Core;
using Nerith.Engine.Maths;
using Nerith.Engine.UI;

namespace Nerith.Game.Effects;

/// <summary>Makes a text breathe: its alpha swings between a quarter and five eighths of its own.</summary>
public sealed class Pulsing : Behaviour
{
    public Colour baseColor;
    public Text? thisText;
    public float timer;
    public float timeInterval = 0.5f;

    protected override void OnCreate()
    {
        thisText = GetComponent<Text>();
        if (thisText != null) baseColor = thisText.Colour;
        Pulse();
    }

    protected override void Update() => Pulse();

    void Pulse()
    {
        if (thisText == null) return;
        float a = baseColor.a;
        float p = MathX.PingPong(Time.GameTime, timeInterval);
        thisText.Colour = baseColor.WithAlpha(a * 0.25f + p * (a * 0.75f));
    }
}
