using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.UI;
using Nerith.Game.Bike;

namespace Nerith.Game.Hud;

/// <summary>
/// The knob of a touch stick graphic follows the finger: it sits off the stick's centre by the stick's
/// deflection, out to the rim at full deflection, and springs back when the finger lifts.
/// </summary>
public sealed class StickKnob : Behaviour
{
    public Widget? knob;
    /// <summary>Follows the right-half stick (looking) instead of the left (walking, steering).</summary>
    public bool rightStick;
    /// <summary>How far the knob travels from the centre at full deflection, canvas units.</summary>
    public float travel;

    // The stick's last event of a touch comes after its release; the knob has gone home by then.
    bool held;

    EventSubscriptions? events;
    bool eventsOfRightStick;

    protected override void OnEnable()
    {
        // Which stick is scene data; a knob set to the other stick since its last enable pairs anew.
        if (events == null || eventsOfRightStick != rightStick)
        {
            eventsOfRightStick = rightStick;
            events = new EventSubscriptions().OnStick(rightStick, Follow, Trigger);
        }
        events.Attach();
    }

    protected override void OnDisable()
    {
        events?.Detach();
        Centre();
    }

    void Follow(Vector2 value, Vector2 delt, Vector2 baseDelta)
    {
        if (knob == null || !held) return;
        // The stick's components are clamped one by one; a round knob stays within its round rim.
        float length = value.Length();
        if (length > 1f) value /= length;
        knob.AnchoredPosition = value * travel;
    }

    void Trigger(bool isOn)
    {
        held = isOn;
        if (!isOn) Centre();
    }

    void Centre()
    {
        held = false;
        if (knob != null) knob.AnchoredPosition = Vector2.Zero;
    }
}
