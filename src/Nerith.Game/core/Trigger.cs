using Nerith.Engine.Core;
using Nerith.Engine.Diagnostics;
using Nerith.Engine.Physics;

namespace Nerith.Game.Core;

/// <summary>A trigger volume that tells the hub what entered it: the base entrance or the lift-off line.</summary>
public sealed class Trigger : Behaviour
{
    public enum TriggerType { Base = 0, Liftoff = 1 }

    public Manager? managerScript;
    public TriggerType triggerType;

    protected override void OnTriggerEnter(Collider other)
    {
        if (managerScript == null)
        {
            Log.Error($"{this}: no world hub set; {triggerType} passage is lost");
            return;
        }
        if (triggerType == TriggerType.Liftoff) managerScript.TriggerLiftoff();
        else if (triggerType == TriggerType.Base) managerScript.TriggerBase();
    }
}
