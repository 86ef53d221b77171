using Nerith.Engine.Core;
using Nerith.Engine.Diagnostics;
using Nerith.Engine.Physics;

namespace Nerith.Game.Core;

/// <summary>A trigger volume of a road section; it tells the hub exactly as <see cref="Trigger"/> does.</summary>
public sealed class TriggerSection : Behaviour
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
